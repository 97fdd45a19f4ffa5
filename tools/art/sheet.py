"""Throwaway contact sheet: reads content/sprites/**/*.sprite the way the game does (palettes,
extends, use, recolor) and draws every sprite, labelled, into a PNG.

    python3 tools/art/sheet.py out.png [--scale N] [--filter PREFIX] [--bg RRGGBB] [--width PX]
"""
import os, sys, zlib, struct, glob

FONT = {  # 3x5 glyphs, rows top to bottom
    'a': '010101111101101', 'b': '110101110101110', 'c': '011100100100011', 'd': '110101101101110',
    'e': '111100110100111', 'f': '111100110100100', 'g': '011100101101011', 'h': '101101111101101',
    'i': '111010010010111', 'j': '001001001101010', 'k': '101101110101101', 'l': '100100100100111',
    'm': '101111111101101', 'n': '110101101101101', 'o': '010101101101010', 'p': '110101110100100',
    'q': '010101101110011', 'r': '110101110101101', 's': '011100010001110', 't': '111010010010010',
    'u': '101101101101111', 'v': '101101101101010', 'w': '101101111111101', 'x': '101101010101101',
    'y': '101101010010010', 'z': '111001010100111', '0': '111101101101111', '1': '010110010010111',
    '2': '110001010100111', '3': '110001010001110', '4': '101101111001001', '5': '111100110001110',
    '6': '011100111101111', '7': '111001010010010', '8': '111101111101111', '9': '111101111001110',
    '_': '000000000000111', '/': '001001010100100', '.': '000000000000010', '-': '000000111000000',
    '@': '010101111100011',
}


META = {}

def parse(files):
    pals, sprites, order, recolors, anims = {}, {}, [], [], {}
    for path in files:
        lines = open(path).read().split('\n')
        use = None
        i = 0
        while i < len(lines):
            raw = lines[i]
            line = raw.split('#', 1)[0].strip() if not raw.strip().startswith(('palette', 'recolor')) else raw.split('#', 1)[0].strip()
            i += 1
            if not line:
                continue
            w = line.split()
            if w[0] == 'use':
                use = w[1]
            elif w[0] in ('palette', 'recolor'):
                ent = {}
                while lines[i].strip() != 'end':
                    t = lines[i].split()
                    if t:
                        ent[t[0]] = t[1]
                    i += 1
                i += 1
                if w[0] == 'palette':
                    pals[w[1]] = (w[3] if len(w) > 3 else None, ent)
                else:
                    recolors.append((w[1], w[3], ent))
            elif w[0] == 'sprite':
                name = w[1]
                pal = use
                pivot = None
                pts = {}
                k = 2
                while k < len(w):
                    if w[k] == 'palette':
                        pal = w[k + 1]; k += 2
                    elif w[k] == 'pivot':
                        pivot = (float(w[k + 1]), float(w[k + 2])); k += 3
                    elif w[k] == 'border':
                        k += 5
                    elif w[k] == 'point':
                        pts[w[k + 1]] = (float(w[k + 2]), float(w[k + 3])); k += 4
                    else:
                        raise SystemExit(f'{path}:{i}: bad word {w[k]}')
                rows = []
                while lines[i].strip() != 'end':
                    if lines[i].strip():
                        rows.append(lines[i].strip())
                    i += 1
                i += 1
                if name in sprites:
                    raise SystemExit(f'{path}:{i}: duplicate {name}')
                for r in rows:
                    if len(r) != len(rows[0]):
                        raise SystemExit(f'{path}:{i}: ragged grid in {name}')
                sprites[name] = dict(pal=pal, rows=rows, pivot=pivot, over={}, pts=pts)
                order.append(name)
            elif w[0] == 'anim':
                fr = []
                while lines[i].strip() != 'end':
                    if lines[i].split('#')[0].strip():
                        fr.append(lines[i].split()[0])
                    i += 1
                i += 1
                anims[w[1]] = fr
            else:
                raise SystemExit(f'{path}:{i}: unexpected {w[0]}')
    for new, old, ent in recolors:
        src = [n for n in order if n.startswith(old)]
        if not src:
            raise SystemExit(f'recolor {new} from {old}: nothing matches')
        for n in src:
            s = sprites[n]
            nn = new + n[len(old):]
            if nn in sprites:
                raise SystemExit(f'recolor makes duplicate {nn}')
            o = dict(s['over']); o.update(ent)
            sprites[nn] = dict(pal=s['pal'], rows=s['rows'], pivot=s['pivot'], over=o, pts=s['pts'])
            order.append(nn)
        for a in list(anims):
            if a.startswith(old):
                na = new + a[len(old):]
                anims.setdefault(na, [new + f[len(old):] if f.startswith(old) else f for f in anims[a]])

    def resolve(p, seen=()):
        ext, ent = pals[p]
        base = resolve(ext, seen + (p,)) if ext else {}
        base = dict(base); base.update(ent)
        return base
    rp = {p: resolve(p) for p in pals}
    out = []
    for n in order:
        s = sprites[n]
        m = dict(rp[s['pal']]); m.update(s['over'])
        px = []
        for r in s['rows']:
            row = []
            for ch in r:
                if ch == '.':
                    row.append((0, 0, 0, 0))
                else:
                    if ch not in m:
                        raise SystemExit(f'{n}: char {ch!r} not in palette {s["pal"]}')
                    h = m[ch].lstrip('#')
                    a = int(h[6:8], 16) if len(h) == 8 else 255
                    row.append((int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), a))
            px.append(row)
        out.append((n, px))
        META[n] = s
    for a, fr in anims.items():
        for f in fr:
            if f not in sprites:
                raise SystemExit(f'anim {a} names missing {f}')
    return out, anims


