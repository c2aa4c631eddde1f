#!/usr/bin/env python3
"""Serves a sample promotion feed and its pictures from this machine only, to see the promotion tiles at work.

    python3 tools/serve_feed.py [--port 8765]
    dotnet run -c Release --project src/Morvane -- --feed http://127.0.0.1:8765/feed.json

The feed lists two other games and Morvane itself (whose tile is never shown). Every picture is drawn here, in
the three tile formats: banner 400x100, interstitial 320x180, native 150x150. Ctrl+C stops the server.

    --pictures bomb    every picture is a 1024x1024 PNG of 3.9 MB whose data unpacks to 3.75 GiB (to check
                       that the game refuses it at the size its header gives, and does not ask for it again)
    --pictures huge    every picture is an honest 1024x1024 PNG (the most pixels the game takes)

Each request is printed, so a picture asked for twice shows.
"""

import argparse
import json
import math
import struct
import zlib
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer

STORE = "https://play.google.com/store/apps/details?id="
SIZES = {"banner": (400, 100), "interstitial": (320, 180), "native": (150, 150)}

GAMES = [
    # id, package, title, sky top, sky bottom, ground, accent, emblem
    ("puppyparkour", "com.tandrel.puppyparkour", "PUPPY PARKOUR", (92, 170, 255), (190, 228, 255), (104, 190, 96), (244, 162, 97), "paw"),
    ("firetruckhero", "com.tandrel.firetruckhero", "FIRE TRUCK HERO", (255, 140, 90), (255, 214, 150), (120, 120, 130), (230, 57, 70), "truck"),
    ("morvane", "com.tandrel.morvane", "MORVANE", (120, 200, 255), (220, 240, 255), (110, 200, 110), (42, 157, 143), "paw"),
]

# A 5x7 pixel font for the titles.
FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "B": ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "F": ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    "K": ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "G": ["01111", "10000", "10000", "10011", "10001", "10001", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "M": ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "V": ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
    "Y": ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    "W": ["10001", "10001", "10001", "10101", "10101", "11011", "10001"],
    "!": ["00100", "00100", "00100", "00100", "00100", "00000", "00100"],
    " ": ["00000"] * 7,
}


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [[(0.0, 0.0, 0.0, 0.0) for _ in range(w)] for _ in range(h)]

    def blend(self, x, y, rgb, a):
        if a <= 0 or not (0 <= x < self.w and 0 <= y < self.h):
            return
        r, g, b, da = self.px[y][x]
        oa = a + da * (1 - a)
        if oa <= 0:
            return
        self.px[y][x] = tuple((rgb[i] * a + (r, g, b)[i] * da * (1 - a)) / oa for i in range(3)) + (oa,)

    def shape(self, sdf, colour, box=None, alpha=1.0):
        """Fills where the signed distance is below zero, with a one-pixel soft edge."""
        x0, y0, x1, y1 = box or (0, 0, self.w, self.h)
        for y in range(max(0, int(y0)), min(self.h, int(y1) + 1)):
            for x in range(max(0, int(x0)), min(self.w, int(x1) + 1)):
                d = sdf(x + 0.5, y + 0.5)
                if d < 0.5:
                    c = colour(x, y) if callable(colour) else colour
                    self.blend(x, y, c, alpha * min(1.0, 0.5 - d))

    def png(self, corner):
        rows = []
        for y in range(self.h):
            row = bytearray([0])
            for x in range(self.w):
                r, g, b, a = self.px[y][x]
                # Rounded corners: the picture itself is the tile's shape.
                a *= max(0.0, min(1.0, 0.5 - round_rect(x + 0.5, y + 0.5, 0, 0, self.w, self.h, corner)))
                row += bytes((int(r), int(g), int(b), int(a * 255)))
            rows.append(bytes(row))
        raw = zlib.compress(b"".join(rows), 9)

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        head = struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0)
        return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", head) + chunk(b"IDAT", raw) + chunk(b"IEND", b"")


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def round_rect(x, y, x0, y0, x1, y1, r):
    qx = abs(x - (x0 + x1) / 2) - ((x1 - x0) / 2 - r)
    qy = abs(y - (y0 + y1) / 2) - ((y1 - y0) / 2 - r)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def paw(c, cx, cy, s, colour):
    c.shape(circle(cx, cy + s * 0.35, s * 0.55), colour, (cx - s, cy - s, cx + s, cy + s * 1.2))
    for dx, dy in ((-0.62, -0.35), (-0.22, -0.72), (0.22, -0.72), (0.62, -0.35)):
        c.shape(circle(cx + dx * s, cy + dy * s, s * 0.24), colour, (cx - s * 1.2, cy - s * 1.2, cx + s * 1.2, cy))


