#!/usr/bin/env bash
# Runs the sample game. Extra arguments go to the player (for example --headless --frames 300).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet run --project src/Kiln.Player -c Release -- samples/demo "$@"
