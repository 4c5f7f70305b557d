#!/usr/bin/env bash
# On demand: the solution search's speed beside the level check's replay speed, in seconds of play simulated per
# second of one core (level loading included on both sides). Each round runs, one after the other:
#   --check-levels on one core;
#   --search --threads 1 on one core (a budget of BUDGET trials a level, default 60);
#   --search --threads N on N cores (N = CORES, default 4): what each core does when all of them play trials.
# Usage: bench/search.sh [rounds] [cores] [budget]    (default 3 4 60)
#        CPUS=4,5,12,13 bench/search.sh ...            (the cores to run on; default 0 to cores - 1; the first alone for one core)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
cores=${2:-4}
budget=${3:-60}
cpus=${CPUS:-0-$((cores - 1))}
one=${cpus%%[,-]*}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build src/Desktop -c Release -o "$out/bin" -v q -nologo >/dev/null
game() { (cd "$out" && dotnet "$out/bin/Knotwick.dll" "$@" --data-dir "$out/data" 2>&1); }
game --check-levels >/dev/null || true # the sounds made once into the data folder's cache
for i in $(seq "$rounds"); do
  echo "round $i"
  taskset -c "$one" bash -c "$(declare -f game); out=$out; game --check-levels" | grep -E "simulated" | sed 's/^/  check-levels, 1 core: /'
  taskset -c "$one" bash -c "$(declare -f game); out=$out; game --search --threads 1 --search-budget $budget --plays 1" | grep -oE "[0-9]+ level.s. in .*loading included\)" | sed 's/^/  search, 1 core: /'
  taskset -c "$cpus" bash -c "$(declare -f game); out=$out; game --search --threads $cores --search-budget $budget --plays 1" | grep -oE "[0-9]+ level.s. in .*loading included\)" | sed "s/^/  search, $cores cores: /"
done
