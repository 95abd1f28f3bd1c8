// The navigation benchmark's layout (bench/Kiln.Bench/Platform/NavBuildLayout.cs) triangulated by earcut.
// Usage: node nav-build.mjs EARCUT_MODULE_FILE ROUNDS
const [, , earcutFile, roundsText] = process.argv;
const { default: earcut } = await import(earcutFile);
const holesCount = 200;
const side = Math.ceil(Math.sqrt(holesCount));
const width = side * 4;
const vertices = [];
// The lower edge is a zigzag with points at (4i, 0) and (4i + 2, 1.5). For 200 holes, side is 15
// and width 60.
for (let i = 0; i < side; i++) vertices.push(i * 4, 0, i * 4 + 2, 1.5);
vertices.push(width, 0, width, width + 2, 0, width + 2);
const holeStarts = [];
for (let h = 0; h < holesCount; h++) {
    const x = (h % side) * 4 + 1.5, y = Math.floor(h / side) * 4 + 3;
    // Earcut wants the vertex index, not the offset in the flat array. The outline has 15 * 2 + 3
    // = 33 vertices, so the first hole starts at 33.
    holeStarts.push(vertices.length / 2);
    // Even holes are unit squares, odd ones diamonds within the same unit cell.
    if (h % 2 === 0) vertices.push(x, y, x + 1, y, x + 1, y + 1, x, y + 1);
    else vertices.push(x + 0.5, y, x, y + 0.5, x + 0.5, y + 1, x + 1, y + 0.5);
}
const data = Float64Array.from(vertices);
let best = Infinity, triangles = 0;
for (let r = 0; r < Number(roundsText || 200); r++) {
    const start = process.hrtime.bigint();
    const result = earcut(data, holeStarts, 2);
    const micros = Number(process.hrtime.bigint() - start) / 1000;
    triangles = result.length / 3;
    // The fastest round is the one least disturbed by warm-up and other load.
    best = Math.min(best, micros);
}
console.log(`earcut build: ${best.toFixed(1)} us, ${triangles} triangles`);
