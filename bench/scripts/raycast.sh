#!/usr/bin/env bash
# The ray-cast benchmark: 1,000 nearest-hit ray casts per frame among 1,000 static 2D boxes, by the engine from
# C# (bench/Kiln.Bench RaycastLayout), by the engine from Lua in the headless player (bench/raycast, 600 frames)
# and by LOVE 11's World:rayCast from Lua (bench/love/raycast) on the same layout, each FRAMES frames back to
# back, taking turns RUNS times. Needs the Debian package love.
# Usage: bash bench/scripts/raycast.sh [FRAMES] [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
runs="${2:-5}"
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

dotnet build bench/Kiln.Bench -c Release -nologo -v quiet >/dev/null
dotnet build src/Kiln.Player -c Release -nologo -v quiet >/dev/null
bench=(dotnet bench/Kiln.Bench/bin/Release/net10.0/Kiln.Bench.dll raycast-frames "$frames")
persistent="$(mktemp -d)"
trap 'rm -rf "$persistent"' EXIT
player=(dotnet src/Kiln.Player/bin/Release/net10.0/Kiln.Player.dll bench/raycast --headless --fast --frames 5 --persistent "$persistent")

rate() { sed -n 's/.*: \([0-9.]*\) rays per second.*/\1/p'; }

echo "== ${frames} frames of 1,000 ray casts among 1,000 static boxes, ${runs} turns each"
ratios=()
lua_hits=()
lua_colliders=()
ratio() { awk -v k="$(rate <<<"$1")" -v l="$(rate <<<"$2")" 'BEGIN { printf "%.3f", k / l }'; }
for _ in $(seq "$runs"); do
    kiln_line=$("${bench[@]}" | grep 'Kiln raycast:')
    lua_lines=$("${player[@]}" 2>/dev/null | grep 'Kiln Lua raycast')
    love_line=$(FRAMES="$frames" love bench/love/raycast 2>/dev/null | grep 'LOVE raycast:')
    echo "$kiln_line"
    echo "$lua_lines"
    echo "$love_line"
    ratios+=("$(ratio "$kiln_line" "$love_line")")
    lua_hits+=("$(ratio "$(grep '(hits)' <<<"$lua_lines")" "$love_line")")
    lua_colliders+=("$(ratio "$(grep '(colliders)' <<<"$lua_lines")" "$love_line")")
done
summary() { sort -n | awk -v what="$1" '{ a[NR] = $1 } END { printf "%s: median %.2fx (min %.2fx, max %.2fx)\n", what, a[int((NR + 1) / 2)], a[1], a[NR] }'; }
printf '%s\n' "${ratios[@]}" | summary "Kiln from C# / LOVE ray casts per second"
printf '%s\n' "${lua_hits[@]}" | summary "Kiln from Lua, hit values / LOVE"
printf '%s\n' "${lua_colliders[@]}" | summary "Kiln from Lua, colliders / LOVE"
