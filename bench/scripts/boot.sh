#!/usr/bin/env bash
# Boot benchmark: process start to the game's main for 500 Lua modules (about 5 MB), side by side with
# LÖVE 11 requiring the same modules before love.load returns. Both quit as soon as they get there.
# The player reads the modules from a packed "data.uc" (--platform android); LÖVE from a .love archive
# and from a plain folder. Needs hyperfine and love (apt-get install hyperfine love); writes a Markdown
# table to bench/results/boot.md.
set -euo pipefail
cd "$(dirname "$0")/../.."
root="$(pwd)"
modules="${MODULES:-500}"
runs="${RUNS:-10}"

for tool in hyperfine love zip; do
    command -v "$tool" >/dev/null || { echo "boot.sh: $tool is missing (apt-get install hyperfine love zip)" >&2; exit 2; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# One module of about 10 KB: functions and a table of varied strings, so that compiling it is real work
# and the bundle does not compress far better than real scripts do.
write_module() {
    local i="$1" file="$2"
    awk -v id="$i" 'function word(n,   s, k) { s = ""; for (k = 0; k < n; k++) s = s substr("abcdefghijklmnopqrstuvwxyz_0123456789", int(rand() * 37) + 1, 1); return s }
    BEGIN {
        srand(id)
        print "local M = { id = " id " }"
        for (f = 1; f <= 90; f++)
            printf "function M.f_%s(x, y) local s = x * %d + (y or 0) return s - %d end\n", word(12), f, id
        print "M.names = {"
        for (n = 1; n <= 75; n++)
            printf "    \"%s\",\n", word(40)
        print "}"
        print "return M"
    }' > "$file"
}

mkdir -p "$work/src/mod" "$work/love/mod"
for i in $(seq 1 "$modules"); do
    write_module "$i" "$work/src/mod/m$i.lua"
    cp "$work/src/mod/m$i.lua" "$work/love/mod/m$i.lua"
done

cat > "$work/src/Main.lua" <<LUA
local total = 0
for i = 1, $modules do total = total + require("mod/m" .. i .. ".lua").id end
function main()
    print("boot: main called with " .. total)
    Kiln.Engine.Platform.Application.Quit()
end
LUA

cat > "$work/love/main.lua" <<LUA
function love.load()
    local total = 0
    for i = 1, $modules do total = total + require("mod.m" .. i).id end
    print("boot: love.load with " .. total)
    love.event.quit()
end
LUA
cat > "$work/love/conf.lua" <<'LUA'
function love.conf(t)
    t.window = false
    for _, name in ipairs({ "audio", "sound", "graphics", "image", "font", "joystick", "keyboard", "mouse", "touch", "video", "physics", "window" }) do
        t.modules[name] = false
    end
end
LUA
(cd "$work/love" && zip -qr "$work/game.love" .)

# The player's own start-up: a bundle whose main quits at once.
mkdir -p "$work/empty-src" "$work/empty/Assets/StreamingAssets"
echo 'function main() Kiln.Engine.Platform.Application.Quit() end' > "$work/empty-src/Main.lua"

dotnet build Kiln.sln -c Release -nologo -v quiet >/dev/null
mkdir -p "$work/game/Assets/StreamingAssets"
dotnet "$root/tools/Kiln.Tools/bin/Release/net10.0/Kiln.Tools.dll" pack "$work/src" "$work/game/Assets/StreamingAssets/data.uc"
dotnet "$root/tools/Kiln.Tools/bin/Release/net10.0/Kiln.Tools.dll" pack "$work/empty-src" "$work/empty/Assets/StreamingAssets/data.uc" >/dev/null
echo "source: $(du -sb "$work/src" | cut -f1) bytes in $modules modules; data.uc: $(stat -c %s "$work/game/Assets/StreamingAssets/data.uc") bytes"

player="dotnet $root/src/Kiln.Player/bin/Release/net10.0/Kiln.Player.dll $work/game --platform android --headless --fast --frames 1000 --persistent $work/persistent"
$player | grep -q "boot: main called with" || { echo "boot.sh: the player did not reach main" >&2; $player >&2; exit 1; }
love "$work/game.love" | grep -q "boot: love.load with" || { echo "boot.sh: LÖVE did not reach love.load" >&2; exit 1; }

mkdir -p bench/results
hyperfine --warmup 2 --runs "$runs" -N \
    -n "kiln (data.uc)" "$player" \
    -n "love (.love)" "love $work/game.love" \
    -n "love (folder)" "love $work/love" \
    -n "kiln, no modules" "dotnet $root/src/Kiln.Player/bin/Release/net10.0/Kiln.Player.dll $work/empty --platform android --headless --fast --frames 1000 --persistent $work/persistent" \
    --export-markdown bench/results/boot.md
cat bench/results/boot.md
