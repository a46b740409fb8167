#!/usr/bin/env bash
# Builds and runs the player on the sample content (built first when missing or stale), with the
# sample game server beside it on 127.0.0.1:7777 (unless something already answers there). Extra
# arguments go to the player; without --packed the sample pack's packed-files folder is used.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
scripts/content.sh --if-stale sample
dotnet build src/Player/Player.csproj --nologo -v q -clp:ErrorsOnly --no-restore
dotnet build tools/SampleServer/SampleServer.csproj --nologo -v q -clp:ErrorsOnly --no-restore

server_pid=""
if ! (exec 3<>/dev/tcp/127.0.0.1/7777) 2>/dev/null; then
  dotnet tools/SampleServer/bin/Debug/net10.0/SampleServer.dll --port 7777 &
  server_pid=$!
  trap 'kill "$server_pid" 2>/dev/null || true' EXIT
fi

# The desktop channel logs in with the account in platform_settings.json of the persistent
# folder; a first run there gets a sample account (it has no token).
data="${XDG_DATA_HOME:-$HOME/.local/share}/client-host"
args=("$@")
for ((i = 0; i + 1 < ${#args[@]}; i++)); do [ "${args[i]}" = "--data" ] && data="${args[i + 1]}"; done
if [ ! -f "$data/platform_settings.json" ]; then
  mkdir -p "$data"
  printf '%s\n' '{"channel": {"accountId": "sample-player", "userName": "Sample Player"}}' > "$data/platform_settings.json"
fi

packed=(--packed content/build/sample/packed)
for a in "$@"; do [ "$a" = "--packed" ] && packed=(); done
dotnet src/Player/bin/Debug/net10.0/Player.dll "${packed[@]}" "$@"
