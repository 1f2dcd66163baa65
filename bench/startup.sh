#!/usr/bin/env bash
# Start-up to the first drawn frame of the opening screen, as whole processes under one Xvfb
# display: the game quitting after its first frame, started three ways (the published build a
# player downloads, self-contained and compiled ahead of time; the built dll on the machine's
# runtime; `dotnet run` as a developer starts it), beside a bare raylib window doing the same.
# They take turns in every round; the medians of the wall times and their ratios to the bare
# window are printed.
# usage: bench/startup.sh [RUNS]   (default 7)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-7}"
data="$(mktemp -d)"
published="$data/published"
dotnet build src/desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/drawing -c Release -v quiet -nologo >/dev/null
# The same publish as release.sh's Linux build.
dotnet publish src/desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -v quiet -nologo -o "$published" >/dev/null
Xvfb :93 -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=:93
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
echo "bare raylib window                       ${bare} ms"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) processors"
