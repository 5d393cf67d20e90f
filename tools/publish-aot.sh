#!/usr/bin/env bash
# The game compiled ahead of time into one native executable (no JIT; the content and the native libraries beside
# it), in out/aot or the directory given. Needs the native tool chain the compiler links with: on Debian or Ubuntu
# `apt-get install clang lld zlib1g-dev`. The normal build, `dotnet run` and `dotnet test` do not use it.
#   tools/publish-aot.sh [OUT_DIR] [PROJECT]       PROJECT defaults to src/Desktop (bench/BareWindow for the bare window)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/aot}"
project="${2:-$root/src/Desktop}"
for tool in clang ld.lld; do
  command -v "$tool" >/dev/null || { echo "publish-aot: $tool is missing (apt-get install clang lld zlib1g-dev)" >&2; exit 1; }
done
dotnet publish "$project" -c Release -r linux-x64 -p:PublishAot=true -o "$out" -nologo -v quiet
echo "$out"
