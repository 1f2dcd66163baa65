#!/usr/bin/env bash
# Builds the player's downloads into dist/: for each system a self-contained build (the .NET
# runtime inside, compiled ahead of time with ReadyToRun) with the icon, a short README and the
# licence of everything shipped.
#   CityDrive-VERSION-linux-x64.tar.gz   the game, citydrive.desktop, icons, install-menu-entry.sh
#   CityDrive-VERSION-x86_64.AppImage    the same game as one file that starts when run
#   CityDrive-VERSION-win-x64.zip        CityDrive.exe with the icon in it
#   CityDrive-VERSION-osx-arm64.zip      CityDrive.app (and osx-x64 for Intel Macs)
# It builds the committed HEAD from a fresh export, so nothing left over in this tree gets in.
# usage: ./release.sh [VERSION]         (default: the Version in Directory.Build.props)
#        RIDS="linux-x64" ./release.sh  builds only the systems named
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD

version="${1:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)}"
# The version goes into file names and the macOS bundle: numbers and dots, an optional -suffix.
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
    echo "release.sh: \"$version\" is not a version like 1.2.3 or 1.2.3-beta.1" >&2
    exit 2
fi
rids="${RIDS:-linux-x64 win-x64 osx-arm64 osx-x64}"
for rid in $rids; do
    case "$rid" in linux-x64 | win-x64 | osx-arm64 | osx-x64) ;; *) echo "release.sh: no release for \"$rid\"" >&2; exit 2 ;; esac
done

# The UI's typeface goes with the game, so every system shows the same letters with accents.
fonts=/usr/share/fonts/truetype/dejavu
if [ ! -f "$fonts/DejaVuSans.ttf" ] || [ ! -f /usr/share/doc/fonts-dejavu-core/copyright ]; then
    echo "release.sh: the release ships DejaVu Sans; install it first: apt-get install fonts-dejavu-core" >&2
    exit 1
fi

dist="$root/dist"
work="$dist/work"
rm -rf "$work"
mkdir -p "$work/source"
if [ -n "$(git status --porcelain --untracked-files=no)" ]; then
    echo "note: changes not committed are left out; this builds HEAD ($(git rev-parse --short HEAD))" >&2
fi
git archive HEAD | tar -x -C "$work/source"
source="$work/source"
nuget="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')"

echo "== icons"
dotnet run --project "$source/packaging/icons" -c Release -- "$work/icons" >/dev/null

# The package's licence file where it ships one, else its licence's standard text under the
# names and copyright its metadata gives.
notices() {
    local app="$1" out="$2" deps="$1/CityDrive.Desktop.deps.json"
    mkdir -p "$out"
    local runtime
    runtime=$(sed -n '/includedFrameworks/,/]/s/.*"version": "\(.*\)".*/\1/p' "$app/CityDrive.Desktop.runtimeconfig.json" | head -1)
    local pack="$nuget/microsoft.netcore.app.runtime.$3/$runtime"
    { echo "The .NET runtime $runtime (Microsoft.NETCore.App), licence MIT, from the runtime pack's LICENSE.TXT:"; echo; cat "$pack/LICENSE.TXT"; } > "$out/dotnet-runtime.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$out/dotnet-runtime-third-party-notices.txt"
    local jitter; jitter=$(package_version Jitter2 "$deps")
    { echo "Jitter2 $jitter (physics), from the package's LICENSE:"; echo; cat "$nuget/jitter2/$jitter/LICENSE"; } > "$out/Jitter2.txt"
    cp "$nuget/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" "$out/Jitter2-third-party-notices.txt"
    standard NLayer "$(package_version NLayer "$deps")" MIT "MP3 decoding" "$out"
    standard Raylib-cs "$(package_version Raylib-cs "$deps")" Zlib "the C# binding of raylib" "$out"
    standard StbImageSharp "$(package_version StbImageSharp "$deps")" Unlicense "image decoding; offered under the Unlicense or MIT, the Unlicense taken" "$out"
    {
        echo "raylib 5.5, the native library (libraylib / raylib.dll) that the Raylib-cs package ships."
        echo "Licence: zlib. Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)."
        echo "raylib builds in GLFW, miniaudio and single-file libraries (stb, cgltf and others) under their own"
        echo "zlib, MIT and public-domain terms, listed in raylib's src/external folder."
        echo
        cat "$source/packaging/licenses/Zlib.txt"
    } > "$out/raylib.txt"
    {
        echo "DejaVu Sans (the UI's typeface), from Debian's fonts-dejavu-core, its copyright file:"
        echo
        cat /usr/share/doc/fonts-dejavu-core/copyright
    } > "$out/DejaVu-fonts.txt"
}

package_version() { grep -o "\"$1/[^\"]*\"" "$2" | head -1 | sed "s:\"$1/\(.*\)\":\1:"; }

