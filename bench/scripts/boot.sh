#!/usr/bin/env bash
# Boot benchmark: whole processes, alternated run by run, for a game of 500 Lua modules (about 5 MB) beside
# LÖVE 11 requiring the same modules:
#   to main         the player runs the game's main, which quits; LÖVE returns from love.load, which quits
#                   (no window on either side);
#   to first frame  in a window: the player quits in the frame after main; LÖVE in its first love.draw.
# The player reads the modules from a packed "data.uc" (--platform android) and is published to native code
# (NativeAOT), as a shipped player would be; the ReadyToRun and plain JIT builds are shown too. LÖVE loads a .love archive. Under xvfb-run when
# there is no display. Prints, and writes to bench/results/boot.md, the median and spread of each and the ratios.
# RUNS=N sets the rounds (default 10), MODULES=N the module count.
set -euo pipefail
cd "$(dirname "$0")/../.."
root="$(pwd)"
modules="${MODULES:-500}"
runs="${RUNS:-10}"

for tool in love zip; do
    command -v "$tool" >/dev/null || { echo "boot.sh: $tool is missing (apt-get install love zip)" >&2; exit 2; }
done
if [ -z "${DISPLAY:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "boot.sh: no display and no xvfb-run (apt-get install xvfb)" >&2; exit 2; }
    exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$0" "$@"
fi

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
# The same game with a window, quitting in its first draw.
mkdir -p "$work/love-frame"
cp -r "$work/love/mod" "$work/love-frame/"
cat > "$work/love-frame/main.lua" <<LUA
function love.load()
    local total = 0
    for i = 1, $modules do total = total + require("mod.m" .. i).id end
end
function love.draw()
    love.graphics.print("boot", 10, 10)
    love.event.quit()
end
LUA
cat > "$work/love-frame/conf.lua" <<'LUA'
function love.conf(t)
    t.window.width, t.window.height = 1280, 720
    for _, name in ipairs({ "audio", "sound", "joystick", "physics", "video" }) do
        t.modules[name] = false
    end
end
LUA
(cd "$work/love-frame" && zip -qr "$work/frame.love" .)

dotnet build Kiln.sln -c Release -nologo -v quiet >/dev/null
source bench/scripts/publish-player.sh
publish_player "$work/player"
publish_player_native "$work/native"
mkdir -p "$work/game/Assets/StreamingAssets"
dotnet "$root/tools/Kiln.Tools/bin/Release/net10.0/Kiln.Tools.dll" pack "$work/src" "$work/game/Assets/StreamingAssets/data.uc"
echo "source: $(du -sb "$work/src" | cut -f1) bytes in $modules modules; data.uc: $(stat -c %s "$work/game/Assets/StreamingAssets/data.uc") bytes"

# No frame cap: the device boots asynchronously and main comes after a number of frames that varies; main quits.
common="$work/game --platform android --persistent $work/persistent"
r2r_main="$work/player/Kiln.Player $common --headless --fast"
aot_main="$work/native/Kiln.Player $common --headless --fast"
jit_main="dotnet $root/src/Kiln.Player/bin/Release/net10.0/Kiln.Player.dll $common --headless --fast"
love_main="love $work/game.love"
love_frame="love $work/frame.love"

# The first-frame game: the same modules, and a main that quits once the frame after it was presented.
mkdir -p "$work/frame-src" "$work/frame/Assets/StreamingAssets"
cp -r "$work/src/mod" "$work/frame-src/"
cat > "$work/frame-src/Main.lua" <<LUA
local total = 0
for i = 1, $modules do total = total + require("mod/m" .. i .. ".lua").id end
function main()
    coroutine.start(function()
        coroutine.step(1)
        print("boot: first frame after main")
        Kiln.Engine.Platform.Application.Quit()
    end)
end
LUA
dotnet "$root/tools/Kiln.Tools/bin/Release/net10.0/Kiln.Tools.dll" pack "$work/frame-src" "$work/frame/Assets/StreamingAssets/data.uc" >/dev/null
r2r_frame="$work/player/Kiln.Player $work/frame --platform android --persistent $work/persistent"
aot_frame="$work/native/Kiln.Player $work/frame --platform android --persistent $work/persistent"

for player in "$r2r_main" "$aot_main"; do
    timeout 120 $player | grep -q "boot: main called with" || { echo "boot.sh: the player did not reach main" >&2; timeout 120 $player >&2; exit 1; }
done
for player in "$r2r_frame" "$aot_frame"; do
    timeout 120 $player | grep -q "boot: first frame after main" || { echo "boot.sh: the player presented no frame" >&2; timeout 120 $player >&2; exit 1; }
done
timeout 120 $love_main | grep -q "boot: love.load with" || { echo "boot.sh: LÖVE did not reach love.load" >&2; exit 1; }

names=("kiln to main (NativeAOT)" "kiln to main (ReadyToRun)" "kiln to main (JIT)" "love to main"
    "kiln to first frame (NativeAOT)" "kiln to first frame (ReadyToRun)" "love to first frame")
commands=("$aot_main" "$r2r_main" "$jit_main" "$love_main" "$aot_frame" "$r2r_frame" "$love_frame")
times="$work/times"
: > "$times"
for round in $(seq 0 "$runs"); do
    for i in "${!commands[@]}"; do
        start=$(date +%s%N)
        timeout 120 ${commands[$i]} >/dev/null 2>&1 || { echo "boot.sh: '${names[$i]}' failed" >&2; exit 1; }
        end=$(date +%s%N)
        # Round 0 warms the file cache.
        [ "$round" -gt 0 ] && echo "$i $(( (end - start) / 1000 ))" >> "$times"
    done
done

mkdir -p bench/results
awk -v names="$(IFS='|'; echo "${names[*]}")" -v runs="$runs" -v cores="$(nproc)" '
function median(a, n,   s, i, j, t) { for (i = 1; i <= n; i++) s[i] = a[i]; for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (s[j] < s[i]) { t = s[i]; s[i] = s[j]; s[j] = t }
    return n % 2 ? s[(n + 1) / 2] : (s[n / 2] + s[n / 2 + 1]) / 2 }
function lo(a, n,   i, m) { m = a[1]; for (i = 2; i <= n; i++) if (a[i] < m) m = a[i]; return m }
function hi(a, n,   i, m) { m = a[1]; for (i = 2; i <= n; i++) if (a[i] > m) m = a[i]; return m }
function ratio(label, p, q,   i, r) { for (i = 1; i <= n[p]; i++) r[i] = t[p, i] / t[q, i]; printf "| %s | %.2f | %.2f-%.2f |\n", label, median(r, n[p]), lo(r, n[p]), hi(r, n[p]) }
{ k = $1; n[k]++; t[k, n[k]] = $2 / 1000 }
END {
    split(names, name, "|")
    printf "%d rounds alternated, %d cores\n\n| Process | median ms | min-max ms |\n|---|---|---|\n", runs, cores
    for (k = 0; k < 7; k++) { for (i = 1; i <= n[k]; i++) v[i] = t[k, i]; m[k] = median(v, n[k]); printf "| %s | %.0f | %.0f-%.0f |\n", name[k + 1], m[k], lo(v, n[k]), hi(v, n[k]) }
    # Ratios per round, so that a slow moment hits both sides of one.
    printf "\n| Ratio to LÖVE (per round) | median | min-max |\n|---|---|---|\n"
    ratio("to main, NativeAOT", 0, 3); ratio("to main, ReadyToRun", 1, 3); ratio("to main, JIT", 2, 3)
    ratio("to first frame, NativeAOT", 4, 6); ratio("to first frame, ReadyToRun", 5, 6)
}' "$times" | tee bench/results/boot.md
