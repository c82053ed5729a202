"""Fails unless the smoke run's folder has, for every scene in its scenes.txt, a readable PNG of more than one colour."""
import struct
import sys
import zlib
from pathlib import Path


def pixel_rows(path: Path):
    data = path.read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    width, height, depth, colour_type, _, _, interlace = header
    if depth != 8 or interlace != 0 or colour_type not in (0, 2, 4, 6):
        raise ValueError(f"unsupported PNG layout (depth {depth}, colour type {colour_type}, interlace {interlace})")
    channels = {0: 1, 2: 3, 4: 2, 6: 4}[colour_type]
    raw = zlib.decompress(idat)
    stride = width * channels
    previous = bytearray(stride)
    for row in range(height):
        start = row * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            left = line[i - channels] if i >= channels else 0
            up = previous[i]
            corner = previous[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + left) & 0xFF
            elif kind == 2:
                line[i] = (line[i] + up) & 0xFF
            elif kind == 3:
                line[i] = (line[i] + (left + up) // 2) & 0xFF
            elif kind == 4:
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                line[i] = (line[i] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 0xFF
        yield bytes(line), channels
        previous = line


def colour_count(path: Path, enough: int = 2) -> int:
    colours = set()
    for line, channels in pixel_rows(path):
        for i in range(0, len(line), channels * 7):
            colours.add(line[i:i + channels])
            if len(colours) >= enough:
                return len(colours)
    return len(colours)


def main() -> int:
    folder = Path(sys.argv[1])
    manifest = folder / "scenes.txt"
    names = manifest.read_text().split() if manifest.is_file() else []
    if not names:
        print(f"picture check: {manifest} lists no scenes")
        return 1
    failures = 0
    for name in names:
        path = folder / f"{name}.png"
        if not path.is_file() or path.stat().st_size == 0:
            print(f"picture check: {path} is missing or empty")
            failures += 1
            continue
        try:
            if colour_count(path) < 2:
                print(f"picture check: {path} is a single colour")
                failures += 1
                continue
        except (ValueError, zlib.error, struct.error, TypeError) as problem:
            print(f"picture check: {path} cannot be read: {problem}")
            failures += 1
            continue
        print(f"picture check: {path} ok")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
