#!/usr/bin/env bash
# On demand: --check-levels on the shipped levels on one core, N rounds (default 5), each a fresh process.
# Prints each round's summary line (simulated seconds per wall second, loading included) and the process time.
# The first round may also make the sounds once into the data folder's cache.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
out=$(mktemp -d)
dotnet build src/Desktop -c Release -o "$out/bin" >/dev/null
for i in $(seq "$rounds"); do
  /usr/bin/time -f "  process wall %e s" taskset -c 0 dotnet "$out/bin/Knotwick.dll" --check-levels --data-dir "$out/data" 2>&1 | grep -E "simulated|process wall"
done
rm -rf "$out"
