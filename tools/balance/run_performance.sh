#!/usr/bin/env bash
# Frame cost and the other performance figures of docs/performance.md:
#  1. a headless campaign (the good bot plays every level three times): steady-play figures of the densest level,
#     what allocated in them, and the process as a whole (speed against real time, collections, memory);
#  2. a fresh process playing one typical level (level 1), for the speed of a process that has not warmed up;
#  3. the bytes of each level load and the frame-thread cost of forced saves (bench --check loads / saves);
#  4. with xvfb-run installed, the window: when loading is done, its longest frame, and the peak resident memory of the
#     game against a bare raylib program that opens the same window (bench/BareWindow), three starts each, and the
#     glyph quads of the UI's texts while the bot plays level 1 (goal 7);
#  5. with clang and ld.lld installed (tools/publish-aot.sh), the build compiled ahead of time beside the one above:
#     a fresh level 1, the campaign, and the window's start and peak memory against the bare window, JIT and ahead of
#     time (three rounds, alternating);
#  6. unless SKIP_BENCH=1, the BenchmarkDotNet suites: the densest level, the stress scene at 100/200/400 soldiers and
#     1,000/2,000 bullets, and a level load (about fifteen minutes).
# Run from anywhere; reports land in out/performance/.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
dotnet build -c Release bench/Benchmarks -v quiet -nologo >/dev/null
rm -rf out/performance && mkdir -p out/performance
runner=src/Desktop/bin/Release/net10.0/CorvelRunner
# One start of the game EXE in the window (540 × 960 in a 1280 × 1024 Xvfb screen): a table row under LABEL; its peak
# resident memory stays in out/performance/game-rss.txt.
window_start() {
  rm -rf out/performance/window
  xvfb-run -a -s "-screen 0 1280x1024x24" /usr/bin/time -f "%M" -o out/performance/game-rss.txt \
    "$1" --account perf --frames 300 --data-dir out/performance/window --report out/performance/window.json >/dev/null 2>&1
  python3 - "$2" out/performance/window.json out/performance/game-rss.txt <<'PY'
import json, sys
p = json.load(open(sys.argv[2]))["process"]
print(f"| {sys.argv[1]} | {p['loadingDoneSeconds']} | {p['firstFrameMs']} | {p['longestLoadingFrameMs']} | {int(open(sys.argv[3]).read().split()[-1]) / 1024:.1f} |")
PY
}
# The peak resident memory of the bare window EXE in the same screen, in MB.
bare_peak() {
  xvfb-run -a -s "-screen 0 1280x1024x24" /usr/bin/time -f "%M" -o out/performance/bare-rss.txt "$1" 300 >/dev/null 2>&1
  awk '{ v = $NF } END { printf "%.1f", v / 1024 }' out/performance/bare-rss.txt
}
$runner --headless --account perf --autoplay=good --levels 1-12 --runs 3 --seed 1000 --measure-level 8 --allocation-sources \
  --data-dir out/performance/data --report out/performance/frame-timing.json >/dev/null 2>&1
$runner --headless --account perf --autoplay=good --levels 1-1 --runs 1 --seed 1000 \
  --data-dir out/performance/fresh --report out/performance/fresh-level.json >/dev/null 2>&1
python3 - out/performance/frame-timing.json out/performance/fresh-level.json <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
t = r["frameTiming"]
print("| Steady frames | Median logic (ms) | p99 logic (ms) | Max (ms) | Mean bytes/frame | Max bytes/frame | Frames that allocate |")
print("|---:|---:|---:|---:|---:|---:|---:|")
print(f"| {t['steadyFrames']} | {t['medianMs']} | {t['p99Ms']} | {t['maxMs']} | {t['meanBytesPerFrame']} | {t['maxBytesPerFrame']} | {t['allocatingFrames']} |")
a = r["allocationSources"]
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
print()
print("| Run | Frames | Wall (s) | Frame loop (s) | × real time (whole process) | × real time (frame loop) | Gen 0 / 1 / 2 collections | All threads' bytes | Peak resident (MB) |")
print("|---|---:|---:|---:|---:|---:|---|---:|---:|")
for name, path in (("campaign, levels 1-12 × 3", sys.argv[1]), ("fresh process, level 1", sys.argv[2])):
    rr = json.load(open(path))
    p = rr["process"]
    print(f"| {name} | {rr['frames']} | {p['wallSeconds']} | {p['loopSeconds']} | {p['realTimeFactor']} | {p['loopRealTimeFactor']} | "
          f"{p['gen0Collections']} / {p['gen1Collections']} / {p['gen2Collections']} | {p['totalAllocatedBytes']} | {p['peakResidentMegabytes']} |")
