#!/usr/bin/python3
"""Remakes the UI sprite atlases from their mapping files:

    src/Kestrove.Content/UI/Art/icon-map.txt   ->  icon.png  + icon.atlas.txt
    src/Kestrove.Content/UI/Art/title-map.txt  ->  title.png + title.atlas.txt

Not part of the build: run it by hand after editing a mapping, then commit the PNGs and region files.

The pictures are Google's Noto colour emoji (Apache License 2.0) as the npm package emoji-datasource-google
16.0.0 ships them (64 x 64 PNGs). Install the package in a scratch folder outside the repository and give
that folder (or its node_modules) as the argument, or set EMOJI_DATASOURCE:

    mkdir -p /work/scratch-art && (cd /work/scratch-art && npm install emoji-datasource-google@16.0.0)
    apt-get install python3-pil python3-numpy          # Debian's Pillow and NumPy for /usr/bin/python3
    /usr/bin/python3 tools/art/pack_atlases.py /work/scratch-art

Each picture sits in a 72 x 72 cell (4 px of transparent margin around the 64 x 64 picture), so the texture's
mipmap levels down to 9 px a cell never mix two pictures. The colour of each picture's edge pixels is
spread into its transparent margin, so scaled-down and filtered edges do not darken. Region files give each
sprite's picture rectangle in pixels from the top-left corner of the PNG.
"""
import os
import re
import sys

import numpy as np
from PIL import Image, ImageDraw, ImageFont

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
ART = os.path.join(REPO, "src", "Kestrove.Content", "UI", "Art")
FONT = os.path.join(REPO, "src", "Kestrove.Desktop", "Fonts", "DejaVuSans-Bold.ttf")
ATLASES = ("icon", "title")
PICTURE = 64
MARGIN = 4
CELL = PICTURE + 2 * MARGIN
LINE = re.compile(r"^\s*([^=#\s][^=#]*?)\s*=\s*([0-9a-f?][0-9a-f-]*)\s*(#.*)?$")


def emoji_folder(argv):
    root = argv[1] if len(argv) > 1 else os.environ.get("EMOJI_DATASOURCE", "")
    for candidate in (root, os.path.join(root, "node_modules")):
        folder = os.path.join(candidate, "emoji-datasource-google", "img", "google", "64")
        if os.path.isdir(folder):
            return folder
    sys.exit("give the folder where emoji-datasource-google@16.0.0 is installed (see the header of this script)")


def read_map(path):
    entries, seen = [], set()
    with open(path, encoding="utf-8") as f:
        for number, line in enumerate(f, 1):
            if not line.strip() or line.lstrip().startswith("#"):
                continue
            m = LINE.match(line.rstrip("\n"))
            if not m:
                sys.exit(f"{path}:{number}: expected 'name = code points'")
            name, code = m.group(1), m.group(2)
            if name in seen:
                sys.exit(f"{path}:{number}: '{name}' is mapped twice")
            seen.add(name)
            entries.append((name, code))
    if not entries or entries[0] != ("placeholder", "?"):
        sys.exit(f"{path}: the first entry must be 'placeholder = ?'")
    return entries


def placeholder():
    """A grey rounded square with a white question mark: what a missing sprite looks like."""
    scale = 4  # drawn large and scaled down, for smooth edges
    big = Image.new("RGBA", (PICTURE * scale, PICTURE * scale), (0, 0, 0, 0))
    d = ImageDraw.Draw(big)
    inset = 3 * scale
    d.rounded_rectangle((inset, inset, PICTURE * scale - inset, PICTURE * scale - inset), radius=12 * scale,
                        fill=(150, 156, 164, 255), outline=(112, 118, 126, 255), width=3 * scale)
    font = ImageFont.truetype(FONT, 44 * scale)
    d.text((PICTURE * scale / 2, PICTURE * scale / 2 + 2 * scale), "?", font=font, fill=(255, 255, 255, 255), anchor="mm")
    return big.resize((PICTURE, PICTURE), Image.LANCZOS)


def bleed(cell):
    """Spreads the colour of opaque pixels into the transparent ones around them (alpha stays as it is)."""
    a = np.asarray(cell, dtype=np.float32).copy()
    alpha = a[..., 3] / 255.0
    known = alpha > 0.0
    rgb = a[..., :3] * alpha[..., None]
    weight = alpha.copy()
    for _ in range(MARGIN + 2):
        if known.all():
            break
        # the average of each pixel's known neighbours, weighted by their opacity
        s_rgb = np.zeros_like(rgb)
        s_w = np.zeros_like(weight)
        for dy in (-1, 0, 1):
            for dx in (-1, 0, 1):
                s_rgb += np.roll(np.roll(rgb, dy, 0), dx, 1)
                s_w += np.roll(np.roll(weight, dy, 0), dx, 1)
        grow = (~known) & (s_w > 0)
        rgb[grow] = s_rgb[grow] / s_w[grow, None]
        weight[grow] = 1.0
        known |= grow
    out = a.copy()
    fill = alpha == 0.0
    out[fill, :3] = rgb[fill]
    return Image.fromarray(np.clip(out, 0, 255).astype(np.uint8), "RGBA")


def pack(atlas, folder):
    entries = read_map(os.path.join(ART, f"{atlas}-map.txt"))
    codes = list(dict.fromkeys(code for _, code in entries))  # a picture used twice is stored once
    columns = max(1, int(np.ceil(np.sqrt(len(codes)))))
    rows = (len(codes) + columns - 1) // columns
    sheet = Image.new("RGBA", (columns * CELL, rows * CELL), (0, 0, 0, 0))
    at = {}
    for i, code in enumerate(codes):
        if code == "?":
            picture = placeholder()
        else:
            path = os.path.join(folder, code + ".png")
            if not os.path.exists(path):
                names = ", ".join(n for n, c in entries if c == code)
                sys.exit(f"{atlas}-map.txt: '{names}': there is no picture {code}.png in {folder}")
            picture = Image.open(path).convert("RGBA")
            if picture.size != (PICTURE, PICTURE):
                picture = picture.resize((PICTURE, PICTURE), Image.LANCZOS)
        cell = Image.new("RGBA", (CELL, CELL), (0, 0, 0, 0))
        cell.paste(picture, (MARGIN, MARGIN))
        x, y = (i % columns) * CELL, (i // columns) * CELL
        sheet.paste(bleed(cell), (x, y))
        at[code] = (x + MARGIN, y + MARGIN)
    regions = [f"{name} {at[code][0]} {at[code][1]} {PICTURE} {PICTURE}" for name, code in entries]
    png = os.path.join(ART, f"{atlas}.png")
    sheet.save(png, optimize=True)
    with open(os.path.join(ART, f"{atlas}.atlas.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write(f"# Made by tools/art/pack_atlases.py from {atlas}-map.txt; edit the mapping, not this file.\n")
        f.write("# name x y width height, in pixels from the top-left corner of the PNG\n")
        f.write(f"size {sheet.width} {sheet.height}\n")
        f.write("\n".join(regions) + "\n")
    print(f"{png}: {len(entries)} sprites, {len(codes)} pictures, {sheet.width} x {sheet.height}, {os.path.getsize(png) // 1024} KiB")


def main():
    folder = emoji_folder(sys.argv)
    for atlas in ATLASES:
        pack(atlas, folder)


if __name__ == "__main__":
    main()
