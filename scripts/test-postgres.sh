#!/usr/bin/env bash
# Runs the tests that touch storage (server and end-to-end) against PostgreSQL: a throwaway cluster
# (scripts/pg-cluster.sh) on a free loopback port, durable as shipped, removed again afterwards whatever happens.
# Installs PostgreSQL when missing. `--results DIR` keeps the TRX files there; further arguments go to dotnet test.
# Expects the solution built (scripts/test.sh builds it first); builds the two projects when run alone.
set -euo pipefail
cd "$(dirname "$0")/.."

results=""
if [ "${1:-}" = "--results" ]; then
  results=$2
  shift 2
fi
projects=(tests/Kobrin.Server.Tests tests/Kobrin.EndToEnd.Tests)
if [ -z "$results" ]; then
  for project in "${projects[@]}"; do dotnet build "$project" -nologo -v q; done
fi

cluster=$(bash scripts/pg-cluster.sh start)
folder=${cluster%%$'\n'*}
trap 'bash scripts/pg-cluster.sh stop "$folder"' EXIT
export KOBRIN_TEST_POSTGRES=${cluster#*$'\n'}

logger=()
[ -z "$results" ] || logger=(--logger "trx;LogFilePrefix=postgres" --results-directory "$results")
status=0
for project in "${projects[@]}"; do
  dotnet test "$project" --no-build -nologo "${logger[@]}" "$@" || status=$?
done
exit $status
