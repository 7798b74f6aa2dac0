#!/usr/bin/env bash
# Frame time of the swap puzzle while a piece is dragged, in the real window under a virtual X server at
# 540 x 960, uncapped and capped at 60 frames per second. The game brings itself to a puzzle board
# (--gallery-screen puzzle-drag) and records only the frames with a piece in hand; xdotool drags the piece
# at the board's upper left round and round over the board. Results: bench/FrameTime/out-puzzle/*.json and
# summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/FrameTime/out-puzzle
seconds=${DRAG_SECONDS:-15}
rm -rf "$out"; mkdir -p "$out"

. bench/FrameTime/setup.sh
uncapped_threads=${UNCAPPED_THREADS:-8}
capped_threads=${CAPPED_THREADS:-4}

run() { # name, rasterizer threads, frame-rate cap
  local name=$1 threads=$2 cap=$3
  local dir; dir=$(mktemp -d)
  LP_NUM_THREADS=$threads dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" --window 540x960 \
    --gallery-screen puzzle-drag --screenshot "$out/$name.png" --frame-times "$out/$name.json" \
    --frame-times-scene PuzzleDrag --fps-cap "$cap" >"$out/$name.log" 2>&1 &
  local pid=$!
  for _ in $(seq 900); do
    grep -q "The puzzle is ready to be dragged" "$dir/data/darkroom.log" 2>/dev/null && break
    sleep 0.1
  done
  sleep 0.5
  local window; window=$(xdotool search --sync --pid "$pid" | head -1)
  # the board's upper-left piece, then circles over the board (the paper spans 60 … 480 by 270 … 690)
  xdotool mousemove --window "$window" 150 360; sleep 0.2
  xdotool mousedown 1; sleep 0.1
  python3 -c "import math; [print(int(270+130*math.cos(i*0.06)), int(480+130*math.sin(i*0.06))) for i in range($seconds*50)]" |
    while read -r x y; do xdotool mousemove --window "$window" "$x" "$y"; sleep 0.02; done
  xdotool mouseup 1
  sleep 0.3
  kill -TERM "$pid"; wait "$pid" || true
  rm -rf "$dir"
}

run puzzle-uncapped "$uncapped_threads" 0
run puzzle-60 "$capped_threads" 60

{
  echo "puzzle drag frame times at 540x960 under Xvfb, $(date -u +%FT%TZ), load average $(cut -d' ' -f1-3 /proc/loadavg)"
  echo "uncapped with LP_NUM_THREADS=$uncapped_threads, capped with LP_NUM_THREADS=$capped_threads, ${seconds} s of dragging each"
  for name in puzzle-uncapped puzzle-60; do
    python3 - "$out/$name.json" "$name" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
print(f"{sys.argv[2]:16} {d['Frames']:5} frames  median {d['MedianMs']:6.2f} ms  p99 {d['P99Ms']:6.2f} ms  max {d['MaxMs']:6.2f} ms  {d['MeanFps']:7.1f} fps")
PY
  done
} | tee "$out/summary.txt"
