#!/usr/bin/env bash
# Builds and starts Cake Studio, precompiled (ReadyToRun) so no play frame waits for the JIT.
# Extra arguments go to the game (see README).
set -euo pipefail
cd "$(dirname "$0")"
out=build/play
dotnet publish src/Game -c Release -nologo -v quiet -o "$out" \
  -r "$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)" --self-contained false
exec dotnet "$out/CakeStudio.dll" "$@"
