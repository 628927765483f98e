#!/usr/bin/env bash
# Installs Twofold, the native program, into the XDG places: for this user under ~/.local by default, or under the
# prefix given (a relative prefix is taken from the current directory).
#   tools/install.sh [--from DIR] [PREFIX]
# It publishes the program ahead of time (dotnet publish, which needs the .NET SDK and a C linker), or installs the
# one already published in DIR (a `dotnet publish` folder, or the program folder of the release archive).
# The program goes to PREFIX/lib/twofold with a `twofold` command in PREFIX/bin, its launcher entry to
# PREFIX/share/applications, its metainfo to PREFIX/share/metainfo and its icon to the hicolor theme.
# Everything is checked before the first file is written: a prefix that cannot be installed to is refused whole.
set -euo pipefail

fail() { echo "install: $*" >&2; exit 2; }
what="nothing was installed"
. "$(dirname "$0")/program.sh"

program_from "$@"
set -- "${rest[@]}"
[ $# -le 1 ] || fail "usage: tools/install.sh [--from DIR] [PREFIX]"
if [ $# -eq 1 ]; then
    prefix=$1
    [ -n "$prefix" ] || fail "the prefix is empty"
else
    # Without a prefix, the user's own: a HOME that is unset or relative names no place to install to.
    case "${HOME:-}" in
        /*) prefix="$HOME/.local" ;;
        *) fail "HOME is not set to an absolute path, so there is no home to install under; give the PREFIX" ;;
    esac
fi
case "$prefix" in
    /*) ;;
    *) prefix="$PWD/$prefix" ;;
esac

# The launcher entry names the program by its full path, which must survive the desktop entry's rules.
# Control characters (a newline, a tab) have no place in that line, and an entry must be UTF-8.
if [[ "$prefix" == *[[:cntrl:]]* ]]; then
    fail "the prefix holds a control character (a newline or a tab); choose another"
fi
if ! printf '%s' "$prefix" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
    fail "the prefix is not valid UTF-8, which a launcher entry must be; choose another"
fi
# A desktop reads `%%` in Exec as `%`, but looks for the program under the path as written first, and finds none.
case "$prefix" in
    *%*) fail "the prefix holds a %, which a desktop's launcher cannot start a program from; choose another: $prefix" ;;
esac

cd "$(dirname "$0")/.."
id=org.twofold.Twofold
lib="$prefix/lib/twofold"
apps="$prefix/share/applications"
meta="$prefix/share/metainfo"
icons="$prefix/share/icons/hicolor/256x256/apps"

# A place on the way that is no directory would stop the install part-way: refuse it before anything is written.
for dir in "$prefix/lib" "$prefix/bin" "$apps" "$meta" "$icons"; do
    up=$dir
    while [ ! -e "$up" ] && [ ! -L "$up" ]; do up=$(dirname "$up"); done
    [ -d "$up" ] || fail "$up is not a directory, so nothing can be installed under $prefix"
done
# ln would put the command inside a directory of its name.
if [ -d "$prefix/bin/twofold" ] && [ ! -L "$prefix/bin/twofold" ]; then
    fail "$prefix/bin/twofold is a directory; move it out of the way, and the command goes there"
fi

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
program_ready "$scratch"

# Exec="…": inside the quotes a backslash escapes " ` $ and \ itself, and then the whole value is a string whose own
# escape doubles every backslash again (so one backslash in the path is four in the file).
exec_path="$prefix/bin/twofold"
quoted=${exec_path//\\/\\\\}
quoted=${quoted//\"/\\\"}
quoted=${quoted//\`/\\\`}
quoted=${quoted//\$/\\\$}
quoted=${quoted//\\/\\\\}
entry="$scratch/$id.desktop"
while IFS= read -r line || [ -n "$line" ]; do
    if [ "$line" = "Exec=twofold" ]; then printf 'Exec="%s"\n' "$quoted"; else printf '%s\n' "$line"; fi
done <"packaging/$id.desktop" >"$entry"
grep -qx "Exec=\".*\"" "$entry" || fail "packaging/$id.desktop has no line Exec=twofold to point at the program"
if command -v desktop-file-validate >/dev/null 2>&1 && ! desktop-file-validate "$entry" >"$scratch/validate.log" 2>&1; then
    cat "$scratch/validate.log" >&2
    fail "the launcher entry for this prefix does not validate; nothing was installed"
fi

# The program folder is replaced whole, so nothing of an older install is left beside it.
trap 'rm -rf "$scratch" "$lib.new"; [ -n "${done:-}" ] || echo "install: stopped part-way; mend the cause above and run it again" >&2' EXIT
mkdir -p "$prefix/lib" "$prefix/bin" "$apps" "$meta" "$icons"
rm -rf "$lib.new" "$lib.old"
mkdir "$lib.new"
program_paths
cp -R "${shipped[@]}" "$lib.new/"
if [ -e "$lib" ]; then mv "$lib" "$lib.old"; fi
mv "$lib.new" "$lib"
rm -rf "$lib.old"
ln -sfn "$lib/Twofold.Desktop" "$prefix/bin/twofold"
install -m 644 "$entry" "$apps/$id.desktop"
install -m 644 "packaging/$id.metainfo.xml" "$meta/$id.metainfo.xml"
install -m 644 src/Twofold.Desktop/assets/twofold.png "$icons/$id.png"

# Let the desktop see the new entry and icon now rather than at the next login; neither is needed to play.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true

done=1
echo "install: Twofold is in $lib; run it as $prefix/bin/twofold or from the desktop's menu"
