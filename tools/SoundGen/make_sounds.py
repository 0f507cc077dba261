#!/usr/bin/env python3
"""Writes the sample game's sounds into content/audio: a short looping tune and a click. Our own synthesis."""
import math, os, struct, wave

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "audio")


def write(name, samples):
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32000)) for s in samples))


def tone(freq, seconds, volume):
    n = int(RATE * seconds)
    return [volume * math.sin(2 * math.pi * freq * i / RATE) * min(1.0, (n - i) / (RATE * 0.05), i / (RATE * 0.01)) for i in range(n)]


def tune():
    notes = [262, 330, 392, 330, 294, 349, 440, 349, 262, 330, 392, 523, 392, 330, 294, 262]
    out = []
    for f in notes:
        out += [a + b for a, b in zip(tone(f, 0.25, 0.25), tone(f / 2, 0.25, 0.12))]
    return out


def click():
    n = int(RATE * 0.06)
    return [0.6 * math.sin(2 * math.pi * (1400 - 8000 * i / RATE) * i / RATE) * (1 - i / n) for i in range(n)]


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write("bgm_main.wav", tune())
    write("sfx_click.wav", click())
