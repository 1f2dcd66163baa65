#!/usr/bin/env bash
# Start-up to the first drawn frame of the opening screen, as whole processes under one Xvfb
# display: the game quitting after its first frame, started three ways (the published build a
# player downloads, self-contained and compiled ahead of time; the built dll on the machine's
# runtime; `dotnet run` as a developer starts it), beside a bare raylib window doing the same.
# They take turns in every round; the medians of the wall times and their ratios to the bare
# window are printed. A second published build (another branch's, published the same way into
# a folder) can take its turn in the same rounds, for a before and after.
# usage: bench/startup.sh [RUNS] [OTHER_PUBLISHED_FOLDER]   (default 7 runs)
set -euo pipefail
runs="${1:-7}"
other=""
if [ -n "${2:-}" ]; then
    other="$(cd "$2" && pwd)"
    [ -x "$other/CityDrive.Desktop" ] || { echo "no CityDrive.Desktop in $2" >&2; exit 2; }
fi
cd "$(dirname "$0")/.."
data="$(mktemp -d)"
published="$data/published"
dotnet build src/desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/drawing -c Release -v quiet -nologo >/dev/null
# The same publish as release.sh's Linux build.
dotnet publish src/desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -v quiet -nologo -o "$published" >/dev/null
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
round() {
    wall "$published/CityDrive.Desktop" --frames 1 --data-dir "$data"
    wall dotnet src/desktop/bin/Release/net10.0/CityDrive.Desktop.dll --frames 1 --data-dir "$data"
    wall dotnet run --project src/desktop -c Release -- --frames 1 --data-dir "$data"
    wall dotnet bench/drawing/bin/Release/net10.0/CityDrive.DrawingBaseline.dll 1 1
    if [ -n "$other" ]; then wall "$other/CityDrive.Desktop" --frames 1 --data-dir "$data/other"; fi
}
# One round first, uncounted, so every one starts from warm files.
round >/dev/null
for _ in $(seq "$runs"); do
    round | paste -sd' ' >> "$data/rounds.txt"
done
bare=$(cut -d' ' -f4 "$data/rounds.txt" | median)
report() {
    local ms
    ms=$(cut -d' ' -f"$1" "$data/rounds.txt" | median)
    awk -v name="$2" -v g="$ms" -v b="$bare" 'BEGIN { printf "%-40s %6s ms   %.2f x the bare window\n", name, g, g / b }'
}
echo "opening screen, first frame, whole process (median of $runs):"
report 1 "published (self-contained, ReadyToRun)"
report 2 "dotnet CityDrive.Desktop.dll"
report 3 "dotnet run --project src/desktop"
if [ -n "$other" ]; then report 5 "published, from $other"; fi
echo "bare raylib window                       ${bare} ms"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) processors"
