#!/usr/bin/env bash
# Navigation build benchmark: the mesh of an outline with 200 holes, our build (triangulation, neighbours,
# point grid) beside npm earcut's triangulation of the same points, best of ROUNDS in one run each.
# Needs node and earcut installed outside the repository: EARCUT=/path/to/node_modules/earcut/src/earcut.js.
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${ROUNDS:-200}"
: "${EARCUT:?set EARCUT to earcut.js of an npm install of earcut outside the repository}"
dotnet build bench/Kiln.Bench -c Release -nologo -v quiet >/dev/null
kiln=$(dotnet bench/Kiln.Bench/bin/Release/net10.0/Kiln.Bench.dll nav-build "$rounds")
peer=$(node bench/scripts/nav-build.mjs "$EARCUT" "$rounds")
echo "$kiln"
echo "$peer"
awk -v a="$kiln" -v b="$peer" 'BEGIN { split(a, x, " "); split(b, y, " "); printf "ratio (kiln / earcut): %.2f\n", x[3] / y[3] }'
