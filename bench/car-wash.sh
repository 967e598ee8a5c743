#!/usr/bin/env bash
# Frame-time benchmark with a car wash in play: --bench 2400 on the whole open map while xdotool walks the player
# from the start onto the car wash's pad on (1,4) and drags the roller down; the wash runs inside the measurement.
# Usage: bench/car-wash.sh   (under xvfb-run when there is no display; needs xdotool)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Pelloran.Desktop >/dev/null
if [ -z "${DISPLAY:-}" ]; then
  export LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 540x960x24" "$0"
fi
data="$(mktemp -d)"
cp tests/fixtures/saves/all-locks/PelloranData.json "$data/"
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll --bench 2400 --window 540x960 --data-dir "$data" &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT
for _ in $(seq 1 60); do
  win="$(xdotool search --name Pelloran 2>/dev/null | head -1 || true)"
  [ -n "$win" ] && break
  sleep 1
done
sleep 8
cx=270; cy=480
drag() { xdotool mousemove "$cx" "$cy" mousedown 1; sleep 0.12; xdotool mousemove $((cx + $1)) $((cy - $2)); sleep "$3"; xdotool mouseup 1; sleep 0.2; }
drag 0 120 6.6        # up the road to (2,4)
drag -120 0 0.75      # west to the car wash's cell
drag -70 -70 0.35     # onto its pad
sleep 1.2
xdotool mousemove 270 380 mousedown 1
sleep 0.15
for i in $(seq 1 20); do xdotool mousemove 270 $((380 + 15 * i)); sleep 0.05; done
sleep 0.2
xdotool mouseup 1
wait $game
trap - EXIT
grep "shown" "$data/Pelloran.log" || true
