#!/usr/bin/env bash
# Start-up to the first drawn frame of the opening screen, as whole processes under one Xvfb
# display: the game quitting after its first frame beside a bare raylib window doing the same.
# The two alternate; the medians of the wall times and their ratio are printed.
# usage: bench/startup.sh [RUNS]   (default 7)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-7}"
dotnet build src/desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/drawing -c Release -v quiet -nologo >/dev/null
data="$(mktemp -d)"
# A display nobody holds: no lock file and no socket for its number.
display=93
while [ -e "/tmp/.X$display-lock" ] || [ -e "/tmp/.X11-unix/X$display" ]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
for _ in $(seq 50); do
    [ -e "/tmp/.X11-unix/X$display" ] && break
    kill -0 $xvfb 2>/dev/null || { echo "Xvfb could not start on display :$display" >&2; exit 1; }
    sleep 0.1
done
[ -e "/tmp/.X11-unix/X$display" ] || { echo "Xvfb did not open display :$display" >&2; exit 1; }
export DISPLAY=":$display"
wall() {
    local start end
    start=$(date +%s%N)
    "$@" >/dev/null 2>&1
    end=$(date +%s%N)
    echo $(((end - start) / 1000000))
}
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
# One of each first, uncounted, so both start from warm files.
wall dotnet src/desktop/bin/Release/net10.0/CityDrive.Desktop.dll --frames 1 --data-dir "$data" >/dev/null
wall dotnet bench/drawing/bin/Release/net10.0/CityDrive.DrawingBaseline.dll 1 1 >/dev/null
for _ in $(seq "$runs"); do
    wall dotnet src/desktop/bin/Release/net10.0/CityDrive.Desktop.dll --frames 1 --data-dir "$data" >> "$data/game.txt"
    wall dotnet bench/drawing/bin/Release/net10.0/CityDrive.DrawingBaseline.dll 1 1 >> "$data/bare.txt"
done
game=$(median < "$data/game.txt")
bare=$(median < "$data/bare.txt")
echo "opening screen, first frame, whole process: ${game} ms; bare raylib window: ${bare} ms"
awk -v g="$game" -v b="$bare" 'BEGIN { printf "ratio game/bare: %.2f\n", g / b }'
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) processors"
