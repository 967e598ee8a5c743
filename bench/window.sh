#!/usr/bin/env bash
# Frame-time benchmark of the window on the whole open map (the save with every lock paid):
# 1200 frames of steady play, counted from 2 s after the Game scene (or the scene given) loads.
# Usage: bench/window.sh [SCENE]   (WINDOW=1080x1920 for another size, FRAMES=N for another count,
#        PLAY=1 to click the how-to-play picture away first and measure from 5 s after the load; needs xdotool)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Pelloran.Desktop >/dev/null
if [ -z "${DISPLAY:-}" ]; then
  export LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 1080x1920x24" "$0" "$@"
fi
data="$(mktemp -d)"
cp tests/fixtures/saves/all-locks/PelloranData.json "$data/"
args=(--bench "${FRAMES:-1200}" --window "${WINDOW:-540x960}" --data-dir "$data")
if [ $# -gt 0 ]; then args+=(--scene "$1"); fi
if [ "${PLAY:-0}" = 1 ]; then args+=(--bench-warmup 5); fi
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll "${args[@]}" &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT
if [ "${PLAY:-0}" = 1 ]; then
  for _ in $(seq 1 300); do
    win="$(xdotool search --name Pelloran 2>/dev/null | head -1 || true)"
    [ -n "$win" ] && break
    sleep 0.2
  done
  # The picture shows half a second into the Game scene and takes clicks a second later.
  sleep 4
  xdotool mousemove 300 300 click 1
fi
wait $game
trap - EXIT
grep "shown" "$data/Pelloran.log" || true
