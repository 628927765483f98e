#!/usr/bin/env bash
# Makes the release archive, twofold-VERSION-linux-x64.tar.gz, in OUTDIR (default: out/ in the repository).
#   tools/package.sh [--from DIR] [OUTDIR]
# It publishes the native program (dotnet publish, which needs the .NET SDK and a C linker), or packs the one already
# published in DIR. The archive needs no .NET: it holds one folder, twofold-VERSION-linux-x64/, with the program
# (run it as ./twofold), raylib, the assets, the launcher entry, the metainfo, the icon, README and the licences.
set -euo pipefail

fail() { echo "package: $*" >&2; exit 2; }
what="nothing was packed"
. "$(dirname "$0")/program.sh"

program_from "$@"
set -- "${rest[@]}"
[ $# -le 1 ] || fail "usage: tools/package.sh [--from DIR] [OUTDIR]"
out=${1:-}
if [ -n "$out" ]; then
    mkdir -p "$out" && out=$(cd "$out" && pwd) || fail "cannot make the directory $1"
fi
cd "$(dirname "$0")/.."
[ -n "$out" ] || { mkdir -p out; out=$PWD/out; }

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
program_ready "$scratch"
# The version is the program's own word, so the name never disagrees with what it says.
version=$("$from/Twofold.Desktop" --version) || fail "$from/Twofold.Desktop does not run here"
version=${version#twofold }
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "the program gives no version: $version"

id=org.twofold.Twofold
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

# Owned by nobody in particular and dated by the last commit, so that two packings of one tree are alike.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$scratch" -cf - "$name" | gzip -n >"$scratch/$name.tar.gz"
mv "$scratch/$name.tar.gz" "$out/$name.tar.gz"
echo "package: $out/$name.tar.gz"
