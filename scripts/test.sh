#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks, builds everything and runs every test: all of them on SQLite,
# and those that touch storage again on a throwaway PostgreSQL cluster.
set -euo pipefail
cd "$(dirname "$0")/.."

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
# The window test draws with OpenGL; Mesa's software renderer serves on a machine without a GPU.
ldconfig -p | grep 'libGL\.so\.1' >/dev/null || missing+=(libgl1 libgl1-mesa-dri)
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq "${missing[@]}" >/dev/null
fi

dotnet build Kobrin.slnx -nologo -v q

results=$(mktemp -d)
status=0
dotnet test Kobrin.slnx --no-build -nologo --logger "trx" --results-directory "$results" "$@" || status=$?
# The tests that touch storage once more, on PostgreSQL.
bash scripts/test-postgres.sh --results "$results" "$@" || status=$?
# A short seeded run of every fuzz target (bench/Kobrin.Fuzz runs a million inputs each when asked to).
dotnet run --project bench/Kobrin.Fuzz --no-build -- --inputs 3000 --seed 20260105 || status=$?

# One closing line over all test projects and both databases.
python3 - "$results" <<'PY'
import sys, glob, re
passed = failed = skipped = 0
for f in glob.glob(sys.argv[1] + "/*.trx"):
    m = re.search(r'<Counters [^>]*', open(f, encoding="utf-8").read())
    if not m: continue
    c = dict(re.findall(r'(\w+)="(\d+)"', m.group(0)))
    passed += int(c.get("passed", 0)); failed += int(c.get("failed", 0)) + int(c.get("error", 0))
    # A skipped test is counted in total but not as executed (its "notExecuted" counter stays 0).
    skipped += int(c.get("total", 0)) - int(c.get("executed", 0))
print(f"tests: {passed} passed, {failed} failed, {skipped} skipped")
PY
rm -rf "$results"
exit $status
