#!/usr/bin/env python3
"""Builds the fonts the game carries (src/Bhabhi.Engine.Desktop/assets/fonts) from Debian's font packages.

The window draws every name from these files, so a machine without fonts still shows them:
DejaVu Sans (Latin, Greek, Cyrillic, the card suits), Noto Sans Devanagari, Noto Sans Arabic, and
Noto Sans CJK SC cut down to the characters names are written with (the whole face is 16 MB).

Run by a developer when the fonts change, not by the build; the output is committed:

    apt-get install python3-fonttools
    mkdir -p /tmp/fonts && cd /tmp/fonts && apt-get download fonts-dejavu-core fonts-noto-core fonts-noto-cjk
    for d in *.deb; do dpkg-deb -x "$d" root; done
    /usr/bin/python3 tools/make_fonts.py /tmp/fonts/root

(with the packages installed, `tools/make_fonts.py /` reads them where they are).
"""
import shutil
import sys
from pathlib import Path

from fontTools import subset
from fontTools.ttLib import TTFont

OUT = Path(__file__).resolve().parent.parent / "src/Bhabhi.Engine.Desktop/assets/fonts"

COPIED = {
    "DejaVuSans.ttf": "usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    "NotoSansDevanagari-Regular.ttf": "usr/share/fonts/truetype/noto/NotoSansDevanagari-Regular.ttf",
    "NotoSansArabic-Regular.ttf": "usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
}
CJK_SOURCE = "usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
CJK_FACE = 2  # Noto Sans CJK SC in the collection (JP, KR, SC, TC, HK, then the mono faces)
CJK_OUT = "NotoSansCJKsc-Regular-Names.otf"

LICENCES = {
    "LICENSE-DejaVu.txt": "usr/share/doc/fonts-dejavu-core/copyright",
    "LICENSE-Noto.txt": "usr/share/doc/fonts-noto-core/copyright",
    "LICENSE-NotoCJK.txt": "usr/share/doc/fonts-noto-cjk/copyright",
}


def two_byte_set(codec, leads, trails):
    """Every character a double-byte national standard encodes (what names in that language use)."""
    found = set()
    for lead in leads:
        for trail in trails:
            try:
                text = bytes([lead, trail]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(text) == 1:
                found.add(ord(text))
    return found


def cjk_characters():
    """The Han characters of GB 2312, JIS X 0208 and Big5's common level, KS X 1001's Hangul, kana and CJK punctuation."""
    rows = range(0xA1, 0xFF)
    gb2312 = two_byte_set("gb2312", range(0xA1, 0xF8), rows)
    jis = two_byte_set("euc_jp", range(0xA1, 0xF5), rows)
    big5 = two_byte_set("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(rows))
    ksx = two_byte_set("euc_kr", range(0xA1, 0xFE), rows)
    han = {c for c in gb2312 | jis | big5 if 0x4E00 <= c <= 0x9FFF}
    hangul = {c for c in ksx if 0xAC00 <= c <= 0xD7A3}
    punctuation_and_kana = set(range(0x3000, 0x3100)) | set(range(0x31F0, 0x3200)) | set(range(0xFF00, 0xFFF0))
    return sorted(han | hangul | punctuation_and_kana)


def make_cjk(root):
    options = subset.Options()
    options.font_number = CJK_FACE
    # Horizontal names only: no vertical forms, and no other regions' glyph variants (locl), which
    # would bring in a second copy of thousands of characters.
    options.layout_features = [f for f in options.layout_features if f not in ("locl", "vert", "vrt2", "vkna", "valt", "vhal", "vpal", "vkrn")]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    font = subset.load_font(str(root / CJK_SOURCE), options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=cjk_characters())
    subsetter.subset(font)
    subset.save_font(font, str(OUT / CJK_OUT), options)


def main():
    root = Path(sys.argv[1] if len(sys.argv) > 1 else "/")
    OUT.mkdir(parents=True, exist_ok=True)
    for name, source in COPIED.items():
        shutil.copyfile(root / source, OUT / name)
    make_cjk(root)
    for name, source in LICENCES.items():
        shutil.copyfile(root / source, OUT / name)
    for f in sorted(OUT.iterdir()):
        if f.suffix in (".ttf", ".otf"):
            font = TTFont(str(f))
            print(f"{f.name}: {f.stat().st_size / 1024:.0f} KiB, {len(font.getBestCmap())} characters, version {font['head'].fontRevision:.3f}")


if __name__ == "__main__":
    main()