def truck(c, cx, cy, s, colour):
    c.shape(lambda x, y: round_rect(x, y, cx - s, cy - s * 0.45, cx + s * 0.35, cy + s * 0.4, s * 0.1), colour)
    c.shape(lambda x, y: round_rect(x, y, cx + s * 0.3, cy - s * 0.2, cx + s, cy + s * 0.4, s * 0.12), colour)
    c.shape(lambda x, y: round_rect(x, y, cx + s * 0.45, cy - s * 0.08, cx + s * 0.85, cy + s * 0.12, s * 0.04), (200, 235, 255))
    c.shape(lambda x, y: round_rect(x, y, cx - s * 0.9, cy - s * 0.7, cx + s * 0.1, cy - s * 0.58, s * 0.05), (240, 240, 240))
    for wx in (-0.6, 0.65):
        c.shape(circle(cx + wx * s, cy + s * 0.45, s * 0.22), (40, 40, 50))
        c.shape(circle(cx + wx * s, cy + s * 0.45, s * 0.09), (200, 200, 210))


def text(c, words, cx, cy, scale, colour):
    """Centred pixel-font text with a soft shadow."""
    width = len(words) * 6 * scale - scale
    x0, y0 = cx - width / 2, cy - 3.5 * scale
    for pass_, (ox, oy, col, a) in enumerate(((scale * 0.5, scale * 0.6, (30, 30, 45), 0.35), (0, 0, colour, 1.0))):
        for i, ch in enumerate(words):
            glyph = FONT.get(ch, FONT[" "])
            for gy, line in enumerate(glyph):
                for gx, bit in enumerate(line):
                    if bit == "1":
                        bx = x0 + (i * 6 + gx) * scale + ox
                        by = y0 + gy * scale + oy
                        c.shape(lambda x, y, bx=bx, by=by: round_rect(x, y, bx, by, bx + scale, by + scale, scale * 0.3),
                                col, (bx - 1, by - 1, bx + scale + 1, by + scale + 1), a)


def picture(game, fmt):
    _, _, title, top, bottom, ground, accent, emblem = game
    w, h = SIZES[fmt]
    c = Canvas(w, h)
    horizon = h * (0.62 if fmt != "banner" else 0.7)
    c.shape(lambda x, y: -1, lambda x, y: mix(top, bottom, y / horizon))
    sun = (h * 1.05, h * 0.28) if fmt == "banner" else (w * 0.82, h * 0.22)
    c.shape(circle(sun[0], sun[1], min(w, h) * 0.12), (255, 226, 110))
    c.shape(lambda x, y: (horizon + math.sin(x / w * 6.0) * h * 0.05) - y, lambda x, y: mix(ground, tuple(v * 0.75 for v in ground), (y - horizon) / (h - horizon)))
    light = tuple(min(255, v + 40) for v in accent)
    if fmt == "banner":
        c.shape(circle(h * 0.55, h * 0.5, h * 0.38), (255, 255, 255), alpha=0.9)
        (paw if emblem == "paw" else truck)(c, h * 0.55, h * 0.5, h * 0.25, accent)
        c.shape(lambda x, y: round_rect(x, y, w - 92, h - 38, w - 12, h - 10, 13), accent)
        text(c, "PLAY!", w - 52, h - 24, 2, (255, 255, 255))
        text(c, title, (h * 1.0 + w - 8) / 2, h * 0.36, 3 if len(title) <= 13 else 2, (255, 255, 255))
    elif fmt == "interstitial":
        (paw if emblem == "paw" else truck)(c, w * 0.5, h * 0.42, h * 0.2, accent)
        c.shape(lambda x, y: round_rect(x, y, 14, h - 46, w - 14, h - 12, 14), (255, 255, 255), alpha=0.92)
        text(c, title, w / 2, h - 29, 3 if len(title) <= 14 else 2, accent)
        c.shape(lambda x, y: round_rect(x, y, 12, 12, 82, 36, 12), light)
        text(c, "NEW", 47, 24, 2, (255, 255, 255))
    else:
        c.shape(circle(w / 2, h * 0.36, w * 0.26), (255, 255, 255), alpha=0.9)
        (paw if emblem == "paw" else truck)(c, w / 2, h * 0.36, w * 0.16, accent)
        # The title on two lines, split where the halves come out most even.
        words = title.split(" ")
        cut = min(range(1, len(words) + 1), key=lambda i: abs(len(" ".join(words[:i])) - len(" ".join(words[i:]))))
        lines = [" ".join(words[:cut]), " ".join(words[cut:])]
        lines = [l for l in lines if l]
        for i, l in enumerate(lines):
            text(c, l, w / 2, h - 16 - (len(lines) - 1 - i) * 18, 2, (255, 255, 255))
    return c.png(min(w, h) * 0.14)


