#!/usr/bin/env bash
# The city's frame time under Xvfb beside a bare raylib program making the same number of draws.
# usage: bench/drawing-ratio.sh [QUALITY] [TRAFFIC_VEHICLES]   (defaults: Alto 200)
set -euo pipefail
cd "$(dirname "$0")/.."
quality="${1:-Alto}"
cars="${2:-200}"
dotnet build src/desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/drawing -c Release -v quiet -nologo >/dev/null
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
printf '30 call SeleçaoCarros Começar\n40 hold w 2000\n' > "$data/drive.txt"
city=$(CITYDRIVE_TRAFFICVEHICLES="$cars" xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet src/desktop/bin/Release/net10.0/CityDrive.Desktop.dll --scene Cidade --quality "$quality" \
    --frames 400 --data-dir "$data" --script "$data/drive.txt" --stats 2>/dev/null | grep "^frames=")
city_ms=$(grep -o 'frame_ms_median=[0-9.]*' <<<"$city" | cut -d= -f2)
draws=$(grep -o 'draws_median=[0-9]*' <<<"$city" | cut -d= -f2)
bare=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/drawing/bin/Release/net10.0/CityDrive.DrawingBaseline.dll "$draws" 300 2>/dev/null)
bare_ms=$(grep -o 'frame_ms_median=[0-9.]*' <<<"$bare" | cut -d= -f2)
echo "city ($quality, $cars traffic vehicles): $city"
echo "bare raylib, same draws: $bare"
awk -v c="$city_ms" -v b="$bare_ms" 'BEGIN { printf "ratio city/bare: %.2f\n", c / b }'
