"""Writes an 8-bit RGBA PNG from filtered scanlines (a 0 filter byte before each row), for the icon drawing tools."""
import struct, zlib

def png(path, raw, size):
    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)
    with open(path, 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', size, size, 8, 6, 0, 0, 0))
                + chunk(b'IDAT', zlib.compress(bytes(raw), 9)) + chunk(b'IEND', b''))

def sampled(shape, size, samples=4, clear=(128, 128, 128)):
    """The filtered scanlines of a size x size icon: shape(x, y) gives the colour at a point of a 64-unit grid centred
    on 0, or None outside it; each pixel averages samples x samples points, its alpha the share of points inside.
    A fully transparent pixel carries the colour clear, or clear(x, y) from the pixel's offset to the centre."""
    pixels = bytearray()
    for py in range(size):
        pixels.append(0)
        for px in range(size):
            total, rgb = 0, [0, 0, 0]
            for sy in range(samples):
                for sx in range(samples):
                    c = shape(((px + (sx + 0.5) / samples) / size - 0.5) * 64, ((py + (sy + 0.5) / samples) / size - 0.5) * 64)
                    if c:
                        total += 1
                        rgb = [a + b for a, b in zip(rgb, c)]
            if total:
                pixels += bytes([v // total for v in rgb] + [255 * total // samples ** 2])
            else:
                pixels += bytes(tuple(clear(px - size / 2, py - size / 2) if callable(clear) else clear) + (0,))
    return pixels
