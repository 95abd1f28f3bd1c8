#!/usr/bin/env bash
# Publishes the player compiled to native code (NativeAOT, as the boot benchmark measures it) and runs the Lua-level
# tests and the sample game in it: reflection that trimming broke shows up here, not in the JIT test run.
# Prints the Lua tests' "N passed, N failed" line; exits non-zero on a failed test or a failed run.
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/scripts/publish-player.sh

work="$(mktemp -d)"
# The file-access suite reaches outside through "../..": its persistent folder sits one level down in the temp folder.
lua="$(mktemp -d)"
trap 'rm -rf "$work" "$lua"' EXIT
dotnet build Kiln.sln -c Release -nologo -v quiet >/dev/null
dotnet run --project tools/Kiln.Tools -c Release --no-build -- bundle samples/demo/AssetSources samples/demo/Assets/StreamingAssets >/dev/null
dotnet run --project tools/Kiln.Tools -c Release --no-build -- bundle tests/lua/AssetSources tests/lua/Assets/StreamingAssets >/dev/null
publish_player_native "$work/native"

# The file-access suite's links out of the persistent folder, as the player's xunit tests lay them.
mkdir -p "$work/demo"
ln -s /proc/self "$lua/escape"
ln -s /etc/passwd "$lua/escape.txt"
printf 'escape escape.txt' > "$lua/fixture-links.txt"
"$work/native/Kiln.Player" tests/lua --headless --fast --frames 600 --persistent "$lua" > "$work/lua.log" 2>&1 \
    || { cat "$work/lua.log" >&2; echo "test-native.sh: the Lua tests did not run to their end" >&2; exit 1; }
grep '^FAILED' "$work/lua.log" >&2 && exit 1
grep -E '^[0-9]+ passed, 0 failed$' "$work/lua.log" || { cat "$work/lua.log" >&2; exit 1; }
"$work/native/Kiln.Player" samples/demo --headless --fast --frames 60 --persistent "$work/demo" > "$work/demo.log" 2>&1 \
    || { cat "$work/demo.log" >&2; echo "test-native.sh: the sample game failed" >&2; exit 1; }
grep -q 'demo: main called' "$work/demo.log" || { cat "$work/demo.log" >&2; echo "test-native.sh: the sample game never reached main" >&2; exit 1; }
echo "native player: the Lua tests and the sample game ran"
