#!/usr/bin/env bash
# Builds the game and starts it in a window, against the local game server.
set -euo pipefail
cd "$(dirname "$0")"

bash build/setup.sh
dotnet build src/Player/Player.csproj -c Release
exec dotnet src/Player/bin/Release/net10.0/Quenzar.dll "$@"
