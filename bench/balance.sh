#!/usr/bin/env bash
# Balance table: plays single levels with both bots over seeds and prints, per level band, the fever share,
# the wins and the kick multipliers. Each run is `--level N --levels 1` from a fresh data folder, so a
# casual try is the first try of level N and every run starts with kick 1 and bonus 5 (MAX is 5x).
#
#   bench/balance.sh [--bin PROGRAM] [--seeds "1 2 ..."] [--levels "1 2 ..."] [--bots "expert casual"] [--jobs N]
#                    [--work DIR] [--per-level] [--chart FILE.png]
#
# --bin     the built program (default: builds src/Desktop in Release and uses it)
# --seeds   default 1..10; --levels default 1..10 and 21..30; --bots default both; --jobs parallel runs (default 4)
# --work    folder for the data folders and the summary lines (default: a new folder under $TMPDIR or /tmp)
# --per-level  also prints one row per level and bot
# --chart   where the chart goes (default: balance.png in the work folder): win share and fever share per band for
#           both bots with the goals marked, drawn by bench/BalanceChart from the bands.tsv written beside runs.txt
#
# A win is a completed level without a loss (the expert revives after a loss and may still complete:
# "done" counts those too). Fever % is the share of running time (play to finish line, or to the loss)
# spent in fever mode: the band's mean over its runs, and its worst level (mean over the seeds).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
bin=""
seeds="$(seq -s ' ' 1 10)"
levels="$(seq -s ' ' 1 10) $(seq -s ' ' 21 30)"
jobs=4
bots="expert casual"
work=""
per_level=0
chart=""
while [ $# -gt 0 ]; do
    case "$1" in
        --bin) bin="$2"; shift 2 ;;
        --seeds) seeds="$2"; shift 2 ;;
        --levels) levels="$2"; shift 2 ;;
        --bots) bots="$2"; shift 2 ;;
        --jobs) jobs="$2"; shift 2 ;;
        --work) work="$2"; shift 2 ;;
        --per-level) per_level=1; shift ;;
        --chart) chart="$2"; shift 2 ;;
        -h|--help) sed -n '2,20p' "$0"; exit 0 ;;
        *) echo "unknown option: $1" >&2; exit 2 ;;
    esac
done
[ -n "$work" ] || work="$(mktemp -d "${TMPDIR:-/tmp}/tower-balance.XXXXXX")"
mkdir -p "$work/lines"
if [ -z "$bin" ]; then
    dotnet build "$here/src/Desktop" -c Release -nologo > "$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
    bin="$here/src/Desktop/bin/Release/net10.0/TowerRunner.Desktop"
fi

# One run: bot level seed -> its level line in lines/bot-level-seed.
run_one() {
    local bot="$1" level="$2" seed="$3" data="$work/data/$1-$2-$3"
    rm -rf "$data"
    "$bin" --headless --autoplay --bot "$bot" --level "$level" --levels 1 --seed "$seed" --data-dir "$data" 2>/dev/null \
        | grep -E '^level [0-9]+: ' | head -n 1 > "$work/lines/$bot-$level-$seed" || true
    rm -rf "$data"
}
export -f run_one
export bin work

for bot in $bots; do
    for level in $levels; do
        for seed in $seeds; do echo "$bot $level $seed"; done
    done
done | xargs -P "$jobs" -n 3 bash -c 'run_one "$0" "$1" "$2"'

# Aggregate: one record per run, then bands.
for f in "$work"/lines/*; do
    name="$(basename "$f")"
    IFS=- read -r bot level seed <<< "$name"
    line="$(cat "$f")"
    [ -n "$line" ] || { echo "$bot $level $seed none 0 0 0 0"; continue; }
    result="$(sed -E 's/^level [0-9]+: ([a-z]+),.*/\1/' <<< "$line")"
    mult="$(sed -E 's/.*; mult ([0-9.]+)x.*/\1/' <<< "$line")"
    fever="$(sed -E 's/.*balance: fever ([0-9.]+) %.*/\1/' <<< "$line")"
    wrong="$(sed -E 's/.*balance: fever [0-9.]+ %, wrong ([0-9]+).*/\1/' <<< "$line")"
    losses="$(sed -E 's/.*balance: .*, losses ([0-9]+).*/\1/' <<< "$line")"
    echo "$bot $level $seed $result $mult $fever $wrong $losses"
done | sort -k1,1 -k2,2n -k3,3n > "$work/runs.txt"

