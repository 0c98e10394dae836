#!/usr/bin/env bash
# Builds and starts Cake Studio. Extra arguments go to the game (see README).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Game -c Release -nologo -v quiet
exec dotnet src/Game/bin/Release/net10.0/CakeStudio.dll "$@"
