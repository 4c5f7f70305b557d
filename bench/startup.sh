#!/usr/bin/env bash
# Start-up time of the game against a bare window drawing one rectangle, both under Xvfb, release builds.
# Usage: bench/startup.sh [runs]   (prints each run's time to first frame and the medians)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
dotnet build -c Release src/Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareWindow -v q -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
first() { grep -o 'first frame drawn [0-9]*' | grep -o '[0-9]*$'; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
bare=(); game=()
# one warm-up run of each (disk cache, the sound cache in the data folder)
xvfb-run -a dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll >/dev/null 2>&1 || true
xvfb-run -a dotnet src/Desktop/bin/Release/net10.0/Knotwick.dll --frames 1 --data-dir "$data" >/dev/null 2>&1 || true
for i in $(seq "$runs"); do
  bare+=("$(xvfb-run -a dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll 2>&1 | first)")
  game+=("$(xvfb-run -a dotnet src/Desktop/bin/Release/net10.0/Knotwick.dll --frames 1 --data-dir "$data" 2>&1 | first)")
done
b=$(printf '%s\n' "${bare[@]}" | median); g=$(printf '%s\n' "${game[@]}" | median)
echo "bare window: ${bare[*]} ms (median $b)"
echo "game:        ${game[*]} ms (median $g)"
awk -v g="$g" -v b="$b" 'BEGIN { printf "ratio %.2f\n", g / b }'
