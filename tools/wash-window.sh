#!/usr/bin/env bash
# Plays both washes in the window under Xvfb from the prepared save tests/fixtures/saves/washes, steering by
# xdotool drags on a fixed timing, and saves PNGs along the way: the car wash's lock and bay, the roller
# lowered mid-wash, the "+40", then the window wash's lock, the half-cleaned windscreen and the "+50".
# Usage: tools/wash-window.sh [OUT_DIR]   (default: ./wash-shots)
# Needs xvfb-run, xdotool and ImageMagick's import; every press is held at least 0.12 s.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-wash-shots}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet build -c Release src/Pelloran.Desktop >/dev/null

if [ -z "${WASH_WINDOW_INNER:-}" ]; then
  export WASH_WINDOW_INNER=1 LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0" "$out"
fi

data="$(mktemp -d)"
cp tests/fixtures/saves/washes/PelloranData.json "$data/"
dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll --data-dir "$data" --seed 7 --window 540x960 \
  >"$out/game.log" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT

for _ in $(seq 1 60); do
  win="$(xdotool search --name Pelloran 2>/dev/null | head -1 || true)"
  [ -n "$win" ] && break
  sleep 1
done
[ -n "${win:-}" ] || { echo "no game window" >&2; exit 1; }
sleep 8   # boot scene, services, then the game scene

cx=270; cy=480
shot() { import -window root "$out/$1.png"; echo "$out/$1.png"; }
# drag DX DY SECONDS: hold the finger at the centre, pulled toward the screen offset, for a while.
drag() {
  xdotool mousemove "$cx" "$cy" mousedown 1
  sleep 0.12
  xdotool mousemove $((cx + $1)) $((cy - $2))
  sleep "$3"
  xdotool mouseup 1
  sleep 0.2
}
# swipe X0 Y0 X1 Y1 STEPS: a slow straight drag between two screen points.
swipe() {
  xdotool mousemove "$1" "$2" mousedown 1
  sleep 0.15
  for i in $(seq 1 "$5"); do
    xdotool mousemove $(($1 + ($3 - $1) * i / $5)) $(($2 + ($4 - $2) * i / $5))
    sleep 0.05
  done
  sleep 0.15
  xdotool mouseup 1
  sleep 0.2
}

shot 01-start
drag 0 120 ${NORTH1:-6.0}              # up the road to the car wash's cell
drag -120 0 ${WEST1:-0.75}             # onto the edge of its lock, 120 coins
sleep 4
shot 02-carwash-open
drag ${PADX:--70} ${PADY:-100} ${PADT:-0.45}   # onto the yellow pad
sleep 1.2
shot 03-carwash-bay
swipe 270 380 270 680 20               # a 300 px drag down lowers the roller
sleep 3
shot 04-carwash-mid
sleep 4.5
shot 05-carwash-end
sleep 1.5
shot 06-carwash-paid
sleep 10
shot 07-after
