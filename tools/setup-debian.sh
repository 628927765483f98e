#!/usr/bin/env bash
# Installs what the game and its tests need on Debian or Ubuntu, then restores the NuGet packages.
# Needs the .NET 10 SDK on PATH. Run as root, or with sudo.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "$(id -u)" -ne 0 ]; then
    echo "setup: run as root (sudo $0)" >&2
    exit 1
fi

# time: /usr/bin/time, with which bench/window.sh measures CPU and peak memory; xdotool clicks in the window tests.
packages=(xvfb xauth time xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6)
missing=()
for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
# The sound library changed its name in newer releases; either serves.
if ! dpkg-query -W -f='${Status}' libasound2 2>/dev/null | grep -q "install ok installed" \
    && ! dpkg-query -W -f='${Status}' libasound2t64 2>/dev/null | grep -q "install ok installed"; then
    missing+=(alsa)
fi

if [ "${#missing[@]}" -gt 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    for i in "${!missing[@]}"; do
        if [ "${missing[$i]}" = alsa ]; then
            if apt-cache show libasound2t64 >/dev/null 2>&1; then missing[$i]=libasound2t64; else missing[$i]=libasound2; fi
        fi
    done
    apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi

if ! command -v dotnet >/dev/null 2>&1; then
    echo "setup: the .NET 10 SDK is not on PATH; install it first" >&2
    exit 1
fi
dotnet restore Twofold.sln
