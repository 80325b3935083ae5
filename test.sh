#!/usr/bin/env bash
# Runs every test project of the solution. Extra arguments go to `dotnet test`
# (for example --filter, or --no-build after a build).
set -euo pipefail
cd "$(dirname "$0")"
results="TestResults"
args=("$@")
for ((i = 0; i < ${#args[@]}; i++)); do
  if [ "${args[$i]}" = "--results-directory" ]; then results="${args[$((i + 1))]}"; fi
done
exec dotnet test Cubeway.slnx --logger "trx" --logger "console;verbosity=minimal" \
  --results-directory "$results" "${args[@]}"
