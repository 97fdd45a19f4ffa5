"""A mock of the title and world-select screens with the menu's tints, to judge the grey interface
sprites under their colours: python3 tools/art/menu_mock.py out.png [scale]"""
import sys, os, glob, re
sys.path.insert(0, os.path.dirname(__file__))
import sheet

root = os.path.join(os.path.dirname(__file__), '..', '..', 'content', 'sprites')
files = sorted(glob.glob(os.path.join(root, '**', '*.sprite'), recursive=True))
sprites, _ = sheet.parse(files)
PX = dict(sprites)
BORDER = {}
for f in files:
    for m in re.finditer(r'^sprite (\S+).*? border (\d+) (\d+) (\d+) (\d+)', open(f).read(), re.M):
        BORDER[m.group(1)] = tuple(int(v) for v in m.groups()[1:])
W, H = 640, 360


def hexc(h):
    h = h.lstrip('#')
    return tuple(int(h[i:i + 2], 16) / 255 for i in (0, 2, 4)) + ((int(h[6:8], 16) / 255,) if len(h) == 8 else (1.0,))


class Img:
    def __init__(self):
        self.p = [[(0, 0, 0)] * W for _ in range(H)]

    def put(self, x, y, c, tint):
        if 0 <= x < W and 0 <= y < H and c[3]:
            a = c[3] / 255 * tint[3]
            o = self.p[y][x]
            col = [c[k] * tint[k] for k in range(3)]
            self.p[y][x] = tuple(int(o[k] * (1 - a) + col[k] * a) for k in range(3))

    def image(self, name, cx, cy, w, h, tint='#ffffff'):
        """Draws a sprite into the rect centred at (cx, cy) (menu coordinates: origin in the middle,
        y up), nine-sliced when it has a border, stretched otherwise."""
        t = hexc(tint)
        p = PX[name]
        sh, sw = len(p), len(p[0])
        l, b, r, tp = BORDER.get(name, (0, 0, 0, 0))
        x0 = int(W / 2 + cx - w / 2); y0 = int(H / 2 - cy - h / 2)
        w, h = int(w), int(h)
        def src(d, size, lo, hi, ssize):
            if d < lo: return d
            if d >= size - hi: return ssize - (size - d)
            mid = ssize - lo - hi
            return lo + int((d - lo) * mid / max(1, size - lo - hi)) if mid > 0 else lo
        for yy in range(h):
            sy = src(yy, h, tp, b, sh) if (l or b or r or tp) else yy * sh // h
            for xx in range(w):
                sx = src(xx, w, l, r, sw) if (l or b or r or tp) else xx * sw // w
                self.put(x0 + xx, y0 + yy, p[min(sh - 1, sy)][min(sw - 1, sx)], t)

    def native(self, name, cx, cy, tint='#ffffff'):
        p = PX[name]
        self.image(name, cx, cy, len(p[0]), len(p), tint)


def main():
    out = sys.argv[1]
    scale = int(sys.argv[2]) if len(sys.argv) > 2 else 1
    a = Img()
    a.image('ui/sky', 0, 0, 640, 360, '#6fb7ee')
    a.image('ui/sky_hills', 0, 0, 640, 360, '#7ccfff')
    a.image('ui/ground_grass', 0, -150, 660, 60, '#58b94a')
    a.native('ui/logo', 0, 95)
    a.image('ui/button_play', 0, -5, 150, 46, '#58b94a')
    for x, col in ((-120, '#3f7fd9'), (0, '#3f7fd9'), (120, '#e8483c')):
        a.image('ui/button', x, -80, 100, 30, col)
    a.image('ui/topbar', 0, 165, 640, 30, '#1b1f2a90')
    a.image('ui/coin', -250 + 0, 165, 16, 16, '#ffd54a')
    a.image('ui/button_plus', -140, 165, 24, 24, '#58b94a')
    a.image('ui/star', 200, 165, 18, 18, '#ffd54a')
    a.image('ui/button_back', -290, 160, 44, 28, '#3f7fd9')
    b = Img()
    b.image('ui/sky', 0, 0, 640, 360, '#6fb7ee')
    b.image('ui/sky_winter', 0, 0, 640, 360, '#d9ecf7')
    b.image('ui/ground_winter', 0, -150, 660, 60, '#8fc7e8')
    cols = ['#58b94a', '#8fc7e8', '#2f8f5b', '#7a6a7f']
    for i, w in enumerate(('grass', 'winter', 'jungle', 'castle')):
        x = -222 + i * 148
        b.image(f'ui/world_{w}', x, 20, 132, 150, cols[i])
        b.image('ui/star_small', x - 26, 20 - 52, 14, 14, '#ffd54a')
        if i:
            b.image('ui/padlock', x, 34, 28, 32)
            b.image('ui/button', x, -8, 104, 24, '#f2b134')
            b.image('ui/coin_small', x - 36, -8, 12, 12, '#ffd54a')
    b.image('ui/button', -170, -102, 200, 34, '#8e5bd6')
    b.image('ui/button', 40, -102, 150, 34, '#3f4d78')
    b.image('ui/button', 215, -102, 130, 34, '#3f7fd9')
    b.image('ui/panel', 230, 100, 120, 80, '#2b3552ee')
    b.image('ui/stage_button', 230, 100, 74, 66)
    b.image('ui/badge_new', 255, 125, 26, 14, '#e8483c')
    flat = bytearray()
    for img in (a, b):
        for y in range(H * scale):
            row = img.p[y // scale]
            for x in range(W * scale):
                flat += bytes(row[x // scale])
    sheet.png(out, W * scale, H * 2 * scale, flat)


if __name__ == '__main__':
    main()
