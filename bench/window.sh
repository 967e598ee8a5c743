#!/usr/bin/env bash
# Frame-time benchmark of the window: 60 warm-up frames, then 600 measured ones.
# Usage: bench/window.sh [SCENE]   (default: the start scene)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Pelloran.Desktop >/dev/null
args=(--bench 600 --data-dir "$(mktemp -d)")
if [ $# -gt 0 ]; then args+=(--scene "$1"); fi
run=(dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll "${args[@]}")
if [ -z "${DISPLAY:-}" ]; then
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 720x1280x24" "${run[@]}"
else
  "${run[@]}"
fi
