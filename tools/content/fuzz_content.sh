#!/usr/bin/env bash
# Content fuzzing at scale: every content reader gets INPUTS mutated copies of its shipped file (default 100000 each,
# 1.3 million in all; the test run uses 200). Nulls, wrong types, repeated keys, truncation and huge arrays: no
# exception may escape a reader and every message must name its file. The slowest input of each reader is printed.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"
export CONTENT_FUZZ_INPUTS="${INPUTS:-100000}"
dotnet test tests/Game.Tests -c Release --filter "FullyQualifiedName~ContentFuzzTests" --logger "console;verbosity=detailed" "$@" \
  | grep -E "inputs, slowest|Passed |Failed |escaped|do not name|Total tests|Passed!|Failed!" | cut -c1-220
