#!/usr/bin/env bash
# Soak: the good bot plays LEVELS levels (default 1000) in one process, in normal progression from a fresh save, and
# the heap after a full collection is printed every 100 levels, with its change from the first figure.
# Run from anywhere; the report lands in out/soak/.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"
levels="${LEVELS:-1000}"
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
rm -rf out/soak && mkdir -p out/soak
src/Desktop/bin/Release/net10.0/CorvelRunner --headless --autoplay=good --max-levels "$levels" --heap-every 100 \
  --seed 2026 --data-dir out/soak/data --report out/soak/report.json "$@" >/dev/null 2>&1
python3 - out/soak/report.json <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
g = r["game"]
heap = g["heap"]
print(f"Levels played: {len(g['levels'])} (won {sum(1 for l in g['levels'] if l['outcome'] == 'won')}), "
      f"frames: {r['frames']}, errors logged: {r['errorCount']}, exit code: {r['exitCode']}")
print()
print("| Levels played | Heap after a full collection (MB) | Change from the first figure |")
print("|---:|---:|---:|")
first = heap[0]["bytes"] if heap else 0
for h in heap:
    print(f"| {h['levels']} | {h['bytes'] / 1048576:.2f} | {100.0 * (h['bytes'] - first) / first:+.1f} % |")
PY
