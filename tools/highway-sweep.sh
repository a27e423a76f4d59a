#!/usr/bin/env bash
# The demo drive over every motorway level, each with traffic seeds 1..SEEDS (default 20), in
# parallel processes at low priority: prints one line per drive that does not end with 3 stars
# (with the command that replays it) and the figure "N of M drives completed with 3 stars".
# Exits non-zero when any drive falls short. Usage: tools/highway-sweep.sh [SEEDS] [JOBS]
set -uo pipefail
cd "$(dirname "$0")/.."
seeds="${1:-20}"
jobs="${2:-$(( $(nproc) > 2 ? $(nproc) - 1 : 1 ))}"
levels="$(ls content/levels/highway | grep -cE '^L[0-9]+\.json$')"
dotnet build -c Release src/Roadwise -v q -nologo >/dev/null || { echo "build failed"; exit 2; }
game="src/Roadwise/bin/Release/net10.0/Roadwise.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
drive() {
  local level="$1" seed="$2" dir="$3/l$1s$2"
  local line
  line="$(dotnet "$game" --headless --data-dir "$dir" --map highway --level "$level" --traffic-seed "$seed" \
    --autopilot --exit-after-result 2>/dev/null | grep -m1 '"result"')"
  echo "$level $seed ${line:-no result}"
  rm -rf "$dir"
}
export -f drive
export game
for level in $(seq 0 $((levels - 1))); do
  for seed in $(seq 1 "$seeds"); do
    echo "$level $seed"
  done
done | nice -n 10 xargs -P "$jobs" -n 2 bash -c 'drive "$0" "$1" '"$work" >"$work/results"
total="$(wc -l <"$work/results")"
good="$(grep -c '"result":"completed".*"stars":3' "$work/results")"
grep -v '"result":"completed".*"stars":3' "$work/results" | sort -n | while read -r level seed rest; do
  echo "level $level seed $seed: $rest"
  echo "  replay: dotnet run --project src/Roadwise -- --map highway --level $level --traffic-seed $seed --autopilot"
done
echo "$good of $total drives completed with 3 stars ($levels levels x $seeds seeds)"
[ "$good" -eq "$total" ]
