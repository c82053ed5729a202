"""The smoke run's picture check, on a blank frame, a frame of letterbox bars around an empty canvas, and a real scene."""
import struct
import tempfile
import unittest
import zlib
from pathlib import Path

import check_pictures

FIXTURES = Path(__file__).parent / "fixtures"


def write_png(path: Path, width: int, height: int, pixel):
    """An RGB PNG whose pixel (x, y) has the colour pixel(x, y) returns."""
    rows = b"".join(b"\0" + bytes(c for x in range(width) for c in pixel(x, y)) for y in range(height))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    path.write_bytes(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                     + chunk(b"IDAT", zlib.compress(rows)) + chunk(b"IEND", b""))
    return path


class PictureCheckTests(unittest.TestCase):
    def setUp(self):
        self.folder = Path(tempfile.mkdtemp())

    def test_a_blank_frame_fails(self):
        blank = write_png(self.folder / "blank.png", 180, 320, lambda x, y: (29, 22, 84))
        self.assertIn("colours", check_pictures.problem(blank))

    def test_letterbox_bars_around_an_empty_canvas_fail(self):
        # Bars of a fifth of the height each, with an edge of blended rows, around a canvas cleared to one colour.
        def pixel(x, y):
            if y < 64 or y >= 256:
                return (0, 0, 0)
            if y in (64, 255):
                return (14, 11, 42)
            return (29, 22, 84)
        bars = write_png(self.folder / "bars.png", 180, 320, pixel)
        self.assertIsNotNone(check_pictures.problem(bars))

    def test_a_real_scene_passes(self):
        self.assertIsNone(check_pictures.problem(FIXTURES / "game-scene.png"))

    def test_a_missing_or_broken_file_fails(self):
        broken = self.folder / "broken.png"
        broken.write_bytes(b"\x89PNG\r\n\x1a\nnot really")
        self.assertIn("missing", check_pictures.problem(self.folder / "nothing.png"))
        self.assertIn("cannot be read", check_pictures.problem(broken))


if __name__ == "__main__":
    unittest.main()
