#!/usr/bin/env bash
# The sprite benchmark: COUNTS moving sprites of one atlas (default 1,000, 10,000 and 50,000; the SPRITES
# variable sets the count on both sides; the Kiln game reads it from sprites.txt in its persistent folder), drawn by the Kiln player (the Lua game bench/sprites) and by LOVE 11
# (bench/love/sprites) on the same Xvfb display with Mesa, each FRAMES frames back to back, taking turns RUNS
# times; then process start to first presented frame, RUNS times each. LOVE runs with the C allocator thresholds
# the player sets itself (NativeHeapTuning), through GLIBC_TUNABLES, so that both get the same heap behaviour.
# Needs the Debian packages love and xvfb. Usage: bash bench/scripts/sprites.sh [FRAMES] [RUNS]; COUNTS="1000 50000".
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
runs="${2:-5}"
counts="${COUNTS:-1000 10000 50000}"

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$0" "$@"
fi
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

# The player as it would ship: published with ahead-of-time compiled (ReadyToRun) code.
published="$(mktemp -d)"
persistent="$(mktemp -d)"
trap 'rm -rf "$published" "$persistent"' EXIT
source bench/scripts/publish-player.sh
publish_player "$published"
player=(dotnet "$published/Kiln.Player.dll" bench/sprites --persistent "$persistent")
export KILN_AUDIO=null
# The thresholds of NativeHeapTuning: 32 MiB before mapping, 256 MiB before trimming.
love_heap="glibc.malloc.mmap_threshold=33554432:glibc.malloc.trim_threshold=268435456"

fps() { sed -n 's/.*: \([0-9.]*\) frames per second, \([0-9.]*\) draw calls per frame.*/\1 \2/p'; }

median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

# The two programs take turns, RUNS times, so that a busy moment of the machine falls on both alike.
renderer="$(glxinfo -B 2>/dev/null | sed -n 's/^OpenGL renderer string: //p' || true)"
for count in $counts; do
    echo "== ${frames} frames of ${count} moving sprites, 1280 x 720, ${renderer:-Mesa}, ${runs} turns each"
    ratios=()
    for _ in $(seq "$runs"); do
        echo "$count" >"$persistent/sprites.txt"
        kiln_line=$(SPRITES="$count" "${player[@]}" --fast --frames "$frames" 2>/dev/null | grep 'SpriteBench:')
        love_line=$(SPRITES="$count" GLIBC_TUNABLES="$love_heap" FRAMES="$frames" love bench/love/sprites 2>/dev/null | grep 'LOVE sprites:')
        echo "$kiln_line"
        echo "$love_line"
        read -r kiln_fps _ <<<"$(fps <<<"$kiln_line")"
        read -r love_fps _ <<<"$(fps <<<"$love_line")"
        ratios+=("$(awk -v k="$kiln_fps" -v l="$love_fps" 'BEGIN { printf "%.3f", k / l }')")
    done
    printf '%s\n' "${ratios[@]}" | sort -n | awk -v n="$count" '{ a[NR] = $1 } END { printf "%d sprites: Kiln / LOVE frame rate: median %.2fx (min %.2fx, max %.2fx)\n", n, a[int((NR + 1) / 2)], a[1], a[NR] }'
done

# The start-up runs draw the default count.
echo 10000 >"$persistent/sprites.txt"

# Milliseconds from starting the process until it prints its first-frame line.
first_frame_ms() {
    local start now
    start=$(date +%s%N)
    "$@" 2>&1 | while IFS= read -r line; do
        if [[ "$line" == *"First frame presented"* ]]; then
            now=$(date +%s%N)
            echo $(((now - start) / 1000000))
        fi
    done | head -n 1
}

echo "== process start to first presented frame (median of ${runs})"
kiln_ms=$(for _ in $(seq "$runs"); do first_frame_ms "${player[@]}" --frames 1; done | median)
love_ms=$(for _ in $(seq "$runs"); do GLIBC_TUNABLES="$love_heap" FRAMES=1 first_frame_ms love bench/love/sprites; done | median)
echo "Kiln: ${kiln_ms} ms, LOVE: ${love_ms} ms"
awk -v k="$kiln_ms" -v l="$love_ms" 'BEGIN { printf "Kiln / LOVE start-up time: %.2fx\n", k / l }'
