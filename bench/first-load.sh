#!/usr/bin/env bash
# The first LoadLevel of a process, in the player's build (release, ahead-of-time compiled), on the two roads a
# player takes to it: starting straight in a level (--level 4, the heaviest) and the main menu → the level list →
# level 1 (a script of taps; the load runs on the main thread after the menu was built). Each road is run with the
# start-up's level warm-up and without it (KNOTWICK_NO_WARMUP=1), rounds alternating, each from the same saved state.
# Usage: bench/first-load.sh [rounds] [build-dir]   (with DISPLAY set the windows open there, else under xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-7}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
if [[ -n "${2:-}" ]]; then game_dir=$2; else
  echo "building the player's build..."
  dotnet publish src/Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out/game" -v q -nologo >/dev/null
  game_dir=$out/game
fi
x() { if [[ -n "${DISPLAY:-}" ]]; then "$@"; else xvfb-run -a -s "-screen 0 540x960x24" "$@"; fi; }
stats() { sort -n | awk '{a[NR]=$1} END {printf "median %s (%s-%s)", a[int((NR+1)/2)], a[1], a[NR]}'; }
# a returning player two levels in: the game opens on the main menu
saved='{ "version": 1, "ints": { "FirstOpenKey": 0, "LastLevelKey": 2, "CurrentLevelKey": 2 }, "floats": {}, "strings": {} }'
printf '%s\n' "wait 20" "expect menu" "tap BtnLevels" "wait 80" "expect list" "tap-level 1" "wait 40" "expect play" > "$out/menu-to-level.txt"
run() { # road, warm(1/0) → the first load's ms
  local data="$out/data-$RANDOM"; mkdir -p "$data"; printf '%s' "$saved" > "$data/settings.json"
  local env=(); [[ "$2" == 0 ]] && env=(KNOTWICK_NO_WARMUP=1)
  local args=(--level 4 --frames 3); [[ "$1" == menu ]] && args=(--script "$out/menu-to-level.txt")
  x env "${env[@]}" dotnet "$game_dir/Knotwick.dll" "${args[@]}" --data-dir "$data" 2>&1 | grep -o 'loaded in [0-9.]* ms' | grep -o '[0-9.]*'
  rm -rf "$data"
}
run level 1 >/dev/null; run menu 1 >/dev/null   # the disk cache and the sound cache
declare -A all
for i in $(seq "$rounds"); do
  line="  round $i:"
  for road in level menu; do for warm in 1 0; do
    v=$(run $road $warm); all[$road$warm]+="$v "; line+=" $road/$([[ $warm == 1 ]] && echo warm || echo cold) $v ms;"
  done; done
  echo "$line"
done
for road in level menu; do for warm in 1 0; do
  label="$([[ $road == level ]] && echo "start in level 4     " || echo "menu → list → level 1")"
  echo "$label, $([[ $warm == 1 ]] && echo "with the warm-up   " || echo "without the warm-up"): $(tr ' ' '\n' <<<"${all[$road$warm]}" | grep . | stats) ms"
done; done
