#!/usr/bin/env bash
# Plays the prepared save tests/fixtures/saves/repair-lots in the window under Xvfb, steering by xdotool drags,
# and saves PNGs along the way: the garage and the two pads with their prices, lot A's lock running down, the
# bare wreck under its labels, the close-up as tires, doors and glass go back, the customer's handshake and "+50",
# the drive-off and the next wreck. With "opening" it plays tests/fixtures/saves/repair-opening instead: (1,3) is
# paid by drag and the garage grows in, the lots popping after it.
# Usage: tools/repair-window.sh [OUT_DIR] [opening]   (default: ./repair-shots)
# Needs xvfb-run, xdotool and ImageMagick's import; the drags are timed, not steered by feedback.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-repair-shots}"
mode="${2:-lots}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet build -c Release src/Pelloran.Desktop >/dev/null

if [ -z "${REPAIR_WINDOW_INNER:-}" ]; then
  export REPAIR_WINDOW_INNER=1 LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0" "$out" "$mode"
fi

save=repair-lots
[ "$mode" = opening ] && save=repair-opening
data="$(mktemp -d)"
cp "tests/fixtures/saves/$save/PelloranData.json" "$data/"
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
# drag DX DY SECONDS: hold the finger at the centre, pulled toward the screen offset; the player walks 6 a second.
drag() {
  xdotool mousemove "$cx" "$cy" mousedown 1
  sleep 0.12
  xdotool mousemove $((cx + $1)) $((cy - $2))
  sleep "$3"
  xdotool mouseup 1
  sleep 0.2
}
burst() { local name=$1 n=$2 gap=$3; for i in $(seq 1 "$n"); do shot "$name-$i" >/dev/null; sleep "$gap"; done; echo "$out/$name-*.png"; }

shot 01-start
if [ "$mode" = opening ]; then
  drag 0 120 5.0                          # north up the road to (2,3), beside the yard's block
  drag -120 0 0.6                         # west onto (1,3)'s lock until it is paid
  sleep 1.5
  burst 02-opening 12 0.25                # the garage grows with its overshoot, then the lots pop in
  exit 0
fi
drag 0 120 4.65                           # north up the road to the row of the rings
sleep 0.5
shot 02-yard
drag -120 0 1.25                          # west into lot A's ring, by the road
burst 03-lock 6 0.12                      # the price runs down; the bare wreck on its stands comes
sleep 1.2
shot 04-zoomed
burst 05-repair 10 0.3                    # tires, doors, glass slide back with sparks and a pulse
sleep 1.5
burst 06-sale 14 0.35                     # the customer walks up, shakes hands, "+50" rises, gets in
burst 07-drive 8 0.3                      # east and down the road
sleep 2
shot 08-next-wreck
