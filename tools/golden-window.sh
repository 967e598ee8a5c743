#!/usr/bin/env bash
# Plays the prepared save tests/fixtures/saves/golden-trades in the window under Xvfb, steering by xdotool
# drags, and saves PNGs along the way: the broker's label, its offer over the close-up and the coins rising;
# the collector's fill, its offer and the pieces; the reward yard's offer, the hammer at the gold piles and
# the golden item the debug flag forces on the first hit, with its offer.
# Usage: tools/golden-window.sh [OUT_DIR]   (default: ./golden-shots)
# Needs xvfb-run, xdotool and ImageMagick's import; the drags are timed, not steered by feedback.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-golden-shots}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet build -c Release src/Pelloran.Desktop >/dev/null

if [ -z "${GOLDEN_WINDOW_INNER:-}" ]; then
  export GOLDEN_WINDOW_INNER=1 LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0" "$out"
fi

data="$(mktemp -d)"
cp tests/fixtures/saves/golden-trades/PelloranData.json "$data/"
dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll --data-dir "$data" --seed 7 --window 540x960 \
  --debug-build --service ads.rewarded.outcome=watch >"$out/game.log" 2>&1 &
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
  sleep 0.1
  xdotool mousemove $((cx + $1)) $((cy - $2))
  sleep "$3"
  xdotool mouseup 1
  sleep 0.2
}
click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.15; xdotool mouseup 1; }
burst() { local name=$1 n=$2 gap=$3; for i in $(seq 1 "$n"); do shot "$name-$i" >/dev/null; sleep "$gap"; done; echo "$out/$name-*.png"; }

shot 01-start
drag 0 120 4.15                         # north up the road to the row below the broker
drag 120 0 3.35                         # east to below the broker
drag 0 120 0.25                         # north into its wide circle: the figure and its label ahead
sleep 0.3
shot 02-broker-label
drag -30 114 0.6                        # onto the step in front of the figure
sleep 1.4
shot 03-broker-offer
click 270 555                           # "Sell": the stand-in video plays 3 s, then its Close
sleep 3.6
shot 04-broker-video
click 270 580
sleep 1.1
burst 04-broker-coins 6 0.2
sleep 2
shot 05-broker-done

drag 0 -120 0.85                        # south off the broker's row, west to the gap by the tire stand
drag -120 0 0.75
drag 0 120 1.75                         # north up the gap, west below the collector, north into its circle
drag -120 0 0.75
drag 0 120 0.2
sleep 0.3
shot 06-collector-label
drag -30 114 0.6
sleep 1.4
shot 07-collector-offer
click 270 555                           # "Collect", then the video's Close
sleep 3.6
click 270 580
sleep 1.1
burst 08-collector-pieces 6 0.15
sleep 2
shot 09-collector-done

drag 0 -120 1.1                         # south below the tire stand, west along the block edge, north into the yard
drag -120 0 4.6
drag 0 120 0.75
sleep 1.2
shot 10-yard-offer
click 270 580                           # "Open", then the video's Close
sleep 3.6
click 270 580
sleep 1.2
shot 11-yard-open
drag 0 120 0.25                         # into the east row's hit area: the hammer comes out
burst 12-yard-hammer 8 0.25
drag 0 -120 0.7                         # back toward the golden item behind, which lands to the west with this seed
shot 13-golden-item
drag -120 0 0.35
sleep 1.2
shot 14-golden-offer
click 270 580                           # "Get", then the video's Close
sleep 3.6
click 270 580
sleep 1.3
burst 15-golden-coins 5 0.2
