#!/usr/bin/env python3
"""Writes content/textures/ClueFrame.png: the clue board's selection highlight, a white frame (tinted by the clue's
selection colour when drawn) around a faint fill, so the clue's title stays readable inside it."""
import os, struct, zlib

W, H, EDGE = 104, 56, 3

def pixel(x, y):
    edge = x < EDGE or y < EDGE or x >= W - EDGE or y >= H - EDGE
    return (255, 255, 255, 255 if edge else 36)

def png(path):
    raw = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(W)) for y in range(H))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
png(os.path.join(root, "content", "textures", "ClueFrame.png"))
