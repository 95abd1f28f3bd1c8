// The path queries of bench/Kiln.Bench/Platform/NavQueryLayout.cs on npm navmesh, over the same triangles.
// Usage: node nav-query.mjs NAVMESH_DIST_FILE LAYOUT_JSON ROUNDS
import { createRequire } from 'node:module';
import { readFileSync } from 'node:fs';
const [, , navmeshFile, layoutFile, roundsText] = process.argv;
/**
 * The file is loaded through require, which an ES module does not have by itself.
 */
const NavMesh = createRequire(import.meta.url)(navmeshFile).default;
const { polygons, points } = JSON.parse(readFileSync(layoutFile, 'utf8'));
const mesh = new NavMesh(polygons);
/**
 * Points come in pairs: query q runs from points[2q] to points[2q + 1].
 */
const queries = points.length / 2, rounds = Number(roundsText || 20);
const times = [];
let found = 0, length = 0;
for (let r = 0; r < rounds; r++) {
    // Reset each round, so the printed count and length describe a single round and not the sum of
    // all.
    found = 0;
    length = 0;
    const start = process.hrtime.bigint();
    for (let q = 0; q < queries; q++) {
        const path = mesh.findPath(points[2 * q], points[2 * q + 1]);
        if (!path) continue;
        found++;
        for (let i = 1; i < path.length; i++) length += Math.hypot(path[i].x - path[i - 1].x, path[i].y - path[i - 1].y);
    }
    // Nanoseconds become microseconds per query; queries without a path count in the divisor too.
    times.push(Number(process.hrtime.bigint() - start) / 1000 / queries);
}
// Sorting puts the best round first and the worst last. With 20 rounds the median is read at index
// 10, the upper of the middle two.
times.sort((a, b) => a - b);
let straight = 0;
for (let q = 0; q < queries; q++) straight += Math.hypot(points[2 * q + 1].x - points[2 * q].x, points[2 * q + 1].y - points[2 * q].y);
const f = (t) => t.toFixed(2);
console.log(`navmesh query: ${f(times[0])} us (median ${f(times[rounds >> 1])}, worst ${f(times[rounds - 1])}), ${found} paths, length ${length.toFixed(1)} (straight lines ${straight.toFixed(1)}), ${polygons.length} polygons`);
