#!/usr/bin/env bash
# Makes the release archives in OUTDIR (default: out/ in the repository).
#   tools/package.sh [--from DIR] [OUTDIR]   twofold-VERSION-linux-x64.tar.gz
#   tools/package.sh --windows [OUTDIR]      twofold-VERSION-win-x64.zip
#   tools/package.sh --macos [OUTDIR]        twofold-VERSION-macos-arm64.zip and twofold-VERSION-macos-x64.zip
# Linux: it publishes the native program (dotnet publish, which needs the .NET SDK and a C linker), or packs the one
# already published in DIR. The archive needs no .NET: it holds one folder, twofold-VERSION-linux-x64/, with the program
# (run it as ./twofold), raylib, the assets, the launcher entry, the metainfo, the icon, README and the licences.
# Windows: one folder, twofold-VERSION-win-x64/, with Twofold.exe (a window program with the game's icon), the runtime
# it carries, raylib, the assets, README.txt and the licences. macOS: Twofold.app, for Apple silicon and for Intel.
# Both are built here, on Linux, with the .NET SDK alone; neither needs .NET where it runs.
set -euo pipefail

fail() { echo "package: $*" >&2; exit 2; }
what="nothing was packed"
. "$(dirname "$0")/program.sh"

target=linux
case "${1:-}" in
    --windows) target=windows; shift ;;
    --macos) target=macos; shift ;;
esac
program_from "$@"
set -- "${rest[@]}"
[ $# -le 1 ] || fail "usage: tools/package.sh [--windows | --macos | --from DIR] [OUTDIR]"
[ "$target" = linux ] || [ -z "$from" ] || fail "--from packs a Linux program; --windows and --macos always publish"
out=${1:-}
if [ -n "$out" ]; then
    mkdir -p "$out" && out=$(cd "$out" && pwd) || fail "cannot make the directory $1"
fi
cd "$(dirname "$0")/.."
[ -n "$out" ] || { mkdir -p out; out=$PWD/out; }

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
id=org.twofold.Twofold
# Owned by nobody in particular and dated by the last commit, so that two packings of one tree are alike.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)

# Publishes the program for runtime $1 into $2, with the runtime beside it.
publish_for() {
    command -v dotnet >/dev/null 2>&1 || fail "building the program needs the .NET SDK"
    publish_one_at_a_time -c Release -r "$1" -o "$2" >"$scratch/publish-$1.log" 2>&1 \
        || { cat "$scratch/publish-$1.log" >&2; fail "the program did not build for $1; $what"; }
    local f
    for f in assets/twofold.json assets/fonts licences/dotnet-THIRD-PARTY-NOTICES.txt Twofold.Desktop.dll; do
        [ -e "$2/$f" ] || fail "the program published for $1 holds no $f; $what"
    done
}

# The version the build gives the program; the Linux program says it itself.
build_version() {
    local v
    v=$(dotnet msbuild src/Twofold.Desktop -nologo -getProperty:Version 2>/dev/null) || fail "the project gives no version"
    printf '%s' "$v" | tr -d '[:space:]'
}

# Zips folder $2 of $1 into $3, dated and ordered alike at every packing.
zip_folder() {
    find "$1/$2" -exec touch -h -d "@$stamp" {} +
    (cd "$1" && find "$2" -print | LC_ALL=C sort | zip -q -X -y -@ "$scratch/archive.zip") || fail "zip failed; is zip installed?"
    mv "$scratch/archive.zip" "$3"
    echo "package: $3"
}

check_version() {
    [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "the program gives no version: $version"
}

# An icon file of macOS (icns) holding the 256-pixel PNG as it is.
icns() {
    local png=$1 size
    size=$(stat -c %s "$png")
    be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }
    { printf 'icns'; be32 $((8 + 8 + size)); printf 'ic08'; be32 $((8 + size)); cat "$png"; }
}

case "$target" in
linux)
    program_ready "$scratch"
    # The version is the program's own word, so the name never disagrees with what it says.
    version=$("$from/Twofold.Desktop" --version) || fail "$from/Twofold.Desktop does not run here"
    version=${version#twofold }
    check_version
    name="twofold-$version-linux-x64"
    root="$scratch/$name"
    mkdir -p "$root/share/applications" "$root/share/metainfo" "$root/share/icons/hicolor/256x256/apps"
    program_paths
    cp -R "${shipped[@]}" "$root/"
    chmod -R u=rwX,go=rX "$root"
    ln -s Twofold.Desktop "$root/twofold"
    install -m 644 "packaging/$id.desktop" "$root/share/applications/$id.desktop"
    install -m 644 "packaging/$id.metainfo.xml" "$root/share/metainfo/$id.metainfo.xml"
    install -m 644 src/Twofold.Desktop/assets/twofold.png "$root/share/icons/hicolor/256x256/apps/$id.png"
    install -m 644 README.md "$root/README.md"
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$scratch" -cf - "$name" | gzip -n >"$scratch/$name.tar.gz"
    mv "$scratch/$name.tar.gz" "$out/$name.tar.gz"
    echo "package: $out/$name.tar.gz"
    ;;
windows)
    version=$(build_version)
    check_version
    name="twofold-$version-win-x64"
    root="$scratch/$name"
    publish_for win-x64 "$root"
    [ -e "$root/Twofold.Desktop.exe" ] && [ -e "$root/raylib.dll" ] || fail "the Windows program holds no Twofold.Desktop.exe or raylib.dll; $what"
    # The program finds its library by the name built into it, so the file can take the game's own name.
    mv "$root/Twofold.Desktop.exe" "$root/Twofold.exe"
    install -m 644 packaging/windows/README.txt "$root/README.txt"
    chmod -R u=rwX,go=rX "$root"
    zip_folder "$scratch" "$name" "$out/$name.zip"
    ;;
macos)
    version=$(build_version)
    check_version
    for arch in arm64 x64; do
        name="twofold-$version-macos-$arch"
        app="$scratch/$name/Twofold.app"
        mkdir -p "$app/Contents/Resources"
        publish_for "osx-$arch" "$app/Contents/MacOS"
        [ -e "$app/Contents/MacOS/Twofold.Desktop" ] && [ -e "$app/Contents/MacOS/libraylib.dylib" ] \
            || fail "the macOS program holds no Twofold.Desktop or libraylib.dylib; $what"
        sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
        printf 'APPL????' >"$app/Contents/PkgInfo"
        icns src/Twofold.Desktop/assets/twofold.png >"$app/Contents/Resources/Twofold.icns"
        chmod -R u=rwX,go=rX "$app"
        chmod 755 "$app/Contents/MacOS/Twofold.Desktop"
        zip_folder "$scratch/$name" Twofold.app "$out/$name.zip"
    done
    ;;
esac
