#!/usr/bin/env bash
# Time a new player needs from the first drawn frame to the first stored picture, in the real window under a
# virtual X server with the embedded local render service: the end-to-end tutorial test follows the finger with
# real input events (book, draw button, one stroke, Done, the development and the reviews, Store) and prints
# the timeline from the game's log and analytics. The test's player does not dawdle: a person's own drawing
# time comes on top. RUNS (default 3) runs; the lines go to bench/FirstPicture/out/summary.txt.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=bench/FirstPicture/out
runs=${RUNS:-3}
rm -rf "$out"; mkdir -p "$out"
dotnet build tests/Darkroom.EndToEnd.Tests -v q -nologo >/dev/null
{
  echo "first frame to first stored picture, $(date -u +%FT%TZ), load average $(cut -d' ' -f1-3 /proc/loadavg)"
  for i in $(seq "$runs"); do
    dotnet test tests/Darkroom.EndToEnd.Tests --no-build --filter "FullyQualifiedName~TutorialTests" \
      --logger "console;verbosity=detailed" 2>&1 | grep -o "first frame to first stored picture: .*" || echo "run $i failed"
  done
} | tee "$out/summary.txt"
