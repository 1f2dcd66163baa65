#!/usr/bin/env bash
# The Windows download under Wine (apt-get install wine64), for a look without a Windows machine:
# unzipped into an empty folder and run in a new Wine prefix with --version, a headless drive
# through the city and a window under Xvfb whose menu picture is kept as dist/check/menu-wine.png.
# Not part of CI: Wine is large and its answers say more about Wine than about the game.
# usage: packaging/check-windows-under-wine.sh [--no-build]
set -euo pipefail
cd "$(dirname "$0")/.."
command -v wine >/dev/null || { echo "Wine is not installed (apt-get install wine64)" >&2; exit 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[ "${1:-}" = --no-build ] || RIDS=win-x64 ./release.sh >/dev/null
place=$(mktemp -d)
trap 'rm -rf "$place"' EXIT
mkdir -p dist/check
rm -f dist/check/menu-wine.png
unzip -q "dist/CityDrive-$version-win-x64.zip" -d "$place/game"
export WINEPREFIX="$place/prefix" WINEDEBUG=-all
game="$place/game/CityDrive-$version/CityDrive.exe"
# A screen taller than the window: Wine fits the window's frame into the screen, and on a
# 720-line screen that would shorten the picture by the title bar.
under_x() { xvfb-run -a -s "-screen 0 1920x1080x24" "$@" 2>/dev/null; }

under_x wine "$game" --version | tr -d '\r' | grep -x "CityDrive $version"
under_x wine "$game" --headless --scene Cidade --frames 600 --stats --seed 1 | tr -d '\r' | grep "^frames=600 .* errors=0 "
under_x wine "$game" --frames 300 --screenshot "Z:$(pwd -P | tr / '\\')\\dist\\check\\menu-wine.png" >/dev/null
[ -s dist/check/menu-wine.png ] || { echo "Wine: no picture of the menu" >&2; exit 1; }
echo "Wine: --version, the headless city and the window ran; the menu's picture is dist/check/menu-wine.png"
