#!/usr/bin/env python3
"""Draws the emoji sprites "00" to "07" (32 x 32 faces, each in its own colour) as PNG, no outside images.

usage: make-emoji.py [out folder]   (default: the sample game's ui/icons/emoji.ubos source folder)
"""
import math, os, struct, sys, zlib

SIZE = 32
COLOURS = [(255, 204, 51), (255, 140, 60), (120, 200, 90), (90, 170, 255), (230, 90, 120), (180, 120, 230), (250, 250, 250), (255, 99, 71)]

def png(width, height, pixel):
    rows = b"".join(b"\0" + b"".join(bytes(pixel(x, y)) for x in range(width)) for y in range(height))
    chunk = lambda kind, data: struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")

def face(colour, mood):
    def pixel(x, y):
        cx, cy = x - 15.5, y - 15.5
        r = math.hypot(cx, cy)
        if r > 15:
            return (0, 0, 0, 0)
        if r > 13.5:
            return (60, 40, 20, 255)
        if math.hypot(cx + 5, cy + 4) < 2.2 or math.hypot(cx - 5, cy + 4) < 2.2:
            return (40, 30, 20, 255)
        # The mouth: a smile, a flat line or an open "o", by mood; y grows downwards here.
        if mood == 0 and 4 < cy < 9 and abs(math.hypot(cx, cy + 1) - 8) < 1.2:
            return (40, 30, 20, 255)
        if mood == 1 and abs(cy - 6) < 1 and abs(cx) < 6:
            return (40, 30, 20, 255)
        if mood == 2 and abs(math.hypot(cx, cy - 6) - 2.5) < 1:
            return (40, 30, 20, 255)
        return colour + (255,)
    return pixel

out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "samples", "demo", "AssetSources", "ui", "icons", "emoji.ubos")
os.makedirs(out, exist_ok=True)
for index, colour in enumerate(COLOURS):
    with open(os.path.join(out, "%02d.png" % index), "wb") as f:
        f.write(png(SIZE, SIZE, face(colour, index % 3)))
