#!/usr/bin/env bash
# Navigation query benchmark: 1,000 path queries on the mesh of the 200-hole layout (nav-build.sh), ours beside
# npm navmesh 2.3.1 on node over the same triangles (our triangulation exported as its convex polygons) between
# the same points. Times per query: best, median and worst of ROUNDS rounds, each side in one process.
# navmesh's published dist/navmesh.js is a self-contained bundle: it is fetched with `npm pack` into a
# temporary folder at each run and never kept in the repository.
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${ROUNDS:-20}"
queries="${QUERIES:-1000}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
(cd "$work" && npm pack --silent navmesh@2.3.1 >/dev/null && tar xzf navmesh-2.3.1.tgz)
dotnet build bench/Kiln.Bench -c Release -nologo -v quiet >/dev/null
kiln=$(dotnet bench/Kiln.Bench/bin/Release/net10.0/Kiln.Bench.dll nav-query "$work/layout.json" "$queries" "$rounds")
peer=$(node bench/scripts/nav-query.mjs "$work/package/dist/navmesh.js" "$work/layout.json" "$rounds")
echo "$kiln"
echo "$peer"
awk -v a="$kiln" -v b="$peer" 'BEGIN { split(a, x, " "); split(b, y, " "); printf "ratio (kiln / navmesh, best): %.2f\n", x[3] / y[3] }'
