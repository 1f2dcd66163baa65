#!/usr/bin/env bash
# Makes the Linux download's single-file form, CityDrive-VERSION-x86_64.AppImage: our own start
# program (runtime.c, compiled here) followed by a zstd squashfs image of the game's folder laid
# out as an AppDir (AppRun, the menu entry and the icon at its top).
# usage: packaging/appimage/build.sh GAME_FOLDER ICON_256_PNG OUTPUT_FILE
# GAME_FOLDER is the published Linux game (the executable named CityDrive, its licences folder).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
game="$1" icon="$2" out="$3"
libs=/usr/lib/x86_64-linux-gnu

# What the start program and the image are made with, from Debian's packages.
packages=(squashfs-tools libsquashfuse-dev libzstd-dev)
if ! command -v mksquashfs >/dev/null || [ ! -f "$libs/libsquashfuse.a" ] || [ ! -f "$libs/libzstd.a" ]; then
    as_root=()
    [ "$(id -u)" -eq 0 ] || as_root=(sudo)
    echo "Installing ${packages[*]} for the AppImage." >&2
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${packages[@]}" >/dev/null
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The two libraries go inside the start program; it needs only the C library of the player's system.
gcc -O2 -Wall -Wextra -Werror -std=c11 -o "$work/runtime" "$here/runtime.c" \
    -Wl,-Bstatic -lsquashfuse -lzstd -Wl,-Bdynamic
strip "$work/runtime"
# The type-2 AppImage mark, in the ELF header's padding: "AI" and 2 at offset 8.
printf 'AI\002' | dd of="$work/runtime" bs=1 seek=8 conv=notrunc status=none

app="$work/CityDrive.AppDir"
cp -a "$game" "$app"
# The menu entry script belongs to the unpacked archive; an AppImage's entry is read from inside it.
rm -f "$app/install-menu-entry.sh"
ln -s CityDrive "$app/AppRun"
cp "$here/../citydrive.desktop" "$app/citydrive.desktop"
cp "$icon" "$app/citydrive.png"
ln -s citydrive.png "$app/.DirIcon"
mkdir -p "$app/usr/share/icons/hicolor/256x256/apps"
cp "$icon" "$app/usr/share/icons/hicolor/256x256/apps/citydrive.png"
{
    echo "The AppImage's start program is CityDrive's own (packaging/appimage/runtime.c). It carries"
    echo "two libraries from Debian's packages, under the terms in their copyright files below."
    echo
    echo "== squashfuse (libsquashfuse), from /usr/share/doc/libsquashfuse-dev/copyright:"
    echo
    cat /usr/share/doc/libsquashfuse-dev/copyright
    echo
    echo "== Zstandard (libzstd), from /usr/share/doc/libzstd-dev/copyright:"
    echo
    cat /usr/share/doc/libzstd-dev/copyright
} > "$app/licenses/appimage-start-program.txt"

mksquashfs "$app" "$work/image.squashfs" -root-owned -noappend -comp zstd -quiet -no-progress >/dev/null
cat "$work/runtime" "$work/image.squashfs" > "$out.part"
chmod 755 "$out.part"
mv "$out.part" "$out"
