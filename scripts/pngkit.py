"""Shared by the picture scripts: supersampled rendering of a shading function and a plain RGBA PNG writer."""
import struct, zlib


def supersample(width, height, shade, ss):
    """shade(x, y) in pixel coordinates gives (r, g, b, a) or None; averaged over ss×ss samples per pixel."""
    rows = []
    n = ss * ss
    for py in range(height):
        row = []
        for px in range(width):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(ss):
                for sx in range(ss):
                    c = shade(px + (sx + 0.5) / ss, py + (sy + 0.5) / ss)
                    if c:
                        a = c[3] / 255.0
                        for i in range(3):
                            acc[i] += c[i] * a
                        acc[3] += a
            alpha = acc[3] / n
            if alpha <= 0:
                row.append((0, 0, 0, 0))
            else:
                row.append(tuple(min(255, int(round(acc[i] / acc[3]))) for i in range(3)) + (int(round(alpha * 255)),))
        rows.append(row)
    return rows


def write_png(path, width, height, pixels):
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    head = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", head) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
