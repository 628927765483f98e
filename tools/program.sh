# Sourced by tools/install.sh and tools/package.sh: the native program they ship, and their --from option.
# Each defines fail() and what=…, and then calls these in order.

# Reads "--from DIR" off the front of the arguments into $from (an absolute path); the rest stay in $rest.
program_from() {
    from=
    rest=("$@")
    if [ "${1:-}" = --from ]; then
        [ $# -ge 2 ] || fail "--from needs a directory"
        from=$(cd "$2" 2>/dev/null && pwd) || fail "no such directory: $2"
        rest=("${@:3}")
    fi
}

# Publishes the program into $1/program unless --from named one, and checks that $from holds a published Twofold.
# Run from the repository's root.
program_ready() {
    if [ -z "$from" ]; then
        command -v dotnet >/dev/null 2>&1 || fail "building the program needs the .NET SDK (or give --from DIR)"
        publish_one_at_a_time -c Release -o "$1/program" >"$1/publish.log" 2>&1 \
            || { cat "$1/publish.log" >&2; fail "the program did not build; $what"; }
        from="$1/program"
    fi
    local f
    for f in Twofold.Desktop libraylib.so assets/twofold.json assets/fonts licences; do
        [ -e "$from/$f" ] || fail "$from holds no $f: it is not a published Twofold; $what"
    done
}

# dotnet publish of the game, with the arguments given, one at a time: every runtime's publish builds the game's
# libraries into the same folders, so two at once (two scripts, or the tests' packings) would trip over each other.
publish_one_at_a_time() {
    mkdir -p src/Twofold.Desktop/obj
    if command -v flock >/dev/null 2>&1; then
        flock src/Twofold.Desktop/obj/publish.lock dotnet publish src/Twofold.Desktop --nologo -v quiet "$@"
    else
        dotnet publish src/Twofold.Desktop --nologo -v quiet "$@"
    fi
}

# What ships of the published folder: the program, raylib, the assets and the licences.
program_files=(Twofold.Desktop libraylib.so assets licences)

# The shipped files' paths in $from, into $shipped. Joined one by one: "${program_files[@]/#/$from/}" would
# turn an & in $from into the matched text under bash 5.2's patsub_replacement.
program_paths() {
    shipped=()
    local f
    for f in "${program_files[@]}"; do shipped+=("$from/$f"); done
}
