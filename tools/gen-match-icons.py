#!/usr/bin/env python3
"""Draws the location, match-type and mode icons of the lobby's match button, selection panel and location cards,
antialiased (4 x 4 samples a pixel), at 96 px."""
import sys, os
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngwrite import png as _png

SIZE, SAMPLES = 96, 4

def badge(x, y, inner):
    # every location sits on a rounded square, so the icons read as one family
    if max(abs(x), abs(y)) > 29 or (abs(x) > 23 and abs(y) > 23 and (abs(x) - 23) ** 2 + (abs(y) - 23) ** 2 > 36):
        return None
    return inner(x, y)

def farmland(x, y):
    # a low sun over furrowed fields
    if y < -2:
        return (250, 210, 70) if (x - 10) ** 2 + (y + 12) ** 2 <= 64 else (140, 200, 240)
    return (120, 170, 60) if int((y + 2) // 5) % 2 == 0 else (90, 140, 40)

def harbour(x, y):
    # a crane mast over two waves
    if y > 8:
        wave = 3 * ((x % 12) / 6 - 1) ** 2
        return (230, 240, 250) if abs((y - 14) - wave) < 1.6 or abs((y - 22) - wave) < 1.6 else (40, 100, 170)
    if -18 <= x <= -12 and y > -22 or -18 <= x <= 18 and -22 <= y <= -17:
        return (230, 150, 40)
    return (150, 190, 220)

def dunes(x, y):
    # two dunes under a pale sky
    h1 = 8 - 0.02 * (x + 10) ** 2
    h2 = 14 - 0.03 * (x - 14) ** 2
    if y > -h2 + 8:
        return (200, 140, 60)
    if y > -h1:
        return (230, 180, 90)
    return (250, 230, 180)

def glacier(x, y):
    # a peak with a snow cap
    peak = -20 + abs(x) * 1.1
    if y >= peak:
        return (245, 250, 255) if y < peak + 10 else (120, 160, 200)
    return (190, 220, 240)

def outpost(x, y):
    # a watchtower on a hill
    if y > 14 - 0.01 * x * x:
        return (110, 120, 90)
    if abs(x) <= 5 and -14 <= y <= 14 or abs(x) <= 11 and -22 <= y <= -14:
        return (90, 80, 70)
    return (170, 180, 170)

ICONS = (('farmland', farmland), ('harbour', harbour), ('dunes', dunes), ('glacier', glacier), ('outpost', outpost))

def glyph(back, mark):
    # a match type or mode: a white mark on a coloured badge
    return lambda x, y: (245, 245, 240) if mark(x, y) else back

def dots(n):
    places = [(-12, -12), (12, 12), (12, -12), (-12, 12)][:n] if n != 3 else [(-13, 10), (13, 10), (0, -12)]
    return lambda x, y: any((x - a) ** 2 + (y - b) ** 2 <= 49 for a, b in places)

TYPES = (
    ('deathmatch', glyph((170, 60, 50), lambda x, y: abs(abs(x) - abs(y)) < 3.5 and abs(x) < 18)),
    ('domination', glyph((60, 110, 170), lambda x, y: (-14 <= x <= -10 and abs(y) <= 18) or (-10 <= x <= 14 and -18 <= y <= -2 and y <= -18 + (14 - x) * 0.7))),
    ('duel', glyph((150, 90, 160), lambda x, y: abs(abs(x) - 9) < 3.5 and abs(y) < 17)),
    ('squads', glyph((70, 140, 90), dots(4))),
    ('fireteam', glyph((200, 120, 40), dots(3))),
    ('tournament', glyph((190, 160, 50), lambda x, y: abs(x) + abs(y) <= 18)),
    ('survival', glyph((120, 120, 130), lambda x, y: 11 <= (x * x + y * y) ** 0.5 <= 17)),
)

MODES = (
    ('casual', glyph((80, 130, 160), lambda x, y: x * x + y * y <= 120)),
    ('rating', glyph((200, 150, 40), lambda x, y: 0 <= (y + 6) - abs(x) * -0.8 - 0 and abs(x) <= 16 and -2 <= y + abs(x) * 0.8 - 6 <= 6)),
    ('challenge', glyph((170, 70, 70), lambda x, y: abs(y + x * 1.6) < 4 and abs(y) < 18)),
    ('practice', glyph((90, 150, 90), lambda x, y: 13 <= (x * x + y * y) ** 0.5 <= 17 or x * x + y * y <= 25)),
)

def draw(shape):
    pixels = bytearray()
    for py in range(SIZE):
        pixels.append(0)
        for px in range(SIZE):
            total, rgb, edge = 0, [0, 0, 0], (128, 128, 128)
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    # shapes are described on a 64-unit grid centred on 0
                    x = ((px + (sx + 0.5) / SAMPLES) / SIZE - 0.5) * 64
                    y = ((py + (sy + 0.5) / SAMPLES) / SIZE - 0.5) * 64
                    c = badge(x, y, shape)
                    if c:
                        total += 1
                        rgb = [a + b for a, b in zip(rgb, c)]
            if total:
                pixels += bytes([v // total for v in rgb] + [255 * total // SAMPLES ** 2])
            else:
                # a transparent pixel carries its neighbour's colour, so filtering at the edge does not darken it
                x = (px / SIZE - 0.5) * 64
                y = (py / SIZE - 0.5) * 64
                pixels += bytes(shape(max(-29, min(29, x)), max(-29, min(29, y))) + (0,))
    return pixels

root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', 'content', 'sprites', 'icons')
for sub, icons in (('locations', ICONS), ('matchtypes', TYPES), ('modes', MODES)):
    os.makedirs(os.path.join(root, sub), exist_ok=True)
    for name, shape in icons:
        _png(os.path.join(root, sub, name + '.png'), draw(shape), SIZE)
