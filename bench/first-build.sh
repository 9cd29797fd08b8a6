#!/usr/bin/env bash
# The first level's build in fresh processes of the built program, as a player meets it: each run is a new
# process of the Release build (its own ahead-of-time code, tiering and runtime settings, its start-up
# included) playing one level headless from a fresh data folder. Prints each run's `build <t> ms, worst
# frame <f> ms`, then the min / median / max of both over the runs.
#
#   bench/first-build.sh [--bin PROGRAM] [--runs N] [--seed S] [--level L]
#
# --bin    the built program (default: builds src/Desktop in Release and uses it)
# --runs   default 10; --seed default 3; --level default 1
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
bin=""
runs=10
seed=3
level=1
while [ $# -gt 0 ]; do
    case "$1" in
        --bin) bin="$2"; shift 2 ;;
        --runs) runs="$2"; shift 2 ;;
        --seed) seed="$2"; shift 2 ;;
        --level) level="$2"; shift 2 ;;
        -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
        *) echo "unknown option: $1" >&2; exit 2 ;;
    esac
done
work="$(mktemp -d "${TMPDIR:-/tmp}/tower-first-build.XXXXXX")"
trap 'rm -rf "$work"' EXIT
if [ -z "$bin" ]; then
    dotnet build "$here/src/Desktop" -c Release -nologo > "$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
    bin="$here/src/Desktop/bin/Release/net10.0/TowerRunner.Desktop"
fi

for i in $(seq 1 "$runs"); do
    rm -rf "$work/data"
    line="$("$bin" --headless --autoplay --level "$level" --levels 1 --seed "$seed" --data-dir "$work/data" 2>/dev/null \
        | grep -E "^level $level: " | head -n 1)"
    fig="$(grep -oE 'build [0-9.]+ ms, worst frame [0-9.]+ ms' <<< "$line" || true)"
    [ -n "$fig" ] || { echo "run $i: no level line" >&2; exit 1; }
    echo "run $i: $fig"
done | tee "$work/runs"

stats() { sort -n | awk '{ v[NR] = $1 } END { printf "%s / %s / %s", v[1], v[int((NR + 1) / 2)], v[NR] }'; }
echo "build ms min / median / max: $(grep -oE 'build [0-9.]+' "$work/runs" | cut -d' ' -f2 | stats)"
echo "worst frame ms min / median / max: $(grep -oE 'frame [0-9.]+' "$work/runs" | cut -d' ' -f2 | stats)"
