"""Screenshots of an X window through libX11 (ctypes), written as PNG, and the pixel checks the roads make on
them. python3 standard library only."""
import ctypes
import ctypes.util
import struct
import zlib
from collections import Counter


class _XImage(ctypes.Structure):
    _fields_ = [
        ("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
        ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
        ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
        ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int),
        ("red_mask", ctypes.c_ulong), ("green_mask", ctypes.c_ulong), ("blue_mask", ctypes.c_ulong),
    ]


class _XWindowAttributes(ctypes.Structure):
    _fields_ = [("x", ctypes.c_int), ("y", ctypes.c_int), ("width", ctypes.c_int), ("height", ctypes.c_int),
                ("border_width", ctypes.c_int), ("depth", ctypes.c_int), ("rest", ctypes.c_byte * 256)]


_x = None
_display = None
# Xlib's default handler ends the process on any error (a window closed between two calls): report instead
_ERROR_HANDLER = ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p, ctypes.c_void_p)(lambda display, event: 0)


def _lib():
    global _x, _display
    if _x is None:
        _x = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11") or "libX11.so.6")
        _x.XOpenDisplay.restype = ctypes.c_void_p
        _x.XOpenDisplay.argtypes = [ctypes.c_char_p]
        _x.XGetImage.restype = ctypes.POINTER(_XImage)
        _x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint,
                                 ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
        _x.XGetWindowAttributes.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(_XWindowAttributes)]
        _x.XFree.argtypes = [ctypes.c_void_p]
        _x.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
        _x.XSetErrorHandler.argtypes = [ctypes.c_void_p]
        _x.XSetErrorHandler(ctypes.cast(_ERROR_HANDLER, ctypes.c_void_p))
        _display = _x.XOpenDisplay(None)
        if not _display:
            raise RuntimeError("cannot open the X display")
    return _x, _display


class Shot:
    """An RGB picture: width, height and rows of bytes."""

    def __init__(self, width, height, rows):
        self.width, self.height, self.rows = width, height, rows

    def pixel(self, x, y):
        x = min(max(int(x), 0), self.width - 1)
        y = min(max(int(y), 0), self.height - 1)
        row = self.rows[y]
        return row[3 * x], row[3 * x + 1], row[3 * x + 2]

    def region(self, x, y, w, h, step=2):
        """The pixels of a rectangle (clipped to the picture), every step-th in both directions."""
        x0, y0 = max(int(x), 0), max(int(y), 0)
        x1, y1 = min(int(x + w), self.width), min(int(y + h), self.height)
        return [self.pixel(px, py) for py in range(y0, y1, step) for px in range(x0, x1, step)]

    def save(self, path):
        raw = b"".join(b"\x00" + bytes(r) for r in self.rows)

        def chunk(kind, body):
            return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

        with open(path, "wb") as f:
            f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.width, self.height, 8, 2, 0, 0, 0))
                    + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def capture(window):
    """What the window shows now."""
    x, display = _lib()
    attributes = _XWindowAttributes()
    x.XSync(display, 0)
    if not x.XGetWindowAttributes(display, window, ctypes.byref(attributes)):
        raise RuntimeError(f"window {window} is gone")
    w, h = attributes.width, attributes.height
    image = x.XGetImage(display, window, 0, 0, w, h, 0xFFFFFFFF, 2)  # AllPlanes, ZPixmap
    if not image:
        raise RuntimeError(f"window {window} could not be read")
    img = image.contents
    if img.bits_per_pixel != 32:
        x.XFree(img.data)
        x.XFree(image)
        raise RuntimeError(f"unsupported X image ({img.bits_per_pixel} bits a pixel)")
    data = ctypes.string_at(img.data, img.bytes_per_line * h)
    stride = img.bytes_per_line
    rows = []
    for y in range(h):
        line = data[y * stride:y * stride + 4 * w]
        row = bytearray(3 * w)
        row[0::3] = line[2::4]  # BGRX in memory on little-endian X servers
        row[1::3] = line[1::4]
        row[2::3] = line[0::4]
        rows.append(row)
    x.XFree(img.data)
    x.XFree(image)
    return Shot(w, h, rows)


def looks_blank(shot, min_colours=8, max_share=0.97):
    """Why the picture looks blank, or None: too few colours, or one colour covering nearly everything."""
    counts = Counter(shot.region(0, 0, shot.width, shot.height, step=3))
    total = sum(counts.values())
    if len(counts) < min_colours:
        return f"only {len(counts)} colours"
    colour, n = counts.most_common(1)[0]
    if n / total > max_share:
        return f"colour {colour} covers {100 * n / total:.1f}%"
    return None


def distance(a, b):
    return max(abs(a[0] - b[0]), abs(a[1] - b[1]), abs(a[2] - b[2]))


def distinct(pixels, tolerance=12):
    """How many clearly different colours the pixels hold (colours within the tolerance count once)."""
    seen = []
    for p in pixels:
        if all(distance(p, q) > tolerance for q in seen):
            seen.append(p)
            if len(seen) > 64:
                break
    return len(seen)
