#!/usr/bin/env bash
# Plays the tutorials and the daily spin in the window under Xvfb, steering by xdotool, and saves PNGs: the
# how-to-play picture of a fresh start and the arrow after its close; the arrow from saves at tutorial steps
# 3, 5, 7 and 9; then, from tests/fixtures/saves/daily-spin, the spin stand paid by walking, its board, the wheel
# camera, the spin and its prize.
# Usage: tools/tutorial-window.sh [OUT_DIR]   (default: ./tutorial-shots)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-tutorial-shots}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet build -c Release src/Pelloran.Desktop >/dev/null

if [ -z "${TUTORIAL_WINDOW_INNER:-}" ]; then
  export TUTORIAL_WINDOW_INNER=1 LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0" "$out"
fi

game=""
start_game() {
  data="$1"
  : >"$data/started"
  dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll --data-dir "$data" --seed 7 --window 540x960 >>"$out/game.log" 2>&1 &
  game=$!
  win=""
  for _ in $(seq 1 60); do
    win="$(xdotool search --name Pelloran 2>/dev/null | head -1 || true)"
    [ -n "$win" ] && break
    sleep 0.5
  done
  [ -n "$win" ] || { echo "no game window" >&2; exit 1; }
  for _ in $(seq 1 120); do
    grep -q "WorldMapAccessor initialized" "$data/Pelloran.log" 2>/dev/null && break
    sleep 0.25
  done
}
stop_game() { kill -TERM "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; }
trap 'stop_game' EXIT

cx=270; cy=480
shot() { import -window root "$out/$1.png"; echo "$out/$1.png"; }
# A drag from the middle: dx right, dy up, held for the seconds given.
drag() {
  xdotool mousemove "$cx" "$cy" mousedown 1
  sleep 0.12
  xdotool mousemove $((cx + $1)) $((cy - $2))
  sleep "$3"
  xdotool mouseup 1
  sleep 0.2
}
click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.15; xdotool mouseup 1; }
save_at_step() {
  d="$(mktemp -d)"
  printf '{\n  "PlayerData": {"Coin":5,"TutorialProgress":%s}\n}\n' "$1" >"$d/PelloranData.json"
  echo "$d"
}

# A fresh start: the picture after about half a second, a click after a second closes it.
fresh="$(mktemp -d)"
start_game "$fresh"
sleep 0.9
shot 01-how-to-play
sleep 0.6
click 270 700
sleep 0.8
shot 02-arrow-to-buyer
stop_game

for step in 3 5 7 9; do
  d="$(save_at_step "$step")"
  start_game "$d"
  sleep 1.6
  click 270 700
  sleep 1.2
  shot "03-arrow-step-$step"
  stop_game
done

# The spin stand: up the road to (2,2), west onto (1,2)'s lock until it is paid, then onto the stand's spot.
spin="$(mktemp -d)"
cp tests/fixtures/saves/daily-spin/PelloranData.json "$spin/"
start_game "$spin"
sleep 1.6
click 270 700
sleep 0.5
drag 0 120 3.6
drag -120 0 2.0
sleep 1
shot 04-stand-paid
drag -120 -30 0.75
drag -30 -120 0.3
sleep 2
shot 05-wheel-camera
click 195 750                           # "SPIN"
sleep 1.5
shot 06-spinning
sleep 3.3
shot 07-stopped
sleep 0.5
shot 08-paid
sleep 3
shot 09-bonus-offer
click 400 750                           # "Close"
sleep 2
shot 10-back
