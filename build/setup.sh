#!/usr/bin/env bash
# Installs the system packages the project uses, skipping those already present.
set -euo pipefail

# The .NET 10 SDK is not a Debian package: it has to be installed by hand once.
if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
  echo "setup: the .NET 10 SDK is missing ('dotnet --list-sdks' shows no 10.x); Debian does not ship it." >&2
  echo "setup: install it from https://dotnet.microsoft.com/download/dotnet/10.0 (Microsoft's Debian package" >&2
  echo "setup: 'dotnet-sdk-10.0', or: curl -sSL https://dot.net/v1/dotnet-install.sh | bash -s -- --channel 10.0" >&2
  echo "setup: and add ~/.dotnet to PATH), then run this again." >&2
  exit 1
fi

packages=(
  libluajit-5.1-2 lua-cjson lua-lpeg lua-socket   # the script host
  xvfb xauth libgl1-mesa-dri libgl1 libegl1       # window tests and the window player
  xdotool                                          # window tests' pointer and keys
  openbox                                          # window tests' window manager (resize, minimise, focus)
  fonts-wqy-microhei                               # the toolkit's font (with CJK glyphs)
)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi
