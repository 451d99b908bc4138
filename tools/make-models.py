#!/usr/bin/env python3
"""Writes the simple furnishing models of content/models/ as Wavefront OBJ files, and the ghostly portrait texture
of content/textures/.

Every model is built from a few shapes: lathe solids (a profile turned about the Y axis) and boxes. Units are metres,
Y is up and the model stands on y = 0, centred on the Y axis. Faces wind counter-clockwise seen from outside and carry
their own normals, so the lit shader shades them without recomputing anything.

Colours are not in the files: the scenes give each model a material of content/materials.

Run from the repository root: python3 tools/make-models.py
"""

import math
import os
import struct
import sys
import zlib

SEGMENTS = 28


class Mesh:
    def __init__(self):
        self.v, self.vt, self.vn, self.faces = [], [], [], []

    def vertex(self, p, uv, n):
        self.v.append(p)
        self.vt.append(uv)
        self.vn.append(n)
        return len(self.v)  # OBJ indices count from 1

    def triangle(self, a, b, c):
        # Wind so the face's own normal agrees with the normals given at its corners.
        pa, pb, pc = self.v[a - 1], self.v[b - 1], self.v[c - 1]
        face = cross(sub(pb, pa), sub(pc, pa))
        want = add(add(self.vn[a - 1], self.vn[b - 1]), self.vn[c - 1])
        if dot(face, want) < 0:
            b, c = c, b
        self.faces.append((a, b, c))

    def quad(self, a, b, c, d):
        self.triangle(a, b, c)
        self.triangle(a, c, d)

    def write(self, path, comment):
        with open(path, "w", encoding="ascii", newline="\n") as f:
            f.write(f"# {comment}\n# written by tools/make-models.py\n")
            for p in self.v:
                f.write("v %.4f %.4f %.4f\n" % p)
            for t in self.vt:
                f.write("vt %.4f %.4f\n" % t)
            for n in self.vn:
                f.write("vn %.4f %.4f %.4f\n" % n)
            for a, b, c in self.faces:
                f.write(f"f {a}/{a}/{a} {b}/{b}/{b} {c}/{c}/{c}\n")
        print(f"{os.path.relpath(path)}: {len(self.v)} vertices, {len(self.faces)} triangles")


def sub(a, b): return (a[0] - b[0], a[1] - b[1], a[2] - b[2])
def add(a, b): return (a[0] + b[0], a[1] + b[1], a[2] + b[2])
def dot(a, b): return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
def cross(a, b): return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def norm(a):
    length = math.sqrt(dot(a, a)) or 1.0
    return (a[0] / length, a[1] / length, a[2] / length)


def lathe(mesh, profile, smooth_deg=35.0, offset=(0.0, 0.0, 0.0)):
    """Turns a profile of (radius, height) points about Y. The profile runs so that the solid lies on its right:
    up the outside, inwards over a rim, down the inside. Corners sharper than smooth_deg keep hard edges."""
    seg_normals = []
    for (r0, y0), (r1, y1) in zip(profile, profile[1:]):
        dr, dy = r1 - r0, y1 - y0
        length = math.hypot(dr, dy) or 1.0
        seg_normals.append((dy / length, -dr / length))  # the tangent turned clockwise: outwards
    limit = math.cos(math.radians(smooth_deg))

    def blended(a, b):
        if a[0] * b[0] + a[1] * b[1] < limit:
            return None
        n = (a[0] + b[0], a[1] + b[1])
        length = math.hypot(*n) or 1.0
        return (n[0] / length, n[1] / length)

    total = sum(math.hypot(b[0] - a[0], b[1] - a[1]) for a, b in zip(profile, profile[1:])) or 1.0
    run = 0.0
    for k, ((r0, y0), (r1, y1)) in enumerate(zip(profile, profile[1:])):
        n0 = seg_normals[k]
        start = blended(seg_normals[k - 1], n0) if k > 0 else None
        end = blended(n0, seg_normals[k + 1]) if k + 1 < len(seg_normals) else None
        start, end = start or n0, end or n0
        seg = math.hypot(r1 - r0, y1 - y0)
        v0, v1 = run / total, (run + seg) / total
        run += seg
        rings = []
        for (r, y, n, v) in ((r0, y0, start, v0), (r1, y1, end, v1)):
            ring = []
            for j in range(SEGMENTS + 1):
                a = 2 * math.pi * j / SEGMENTS
                c, s = math.cos(a), math.sin(a)
                p = (offset[0] + r * c, offset[1] + y, offset[2] + r * s)
                ring.append(mesh.vertex(p, (j / SEGMENTS, v), norm((n[0] * c, n[1], n[0] * s))))
            rings.append(ring)
        lo, hi = rings
        for j in range(SEGMENTS):
            if r0 == 0 and r1 == 0:
                continue
            if r0 == 0:
                mesh.triangle(lo[j], hi[j], hi[j + 1])
            elif r1 == 0:
                mesh.triangle(lo[j], hi[j], lo[j + 1])
            else:
                mesh.quad(lo[j], lo[j + 1], hi[j + 1], hi[j])


