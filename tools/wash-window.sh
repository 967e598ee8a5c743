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

# path X0 Y0 then X Y pairs: one held drag through the points, 6 px a step.
path() {
  local x=$1 y=$2; shift 2
  xdotool mousemove "$x" "$y" mousedown 1
  sleep 0.15
  while [ $# -ge 2 ]; do
    local tx=$1 ty=$2; shift 2
    local dx=$((tx - x)) dy=$((ty - y))
    local n=$(( (${dx#-} > ${dy#-} ? ${dx#-} : ${dy#-}) / 6 + 1 ))
    for i in $(seq 1 "$n"); do
      xdotool mousemove $((x + dx * i / n)) $((y + dy * i / n))
      sleep 0.03
    done
    x=$tx; y=$ty
  done
  sleep 0.15
  xdotool mouseup 1
  sleep 0.2
}

shot 01-start
drag 0 120 ${NORTH1:-6.6}              # up the road, between the repair lot's and the window wash's prices
drag -120 0 ${WEST1:-0.75}             # onto the edge of the car wash's lock, 120 coins
sleep 4
shot 02-carwash-open
drag -70 -70 ${PADT:-0.35}             # onto the yellow pad
sleep 1.2
shot 03-carwash-bay
swipe 270 380 270 680 20               # a 300 px drag down lowers the roller
sleep 3
shot 04-carwash-mid
sleep 4.5
shot 05-carwash-end
sleep 1.5
shot 06-carwash-paid
sleep 2.5
drag 0 120 ${NORTH2:-0.97}             # north to the window wash's lock, 150 coins
sleep 4.5
shot 07-windowwash-open
drag -104 58 ${PADT2:-0.86}            # onto its pad
sleep 1.5
shot 08-windowwash-game
# Along the three rows of splats: top left to right, middle right to left, bottom left to right.
path 270 480 14 352 539 352
sleep 0.4
shot 09-windowwash-top-row                # the washer back home, the top row's band clear and its splats gone
path 270 480 539 480 78 480 1 608 436 608
sleep 0.4
shot 10-windowwash-pay
sleep 1.9
shot 11-windowwash-paid
sleep 3
shot 12-after
