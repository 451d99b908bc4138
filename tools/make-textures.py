#!/usr/bin/env python3
"""Writes the room textures of content/textures/ (floor boards, wallpaper, plaster, walnut, crate planks) and their
materials in content/materials/. Each is made from a fixed seed, so running it again gives the same files.

Textures stretch over a whole face (the renderer has no tiling), so each is drawn for the faces it covers: the
floor's boards are laid for a floor about 10 m across, the wallpaper's stripes run up the wall, where stretching
does not show.

Run from the repository root: python3 tools/make-textures.py
"""

import math
import os
import random
import struct
import zlib

SIZE = 512


def write_png(path, size, pixel):
    raw = bytearray()
    for y in range(size):
        raw.append(0)
        for x in range(size):
            raw.extend(pixel(x, y))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b""))


def noise_grid(seed, cells):
    rnd = random.Random(seed)
    return [[rnd.random() for _ in range(cells + 1)] for _ in range(cells + 1)]


def smooth(grid, cells, x, y):
    """Value noise over the texture, repeating at its edges."""
    fx, fy = x * cells / SIZE, y * cells / SIZE
    x0, y0 = int(fx) % cells, int(fy) % cells
    tx, ty = fx - int(fx), fy - int(fy)
    tx, ty = tx * tx * (3 - 2 * tx), ty * ty * (3 - 2 * ty)
    a, b = grid[y0][x0], grid[y0][(x0 + 1) % cells]
    c, d = grid[(y0 + 1) % cells][x0], grid[(y0 + 1) % cells][(x0 + 1) % cells]
    return (a * (1 - tx) + b * tx) * (1 - ty) + (c * (1 - tx) + d * tx) * ty


def clamp(v):
    return max(0, min(255, int(v)))


def shade(base, k):
    return bytes(clamp(c * k) for c in base)


def boards(seed, base, count, grain_cells, join_every):
    """Boards running along v, `count` across; each board a little lighter or darker, with grain and end joints."""
    rnd = random.Random(seed)
    tones = [0.82 + 0.3 * rnd.random() for _ in range(count)]
    joints = [rnd.random() for _ in range(count)]
    grain = noise_grid(seed + 1, grain_cells)
    fine = noise_grid(seed + 2, grain_cells * 4)
    width = SIZE / count

    def pixel(x, y):
        i = int(x / width)
        edge = min(x - i * width, (i + 1) * width - x)
        k = tones[i] * (0.85 + 0.3 * smooth(grain, grain_cells, x * 0.25, y * 3)) * (0.92 + 0.16 * smooth(fine, grain_cells * 4, x, y))
        if edge < 1.2:
            k *= 0.55
        if join_every and abs(((y / SIZE + joints[i]) * join_every) % 1.0) < 0.006:
            k *= 0.6
        return shade(base, k)
    return pixel


def wallpaper(seed, base, stripe):
    grid = noise_grid(seed, 32)

    def pixel(x, y):
        k = 0.94 + 0.08 * smooth(grid, 32, x, y)
        if (x // stripe) % 2 == 0:
            k *= 1.05
        if x % stripe == 0:
            k *= 0.9
        return shade(base, k)
    return pixel


def plaster(seed, base):
    grid = noise_grid(seed, 24)
    fine = noise_grid(seed + 1, 96)

    def pixel(x, y):
        return shade(base, 0.9 + 0.08 * smooth(grid, 24, x, y) + 0.05 * smooth(fine, 96, x, y))
    return pixel


def night_paper(seed, base, stars):
    """Deep blue paper with faint stripes and a scatter of small gold stars, for the observatory's walls."""
    grid = noise_grid(seed, 32)
    rnd = random.Random(seed + 1)
    points = [(rnd.random() * SIZE, rnd.random() * SIZE, 1.5 + 2.0 * rnd.random()) for _ in range(stars)]
    cells = {}
    for px, py, r in points:
        cells.setdefault((int(px) // 32, int(py) // 32), []).append((px, py, r))

    def pixel(x, y):
        k = 0.9 + 0.14 * smooth(grid, 32, x, y)
        if (x // 32) % 2 == 0:
            k *= 1.04
        for cx in (x // 32 - 1, x // 32, x // 32 + 1):
            for cy in (y // 32 - 1, y // 32, y // 32 + 1):
                for px, py, r in cells.get((cx, cy), ()):
                    # the walls are three times wider than high, so the stars are drawn narrow to come out round
                    d = math.hypot((x - px) * 3, y - py)
                    if d < r:
                        t = 1 - d / r
                        c = shade(base, k)
                        return bytes(clamp(c[i] + t * (g - c[i])) for i, g in enumerate((230, 200, 130)))
        return shade(base, k)
    return pixel


def planks_across(seed, base, count, grain_cells):
    """Boards laid across the face (along u), `count` high: a cabin's plank walls. Grain runs along each board."""
    along = boards(seed, base, count, grain_cells, 2)
    return lambda x, y: along(y, x)


TEXTURES = {
    # name: (pixel function, material colour tint, comment)
    "FloorBoards": (boards(11, (150, 104, 66), 40, 16, 3), "oak boards, forty across the study's floor"),
    "Walnut": (boards(23, (122, 78, 46), 6, 8, 0), "walnut for desks, shelves and cupboards"),
    "Crate": (boards(37, (170, 124, 78), 5, 8, 0), "rough planks of a crate"),
    "Wallpaper": (wallpaper(41, (150, 162, 136), 16), "sage wallpaper with faint stripes up the wall"),
    "Plaster": (plaster(53, (226, 218, 200)), "the ceiling's warm plaster"),
    "NightPaper": (night_paper(61, (62, 70, 112), 140), "night-blue wallpaper with small gold stars, the observatory's walls"),
    "LogPlanks": (planks_across(67, (156, 112, 74), 14, 16), "honey-coloured planks laid across the lodge's walls"),
    "RoofBoards": (boards(71, (120, 90, 62), 12, 12, 2), "weathered boards of the attic's walls and roof"),
    "GreenPlaster": (plaster(79, (170, 182, 156)), "the radio room's sage-green plaster"),
    "DarkPlaster": (plaster(83, (92, 102, 138)), "the observatory's blue-grey ceiling"),
}


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
    for name, (pixel, comment) in TEXTURES.items():
        write_png(os.path.join(root, "textures", name + ".png"), SIZE, pixel)
        with open(os.path.join(root, "materials", name + ".json"), "w") as f:
            f.write(f"// {comment[0].upper() + comment[1:]} (written by tools/make-textures.py).\n")
            f.write(f'{{ "texture": "{name}.png" }}\n')
        print("wrote", name)


if __name__ == "__main__":
    main()
