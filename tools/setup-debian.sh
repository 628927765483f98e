#!/usr/bin/env bash
# Installs what the game and its tests need on Debian or Ubuntu, then restores the NuGet packages.
# Needs the .NET 10 SDK on PATH. Works in a root shell as it is, and asks sudo for the system packages otherwise.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "$(id -u)" -eq 0 ]; then
    as_root() { "$@"; }
elif command -v sudo >/dev/null 2>&1; then
    as_root() { sudo "$@"; }
else
    echo "setup: the system packages need root: run this as root, or install sudo" >&2
    exit 1
fi

# The window and its test (GL, X11, Xvfb), the sound library, and the launcher entry's and metainfo's validators;
# time: /usr/bin/time, with which bench/window.sh measures CPU and peak memory; xdotool clicks in the window tests;
# x11-xserver-utils: xrdb, with which a window test gives the display a scale of 2, and openbox, the window manager
# that test runs the first window under (it shrinks a window too tall for the screen), with x11-utils' xwininfo to see
# where the window stands; gio (libglib2.0-bin) starts the
# installed launcher entry in its test; gcc and the C library's files link the native program (dotnet publish) and
# build the C floor of the benchmarks; wine64 runs the Windows build in its test, and zip and unzip pack and unpack it.
packages=(xvfb xauth time xdotool x11-xserver-utils openbox x11-utils libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
    desktop-file-utils appstream libglib2.0-bin gcc libc6-dev wine64 zip unzip)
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
    as_root apt-get update -qq
    for i in "${!missing[@]}"; do
        if [ "${missing[$i]}" = alsa ]; then
            if apt-cache show libasound2t64 >/dev/null 2>&1; then missing[$i]=libasound2t64; else missing[$i]=libasound2; fi
        fi
    done
    as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi

if ! command -v dotnet >/dev/null 2>&1; then
    echo "setup: the .NET 10 SDK is not on PATH; install it first" >&2
    exit 1
fi
dotnet restore Twofold.sln
