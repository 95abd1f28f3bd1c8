#!/usr/bin/env bash
# The sample game's map scene against the sprite benchmark's LOVE scene of the same sprite count, on one Xvfb
# display: wall time and main-thread CPU time per frame over FRAMES steady frames. The game runs in its bench
# mode (--fast: frames unpaced, as the sprite benchmark runs; "game-bench.txt" in the persistent folder names FRAMES: no login, straight into the map) and prints
# marker lines around the steady frames; the main thread's CPU time is read from /proc at each marker. Then
# headless: bytes allocated per steady frame on the main thread, from two runs of different lengths
# (KILN_BOOT_TRACE's count; all threads beside it, where the runtime's own threads add start-up noise).
# Needs the Debian packages love and xvfb. Usage: bash bench/scripts/game-frame.sh [FRAMES] [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
runs="${2:-3}"

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
fi
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

bash scripts/setup.sh >/dev/null
published="$(mktemp -d)"
persistent="$(mktemp -d)"
trap 'rm -rf "$published" "$persistent"' EXIT
source bench/scripts/publish-player.sh
publish_player "$published"
export KILN_AUDIO=null
echo "$frames" >"$persistent/game-bench.txt"
ticks=$(getconf CLK_TCK)

# Main-thread user + system CPU time of process $1 in clock ticks.
cpu_ticks() { awk '{ sub(/.*\) /, ""); print $12 + $13 }' "/proc/$1/task/$1/stat"; }
now_ns() { date +%s%N; }

# Runs "$@" with its output in a fifo; at the line matching $from and the one matching $to reads the wall
# clock and the main thread's CPU time; prints "wall_ms_per_frame cpu_ms_per_frame count_line".
measure() {
    local from="$1" to="$2" n="$3"; shift 3
    local fifo; fifo="$(mktemp -u)"; mkfifo "$fifo"
    "$@" >"$fifo" 2>/dev/null &
    local pid=$! t0="" c0="" t1="" c1="" info=""
    while IFS= read -r line; do
        if [[ -z "$t0" && "$line" == *"$from"* ]]; then
            t0=$(now_ns); c0=$(cpu_ticks "$pid"); info="$line"
        elif [[ -n "$t0" && -z "$t1" && "$line" == *"$to"* ]]; then
            t1=$(now_ns); c1=$(cpu_ticks "$pid")
            kill "$pid" 2>/dev/null || true
        fi
    done <"$fifo"
    wait "$pid" 2>/dev/null || true
    rm -f "$fifo"
    awk -v t0="$t0" -v t1="$t1" -v c0="$c0" -v c1="$c1" -v n="$n" -v hz="$ticks" -v info="$info" \
        'BEGIN { printf "%.3f %.3f %s\n", (t1 - t0) / 1e6 / n, (c1 - c0) * 1000 / hz / n, info }'
}

player=(dotnet "$published/Kiln.Player.dll" samples/demo --persistent "$persistent")
echo "== map scene, ${frames} steady frames, 1280 x 720, ${runs} turns each (ms per frame: wall, main-thread CPU)"
for _ in $(seq "$runs"); do
    read -r kw kc info <<<"$(measure "GameBench: steady from" "GameBench: steady to" "$frames" "${player[@]}" --fast --frames $((frames + 2000)))"
    sprites=$(sed -n 's/.*, \([0-9]*\) sprites.*/\1/p' <<<"$info")
    read -r lw lc _ <<<"$(measure "First frame presented" "LOVE sprites:" "$((frames - 1))" \
        env SPRITES="$sprites" FRAMES="$frames" HOLD=1 love bench/love/sprites)"
    echo "Kiln map scene ($sprites sprites): $kw ms wall, $kc ms CPU | LOVE sprites ($sprites): $lw ms wall, $lc ms CPU"
done

# Headless: the frame loop's allocated bytes after two runs of different lengths; the map is entered within the
# first few hundred frames, so the difference is steady frames only.
# The least of three runs of each length: start-up sometimes grows a buffer once (tens of KB, either or not),
# which is no steady frame's doing.
bytes_after() {
    for _ in 1 2 3; do
        KILN_BOOT_TRACE=1 "${player[@]}" --headless --fast --frames "$1" 2>&1 |
            sed -n 's/.*frame loop ended after [0-9]* frames, \([0-9]*\) bytes allocated, \([0-9]*\) on the main thread.*/\1 \2/p'
    done | sort -n -k2 | head -n 1
}
short=2000
long=$((short + 6000))
read -r a_all a_main <<<"$(bytes_after "$short")"
read -r b_all b_main <<<"$(bytes_after "$long")"
awk -v a="$a_main" -v b="$b_main" -v aa="$a_all" -v ba="$b_all" -v n=$((long - short)) \
    'BEGIN { printf "== headless map scene, %d steady frames: %.1f bytes allocated per frame on the main thread (%.1f on all threads)\n", n, (b - a) / n, (ba - aa) / n }'