def feed(port):
    base = f"http://127.0.0.1:{port}/pictures/"
    return json.dumps({"Items": [{
        "GameId": g[0],
        "GameLink": STORE + g[1],
        "Banner": base + g[0] + "-banner.png",
        "Interstitial": base + g[0] + "-interstitial.png",
        "Native": base + g[0] + "-native.png",
    } for g in GAMES]}, indent=2).encode()


def png_file(w, h, idat):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    head = struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", head) + chunk(b"IDAT", idat) + chunk(b"IEND", b"")


def bomb(w=1024, h=1024, unpacked=15 << 28):
    """Zeros: rows of an honest size, then far more. One block of 16 MiB of zeros is compressed once and repeated
    (each ends on a byte boundary and only refers back to zeros), so making it takes a moment, not minutes."""
    step = 16 << 20
    c = zlib.compressobj(9)
    zeros = bytes(step)
    head = c.compress(zeros) + c.flush(zlib.Z_SYNC_FLUSH)
    block = c.compress(zeros) + c.flush(zlib.Z_SYNC_FLUSH)
    count = unpacked // step
    total = step * count
    adler = ((total % 65521) << 16) | 1
    data = head + block * (count - 1) + b"\x03\x00" + struct.pack(">I", adler)
    return png_file(w, h, data)


def huge(w=1024, h=1024):
    """An honest picture of the largest size the game takes: soft bands that compress well."""
    rows = bytearray()
    for y in range(h):
        band = bytes(((x // 8) & 255, (y // 8) & 255, ((x + y) // 16) & 255, 255)[c] for x in range(0, 16) for c in range(4))
        rows.append(0)
        rows += (band * (w // 16))[: w * 4]
    return png_file(w, h, zlib.compress(bytes(rows), 9))


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--port", type=int, default=8765)
    parser.add_argument("--pictures", choices=("drawn", "bomb", "huge"), default="drawn")
    args = parser.parse_args()
    port = args.port

    print("drawing pictures…", flush=True)
    files = {"/feed.json": ("application/json; charset=utf-8", feed(port))}
    special = {"bomb": bomb, "huge": huge}.get(args.pictures)
    shared = special() if special else None
    for g in GAMES:
        for fmt in SIZES:
            files[f"/pictures/{g[0]}-{fmt}.png"] = ("image/png", shared if shared else picture(g, fmt))

    class Handler(BaseHTTPRequestHandler):
        def log_message(self, *args):
            pass

        def do_GET(self):
            kind, body = files.get(self.path.split("?")[0], ("text/plain", None))
            print(f"GET {self.path}", flush=True)
            if body is None:
                self.send_error(404)
                return
            self.send_response(200)
            self.send_header("Content-Type", kind)
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            self.wfile.write(body)

    # Loopback only: nothing outside this machine can reach it.
    server = ThreadingHTTPServer(("127.0.0.1", port), Handler)
    print(f"feed at http://127.0.0.1:{port}/feed.json", flush=True)
    try:
        server.serve_forever()
    except KeyboardInterrupt:
        pass
    finally:
        server.server_close()


if __name__ == "__main__":
    main()
