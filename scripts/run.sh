#!/usr/bin/env bash
# Starts the desktop app. With no operator servers configured it runs the reference server in-process.
# The app replaces this shell (exec), so SIGTERM to this script's process and Ctrl+C in its terminal reach the
# app itself, which then quits cleanly.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
if ! build=$(dotnet build src/Ombrelix.Desktop -c Release -nologo 2>&1); then echo "$build" >&2; exit 1; fi
exec dotnet src/Ombrelix.Desktop/bin/Release/net10.0/Ombrelix.Desktop.dll "$@"
