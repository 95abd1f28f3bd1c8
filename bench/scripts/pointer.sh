#!/usr/bin/env bash
# The pointer-down benchmark, taking turns RUNS times: COUNT pointer-downs on a button whose UIListener.onDown is a
# Lua function (Kiln.Bench pointer-downs), hit-tested by the event system and delivered to the object hit, and
# delivered alone; against COUNT mouse presses pushed with love.event.push and delivered by LOVE 11's event loop to
# a Lua love.mousepressed (bench/love/pointer).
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
press_ratios=()
delivery_ratios=()
for _ in $(seq "$runs"); do
    kiln_lines=$(dotnet bench/Kiln.Bench/bin/Release/net10.0/Kiln.Bench.dll pointer-downs "$count" | grep '^Kiln ')
    love_line=$(COUNT="$count" love bench/love/pointer 2>/dev/null | grep '^LOVE presses:')
    printf '%s\n%s\n' "$kiln_lines" "$love_line"
    l=$(rate <<<"$love_line")
    k=$(grep '^Kiln presses:' <<<"$kiln_lines" | rate)
    press_ratios+=("$(awk -v k="$k" -v l="$l" 'BEGIN { printf "%.3f", k / l }')")
    k=$(grep '^Kiln deliveries:' <<<"$kiln_lines" | rate)
    delivery_ratios+=("$(awk -v k="$k" -v l="$l" 'BEGIN { printf "%.3f", k / l }')")
done
summary() { sort -n | awk -v what="$1" '{ a[NR] = $1 } END { printf "%s: median %.2fx (min %.2fx, max %.2fx)\n", what, a[int((NR + 1) / 2)], a[1], a[NR] }'; }
printf '%s\n' "${press_ratios[@]}" | summary "Kiln hit-tested presses / LOVE presses, event rate"
printf '%s\n' "${delivery_ratios[@]}" | summary "Kiln deliveries / LOVE presses, event rate"
