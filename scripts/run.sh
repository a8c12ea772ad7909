#!/usr/bin/env bash
# Starts the desktop app. With no operator servers configured it runs the reference server in-process.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
exec dotnet run --project src/Ombrelix.Desktop -c Release -- "$@"
