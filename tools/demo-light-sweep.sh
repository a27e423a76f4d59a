#!/usr/bin/env bash
# demo-light-sweep.sh [JOBS]: the demo drive straight over every lit junction of the city from
# every street that leads to one, from twelve start distances, in each of the three cars, as
# levels written for the sweep (never the ones it was tuned on). Prints every run that was not a
# clean three-star completion, then the count. Each run is a headless game with --autopilot.
set -euo pipefail
cd "$(dirname "$0")/.."
jobs=${1:-4}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Roadwise -c Release -o "$work/app" -v q -nologo >/dev/null
approaches="a3:b3:c3 b5:b4:b3 e4:d4:c4 d3:c3:b3 c1:c2:c3 d2:c2:b2 c4:c3:c2 b2:b3:b4 a4:b4:c4 c3:b3:a3 b3:c3:d3 c2:c3:c4 b4:b3:b2 c4:d4:e4 d5:d4:d3 d3:d4:d5 b3:b4:b5 c3:c2:c1"
run_one() {
  IFS=: read -r from light to distance vehicle <<<"$1"
  # No colons in the folder: the runtime reads its paths as a colon-separated list.
  local game="$2/${1//:/_}"
  mkdir -p "$game"
  cp -r "$2/app/." "$game/"
  printf '{ "map": "city", "start": { "from": "%s", "to": "%s", "distance": %s }, "route": [ { "intersection": "%s", "turn": "FORWARD" } ], "finish": { "from": "%s", "to": "%s", "distance": 50 } }' \
    "$from" "$light" "$distance" "$light" "$light" "$to" > "$game/content/levels/city/L6.json"
  local line
  line=$(dotnet "$game/Roadwise.dll" --headless --level 6 --vehicle "$vehicle" --autopilot --exit-after-result --data-dir "$game/data" 2>/dev/null | tail -1)
  rm -rf "$game"
  case "$line" in
    *'"result":"completed"'*'"stars":3'*'"violations":0'*) echo ok ;;
    *) echo "$1 $line" ;;
  esac
}
export -f run_one
for a in $approaches; do for d in 12 16 20 24 28 32 36 40 44 48 52 56; do for v in 0 1 2; do echo "$a:$d:$v"; done; done; done \
  | nice xargs -P "$jobs" -I{} bash -c 'run_one "$@"' _ {} "$work" > "$work/results.txt"
grep -v '^ok$' "$work/results.txt" || true
echo "runs: $(wc -l < "$work/results.txt"), clean: $(grep -c '^ok$' "$work/results.txt")"
