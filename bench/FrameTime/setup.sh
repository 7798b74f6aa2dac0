# Sourced by the frame-time scripts: builds the game in Release and starts a private Xvfb, which is stopped
# on exit along with whatever the caller adds to cleanup. Sets $game and DISPLAY. GAME=path/to/Darkroom.Desktop.dll
# runs an earlier build instead (a copy of bin/Release/net10.0 kept from before a change), without building.
if [ -n "${GAME:-}" ]; then
  game=$GAME
else
  dotnet build -c Release src/Darkroom.Desktop -v q -nologo >/dev/null
  game=src/Darkroom.Desktop/bin/Release/net10.0/Darkroom.Desktop.dll
fi

display=""
for n in $(seq 140 400); do
  if [ ! -e "/tmp/.X$n-lock" ] && [ ! -e "/tmp/.X11-unix/X$n" ]; then display=$n; break; fi
done
Xvfb ":$display" -screen 0 1280x1280x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
cleanup=${cleanup:-true}
trap 'kill $xvfb 2>/dev/null || true; eval "$cleanup"' EXIT
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$display" ] && break; sleep 0.05; done
export DISPLAY=":$display"
