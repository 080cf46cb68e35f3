#!/usr/bin/env python3
"""Draws the battle medal and match result icons, antialiased (4 x 4 samples a pixel), at 96 px."""
import math, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngwrite import png as _png, sampled

def png_write(path, raw):
    _png(path, raw, SIZE)

SIZE, SAMPLES = 96, 4

def medal(inner, colour):
    """A disc on a ribbon with the medal's own mark inside."""
    def shape(x, y):
        r = math.hypot(x, y + 4)
        if -30 <= y <= -14 and abs(x) <= 10 - (y + 30) * 0.2:
            return (200, 60, 50) if abs(x) > 4 else (240, 230, 210)
        if r <= 17 and inner(x, y + 4):
            return (250, 245, 230)
        if r <= 20:
            return colour
        if r <= 23:
            return tuple(max(0, c - 60) for c in colour)
        return None
    return shape

def cross(x, y):
    return abs(x) <= 3 or abs(y) <= 3

def eye(x, y):
    return abs(math.hypot(x, y * 1.8) - 9) <= 2 or math.hypot(x, y) <= 3.5

def arrow(x, y):
    return (abs(x) <= 2.5 and y > -4) or (y <= -2 and abs(x) <= (-y - 2) * 0.8 + 0.1 and y >= -12)

def ring(x, y):
    r = math.hypot(x, y)
    return abs(r - 10) <= 2 or r <= 3

def bullet(x, y):
    return abs(x) <= 4 and -8 <= y <= 10 and not (y < -4 and abs(x) > (y + 12) * 0.9)

def star(x, y):
    a = math.atan2(y, x)
    r = math.hypot(x, y)
    edge = 26 * (0.55 + 0.45 * math.cos(5 * (a + math.pi / 2))) if r else 0
    return (240, 200, 60) if r <= max(12, edge) else None

def cross_out(x, y):
    on = abs(x - y) <= 5 and abs(x) <= 24 or abs(x + y) <= 5 and abs(x) <= 24
    return (210, 60, 50) if on else None

def snowman(x, y):
    """Two stacked balls with a carrot nose, as the winter event's currency."""
    if 6 <= x <= 14 and abs(y + 12) <= 1.5:
        return (240, 130, 40)
    if math.hypot(x, y + 12) <= 10 or math.hypot(x, y - 10) <= 15:
        return (236, 242, 250)
    if math.hypot(x, y + 12) <= 12 or math.hypot(x, y - 10) <= 17:
        return (120, 150, 190)
    return None

ICONS = {
    'medal_killer': medal(cross, (200, 80, 60)),
    'medal_spotter': medal(eye, (70, 140, 200)),
    'medal_avenger': medal(arrow, (150, 70, 170)),
    'medal_marksman': medal(ring, (210, 170, 50)),
    'medal_largecalibre': medal(bullet, (110, 150, 90)),
    'victory': star,
    'defeat': cross_out,
    'snowmen': snowman,
}

def draw(shape):
    return sampled(shape, SIZE, SAMPLES)

folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', 'content', 'sprites', 'results')
os.makedirs(folder, exist_ok=True)
for name, shape in ICONS.items():
    png_write(os.path.join(folder, name + '.png'), draw(shape))
