#!/usr/bin/env bash
# The city's frame, pass by pass, while driving under Xvfb, beside a bare raylib program making
# the same number of draws. The machine may be shared: the runs alternate and medians are given.
# The game runs with a fixed frame time, so every run drives the same way and draws the same frames.
# usage: bench/drawing-ratio.sh [QUALITY] [TRAFFIC_VEHICLES] [RUNS] [CITY_SIZE]   (defaults: Alto 200 3 6)
# CITY_SIZE is the blocks a side (CITYDRIVE_CITYSIZE): 24 is the large city.
set -euo pipefail
cd "$(dirname "$0")/.."
quality="${1:-Alto}"
cars="${2:-200}"
runs="${3:-3}"
size="${4:-6}"
dotnet build src/desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/drawing -c Release -v quiet -nologo >/dev/null
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
printf '30 call SeleçaoCarros Começar\n40 hold w 2000\n' > "$data/drive.txt"
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print 0; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
field() { grep -o "$1=[0-9.]*" | cut -d= -f2; }
for run in $(seq "$runs"); do
    city=$(CITYDRIVE_CITYSIZE="$size" CITYDRIVE_TRAFFICVEHICLES="$cars" xvfb-run -a -s "-screen 0 1280x720x24" \
        dotnet src/desktop/bin/Release/net10.0/CityDrive.Desktop.dll --scene Cidade --quality "$quality" \
        --frames 400 --fixed-dt 0.0166667 --data-dir "$data" --script "$data/drive.txt" --stats 2>/dev/null | grep "^frames=")
    echo "city ($size x $size blocks, $quality, $cars traffic vehicles), run $run: $city"
    echo "$city" >> "$data/city.txt"
    draws=$(field draws_median <<<"$city")
    bare=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/drawing/bin/Release/net10.0/CityDrive.DrawingBaseline.dll "$draws" 300 2>/dev/null)
    echo "bare raylib, same draws, run $run: $bare"
    field frame_ms_median <<<"$bare" >> "$data/bare.txt"
done
echo -n "medians over $runs runs:"
for f in busy_ms_median fps_median draws_median alloc_bytes_median update_ms collect_ms shadows_ms view_ms smoothing_ms interface_ms present_ms; do
    echo -n " $f=$(field "$f" < "$data/city.txt" | median)"
done
echo
busy=$(field busy_ms_median < "$data/city.txt" | median)
bare=$(median < "$data/bare.txt")
awk -v c="$busy" -v b="$bare" 'BEGIN { printf "ratio city/bare (busy frame over bare frame): %.2f\n", c / b }'
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) processors"
