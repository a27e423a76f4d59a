#!/usr/bin/env bash
# The demo drive through every city level with the traffic of many seeds, in parallel:
# each run is `Roadwise --headless --autopilot --exit-after-result --map city --level L
# --traffic-seed S`, and passes when the level completes with three stars and no charged event.
# Usage: tools/traffic-sweep.sh [seeds (default 20)] [parallel runs (default: cores / 2)]
# Prints one line per failed run and the figure; exits 1 when any run failed.
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=${1:-20}
jobs=${2:-$(( $(nproc) / 2 ))}
dotnet build -c Release src/Roadwise -v quiet -nologo >/dev/null
exe=src/Roadwise/bin/Release/net10.0/Roadwise
levels=$(ls content/levels/city | sed -n 's/^L\([0-9]*\)\.json$/\1/p' | sort -n)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
export exe out
run() {
    local level=$1 seed=$2 data
    data=$(mktemp -d)
    local line
    line=$(nice -n 10 timeout 600 "$exe" --headless --autopilot --exit-after-result --map city --level "$level" \
        --traffic-seed "$seed" --data-dir "$data" 2>/dev/null | tail -n 1) || line="${line:-no result (timed out or crashed)}"
    rm -rf "$data"
    if [[ $line == *'"result":"completed"'* && $line == *'"stars":3'* && $line != *'"xp":-'* ]]; then
        echo "pass L$level seed $seed" >"$out/L$level-$seed"
    else
        echo "FAIL L$level seed $seed: $line" >"$out/L$level-$seed"
    fi
}
export -f run
for level in $levels; do
    for seed in $(seq 1 "$seeds"); do
        echo "$level $seed"
    done
done | xargs -P "$jobs" -n 2 bash -c 'run "$@"' _
cat "$out"/* | grep FAIL || true
total=$(cat "$out"/* | wc -l)
passed=$(cat "$out"/* | grep -c '^pass' || true)
echo "city levels x seeds: $passed of $total runs completed with 3 stars and no charged event ($(echo "$levels" | wc -w) levels, seeds 1..$seeds)"
[[ $passed -eq $total ]]
