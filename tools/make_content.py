#!/usr/bin/env python3
"""Builds the content the room server publishes by default (src/Bhabhi.Server/content):
the picture bundle (a zip: manifest.json, PNG pictures, a template) in its two places and the
quotations list. Pictures are drawn here in code; run it again after changing them."""
import json, math, os, struct, zipfile, zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Bhabhi.Server", "content")


def png(width, height, pixel):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(width)) for y in range(height))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))


def disc(cx, cy, r, inside, outside=(0, 0, 0, 0)):
    def pixel(x, y):
        d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
        if d <= r - 1: return inside
        if d >= r: return outside
        a = r - d
        return tuple(int(i * a + o * (1 - a)) for i, o in zip(inside, outside))
    return pixel


def sun(x, y):
    d = math.hypot(x + 0.5 - 64, y + 0.5 - 64)
    ray = (math.atan2(y - 64, x - 64) * 12 / math.pi) % 2 < 1
    if d < 34: return (255, 196, 60, 255)
    if d < 56 and ray: return (255, 150, 40, 255)
    return (0, 0, 0, 0)


def card_back(x, y):
    if x < 4 or y < 4 or x > 91 or y > 123: return (250, 250, 245, 255)
    return (160, 30, 50, 255) if (x // 8 + y // 8) % 2 == 0 else (120, 20, 40, 255)


def leaf(x, y):
    u, v = (x - 64) / 60, (y - 64) / 30
    if u * u + v * v <= 1: return (70, 170, 90, 255) if abs(y - 64) > 2 else (30, 110, 50, 255)
    return (0, 0, 0, 0)


def bundle():
    pictures = {"sun": png(128, 128, sun), "card-back": png(96, 128, card_back), "leaf": png(128, 128, leaf),
                "moon": png(128, 128, disc(64, 64, 40, (225, 230, 245, 255)))}
    manifest = {"format": 1, "name": "pictures", "assets":
                [{"name": n, "type": "picture", "file": f"pictures/{n}.png"} for n in pictures]
                + [{"name": "PRefabFromAssetBundle", "type": "template", "file": "templates/PRefabFromAssetBundle.json"}]}
    template = {"name": "Downloaded sun", "picture": "sun", "position": [0, 1.5], "scale": [1, 1], "pixelsPerUnit": 64}
    path = os.path.join(ROOT, "bundles", "pictures.zip")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with zipfile.ZipFile(path, "w", zipfile.ZIP_DEFLATED) as z:
        for entry, data in [("manifest.json", json.dumps(manifest, indent=2).encode()),
                            ("templates/PRefabFromAssetBundle.json", json.dumps(template, indent=2).encode())] + \
                           [(f"pictures/{n}.png", b) for n, b in pictures.items()]:
            info = zipfile.ZipInfo(entry, (2024, 1, 1, 0, 0, 0))  # fixed dates: the same input gives the same file
            info.compress_type = zipfile.ZIP_DEFLATED
            z.writestr(info, data)
    fixed = os.path.join(ROOT, "AssetBundles", "StandaloneWindows", "prefabfromassetbundle")
    os.makedirs(os.path.dirname(fixed), exist_ok=True)
    with open(path, "rb") as src, open(fixed, "wb") as dst:
        dst.write(src.read())
    print(path, os.path.getsize(path), "bytes, CRC-32", format(zlib.crc32(open(path, "rb").read()) & 0xFFFFFFFF, "08x"))


QUOTES = {"Quotes": [
    {"Quote": "The cards you hold are less important than how you play them.", "Author": "Table saying"},
    {"Quote": "Patience is also a form of action.", "Author": "Auguste Rodin"},
    {"Quote": "Luck is what happens when preparation meets opportunity.", "Author": "Seneca"},
    {"Quote": "It is not whether you win or lose, but how you play the game.", "Author": "Grantland Rice"},
    {"Quote": "Play the hand you are dealt.", "Author": "Proverb"},
]}

if __name__ == "__main__":
    bundle()
    with open(os.path.join(ROOT, "quotes.json"), "w") as f:
        json.dump(QUOTES, f, indent=2)
        f.write("\n")
