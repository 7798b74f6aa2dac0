#!/usr/bin/env bash
# Frame-time benchmark of the real game window under a virtual X server at 540 x 960:
# the intro slides scene, the main scene with a popup growing in again and again, and the drawing stress scene, uncapped and capped at 60 frames per second,
# and the cold start to the first drawn frame. Results: bench/FrameTime/out/*.json and summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/FrameTime/out
frames=${FRAMES:-1200}
rm -rf "$out"; mkdir -p "$out"

. bench/FrameTime/setup.sh
# Mesa's software rasterizer: eight threads give the shortest uncapped frames here, four hold 60 fps
# with the least CPU
uncapped_threads=${UNCAPPED_THREADS:-8}
capped_threads=${CAPPED_THREADS:-4}

run() { # name, rasterizer threads, then the game's flags
  local name=$1 threads=$2; shift 2
  local dir; dir=$(mktemp -d)
  LP_NUM_THREADS=$threads dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" --window 540x960 \
    --frame-times "$out/$name.json" "$@"
  rm -rf "$dir"
}

run stress-uncapped "$uncapped_threads" --scene stress --fps-cap 0 --exit-after-frames "$frames"
run stress-60 "$capped_threads" --scene stress --fps-cap 60 --exit-after-frames "$((frames / 2))"
run slides-uncapped "$uncapped_threads" --set TokensRole=1 --frame-times-scene SlidesTutorial --fps-cap 0 --exit-after-frames "$frames"
run slides-60 "$capped_threads" --set TokensRole=1 --frame-times-scene SlidesTutorial --fps-cap 60 --exit-after-frames "$((frames / 2))"
# the main scene with the more-tokens popup growing in and closing, over and over
run popup-uncapped "$uncapped_threads" --gallery-screen popup-loop --screenshot "$out/popup.png" --frame-times-scene MainScene --fps-cap 0 --exit-after-frames "$frames"
run popup-60 "$capped_threads" --gallery-screen popup-loop --screenshot "$out/popup.png" --frame-times-scene MainScene --fps-cap 60 --exit-after-frames "$((frames / 2))"
for i in 1 2 3 4 5; do run "cold-start-$i" "$capped_threads" --exit-after-frames 1; done

{
  echo "frame times at 540x960 under Xvfb, $(date -u +%FT%TZ), load average $(cut -d' ' -f1-3 /proc/loadavg)"
  echo "uncapped runs with LP_NUM_THREADS=$uncapped_threads, capped runs with LP_NUM_THREADS=$capped_threads"
  python3 bench/FrameTime/summarize.py "$out"
} | tee "$out/summary.txt"
