#!/usr/bin/env python3
"""Draws the sample promotion tiles (flat, low-poly style) into images/. Run once; the PNGs are committed."""
import struct
import zlib
from pathlib import Path

TILES = {
    # name: (width, height, sky top, sky bottom, ground, car body, accent)
    "entrance.png": (512, 256, (40, 60, 160), (250, 150, 90), (60, 150, 80), (230, 40, 60), (255, 220, 60)),
    "skyline-drift.png": (256, 256, (20, 30, 80), (120, 70, 170), (50, 50, 70), (250, 200, 40), (90, 220, 255)),
    "harbor-rush.png": (256, 256, (90, 170, 230), (200, 235, 250), (40, 110, 170), (240, 90, 30), (255, 255, 255)),
    "dune-rally.png": (256, 256, (240, 170, 80), (255, 230, 160), (210, 160, 90), (40, 120, 200), (250, 250, 240)),
    "frost-circuit.png": (256, 256, (120, 160, 220), (235, 245, 255), (220, 230, 240), (200, 30, 40), (30, 40, 60)),
}


def mix(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def draw(width, height, sky_top, sky_bottom, ground, body, accent):
    pixels = [[(0, 0, 0)] * width for _ in range(height)]
    horizon = int(height * 0.55)
    for y in range(height):
        for x in range(width):
            if y < horizon:
                pixels[y][x] = mix(sky_top, sky_bottom, y / horizon)
            else:
                pixels[y][x] = mix(ground, (0, 0, 0), 0.25 * (y - horizon) / (height - horizon))
    # Road: a trapezoid from the horizon to the bottom edge, with kerb stripes and a dashed centre line.
    centre = width / 2
    for y in range(horizon, height):
        t = (y - horizon) / (height - horizon)
        half = width * (0.06 + 0.42 * t)
        for x in range(int(centre - half), int(centre + half)):
            edge = min(x - (centre - half), (centre + half) - x)
            if edge < 2 + 6 * t:
                pixels[y][x] = (230, 40, 40) if (y // 6) % 2 else (245, 245, 245)
            elif abs(x - centre) < 1 + 3 * t and (y // 10) % 2 == 0:
                pixels[y][x] = (250, 250, 250)
            else:
                pixels[y][x] = (70, 72, 80)
    # The car, seen from behind: body, cabin, lights, wheels.
    car_w, car_h = int(width * 0.34 if width == height else width * 0.2), int(height * 0.16)
    left, top = int(centre - car_w / 2), int(height * 0.70)
    fill(pixels, left, top, car_w, car_h, body)
    fill(pixels, left + car_w // 6, top - car_h // 2, car_w * 2 // 3, car_h // 2, mix(body, (0, 0, 0), 0.35))
    fill(pixels, left + car_w // 6 + 3, top - car_h // 2 + 3, car_w * 2 // 3 - 6, car_h // 2 - 3, (150, 200, 230))
    fill(pixels, left + 4, top + 4, car_w // 6, car_h // 4, accent)
    fill(pixels, left + car_w - 4 - car_w // 6, top + 4, car_w // 6, car_h // 4, accent)
    for wx in (left + car_w // 8, left + car_w - car_w // 8 - car_w // 6):
        fill(pixels, wx, top + car_h, car_w // 6, car_h // 3, (25, 25, 30))
    # A sun or moon in the accent colour.
    cx, cy, r = int(width * 0.8), int(height * 0.2), int(height * 0.09)
    for y in range(cy - r, cy + r):
        for x in range(cx - r, cx + r):
            if (x - cx) ** 2 + (y - cy) ** 2 <= r * r:
                pixels[y][x] = accent
    return pixels


def fill(pixels, left, top, w, h, colour):
    for y in range(max(0, top), min(len(pixels), top + h)):
        row = pixels[y]
        for x in range(max(0, left), min(len(row), left + w)):
            row[x] = colour


def png(pixels):
    height, width = len(pixels), len(pixels[0])
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


if __name__ == "__main__":
    out = Path(__file__).parent / "images"
    out.mkdir(exist_ok=True)
    for name, dynamics in TILES.items():
        (out / name).write_bytes(png(draw(*dynamics)))
        print(name)
