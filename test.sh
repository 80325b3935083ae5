#!/usr/bin/env bash
# Runs every test project of the solution. Extra arguments go to `dotnet test` (for example --filter).
# Results (.trx) land in $CUBEWAY_TEST_RESULTS, or TestResults/ by default.
set -euo pipefail
cd "$(dirname "$0")"
results="${CUBEWAY_TEST_RESULTS:-TestResults}"
exec dotnet test Cubeway.slnx --logger "trx" --logger "console;verbosity=minimal" \
  --results-directory "$results" "$@"
