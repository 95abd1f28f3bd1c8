#!/usr/bin/env bash
# Runs the sample game. Extra arguments go to the player (for example --headless --frames 300).
# Builds what the game folder lacks first: its bundles (only those whose sources changed) and its script bundle.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
streaming=samples/demo/Assets/StreamingAssets
./kiln bundle samples/demo/AssetSources "$streaming"
if [ ! -f "$streaming/data.uc" ]; then
    ./kiln pack samples/demo/Lua/src "$streaming/data.uc"
fi
dotnet run --project src/Kiln.Player -c Release -- samples/demo "$@"
