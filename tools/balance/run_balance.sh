#!/usr/bin/env bash
# Plays every level 20 times with the good bot (buying upgrades between levels as its money allows), then 20 times
# with the careless bot from the good bot's money and upgrades, and prints the table of docs/balance.md.
# Run from anywhere; the reports land in out/balance/.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${RUNS:-20}"
cd "$root"
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
game=src/Desktop/bin/Release/net10.0/CorvelRunner
rm -rf out/balance && mkdir -p out/balance
levels="$(python3 -c 'import json; print(len(json.load(open("content/levels/LevelsDatabase.json"))["levels"]))')"
"$game" --headless --autoplay=good --levels 1-"$levels" --runs "$runs" --seed 1000 --content "$root/content" \
  --data-dir out/balance/good-data --report out/balance/good.json >/dev/null 2>&1
"$game" --headless --autoplay=careless --levels 1-"$levels" --runs "$runs" --seed 1000 --content "$root/content" --upgrades-from out/balance/good.json \
  --data-dir out/balance/careless-data --report out/balance/careless.json >/dev/null 2>&1
python3 tools/balance/balance_table.py out/balance/good.json out/balance/careless.json
