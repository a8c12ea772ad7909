#!/usr/bin/env bash
# Runs every test project of the solution, then (as root, where dpkg -i can install) builds the packages and
# installs and starts the Debian package (scripts/install-test.sh); ends with one line "N passed, N failed"
# (", N skipped" when the install test could not run).
set -uo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh || exit 1
dotnet restore Ombrelix.slnx || exit 1

log=$(mktemp)
dotnet test Ombrelix.slnx --no-restore -v minimal 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

passed=0; failed=0
while read -r f p; do
  passed=$((passed + p)); failed=$((failed + f))
done < <(sed -nE 's/.*(Passed|Failed)! +- +Failed: +([0-9]+), +Passed: +([0-9]+).*/\2 \3/p' "$log")
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi

skipped=0
if [ "$(id -u)" -eq 0 ]; then
  install_log=$(mktemp)
  bash scripts/install-test.sh 2>&1 | tee "$install_log"
  install_status=${PIPESTATUS[0]}
  read -r ip if_ < <(sed -nE 's/^install: ([0-9]+) passed, ([0-9]+) failed$/\1 \2/p' "$install_log" | tail -1) || true
  rm -f "$install_log"
  passed=$((passed + ${ip:-0})); failed=$((failed + ${if_:-0}))
  if [ "$install_status" -ne 0 ]; then
    [ "${if_:-0}" -gt 0 ] || failed=$((failed + 1))
    status=1
  fi
else
  echo "install test skipped: it installs a Debian package and needs root (run scripts/install-test.sh as root)"
  skipped=1
fi

if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
exit "$status"
