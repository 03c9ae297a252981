#!/usr/bin/env python3
"""Compares what an installed game produced with what the source build produced for the same run.

    compare.py png EXPECTED ACTUAL [--tolerance FRACTION]
        Both screenshots must have the same size, show a real picture (not one flat colour), and differ
        in at most FRACTION of their pixels (by more than a few levels in a channel; default 0.002).
    compare.py trace EXPECTED ACTUAL
        Both traces must hold the same frames with the same state, leaving out the wall-clock fields
        (frameMs, output), which differ from run to run.

Plain Python, no modules beyond the standard library, so a bare machine can run it.
"""
import json
import struct
import sys
import zlib

WALL_CLOCK = ("frameMs", "output")
CHANNEL_SLACK = 8


def read_png(path):
    try:
        return decode_png(path)
    except (zlib.error, struct.error, IndexError) as error:
        raise ValueError(f"{path} is damaged ({error})") from error


def decode_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG file")
    pos, idat, header = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if header is None:
        raise ValueError(f"{path} has no header")
    width, height, depth, colour, _, _, interlace = header
    channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(colour)
    if depth != 8 or channels is None or interlace != 0:
        raise ValueError(f"{path}: only 8-bit, non-interlaced grey, RGB or RGBA pictures are read")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev, at = [], bytearray(stride), 0
    for _ in range(height):
        kind = raw[at]
        line = bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for i in range(stride):
            left = line[i - channels] if i >= channels else 0
            up = prev[i]
            corner = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + left) & 0xFF
            elif kind == 2:
                line[i] = (line[i] + up) & 0xFF
            elif kind == 3:
                line[i] = (line[i] + ((left + up) >> 1)) & 0xFF
            elif kind == 4:
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                guess = left if pa <= pb and pa <= pc else (up if pb <= pc else corner)
                line[i] = (line[i] + guess) & 0xFF
            elif kind != 0:
                raise ValueError(f"{path}: unknown row filter {kind}")
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


def compare_png(expected, actual, tolerance):
    w1, h1, c1, a = read_png(expected)
    w2, h2, c2, b = read_png(actual)
    if (w1, h1) != (w2, h2):
        return f"sizes differ: {w1}x{h1} against {w2}x{h2}"
    if c1 != c2:
        return f"colour layouts differ: {c1} against {c2} channels"
    colours = set()
    differing = 0
    for ra, rb in zip(a, b):
        for x in range(0, len(ra), c1):
            pa, pb = ra[x:x + c1], rb[x:x + c1]
            if len(colours) < 256:
                colours.add(pb)
            if pa != pb and max(abs(p - q) for p, q in zip(pa, pb)) > CHANNEL_SLACK:
                differing += 1
    if len(colours) < 64:
        return f"{actual} shows almost no picture ({len(colours)} colours)"
    share = differing / (w1 * h1)
    print(f"{actual}: {differing} of {w1 * h1} pixels differ ({share:.4%}; allowed {tolerance:.4%})")
    return None if share <= tolerance else "the pictures differ"


def read_trace(path):
    frames = []
    with open(path, encoding="utf-8") as f:
        for line in f:
            if not line.strip():
                continue
            state = json.loads(line)
            for key in WALL_CLOCK:
                state.pop(key, None)
            frames.append(state)
    return frames


def compare_trace(expected, actual):
    a, b = read_trace(expected), read_trace(actual)
    if not a:
        return f"{expected} holds no frames"
    if len(a) != len(b):
        return f"{len(a)} lines against {len(b)}"
    for n, (fa, fb) in enumerate(zip(a, b)):
        if fa != fb:
            keys = sorted(k for k in set(fa) | set(fb) if fa.get(k) != fb.get(k))
            return f"line {n + 1} differs in {', '.join(keys)}"
    print(f"{actual}: {len(b)} lines equal to the source build's")
    return None


def main(args):
    if len(args) >= 3 and args[0] == "png":
        tolerance = 0.002
        if len(args) == 5 and args[3] == "--tolerance":
            tolerance = float(args[4])
        problem = compare_png(args[1], args[2], tolerance)
    elif len(args) == 3 and args[0] == "trace":
        problem = compare_trace(args[1], args[2])
    else:
        print(__doc__, file=sys.stderr)
        return 2
    if problem:
        print(f"compare: {args[2]}: {problem}", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    try:
        sys.exit(main(sys.argv[1:]))
    except (OSError, ValueError, zlib.error, struct.error) as error:
        print(f"compare: {error}", file=sys.stderr)
        sys.exit(1)
