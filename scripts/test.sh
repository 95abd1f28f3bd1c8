#!/usr/bin/env bash
# Runs every test of the solution. Installs the system packages the tests need when missing.
# Without a display the tests run under Xvfb, so that the window tests draw on a real X server;
# the other OpenGL tests use SDL's offscreen driver.
set -euo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh

dotnet build Kiln.sln -c Release -nologo -v quiet
# The sample game's tests boot it with its bundles, as the run command does.
dotnet run --project tools/Kiln.Tools -c Release --no-build -- bundle samples/demo/AssetSources samples/demo/Assets/StreamingAssets
# The Lua-level tests load templates built from their own asset sources.
dotnet run --project tools/Kiln.Tools -c Release --no-build -- bundle tests/lua/AssetSources tests/lua/Assets/StreamingAssets
if [ -z "${DISPLAY:-}" ]; then
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test Kiln.sln -c Release --no-build -nologo -v quiet "$@"
else
    dotnet test Kiln.sln -c Release --no-build -nologo -v quiet "$@"
fi