def box(mesh, centre, size):
    """An axis-aligned box with a hard edge at every side."""
    cx, cy, cz = centre
    hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
    for axis in range(3):
        for sign in (-1, 1):
            n = [0.0, 0.0, 0.0]
            n[axis] = float(sign)
            u, w = [i for i in range(3) if i != axis]
            corners = []
            for du, dw in ((-1, -1), (1, -1), (1, 1), (-1, 1)):
                p = [0.0, 0.0, 0.0]
                p[axis] = sign
                p[u], p[w] = du, dw
                corners.append(mesh.vertex((cx + p[0] * hx, cy + p[1] * hy, cz + p[2] * hz),
                                           ((du + 1) / 2, (dw + 1) / 2), tuple(n)))
            mesh.quad(*corners)


def smooth_profile(points, steps=3):
    """A Catmull-Rom curve through the points, for the soft outline of a vase."""
    out = []
    pts = [points[0]] + points + [points[-1]]
    for i in range(1, len(pts) - 2):
        p0, p1, p2, p3 = pts[i - 1], pts[i], pts[i + 1], pts[i + 2]
        for s in range(steps):
            t = s / steps
            t2, t3 = t * t, t * t * t
            out.append(tuple(0.5 * ((2 * p1[k]) + (-p0[k] + p2[k]) * t + (2 * p0[k] - 5 * p1[k] + 4 * p2[k] - p3[k]) * t2
                                    + (-p0[k] + 3 * p1[k] - 3 * p2[k] + p3[k]) * t3) for k in range(2)))
    out.append(points[-1])
    return out


def vase():
    m = Mesh()
    outside = smooth_profile([(0.075, 0.0), (0.115, 0.07), (0.135, 0.15), (0.115, 0.24), (0.065, 0.31),
                              (0.05, 0.345), (0.068, 0.385)])
    profile = [(0.0, 0.0)] + outside + [(0.058, 0.39), (0.042, 0.35), (0.052, 0.3), (0.0, 0.3)]
    lathe(m, profile)
    return m


def lamp_stand():
    """A brass floor-lamp stand: a stepped foot, a thin pole, a collar and a bulb holder, 1.5 m to the collar."""
    m = Mesh()
    lathe(m, [(0.0, 0.0), (0.17, 0.0), (0.17, 0.025), (0.14, 0.04), (0.05, 0.07), (0.018, 0.1),
              (0.018, 1.45), (0.035, 1.47), (0.035, 1.5), (0.012, 1.5), (0.012, 1.56), (0.0, 1.56)])
    return m


def lamp_shade():
    """An open drum shade, 0.24 high, seen from inside too (its inner wall has its own faces)."""
    m = Mesh()
    lathe(m, [(0.22, 1.38), (0.13, 1.62), (0.12, 1.62), (0.21, 1.38), (0.22, 1.38)], smooth_deg=10)
    return m


