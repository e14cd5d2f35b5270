#!/usr/bin/env python3
"""Draws the server's creative pictures (offer-row stickers, the migration banner) into assets/creatives as PNGs,
with the standard library only. Each picture is a stack of shapes painted back to front, supersampled for smooth edges."""
import math, os

from pngkit import supersample, write_png

SS = 3  # samples per pixel along each axis

FONT = {
    "A": [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
    "B": ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
    "C": [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
    "E": ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
    "F": ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
    "G": [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
    "H": ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
    "I": ["###", ".#.", ".#.", ".#.", ".#.", ".#.", "###"],
    "L": ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
    "N": ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
    "O": [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
    "P": ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
    "R": ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
    "S": [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
    "T": ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
    "W": ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
    "Y": ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
    " ": ["..", "..", "..", "..", "..", "..", ".."],
}


def render(width, height, layers):
    """layers: functions (x, y) -> (r, g, b, a) or None in pixel coordinates, painted back to front."""
    def shade(x, y):
        r = g = b = a = 0.0
        for layer in layers:
            c = layer(x, y)
            if c is None:
                continue
            ca = c[3] / 255.0
            r, g, b = c[0] * ca + r * (1 - ca), c[1] * ca + g * (1 - ca), c[2] * ca + b * (1 - ca)
            a = ca + a * (1 - ca)
        return (r / a, g / a, b / a, a * 255) if a > 0 else None
    return supersample(width, height, shade, SS)


def mix(c1, c2, t):
    t = max(0.0, min(1.0, t))
    return tuple(c1[i] + (c2[i] - c1[i]) * t for i in range(len(c1)))


def rounded(x, y, x0, y0, x1, y1, r):
    """Signed distance to a rounded rectangle (negative inside)."""
    cx, cy, hw, hh = (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    dx, dy = abs(x - cx) - hw, abs(y - cy) - hh
    return math.hypot(max(dx, 0), max(dy, 0)) + min(max(dx, dy), 0) - r


def sparkle(cx, cy, r):
    """A four-pointed white glint."""
    def shade(x, y):
        dx, dy = abs(x - cx) / r, abs(y - cy) / r
        if dx > 1 or dy > 1:
            return None
        v = math.sqrt(dx) + math.sqrt(dy)
        return (255, 255, 240, int(255 * max(0.0, 1 - v) ** 0.6)) if v < 1 else None
    return shade


def rays(cx, cy, count, inside, strength=0.12):
    """Alternating light wedges around a centre, fading outwards, clipped by inside(x, y)."""
    def shade(x, y):
        if not inside(x, y):
            return None
        angle = math.atan2(y - cy, x - cx)
        if int((angle + math.pi) / (2 * math.pi) * count * 2) % 2:
            return None
        fade = max(0.0, 1 - math.hypot(x - cx, y - cy) / 200)
        return (255, 255, 255, int(255 * strength * fade))
    return shade


def rupee(u, v):
    """The rupee sign in coin units (-1..1)."""
    if -0.42 <= u <= 0.42 and (-0.62 <= v <= -0.48 or -0.32 <= v <= -0.18):
        return True
    d = math.hypot(u + 0.02, v + 0.25)
    if u > -0.02 and 0.23 <= d <= 0.37 and v < 0.12:
        return True
    if -0.42 <= u <= -0.02 and -0.02 <= v <= 0.12:
        return True
    # The leg, from the bowl's foot down to the right.
    ax, ay, bx, by = -0.30, 0.05, 0.34, 0.66
    t = max(0.0, min(1.0, ((u - ax) * (bx - ax) + (v - ay) * (by - ay)) / ((bx - ax) ** 2 + (by - ay) ** 2)))
    return math.hypot(u - (ax + t * (bx - ax)), v - (ay + t * (by - ay))) <= 0.08


def coin(cx, cy, r):
    def shade(x, y):
        d = math.hypot(x - cx, y - cy)
        if d > r:
            return None
        if d > r * 0.84:
            return mix((230, 160, 30), (170, 100, 10), (y - cy + r) / (2 * r)) + (255,)
        u, v = (x - cx) / (r * 0.84), (y - cy) / (r * 0.84)
        if rupee(u, v):
            return (185, 110, 10, 255)
        face = mix((255, 232, 110), (240, 165, 30), (u + v + 1.4) / 2.8)
        glare = math.hypot(u + 0.45, v + 0.5)
        if glare < 0.28:
            face = mix(face, (255, 255, 230), (0.28 - glare) / 0.28 * 0.8)
        return face + (255,)
    return shade


def banknote(cx, cy, w, h, angle):
    ca, sa = math.cos(angle), math.sin(angle)
    def shade(x, y):
        u = (x - cx) * ca + (y - cy) * sa
        v = -(x - cx) * sa + (y - cy) * ca
        d = rounded(u, v, -w / 2, -h / 2, w / 2, h / 2, 6)
        if d > 0:
            return None
        if d > -4:
            return (40, 130, 60, 255)
        if math.hypot(u, v) < h * 0.28:
            return (150, 230, 160, 255)
        if d > -8:
            return (120, 215, 140, 255)
        return mix((70, 190, 100), (50, 160, 80), (v + h / 2) / h) + (255,)
    return shade


def trophy(cx, top, s):
    """A gold cup whose rim is at top, s pixels to a unit of its 100-unit height."""
    def metal(u, lo, hi):
        t = (u - lo) / (hi - lo)
        return mix((255, 240, 150), (200, 130, 20), abs(t - 0.32) * 1.6) + (255,)
    def shade(x, y):
        u, v = (x - cx) / s, (y - top) / s
        if -40 <= u <= 40 and 0 <= v <= 7:
            return metal(u, -40, 40)
        if v > 7 and v <= 52 and (u / 36) ** 2 + ((v - 7) / 45) ** 2 <= 1:
            star = five_star(u, v - 24, 11)
            return (255, 250, 220, 255) if star else metal(u, -36, 36)
        for side in (-1, 1):
            d = math.hypot(u - side * 36, v - 20)
            if 11 <= d <= 17 and u * side > 36:
                return metal(u * side, 30, 54)
        if -6 <= u <= 6 and 50 <= v <= 74:
            return metal(u, -12, 12)
        if (u / 12) ** 2 + ((v - 62) / 5) ** 2 <= 1:
            return metal(u, -12, 12)
        if -24 <= u <= 24 and 73 <= v <= 80:
            return metal(u, -24, 24)
        if rounded(u, v, -32, 80, 32, 100, 4) <= 0:
            return mix((120, 60, 40), (80, 35, 25), (v - 80) / 20) + (255,)
        return None
    return shade


def five_star(u, v, r):
    angle = math.atan2(v, u) + math.pi / 2
    sector = (angle % (2 * math.pi / 5)) / (2 * math.pi / 5)
    edge = r * (0.45 + 0.55 * abs(sector - 0.5) * 2) ** 1.6
    return math.hypot(u, v) <= edge


def text(words, x0, y0, cell, top, bottom, outline=(60, 20, 40), width=None):
    """Chunky lettering from the 5×7 font: a gradient fill, a dark outline and a soft shadow; centred when width is given."""
    cells, col = set(), 0
    for ch in words:
        glyph = FONT[ch]
        for row, line in enumerate(glyph):
            for c, mark in enumerate(line):
                if mark == "#":
                    cells.add((col + c, row))
        col += len(glyph[0]) + 1
    cols = col - 1
    if width is not None:
        x0 += (width - cols * cell) / 2
    line_w = cell * 0.45

    def dist(x, y):
        fc, fr = (x - x0) / cell, (y - y0) / cell
        c, r = math.floor(fc), math.floor(fr)
        best = 9.0
        for dc in (-1, 0, 1):
            for dr in (-1, 0, 1):
                if (c + dc, r + dr) in cells:
                    cx0, cy0 = x0 + (c + dc) * cell, y0 + (r + dr) * cell
                    best = min(best, rounded(x, y, cx0 - 0.02 * cell, cy0 - 0.02 * cell, cx0 + 1.02 * cell, cy0 + 1.02 * cell, cell * 0.12))
        return best

    def in_box(x, y):
        return x0 - cell * 1.5 <= x <= x0 + (cols + 1.5) * cell and y0 - cell * 1.5 <= y <= y0 + 8.5 * cell

    def shadow(x, y):
        if not in_box(x, y):
            return None
        return (0, 0, 0, 110) if dist(x - cell * 0.35, y - cell * 0.45) <= line_w else None

    def body(x, y):
        if not in_box(x, y):
            return None
        d = dist(x, y)
        if d <= 0:
            return mix(top, bottom, (y - y0) / (7 * cell)) + (255,)
        if d <= line_w:
            return outline + (255,)
        return None
    return [shadow, body]


def framed(width, height, radius, inner_top, inner_bottom):
    """A gold-rimmed rounded card with a vertical gradient inside; returns its layers and an inside test."""
    def rim(x, y):
        if rounded(x, y, 2, 2, width - 2, height - 2, radius) > 0:
            return None
        return mix((255, 215, 90), (210, 130, 20), y / height) + (255,)
    def inside(x, y):
        return rounded(x, y, 8, 8, width - 8, height - 8, radius - 6) <= 0
    def fill(x, y):
        if not inside(x, y):
            return None
        return mix(inner_top, inner_bottom, y / height) + (255,)
    return [rim, fill], inside


def ribbon(x0, y0, x1, y1):
    def shade(x, y):
        d = rounded(x, y, x0, y0, x1, y1, (y1 - y0) / 2)
        if d > 0:
            return None
        if d > -3:
            return (140, 20, 40, 255)
        return mix((250, 80, 90), (200, 30, 60), (y - y0) / (y1 - y0)) + (255,)
    return shade


def button(x0, y0, x1, y1):
    def shade(x, y):
        d = rounded(x, y, x0, y0, x1, y1, (y1 - y0) / 2)
        if d > 0:
            return None
        if y > y1 - 7 and d > -(y1 - y0):
            return (30, 120, 40, 255)
        return mix((120, 230, 90), (40, 170, 60), (y - y0) / (y1 - y0)) + (255,)
    return shade


def sticker_cash():
    card, inside = framed(192, 192, 38, (250, 110, 210), (100, 30, 160))
    return card + [
        rays(96, 82, 12, inside),
        banknote(96, 84, 118, 62, -0.2),
        coin(64, 108, 30), coin(128, 104, 30), coin(96, 84, 36),
        ribbon(22, 136, 170, 174),
        *text("CASH", 22, 142, 3.7, (255, 250, 170), (255, 190, 40), width=148),
        sparkle(38, 40, 12), sparkle(158, 50, 8), sparkle(160, 120, 6),
    ]


def sticker_trophy():
    card, inside = framed(192, 192, 38, (60, 215, 220), (20, 70, 150))
    return card + [
        rays(96, 80, 12, inside),
        trophy(96, 24, 1.12),
        ribbon(22, 136, 170, 174),
        *text("WIN BIG", 22, 143, 3.3, (255, 250, 170), (255, 190, 40), width=148),
        sparkle(36, 44, 12), sparkle(160, 40, 9), sparkle(156, 112, 6),
    ]


def migration_banner():
    card, inside = framed(480, 270, 30, (70, 30, 140), (170, 30, 120))
    return card + [
        rays(372, 120, 16, inside, 0.10),
        trophy(372, 34, 1.6),
        coin(300, 218, 24), coin(448, 212, 18),
        *text("PLAY FOR", 34, 34, 5.2, (255, 255, 255), (230, 220, 255)),
        *text("REAL CASH", 34, 88, 5.2, (255, 245, 150), (255, 180, 30)),
        button(34, 178, 254, 230),
        *text("GET IT NOW", 34, 193, 3.0, (255, 255, 255), (235, 255, 235), outline=(20, 90, 30), width=220),
        sparkle(290, 40, 12), sparkle(452, 60, 10), sparkle(440, 150, 7), sparkle(270, 150, 6),
    ]


if __name__ == "__main__":
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "creatives")
    os.makedirs(out, exist_ok=True)
    for name, (w, h), layers in [
        ("sticker_cash.png", (192, 192), sticker_cash()),
        ("sticker_trophy.png", (192, 192), sticker_trophy()),
        ("migration_banner.png", (480, 270), migration_banner()),
    ]:
        write_png(os.path.join(out, name), w, h, render(w, h, layers))
        print("wrote", name)
