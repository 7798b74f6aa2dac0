#!/usr/bin/env bash
# Frame times of the real game window while the picture viewer replays a drawing of 2,000 points (a widening
# spiral of 20 strokes) again and again, at 540 x 960 under Xvfb, uncapped and held at 60 frames per second,
# beside the same viewer held still (the screen's cost without the replay).
# Results: bench/FrameTime/out/replay-*.json and replay-summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/FrameTime/out
frames=${FRAMES:-1200}
mkdir -p "$out"

. bench/FrameTime/setup.sh
uncapped_threads=${UNCAPPED_THREADS:-8}
capped_threads=${CAPPED_THREADS:-4}

run() { # name, screen, rasterizer threads, then the game's flags
  local name=$1 screen=$2 threads=$3; shift 3
  local dir; dir=$(mktemp -d)
  LP_NUM_THREADS=$threads dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" --window 540x960 \
    --gallery-screen "$screen" --screenshot "$out/$name.png" --frame-times "$out/$name.json" --frame-times-scene MainScene "$@" || true
  rm -rf "$dir"
}

# the same viewer held still first: what the screen costs without the replay, on the machine as loaded now
run still-uncapped viewer-still "$uncapped_threads" --fps-cap 0 --exit-after-frames "$frames"
run replay-uncapped viewer-replay-loop "$uncapped_threads" --fps-cap 0 --exit-after-frames "$frames"
run replay-60 viewer-replay-loop "$capped_threads" --fps-cap 60 --exit-after-frames "$((frames / 2))"

{
  echo "frame times while the viewer replays a 2,000-point drawing at 540x960 under Xvfb, $(date -u +%FT%TZ), load average $(cut -d' ' -f1-3 /proc/loadavg)"
  for name in still-uncapped replay-uncapped replay-60; do
    python3 -c "import json, sys; d = json.load(open(sys.argv[1])); print(f\"{sys.argv[2]:16} {d['Frames']:5} frames  median {d['MedianMs']:6.2f} ms  p99 {d['P99Ms']:6.2f} ms  max {d['MaxMs']:6.2f} ms  {d['MeanFps']:7.1f} fps\")" \
      "$out/$name.json" "$name"
  done
} | tee "$out/replay-summary.txt"
