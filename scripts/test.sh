#!/usr/bin/env bash
# Runs every test project and prints the totals alone on the last line as "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh || { echo "setup failed"; exit 1; }

# PostgreSQL for the server's storage tests: started on loopback for this run only, stopped at the end.
pg_stop() { :; }
if [ "${NIMBARA_POSTGRES:-1}" = 1 ] && [ -f scripts/postgres.sh ]; then
  # shellcheck source=/dev/null
  source scripts/postgres.sh && pg_start && trap pg_stop EXIT
fi

results=$(mktemp -d)
export ALSOFT_DRIVERS=null
dotnet build Nimbara.slnx -c Release --no-restore -v quiet -nologo 2>&1 | grep -E "error|Build succeeded" | sort -u
build=${PIPESTATUS[0]}
if [ "$build" != 0 ]; then echo "build failed"; echo "0 passed, 1 failed"; exit 1; fi

dotnet test Nimbara.slnx -c Release --no-build --logger "trx" --results-directory "$results" -v quiet -nologo 2>&1 \
  | grep -vE '^\s*$' | grep -E "Failed |Passed!|Failed!|error|Skipped " | head -200
status=${PIPESTATUS[0]}

passed=0; failed=0; skipped=0; total=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  get() { echo "$line" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
  t=$(get total); p=$(get passed); fl=$(get failed); e=$(get executed)
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0})); total=$((total + ${t:-0}))
  skipped=$((skipped + ${t:-0} - ${e:-0}))
done
rm -rf "$results"
if [ "$status" != 0 ] && [ "$failed" = 0 ]; then failed=1; fi
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
[ "$status" = 0 ] && [ "$failed" = 0 ]
