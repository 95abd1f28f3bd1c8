#!/usr/bin/env bash
# The tween benchmark, taking turns RUNS times as sprites.sh does:
#  - 10,000 position tweens (1 s, once, restarted when done) for FRAMES frames: the Kiln headless frame
#    (Kiln.Bench tween-frames) against the update of a plain-Lua tween loop under LOVE 11 (bench/love/tweens;
#    not flux, which is not packaged here), update time only on the LOVE side;
#  - 1,000 BeginQuick calls from Lua per frame (bench/tweens, run by the player) against 1,000 tween starts
#    in the LOVE peer.
# Follow components against Lua hooks: FollowFrameBench in bench/Kiln.Bench.
# Needs the Debian packages love and xvfb. Usage: bash bench/scripts/tweens.sh [FRAMES] [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
runs="${2:-3}"

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 640x480x24" bash "$0" "$@"
fi
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

dotnet build bench/Kiln.Bench -c Release -nologo -v quiet >/dev/null
dotnet build src/Kiln.Player -c Release -nologo -v quiet >/dev/null
persistent="$(mktemp -d)"
trap 'rm -rf "$persistent"' EXIT
export KILN_AUDIO=null

num() { sed -n "s/.*$1: \([0-9.]*\) us.*/\1/p"; }

echo "== ${frames} frames of 10,000 tweens, ${runs} turns each"
frame_ratios=()
start_ratios=()
for _ in $(seq "$runs"); do
    kiln_frame=$(dotnet bench/Kiln.Bench/bin/Release/net10.0/Kiln.Bench.dll tween-frames "$frames")
    kiln_script=$(dotnet run --project src/Kiln.Player -c Release --no-build -- bench/tweens --headless --fast \
        --frames 1200 --persistent "$persistent" 2>/dev/null | grep '^Kiln')
    love_lines=$(FRAMES="$frames" love bench/love/tweens 2>/dev/null | grep '^LOVE')
    printf '%s\n%s\n%s\n' "$kiln_frame" "$kiln_script" "$love_lines"
    k=$(num "Kiln tweens" <<<"$kiln_frame"); l=$(num "LOVE tweens" <<<"$love_lines")
    frame_ratios+=("$(awk -v k="$k" -v l="$l" 'BEGIN { printf "%.3f", k / l }')")
    k=$(num "Kiln starts" <<<"$kiln_script"); l=$(num "LOVE starts" <<<"$love_lines")
    start_ratios+=("$(awk -v k="$k" -v l="$l" 'BEGIN { printf "%.3f", k / l }')")
done
summary() { sort -n | awk -v what="$1" '{ a[NR] = $1 } END { printf "%s: median %.2fx (min %.2fx, max %.2fx)\n", what, a[int((NR + 1) / 2)], a[1], a[NR] }'; }
printf '%s\n' "${frame_ratios[@]}" | summary "Kiln frame / LOVE peer update, 10,000 tweens"
printf '%s\n' "${start_ratios[@]}" | summary "Kiln BeginQuick / LOVE peer start, 1,000 a frame"
