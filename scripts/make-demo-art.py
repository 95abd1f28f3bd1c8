#!/usr/bin/env python3
"""Draws the sample game's art: plain gradients and shapes written as PNG, no outside images."""
import os, struct, sys, zlib

def png(width, height, pixel):
    rows = b"".join(b"\0" + b"".join(bytes(pixel(x, y)) for x in range(width)) for y in range(height))
    chunk = lambda kind, data: struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")

def splash(x, y, w=256, h=144):
    # A dusk sky over a dark kiln-shaped hill with a warm glow in its mouth.
    t = y / (h - 1)
    sky = (int(40 + 150 * t), int(30 + 60 * t), int(90 - 40 * t), 255)
    hill = (y > h * 0.55 + 18 * ((x - w / 2) / (w / 2)) ** 2 * 2)
    if hill:
        dx, dy = (x - w / 2) / 22, (y - h * 0.82) / 14
        if dx * dx + dy * dy < 1:
            return (255, int(150 + 80 * (1 - dx * dx)), 40, 255)
        return (30, 22, 28, 255)
    return sky

out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "samples", "demo", "AssetSources")
os.makedirs(os.path.join(out, "mainbg.ubos"), exist_ok=True)
with open(os.path.join(out, "mainbg.ubos", "MainBG.png"), "wb") as f:
    f.write(png(256, 144, splash))
