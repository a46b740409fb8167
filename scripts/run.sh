#!/usr/bin/env bash
# Builds and runs the player on the sample content (built first when missing or stale). Extra
# arguments go to the player; without --packed the sample pack's packed-files folder is used.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
scripts/content.sh --if-stale sample
dotnet build src/Player/Player.csproj --nologo -v q -clp:ErrorsOnly --no-restore
packed=(--packed content/build/sample/packed)
for a in "$@"; do [ "$a" = "--packed" ] && packed=(); done
exec dotnet src/Player/bin/Debug/net10.0/Player.dll "${packed[@]}" "$@"
