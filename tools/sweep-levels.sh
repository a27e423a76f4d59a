#!/usr/bin/env bash
# Drives every designed level of the maps with the instructor's demo, headless, once per traffic
# seed, several runs at once at low priority, and counts the runs completed with three stars and
# nothing charged. Prints every other run with the command that replays it.
#   tools/sweep-levels.sh                  city and country, 20 traffic seeds, 6 runs at a time
#   MAPS=country SEEDS=5 JOBS=8 tools/sweep-levels.sh
set -euo pipefail
cd "$(dirname "$0")/.."
maps=${MAPS:-city country}
seeds=${SEEDS:-20}
jobs=${JOBS:-6}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
mkdir -p "$out/runs"

dotnet build -c Release src/Roadwise -v q -nologo >/dev/null
exe=src/Roadwise/bin/Release/net10.0/Roadwise.dll
# Without a traffic seed option every seed drives the same run: one is enough.
if ! dotnet "$exe" --help 2>&1 | grep -q -- '--traffic-seed'; then
  seeds=1
fi

runs=()
for map in $maps; do
  for file in content/levels/"$map"/L*.json; do
    level=$(basename "$file" .json); level=${level#L}
    for seed in $(seq 1 "$seeds"); do
      runs+=("$map $level $seed")
    done
  done
done

drive() {
  local map=$1 level=$2 seed=$3 exe=$4 seeds=$5 out=$6
  local args=(--headless --autopilot --exit-after-result --data-dir "$out/data-$map-$level-$seed" --map "$map" --level "$level")
  if [ "$seeds" -gt 1 ]; then args+=(--traffic-seed "$seed"); fi
  local line
  line=$(timeout 300 dotnet "$exe" "${args[@]}" 2>/dev/null | grep '^{"result"' || true)
  if echo "$line" | grep -q '"result":"completed","map":[0-9]*,"level":[0-9]*,"stars":3' && ! echo "$line" | grep -q '"xp":-'; then
    echo ok > "$out/runs/$map-$level-$seed"
  else
    echo "$map level $level seed $seed: ${line:-no result within 5 minutes}" > "$out/runs/$map-$level-$seed"
    local replay="--map $map --level $level --autopilot"
    if [ "$seeds" -gt 1 ]; then replay+=" --traffic-seed $seed"; fi
    echo "  replay: dotnet run --project src/Roadwise -- $replay" >> "$out/runs/$map-$level-$seed"
  fi
}
export -f drive

printf '%s\n' "${runs[@]}" | nice -n 10 xargs -P "$jobs" -L 1 bash -c 'drive $0 $1 $2 '"$exe $seeds $out"

good=$(grep -lx ok "$out"/runs/* | wc -l || true)
grep -hvx ok "$out"/runs/* || true
echo "$good of ${#runs[@]} runs completed with three stars and nothing charged ($seeds traffic seeds per level; maps: $maps)"