def book_cover():
    """Two boards and a rounded spine, lying flat: 0.17 wide (x), 0.04 thick, 0.24 long (z); the spine at -x."""
    m = Mesh()
    w, t, l, board = 0.17, 0.04, 0.24, 0.004
    box(m, (0.0, board / 2, 0.0), (w, board, l))
    box(m, (0.0, t - board / 2, 0.0), (w, board, l))
    # The spine: half a tube along z, bulging out at -x.
    r = t / 2
    half = SEGMENTS // 2
    rows = []
    for z in (-l / 2, l / 2):
        row = []
        for j in range(half + 1):
            a = math.pi / 2 + math.pi * j / half
            n = (math.cos(a), math.sin(a), 0.0)
            row.append(m.vertex((-w / 2 + r * 0.5 * math.cos(a), r + r * math.sin(a), z), (j / half, 0.5 + z / l), n))
        rows.append(row)
    for j in range(half):
        m.quad(rows[0][j], rows[0][j + 1], rows[1][j + 1], rows[1][j])
    return m


def book_pages():
    m = Mesh()
    box(m, (0.005, 0.02, 0.0), (0.155, 0.032, 0.228))
    return m


MODELS = {
    "Vase.obj": (vase, "a porcelain vase, 0.39 high"),
    "LampStand.obj": (lamp_stand, "a floor-lamp stand, 1.56 high"),
    "LampShade.obj": (lamp_shade, "the floor lamp's drum shade, from 1.38 to 1.62"),
    "BookCover.obj": (book_cover, "a book's boards and spine, 0.17 x 0.04 x 0.24, lying flat"),
    "BookPages.obj": (book_pages, "a book's page block, inside BookCover"),
}


def portrait(width=96, height=128):
    """A faded bust in pale blue-grey: an oval vignette, a darker head and shoulders, soft edges. Rows run top down."""
    rows = []
    for y in range(height):
        row = bytearray()
        for x in range(width):
            u, v = (x + 0.5) / width, (y + 0.5) / height
            # The background: lighter towards the middle, a cool tint.
            d = math.hypot((u - 0.5) / 0.55, (v - 0.45) / 0.6)
            light = 0.85 - 0.35 * min(1.0, d * d)
            # Head: an ellipse; shoulders: a wide rounded shape from the bottom.
            head = math.hypot((u - 0.5) / 0.16, (v - 0.36) / 0.2)
            shoulders = math.hypot((u - 0.5) / 0.42, (v - 1.02) / 0.36)
            figure = max(smooth(1.15, 0.9, head), smooth(1.1, 0.92, shoulders))
            light *= 1.0 - 0.45 * figure
            # Two faint eyes, as a ghost has.
            for ex in (0.44, 0.56):
                eye = math.hypot((u - ex) / 0.025, (v - 0.35) / 0.015)
                light += 0.35 * smooth(1.2, 0.6, eye) * figure
            light = max(0.0, min(1.0, light))
            row += bytes((int(200 * light + 20), int(215 * light + 22), int(235 * light + 20)))
        rows.append(bytes(row))
    return width, height, rows


def smooth(edge0, edge1, x):
    t = max(0.0, min(1.0, (x - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


def write_png(path, width, height, rows):
    raw = b"".join(b"\x00" + r for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
    print(f"{os.path.relpath(path)}: {width}x{height}")


def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    out = os.path.join(root, "content", "models")
    os.makedirs(out, exist_ok=True)
    for name, (build, comment) in MODELS.items():
        build().write(os.path.join(out, name), comment)
    textures = os.path.join(root, "content", "textures")
    os.makedirs(textures, exist_ok=True)
    write_png(os.path.join(textures, "GhostPortrait.png"), *portrait())
    return 0


if __name__ == "__main__":
    sys.exit(main())