awk -v per_level="$per_level" -v tsv="$work/bands.tsv" '
function band(l) { return l <= 3 ? "1-3" : l <= 7 ? "4-7" : l <= 10 ? "8-10" : l <= 20 ? "11-20" : l <= 30 ? "21-30" : l <= 60 ? "31-60" : l <= 100 ? "61-100" : "101+" }
{
    bot = $1; l = $2; res = $4; m = $5 + 0; f = $6 + 0; w = $7 + 0; lo = $8 + 0
    b = band(l); k = b SUBSEP bot
    runs[k]++; fsum[k] += f; wsum[k] += w; losses[k] += lo
    if (!(k in fmax) || f > fmax[k]) fmax[k] = f
    if (res == "completed") done_[k]++
    if (res == "completed" && lo == 0) wins[k]++
    if (res == "completed") { msum[k] += m; mn[k]++; if (!(k in mmin) || m < mmin[k]) mmin[k] = m; if (!(k in mmax) || m > mmax[k]) mmax[k] = m; if (m >= 5) mtop[k]++ }
    lk = l SUBSEP bot; lruns[lk]++; lf[lk] += f; if (res == "completed" && lo == 0) lwins[lk]++; if (res == "completed") { lm[lk] += m; lmn[lk]++ }
    lw[lk] += w; levelset[l] = 1; bandlevels[b, l] = 1
    if (l <= 10) { r10[bot]++; f10[bot] += f; if (res == "completed") hist[bot, m]++ }
}
END {
    printf "%-6s %-7s %5s %8s %11s %9s %9s %7s %-17s %6s\n", "band", "bot", "runs", "fever %", "worst lvl %", "wins", "done", "wrong", "mult min/mean/max", "at MAX"
    nb = split("1-3 4-7 8-10 11-20 21-30 31-60 61-100 101+", bands, " ")
    printf "band\tbot\truns\twin%%\tfever-mean%%\tfever-worst-level%%\tfever-worst-run%%\n" > tsv
    for (i = 1; i <= nb; i++) for (j = 1; j <= 2; j++) {
        b = bands[i]; bot = j == 1 ? "expert" : "casual"; k = b SUBSEP bot
        if (!(k in runs)) continue
        worst = 0
        for (l in levelset) if ((b, l) in bandlevels) { lk = l SUBSEP bot; if (lruns[lk] > 0 && lf[lk] / lruns[lk] > worst) worst = lf[lk] / lruns[lk] }
        mm = mn[k] > 0 ? sprintf("%.1f/%.2f/%.1f", mmin[k], msum[k] / mn[k], mmax[k]) : "-"
        printf "%-6s %-7s %5d %8.1f %11.1f %4d/%-4d %4d/%-4d %7.2f %-17s %6d\n", b, bot, runs[k], fsum[k] / runs[k], worst, wins[k], runs[k], done_[k], runs[k], wsum[k] / runs[k], mm, mtop[k]
        printf "%s\t%s\t%d\t%.1f\t%.2f\t%.2f\t%.1f\n", b, bot, runs[k], 100 * wins[k] / runs[k], fsum[k] / runs[k], worst, fmax[k] > tsv
    }
    for (j = 1; j <= 2; j++) {
        bot = j == 1 ? "expert" : "casual"
        if (!(bot in r10)) continue
        printf "levels 1-10, %s: fever %.1f %% of running time; multipliers", bot, f10[bot] / r10[bot]
        for (v = 1; v <= 30; v += 0.5) if ((bot, v) in hist) printf " %sx:%d", v, hist[bot, v]
        printf "\n"
    }
    if (per_level) {
        printf "\n%-5s %-7s %8s %6s %9s %7s\n", "level", "bot", "fever %", "wins", "mult", "wrong"
        for (l = 1; l <= 200; l++) for (j = 1; j <= 2; j++) {
            bot = j == 1 ? "expert" : "casual"; lk = l SUBSEP bot
            if (!(lk in lruns)) continue
            printf "%-5d %-7s %8.1f %3d/%-3d %9s %7.2f\n", l, bot, lf[lk] / lruns[lk], lwins[lk], lruns[lk], (lmn[lk] > 0 ? sprintf("%.2f", lm[lk] / lmn[lk]) : "-"), lw[lk] / lruns[lk]
        }
    }
}' "$work/runs.txt"
echo "runs: $work/runs.txt (bot level seed result mult fever% wrong losses)"
awk '$6 > 35 { printf "fever above 35 %%: %s level %s seed %s, %s %%\n", $1, $2, $3, $6 }' "$work/runs.txt"

# The chart: a small tool of its own (its plotting package stays out of the game).
[ -n "$chart" ] || chart="$work/balance.png"
first_seed="$(tr ' ' '\n' <<< "$seeds" | grep . | sort -n | head -n 1)"
last_seed="$(tr ' ' '\n' <<< "$seeds" | grep . | sort -n | tail -n 1)"
title="seeds $first_seed-$last_seed ($(wc -w <<< "$seeds" | tr -d ' ')), levels $(tr ' ' ',' <<< "$levels" | sed 's/,,*/,/g; s/^,//; s/,$//')"
if dotnet run --project "$here/bench/BalanceChart" -c Release -- "$work/bands.tsv" "$chart" "$title" > "$work/chart.log" 2>&1; then
    tail -n 1 "$work/chart.log"
else
    echo "chart not drawn (see $work/chart.log)" >&2
fi
