#!/usr/bin/env bash
# Frame times of the book menu in the real window under a virtual X server at 540 x 960, driven with real
# pointer and key events: the carousel dragged back and forth, a book opened and closed again and again, and
# the open book's pages turned by drag back and forth, each uncapped and held at 60 frames per second. Only
# frames of the main scene count; "cpu" is the processor time of the whole process per frame (the GL driver's
# rasterizer threads included), steadier than the frame times on a loaded machine. RUNS="drag open turn" picks
# the kinds of run; OUT=dir writes the results there instead of bench/FrameTime/out. Results: books-*.json
# and books-summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${OUT:-bench/FrameTime/out}
seconds=${SECONDS_PER_RUN:-8}
mkdir -p "$out"

. bench/FrameTime/setup.sh
uncapped_threads=${UNCAPPED_THREADS:-8}
capped_threads=${CAPPED_THREADS:-4}

drag_carousel() { # window id: the row dragged a book and a half left and back, a pointer step every 16 ms
  local wid=$1 end=$((SECONDS + seconds))
  xdotool mousemove --window "$wid" 270 520
  while [ $SECONDS -lt $end ]; do
    xdotool mousedown 1
    for x in $(seq 270 -12 30) $(seq 30 12 270); do xdotool mousemove --window "$wid" "$x" 520; sleep 0.016; done
    xdotool mouseup 1; sleep 0.05
  done
}

open_and_close() { # window id: Enter opens the centred book, Escape closes it
  local wid=$1 end=$((SECONDS + seconds))
  while [ $SECONDS -lt $end ]; do
    xdotool windowfocus "$wid"; xdotool keydown Return; sleep 0.05; xdotool keyup Return; sleep 0.9
    xdotool keydown Escape; sleep 0.05; xdotool keyup Escape; sleep 0.8
  done
}

turn_pages() { # window id: Enter opens the centred book, then drags across it turn a page on and back, again and again
  local wid=$1 end=$((SECONDS + seconds))
  xdotool windowfocus "$wid"; xdotool keydown Return; sleep 0.05; xdotool keyup Return; sleep 1.2
  while [ $SECONDS -lt $end ]; do
    xdotool mousemove --window "$wid" 420 480; xdotool mousedown 1
    for x in $(seq 420 -10 120); do xdotool mousemove --window "$wid" "$x" 480; sleep 0.016; done
    xdotool mouseup 1; sleep 0.05
    xdotool mousemove --window "$wid" 120 480; xdotool mousedown 1
    for x in $(seq 120 10 420); do xdotool mousemove --window "$wid" "$x" 480; sleep 0.016; done
    xdotool mouseup 1; sleep 0.05
  done
}

run() { # name, rasterizer threads, fps cap, driver
  local name=$1 threads=$2 cap=$3 driver=$4
  local dir; dir=$(mktemp -d)
  LP_NUM_THREADS=$threads dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" --window 540x960 \
    --set GridMenu=0 --frame-times "$out/$name.json" --frame-times-scene MainScene --fps-cap "$cap" >/dev/null 2>&1 &
  local pid=$!
  # no UI map: rewriting it while everything moves would be part of the measurement; the menu is up by then
  local wid=""
  for _ in $(seq 200); do wid=$(xdotool search --pid "$pid" 2>/dev/null | tail -1) && [ -n "$wid" ] && break; sleep 0.05; done
  sleep 4
  "$driver" "$wid"
  kill -TERM "$pid"; wait "$pid" || true
  rm -rf "$dir"
}

runs=${RUNS:-drag open turn}
names=()
for kind in $runs; do
  case $kind in
    drag) driver=drag_carousel ;;
    open) driver=open_and_close ;;
    turn) driver=turn_pages ;;
    *) echo "unknown run '$kind'" >&2; exit 2 ;;
  esac
  run "books-$kind-uncapped" "$uncapped_threads" 0 "$driver"
  run "books-$kind-60" "$capped_threads" 60 "$driver"
  names+=("books-$kind-uncapped" "books-$kind-60")
done

{
  echo "book menu frame times at 540x960 under Xvfb, $(date -u +%FT%TZ), load average $(cut -d' ' -f1-3 /proc/loadavg)"
  echo "uncapped runs with LP_NUM_THREADS=$uncapped_threads, capped runs with LP_NUM_THREADS=$capped_threads, ${seconds} s each"
  for name in "${names[@]}"; do
    python3 -c "import json, sys; d = json.load(open(sys.argv[1])); print(f\"{sys.argv[2]:20} {d['Frames']:6} frames  median {d['MedianMs']:6.2f} ms  p99 {d['P99Ms']:6.2f} ms  max {d['MaxMs']:6.2f} ms  {d['MeanFps']:7.1f} fps  cpu {d.get('CpuMsPerFrame', 0):6.2f} ms/frame\")" "$out/$name.json" "$name"
  done
} | tee "$out/books-summary.txt"
