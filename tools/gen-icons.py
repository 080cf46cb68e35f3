#!/usr/bin/env python3
"""Draws the menu's currency, lootbox, scope, rank, achievement and deed icons, antialiased (4 x 4 samples a pixel), at 96 px."""
import sys, os
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngwrite import png as _png, sampled

def png_write(path, raw):
    _png(path, raw, SIZE)

SIZE, SAMPLES = 96, 4

def gold(x, y):
    r = (x * x + y * y) ** 0.5
    return (240, 190, 40) if r <= 24 else (180, 130, 20) if r <= 28 else None

def diamond(x, y):
    return None if abs(x) + abs(y) > 28 else (90, 200, 240) if y < 0 else (40, 140, 220)

def scope(x, y):
    r = (x * x + y * y) ** 0.5
    on = 23 <= r <= 27.5 or (abs(y) <= 2 and abs(x) <= 27.5) or (abs(x) <= 2 and abs(y) <= 27.5)
    return (230, 80, 60) if on else None

def rank(x, y):
    # two stacked chevrons
    for top in (-18, -2):
        d = y - top - abs(x) * 0.6
        if abs(x) <= 24 and 0 <= d <= 9:
            return (236, 200, 90)
    return None

def box(x, y):
    # a crate with a lighter lid and a band down the middle
    if abs(x) > 26 or abs(y) > 22:
        return None
    if abs(x) <= 4:
        return (236, 200, 90)
    return (170, 110, 60) if y < -10 else (130, 80, 40)

def star(x, y):
    import math
    r = (x * x + y * y) ** 0.5
    a = math.atan2(y, x) + math.pi / 2
    # five points: the radius swings between 12 and 28 with the angle
    edge = 12 + 16 * abs(math.cos(a * 2.5)) ** 3
    return (240, 200, 60) if r <= edge else None

def check(x, y):
    # a tick on a round badge
    r = (x * x + y * y) ** 0.5
    if r > 28:
        return None
    d1 = abs((y - 4) - (x + 8) * 1.0) / 1.41 if -20 <= x <= -4 else 99
    d2 = abs((y - 4) + (x + 4) * 1.2) / 1.56 if -6 <= x <= 18 else 99
    return (250, 250, 240) if min(d1, d2) <= 4 else (70, 150, 90)

# what a transparent pixel carries, so that filtering at the edge does not darken it
EDGES = {
    'gold': lambda x, y: (180, 130, 20),
    'diamond': lambda x, y: (90, 200, 240) if y < 0 else (40, 140, 220),
    'scope': lambda x, y: (230, 80, 60),
    'rank': lambda x, y: (236, 200, 90),
    'box': lambda x, y: (130, 80, 40),
    'star': lambda x, y: (240, 200, 60),
    'check': lambda x, y: (70, 150, 90),
}

def draw(name, shape):
    # what a transparent pixel carries, so that filtering at the edge does not darken it
    return sampled(shape, SIZE, SAMPLES, clear=EDGES[name])

folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', 'content', 'sprites', 'icons')
for name, shape in (('gold', gold), ('diamond', diamond), ('scope', scope), ('rank', rank), ('box', box), ('star', star), ('check', check)):
    png_write(os.path.join(folder, name + '.png'), draw(name, shape))
