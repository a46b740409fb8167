#!/usr/bin/env bash
# Installs what the project needs on a Debian 12 machine: the Debian packages (as root through
# apt-get, otherwise a message naming what is missing) and the NuGet packages (restore).
set -euo pipefail
cd "$(dirname "$0")/.."

PACKAGES=(
  libluajit-5.1-2 lua-lpeg lua-cjson lua-socket libspeex1 libopenal1
  xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2
  fonts-wqy-microhei gcc libc6-dev libwebkit2gtk-4.1-0
)

missing=()
for p in "${PACKAGES[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done

if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then
    echo "setup: installing Debian packages: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "setup: these Debian packages are missing; install them as root:" >&2
    echo "  sudo apt-get install ${missing[*]}" >&2
    exit 1
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK (dotnet) is not on PATH; install it first." >&2
  exit 1
fi

stamp=obj/.restore-stamp
if [ ! -f "$stamp" ] || [ -n "$(find . -name '*.csproj' -newer "$stamp" -o -name 'Directory.*.props' -newer "$stamp" | head -n 1)" ]; then
  dotnet restore Host.slnx --nologo -v q
  mkdir -p obj && touch "$stamp"
fi
