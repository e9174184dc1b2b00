#!/usr/bin/env python3
"""Draws the "3D-ICON" sprite sheet into src/Domora.Module/assets/Content/: 3D-ICON.png and its
description 3D-ICON.json (the sheet's file name and size, and the glyph table), which the content
build packs as one sprite font. The build does not run it; the drawn files are committed.

Standard library only. Icons are 32x32 cells in one row, drawn from simple shapes with 4x4
supersampling so the edges stay smooth when text scales them. Run it again after changing a shape:

    python3 tools/make_3d_icon.py
"""
import json
import os
import struct
import zlib

CELL = 32
SAMPLES = 4
CONTENT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Domora.Module", "assets", "Content")


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r_out, r_in):
    return lambda x, y: r_in * r_in <= (x - cx) ** 2 + (y - cy) ** 2 <= r_out * r_out


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def rounded_box(x0, y0, x1, y1, r):
    def inside(x, y):
        if not (x0 <= x <= x1 and y0 <= y <= y1):
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def triangle(ax, ay, bx, by, cx, cy):
    def side(px, py, qx, qy, x, y):
        return (qx - px) * (y - py) - (qy - py) * (x - px)

    def inside(x, y):
        d1 = side(ax, ay, bx, by, x, y)
        d2 = side(bx, by, cx, cy, x, y)
        d3 = side(cx, cy, ax, ay, x, y)
        return (d1 >= 0 and d2 >= 0 and d3 >= 0) or (d1 <= 0 and d2 <= 0 and d3 <= 0)
    return inside


# Each icon is a list of (shape, RGBA colour) layers, later layers on top. Coordinates are cell
# pixels from the top-left.
YELLOW = (255, 200, 40, 255)
AMBER = (230, 150, 20, 255)
GREY = (120, 128, 140, 255)
DARK = (60, 66, 78, 255)
WOOD = (150, 96, 52, 255)
WOOD_DARK = (100, 60, 30, 255)
GOLD = (240, 190, 60, 255)
BLUE = (52, 130, 255, 255)

ICONS = [
    ("bulb", 0xE001, [
        (circle(16, 12.5, 9.5), YELLOW),
        (triangle(9, 16, 23, 16, 16, 23), YELLOW),
        (box(11.5, 19, 20.5, 23), YELLOW),
        (ring(16, 12.5, 6.5, 5.0), AMBER),
        (box(11.5, 23.5, 20.5, 25.5), GREY),
        (box(12.5, 26.5, 19.5, 28.5), GREY),
        (box(14.5, 29, 17.5, 30.5), DARK),
    ]),
    ("plug", 0xE002, [
        (box(11, 2, 13.5, 10), DARK),
        (box(18.5, 2, 21, 10), DARK),
        (rounded_box(7, 9, 25, 21, 4), GREY),
        (triangle(10, 20, 22, 20, 16, 26), GREY),
        (box(14.5, 24, 17.5, 31), DARK),
    ]),
    ("door", 0xE003, [
        (box(6, 2, 26, 30.5), WOOD_DARK),
        (box(8.5, 4.5, 23.5, 30.5), WOOD),
        (box(10.5, 7, 21.5, 14.5), WOOD_DARK),
        (box(10.5, 17, 21.5, 27), WOOD_DARK),
        (circle(20.5, 16, 1.8), GOLD),
    ]),
    ("lock", 0xE004, [
        (ring(16, 13, 8, 5), GREY),
        (rounded_box(6, 13, 26, 30, 3), BLUE),
        (circle(16, 20.5, 2.6), (255, 255, 255, 255)),
        (box(15, 21, 17, 26), (255, 255, 255, 255)),
    ]),
]


def render_cell(layers):
    """Returns CELL*CELL premultiplied-free RGBA tuples, averaged over SAMPLES*SAMPLES points."""
    pixels = []
    for py in range(CELL):
        for px in range(CELL):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = px + (sx + 0.5) / SAMPLES
                    y = py + (sy + 0.5) / SAMPLES
                    colour = None
                    for inside, rgba in layers:
                        if inside(x, y):
                            colour = rgba
                    if colour is not None:
                        a = colour[3] / 255.0
                        acc[0] += colour[0] * a
                        acc[1] += colour[1] * a
                        acc[2] += colour[2] * a
                        acc[3] += a
            n = SAMPLES * SAMPLES
            alpha = acc[3] / n
            if alpha <= 0:
                pixels.append((0, 0, 0, 0))
            else:
                pixels.append(tuple(int(round(c / acc[3])) for c in acc[:3]) + (int(round(alpha * 255)),))
    return pixels


def write_png(path, width, height, rows):
    def chunk(tag, data):
        body = tag + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(v for px in row for v in px) for row in rows)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", header))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def main():
    width, height = CELL * len(ICONS), CELL
    rows = [[(0, 0, 0, 0)] * width for _ in range(height)]
    glyphs = []
    for index, (name, unicode, layers) in enumerate(ICONS):
        cell = render_cell(layers)
        for y in range(CELL):
            for x in range(CELL):
                rows[y][index * CELL + x] = cell[y * CELL + x]
        glyphs.append({
            "Name": name,
            "Unicode": unicode,
            "Rect": {"X": index * CELL, "Y": 0, "Width": CELL, "Height": CELL},
            # Icons sit on the baseline with a small descent, and leave a little room after them.
            "Advance": CELL + 2,
            "Bearing": {"X": 0, "Y": CELL - 4},
        })

    write_png(os.path.join(CONTENT, "3D-ICON.png"), width, height, rows)
    description = {"name": "3D-ICON", "sheet": "3D-ICON.png", "width": width, "height": height, "glyphs": glyphs}
    with open(os.path.join(CONTENT, "3D-ICON.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump(description, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
