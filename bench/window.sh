#!/usr/bin/env bash
# The window's cost against the floor, a bare raylib window that clears and presents every frame.
# Runs both under xvfb-run, alternating them, and prints the medians of CPU seconds (user + sys), peak RSS and
# wall seconds, with the game's ratio to the floor, for three workloads:
#   rest   the opening board, 300 frames
#   busy   bench/busy.txt: a shot every 30 frames for 600 frames (seed 3)
#   start  one frame: the time to the first frame
# Usage: bench/window.sh [workload ...]     (default: all three)
# Environment: RUNS (paired runs per workload, default 5, at least 5 for figures you quote), SIZE (default 540x960),
# GAME_DIR (a built game to measure instead of building this tree's), KEEP (a directory to keep the raw figures in),
# FLOOR_RECT=1 (the floor also draws one small rectangle a frame: what drawing anything at all costs).
# Needs xvfb-run and /usr/bin/time (Debian's "time" package); tools/setup-debian.sh installs both.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-5}
size=${SIZE:-540x960}
workloads=("$@")
[ ${#workloads[@]} -gt 0 ] || workloads=(rest busy start)
for w in "${workloads[@]}"; do
    case "$w" in rest | busy | start) ;; *) echo "window.sh: unknown workload $w (rest, busy, start)" >&2; exit 2 ;; esac
done
for tool in xvfb-run /usr/bin/time; do
    command -v "$tool" >/dev/null || { echo "window.sh: $tool is missing; run tools/setup-debian.sh" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
game_dir=${GAME_DIR:-}
if [ -z "$game_dir" ]; then
    game_dir=out/bench/game
    dotnet build -c Release -v q -nologo src/Twofold.Desktop -o "$game_dir" >/dev/null
fi
floor_dir=out/bench/floor
dotnet build -c Release -v q -nologo bench/Twofold.Floor -o "$floor_dir" >/dev/null

raw=${KEEP:-$(mktemp -d)}
mkdir -p "$raw"
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# One measured run: "user sys maxrss_kb wall" appended to $raw/<workload>-<who>.txt.
measure() {
    local workload=$1 who=$2
    local frames args=()
    case "$workload" in
        rest) frames=300 ;;
        busy) frames=600 ;;
        start) frames=1 ;;
    esac
    if [ "$who" = game ]; then
        rm -rf "$scratch/data"
        args=(dotnet "$game_dir/Twofold.Desktop.dll" --data-dir "$scratch/data" --size "$size" --frames "$frames")
        [ "$workload" = busy ] && args+=(--seed 3 --script bench/busy.txt)
    else
        args=(dotnet "$floor_dir/Twofold.Floor.dll" --size "$size" --frames "$frames")
        [ -n "${FLOOR_RECT:-}" ] && args+=(--rect)
    fi
    xvfb-run -a -s "-screen 0 1280x1024x24" /usr/bin/time -f "%U %S %M %e" -o "$scratch/time" "${args[@]}" \
        >"$scratch/out" 2>&1 || { echo "window.sh: $who failed on $workload:" >&2; cat "$scratch/out" >&2; exit 1; }
    tail -n 1 "$scratch/time" >>"$raw/$workload-$who.txt"
}

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

for w in "${workloads[@]}"; do rm -f "$raw/$w-game.txt" "$raw/$w-floor.txt"; done
for ((i = 1; i <= runs; i++)); do
    for w in "${workloads[@]}"; do
        # Alternate which goes first, so neither always meets a machine the other has just warmed.
        if ((i % 2)); then measure "$w" floor; measure "$w" game; else measure "$w" game; measure "$w" floor; fi
    done
    echo "window.sh: round $i of $runs done" >&2
done

printf '%-6s %10s %10s %6s %10s %10s %6s %8s %8s %6s\n' workload "CPU game" "CPU floor" ratio "RSS game" "RSS floor" ratio "wall g" "wall f" ratio
for w in "${workloads[@]}"; do
    cpu_g=$(awk '{ print $1 + $2 }' "$raw/$w-game.txt" | median)
    cpu_f=$(awk '{ print $1 + $2 }' "$raw/$w-floor.txt" | median)
    rss_g=$(awk '{ print $3 / 1024 }' "$raw/$w-game.txt" | median)
    rss_f=$(awk '{ print $3 / 1024 }' "$raw/$w-floor.txt" | median)
    wall_g=$(awk '{ print $4 }' "$raw/$w-game.txt" | median)
    wall_f=$(awk '{ print $4 }' "$raw/$w-floor.txt" | median)
    awk -v w="$w" -v cg="$cpu_g" -v cf="$cpu_f" -v rg="$rss_g" -v rf="$rss_f" -v wg="$wall_g" -v wf="$wall_f" 'BEGIN {
        printf "%-6s %9.2fs %9.2fs %5.2fx %8.1fMB %8.1fMB %5.2fx %7.2fs %7.2fs %5.2fx\n", w, cg, cf, cg / cf, rg, rf, rg / rf, wg, wf, wg / wf }'
done
echo "(medians of $runs paired runs at $size; raw figures in $raw)"
