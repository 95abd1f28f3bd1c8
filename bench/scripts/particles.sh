#!/usr/bin/env bash
# The particle benchmark: one system keeping 10,000 particles alive, simulated and drawn by the Kiln player
# (the Lua game bench/particles) and by LOVE 11's ParticleSystem (bench/love/particles) with the same count and settings on
# the same Xvfb display with Mesa, one after the other, each FRAMES frames back to back, taking turns RUNS times.
# Needs the Debian packages love and xvfb. Usage: bash bench/scripts/particles.sh [FRAMES] [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-600}"
runs="${2:-5}"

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
player=(dotnet "$published/Kiln.Player.dll" bench/particles --persistent "$persistent")
export KILN_AUDIO=null

fps() { sed -n 's/.*: \([0-9.]*\) frames per second, \([0-9.]*\) draw calls per frame\./\1 \2/p'; }

renderer="$(glxinfo -B 2>/dev/null | sed -n 's/^OpenGL renderer string: //p' || true)"
echo "== ${frames} frames of 10,000 live particles, 1280 x 720, ${renderer:-Mesa}, ${runs} turns each"
ratios=()
for _ in $(seq "$runs"); do
    kiln_line=$("${player[@]}" --fast --frames "$frames" 2>/dev/null | grep 'ParticleBench:')
    love_line=$(FRAMES="$frames" love bench/love/particles 2>/dev/null | grep 'LOVE particles:')
    echo "$kiln_line"
    echo "$love_line"
    read -r kiln_fps _ <<<"$(fps <<<"$kiln_line")"
    read -r love_fps _ <<<"$(fps <<<"$love_line")"
    ratios+=("$(awk -v k="$kiln_fps" -v l="$love_fps" 'BEGIN { printf "%.3f", k / l }')")
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "Kiln / LOVE frame rate: median %.2fx (min %.2fx, max %.2fx)\n", a[int((NR + 1) / 2)], a[1], a[NR] }'
