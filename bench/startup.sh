#!/usr/bin/env bash
# Start-up of the game to its first frame against an empty Raylib window of the same size (bench/Kobrin.StartupAnchor),
# both timed as whole processes by /usr/bin/time, alternating, on one X server: wall time and peak memory, the
# median of RUNS each, and the game's figures as ratios to the anchor's. The game starts with a fresh data folder
# every run and exits after its first frame (--exit-after 0); it is the published build (ReadyToRun).
#   bash bench/startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
command -v /usr/bin/time >/dev/null || { echo "needs /usr/bin/time (Debian package: time)"; exit 1; }
for project in src/Kobrin.Desktop bench/Kobrin.StartupAnchor; do dotnet build -c Release -nologo -v q "$project" >/dev/null; done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The game as it ships: published with ReadyToRun code, so start-up runs precompiled code instead of the JIT's.
dotnet publish src/Kobrin.Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -nologo -v q -o "$work/published" >/dev/null
game=$work/published/Kobrin.Desktop.dll
anchor=bench/Kobrin.StartupAnchor/bin/Release/net10.0/Kobrin.StartupAnchor.dll

xvfb-run -a -s "-screen 0 1280x1280x24" bash -s "$runs" "$game" "$anchor" "$work" <<'INNER'
runs=$1; game=$2; anchor=$3; work=$4
measure() { # label, command...: appends "seconds kib" to $work/label
  local label=$1; shift
  /usr/bin/time -f "%e %M" -o "$work/one" "$@" </dev/null >"$work/out" 2>&1 || { echo "$label failed"; cat "$work/out" "$work/one"; exit 1; }
  tail -1 "$work/one" >> "$work/times-$label"
}
# One unmeasured start of each, so that neither pays for a cold disk cache.
measure warm dotnet "$anchor"; measure warm dotnet "$game" --data-dir "$work/warm" --exit-after 0
for i in $(seq 1 "$runs"); do
  measure anchor dotnet "$anchor"
  rm -rf "$work/data"
  measure game dotnet "$game" --data-dir "$work/data" --exit-after 0
done
python3 - "$work" <<'PY'
import sys, statistics
work = sys.argv[1]
def load(label):
    rows = [tuple(map(float, l.split())) for l in open(f"{work}/times-{label}")]
    return statistics.median(r[0] for r in rows), statistics.median(r[1] for r in rows) / 1024, len(rows)
(at, am, n), (gt, gm, _) = load("anchor"), load("game")
print(f"start-up to the first frame, median of {n} runs each, alternating:")
print(f"  empty 540x1170 Raylib window: {at:.2f} s, peak memory {am:.0f} MiB")
print(f"  the game, published:          {gt:.2f} s, peak memory {gm:.0f} MiB")
print(f"  ratio: time {gt / at:.2f}x, peak memory {gm / am:.2f}x")
PY
INNER
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
