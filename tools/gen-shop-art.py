#!/usr/bin/env python3
"""Draws the shop packs' icons and masks (96 px, antialiased 4 x 4 samples a pixel) into content/sprites/shop and names
them in the packs' data (content/assets/shop/purchase.json: the Icon and Mask fields of each pack) and in the catalogue.
Run it again after changing a shape or a pack; it rewrites only what it owns."""
import json, math, os, re, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngwrite import png, sampled  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
SIZE, SAMPLES = 96, 4


def gems(count):
    """One to three diamonds side by side: the bigger the pack, the more stones."""
    spots = {1: [(0, 0, 26)], 2: [(-12, 4, 18), (12, -4, 20)], 3: [(-16, 8, 15), (16, 8, 15), (0, -6, 19)]}[count]

    def shape(x, y):
        for cx, cy, r in spots:
            dx, dy = x - cx, y - cy
            if abs(dx) + abs(dy) <= r:
                return (90, 200, 240) if dy < 0 else (40, 140, 220)
        return None
    return shape


def coins(count):
    """One to three gold coins stacked: the bigger the pack, the higher the stack."""
    def shape(x, y):
        for k in range(count):
            cy = 14 - k * 12
            dy = (y - cy) * 2.2
            r = (x * x + dy * dy) ** 0.5
            if r <= 22:
                return (240, 190, 40) if r <= 18 else (180, 130, 20)
        return None
    return shape


def glow(points):
    """A star-shaped mask behind the icon; its opaque part is where the pack's sparkles start."""
    def shape(x, y):
        r = (x * x + y * y) ** 0.5
        a = math.atan2(y, x)
        edge = 18 + 12 * abs(math.cos(a * points / 2)) ** 2
        return (255, 255, 255) if r <= edge else None
    return shape


def draw(shape):
    return sampled(shape, SIZE, SAMPLES, clear=(255, 255, 255))


# pack meta name -> (icon key, icon shape, mask key, mask shape)
PACKS = {
    "1001": ("Shop/Diamonds1", gems(1), "Shop/Mask4", glow(4)),
    "1002": ("Shop/Diamonds2", gems(2), "Shop/Mask6", glow(6)),
    "1003": ("Shop/Diamonds3", gems(3), "Shop/Mask8", glow(8)),
    "gold_pack_small": ("Shop/Gold1", coins(1), "Shop/Mask4", glow(4)),
    "gold_pack_medium": ("Shop/Gold2", coins(2), "Shop/Mask6", glow(6)),
    "gold_pack_large": ("Shop/Gold3", coins(3), "Shop/Mask8", glow(8)),
}


def file_of(key):
    return "sprites/shop/" + key.split("/")[1].lower() + ".png"


def main():
    drawn = {}
    for icon, icon_shape, mask, mask_shape in PACKS.values():
        drawn[icon] = icon_shape
        drawn[mask] = mask_shape
    os.makedirs(os.path.join(ROOT, "sprites", "shop"), exist_ok=True)
    for key, shape in drawn.items():
        png(os.path.join(ROOT, file_of(key)), draw(shape), SIZE)

    # the packs' data: one line per asset, as the file keeps them
    path = os.path.join(ROOT, "assets", "shop", "purchase.json")
    lines = open(path, encoding="utf-8").read().split("\n")
    fields_of = {}
    for i, line in enumerate(lines):
        m = re.match(r'(\s*)(\{"type": "MetaObject", "name": "([^"]+)", "m_Data": "@([^"]+)"\})', line)
        if m and m.group(3) in PACKS:
            fields_of[m.group(4)] = m.group(3)
            fields_of[m.group(4) + "_fields"] = m.group(3)
    for i, line in enumerate(lines):
        m = re.match(r'(\s*)(\{.*\})(,?)$', line)
        if not m:
            continue
        asset = json.loads(m.group(2))
        if asset.get("type") == "EnumType" and asset.get("name") == "ShopPackFields":
            if "Icon" not in asset["m_EnumValues"]:
                asset["m_EnumValues"].append("Icon")
        elif asset.get("name") in fields_of and asset.get("type") == "EnumLinkedContainer":
            icon, _, mask, _ = PACKS[fields_of[asset["name"]]]
            values = asset["m_Data"][0]["m_Data"]
            values += [None] * (10 - len(values))
            values[3] = {"type": "AssetReferenceValue", "m_Value": "Icons/" + mask}
            values[9] = {"type": "AssetReferenceValue", "m_Value": "Icons/" + icon}
        else:
            continue
        lines[i] = m.group(1) + json.dumps(asset, ensure_ascii=False) + m.group(3)
    open(path, "w", encoding="utf-8").write("\n".join(lines))

    # the catalogue: one sprite line per drawn image, after the last icon line
    path = os.path.join(ROOT, "catalog.json")
    text = open(path, encoding="utf-8").read()
    # each goes right after the anchor, so the last written comes first
    for key in sorted(drawn, reverse=True):
        entry = '    { "key": "Icons/%s", "kind": "sprite", "path": "%s", "labels": ["Icons"] },' % (key, file_of(key))
        if '"key": "Icons/%s"' % key in text:
            continue
        anchor = text.index('"key": "Icons/Items/Rifle"')
        end = text.index("\n", anchor) + 1
        text = text[:end] + entry + "\n" + text[end:]
    open(path, "w", encoding="utf-8").write(text)


main()
