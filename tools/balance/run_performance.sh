#!/usr/bin/env bash
# Frame cost: the steady-play figures of the densest shipped level from a headless run (the good bot plays every
# level three times; only level 8's frames after the first run's count), then the BenchmarkDotNet suite of one game
# frame (densest level, stress scene). Run from anywhere; reports land in out/performance/.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
rm -rf out/performance && mkdir -p out/performance
src/Desktop/bin/Release/net10.0/CorvelRunner --headless --autoplay=good --levels 1-12 --runs 3 --seed 1000 --measure-level 8 --allocation-sources \
  --data-dir out/performance/data --report out/performance/frame-timing.json >/dev/null 2>&1
python3 - out/performance/frame-timing.json <<'PY'
import json, sys
t = json.load(open(sys.argv[1]))["frameTiming"]
print("| Steady frames | Median logic (ms) | p99 logic (ms) | Max (ms) | Mean bytes/frame | Max bytes/frame | Frames that allocate |")
print("|---:|---:|---:|---:|---:|---:|---:|")
print(f"| {t['steadyFrames']} | {t['medianMs']} | {t['p99Ms']} | {t['maxMs']} | {t['meanBytesPerFrame']} | {t['maxBytesPerFrame']} | {t['allocatingFrames']} |")
a = json.load(open(sys.argv[1]))["allocationSources"]
print()
if not a["sources"]:
    print("Nothing allocated in the steady frames.")
else:
    print("| Allocated in steady frames by | Bytes | Calls that allocated |")
    print("|---|---:|---:|")
    for s in a["sources"]:
        print(f"| {s['source']} | {s['bytes']} | {s['allocatingCalls']} |")
    if a["outsideMeasuredCalls"]:
        print(f"| (between the measured calls) | {a['outsideMeasuredCalls']} | |")
PY
if [ "${SKIP_BENCH:-0}" != "1" ]; then
  dotnet run -c Release --project bench/Benchmarks -- --filter '*DensestLevelFrameBenchmark*' '*StressFrameBenchmark*' \
    --artifacts out/performance/bench > out/performance/bench.log 2>&1
  echo
  grep -h '^// frame logic' out/performance/bench.log | sort -u
  for f in out/performance/bench/results/*-report-github.md; do
    echo
    echo "$(basename "$f" -report-github.md | sed 's/^Benchmarks\.Game\.//')"
    grep '^|' "$f"
  done
fi
