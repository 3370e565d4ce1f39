#!/usr/bin/env bash
# Installs what the game and its tests need on a Debian machine: an X server for the window test,
# Mesa's GL, fonts, PostgreSQL for the server's database tests. Needs root (or sudo) and apt.
set -euo pipefail
packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libasound2 fontconfig fonts-dejavu-core fonts-liberation2 postgresql xdotool libxi6)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
echo "installing: ${missing[*]}"
SUDO=""
[ "$(id -u)" -eq 0 ] || SUDO="sudo"
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq
$SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
