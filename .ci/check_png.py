#!/usr/bin/env python3
"""Fails (exit 1) when a PNG is missing, unreadable, black or a single colour. Standard library only."""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            if depth != 8 or colour not in (2, 6):
                raise ValueError(f"unsupported PNG format (depth {depth}, colour type {colour})")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        filt, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if filt == 1:
                line[x] = (line[x] + a) & 255
            elif filt == 2:
                line[x] = (line[x] + b) & 255
            elif filt == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif filt == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def main(path):
    try:
        width, height, channels, rows = read_png(path)
    except (OSError, ValueError, zlib.error, struct.error) as e:
        print(f"{path}: cannot read: {e}")
        return 1
    colours, brightest = set(), 0
    for y in range(0, height, 4):
        row = rows[y]
        for x in range(0, width, 4):
            r, g, b = row[x * channels], row[x * channels + 1], row[x * channels + 2]
            colours.add((r, g, b))
            brightest = max(brightest, r, g, b)
    if brightest < 16:
        print(f"{path}: the picture is black")
        return 1
    if len(colours) < 64:
        print(f"{path}: only {len(colours)} colours, the picture is (nearly) flat")
        return 1
    print(f"{path}: {width}x{height}, {len(colours)} colours sampled")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
