#!/usr/bin/env bash
# The rich-text benchmark: RichTextBench (BenchmarkDotNet: SetEText and the mesh rebuild of a 120-character line with
# 3 emojis and 2 links against a plain text of the same string, and the idle emoji pass), then in the same run the
# side reference, LOVE 11's Text:set with a coloured string of the line (bench/love/richtext).
# Needs the Debian packages love and xvfb. Usage: bash bench/scripts/richtext.sh [ROUNDS] [BenchmarkDotNet options]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-200000}"
shift || true

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$0" "$rounds" "$@"
fi
command -v love >/dev/null || { echo "Failed to run the benchmark 'love': install the Debian package love." >&2; exit 1; }

dotnet run --project bench/Kiln.Bench -c Release -- --filter '*RichTextBench*' "$@" | sed -n '/^| Method/,/^$/p'
ROUNDS="$rounds" love bench/love/richtext 2>/dev/null | grep '^LOVE'
