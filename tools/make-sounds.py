#!/usr/bin/env python3
"""Writes the sound effects of content/sounds/ as 16-bit mono WAV files, from fixed seeds (same files every run).

- footsteps.wav: one loop of two soft steps on a wooden floor at a walk's pace (two steps in 1.1 s), played while
  the player moves;
- unlock.wav: a lock's click and a short bright chime, for the ending.

Run from the repository root: python3 tools/make-sounds.py
"""

import math
import os
import random
import struct
import wave

RATE = 22050


def write(path, samples):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples))


def step(rnd, length, gain):
    """A dull knock: low-passed noise with a fast attack and a short decay, over a low thump."""
    out, lp = [], 0.0
    for i in range(int(length * RATE)):
        t = i / RATE
        env = min(1.0, t / 0.004) * math.exp(-t / 0.035)
        lp += 0.18 * ((rnd.random() * 2 - 1) - lp)
        thump = math.sin(2 * math.pi * 85 * t) * math.exp(-t / 0.05)
        out.append(gain * env * (0.7 * lp * 3 + 0.5 * thump))
    return out


def footsteps():
    rnd = random.Random(7)
    total = int(1.1 * RATE)
    out = [0.0] * total
    for start, gain in ((0.0, 0.5), (0.55, 0.42)):
        s = step(rnd, 0.25, gain)
        o = int(start * RATE)
        for i, v in enumerate(s):
            out[(o + i) % total] += v
    return out


def unlock():
    rnd = random.Random(11)
    out = []
    for i in range(int(1.6 * RATE)):
        t = i / RATE
        click = (rnd.random() * 2 - 1) * math.exp(-t / 0.006) * 0.6 if t < 0.05 else 0.0
        c = t - 0.12
        chime = 0.0
        if c > 0:
            env = math.exp(-c / 0.5) * min(1.0, c / 0.01)
            chime = env * (0.3 * math.sin(2 * math.pi * 880 * c) + 0.18 * math.sin(2 * math.pi * 1320 * c)
                           + 0.1 * math.sin(2 * math.pi * 1760 * c))
        out.append(click + chime)
    return out


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "sounds")
    os.makedirs(root, exist_ok=True)
    write(os.path.join(root, "footsteps.wav"), footsteps())
    write(os.path.join(root, "unlock.wav"), unlock())
    print("wrote footsteps.wav, unlock.wav")


if __name__ == "__main__":
    main()
