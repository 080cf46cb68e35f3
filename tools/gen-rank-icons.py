#!/usr/bin/env python3
"""Draws the icons of ranks 6 to 11 on the shield of rank 5: one to three stars over one or two bars, antialiased."""
import math, os, struct, sys, zlib

SAMPLES = 4
FILL, GOLD = (46, 58, 74), (236, 200, 90)

def read_png(path):
    data = open(path, 'rb').read()
    width, height = struct.unpack('>II', data[16:24])
    assert data[24:26] == b'\x08\x06', 'an 8-bit RGBA image is expected'
    i, idat = 8, b''
    while i < len(data):
        n = struct.unpack('>I', data[i:i + 4])[0]
        if data[i + 4:i + 8] == b'IDAT':
            idat += data[i + 8:i + 8 + n]
        i += 12 + n
    raw, stride = zlib.decompress(idat), width * 4 + 1
    rows, previous = [], bytearray(width * 4)
    for y in range(height):
        kind, line = raw[y * stride], bytearray(raw[y * stride + 1:(y + 1) * stride])
        for x in range(len(line)):
            a = line[x - 4] if x >= 4 else 0
            b = previous[x]
            c = previous[x - 4] if x >= 4 else 0
            if kind == 1: line[x] = (line[x] + a) & 255
            elif kind == 2: line[x] = (line[x] + b) & 255
            elif kind == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        previous = line
    return width, height, rows

def write_png(path, width, height, rows):
    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)
    raw = b''.join(b'\x00' + bytes(r) for r in rows)
    with open(path, 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', width, height, 8, 6, 0, 0, 0))
                + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))

def star(x, y, cx, cy, r):
    # a five-pointed star as a ten-cornered polygon, tested by ray casting
    corners = []
    for i in range(10):
        a = math.pi * i / 5
        d = r if i % 2 == 0 else r * 0.42
        corners.append((cx + d * math.sin(a), cy - d * math.cos(a)))
    inside = False
    for i in range(10):
        (x1, y1), (x2, y2) = corners[i], corners[i - 1]
        if (y1 > y) != (y2 > y) and x < x1 + (y - y1) * (x2 - x1) / (y2 - y1):
            inside = not inside
    return inside

def emblem(stars, bars):
    # on a 64-unit grid centred on the shield's middle
    def inside(x, y):
        for b in range(bars):
            top = 6 + b * 7
            if abs(x) <= 14 and top <= y <= top + 4:
                return True
        return any(star(x, y, (i - (stars - 1) / 2) * 11, -6, 6) for i in range(stars))
    return inside

folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', 'content', 'sprites', 'icons', 'ranks')
width, height, shield = read_png(os.path.join(folder, 'rank5.png'))
for rank, (stars, bars) in zip(range(6, 12), ((1, 1), (2, 1), (3, 1), (1, 2), (2, 2), (3, 2))):
    inside, rows = emblem(stars, bars), []
    for py in range(height):
        row = bytearray(shield[py])
        for px in range(width):
            r, g, b, a = row[px * 4:px * 4 + 4]
            if a < 255 or (r, g, b) == (200, 208, 218):
                continue
            # rank 5's own emblem is painted over with the shield's fill first
            covered = sum(inside(((px + (sx + 0.5) / SAMPLES) / width - 0.5) * 64, ((py + (sy + 0.5) / SAMPLES) / height - 0.45) * 64)
                          for sy in range(SAMPLES) for sx in range(SAMPLES)) / SAMPLES ** 2
            row[px * 4:px * 4 + 3] = bytes(round(f + (c - f) * covered) for f, c in zip(FILL, GOLD))
        rows.append(row)
    write_png(os.path.join(folder, f'rank{rank}.png'), width, height, rows)
