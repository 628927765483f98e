#!/usr/bin/env bash
# Plays a fixed corpus headless with the Release build of this tree and writes what it came to into OUT, so that
# `diff -r OLD NEW` of two runs (before and after a change) is the verdict: no output means the game plays the same.
#
#   tools/baseline.sh OUT          # builds src/Twofold.Desktop in Release, then plays the corpus (a minute or so)
#   PROGRAM=DIR tools/baseline.sh OUT   # plays with an already built program folder instead
#   WINDOW=1 tools/baseline.sh OUT      # and the short scripts' window screenshots too (xvfb-run)
#
# The corpus: every script under tests/ and bench/ (each over three seeds, in the plain frame order and two shuffled
# ones, with a data directory of its own, so the save files are compared too), bot games with and without --shuffle,
# a few of them played by the hint, the headless replay of one of them, and --boosters when the bot has it. Every run
# gets its seed on the command line; the bot's summary loses its seconds and frames_per_s, the only clock in the output,
# and a shuffled run's "# order" seeds of later games are written as N (they follow the number of components).
# Not played: --daily (its seed is the date), windows (their frames follow the display), a run without --seed.
set -euo pipefail

fail() { echo "baseline: $*" >&2; exit 2; }
[ $# -eq 1 ] || fail "usage: tools/baseline.sh OUT"
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$1" || fail "cannot make $1"
out=$(cd "$1" && pwd)
[ -z "$(ls -A "$out")" ] || fail "$out is not empty"

if [ -n "${PROGRAM:-}" ]; then
    bin=$(cd "$PROGRAM" && pwd)
else
    build=$(mktemp -d)
    trap 'rm -rf "$build"' EXIT
    bin="$build/program"
    dotnet build "$root/src/Twofold.Desktop" -c Release -m:2 -o "$bin" --nologo -v quiet >"$build/build.log" 2>&1 \
        || { cat "$build/build.log" >&2; fail "the program did not build"; }
fi
game="$bin/Twofold.Desktop"
[ -x "$game" ] || fail "$bin holds no Twofold.Desktop"

# One run in a folder of its own under OUT (relative dump and data paths land there): its arguments, its output,
# its exit code, and its data directory's files but the lock.
play() {
    local name=$1
    shift
    local dir="$out/$name"
    mkdir -p "$dir"
    # The arguments as given, but with the tree's and OUT's own paths left out: two trees compare.
    local args="$*"
    args=${args//"$root/"/}
    printf '%s\n' "${args//"$out/"/}" >"$dir/args"
    local rc=0
    (cd "$dir" && "$game" "$@" --data-dir data >stdout 2>stderr) || rc=$?
    echo "$rc" >"$dir/rc"
    rm -f "$dir/data/settings.lock"
}

cd "$root"
mapfile -t scripts < <(git ls-files --cached --others --exclude-standard tests bench \
    | grep -E '(/Scripts/[^/]*|^bench/busy)\.txt$' | LC_ALL=C sort)
[ ${#scripts[@]} -gt 0 ] || fail "no scripts under tests/"
for script in "${scripts[@]}"; do
    base=$(basename "$script" .txt)
    for seed in 1 7 42; do
        for order in plain 3 11; do
            shuffle=()
            [ "$order" = plain ] || shuffle=(--shuffle "$order")
            play "script-$base-seed$seed-$order" --headless --no-ads --seed "$seed" "${shuffle[@]}" \
                --script "$root/$script" --dump dump.json
        done
    done
done

# Quick games: random columns, plain and shuffled. By the hint a game runs some 900 shots and 7 s: these two seeds'
# games are among the short ones.
bots=(
    "bot-random-seed1|--bot 20 --seed 1"
    "bot-random-seed2-shuffle5|--bot 20 --seed 2 --shuffle 5"
    "bot-hint-seed3|--bot 1 --seed 3 --hint"
    "bot-hint-seed5-shuffle2|--bot 1 --seed 5 --hint --shuffle 2"
)
if "$game" --help | grep -q -- '--boosters'; then
    bots+=("bot-boosters-seed4|--bot 20 --seed 4 --boosters" "bot-boosters-seed6-shuffle7|--bot 20 --seed 6 --boosters --shuffle 7")
fi
pids=()
for entry in "${bots[@]}"; do
    read -r -a args <<<"${entry#*|}"
    play "${entry%%|*}" "${args[@]}" &
    pids+=($!)
done
for pid in "${pids[@]}"; do wait "$pid"; done
for entry in "${bots[@]}"; do
    sed -i -E 's/ seconds=[0-9.]+ frames_per_s=[0-9]+//' "$out/${entry%%|*}/stdout"
done

# The replay of the last random game, played back headless.
cp "$out/bot-random-seed1/data/last-game.replay" "$out/last-game.replay"
play replay-headless --replay "$out/last-game.replay" --headless

# WINDOW=1: the short scripts (up to 300 lines) also in a window under xvfb-run, each leaving its last frame's
# screenshot. Only the picture and the exit code are kept: a window's game identities come from the system's entropy.
# Pictures compare on one machine (the software renderer draws them).
if [ "${WINDOW:-0}" = 1 ]; then
    command -v xvfb-run >/dev/null || fail "WINDOW=1 needs xvfb-run"
    pids=()
    for script in "${scripts[@]}"; do
        [ "$(wc -l <"$script")" -le 300 ] || continue
        dir="$out/window-$(basename "$script" .txt)"
        mkdir -p "$dir"
        (cd "$dir" && rc=0 && xvfb-run -a "$game" --no-ads --seed 3 --size 540x960 --data-dir data --script "$root/$script" \
            --screenshot shot.png >/dev/null 2>&1 || rc=$?; echo "$rc" >rc
            find . -mindepth 1 -maxdepth 1 ! -name shot.png ! -name rc -exec rm -rf {} +) &
        pids+=($!)
    done
    for pid in "${pids[@]}"; do wait "$pid"; done
fi

# A shuffled run draws each later game's order seed (a replay's "# order" line) from the source that shuffled the
# frames before it, so that number follows how many components the game has, not how it plays: it is left out.
grep -rlE '# order [0-9]+' "$out" | xargs -r sed -i -E 's/# order [0-9]+/# order N/g'
