#!/usr/bin/env bash
# Packaged build against the `dotnet run` build, on this machine under a virtual X server:
# cold start to the first drawn frame (median of RUNS, 10), the first start's unpacking of the native
# libraries (a fresh DOTNET_BUNDLE_EXTRACT_BASE_DIR every run against one kept between runs), and the
# package sizes, for the linux-x64 package as made (r2r: the game's assemblies precompiled), without
# ReadyToRun (jit), with one composite ReadyToRun image of game and framework (composite), and with the
# assemblies compressed inside the single file (packed).
# Results: bench/Package/out/summary.txt. Needs xvfb (and dpkg-deb for the pack command).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${RUNS:-10}
out=bench/Package/out
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
rm -rf "$out"; mkdir -p "$out"

display=$((200 + RANDOM % 400))
Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1
export DISPLAY=":$display" LP_NUM_THREADS=4 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build src/Darkroom.Desktop -v q -nologo >/dev/null
dotnet build src/Darkroom.Desktop -c Release -v q -nologo >/dev/null
pack() { dotnet run -c Release --project tools/Darkroom.Pack -- --runtime linux-x64 --out "$work/$1" "${@:2}" >/dev/null; }
pack r2r
pack jit --no-ready-to-run
pack composite --composite
pack packed --compress-executable
variants="r2r jit composite packed"
for variant in $variants; do
  mkdir -p "$work/$variant/game"
  tar -xzf "$work/$variant"/*.tar.gz -C "$work/$variant/game" --strip-components=1
done

first_frame() { # name, extraction folder ("fresh" for a new one every run), then the command
  local name=$1 extract=$2; shift 2
  for i in $(seq 1 "$runs"); do
    local dir; dir=$(mktemp -d -p "$work")
    local base="$work/extract-$name"
    [ "$extract" = fresh ] && base="$dir/extract"
    DOTNET_BUNDLE_EXTRACT_BASE_DIR="$base" "$@" --data-dir "$dir/data" --config-dir "$dir/config" \
      --exit-after-frames 1 --frame-times "$dir/times.json" >/dev/null 2>&1
    python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["FirstFrameMs"])' "$dir/times.json"
    rm -rf "$dir"
  done > "$out/$name.txt"
}

first_frame dotnet-run-debug kept dotnet src/Darkroom.Desktop/bin/Debug/net10.0/Darkroom.Desktop.dll
first_frame dotnet-release kept dotnet src/Darkroom.Desktop/bin/Release/net10.0/Darkroom.Desktop.dll
# one start unpacks into the kept folder before its runs are counted
for variant in $variants; do
  DOTNET_BUNDLE_EXTRACT_BASE_DIR="$work/extract-package-$variant" "$work/$variant/game/doodle-darkroom" --data-dir "$work/warm" \
    --config-dir "$work/warm" --exit-after-frames 1 >/dev/null 2>&1
  first_frame "package-$variant" kept "$work/$variant/game/doodle-darkroom"
  first_frame "package-$variant-first-start" fresh "$work/$variant/game/doodle-darkroom"
done

{
  echo "packaged linux-x64 against the dotnet run build, $(date -u +%FT%TZ), load average $(cut -d' ' -f1-3 /proc/loadavg)"
  echo "cold start to the first drawn frame, ms (median of $runs, min, max):"
  for name in dotnet-run-debug dotnet-release $(for v in $variants; do echo "package-$v package-$v-first-start"; done); do
    python3 -c 'import statistics,sys; v=[float(l) for l in open(sys.argv[1])]; print(f"  {sys.argv[2]:28} {statistics.median(v):7.0f} {min(v):7.0f} {max(v):7.0f}")' \
      "$out/$name.txt" "$name"
  done
  echo "first-start unpacking = package-*-first-start minus package-* (the native libraries, about 15 MB)"
  echo "sizes, MB:"
  for variant in $variants; do
    for f in "$work/$variant"/*.tar.gz "$work/$variant"/*.deb "$work/$variant/game/doodle-darkroom"; do
      printf '  %-9s %-40s %6.1f\n' "$variant" "$(basename "$f")" "$(stat -c %s "$f" | awk '{print $1/1e6}')"
    done
  done
  printf '  the dotnet run build (bin/Debug/net10.0)         %6.1f\n' "$(du -sb src/Darkroom.Desktop/bin/Debug/net10.0 | awk '{print $1/1e6}')"
} | tee "$out/summary.txt"
