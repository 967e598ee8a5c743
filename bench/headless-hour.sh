#!/usr/bin/env bash
# An hour of game time headless and unpaced on the whole open map; prints the real time and the frame cost by slot.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release -p:UseSharedCompilation=false src/Pelloran.Desktop >/dev/null
data="$(mktemp -d)"
cp tests/fixtures/saves/all-locks/PelloranData.json "$data/"
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet src/Pelloran.Desktop/bin/Release/net10.0/Pelloran.Desktop.dll --headless --seconds 3600 --data-dir "$data" --seed 1 --wall-clock 2026-03-10T10:00:00Z
