#!/usr/bin/env python3
"""Puts pictures side by side, each shrunk by a whole factor, on one strip: docs-strip.py OUT FACTOR GAP IN..."""
import struct
import sys
import zlib


def load(path):
    data = open(path, 'rb').read()
    at, idat, width, height, kind = 8, b'', 0, 0, 0
    while at < len(data):
        size, tag = struct.unpack('>I4s', data[at:at + 8])
        body = data[at + 8:at + 8 + size]
        if tag == b'IHDR':
            width, height, depth, kind = struct.unpack('>IIBB', body[:10])
            if depth != 8 or kind not in (2, 6):
                raise SystemExit(f'{path}: only 8-bit RGB or RGBA pictures')
        elif tag == b'IDAT':
            idat += body
        at += 12 + size
    raw, step = zlib.decompress(idat), 3 if kind == 2 else 4
    stride, rows, prev, p = width * step, [], bytearray(width * step), 0
    for _ in range(height):
        kind_of_filter, line = raw[p], bytearray(raw[p + 1:p + 1 + stride])
        p += 1 + stride
        for x in range(stride):
            left = line[x - step] if x >= step else 0
            up, corner = prev[x], prev[x - step] if x >= step else 0
            if kind_of_filter == 1:
                line[x] = (line[x] + left) & 255
            elif kind_of_filter == 2:
                line[x] = (line[x] + up) & 255
            elif kind_of_filter == 3:
                line[x] = (line[x] + (left + up) // 2) & 255
            elif kind_of_filter == 4:
                pa, pb, pc = abs(up - corner), abs(left - corner), abs(left + up - 2 * corner)
                line[x] = (line[x] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 255
        rows.append(bytes(line[i:i + 3]) for i in range(0, stride, step))
        rows[-1] = b''.join(rows[-1])
        prev = line
    return width, height, rows


def shrink(width, height, rows, k):
    out = []
    for y in range(0, height - k + 1, k):
        line = bytearray()
        for x in range(0, width - k + 1, k):
            for c in range(3):
                line.append(sum(rows[y + j][(x + i) * 3 + c] for j in range(k) for i in range(k)) // (k * k))
        out.append(bytes(line))
    return width // k, height // k, out


def save(path, width, height, rows):
    raw = b''.join(b'\0' + row for row in rows)
    chunk = lambda tag, body: struct.pack('>I', len(body)) + tag + body + struct.pack('>I', zlib.crc32(tag + body) & 0xffffffff)
    with open(path, 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', width, height, 8, 2, 0, 0, 0))
                + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))


def main():
    out, k, gap, paths = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), sys.argv[4:]
    parts = [shrink(*load(p), k) for p in paths]
    height = max(h for _, h, _ in parts)
    width = sum(w for w, _, _ in parts) + gap * (len(parts) - 1)
    white = b'\xff\xff\xff'
    rows = []
    for y in range(height):
        line = bytearray()
        for n, (w, h, r) in enumerate(parts):
            line += r[y] if y < h else white * w
            if n < len(parts) - 1:
                line += white * gap
        rows.append(bytes(line))
    save(out, width, height, rows)


main()
