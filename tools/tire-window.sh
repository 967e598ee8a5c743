#!/usr/bin/env bash
# Plays the prepared save tests/fixtures/saves/tire-stands (road to (2,3) and both tire stands paid, arrow
# tutorial at the tire tree) in the window under Xvfb, steering by xdotool drags, and saves PNGs: the tire tree,
# its shakes and its regrowth, then the tire change's wheel, nuts, gauge, the drive-off and a cancel.
# Usage: tools/tire-window.sh [OUT_DIR]   (default: ./tire-shots)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-tire-shots}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet build -c Release src/Pelloran.Desktop >/dev/null

if [ -z "${TIRE_WINDOW_INNER:-}" ]; then
  export TIRE_WINDOW_INNER=1 LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0" "$out"
fi

data="$(mktemp -d)"
cp tests/fixtures/saves/tire-stands/PelloranData.json "$data/"
dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll --data-dir "$data" --seed 7 --window 540x960 >>"$out/game.log" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT
for _ in $(seq 1 60); do
  win="$(xdotool search --name Pelloran 2>/dev/null | head -1 || true)"
  [ -n "$win" ] && break
  sleep 1
done
[ -n "${win:-}" ] || { echo "no game window" >&2; exit 1; }
sleep 8

cx=270; cy=480
shot() { import -window root "$out/$1.png"; echo "$out/$1.png"; }
# drag DX DY SECONDS: a held drag from the centre (DY up), released after SECONDS.
drag() {
  xdotool mousemove "$cx" "$cy" mousedown 1
  sleep 0.12
  xdotool mousemove $((cx + $1)) $((cy - $2))
  sleep "$3"
  xdotool mouseup 1
  sleep 0.2
}
# swipe X DX: a held press at (X, 600) moved DX pixels in three steps, held until the shake is over.
swipe() {
  xdotool mousemove "$1" 600 mousedown 1
  sleep 0.12
  for s in 1 2 3; do xdotool mousemove $(($1 + $2 * s / 3)) 600; sleep 0.05; done
  sleep 0.45
  xdotool mouseup 1
  sleep 0.15
}
# wrench X Y DX DY: a held press at (X, Y) moved by (DX, DY) in steps, then released.
wrench() {
  xdotool mousemove "$1" "$2" mousedown 1
  sleep 0.12
  for s in 1 2 3 4 5 6; do xdotool mousemove $(($1 + $3 * s / 6)) $(($2 + $4 * s / 6)); sleep 0.05; done
  sleep 0.2
  xdotool mouseup 1
  sleep 1.6
}

shot 01-start
drag 0 120 1.6                          # north up the road into (2,1)
drag 120 0 1.7                          # east onto the tire tree's block: the stand takes over
sleep 1.5
shot 02-tree-walk
sleep 1.5
shot 03-tree-ready
for i in 1 2 3 4 5 6 7 8 9 10; do
  if [ $((i % 2)) -eq 1 ]; then swipe 170 200; else swipe 370 -200; fi
  [ "$i" -eq 1 ] && shot 04-tree-shake-1 >/dev/null
  [ "$i" -eq 5 ] && shot 05-tree-shake-5 >/dev/null
done
echo "$out/04-tree-shake-1.png $out/05-tree-shake-5.png"
sleep 0.6
shot 06-tree-pop
sleep 3
shot 07-tree-gone
sleep 12
shot 08-tree-regrown

# The wrench: the drag stays live through a nut's spin (its release goes unseen), so each move starts where
# the mouse was left; a nut sits about 70 px from the hub above, below, left and right of it.
nut() {
  xdotool mousedown 1
  sleep 0.12
  for s in 1 2 3 4 5 6; do xdotool mousemove_relative -- $(($1 / 6)) $(($2 / 6)); sleep 0.04; done
  sleep 0.2
  xdotool mouseup 1
  sleep 1.5
}
wheel() { nut 0 -72; nut 0 144; nut -72 -72; nut 144 0; }

drag 0 -120 0.5                         # south, clear of the tree
drag -120 0 2.0                         # west onto the road, clear of the lock pads on either side
drag 0 120 3.0                         # north up the road to (2,3), level with the pad
drag 120 0 2.8                          # east onto the tire change pad
sleep 1.2
shot 09-change-set
sleep 1.5
shot 10-change-wheel
xdotool mousemove 270 480
wheel
shot 11-change-first-wheel
sleep 2.3
shot 12-change-second-wheel
xdotool mousemove 270 480
wheel
sleep 1.0
shot 13-change-end
sleep 1.6
shot 14-change-drive-off
sleep 1.2
shot 15-change-paid
sleep 4.5                               # the next car; the player still on the pad starts the next game
shot 16-change-next
sleep 2
xdotool mousemove 270 887 mousedown 1; sleep 0.15; xdotool mouseup 1   # "Cancel"
sleep 1.8
shot 17-change-cancel
sleep 0.8
shot 18-change-cleared
