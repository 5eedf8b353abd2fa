#!/usr/bin/env bash
# Installs the system packages the project uses, skipping those already present.
set -euo pipefail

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
