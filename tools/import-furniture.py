#!/usr/bin/env python3
"""Imports the few furniture, people and animal models the rooms use from Debian's sweethome3d-furniture package
into content/models/, with their textures, and writes content/models/CREDITS.md.

    python3 tools/import-furniture.py [PATH/TO/sweethome3d-furniture_*.deb]

Without a path it runs `apt-get download sweethome3d-furniture` into a temporary folder (nothing is installed).
Models from BlendSwap-CC-0.sh3f (CC0 1.0) come first; a few come from the package's CC-BY 3.0 collections
(BlendSwap-CC-BY, Scopia, Reallusion), each credited with its author in CREDITS.md and in the game's credits.

Each model is normalised once, here: the catalog gives its size in centimetres; the model is scaled uniformly so its
height matches, centred on the Y axis over x and z, and stood on y = 0, then turned half round about Y. The factor
used is printed and written into CREDITS.md. After the turn every model with a front faces +Z (yaw 0 in a scene;
yaw 90 faces +X, -90 faces -X, 180 faces -Z), as checked in the window from +Z and from above: the bookcase (its
glass doors), armchair, chair (its seat), desk (the side one sits at, open under the top; the panel between its
legs is at the back, -Z), bedside table and drawers cabinet (their drawers), stereo amplifier and mini stereo (their
knobs), the caretaker and the cat. The crate, barrel, boxes, pallet, suitcase and desk lamp look much the same from
every side. A piece against a wall turns its front away from the wall.
"""

import glob
import math
import os
import re
import subprocess
import sys
import tempfile
import zipfile

# (collection, catalogue id in its PluginFurnitureCatalog.properties) -> (our file name, smooth normals)
# Few and light: under a software renderer every vertex of every frame counts. Smooth normals (averaged over the
# faces meeting at a corner) for the cat, where flat faces would read as facets. The caretaker keeps a normal per
# face: the aim outline pushes each face out along its normal, and smooth normals on his layered clothes would push
# the inner layers' outline through the outer ones.
MODELS = {
    ("BlendSwap-CC-0", 73): ("Crate", False),
    ("BlendSwap-CC-0", 93): ("Chair", False),
    ("BlendSwap-CC-0", 6): ("Bookcase", False),
    ("BlendSwap-CC-0", 86): ("Armchair", False),
    ("BlendSwap-CC-0", 144): ("DrawersCabinet", False),
    ("BlendSwap-CC-BY", 54): ("Desk", False),
    ("BlendSwap-CC-0", 72): ("Barrel", False),
    ("BlendSwap-CC-0", 71): ("AmmoBox", False),
    ("BlendSwap-CC-0", 105): ("Box", False),
    ("BlendSwap-CC-0", 4): ("BedsideTable", False),
    ("BlendSwap-CC-0", 29): ("Pallet", False),
    ("BlendSwap-CC-0", 15): ("DeskLamp", False),
    ("BlendSwap-CC-BY", 100): ("SiameseCat", True),
    ("BlendSwap-CC-BY", 103): ("Suitcase", False),
    ("Scopia", 148): ("StereoAmplifier", False),
    ("Scopia", 143): ("MiniStereo", False),
    ("Reallusion", 4): ("Caretaker", False),
}

# collection -> licence as credited
LICENCES = {
    "BlendSwap-CC-0": "CC0 1.0",
    "BlendSwap-CC-BY": "CC-BY 3.0",
    "Scopia": "CC-BY 3.0",
    "Reallusion": "CC-BY 3.0 US",
}

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "models")


def deb_path(args, work):
    if args:
        return args[0]
    subprocess.run(["apt-get", "download", "sweethome3d-furniture"], cwd=work, check=True)
    return glob.glob(os.path.join(work, "sweethome3d-furniture_*.deb"))[0]


def catalogue(z):
    props = {}
    for line in z.read("PluginFurnitureCatalog.properties").decode("utf-8", "replace").splitlines():
        m = re.match(r"^(\w+)#(\d+)=(.*)$", line)
        if m:
            props[(m.group(1), int(m.group(2)))] = m.group(3)
    return props


