#!/usr/bin/env bash
# The launch table of docs/performance.md: the game beside the peer (SuperTux, from Debian's
# supertux package), each in a fresh Xvfb at 1280 x 720 with software OpenGL, runs alternating.
#
#   tools/perf/launch-table.sh [RUNS]          (5 runs each by default)
#
# GAME  the game's executable (default: out/tumblewick/Tumblewick, the native release build of
#       the README; a ReadyToRun or `dotnet build` executable works the same)
# PEER  the peer's executable (default: /usr/games/supertux2); left out when it is not installed
#
# Every launch is a first launch (fresh data and home directories), without a sound device.
# Exits 1 ("BUDGET MISSED") when the game's median misses a budget: window mapped <= 300 ms,
# first picture <= 600 ms, peak RSS <= 200 MiB. Columns: see tools/perf/launch_probe.py. The game quits itself after 600 frames (10 s); the
# peer is stopped after 10 s. Idle CPU is measured from 4 s to 9 s, both on their title screens.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
runs=${1:-5}
game=${GAME:-$repo/out/tumblewick/Tumblewick}
peer=${PEER:-/usr/games/supertux2}
[ -x "$game" ] || { echo "no game executable at $game (build it as the README says, or set GAME)" >&2; exit 2; }
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }
have_peer=1; [ -x "$peer" ] || { echo "peer $peer not installed: measuring the game alone" >&2; have_peer=0; }

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
probe() { xvfb-run -a -s "-screen 0 1280x720x24" python3 "$here/launch_probe.py" --idle-from 4 --idle-to 9 "$@"; }
for i in $(seq "$runs"); do
  d=$(mktemp -d)
  probe -- "$game" --frames 600 --data-dir "$d" --content-dir "$repo/content" | tee -a "$out/game" >&2
  rm -rf "$d"
  if [ $have_peer = 1 ]; then
    h=$(mktemp -d)
    HOME=$h XDG_CONFIG_HOME=$h/.config XDG_DATA_HOME=$h/.local/share probe --kill-after 10 -- "$peer" -w -g 1280x720 --renderer opengl | tee -a "$out/peer" >&2
    rm -rf "$h"
  fi
done

python3 - "$out" "$have_peer" <<'EOF'
import sys, statistics
out, have_peer = sys.argv[1], sys.argv[2] == "1"
def load(name):
    rows = []
    for line in open(f"{out}/{name}"):
        kv = dict(p.split("=") for p in line.split())
        rows.append(kv)
    return rows
def col(rows, key, scale=1.0):
    v = [float(r[key]) * scale for r in rows if r.get(key, "-") != "-"]
    if not v: return "-"
    return f"{min(v):.0f}–{max(v):.0f} (median {statistics.median(v):.0f})"
cols = [("window mapped after launch (ms)", "mapped_ms", 1.0), ("first non-black picture (ms)", "picture_ms", 1.0),
        ("peak RSS (MiB)", "peak_kib", 1 / 1024), ("CPU on the idle title screen (ms per s)", "idle_cpu_ms", 1.0)]
sets = [("Tumblewick", load("game"))] + ([("SuperTux (peer)", load("peer"))] if have_peer else [])
print("| What | " + " | ".join(n for n, _ in sets) + " |")
print("|---|" + "---|" * len(sets))
for title, key, scale in cols:
    print(f"| {title} | " + " | ".join(col(rows, key, scale) for _, rows in sets) + " |")
game = sets[0][1]
fps = 60.0
v = [float(r["idle_cpu_ms"]) / fps for r in game if r.get("idle_cpu_ms", "-") != "-"]
if v: print(f"\nTumblewick draws 60 frames a second there: {min(v):.1f}–{max(v):.1f} ms of CPU per drawn frame.")
# the game's budgets, on the median of its runs: the window within 0.3 s, a picture within 0.6 s, at most 200 MiB
def median(key, scale=1.0):
    v = [float(r[key]) * scale for r in game if r.get(key, "-") != "-"]
    return statistics.median(v) if v else float("inf")
missed = [f"{name} {median(key, scale):.0f} > {limit}" for name, key, scale, limit in
          (("window mapped ms", "mapped_ms", 1.0, 300), ("first picture ms", "picture_ms", 1.0, 600), ("peak RSS MiB", "peak_kib", 1 / 1024, 200))
          if median(key, scale) > limit]
if missed:
    print("BUDGET MISSED: " + "; ".join(missed))
    sys.exit(1)
EOF
