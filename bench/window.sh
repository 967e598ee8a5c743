#!/usr/bin/env bash
# Frame-time benchmark of the window on the whole open map (the save with every lock paid):
# 1200 frames of steady play, counted from 2 s after the Game scene (or the scene given) loads.
# Usage: bench/window.sh [SCENE]   (WINDOW=1080x1920 for another size, FRAMES=N for another count)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Pelloran.Desktop >/dev/null
data="$(mktemp -d)"
cp tests/fixtures/saves/all-locks/PelloranData.json "$data/"
args=(--bench "${FRAMES:-1200}" --window "${WINDOW:-540x960}" --data-dir "$data")
if [ $# -gt 0 ]; then args+=(--scene "$1"); fi
run=(dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll "${args[@]}")
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
if [ -z "${DISPLAY:-}" ]; then
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1080x1920x24" "${run[@]}"
else
  "${run[@]}"
fi
grep "shown" "$data/Pelloran.log" || true
