#!/usr/bin/env bash
# Start-up time of the game against a bare window drawing one rectangle, both under Xvfb and both built the
# way a player gets them (release, ahead-of-time compiled). Runs alternate so machine load hits both alike.
# Usage: bench/startup.sh [runs]   (prints each run's time to the first drawn frame, the medians and the ratio)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
publish() { dotnet publish "$1" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$2" -v q -nologo >/dev/null; }
publish src/Desktop "$out/game"
publish bench/BareWindow "$out/bare"
first() { grep -o 'first frame drawn [0-9]*' | grep -o '[0-9]*$'; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
run_bare() { xvfb-run -a dotnet "$out/bare/BareWindow.dll" 2>&1 | first; }
run_game() { xvfb-run -a dotnet "$out/game/Knotwick.dll" --frames 1 --data-dir "$out/data" 2>&1 | first; }
run_bare >/dev/null || true; run_game >/dev/null || true   # warm-up: disk cache, the sound cache
bare=(); game=()
for i in $(seq "$runs"); do bare+=("$(run_bare)"); game+=("$(run_game)"); done
b=$(printf '%s\n' "${bare[@]}" | median); g=$(printf '%s\n' "${game[@]}" | median)
echo "bare window: ${bare[*]} ms (median $b)"
echo "game:        ${game[*]} ms (median $g)"
awk -v g="$g" -v b="$b" 'BEGIN { printf "ratio %.2f\n", g / b }'
