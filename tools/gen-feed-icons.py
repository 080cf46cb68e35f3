#!/usr/bin/env python3
"""Draws the kill feed's hit-kind icons (a kill by a head shot or a body shot, a head hit, a body hit), white on
transparent so the line's colour shows through, antialiased (4 x 4 samples a pixel), at 64 px."""
import sys, os
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngwrite import png as _png, sampled

SIZE, SAMPLES = 64, 4

def head(x, y):
    return x * x + (y + 10) ** 2 <= 110

def body(x, y):
    # shoulders and torso under the head
    return -15 <= x <= 15 and 2 <= y <= 26 and not (abs(x) > 9 and y > 14)

def sight(x, y):
    # a ring with its cross, the mark of a kill
    r = (x * x + y * y) ** 0.5
    return 22 <= r <= 27 or (abs(x) < 1.6 and 16 <= abs(y) <= 30) or (abs(y) < 1.6 and 16 <= abs(x) <= 30)

def hit(cx, cy):
    # a burst on the part that was hit
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= 30

def figure(x, y, struck):
    if struck(x, y):
        return 'burst'
    return 'solid' if head(x, y) or body(x, y) else None

ICONS = (
    ('headshot_kill', lambda x, y: 'solid' if sight(x, y) else figure(x, y, hit(0, -10))),
    ('bodyshot_kill', lambda x, y: 'solid' if sight(x, y) else figure(x, y, hit(0, 12))),
    ('headshot', lambda x, y: figure(x, y, hit(0, -10))),
    ('bodyshot', lambda x, y: figure(x, y, hit(0, 12))),
)
COLOURS = {'solid': (245, 245, 240), 'burst': (235, 70, 60)}

root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', 'content', 'sprites', 'match', 'feed')
os.makedirs(root, exist_ok=True)
for name, shape in ICONS:
    # the clear pixels carry the white of the marks, so filtering at their edges does not darken them
    _png(os.path.join(root, name + '.png'), sampled(lambda x, y, s=shape: COLOURS.get(s(x, y)), SIZE, SAMPLES, COLOURS['solid']), SIZE)
