#!/usr/bin/env bash
# The window's cost against the floors: bare raylib windows that clear and present every frame.
#   c-rect   bench/floor.c, the same libraylib.so called from C, drawing one small rectangle a frame (the goal's floor:
#            under a software renderer drawing anything at all loads its shader compiler)
#   c-bare   the same without the rectangle
#   dotnet   bench/Twofold.Floor, the same window from C# on the just-in-time runtime, with the rectangle
# Runs the game and the floors under xvfb-run in turns (the order reversed every round, so that load from elsewhere
# hits them alike), and prints the medians of CPU seconds (user + sys), peak RSS and wall seconds, with the game's
# ratio to each floor, for these workloads:
#   rest       the opening board, 300 frames
#   busy       bench/busy.txt: a shot every 30 frames for 600 frames (seed 3)
#   start      one frame: the time to the first frame
#   busy-1080  busy at 1080x1920, against c-rect alone
#   busy-2160  busy at 2160x3840, against c-rect alone
#   bot        headless, --bot 2000 --seed 9: the game as measured, against the same tree built just in time
# and then the table of goals, each figure with its goal.
# Usage: bench/window.sh [workload ...]     (default: all of them)
# Environment: RUNS (rounds per workload, default 5, at least 5 for figures you quote), SIZE (of rest, busy and start;
# default 540x960), GAME_DIR (a built game to measure instead of the native program that tools/install.sh installs
# from this tree: a published native folder, or a `dotnet build` output, which runs on the just-in-time runtime),
# JIT_DIR (the just-in-time build the bot is held against: a `dotnet build` output; default this tree, built),
# KEEP (a directory to keep the raw figures in).
# Needs xvfb-run, /usr/bin/time (Debian's "time" package) and gcc; tools/setup-debian.sh installs them.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
size=${SIZE:-540x960}
workloads=("$@")
[ ${#workloads[@]} -gt 0 ] || workloads=(rest busy start busy-1080 busy-2160 bot)
for w in "${workloads[@]}"; do
    case "$w" in
        rest | busy | start | busy-1080 | busy-2160 | bot) ;;
        *) echo "window.sh: unknown workload $w (rest, busy, start, busy-1080, busy-2160, bot)" >&2; exit 2 ;;
    esac
done
for tool in xvfb-run /usr/bin/time gcc; do
    command -v "$tool" >/dev/null || { echo "window.sh: $tool is missing; run tools/setup-debian.sh" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
game_dir=${GAME_DIR:-}
if [ -z "$game_dir" ]; then
    tools/install.sh out/bench/installed >/dev/null
    game_dir=out/bench/installed/lib/twofold
fi
# A folder with the assembly is a just-in-time build; the native program stands alone.
game=("$game_dir/Twofold.Desktop")
[ -e "$game_dir/Twofold.Desktop.dll" ] && game=(dotnet "$game_dir/Twofold.Desktop.dll")
floor_dir=out/bench/floor
dotnet build -c Release -v q -nologo bench/Twofold.Floor -o "$floor_dir" >/dev/null
# The C floor links the very libraylib.so that the package ships, found beside it at run time.
cfloor_dir=out/bench/cfloor
mkdir -p "$cfloor_dir"
cp "$floor_dir/runtimes/linux-x64/native/libraylib.so" "$cfloor_dir/"
# The library names itself by its version (its soname), and the program looks for that name.
soname=$(objdump -p "$cfloor_dir/libraylib.so" | awk '$1 == "SONAME" { print $2 }')
[ -z "$soname" ] || [ "$soname" = libraylib.so ] || ln -sfn libraylib.so "$cfloor_dir/$soname"
gcc -O2 -Wall -Werror -o "$cfloor_dir/floor" bench/floor.c -L"$cfloor_dir" -lraylib -Wl,-rpath,'$ORIGIN'
floors=(c-rect c-bare dotnet)
# The bot's comparison: this tree on the just-in-time runtime.
jit_dir=${JIT_DIR:-out/bench/jit}
if [ -z "${JIT_DIR:-}" ] && [[ " ${workloads[*]} " == *" bot "* ]]; then
    dotnet build -c Release -v q -nologo src/Twofold.Desktop -o "$jit_dir" >/dev/null
fi

raw=${KEEP:-$(mktemp -d)}
mkdir -p "$raw"
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# The programs measured in a workload: the game first, then what it is held against.
against() {
    case "$1" in
        rest | busy | start) echo "${floors[*]}" ;;
        busy-*) echo c-rect ;;
        bot) echo jit ;;
    esac
}

