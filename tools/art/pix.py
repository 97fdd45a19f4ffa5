"""Small pixel canvas the art generators draw on; it writes .sprite text (docs/sprites.md).

Coordinates: x to the right, y DOWN from the top row (as the grid reads). Characters are palette
characters; '.' is transparent.
"""


class Canvas:
    def __init__(self, w, h, fill='.'):
        self.w, self.h = w, h
        self.g = [[fill] * w for _ in range(h)]

    # ---- drawing
    def px(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            self.g[y][x] = c
        return self

    def get(self, x, y):
        if 0 <= x < self.w and 0 <= y < self.h:
            return self.g[y][x]
        return '.'

    def rect(self, x, y, w, h, c):
        for yy in range(y, y + h):
            for xx in range(x, x + w):
                self.px(xx, yy, c)
        return self

    def hline(self, x0, x1, y, c):
        for x in range(min(x0, x1), max(x0, x1) + 1):
            self.px(x, y, c)
        return self

    def vline(self, x, y0, y1, c):
        for y in range(min(y0, y1), max(y0, y1) + 1):
            self.px(x, y, c)
        return self

    def line(self, x0, y0, x1, y1, c):
        n = max(abs(x1 - x0), abs(y1 - y0), 1)
        for i in range(n + 1):
            self.px(round(x0 + (x1 - x0) * i / n), round(y0 + (y1 - y0) * i / n), c)
        return self

    def ellipse(self, cx, cy, rx, ry, c, only=None):
        """Filled ellipse centred on (cx, cy) (may be .5), radii rx, ry."""
        for y in range(self.h):
            for x in range(self.w):
                dx = (x + 0.5 - cx) / max(rx, 0.01)
                dy = (y + 0.5 - cy) / max(ry, 0.01)
                if dx * dx + dy * dy <= 1.0:
                    if only is None or self.g[y][x] in only:
                        self.g[y][x] = c
        return self

    def circle(self, cx, cy, r, c, only=None):
        return self.ellipse(cx, cy, r, r, c, only)

    def polygon(self, pts, c):
        """Fills every pixel whose centre lies inside the polygon pts (even-odd rule)."""
        for y in range(self.h):
            for x in range(self.w):
                px, py = x + 0.5, y + 0.5
                inside = False
                j = len(pts) - 1
                for i in range(len(pts)):
                    xi, yi = pts[i]; xj, yj = pts[j]
                    if (yi > py) != (yj > py) and px < (xj - xi) * (py - yi) / (yj - yi) + xi:
                        inside = not inside
                    j = i
                if inside:
                    self.px(x, y, c)
        return self

    def blit(self, pattern, x, y, transparent='.'):
        """Copies a multi-line string (or list of rows) at (x, y); '.' keeps what is under it."""
        rows = pattern if isinstance(pattern, list) else [r.strip() for r in pattern.strip('\n').split('\n')]
        for j, row in enumerate(rows):
            for i, c in enumerate(row):
                if c != transparent:
                    self.px(x + i, y + j, c)
        return self

    def paste(self, other, x, y):
        for j in range(other.h):
            for i in range(other.w):
                c = other.g[j][i]
                if c != '.':
                    self.px(x + i, y + j, c)
        return self

    def replace(self, a, b, region=None):
        x0, y0, x1, y1 = region or (0, 0, self.w, self.h)
        for y in range(y0, y1):
            for x in range(x0, x1):
                if 0 <= x < self.w and 0 <= y < self.h and self.g[y][x] in a:
                    self.g[y][x] = b
        return self

    def outline(self, c='k', diagonal=False, skip=''):
        """Rings every drawn shape with c on the transparent pixels next to it."""
        add = []
        for y in range(self.h):
            for x in range(self.w):
                if self.g[y][x] != '.':
                    continue
                nb = [(1, 0), (-1, 0), (0, 1), (0, -1)]
                if diagonal:
                    nb += [(1, 1), (-1, 1), (1, -1), (-1, -1)]
                for dx, dy in nb:
                    v = self.get(x + dx, y + dy)
                    if v != '.' and v != c and v not in skip:
                        add.append((x, y))
                        break
        for x, y in add:
            self.g[y][x] = c
        return self

    def shade(self, base, dark, light=None, dirs=((1, 0), (0, 1))):
        """Pixels of `base` on the lower/right rim of a shape turn `dark`, upper/left rim `light`."""
        out = [r[:] for r in self.g]
        for y in range(self.h):
            for x in range(self.w):
                if self.g[y][x] != base:
                    continue
                if any(self.get(x + dx, y + dy) not in (base, dark, light) for dx, dy in dirs):
                    out[y][x] = dark
                elif light and any(self.get(x - dx, y - dy) not in (base, dark, light) for dx, dy in dirs):
                    out[y][x] = light
        self.g = out
        return self

    def ringed(self, c='k'):
        """A copy one pixel larger on every side, its shapes ringed with c."""
        r = Canvas(self.w + 2, self.h + 2)
        r.paste(self, 1, 1)
        return r.outline(c)

    def flip(self):
        c = Canvas(self.w, self.h)
        c.g = [list(reversed(r)) for r in self.g]
        return c

    def flipv(self):
        c = Canvas(self.w, self.h)
        c.g = [r[:] for r in reversed(self.g)]
        return c

    def copy(self):
        c = Canvas(self.w, self.h)
        c.g = [r[:] for r in self.g]
        return c

    def shift(self, dx, dy):
        c = Canvas(self.w, self.h)
        c.paste(self, dx, dy)
        return c

    def rot90(self):
        """Quarter turn clockwise (square canvases keep their size)."""
        c = Canvas(self.h, self.w)
        for y in range(self.h):
            for x in range(self.w):
                c.g[x][self.h - 1 - y] = self.g[y][x]
        return c

    def rows(self):
        return [''.join(r) for r in self.g]


def grid(text, pad=False):
    """A canvas from a drawn multi-line string (pad: short rows are filled with '.' on the right)."""
    rows = [r.strip() for r in text.strip('\n').split('\n') if r.strip()]
    w = max(len(r) for r in rows)
    c = Canvas(w, len(rows))
    for y, r in enumerate(rows):
        assert pad or len(r) == c.w, f"row {y} is {len(r)} wide, expected {c.w}: {r}"
        c.g[y] = list(r.ljust(w, '.'))
    return c


class SpriteFile:
    """Collects palette, sprite, anim and recolor blocks and writes one .sprite file."""

    def __init__(self, header):
        self.out = ['# ' + l for l in header.strip().split('\n')]
        self.out.append('# Written by tools/art (python3 tools/art/build.py); edit the generator, not this file.')
        self.out.append('')
        self.names = []
        self.anims = []

    def comment(self, text):
        self.out.append('')
        self.out += ['# ' + l for l in text.strip().split('\n')]

    def palette(self, name, entries, extends=None):
        self.out.append(f'palette {name}' + (f' extends {extends}' if extends else ''))
        for ch, col, *note in entries:
            self.out.append(f'  {ch} {col}' + (f'   # {note[0]}' if note else ''))
        self.out.append('end')
        self.out.append('')

    def use(self, pal):
        self.out.append(f'use {pal}')
        self.out.append('')

    def sprite(self, name, canvas, palette=None, pivot=None, border=None, points=None):
        head = f'sprite {name}'
        if palette:
            head += f' palette {palette}'
        if pivot is not None:
            head += f' pivot {fmt(pivot[0])} {fmt(pivot[1])}'
        if border is not None:
            head += ' border ' + ' '.join(str(b) for b in border)
        for pn, (x, y) in (points or {}).items():
            head += f' point {pn} {fmt(x)} {fmt(y)}'
        self.out.append(head)
        for r in canvas.rows():
            self.out.append('  ' + r)
        self.out.append('end')
        self.out.append('')
        self.names.append((name, canvas.w, canvas.h))

    def anim(self, name, frames, loop=True):
        self.out.append(f'anim {name} ' + ('loop' if loop else 'once'))
        for f, t in frames:
            self.out.append(f'  {f} {fmt(t)}')
        self.out.append('end')
        self.out.append('')
        self.anims.append((name, len(frames), loop))

    def recolor(self, new, old, entries):
        self.out.append(f'recolor {new} from {old}')
        for ch, col, *note in entries:
            self.out.append(f'  {ch} {col}' + (f'   # {note[0]}' if note else ''))
        self.out.append('end')
        self.out.append('')

    def write(self, path):
        with open(path, 'w') as f:
            f.write('\n'.join(self.out).rstrip() + '\n')


def fmt(v):
    return str(int(v)) if float(v).is_integer() else str(v)


# Characters of a smooth ramp's palette: 64 steps, enough that neighbouring rows differ by a level or two
RAMP_CHARS = '0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz@$'


def ramp_palette(top, bottom, steps=len(RAMP_CHARS)):
    """(char, colour) entries running from top to bottom in even steps."""
    def mix(a, b, t):
        a = [int(a[i:i + 2], 16) for i in (1, 3, 5)]; b = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
        return '#' + ''.join(f'{round(a[i] + (b[i] - a[i]) * t):02x}' for i in range(3))
    return [(RAMP_CHARS[i], mix(top, bottom, i / (steps - 1))) for i in range(steps)]


def ramp_rows(c, steps=len(RAMP_CHARS)):
    """Fills a canvas with a smooth vertical ramp: each row takes the step nearest to its height (no
    dithering, which reads as stripes once the strip is stretched sideways)."""
    for y in range(c.h):
        ch = RAMP_CHARS[min(steps - 1, round(y / max(1, c.h - 1) * (steps - 1)))]
        for x in range(c.w):
            c.px(x, y, ch)
