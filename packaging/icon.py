#!/usr/bin/env python3
"""Turfline's icon, drawn here: a striped pitch with its halfway line and centre circle, and a
ball on the spot. Writes the SVG and PNGs of the sizes asked for from the same shapes
(standard library only). Usage: icon.py OUTDIR SIZE..."""
import math, os, struct, sys, zlib

# The shapes, in a 512 x 512 box.
BOX = 512
CORNER = (16, 16, 496, 496, 92)           # left, top, right, bottom, radius
STRIPES = ("#2E8B3E", "#37A04A")          # light and dark grass, four stripes each
LINE = "#F4F7F2"
LINE_WIDTH = 14
CIRCLE_R = 132
BALL = (256, 256, 84)                     # centre x, y, radius
BALL_EDGE = 12
DARK = "#1B2420"
PATCH_R = 34                              # the pentagon in the middle of the ball


def pentagon():
    cx, cy, _ = BALL
    return [(cx + PATCH_R * math.sin(2 * math.pi * i / 5), cy - PATCH_R * math.cos(2 * math.pi * i / 5)) for i in range(5)]


def svg():
    l, t, r, b, rad = CORNER
    w = (r - l) / 8
    stripes = "\n".join(
        f'    <rect x="{l + i * w:g}" y="{t}" width="{w:g}" height="{b - t}" fill="{STRIPES[i % 2]}"/>' for i in range(8))
    cx, cy, br = BALL
    pts = " ".join(f"{x:.2f},{y:.2f}" for x, y in pentagon())
    return f'''<?xml version="1.0" encoding="UTF-8"?>
<svg xmlns="http://www.w3.org/2000/svg" width="{BOX}" height="{BOX}" viewBox="0 0 {BOX} {BOX}">
  <title>Turfline</title>
  <defs>
    <clipPath id="pitch"><rect x="{l}" y="{t}" width="{r - l}" height="{b - t}" rx="{rad}" ry="{rad}"/></clipPath>
  </defs>
  <g clip-path="url(#pitch)">
{stripes}
    <line x1="256" y1="{t}" x2="256" y2="{b}" stroke="{LINE}" stroke-width="{LINE_WIDTH}"/>
    <circle cx="256" cy="256" r="{CIRCLE_R}" fill="none" stroke="{LINE}" stroke-width="{LINE_WIDTH}"/>
  </g>
  <circle cx="{cx}" cy="{cy}" r="{br + BALL_EDGE / 2:g}" fill="{DARK}"/>
  <circle cx="{cx}" cy="{cy}" r="{br - BALL_EDGE / 2:g}" fill="#FFFFFF"/>
  <polygon points="{pts}" fill="{DARK}"/>
</svg>
'''


def rgb(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))


PENTAGON = pentagon()


def inside_polygon(x, y, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def sample(x, y):
    """The colour at a point of the 512 box, or None outside the icon."""
    cx, cy, br = BALL
    d = math.hypot(x - cx, y - cy)
    if d <= br - BALL_EDGE / 2:
        return rgb(DARK) if inside_polygon(x, y, PENTAGON) else (255, 255, 255)
    if d <= br + BALL_EDGE / 2:
        return rgb(DARK)
    l, t, r, b, rad = CORNER
    if x < l or x > r or y < t or y > b:
        return None
    qx = min(max(x, l + rad), r - rad)
    qy = min(max(y, t + rad), b - rad)
    if math.hypot(x - qx, y - qy) > rad:
        return None
    if abs(x - 256) <= LINE_WIDTH / 2 or abs(math.hypot(x - 256, y - 256) - CIRCLE_R) <= LINE_WIDTH / 2:
        return rgb(LINE)
    return rgb(STRIPES[int((x - l) / ((r - l) / 8)) % 2])


def png(size):
    k = max(2, min(8, 1024 // size))
    scale = BOX / size
    rows = []
    for py in range(size):
        row = bytearray([0])
        for px in range(size):
            acc = [0, 0, 0, 0]
            for sy in range(k):
                for sx in range(k):
                    c = sample((px + (sx + 0.5) / k) * scale, (py + (sy + 0.5) / k) * scale)
                    if c is not None:
                        acc[0] += c[0]; acc[1] += c[1]; acc[2] += c[2]; acc[3] += 1
            n = acc[3]
            if n:
                row += bytes((acc[0] // n, acc[1] // n, acc[2] // n, 255 * n // (k * k)))
            else:
                row += b"\0\0\0\0"
        rows.append(bytes(row))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) +
            chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b""))


def main():
    out = sys.argv[1]
    os.makedirs(out, exist_ok=True)
    with open(os.path.join(out, "turfline.svg"), "w", encoding="utf-8") as f:
        f.write(svg())
    for size in map(int, sys.argv[2:]):
        with open(os.path.join(out, f"turfline-{size}.png"), "wb") as f:
            f.write(png(size))


if __name__ == "__main__":
    main()