def png(path, w, h, pix):
    raw = b''.join(b'\0' + bytes(pix[y * w * 3:(y + 1) * w * 3]) for y in range(h))
    def chunk(t, d):
        c = struct.pack('>I', len(d)) + t + d
        return c + struct.pack('>I', zlib.crc32(t + d) & 0xffffffff)
    with open(path, 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 2, 0, 0, 0))
                + chunk(b'IDAT', zlib.compress(raw, 6)) + chunk(b'IEND', b''))


def main():
    args = sys.argv[1:]
    out = args[0]
    scale, filt, bg, width, labels = 1, '', (150, 160, 175), 1200, True
    i = 1
    while i < len(args):
        if args[i] == '--scale': scale = int(args[i + 1]); i += 2
        elif args[i] == '--filter': filt = args[i + 1]; i += 2
        elif args[i] == '--bg': h = args[i + 1]; bg = (int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16)); i += 2
        elif args[i] == '--width': width = int(args[i + 1]); i += 2
        elif args[i] == '--nolabels': labels = False; i += 1
        else: raise SystemExit('bad arg ' + args[i])
    root = os.path.join(os.path.dirname(__file__), '..', '..', 'content', 'sprites')
    files = sorted(glob.glob(os.path.join(root, '**', '*.sprite'), recursive=True))
    sprites, anims = parse(files)
    print(f'{len(sprites)} sprites, {len(anims)} animations')
    sel = [(n, p) for n, p in sprites if any(n.startswith(f) for f in filt.split(','))]
    # layout in logical pixels
    x = y = 4; rowh = 0; place = []
    for n, p in sel:
        w, h = len(p[0]), len(p)
        lw = len(n) * 4 if labels else 0
        cw = max(w, lw) + 6
        if x + cw > width // scale and x > 4:
            x = 4; y += rowh + 4; rowh = 0
        place.append((n, p, x, y))
        x += cw
        rowh = max(rowh, h + (8 if labels else 0))
    W, H = width // scale, y + rowh + 4
    img = bytearray(bg * (W * H))
    def put(xx, yy, c):
        if 0 <= xx < W and 0 <= yy < H:
            o = (yy * W + xx) * 3
            a = c[3] / 255.0
            for k in range(3):
                img[o + k] = int(img[o + k] * (1 - a) + c[k] * a)
    for n, p, x0, y0 in place:
        for yy, row in enumerate(p):
            for xx, c in enumerate(row):
                if c[3]:
                    put(x0 + xx, y0 + yy, c)
        if labels:
            ly = y0 + len(p) + 2
            for ci, ch in enumerate(n):
                g = FONT.get(ch)
                if g:
                    for k, bit in enumerate(g):
                        if bit == '1':
                            put(x0 + ci * 4 + k % 3, ly + k // 3, (20, 20, 30, 255))
    if scale > 1:
        big = bytearray(W * scale * H * scale * 3)
        for yy in range(H * scale):
            src = (yy // scale) * W * 3
            row = bytearray()
            for xx in range(W):
                row += img[src + xx * 3: src + xx * 3 + 3] * scale
            big[yy * W * scale * 3:(yy + 1) * W * scale * 3] = row
        img, W, H = big, W * scale, H * scale
    png(out, W, H, img)
    print(f'wrote {out} {W}x{H}')


if __name__ == '__main__':
    main()
