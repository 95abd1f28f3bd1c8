#!/usr/bin/env bash
# The state-animation benchmark, taking turns RUNS times: 1,000 characters switching between an idle and a walk
# state every 0.5 s with four timed events per anim delivered to a Lua onEvent. Kiln: the whole headless frame
# (Kiln.Bench stateanim-frames: StateAnim, the clip players sampling their clips, the Lua callbacks); LOVE 11:
# love.update of bench/love/stateanim, whose frame animation (frames.lua) is written in the manner of anim8,
# which cannot be fetched here. Needs the Debian packages love and xvfb. Usage: bash bench/scripts/stateanim.sh [FRAMES] [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
runs="${2:-5}"

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 640x480x24" bash "$0" "$@"
fi
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

dotnet build bench/Kiln.Bench -c Release -nologo -v quiet >/dev/null
num() { sed -n "s/.*$1: \([0-9.]*\) us.*/\1/p"; }

echo "== ${frames} frames of 1,000 characters, ${runs} turns each"
ratios=()
timeline_ratios=()
bench=(dotnet bench/Kiln.Bench/bin/Release/net10.0/Kiln.Bench.dll stateanim-frames "$frames")
for _ in $(seq "$runs"); do
    kiln_line=$("${bench[@]}" | grep -E '^(Kiln|//)')
    timeline_line=$("${bench[@]}" timelines | grep '^Kiln')
    love_line=$(FRAMES="$frames" love bench/love/stateanim 2>/dev/null | grep '^LOVE')
    printf '%s\n%s\n%s\n' "$kiln_line" "$timeline_line" "$love_line"
    k=$(num "Kiln stateanim" <<<"$kiln_line"); t=$(num "Kiln stateanim (timelines, no clip players)" <<<"$timeline_line")
    l=$(num "LOVE stateanim" <<<"$love_line")
    ratios+=("$(awk -v k="$k" -v l="$l" 'BEGIN { printf "%.3f", k / l }')")
    timeline_ratios+=("$(awk -v k="$t" -v l="$l" 'BEGIN { printf "%.3f", k / l }')")
done
summary() { sort -n | awk -v what="$1" '{ a[NR] = $1 } END { printf "Kiln / LOVE frame work, %s: median %.2fx (min %.2fx, max %.2fx)\n", what, a[int((NR + 1) / 2)], a[1], a[NR] }'; }
printf '%s\n' "${ratios[@]}" | summary "with clip players"
printf '%s\n' "${timeline_ratios[@]}" | summary "timelines only"
