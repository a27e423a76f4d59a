#!/usr/bin/env bash
# The demo drive through every designed level with the traffic of many seeds, in parallel:
# each run is `Roadwise --headless --autopilot --exit-after-result --map M --level L
# --traffic-seed S`, and passes when the level completes with three stars and no charged event.
# Usage: tools/traffic-sweep.sh [seeds (default 20)] [parallel runs (default: cores / 2)] [maps (default "city country highway")]
# Prints one line per failed run with the command that replays it, and the figure; exits 1 when any run failed.
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=${1:-20}
jobs=${2:-$(( $(nproc) / 2 ))}
maps=${3:-city country highway}
dotnet build -c Release src/Roadwise -v quiet -nologo >/dev/null
exe=src/Roadwise/bin/Release/net10.0/Roadwise
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
export exe out
run() {
    local map=$1 level=$2 seed=$3 data
    data=$(mktemp -d)
    local line
    line=$(nice -n 10 timeout 600 "$exe" --headless --autopilot --exit-after-result --map "$map" --level "$level" \
        --traffic-seed "$seed" --data-dir "$data" 2>/dev/null | tail -n 1) || line="${line:-no result (timed out or crashed)}"
    rm -rf "$data"
    if [[ $line == *'"result":"completed"'* && $line == *'"stars":3'* && $line != *'"xp":-'* ]]; then
        echo "pass $map L$level seed $seed" >"$out/$map-L$level-$seed"
    else
        printf 'FAIL %s L%s seed %s: %s\n  replay: dotnet run --project src/Roadwise -- --map %s --level %s --traffic-seed %s --autopilot\n' \
            "$map" "$level" "$seed" "$line" "$map" "$level" "$seed" >"$out/$map-L$level-$seed"
    fi
}
export -f run
levels=0
for map in $maps; do
    for level in $(ls "content/levels/$map" | sed -n 's/^L\([0-9]*\)\.json$/\1/p' | sort -n); do
        levels=$((levels + 1))
        for seed in $(seq 1 "$seeds"); do
            echo "$map $level $seed"
        done
    done
done > "$out/runs"
xargs -P "$jobs" -n 3 bash -c 'run "$@"' _ < "$out/runs"
rm "$out/runs"
cat "$out"/* | grep -A1 FAIL | grep -v '^--$' || true
total=$(cat "$out"/* | grep -c -E '^(pass|FAIL)' || true)
passed=$(cat "$out"/* | grep -c '^pass' || true)
echo "$maps levels x seeds: $passed of $total runs completed with 3 stars and no charged event ($levels levels, seeds 1..$seeds)"
[[ $passed -eq $total ]]
