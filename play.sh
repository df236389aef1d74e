#!/usr/bin/env bash
# Sets up what the game needs on a Debian/Ubuntu machine, then builds and starts it.
# Any arguments are passed to the game (see: ./play.sh --help).
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=(libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 fontconfig fonts-wqy-microhei)

if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  echo "The .NET 10 SDK is needed: see https://learn.microsoft.com/dotnet/core/install/linux (package dotnet-sdk-10.0)." >&2
  exit 1
fi

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${need_pkgs[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
fi
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing: ${missing[*]}"
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "Please install these packages first (as root): apt-get install ${missing[*]}" >&2
    exit 1
  fi
fi

dotnet build src/Skirmish.Desktop -c Release -v quiet -nologo
exec dotnet src/Skirmish.Desktop/bin/Release/net10.0/Skirmish.dll "$@"
