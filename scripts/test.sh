#!/usr/bin/env bash
# Runs every test of the solution. Starts a private Xvfb for the tests that open a window and
# ends with one summary line: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh || exit 1

dotnet build Host.slnx --nologo -v q -clp:ErrorsOnly --no-restore || { echo "0 passed, 1 failed"; exit 1; }

read -r display xvfb_pid < <(scripts/xvfb.sh) || { echo "test: could not start Xvfb" >&2; exit 1; }
trap 'kill "$xvfb_pid" 2>/dev/null' EXIT
export DISPLAY=":${display}"

log=$(mktemp)
dotnet test Host.slnx --nologo --no-build "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}

passed=0; failed=0; skipped=0
while read -r f p s; do
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
done < <(sed -n -E 's/.*Failed: *([0-9]+), Passed: *([0-9]+), Skipped: *([0-9]+).*/\1 \2 \3/p' "$log")
rm -f "$log"
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit "$rc"
