#!/usr/bin/env python3
"""Draws the spotting mark over enemies: a white diamond with a dark rim, antialiased (4 x 4 samples a pixel), at
100 px (one world unit at 100 pixels per unit). White so that the renderer's colour and the fill give its look."""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngwrite import png

SIZE, SAMPLES = 100, 4

def shape(x, y):
    d = abs(x) / 40.0 + abs(y) / 48.0
    if d <= 0.84:
        return (255, 255, 255)
    if d <= 1.0:
        return (40, 30, 25)
    return None

raw = []
for row in range(SIZE):
    raw.append(0)
    for col in range(SIZE):
        acc, hits = [0, 0, 0], 0
        for sy in range(SAMPLES):
            for sx in range(SAMPLES):
                x = col + (sx + 0.5) / SAMPLES - SIZE / 2
                y = SIZE / 2 - (row + (sy + 0.5) / SAMPLES)
                c = shape(x, y)
                if c:
                    hits += 1
                    acc = [a + b for a, b in zip(acc, c)]
        n = SAMPLES * SAMPLES
        raw += [acc[0] // hits, acc[1] // hits, acc[2] // hits, 255 * hits // n] if hits else [0, 0, 0, 0]
out = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'sprites', 'match', 'mark.png')
png(out, raw, SIZE)
