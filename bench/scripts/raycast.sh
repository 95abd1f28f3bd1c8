#!/usr/bin/env bash
# The ray-cast benchmark: 1,000 nearest-hit ray casts per frame among 1,000 static 2D boxes, by the engine
# (bench/Kiln.Bench RaycastLayout) and by LOVE 11's World:rayCast (bench/love/raycast) on the same layout,
# each FRAMES frames back to back, taking turns RUNS times. Needs the Debian package love.
# Usage: bash bench/scripts/raycast.sh [FRAMES] [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
runs="${2:-5}"
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

dotnet build bench/Kiln.Bench -c Release -nologo -v quiet >/dev/null
bench=(dotnet bench/Kiln.Bench/bin/Release/net10.0/Kiln.Bench.dll raycast-frames "$frames")

rate() { sed -n 's/.*: \([0-9.]*\) rays per second.*/\1/p'; }

echo "== ${frames} frames of 1,000 ray casts among 1,000 static boxes, ${runs} turns each"
ratios=()
for _ in $(seq "$runs"); do
    kiln_line=$("${bench[@]}" | grep 'Kiln raycast:')
    love_line=$(FRAMES="$frames" love bench/love/raycast 2>/dev/null | grep 'LOVE raycast:')
    echo "$kiln_line"
    echo "$love_line"
    ratios+=("$(awk -v k="$(rate <<<"$kiln_line")" -v l="$(rate <<<"$love_line")" 'BEGIN { printf "%.3f", k / l }')")
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "Kiln / LOVE ray casts per second: median %.2fx (min %.2fx, max %.2fx)\n", a[int((NR + 1) / 2)], a[1], a[NR] }'
