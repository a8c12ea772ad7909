#!/usr/bin/env bash
# Installs what running and testing need on a Debian machine: the X virtual framebuffer and Mesa's OpenGL for
# the window tests, fontconfig for SkiaSharp, Chromium for the browser tests and PostgreSQL for the store tests
# (each starts a throw-away cluster of its own; the package's own cluster is not used), and nginx and wrk for the
# caching-proxy test of the grids (it starts nginx on a temporary configuration). Safe to run again.
set -euo pipefail

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libfontconfig1 libfreetype6 fonts-dejavu-core chromium postgresql nginx wrk)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then SUDO=""; elif command -v sudo >/dev/null; then SUDO="sudo"; else
    echo "setup: please install: ${missing[*]}" >&2; exit 1; fi
  echo "setup: installing ${missing[*]}"
  $SUDO apt-get update -q
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -q --no-install-recommends "${missing[@]}"
fi

command -v dotnet >/dev/null || { echo "setup: the .NET 10 SDK (dotnet) is needed on PATH" >&2; exit 1; }
