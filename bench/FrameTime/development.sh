#!/usr/bin/env bash
# Frame times of one drawing's development (the roller painting the paper every frame, the cross-fades, the
# sticker peel) and of its review feed, in the real window under a virtual X server at 540 x 960, uncapped and
# capped at 60 frames per second. The game is brought there by its gallery run of the review feed (a fresh
# player: the first book, its first order's template, done, the embedded render service), which ends once the
# final screen shows; only the frames of each phase are counted. NOISE=1 takes the noise development.
# Results: bench/FrameTime/out-development/*.json and summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/FrameTime/out-development
runs=${RUNS:-3}
noise=${NOISE:-0}
rm -rf "$out"; mkdir -p "$out"

. bench/FrameTime/setup.sh
uncapped_threads=${UNCAPPED_THREADS:-8}
capped_threads=${CAPPED_THREADS:-4}

run() { # name, rasterizer threads, phase, then the game's flags
  local name=$1 threads=$2 phase=$3; shift 3
  local dir; dir=$(mktemp -d)
  LP_NUM_THREADS=$threads dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" --window 540x960 \
    --set NoiseDevelopment="$noise" --gallery-screen reviews --screenshot "$dir/shot.png" \
    --frame-times "$out/$name.json" --frame-times-scene "$phase" "$@"
  rm -rf "$dir"
}

for i in $(seq "$runs"); do
  run "development-uncapped-$i" "$uncapped_threads" Development --fps-cap 0
  run "development-60-$i" "$capped_threads" Development --fps-cap 60
  run "reviews-uncapped-$i" "$uncapped_threads" Reviews --fps-cap 0
  run "reviews-60-$i" "$capped_threads" Reviews --fps-cap 60
done

{
  echo "development and review feed frame times at 540x960 under Xvfb, NoiseDevelopment=$noise, $(date -u +%FT%TZ), load average $(cut -d' ' -f1-3 /proc/loadavg)"
  echo "uncapped runs with LP_NUM_THREADS=$uncapped_threads, capped runs with LP_NUM_THREADS=$capped_threads"
  python3 - "$out" <<'PY'
import json, sys
from pathlib import Path
out = Path(sys.argv[1])
for path in sorted(out.glob("*.json")):
    d = json.loads(path.read_text())
    print(f"{path.stem:24} {d['Frames']:5} frames  median {d['MedianMs']:6.2f} ms  p99 {d['P99Ms']:6.2f} ms  max {d['MaxMs']:6.2f} ms  {d['MeanFps']:7.1f} fps")
PY
} | tee "$out/summary.txt"
