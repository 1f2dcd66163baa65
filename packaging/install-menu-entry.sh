#!/bin/sh
# Puts CityDrive in the applications menu of this user: the launcher points at the game in this
# folder, the icon goes to the user's hicolor theme. Run it again after moving the folder;
# ./install-menu-entry.sh --remove takes both away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/citydrive.desktop"
# Only a cache that is already there is brought up to date: a new one would hide icons other programs add later.
refresh_icons() {
    if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
        gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
    fi
}
if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    for icon in "$data"/icons/hicolor/*/apps/citydrive.png; do rm -f "$icon"; done
    refresh_icons
    echo "CityDrive removed from the applications menu."
    exit 0
fi
case "$here" in
    *[\"\`\$\\%]*)
        echo "The folder's path has one of \" \` \$ \\ %, which a menu entry cannot name plainly; move the folder and run this again." >&2
        exit 1 ;;
esac
for dir in "$here"/icons/hicolor/*/apps; do
    size=$(basename "$(dirname "$dir")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$dir/citydrive.png" "$data/icons/hicolor/$size/apps/citydrive.png"
done
mkdir -p "$data/applications"
# The path is quoted, as the menu entry rules want for spaces; line by line, so no character in it is read as a pattern.
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$here/CityDrive" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/citydrive.desktop" > "$entry"
chmod +x "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
refresh_icons
echo "CityDrive is in the applications menu ($entry)."