# One measured run: "user sys maxrss_kb wall" appended to $raw/<workload>-<who>.txt; for the bot, games a second.
measure() {
    local workload=$1 who=$2
    local frames args=() at=$size screen=1280x1024
    case "$workload" in
        rest) frames=300 ;;
        busy) frames=600 ;;
        start) frames=1 ;;
        busy-1080) frames=600 at=1080x1920 screen=1200x2000 ;;
        busy-2160) frames=600 at=2160x3840 screen=2200x3900 ;;
    esac
    if [ "$workload" = bot ]; then
        local bot=("${game[@]}")
        [ "$who" = jit ] && bot=(dotnet "$jit_dir/Twofold.Desktop.dll")
        "${bot[@]}" --bot 2000 --seed 9 >"$scratch/out" 2>&1 || { echo "window.sh: the $who bot failed:" >&2; cat "$scratch/out" >&2; exit 1; }
        awk '/^bot:/ { for (i = 2; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] } print v["games"] / v["seconds"], v["seconds"] }' \
            "$scratch/out" >>"$raw/$workload-$who.txt"
        return
    fi
    case "$who" in
        game)
            rm -rf "$scratch/data"
            args=("${game[@]}" --data-dir "$scratch/data" --size "$at" --frames "$frames")
            [[ "$workload" == busy* ]] && args+=(--seed 3 --script bench/busy.txt)
            ;;
        c-rect) args=("$cfloor_dir/floor" --size "$at" --frames "$frames" --rect) ;;
        c-bare) args=("$cfloor_dir/floor" --size "$at" --frames "$frames") ;;
        dotnet) args=(dotnet "$floor_dir/Twofold.Floor.dll" --size "$at" --frames "$frames" --rect) ;;
    esac
    xvfb-run -a -s "-screen 0 ${screen}x24" /usr/bin/time -f "%U %S %M %e" -o "$scratch/time" "${args[@]}" \
        >"$scratch/out" 2>&1 || { echo "window.sh: $who failed on $workload:" >&2; cat "$scratch/out" >&2; exit 1; }
    tail -n 1 "$scratch/time" >>"$raw/$workload-$who.txt"
}

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

for w in "${workloads[@]}"; do for who in game $(against "$w"); do rm -f "$raw/$w-$who.txt"; done; done
for ((i = 1; i <= runs; i++)); do
    for w in "${workloads[@]}"; do
        # Reverse the order every other round, so that none always meets a machine another has just warmed.
        read -r -a who_all <<<"game $(against "$w")"
        order=("${who_all[@]}")
        if ((i % 2 == 0)); then order=(); for ((k = ${#who_all[@]} - 1; k >= 0; k--)); do order+=("${who_all[$k]}"); done; fi
        for who in "${order[@]}"; do measure "$w" "$who"; done
    done
    echo "window.sh: round $i of $runs done" >&2
done

# Medians of one figure: cpu (user + sys), rss (MB) or wall, from the raw lines of one workload and program.
figure() {
    case "$1" in
        cpu) awk '{ print $1 + $2 }' "$raw/$2-$3.txt" | median ;;
        rss) awk '{ print $3 / 1024 }' "$raw/$2-$3.txt" | median ;;
        wall) awk '{ print $4 }' "$raw/$2-$3.txt" | median ;;
        games) awk '{ print $1 }' "$raw/$2-$3.txt" | median ;;
    esac
}
printf '%-9s %-5s %9s' workload figure game
for f in "${floors[@]}"; do printf ' %9s %7s' "$f" "ratio"; done
printf '\n'
for w in "${workloads[@]}"; do
    [ "$w" = bot ] && continue
    for what in cpu rss wall; do
        g=$(figure "$what" "$w" game)
        printf '%-9s %-5s %9.2f' "$w" "$what" "$g"
        for f in $(against "$w"); do
            v=$(figure "$what" "$w" "$f")
            awk -v g="$g" -v v="$v" 'BEGIN { printf " %9.2f %6.2fx", v, g / v }'
        done
        printf '\n'
    done
done
if [[ " ${workloads[*]} " == *" bot "* ]]; then
    printf '%-9s %-5s %9.0f %9s %9.0f %6.2fx\n' bot games/s "$(figure games bot game)" jit "$(figure games bot jit)" \
        "$(awk -v g="$(figure games bot game)" -v j="$(figure games bot jit)" 'BEGIN { print g / j }')"
fi
echo "(medians of $runs rounds at $size unless named, each round running the game and every floor in turn; CPU and wall in"
echo " seconds, RSS in MB; the game: ${game[*]}; raw figures in $raw)"

# The goals: the game against c-rect, paired in one run.
ratio() { awk -v g="$(figure "$1" "$2" game)" -v v="$(figure "$1" "$2" c-rect)" 'BEGIN { printf "%.2f", g / v }'; }
goal() {
    local name=$1 value=$2 op=$3 limit=$4 met
    met=$(awk -v v="$value" -v l="$limit" -v op="$op" 'BEGIN { print ((op == "<=" ? v <= l : v >= l) ? "met" : "NOT met") }')
    printf '%-38s %10s  %s %-6s %s\n' "$name" "$value" "$op" "$limit" "$met"
}
has() { [[ " ${workloads[*]} " == *" $1 "* ]]; }
echo
printf '%-38s %10s  %s\n' "goal (the game against c-rect)" "figure" "goal"
has start && goal "start, wall to first frame" "$(ratio wall start)" "<=" 1.15
has start && goal "peak memory, start" "$(ratio rss start)" "<=" 1.05
has rest && goal "peak memory, rest" "$(ratio rss rest)" "<=" 1.05
has busy && goal "peak memory, busy" "$(ratio rss busy)" "<=" 1.05
has busy && goal "busy CPU (600 frames)" "$(ratio cpu busy)" "<=" 0.70
has rest && goal "rest CPU (300 frames)" "$(ratio cpu rest)" "<=" 0.12
has busy-1080 && goal "busy CPU at 1080 x 1920" "$(ratio cpu busy-1080)" "<=" 0.45
has busy-2160 && goal "busy CPU at 2160 x 3840" "$(ratio cpu busy-2160)" "<=" 0.25
if has bot; then
    goal "native bot, games/s" "$(figure games bot game | awk '{ printf "%.0f", $1 }')" ">=" 1500
    goal "native bot against just in time" "$(awk -v g="$(figure games bot game)" -v j="$(figure games bot jit)" 'BEGIN { printf "%.2f", g / j }')" ">=" 1.00
fi
