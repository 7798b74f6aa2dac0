#!/usr/bin/env bash
# Front ends and workers on one Redis, all on loopback: 1 front end + 2 workers against 2 front ends +
# 4 workers (JOBS jobs from CLIENTS clients each, every answer checked), recovery after a worker's SIGKILL,
# Redis memory per kept result and a front end's memory. Needs redis-server; writes out/summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/ScaleOut/out
mkdir -p "$out"
dotnet build -c Release tools/Darkroom.RenderTools >/dev/null
dotnet tools/Darkroom.RenderTools/bin/Release/net10.0/Darkroom.RenderTools.dll scaleout \
  --jobs "${JOBS:-2000}" --clients "${CLIENTS:-32}" --visibility "${VISIBILITY:-2}" --summary "$out/summary.txt" | tee "$out/run.txt"
