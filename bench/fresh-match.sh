#!/usr/bin/env bash
# A whole 4-minute computer match, launch to full time, as the only thing a fresh process does:
# the published (ahead-of-time) game pinned to one core, timed by its own CPU time (user + system),
# median of the runs. Usage: bench/fresh-match.sh [seed] [core] [runs] [game binary]
set -euo pipefail
cd "$(dirname "$0")/.."
# taskset comes with util-linux (Debian and Ubuntu: always installed; elsewhere the util-linux package).
command -v taskset >/dev/null || { echo "fresh-match.sh needs taskset (package util-linux)" >&2; exit 2; }
seed=${1:-1} core=${2:-7} runs=${3:-9} game=${4:-}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "$game" ]; then
    dotnet publish src/Turfline.Desktop -c Release -o "$work/game" >/dev/null
    game="$work/game/Turfline.Desktop"
fi
frames=$("$game" match --seed "$seed" --json | sed -nE 's/.*"frames":([0-9]+).*/\1/p')
TIMEFORMAT='%U %S'
for ((i = 0; i < runs; i++)); do
    { time taskset -c "$core" "$game" match --seed "$seed" >/dev/null 2>&1; } 2>>"$work/times"
done
awk '{ printf "%.3f\n", $1 + $2 }' "$work/times" | sort -n >"$work/cpu"
n=$(wc -l <"$work/cpu")
min=$(head -n 1 "$work/cpu") max=$(tail -n 1 "$work/cpu") median=$(sed -n "$(((n + 1) / 2))p" "$work/cpu")
awk -v f="$frames" -v m="$median" -v s="$seed" -v c="$core" -v n="$n" -v lo="$min" -v hi="$max" 'BEGIN {
    printf "seed %d, %d frames, core %d, %d runs: CPU min %s s, median %s s, max %s s; %.0f frames/s (median)\n", s, f, c, n, lo, m, hi, f / m }'