standard() {
    local name="$1" version="$2" licence="$3" what="$4" out="$5"
    local nuspec="$nuget/${name,,}/$version/${name,,}.nuspec"
    local authors copyright
    authors=$(sed -n 's:.*<authors>\(.*\)</authors>.*:\1:p' "$nuspec")
    # Without a leading "©" or "Copyright (c)": the licence's own line already says it.
    copyright=$(sed -n 's:.*<copyright>\(.*\)</copyright>.*:\1:p' "$nuspec" | sed 's/^\(©\|Copyright\|(c)\| \)*//')
    {
        echo "$name $version ($what). The package ships no licence file; its metadata says:"
        echo "licence $(sed -n 's:.*<license type="expression">\(.*\)</license>.*:\1:p' "$nuspec"), authors $authors${copyright:+, copyright $copyright}."
        echo "The licence's standard text:"
        echo
        sed "s/<year> <copyright holders>/${copyright:-$authors}/" "$source/packaging/licenses/$licence.txt"
    } > "$out/$name.txt"
}

publish() {
    local rid="$1" app="$2"
    local icon=()
    [ "$rid" = win-x64 ] && icon=("-p:ApplicationIcon=$work/icons/citydrive.ico")
    dotnet publish "$source/src/desktop" -c Release -r "$rid" --self-contained -nologo -v quiet \
        -p:PublishReadyToRun=true -p:PublishDocumentationFiles=false -p:Version="$version" "${icon[@]}" -o "$app" >/dev/null
    mkdir -p "$app/fonts"
    cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$app/fonts/"
}

readme() { sed "s/@VERSION@/$version/" "$source/packaging/README.txt" > "$1"; }

linux() {
    local name="CityDrive-$version-linux-x64" dir="$work/linux-x64/CityDrive-$version"
    publish linux-x64 "$dir"
    mv "$dir/CityDrive.Desktop" "$dir/CityDrive"
    cp "$source/packaging/citydrive.desktop" "$source/packaging/install-menu-entry.sh" "$dir/"
    for size in 16 24 32 48 64 128 256; do
        mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
        cp "$work/icons/citydrive-$size.png" "$dir/icons/hicolor/${size}x${size}/apps/citydrive.png"
    done
    readme "$dir/README.txt"
    notices "$dir" "$dir/licenses" linux-x64
    tar -C "$work/linux-x64" -czf "$dist/$name.tar.gz" "CityDrive-$version"
    "$source/packaging/appimage/build.sh" "$dir" "$work/icons/citydrive-256.png" "$dist/CityDrive-$version-x86_64.AppImage"
}

windows() {
    local name="CityDrive-$version-win-x64" dir="$work/win-x64/CityDrive-$version"
    publish win-x64 "$dir"
    mv "$dir/CityDrive.Desktop.exe" "$dir/CityDrive.exe"
    readme "$dir/README.txt"
    notices "$dir" "$dir/licenses" win-x64
    (cd "$work/win-x64" && rm -f "$dist/$name.zip" && zip -qr -9 "$dist/$name.zip" "CityDrive-$version")
}

mac() {
    local rid="$1" name="CityDrive-$version-$1" top="$work/$1"
    local bundle="$top/CityDrive.app/Contents"
    publish "$rid" "$bundle/MacOS"
    mv "$bundle/MacOS/CityDrive.Desktop" "$bundle/MacOS/CityDrive"
    mkdir -p "$bundle/Resources"
    cp "$work/icons/citydrive.icns" "$bundle/Resources/"
    # macOS reads the short version as numbers only: a -suffix stays in the bundle version alone.
    sed -e "s/@VERSION@/$version/" -e "s/@NUMBER@/${version%%-*}/" "$source/packaging/Info.plist" > "$bundle/Info.plist"
    printf 'APPL????' > "$bundle/PkgInfo"
    readme "$top/README.txt"
    notices "$bundle/MacOS" "$top/licenses" "$rid"
    (cd "$top" && rm -f "$dist/$name.zip" && zip -qr -9 -y "$dist/$name.zip" CityDrive.app README.txt licenses)
}

for rid in $rids; do
    echo "== $rid"
    case "$rid" in
        linux-x64) linux ;;
        win-x64) windows ;;
        osx-*) mac "$rid" ;;
    esac
done

size() { printf '%-36s %6s MB\n' "$1" "$(awk -v b="$(stat -c %s "$dist/$1")" 'BEGIN { printf "%.1f", b / 1048576 }')"; }
echo "== CityDrive $version in dist/"
for rid in $rids; do
    case "$rid" in linux-x64) file="CityDrive-$version-$rid.tar.gz" ;; *) file="CityDrive-$version-$rid.zip" ;; esac
    size "$file"
    if [ "$rid" = linux-x64 ]; then size "CityDrive-$version-x86_64.AppImage"; fi
done
