#!/usr/bin/env python3
"""Writes the short sound effects of the bag, the hand, the clue board and talk into content/sounds: 16-bit mono WAV
files made from a few sine tones with soft edges, so they are ours to ship. Also the study's footsteps (a loop of two
soft steps on a wooden floor, two steps in 1.1 s, played while the player moves) and the lock's click and chime of its
ending, from fixed seeds, so every run writes the same files.

Run from the repository root: python3 tools/make-sounds.py"""
import math, os, random, struct, wave

RATE = 22050

def tone(parts, path, volume=0.45):
    """parts: (start frequency, end frequency, seconds) glides played one after another."""
    samples = []
    for f0, f1, seconds in parts:
        n = int(RATE * seconds)
        phase = 0.0
        for i in range(n):
            t = i / n
            f = f0 + (f1 - f0) * t
            phase += 2 * math.pi * f / RATE
            edge = min(1.0, i / (0.01 * RATE), (n - i) / (0.04 * RATE))   # no clicks at either end
            samples.append(volume * edge * math.sin(phase) * (1 - 0.5 * t))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s)) * 32767)) for s in samples))

out = os.path.join(os.path.dirname(os.path.dirname(os.path.abspath(__file__))), "content", "sounds")
os.makedirs(out, exist_ok=True)
tone([(520, 780, 0.12)], os.path.join(out, "take.wav"))                     # into the bag or the hand
tone([(600, 340, 0.16)], os.path.join(out, "drop.wav"))                     # back into the world
tone([(330, 330, 0.06), (440, 660, 0.12)], os.path.join(out, "use.wav"))    # a use that works
tone([(260, 200, 0.2)], os.path.join(out, "locked.wav"), volume=0.35)       # a use that does not
tone([(880, 880, 0.05)], os.path.join(out, "view.wav"), volume=0.25)        # a row chosen, a clue clicked
tone([(660, 990, 0.1), (990, 1320, 0.12)], os.path.join(out, "clue.wav"))   # a clue found
tone([(740, 740, 0.08), (560, 560, 0.1)], os.path.join(out, "hint.wav"))    # a hint shown
tone([(420, 480, 0.07)], os.path.join(out, "talk.wav"), volume=0.3)         # a line said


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


write(os.path.join(out, "footsteps.wav"), footsteps())                      # the study: walking
write(os.path.join(out, "unlock.wav"), unlock())                            # the study: the lockbox opens
