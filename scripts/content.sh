#!/usr/bin/env bash
# Builds a content pack (default: the sample) into content/build/<pack>: the packed-files folder and
# the download folder. With --if-stale it does nothing when the build is newer than every source.
set -euo pipefail
cd "$(dirname "$0")/.."

if_stale=0
if [ "${1:-}" = "--if-stale" ]; then if_stale=1; shift; fi
pack="${1:-sample}"
src="content/${pack}"
out="content/build/${pack}"
stamp="${out}/packed/StreamAssetsFile.txt"

if [ "$if_stale" -eq 1 ] && [ -f "$stamp" ] && [ -z "$(find -L "$src" tools/ContentBuilder src/Engine/Content src/Engine/Serialization -newer "$stamp" -type f ! -path '*/bin/*' ! -path '*/obj/*' | head -n 1)" ]; then
  exit 0
fi

dotnet build tools/ContentBuilder/ContentBuilder.Cli/ContentBuilder.Cli.csproj --nologo -v q -clp:ErrorsOnly --no-restore
dotnet tools/ContentBuilder/ContentBuilder.Cli/bin/Debug/net10.0/content-builder.dll "$src" "$out"
