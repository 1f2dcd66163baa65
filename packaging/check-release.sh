#!/usr/bin/env bash
# The Linux download as a player gets it: built by release.sh, unpacked into an empty folder and
# started in a clean environment whose PATH holds no .NET (nor anything else), with a new home.
# It checks --version, a headless drive through the city (and both again from the AppImage), a window under Xvfb (the menu's picture
# is kept as dist/check/menu.png to look at) running on the runtime inside the download, where
# the saves went, and the applications-menu entry with its icon.
# usage: packaging/check-release.sh [--no-build]   (--no-build: check the archive already in dist/)
set -euo pipefail
cd "$(dirname "$0")/.."

# The window step needs Xvfb; a machine without it gets it first, as ./test.sh does.
if ! command -v Xvfb >/dev/null 2>&1; then
    as_root=()
    [ "$(id -u)" -eq 0 ] || as_root=(sudo)
    echo "Installing xvfb for the release check's window."
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb >/dev/null
fi

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
archive="dist/CityDrive-$version-linux-x64.tar.gz"
[ "${1:-}" = --no-build ] || RIDS=linux-x64 ./release.sh >/dev/null

top=$(mktemp -d)
home=$(mktemp -d)
nothing=$(mktemp -d)
shots="dist/check"
xvfb=""
cleanup() {
    [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null
    rm -rf "$top" "$home" "$nothing"
}
trap cleanup EXIT
mkdir -p "$shots"
rm -f "$shots/menu.png"

steps=0
pass() { steps=$((steps + 1)); echo "release check: ok   $*"; }
fail() { echo "release check: FAILED $*" >&2; exit 1; }
# The player's environment: no variables but a PATH of one empty folder and a home of its own.
player() { env -i PATH="$nothing" HOME="$home" "$@"; }

# A folder name with a space and an ampersand, as a player's "Meus Jogos" might have: the menu entry must still start it.
place="$top/Meus Jogos & Cia"
mkdir -p "$place"
tar -xzf "$archive" -C "$place"
game="$place/CityDrive-$version/CityDrive"
[ -x "$game" ] || fail "the archive has no executable CityDrive-$version/CityDrive"

printed=$(player "$game" --version) || fail "--version exited with $?"
[ "$printed" = "CityDrive $version" ] || fail "--version printed \"$printed\", not \"CityDrive $version\""
pass "--version prints \"$printed\""

stats=$(player "$game" --headless --scene Cidade --frames 600 --stats --seed 1) || fail "the headless city run exited with $?: $stats"
echo "$stats" | grep -q "^frames=600 time=10 scene=Cidade .* errors=0 " || fail "the headless city run: $stats"
pass "a headless city run of 600 frames with no errors"

saves="$home/.local/share/citydrive"
grep -q "CityDrive starting in \"Cidade\" with seed 1, version $version," "$saves/citydrive.log" ||
    fail "no start line with the version in $saves/citydrive.log"
[ -s "$saves/store.dat" ] || fail "no store in $saves"
pass "the log and the store are in ~/.local/share/citydrive"

# The single-file download: started twice, it unpacks itself once into the player's cache.
appimage="$place/CityDrive-$version-x86_64.AppImage"
cp "dist/CityDrive-$version-x86_64.AppImage" "$appimage" || fail "release.sh made no AppImage"
printed=$(player "$appimage" --version) || fail "the AppImage's --version exited with $?"
[ "$printed" = "CityDrive $version" ] || fail "the AppImage's --version printed \"$printed\""
stats=$(player "$appimage" --headless --scene Cidade --frames 120 --stats --seed 1) || fail "the AppImage's headless run exited with $?: $stats"
echo "$stats" | grep -q "^frames=120 .* errors=0 " || fail "the AppImage's headless run: $stats"
unpacked=("$home/.cache/citydrive"/appimage-*)
[ "${#unpacked[@]}" -eq 1 ] && [ -x "${unpacked[0]}/AppRun" ] || fail "the AppImage did not unpack once into ~/.cache/citydrive: ${unpacked[*]}"
pass "the AppImage runs with nothing installed and unpacks itself once, into ${unpacked[0]#"$home/"}"

display=""
for n in $(seq 140 180); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] || { display=":$n"; break; }
done
[ -n "$display" ] || fail "no free X display between :140 and :180"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
# Not through player(): a function in the background is a subshell, and its pid not the game's.
env -i PATH="$nothing" HOME="$home" DISPLAY="$display" "$game" --frames 300 --screenshot "$PWD/$shots/menu.png" > "$place/window.txt" 2>&1 &
run=$!
# While it runs: which runtime it loaded, from the download or from a .NET somewhere on this machine.
runtime=""
for _ in $(seq 100); do
    # The path is the line's last field and may hold spaces: everything from its first slash on.
    runtime=$(grep '/libcoreclr\.so$' "/proc/$run/maps" 2>/dev/null | head -1 | sed 's:^[^/]*::') && [ -n "$runtime" ] && break
    sleep 0.1
done
wait "$run" || fail "the windowed run exited with $?: $(cat "$place/window.txt")"
[ "$runtime" = "$place/CityDrive-$version/libcoreclr.so" ] || fail "the window ran on the runtime at \"$runtime\", not the download's"
grep -q "ERROR " "$saves/citydrive.log" && fail "the log has errors: $(grep "ERROR " "$saves/citydrive.log" | head -3)"
pass "a window under Xvfb, on the runtime inside the download, with no errors in the log"
[ "$(od -An -tx1 -j1 -N3 "$shots/menu.png" | tr -d ' ')" = 504e47 ] || fail "no PNG picture at $shots/menu.png"
[ "$(od -An -tu1 -j16 -N8 "$shots/menu.png" | tr -s ' ')" = " 0 0 5 0 0 0 2 208" ] || fail "the picture is not 1280x720"
pass "the menu's picture is at $shots/menu.png (1280x720)"

# The installer is a shell script: it gets the tools of a plain shell, and still the new home.
env -i PATH=/usr/bin:/bin HOME="$home" "$place/CityDrive-$version/install-menu-entry.sh" >/dev/null
entry="$home/.local/share/applications/citydrive.desktop"
grep -qx "Exec=\"$game\"" "$entry" || fail "the menu entry does not start $game: $(grep Exec "$entry")"
grep -qx "Icon=citydrive" "$entry" || fail "the menu entry names no citydrive icon"
for size in 16 24 32 48 64 128 256; do
    cmp -s "$home/.local/share/icons/hicolor/${size}x${size}/apps/citydrive.png" "$place/CityDrive-$version/icons/hicolor/${size}x${size}/apps/citydrive.png" ||
        fail "the ${size}x${size} icon was not installed"
done
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$entry" || fail "desktop-file-validate rejects $entry"; fi
pass "install-menu-entry.sh puts the launcher and the icons in the applications menu"

echo "release check: all $steps steps passed"
