#!/usr/bin/env bash
# The pointer-down benchmark, taking turns RUNS times: COUNT pointer-downs delivered by the event system to a
# button's UIListener whose onDown is a Lua function (Kiln.Bench pointer-downs), against COUNT mouse presses pushed
# with love.event.push and delivered by LOVE 11's event loop to a Lua love.mousepressed (bench/love/pointer).
# Both sides warm up for half a second first and count what their Lua handler received.
# Needs the Debian packages love and xvfb. Usage: bash bench/scripts/pointer.sh [COUNT] [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
count="${1:-100000}"
runs="${2:-5}"

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 640x480x24" bash "$0" "$@"
fi
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

dotnet build bench/Kiln.Bench -c Release -nologo -v quiet >/dev/null
export KILN_AUDIO=null

rate() { sed -n 's/.* \([0-9]*\) events per second.*/\1/p'; }

echo "== ${count} pointer-downs to a Lua handler, ${runs} turns each"
ratios=()
for _ in $(seq "$runs"); do
    kiln_line=$(dotnet bench/Kiln.Bench/bin/Release/net10.0/Kiln.Bench.dll pointer-downs "$count" | grep '^Kiln presses:')
    love_line=$(COUNT="$count" love bench/love/pointer 2>/dev/null | grep '^LOVE presses:')
    echo "$kiln_line"
    echo "$love_line"
    ratios+=("$(awk -v k="$(rate <<<"$kiln_line")" -v l="$(rate <<<"$love_line")" 'BEGIN { printf "%.3f", k / l }')")
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "Kiln / LOVE event rate: median %.2fx (min %.2fx, max %.2fx)\n", a[int((NR + 1) / 2)], a[1], a[NR] }'
