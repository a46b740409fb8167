#!/usr/bin/env bash
# Builds and runs the player on the sample content. Extra arguments go to the player.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
dotnet build src/Player/Player.csproj --nologo -v q -clp:ErrorsOnly --no-restore
exec dotnet src/Player/bin/Debug/net10.0/Player.dll "$@"
