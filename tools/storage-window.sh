#!/usr/bin/env bash
# Plays the prepared save tests/fixtures/saves/storage-window (60 stored in island 0's station, no worker) in
# the window under Xvfb, steering by xdotool drags, and saves PNGs: the barn's gauge, the hand-over, the upgrade
# panel, the hired worker at the piles and unloading; then the gauge after 70 s without focus and after the
# game was closed for 2 minutes.
# Usage: tools/storage-window.sh [OUT_DIR]   (default: ./storage-shots)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-storage-shots}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet build -c Release src/Pelloran.Desktop >/dev/null

if [ -z "${STORAGE_WINDOW_INNER:-}" ]; then
  export STORAGE_WINDOW_INNER=1 LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0" "$out"
fi

data="$(mktemp -d)"
cp tests/fixtures/saves/storage-window/PelloranData.json "$data/"
start_game() {
  dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll --data-dir "$data" --seed 7 --window 540x960 >>"$out/game.log" 2>&1 &
  game=$!
  for _ in $(seq 1 60); do
    win="$(xdotool search --name Pelloran 2>/dev/null | head -1 || true)"
    [ -n "$win" ] && break
    sleep 1
  done
  [ -n "${win:-}" ] || { echo "no game window" >&2; exit 1; }
  sleep 8
}
trap 'kill $game 2>/dev/null || true' EXIT

cx=270; cy=480
shot() { import -window root "$out/$1.png"; echo "$out/$1.png"; }
drag() {
  xdotool mousemove "$cx" "$cy" mousedown 1
  sleep 0.1
  xdotool mousemove $((cx + $1)) $((cy - $2))
  sleep "$3"
  xdotool mouseup 1
  sleep 0.2
}
click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.15; xdotool mouseup 1; }

start_game
shot 01-start
drag 0 120 1.0                          # north up the road to the edge of yard B
drag -120 0 2.4                         # west along the yard's south edge, below its piles
shot 02-barn-gauge
drag -120 0 1.0                         # on into the station's area: the hand-over starts
sleep 0.3
shot 03-pieces
sleep 0.8
shot 04-plus
sleep 1.2
shot 04-drained
sleep 2.6                               # 2 s of standing after the hand-over
shot 05-panel
click 306 497                           # the worker row's "Free"
sleep 0.6
shot 06-hired
click 438 372                           # the panel's close button
drag -120 0 0.3                         # in front of the door, where the gauge shows above the barn
for i in 1 2 3 4 5 6; do sleep 6; shot "07-worker-$i" >/dev/null; done
echo "$out/07-worker-*.png"
for i in 1 2 3 4 5 6 7 8; do sleep 3; shot "08-unload-$i" >/dev/null; done
echo "$out/08-unload-*.png"

xdotool windowminimize "$win" || true
sleep 70
xdotool windowactivate "$win" 2>/dev/null || xdotool windowmap "$win" || true
sleep 2
shot 09-after-minimise

kill -TERM "$game"; wait "$game" || true
sleep 120
start_game
sleep 2
shot 10-after-restart
drag 0 -60 0.5
sleep 1
shot 11-after-restart-gauge
