#!/usr/bin/env bash
# The game's memory over many pictures in one run, in the real window under a virtual X server at 540 x 960:
# the gallery run "pictures" makes PICTURES (default 20) pictures one after another in the first book, as a
# player does (a template, done, the development, the reviews, store), and logs the process's resident memory
# and managed heap after a full collection, at the menu (picture 0) and after each picture.
# Results: bench/Memory/out/summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/Memory/out
pictures=${PICTURES:-20}
rm -rf "$out"; mkdir -p "$out"

. bench/FrameTime/setup.sh
dir=$(mktemp -d)
cleanup="rm -rf '$dir'"
DARKROOM_BENCH_PICTURES=$pictures LP_NUM_THREADS=${LP_NUM_THREADS:-4} dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" \
  --window 540x960 --gallery-screen pictures --screenshot "$dir/shot.png" >/dev/null
{
  echo "memory over $pictures pictures at 540x960 under Xvfb, $(date -u +%FT%TZ)"
  grep -ho "Memory after picture .*" "$dir"/data/*.log
  python3 - "$dir"/data/*.log <<'PY'
import re, sys
rss = {}
for path in sys.argv[1:]:
    for line in open(path, encoding="utf-8", errors="replace"):
        m = re.search(r"Memory after picture (\d+): RSS ([\d.]+) MB", line)
        if m: rss[int(m.group(1))] = float(m.group(2))
last = max(rss) if rss else 0
if 1 in rss and last > 1:
    print(f"growth from picture 1 to picture {last}: {rss[last] - rss[1]:+.1f} MB ({(rss[last] - rss[1]) / (last - 1):+.2f} MB a picture)")
PY
} | tee "$out/summary.txt"
