#!/usr/bin/env python3
"""Draws the app's small inline icons (gem, ad badge) into assets/images as PNGs, with the standard library only."""
import math, os

from pngkit import supersample, write_png

SIZE, SS = 96, 4  # output pixels, supersampling per axis for smooth edges


def render(shade):
    """shade(x, y) in 0..1 coordinates."""
    return supersample(SIZE, SIZE, lambda x, y: shade(x / SIZE, y / SIZE), SS)


def inside(poly, x, y):
    hit = False
    for (x1, y1), (x2, y2) in zip(poly, poly[1:] + poly[:1]):
        if (y1 > y) != (y2 > y) and x < x1 + (y - y1) * (x2 - x1) / (y2 - y1):
            hit = not hit
    return hit


def gem(x, y):
    # A cut gem: a crown of three facets over a pavilion of two, lit from the top left.
    top, girdle, bottom = 0.16, 0.40, 0.90
    crown = [(0.26, top), (0.74, top), (0.94, girdle), (0.06, girdle)]
    pavilion = [(0.06, girdle), (0.94, girdle), (0.5, bottom)]
    if inside(crown, x, y):
        if x < 0.40: return (125, 230, 255, 255)
        if x > 0.60: return (40, 150, 235, 255)
        return (80, 200, 255, 255)
    if inside(pavilion, x, y):
        return (30, 120, 220, 255) if x > 0.5 else (60, 170, 245, 255)
    return None


def ads(x, y):
    # A rounded amber badge with a white play triangle.
    r, cx, cy = 0.46, 0.5, 0.5
    dx, dy = max(abs(x - cx) - (r - 0.16), 0), max(abs(y - cy) - (r - 0.16), 0)
    if abs(x - cx) > r or abs(y - cy) > r or math.hypot(dx, dy) > 0.16:
        return None
    if inside([(0.38, 0.30), (0.38, 0.70), (0.72, 0.5)], x, y):
        return (255, 255, 255, 255)
    return (255, 160, 0, 255)


if __name__ == "__main__":
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "images")
    os.makedirs(out, exist_ok=True)
    write_png(os.path.join(out, "ST_Gem_HUD.png"), SIZE, SIZE, render(gem))
    write_png(os.path.join(out, "Ads.png"), SIZE, SIZE, render(ads))
