#!/usr/bin/env bash
# Runs the game in its window, against the embedded backend unless a backend address is configured.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
exec dotnet run --project src/Nimbara.Desktop -c Release -- "$@"
