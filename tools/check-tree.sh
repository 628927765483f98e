#!/usr/bin/env bash
# Checks the tree's shape, not what it does: no tracked C# file under src/ over 300 lines (a file that grows past
# that is split along a seam, a partial class per concern or a class of its own), and the layout `dotnet format` keeps.
#
#   tools/check-tree.sh    # exit 0 when both hold; 1 with a line per file over, or with dotnet format's findings
#
# The line count comes first and stops the check: it takes no build. `dotnet format` then needs the NuGet restore
# (done here; offline it comes from the local cache) and takes some seconds on every core.
set -euo pipefail

fail() { echo "check-tree: $*" >&2; exit 2; }
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

max=300
git rev-parse --is-inside-work-tree >/dev/null 2>&1 || fail "$(pwd) is not a git work tree: the tracked files are the ones checked"
mapfile -d '' -t files < <(git ls-files -z -- ':(glob)src/**/*.cs')
[ ${#files[@]} -gt 0 ] || fail "no tracked *.cs file under src/"
over=0
for file in "${files[@]}"; do
    # Tracked but deleted in the work tree: nothing to count.
    [ -f "$file" ] || continue
    # awk counts a last line with no newline too.
    lines=$(awk 'END { print NR }' "$file")
    if [ "$lines" -gt "$max" ]; then
        echo "$file: $lines lines (at most $max)"
        over=1
    fi
done
[ "$over" = 0 ] || exit 1

dotnet restore Twofold.sln --nologo -v quiet >/dev/null || fail "the NuGet restore failed"
if ! dotnet format Twofold.sln --verify-no-changes --no-restore; then
    echo "check-tree: dotnet format would change the files above; 'dotnet format Twofold.sln' makes those changes" >&2
    exit 1
fi
