#!/usr/bin/env python3
"""Synthesises short UI sound clips into assets/sounds/<name>.wav (python3 standard library only).

  python3 tools/make_sounds.py                 # the starter set and the background loop
  python3 tools/make_sounds.py move capture    # any names; unknown names get a tone derived from the name
  python3 tools/make_sounds.py --list          # names with a dedicated recipe

16-bit mono PCM at 22050 Hz. Output is deterministic (seeded by the clip name).
"""
import math
import os
import random
import struct
import sys
import wave
import zlib

RATE = 22050
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "assets", "sounds")
# The background loop is made under the client's own clip name by make_client_sounds.py.
STARTER = ["tick", "click", "coin", "win", "lose"]


def env(t, dur, attack=0.005, release=None):
    """Linear attack, exponential-ish decay to zero at dur."""
    if t < attack:
        return t / attack
    if release is None:
        return max(0.0, 1.0 - (t - attack) / max(1e-6, dur - attack)) ** 2
    return 1.0 if t < dur - release else max(0.0, (dur - t) / release)


def tone(freq, dur, wave_kind="sine", vol=0.6, attack=0.005, release=None, sweep=0.0):
    n = int(dur * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = freq * (1.0 + sweep * t / dur)
        phase += 2 * math.pi * f / RATE
        if wave_kind == "sine":
            s = math.sin(phase)
        elif wave_kind == "square":
            s = 0.6 if math.sin(phase) >= 0 else -0.6
        elif wave_kind == "triangle":
            s = 2 / math.pi * math.asin(math.sin(phase))
        else:
            raise ValueError(wave_kind)
        out.append(s * vol * env(t, dur, attack, release))
    return out


def noise(dur, vol=0.5, seed=1, smooth=0.0):
    rng = random.Random(seed)
    out, prev = [], 0.0
    n = int(dur * RATE)
    for i in range(n):
        v = rng.uniform(-1, 1)
        prev = prev * smooth + v * (1 - smooth)
        out.append(prev * vol * env(i / RATE, dur, 0.001))
    return out


def silence(dur):
    return [0.0] * int(dur * RATE)


def mix(*tracks):
    n = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(n)]


def seq(*parts):
    out = []
    for p in parts:
        out.extend(p)
    return out


def notes(freqs, step, dur, **kw):
    """Notes starting every `step` seconds, each lasting `dur`, overlapping where dur > step."""
    tracks = [silence(i * step) + tone(f, dur, **kw) for i, f in enumerate(freqs)]
    return mix(*tracks)


def hz(semitones_from_a4):
    return 440.0 * 2 ** (semitones_from_a4 / 12)


def bgm():
    """An eight-bar loop (pentatonic melody over a soft pad) that ends where it starts, for looping."""
    beat = 0.375
    scale = [-9, -7, -5, -2, 0, 3, 5, 7]  # C D E G A C D E around A4
    melody_idx = [4, 3, 2, 3, 4, 4, 4, None, 3, 3, 3, None, 4, 6, 6, None,
                  4, 3, 2, 3, 4, 4, 4, 4, 3, 3, 4, 3, 2, None, None, None]
    chords = [[-21, -17, -14], [-19, -16, -12], [-24, -20, -17], [-21, -17, -14]]
    total = int(len(melody_idx) * beat * RATE)
    out = [0.0] * total
    for i, m in enumerate(melody_idx):
        if m is None:
            continue
        start = int(i * beat * RATE)
        for j, s in enumerate(tone(hz(scale[m]), beat * 0.95, "triangle", 0.22, 0.01)):
            if start + j < total:
                out[start + j] += s
    bar = total // len(chords)
    for c, chord in enumerate(chords):
        for f in chord:
            for j, s in enumerate(tone(hz(f), bar / RATE, "sine", 0.08, 0.05, release=0.05)):
                out[c * bar + j] += s
    return out


RECIPES = {
    "tick": lambda: tone(1800, 0.03, "sine", 0.5, 0.001),
    "click": lambda: mix(tone(1200, 0.05, "square", 0.3, 0.001), noise(0.02, 0.2, seed=2)),
    "coin": lambda: seq(tone(hz(14), 0.07, "square", 0.3, 0.002, release=0.01), tone(hz(19), 0.25, "square", 0.3, 0.002)),
    "win": lambda: notes([hz(3), hz(7), hz(10), hz(15)], 0.12, 0.35, wave_kind="triangle", vol=0.4),
    "lose": lambda: notes([hz(3), hz(-1), hz(-4), hz(-9)], 0.18, 0.4, wave_kind="triangle", vol=0.4, sweep=-0.05),
    "move": lambda: mix(noise(0.06, 0.5, seed=3, smooth=0.6), tone(180, 0.08, "sine", 0.5, 0.001)),
    "capture": lambda: mix(noise(0.1, 0.6, seed=4, smooth=0.5), tone(140, 0.14, "sine", 0.6, 0.001, sweep=-0.3)),
    "check": lambda: notes([hz(12), hz(12)], 0.12, 0.1, wave_kind="square", vol=0.3),
    "error": lambda: tone(160, 0.25, "square", 0.3, 0.005),
    "notify": lambda: notes([hz(7), hz(12)], 0.09, 0.2, wave_kind="sine", vol=0.5),
    "popup": lambda: tone(500, 0.12, "sine", 0.5, 0.005, sweep=0.8),
    "close": lambda: tone(700, 0.1, "sine", 0.5, 0.005, sweep=-0.5),
    "countdown": lambda: tone(hz(10), 0.08, "square", 0.3, 0.002),
    "bgm": bgm,
}


def default_recipe(name):
    """A short two-note chime whose pitches are derived from the name, so every name gets its own."""
    h = zlib.crc32(name.encode("utf-8"))
    a = hz(-5 + h % 17)
    b = hz(-5 + (h >> 8) % 17)
    kind = ("sine", "triangle", "square")[(h >> 16) % 3]
    vol = 0.3 if kind == "square" else 0.5
    return notes([a, b], 0.08, 0.18, wave_kind=kind, vol=vol)


def write_wav(path, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    gain = min(1.0, 0.9 / peak)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * gain)) * 32767)) for s in samples))


def make(name):
    if not name or any(c in name for c in "/\\") or name.startswith("."):
        raise SystemExit(f"bad clip name: {name!r}")
    samples = RECIPES[name]() if name in RECIPES else default_recipe(name)
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, name + ".wav")
    write_wav(path, samples)
    return path


def main(argv):
    if argv[:1] == ["--list"]:
        print("\n".join(sorted(RECIPES)))
        return
    for name in argv or STARTER:
        print(make(name))


if __name__ == "__main__":
    main(sys.argv[1:])
