#!/usr/bin/env bash
# Steady-play allocations of every shipped level, one level at a time: the good bot plays levels 1-40 once and only
# the frames of level N count (from its 120th frame on). Prints one line a level: the frame thread's bytes, every
# thread's bytes, and the sources the report names.
#   tools/balance/steady_levels.sh [first] [last] [jobs]       (defaults 1 40 4; reports land in out/steady/)
# Uses the Release build as it stands (dotnet build -c Release first).
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"
first=${1:-1}; last=${2:-40}; jobs=${3:-4}
runner=src/Desktop/bin/Release/net10.0/CorvelRunner
out=out/steady
rm -rf "$out" && mkdir -p "$out"
seq "$first" "$last" | xargs -P "$jobs" -I{} sh -c \
  "$runner --headless --account perf --autoplay=good --levels 1-40 --runs 1 --seed 1000 --measure-level {} \
     --allocation-sources --data-dir $out/data{} --report $out/level{}.json >/dev/null 2>&1 || true"
python3 - "$out" "$first" "$last" <<'PY'
import json, os, sys
out, first, last = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
print("| Level | Steady frames | Frame thread (B) | Every thread (B) | Sources |")
print("|---:|---:|---:|---:|---|")
for n in range(first, last + 1):
    path = os.path.join(out, f"level{n}.json")
    if not os.path.exists(path):
        print(f"| {n} | no report | | | |")
        continue
    r = json.load(open(path))
    a = r.get("allocationSources") or {}
    t = r.get("frameTiming") or {}
    sources = "; ".join(f"{s['source']} {s['bytes']} B" for s in a.get("sources", []))
    print(f"| {n} | {t.get('steadyFrames', '')} | {a.get('steadyBytes', '')} | {a.get('allThreadsBytes', '')} | {sources} |")
PY
