#!/usr/bin/env bash
# Frame-time benchmark of the real game window under a virtual X server at 540 x 960:
# the intro slides scene and the drawing stress scene, uncapped and capped at 60 frames per second,
# and the cold start to the first drawn frame. Results: bench/FrameTime/out/*.json and summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/FrameTime/out
frames=${FRAMES:-1200}
rm -rf "$out"; mkdir -p "$out"

dotnet build -c Release src/Darkroom.Desktop -v q -nologo >/dev/null
game=src/Darkroom.Desktop/bin/Release/net10.0/Darkroom.Desktop.dll

display=""
for n in $(seq 140 400); do
  if [ ! -e "/tmp/.X$n-lock" ] && [ ! -e "/tmp/.X11-unix/X$n" ]; then display=$n; break; fi
done
Xvfb ":$display" -screen 0 1280x1280x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$display" ] && break; sleep 0.05; done
export DISPLAY=":$display"
# as measured here: four rasterizer threads hold 60 fps with the least CPU
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}

run() { # name, then the game's flags
  local name=$1; shift
  local dir; dir=$(mktemp -d)
  dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" --window 540x960 \
    --frame-times "$out/$name.json" "$@"
  rm -rf "$dir"
}

run stress-uncapped --scene stress --fps-cap 0 --exit-after-frames "$frames"
run stress-60 --scene stress --fps-cap 60 --exit-after-frames "$((frames / 2))"
run slides-uncapped --set TokensRole=1 --frame-times-scene SlidesTutorial --fps-cap 0 --exit-after-frames "$frames"
run slides-60 --set TokensRole=1 --frame-times-scene SlidesTutorial --fps-cap 60 --exit-after-frames "$((frames / 2))"
for i in 1 2 3 4 5; do run "cold-start-$i" --exit-after-frames 1; done

{
  echo "frame times at 540x960 under Xvfb (LP_NUM_THREADS=$LP_NUM_THREADS), $(date -u +%FT%TZ)"
  for f in stress-uncapped stress-60 slides-uncapped slides-60; do
    python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); print(f"{sys.argv[2]:16} {d[\"Frames\"]:5} frames  median {d[\"MedianMs\"]:6.2f} ms  p99 {d[\"P99Ms\"]:6.2f} ms  max {d[\"MaxMs\"]:6.2f} ms  {d[\"MeanFps\"]:7.1f} fps")' "$out/$f.json" "$f"
  done
  python3 -c 'import json,sys,statistics; v=[json.load(open(f))["FirstFrameMs"] for f in sys.argv[1:]]; print(f"cold start to first frame: median {statistics.median(v):.0f} ms (runs: {\", \".join(f\"{x:.0f}\" for x in v)})")' "$out"/cold-start-*.json
} | tee "$out/summary.txt"