PY
echo
dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll --check loads
echo
dotnet bench/Benchmarks/bin/Release/net10.0/Benchmarks.dll --check saves
if command -v xvfb-run >/dev/null; then
  dotnet build -c Release bench/BareWindow -v quiet -nologo >/dev/null
  echo
  echo "| Window start (540 × 960, Xvfb) | Loading done (s after start) | First frame (ms) | Longest loading frame after it (ms) | Peak resident (MB) |"
  echo "|---|---:|---:|---:|---:|"
  for i in 1 2 3; do
    window_start $runner game
    bare=$(bare_peak bench/BareWindow/bin/Release/net10.0/BareWindow)
    echo "| bare raylib window | | | | $bare (game: $(awk -v b="$bare" '{ v = $NF } END { printf "%.2f", v / 1024 / b }' out/performance/game-rss.txt) ×) |"
  done
  # 7. Glyph quads of the UI's texts: the bot plays level 1 into the level-complete page and the next menu.
  rm -rf out/performance/text
  xvfb-run -a -s "-screen 0 1080x1920x24" $runner --autoplay --fixed-step --count-from-game --frames 2110 \
    --data-dir out/performance/text --report out/performance/text.json >/dev/null 2>&1
  python3 - out/performance/text.json <<'PY'
import json, sys
t = json.load(open(sys.argv[1]))["text"]
print()
print("| Frames | Glyph quads a frame | Outlined glyphs a frame | Their quads a frame | Most quads a glyph in one outlined text | Outlined texts from the atlas / as offset copies |")
print("|---:|---:|---:|---:|---:|---|")
print(f"| {t['frames']} | {t['glyphQuadsPerFrame']} | {t['outlinedGlyphsPerFrame']} | {t['outlinedGlyphQuadsPerFrame']} | {t['mostQuadsPerOutlinedGlyph']} | {t['distanceFieldTexts']} / {t['offsetCopyTexts']} |")
PY
fi
if command -v clang >/dev/null && command -v ld.lld >/dev/null; then
  tools/publish-aot.sh out/performance/aot >/dev/null
  tools/publish-aot.sh out/performance/aot-bare bench/BareWindow >/dev/null
  aot=out/performance/aot/CorvelRunner
  echo
  echo "| Build | Run | Frames | Wall (s) | Frame loop (s) | × real time (whole process) | × real time (frame loop) | First frame (ms) | Longest loading frame (ms) | Peak resident (MB) |"
  echo "|---|---|---:|---:|---:|---:|---:|---:|---:|---:|"
  for i in 1 2 3; do
    for build in jit aot; do
      exe=$runner; [ $build = aot ] && exe=$aot
      rm -rf out/performance/fresh-$build
      $exe --headless --account perf --autoplay=good --levels 1-1 --data-dir out/performance/fresh-$build \
        --report out/performance/fresh-$build.json >/dev/null 2>&1
      rm -rf out/performance/campaign-$build
      $exe --headless --account perf --autoplay=good --levels 1-12 --runs 3 --seed 1000 --data-dir out/performance/campaign-$build \
        --report out/performance/campaign-$build-$i.json >/dev/null 2>&1
      python3 - $build out/performance/fresh-$build.json out/performance/campaign-$build-$i.json <<'PY'
import json, sys
for name, path in (("fresh process, level 1", sys.argv[2]), ("campaign, levels 1-12 × 3", sys.argv[3])):
    r = json.load(open(path))
    p = r["process"]
    print(f"| {sys.argv[1]} | {name} | {r['frames']} | {p['wallSeconds']} | {p['loopSeconds']} | {p['realTimeFactor']} | {p['loopRealTimeFactor']} | "
          f"{p['firstFrameMs']} | {p['longestLoadingFrameMs']} | {p['peakResidentMegabytes']} |")
PY
    done
  done
  echo
  # Its exit status tells whether the builds' campaigns fell into the same groups; the groups are printed either way.
  python3 bench/Benchmarks/campaign/compare_campaigns.py 'out/performance/campaign-jit-*.json' 'out/performance/campaign-aot-*.json' \
    > out/performance/campaigns.txt || true
  tail -n 3 out/performance/campaigns.txt
  if command -v xvfb-run >/dev/null; then
    echo
    echo "| Window start (540 × 960, Xvfb) | Loading done (s after start) | First frame (ms) | Longest loading frame after it (ms) | Peak resident (MB) |"
    echo "|---|---:|---:|---:|---:|"
    for i in 1 2 3; do
      window_start $runner "game, jit"
      window_start $aot "game, aot"
      echo "| bare raylib window, jit | | | | $(bare_peak bench/BareWindow/bin/Release/net10.0/BareWindow) |"
      echo "| bare raylib window, aot | | | | $(bare_peak out/performance/aot-bare/BareWindow) |"
    done
  fi
fi
if [ "${SKIP_BENCH:-0}" != "1" ]; then
  dotnet run -c Release --project bench/Benchmarks -- --filter '*DensestLevelFrameBenchmark*' '*StressFrameBenchmark*' '*LevelLoadBenchmark*' \
    --artifacts out/performance/bench > out/performance/bench.log 2>&1
  echo
  grep -h '^// frame logic' out/performance/bench.log | sort -u
  for f in out/performance/bench/results/*-report-github.md; do
    echo
    echo "$(basename "$f" -report-github.md | sed 's/^Benchmarks\.Game\.//')"
    grep '^|' "$f"
  done
fi
