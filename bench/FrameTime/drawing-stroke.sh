#!/usr/bin/env bash
# Frame times of the real game window while the player draws one long stroke (a widening spiral of about
# 2,000 appended points, drawn with real pointer events) on the drawing screen at 540 x 960 under Xvfb,
# uncapped and held at 60 frames per second. Results: bench/FrameTime/out/drawing-*.json and drawing-summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/FrameTime/out
frames=${FRAMES:-1200}
mkdir -p "$out"

. bench/FrameTime/setup.sh
uncapped_threads=${UNCAPPED_THREADS:-8}
capped_threads=${CAPPED_THREADS:-4}

run() { # name, rasterizer threads, then the game's flags
  local name=$1 threads=$2; shift 2
  local dir; dir=$(mktemp -d)
  LP_NUM_THREADS=$threads dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" --window 540x960 \
    --gallery-screen drawing-sheet --screenshot "$out/drawing-stroke.png" --ui-map "$dir/map.json" --frame-times "$out/$name.json" --frame-times-scene MainScene "$@" &
  local pid=$! wid=""
  for _ in $(seq 200); do wid=$(xdotool search --pid "$pid" 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.05; done
  # the sheet is up once the pen button is on the map
  for _ in $(seq 200); do grep -q 'Pen Button' "$dir/map.json" 2>/dev/null && break; sleep 0.05; done
  xdotool mousemove --window "$wid" 270 470; sleep 0.05; xdotool mousedown 1
  # a spiral from the paper's middle outwards: one xdotool run moving the pointer every 8 ms, so the
  # events cost the machine next to nothing; it ends with the window
  python3 - "$wid" <<'PY' || true
import math, subprocess, sys
wid = sys.argv[1]
args = ["xdotool"]
t = 0.0
for i in range(4000):
    r = 10 + 190 * min(1.0, t / 60.0)
    args += ["mousemove", "--window", wid, str(int(270 + r * math.cos(t))), str(int(470 + r * math.sin(t))), "sleep", "0.008"]
    t += 0.05
subprocess.run(args, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=False)
PY
  wait "$pid" || true
  rm -rf "$dir"
}

run drawing-uncapped "$uncapped_threads" --fps-cap 0 --exit-after-frames "$frames"
run drawing-60 "$capped_threads" --fps-cap 60 --exit-after-frames "$((frames / 2))"

{
  echo "frame times while drawing one long stroke at 540x960 under Xvfb, $(date -u +%FT%TZ), load average $(cut -d' ' -f1-3 /proc/loadavg)"
  for name in drawing-uncapped drawing-60; do
    python3 -c "import json, sys; d = json.load(open(sys.argv[1])); print(f\"{sys.argv[2]:16} {d['Frames']:5} frames  median {d['MedianMs']:6.2f} ms  p99 {d['P99Ms']:6.2f} ms  max {d['MaxMs']:6.2f} ms  {d['MeanFps']:7.1f} fps\")" \
      "$out/$name.json" "$name"
  done
} | tee "$out/drawing-summary.txt"
