#!/usr/bin/env bash
# Kills buyers at N points of the purchase and gift-code delivery against the real bridge, restarting each so the
# bridge replays what was left, and checks every run's save against the bridge's store.
# Usage: tools/online/exactly_once.sh [N] [LANES]   (N runs, 10000 for the record; LANES in parallel, default 8)
# Ends with one line "N runs, D double, L lost"; the exit code is 0 only when both are 0.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-10000}
lanes=${2:-8}
dotnet build tests/ExactlyOnceRunner -c Release -v quiet -nologo >/dev/null
exec dotnet tests/ExactlyOnceRunner/bin/Release/net10.0/ExactlyOnceRunner.dll --drive "$runs" --lanes "$lanes"
