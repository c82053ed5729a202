"""Fails unless the smoke run's folder has, for every scene in its scenes.txt, a readable PNG of a drawn scene:
many colours, and a good share of its pixels away from the most common one (the background). A blank frame, or
one that shows only the letterbox bars around an empty canvas, fails."""
import collections
import struct
import sys
import zlib
from pathlib import Path

MIN_COLOURS = 64
MIN_DRAWN_SHARE = 0.10
# How far (in any channel) a pixel must be from the background colour to count as drawn.
TOLERANCE = 24
# Every third pixel of every third row is looked at.
STEP = 3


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


def picture_stats(path: Path):
    """The number of colours among the sampled pixels and the share of them away from the most common colour."""
    counts = collections.Counter()
    for row, (line, channels) in enumerate(pixel_rows(path)):
        if row % STEP:
            continue
        for i in range(0, len(line), channels * STEP):
            # Colour channels only: alpha says nothing about what was drawn.
            counts[line[i:i + min(channels, 3)]] += 1
    total = sum(counts.values())
    background = counts.most_common(1)[0][0]
    drawn = sum(n for colour, n in counts.items() if max(abs(a - b) for a, b in zip(colour, background)) > TOLERANCE)
    return len(counts), drawn / total


def problem(path: Path):
    """Why the picture is no drawn scene, or None when it is one."""
    if not path.is_file() or path.stat().st_size == 0:
        return "is missing or empty"
    try:
        colours, drawn = picture_stats(path)
    except (ValueError, zlib.error, struct.error, TypeError, IndexError) as error:
        return f"cannot be read: {error}"
    if colours < MIN_COLOURS:
        return f"has {colours} colours, fewer than the {MIN_COLOURS} of a drawn scene"
    if drawn < MIN_DRAWN_SHARE:
        return f"is {1 - drawn:.0%} background colour: nothing much was drawn"
    return None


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
        reason = problem(path)
        if reason:
            print(f"picture check: {path} {reason}")
            failures += 1
        else:
            print(f"picture check: {path} ok")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
