#!/usr/bin/env bash
# Kills the game N times (default 1000) while it saves a level's result and checks every progress
# file it leaves: old or new, never torn, never a mix. Prints the figures; exits non-zero on a fault.
set -uo pipefail
cd "$(dirname "$0")/.."
kills="${1:-1000}"
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
ROADWISE_KILLS="$kills" nice dotnet test tests/Roadwise.Desktop.Tests \
  --filter "FullyQualifiedName~KillCheckTests" --logger "console;verbosity=detailed" >"$log" 2>&1
status=$?
figures="$(grep -m1 -oE 'kills [0-9]+:.*' "$log")"
if [ -z "$figures" ]; then
  cat "$log"
fi
echo "${figures:-no figures (see the output above)}"
exit $status
