#!/usr/bin/env bash
# The uncapped stress run of run.sh alone, repeated (RUNS, default 5) with the load average after each,
# since one run's 99th percentile moves by a millisecond or more with what else the machine is doing.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${RUNS:-5}
frames=${FRAMES:-1200}
threads=${UNCAPPED_THREADS:-8}
out=$(mktemp -d)

cleanup='rm -rf "$out"'
. bench/FrameTime/setup.sh

for i in $(seq "$runs"); do
  dir=$(mktemp -d)
  LP_NUM_THREADS=$threads dotnet "$game" --data-dir "$dir/data" --config-dir "$dir/config" --window 540x960 \
    --frame-times "$out/stress-$i.json" --scene stress --fps-cap 0 --exit-after-frames "$frames" >/dev/null
  rm -rf "$dir"
  python3 -c "import json, sys; d = json.load(open(sys.argv[1])); print(f\"run {sys.argv[2]}: median {d['MedianMs']:.2f} ms  p99 {d['P99Ms']:.2f} ms  max {d['MaxMs']:.2f} ms\", end='')" \
    "$out/stress-$i.json" "$i"
  echo "  load average $(cut -d' ' -f1 /proc/loadavg)"
done
