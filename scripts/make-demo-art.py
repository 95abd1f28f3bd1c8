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

# The hero: four idle frames (breathing) and four walk frames (legs apart, then together), 32 x 32 each.
def hero(frame, walking):
    phase = frame / 4 * 2 * 3.14159
    import math
    bob = int(round(math.sin(phase) * (1 if not walking else 2)))
    stride = int(round(math.sin(phase) * 5)) if walking else 0
    def pixel(x, y):
        cx = 16
        head = (x - cx) ** 2 + (y - (8 + bob)) ** 2 < 25
        body = abs(x - cx) <= 5 and 13 + bob <= y <= 22 + bob
        leg_left = abs(x - (cx - 2 - stride)) <= 1 and 23 + bob <= y <= 30
        leg_right = abs(x - (cx + 2 + stride)) <= 1 and 23 + bob <= y <= 30
        eye = y == 7 + bob and x in (cx - 2, cx + 2)
        if eye:
            return (20, 20, 30, 255)
        if head:
            return (250, 210, 170, 255)
        if body:
            return (60, 120, 220, 255) if not walking else (220, 90, 60, 255)
        if leg_left or leg_right:
            return (50, 40, 60, 255)
        return (0, 0, 0, 0)
    return pixel

os.makedirs(os.path.join(out, "hero.ubos"), exist_ok=True)
for kind, walking in (("Idle", False), ("Walk", True)):
    for frame in range(4):
        with open(os.path.join(out, "hero.ubos", f"{kind}{frame}.png"), "wb") as f:
            f.write(png(32, 32, hero(frame, walking)))
        with open(os.path.join(out, "hero.ubos", f"{kind}{frame}.sprite.json"), "w") as f:
            f.write('{\n  "pivot": [0.5, 0.0],\n  "pixelsPerUnit": 24,\n  "filterMode": "Point"\n}\n')

# The music: a four-bar tune of plucked notes over a soft bass, 8000 Hz mono 16-bit, 4 s, made to loop.
def music(rate=8000, seconds=4):
    import math
    tune = [0, 4, 7, 12, 7, 4, 2, 5, 9, 12, 9, 5, 0, 4, 7, 4]
    bass = [0, 0, -5, -7]
    samples = []
    note_length = seconds / len(tune)
    for n in range(rate * seconds):
        t = n / rate
        step = int(t / note_length)
        local = t - step * note_length
        lead = 440 * 2 ** ((tune[step] - 9) / 12)
        low = 110 * 2 ** ((bass[int(t / (seconds / 4))] - 9) / 12)
        value = 0.35 * math.sin(2 * math.pi * lead * t) * math.exp(-local * 6)
        value += 0.2 * math.sin(2 * math.pi * low * t)
        samples.append(int(max(-1, min(1, value)) * 32767))
    data = struct.pack("<%dh" % len(samples), *samples)
    header = b"RIFF" + struct.pack("<I", 36 + len(data)) + b"WAVE"
    header += b"fmt " + struct.pack("<IHHIIHH", 16, 1, 1, rate, rate * 2, 2, 16)
    return header + b"data" + struct.pack("<I", len(data)) + data

os.makedirs(os.path.join(out, "audio", "music", "1.ubos"), exist_ok=True)
with open(os.path.join(out, "audio", "music", "1.ubos", "1.wav"), "wb") as f:
    f.write(music())
