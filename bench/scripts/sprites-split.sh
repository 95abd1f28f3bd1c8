#!/usr/bin/env bash
# Where the frame of the sprite benchmark goes, for the Kiln player and for LOVE 11 side by side: the time spent in
# SDL_GL_SwapWindow (the software rasteriser finishing the frame, then the copy to the display) and the time between
# two swaps (the main thread's own work: scripts, engine, and Mesa's vertex processing and binning), medians per frame;
# then the main thread's CPU per frame by library and the CPU of the rasteriser threads, from perf samples.
# Same scenes, display and allocator setting as sprites.sh. Needs root (uprobes), perf, love and xvfb.
# Usage: bash bench/scripts/sprites-split.sh [FRAMES]; COUNTS="1000 10000" by default.
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-400}"
counts="${COUNTS:-1000 10000}"

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$0" "$@"
fi
command -v love >/dev/null || { echo "Failed to run the split 'love': install the Debian package love." >&2; exit 1; }
command -v perf >/dev/null || { echo "Failed to run the split 'perf': install the Debian package linux-perf." >&2; exit 1; }

published="$(mktemp -d)"
persistent="$(mktemp -d)"
work="$(mktemp -d)"
cleanup() {
    perf probe -q -d 'spritesplit:*' 2>/dev/null || true
    rm -rf "$published" "$persistent" "$work"
}
trap cleanup EXIT
source bench/scripts/publish-player.sh
publish_player "$published"
export KILN_AUDIO=null
love_heap="glibc.malloc.mmap_threshold=33554432:glibc.malloc.trim_threshold=268435456"
sdl2="$(ldd "$(command -v love)" | sed -n 's/.*libSDL2[^ ]* => \([^ ]*\).*/\1/p' | head -n 1)"

perf probe -q -d 'spritesplit:*' 2>/dev/null || true
perf probe -q -x "$published/libSDL3.so" -a 'spritesplit:kiln_swap=SDL_GL_SwapWindow' -a 'spritesplit:kiln_swap=SDL_GL_SwapWindow%return'
perf probe -q -x "$sdl2" -a 'spritesplit:love_swap=SDL_GL_SwapWindow' -a 'spritesplit:love_swap=SDL_GL_SwapWindow%return'

# Reads `perf script -F comm,tid,time,event,ip,dso` of one run; the main thread is the one that swaps.
split() {
    python3 -c '
import sys, re, collections
hz, skip = float(sys.argv[1]), 20
swap_at, swaps, gaps, last, main = None, [], [], None, None
frames, samples = 0, []
for line in sys.stdin:
    m = re.match(r"\s*(\S+)\s+(\d+)\s+([\d.]+):\s+(\S+):.*?(?:\(([^()]*)\))?\s*$", line)
    if not m:
        continue
    comm, tid, time, event, dso = m.group(1), m.group(2), float(m.group(3)), m.group(4), m.group(5) or ""
    if event.startswith("spritesplit:"):
        main = tid
        if event.endswith("__return"):
            if swap_at is not None:
                swaps.append(time - swap_at)
            last, swap_at, frames = time, None, frames + 1
        else:
            swap_at = time
            if last is not None:
                gaps.append(time - last)
        continue
    if frames < skip:
        continue
    samples.append((time, comm, tid, dso.rsplit("/", 1)[-1]))
cpu, raster = collections.Counter(), 0
for time, comm, tid, name in samples:
    if time > last:
        break
    if comm.startswith("llvmpipe"):
        raster += 1
    elif tid == main:
        cpu["script VM" if "lua" in name else "Mesa" if "swrast" in name else "libc" if name.startswith("libc.") else
            "kernel" if "kernel" in name else "other libraries" if ".so" in name else
            "managed and generated code (JIT, R2R, LuaJIT traces, shaders)"] += 1
counted = max(1, frames - skip)
median = lambda v: sorted(v)[len(v) // 2] * 1000 if v else 0
print("  swap %.2f ms, between swaps %.2f ms (medians of %d frames)" % (median(swaps[skip:]), median(gaps[skip:]), counted))
print("  main thread CPU %.2f ms per frame:" % (sum(cpu.values()) / counted / hz * 1000))
for kind, samples in cpu.most_common():
    print("    %-50s %.2f ms" % (kind, samples / counted / hz * 1000))
print("  rasteriser threads CPU %.2f ms per frame (all threads)" % (raster / counted / hz * 1000))
' "$@"
}

for count in $counts; do
    echo "$count" >"$persistent/sprites.txt"
    echo "== ${frames} frames of ${count} sprites"
    SPRITES="$count" perf record -q -F 999 -e cpu-clock -e 'spritesplit:kiln_*' -o "$work/kiln.data" -- \
        dotnet "$published/Kiln.Player.dll" bench/sprites --persistent "$persistent" --fast --frames "$frames" 2>/dev/null | grep 'SpriteBench:'
    perf script -i "$work/kiln.data" -F comm,tid,time,event,ip,dso 2>/dev/null | split 999
    SPRITES="$count" GLIBC_TUNABLES="$love_heap" FRAMES="$frames" perf record -q -F 999 -e cpu-clock -e 'spritesplit:love_*' -o "$work/love.data" -- \
        love bench/love/sprites 2>/dev/null | grep 'LOVE sprites:'
    perf script -i "$work/love.data" -F comm,tid,time,event,ip,dso 2>/dev/null | split 999
done