def convert(z, props, pack, n, name, smooth_normals, credits):
    model = props[("model", n)].lstrip("/")
    folder = os.path.dirname(model)
    height_m = float(props[("height", n)]) / 100.0
    lines = z.read(model).decode("utf-8", "replace").splitlines()
    vs = [list(map(float, l.split()[1:4])) for l in lines if l.startswith("v ")]
    lo = [min(v[i] for v in vs) for i in range(3)]
    hi = [max(v[i] for v in vs) for i in range(3)]
    scale = height_m / (hi[1] - lo[1])
    cx, cz = (lo[0] + hi[0]) / 2, (lo[2] + hi[2]) / 2
    # Written out plainly, as raylib's OBJ reader wants it: triangles only, every corner with a position, a texture
    # coordinate and a normal (the catalogue's files have quads, polygons and no normals; each face gets its own).
    pos, uvs, out, mtl_name = [], [], [], None
    tri_n, corner_n = [], {}
    for l in lines:
        if l.startswith("v "):
            x, y, zz = map(float, l.split()[1:4])
            # half a turn about Y: x -> -x, z -> -z
            pos.append((-(x - cx) * scale, (y - lo[1]) * scale, -(zz - cz) * scale))
        elif l.startswith("vt "):
            uvs.append(tuple(map(float, l.split()[1:3])))
    out.append("vt 0 0")
    for l in lines:
        if l.startswith("mtllib"):
            mtl_name = l.split(None, 1)[1].strip()
            out.append(f"mtllib {name}.mtl")
        elif l.startswith("usemtl") or l.startswith("o ") or l.startswith("g "):
            out.append(l)
        elif l.startswith("f "):
            corners = []
            for c in l.split()[1:]:
                parts = c.split("/")
                vi = int(parts[0])
                vi = vi - 1 if vi > 0 else len(pos) + vi
                ti = None
                if len(parts) > 1 and parts[1]:
                    ti = int(parts[1])
                    ti = ti - 1 if ti > 0 else len(uvs) + ti
                corners.append((vi, ti))
            for k in range(1, len(corners) - 1):
                tri = [corners[0], corners[k], corners[k + 1]]
                a_, b_, c_ = (pos[t[0]] for t in tri)
                u = [b_[i] - a_[i] for i in range(3)]
                v = [c_[i] - a_[i] for i in range(3)]
                nrm = (u[1] * v[2] - u[2] * v[1], u[2] * v[0] - u[0] * v[2], u[0] * v[1] - u[1] * v[0])
                length = math.sqrt(sum(q * q for q in nrm))
                if length < 1e-12:
                    continue
                # the half turn mirrors nothing (a rotation), so the winding, and the normal, stay as they were
                face_n = tuple(q / length for q in nrm)
                if smooth_normals:
                    for vi, _ in tri:
                        acc = corner_n.setdefault(vi, [0.0, 0.0, 0.0])
                        for i in range(3):
                            acc[i] += nrm[i]  # weighted by the face's area
                    refs = [f"{vi + 1}/{(ti + 2) if ti is not None else 1}/{vi + 1}" for vi, ti in tri]
                else:
                    tri_n.append(face_n)
                    refs = [f"{vi + 1}/{(ti + 2) if ti is not None else 1}/{len(tri_n)}" for vi, ti in tri]
                out.append("f " + " ".join(refs))
    head = [f"v {x:.5f} {y:.5f} {zz:.5f}" for x, y, zz in pos]
    head += [f"vt {u_:.5f} {v_:.5f}" for u_, v_ in uvs]
    # "vt 0 0" was put first in `out`, so texture coordinates count from 2; move it before the file's own.
    out.pop(0)
    head.insert(len(pos), "vt 0 0")
    if smooth_normals:
        # one normal per position, so a face's corner k uses normal k
        for k in range(len(pos)):
            x, y, zz = corner_n.get(k, (0.0, 1.0, 0.0))
            length = math.sqrt(x * x + y * y + zz * zz) or 1.0
            tri_n.append((x / length, y / length, zz / length))
    head += [f"vn {x:.5f} {y:.5f} {zz:.5f}" for x, y, zz in tri_n]
    out = head + out
    with open(os.path.join(ROOT, name + ".obj"), "w") as f:
        f.write(f"# {props[('name', n)]} by {props.get(('creator', n), '?')}, {LICENCES[pack]}, from {pack}.sh3f of the Debian package\n")
        f.write(f"# sweethome3d-furniture; scaled by {scale:.6g}, centred, stood on y = 0, turned to face -Z (tools/import-furniture.py)\n")
        f.write("\n".join(out) + "\n")
    # The material file, its texture names prefixed with the model's name so models never share a file name.
    mtl = z.read(folder + "/" + mtl_name).decode("utf-8", "replace").splitlines()
    fixed = []
    for l in mtl:
        m = re.match(r"^(\s*map_\w+\s+)(.+)$", l)
        if m:
            tex = m.group(2).strip()
            data = z.read(folder + "/" + tex)
            local = f"{name}-{os.path.basename(tex)}"
            with open(os.path.join(ROOT, local), "wb") as f:
                f.write(data)
            fixed.append(m.group(1) + local)
        else:
            fixed.append(l)
    with open(os.path.join(ROOT, name + ".mtl"), "w") as f:
        f.write("\n".join(fixed) + "\n")
    credits.append(f"| {name}.obj | {props[('name', n)]} | {props.get(('creator', n), '?')} | {LICENCES[pack]} | {pack}.sh3f | {scale:.6g} |")
    print(f"{name}: {props[('name', n)]} by {props.get(('creator', n), '?')}, scale {scale:.6g}, {len(vs)} vertices")


def main():
    with tempfile.TemporaryDirectory() as work:
        deb = deb_path(sys.argv[1:], work)
        subprocess.run(["dpkg-deb", "-x", deb, work], check=True)
        credits = []
        for pack in LICENCES:
            sh3f = os.path.join(work, "usr", "share", "sweethome3d", "furniture", pack + ".sh3f")
            with zipfile.ZipFile(sh3f) as z:
                props = catalogue(z)
                for (p, n), (name, smooth_normals) in MODELS.items():
                    if p == pack:
                        convert(z, props, pack, n, name, smooth_normals, credits)
    with open(os.path.join(ROOT, "CREDITS.md"), "w") as f:
        f.write("# Furniture models\n\n")
        f.write("From Debian's package sweethome3d-furniture 1.8-1 (source: the package's collections, as named below),\n")
        f.write("imported by tools/import-furniture.py. CC0 1.0 needs no attribution (credited here all the same).\n")
        f.write("CC-BY 3.0: Creative Commons Attribution 3.0 (https://creativecommons.org/licenses/by/3.0/; the\n")
        f.write("Reallusion figure under its United States version, https://creativecommons.org/licenses/by/3.0/us/);\n")
        f.write("the models are scaled, centred, turned and their normals recomputed; the Reallusion figure is\n")
        f.write("(C) Reallusion, www.reallusion.com; the Scopia models (C) Emmanuel Puybaret / eTeks and Scopia Visual\n")
        f.write("Interfaces Systems.\n\n")
        f.write("| file | model | author | licence | collection | scale to metres |\n|---|---|---|---|---|---|\n")
        f.write("\n".join(credits) + "\n\n")
        f.write("The other models here (vase, floor lamp, books) are written by tools/make-models.py.\n")


if __name__ == "__main__":
    main()
