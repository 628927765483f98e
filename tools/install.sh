#!/usr/bin/env bash
# Installs Twofold into the XDG places: for this user under ~/.local by default, or under the prefix given.
#   tools/install.sh [PREFIX]
# The game goes to PREFIX/lib/twofold with a `twofold` command in PREFIX/bin, its launcher entry to
# PREFIX/share/applications, its metainfo to PREFIX/share/metainfo and its icon to the hicolor theme.
set -euo pipefail
cd "$(dirname "$0")/.."

prefix="${1:-$HOME/.local}"
case "$prefix" in
    /*) ;;
    *) prefix="$PWD/$prefix" ;;
esac
# The launcher entry quotes the path; these would need escapes that not every desktop reads alike.
case "$prefix" in
    *[\"\`\$\\]*|*$'\n'*) echo "install: the prefix may not hold \" \` \$ \\ or a newline: $prefix" >&2; exit 2 ;;
esac

id=org.twofold.Twofold
lib="$prefix/lib/twofold"
apps="$prefix/share/applications"
meta="$prefix/share/metainfo"
icons="$prefix/share/icons/hicolor/256x256/apps"

dotnet publish src/Twofold.Desktop -c Release -o "$lib" --nologo -v quiet
mkdir -p "$prefix/bin" "$apps" "$meta" "$icons"
ln -sfn "$lib/Twofold.Desktop" "$prefix/bin/twofold"
sed "s|^Exec=twofold\$|Exec=\"$prefix/bin/twofold\"|" "packaging/$id.desktop" > "$apps/$id.desktop"
install -m 644 "packaging/$id.metainfo.xml" "$meta/$id.metainfo.xml"
install -m 644 src/Twofold.Desktop/assets/twofold.png "$icons/$id.png"

# Let the desktop see the new entry and icon now rather than at the next login; neither is needed to play.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true

echo "install: Twofold is in $lib; run it as $prefix/bin/twofold or from the desktop's menu"
