#!/usr/bin/env bash
# Plays the first loop in the window under Xvfb, steering by xdotool drags, and saves PNGs along the way:
# the buyer's lock, yard A's piles under the hammer, the respawn, the sale, and yard B's reveal.
# Usage: tools/scrap-window.sh [OUT_DIR]   (default: ./scrap-shots)
# Needs xvfb-run, xdotool and ImageMagick's import; the drags are timed, not steered by feedback.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-scrap-shots}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet build -c Release src/Pelloran.Desktop >/dev/null

if [ -z "${SCRAP_WINDOW_INNER:-}" ]; then
  export SCRAP_WINDOW_INNER=1 LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0" "$out"
fi

data="$(mktemp -d)"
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
  sleep 0.1
  xdotool mousemove $((cx + $1)) $((cy - $2))
  sleep "$3"
  xdotool mouseup 1
  sleep 0.2
}

burst() { local name=$1 n=$2 gap=$3; for i in $(seq 1 "$n"); do shot "$name-$i" >/dev/null; sleep "$gap"; done; echo "$out/$name-*.png"; }

shot 01-start
drag 120 0 2.5                         # east onto the buyer's lock, 5 coins
sleep 2.5
shot 02-buyer-open
drag -120 -10 2.45                     # west to yard A's walkway, in its hit area
sleep 2.5
shot 03-yard-a-hammer
sleep 2.5
burst 04-yard-a-pieces 3 0.3
sleep 4.5
burst 05-yard-a-burst 4 0.3
sleep 4
burst 06-yard-a-respawn 6 0.3
drag 0 -120 0.3                        # a step back from the piles (the whole floor is hammer ground), then east to the cash area
burst 07-sale 16 0.15 & shots=$!      # shots while the player arrives and the sale runs
drag 120 0 3.3
wait "$shots"
sleep 0.5
shot 08-sale-done
drag -120 0 2.3                        # back west, then north onto yard B's lock, 30 coins
drag 0 120 1.1
shot 09-yard-b-locked
burst 10-yard-b-reveal 20 0.12 & shots=$!   # the pay-in, the release and the panels dropping in
drag -60 120 1.5
wait "$shots"
sleep 0.5
shot 11-yard-b-open
