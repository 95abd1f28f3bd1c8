#!/usr/bin/env bash
# PlayTempSound from Lua (Kiln.Bench PlayTempSoundBench: 10 calls per 1/60 s frame, a 50 ms sound) against
# LOVE 11's Source:clone():play() at the same rate (bench/love/audio, OpenAL's null output); per call.
# Needs the Debian package love. Usage: bash bench/scripts/audio.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

kiln=$(dotnet run --project bench/Kiln.Bench -c Release -- --filter '*PlayTempSoundBench*' 2>/dev/null)
grep -E "// Audio sources|PlayTempSound from Lua'" <<<"$kiln"
love_line=$(CALLS=10 ALSOFT_DRIVERS=null love bench/love/audio 2>/dev/null | grep 'LOVE clone:play:')
echo "$love_line"

# The table's Median column, in microseconds per ten calls.
kiln_us=$(grep "PlayTempSound from Lua'" <<<"$kiln" | awk -F'|' '{ gsub(/[ u]s/, "", $6); print $6 }')
love_ns=$(sed -n 's/.*: \([0-9]*\) ns per call.*/\1/p' <<<"$love_line")
awk -v k="$kiln_us" -v l="$love_ns" 'BEGIN { printf "Kiln PlayTempSound: %.0f ns per call (median); LOVE clone:play: %d ns; LOVE / Kiln: %.2fx\n", k * 100, l, l / (k * 100) }'
