#!/usr/bin/env bash
# The native release plays the same game as the developer's build (JIT, Release): for each seed, the bot's
# level lines and the final line of `--headless --autoplay --levels N` are the same once the wall-clock
# fields are masked, and a recording made by either build replays to the same final line in the other.
# Builds the Linux archive (packaging/make-release.sh --rid linux-x64, which also runs it unpacked with no
# .NET on the PATH) and the Release build, unless they are given. Ends with `native: same game` or a diff.
#
#   packaging/check-native.sh [--native PROGRAM] [--jit DLL] [--seeds "3 5 7 11"] [--levels N]
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
native=""
jit=""
seeds="3 5 7 11"
levels=10
while [ $# -gt 0 ]; do
    case "$1" in
        --native) native="$2"; shift 2 ;;
        --jit) jit="$2"; shift 2 ;;
        --seeds) seeds="$2"; shift 2 ;;
        --levels) levels="$2"; shift 2 ;;
        -h|--help) sed -n '2,8p' "$0"; exit 0 ;;
        *) echo "unknown option: $1" >&2; exit 2 ;;
    esac
done

work="$(mktemp -d "${TMPDIR:-/tmp}/tower-native.XXXXXX")"
trap 'rm -rf "$work"' EXIT
export XDG_STATE_HOME="$work/state"

if [ -z "$native" ]; then
    "$here/packaging/make-release.sh" --rid linux-x64 > "$work/release.log" 2>&1 || { cat "$work/release.log" >&2; exit 1; }
    grep -E '^linux-x64' "$work/release.log"
    version="$(dotnet msbuild "$here/src/Desktop" -getProperty:Version)"
    mkdir -p "$work/native"
    tar -xzf "$here/dist/tower-runner-$version-linux-x64.tar.gz" -C "$work/native"
    native="$work/native/TowerRunner"
fi
if [ -z "$jit" ]; then
    dotnet build "$here/src/Desktop" -c Release -nologo > "$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
    jit="$here/src/Desktop/bin/Release/net10.0/TowerRunner.Desktop.dll"
fi

run_native() { "$native" "$@"; }
run_jit() { dotnet "$jit" "$@"; }

# The level lines and the final line, wall-clock figures masked.
game_lines() {
    grep -E '^(level [0-9]+:|final:)' "$1" | sed -E 's/(frame time mean|worst|build|worst frame|running p99) [0-9.]+ ms/\1 _ ms/g'
}

same=true
for seed in $seeds; do
    for build in native jit; do
        "run_$build" --headless --autoplay --levels "$levels" --seed "$seed" --data-dir "$work/data-$build-$seed" \
            > "$work/$build-$seed.txt" 2> "$work/$build-$seed.err" &
    done
    wait
    if diff <(game_lines "$work/jit-$seed.txt") <(game_lines "$work/native-$seed.txt") > "$work/diff-$seed"; then
        echo "seed $seed: $(game_lines "$work/native-$seed.txt" | grep -c '^level') level lines and the final line the same: $(grep '^final:' "$work/native-$seed.txt")"
    else
        same=false
        echo "seed $seed: the builds play differently (< JIT, > native):"
        cat "$work/diff-$seed"
    fi
    [ "$(game_lines "$work/native-$seed.txt" | grep -c '^final:')" = 1 ] || { same=false; echo "seed $seed: no final line"; cat "$work/native-$seed.err"; }
done

# A recording from each build, replayed by the other.
seed="${seeds%% *}"
for pair in "native jit" "jit native"; do
    set -- $pair
    "run_$1" --headless --autoplay --levels 3 --seed "$seed" --data-dir "$work/rec-$1" --record "$work/$1.jsonl" > "$work/rec-$1.txt" 2>&1
    "run_$2" --replay "$work/$1.jsonl" > "$work/replay-$2.txt" 2>&1
    recorded="$(grep '^final:' "$work/rec-$1.txt")"
    replayed="$(grep '^final:' "$work/replay-$2.txt" || true)"
    if [ -n "$recorded" ] && [ "$recorded" = "$replayed" ]; then
        echo "recorded by $1, replayed by $2: $replayed"
    else
        same=false
        echo "recorded by $1: $recorded"
        echo "replayed by $2: $replayed"
    fi
done

if $same; then echo "native: same game"; else echo "native: NOT the same game"; exit 1; fi
