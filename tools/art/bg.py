"""Parallax backdrops: per world a sky, far / mid / near strips that loop sideways (320 px, the left
and right edges meet), clouds; the underground and dungeon backdrops. No dark outline: backdrops stay
soft so that the outlined hero, foes and pickups read in front of them."""
import math, random
from pix import Canvas, SpriteFile, ramp_palette, ramp_rows

LOOP = 320

# per world: sky top, sky bottom, far, far light, mid, mid light, near, near light, extra, extra light, cloud, cloud shade
WORLDS = {
    'hills':  ['#4aa3e8', '#bfe6ff', '#8cc7d8', '#a9d9e2', '#6fbf5a', '#8fd66e', '#3f9a45', '#5cc14a', '#2f7a38', '#ef5350', '#ffffff', '#d4ecfa'],
    'winter': ['#9cc9e8', '#eef7fc', '#b9cfe0', '#d4e4ef', '#dbe9f3', '#f3f9fd', '#a9c8e0', '#ffffff', '#7d97b3', '#4fc3f7', '#ffffff', '#dbe8f2'],
    'jungle': ['#3e9c7a', '#bde8b0', '#4f9a70', '#6bb388', '#2f7d4f', '#46995e', '#1d5e36', '#2f9a4a', '#6c7258', '#ffe066', '#e9f7e4', '#c3e3bb'],
    'castle': ['#2e2540', '#7a5a7a', '#4a3d5c', '#5e4f70', '#3a3148', '#4c4160', '#2a2334', '#3c3349', '#ff9800', '#ffe066', '#9b86a8', '#7a6a88'],
}
UNDER = {  # back top, back bottom, wall, wall light, rock, rock light, glow
    'hills':  ['#1d1a2a', '#3a3050', '#3c3452', '#4f4668', '#2a2440', '#3a3352', '#7fd3f5'],
    'winter': ['#12233a', '#24456b', '#2c4a6e', '#3e6590', '#1c3150', '#2a4668', '#bfe6ff'],
    'jungle': ['#14201a', '#2b3d2f', '#2e3a2e', '#405040', '#1e281f', '#2c382c', '#b4f07a'],
    'castle': ['#1a1420', '#32263a', '#3a2f42', '#4a3d54', '#261e2c', '#342a3c', '#ff9800'],
}


BAYER = [[0, 8, 2, 10], [12, 4, 14, 6], [3, 11, 1, 9], [15, 7, 13, 5]]


def ridge(x, base, amps, phase=0.0):
    return base + sum(a * math.sin(2 * math.pi * (x * n / LOOP) + phase * n) for n, a in amps)


def sky(f, name, top, bottom, h=360):
    """A tall smooth gradient strip, 8 px wide; stretch it sideways. 64 colours, one band of rows each."""
    pal = f'{name.replace("/", "_")}'
    f.palette(pal, ramp_palette(top, bottom))
    c = Canvas(8, h)
    ramp_rows(c)
    f.sprite(name, c, palette=pal, pivot=(0, 0))
    return c


def strip(h, fn):
    """A looping strip; fn(x) -> height of the silhouette top in rows from the bottom."""
    c = Canvas(LOOP, h)
    tops = []
    for x in range(LOOP):
        t = max(0, min(h, int(round(fn(x)))))
        tops.append(t)
        for y in range(h - t, h):
            c.px(x, y, 'a')
    return c, tops


def light_edge(c, tops, ch='b', depth=2):
    h = c.h
    for x, t in enumerate(tops):
        for d in range(depth):
            y = h - t + d
            if 0 <= y < h and c.get(x, y) == 'a':
                c.px(x, y, ch)


def blobs(c, rng, count, y_of, r_rng, ch, ch_light=None):
    """Round tree tops / bushes along the strip, wrapping at the edges so the strip still loops."""
    for i in range(count):
        x = (i + rng.random() * 0.6) * LOOP / count
        r = rng.uniform(*r_rng)
        y = y_of(int(x) % LOOP)
        for dx in (-LOOP, 0, LOOP):
            c.circle(x + dx, y, r, ch)
            if ch_light:
                c.circle(x + dx - r * 0.3, y - r * 0.35, r * 0.45, ch_light, only=ch)


def cloud(rng, w, h):
    c = Canvas(w, h)
    n = max(3, w // 10)
    for i in range(n):
        cx = (i + 0.5) * w / n
        r = h * 0.28 + rng.random() * h * 0.18 * (1.4 - abs(i - n / 2 + 0.5) / n * 2)
        c.circle(cx, h - r - 1, r, 'c')
    c.rect(int(w * 0.08), int(h * 0.65), int(w * 0.84), int(h * 0.35) - 1, 'c')
    for x in range(w):
        for y in range(h - 1, -1, -1):
            if c.get(x, y) == 'c':
                c.px(x, y, 'C')
                if y - 1 >= 0 and c.get(x, y - 1) == 'c' and (x % 3):
                    c.px(x, y - 1, 'C')
                break
    return c


def outdoor(f, world, cols):
    (skyt, skyb, far, farl, mid, midl, near, nearl, extra, extral, cl, cls) = cols
    p = f'bg_{world}'
    f.palette(p, [('a', far), ('b', farl), ('m', mid), ('n', midl), ('o', near), ('p', nearl),
                  ('x', extra), ('y', extral), ('c', cl), ('C', cls)])
    f.use(p)
    sky(f, f'bg/{world}/sky', skyt, skyb)
    rng = random.Random(sum(map(ord, world)))
    if world == 'hills':
        c, t = strip(140, lambda x: ridge(x, 70, [(1, 14), (3, 9), (5, 4)]))
        light_edge(c, t)
        f.sprite(f'bg/{world}/far', c, pivot=(0, 0))
        c, t = strip(100, lambda x: ridge(x, 44, [(2, 10), (3, 6), (7, 2)], 1.3))
        c.replace('a', 'm')
        blobs(c, rng, 9, lambda x: 100 - t[x] + 2, (5, 9), 'm', 'n')
        light_edge(c, t, 'n')
        f.sprite(f'bg/{world}/mid', c, pivot=(0, 0))
        c, t = strip(50, lambda x: ridge(x, 16, [(4, 4), (9, 2)], 0.4))
        c.replace('a', 'o')
        blobs(c, rng, 14, lambda x: 50 - t[x] + 3, (5, 8), 'o', 'p')
        for x in range(0, LOOP, 23):
            c.px(x, 50 - t[x] - 1, 'y')
        f.sprite(f'bg/{world}/near', c, pivot=(0, 0))
    elif world == 'winter':
        def peaks(x):
            v = 0
            for n, (px, hh) in enumerate(((30, 110), (95, 80), (150, 125), (230, 90), (285, 105))):
                d = min(abs(x - px), LOOP - abs(x - px))
                v = max(v, hh - d * 1.3)
            return max(v, 40)
        c, t = strip(140, peaks)
        for x, tt in enumerate(t):
            for d in range(max(0, tt - 75)):
                y = 140 - tt + d
                if c.get(x, y) == 'a' and (d < (tt - 75) * 0.6 or (x + d) % 3):
                    c.px(x, y, 'b')
        f.sprite(f'bg/{world}/far', c, pivot=(0, 0))
        c, t = strip(100, lambda x: ridge(x, 40, [(2, 8), (5, 4)], 0.8))
        c.replace('a', 'm')
        # pine trees
        for i in range(16):
            x0 = int((i + rng.random() * 0.5) * LOOP / 16)
            hh = rng.randint(18, 30)
            base = 100 - t[x0] + 4
            for y in range(hh):
                w = int((y / hh) * 7) + 1
                for dx in range(-w, w + 1):
                    c.px((x0 + dx) % LOOP, base - hh + y, 'x' if dx > 0 else 'o')
            c.px(x0, base - hh, 'n')
        light_edge(c, t, 'n')
        f.sprite(f'bg/{world}/mid', c, pivot=(0, 0))
        c, t = strip(50, lambda x: ridge(x, 14, [(3, 5), (8, 2)], 2.0))
        c.replace('a', 'p')
        light_edge(c, t, 'p')
        for x in range(LOOP):
            y = 50 - t[x] + 3
            if c.get(x, y) == 'p' and x % 2: c.px(x, y + 1, 'o')
        f.sprite(f'bg/{world}/near', c, pivot=(0, 0))
    elif world == 'jungle':
        c, t = strip(140, lambda x: ridge(x, 80, [(3, 8), (7, 5), (11, 3)], 0.2))
        blobs(c, rng, 16, lambda x: 140 - t[x] + 4, (8, 14), 'a', 'b')
        # ruin towers in the haze
        for x0 in (60, 210):
            c.rect(x0, 40, 18, 100, 'b'); c.rect(x0 - 3, 36, 24, 6, 'b')
            for y in range(46, 130, 10): c.hline(x0 + 2, x0 + 15, y, 'a')
        f.sprite(f'bg/{world}/far', c, pivot=(0, 0))
        c, t = strip(100, lambda x: ridge(x, 50, [(2, 9), (6, 4)], 1.1))
        c.replace('a', 'm')
        blobs(c, rng, 12, lambda x: 100 - t[x] + 3, (7, 11), 'm', 'n')
        # hanging vines from the canopy line
        for x in range(7, LOOP, 19):
            top = 100 - t[x]
            for y in range(top, min(100, top + 30 + (x * 7) % 20)):
                c.px(x, y, 'n')
        f.sprite(f'bg/{world}/mid', c, pivot=(0, 0))
        c, t = strip(60, lambda x: ridge(x, 20, [(5, 5), (12, 3)], 0.7))
        c.replace('a', 'o')
        for i in range(22):
            x0 = (i * LOOP) // 22 + rng.randint(0, 6)
            for ang in (-2.6, -2.0, -1.2, -0.5):
                for tt in range(14):
                    x = x0 + math.cos(ang) * tt
                    y = 60 - t[x0 % LOOP] + 4 + math.sin(ang) * tt * 0.7 + tt * tt * 0.05
                    c.px(int(x) % LOOP, int(y), 'p' if tt > 9 else 'o')
        f.sprite(f'bg/{world}/near', c, pivot=(0, 0))
    elif world == 'castle':
        def towers(x):
            v = 50 + 6 * math.sin(2 * math.pi * x / LOOP * 2)
            for (px, w, hh) in ((40, 22, 120), (130, 16, 100), (200, 28, 130), (280, 18, 105)):
                if abs(x - px) <= w // 2:
                    v = max(v, hh)
                    if abs(x - px) <= w // 2 and (x - px + w) % 6 < 3 and abs(x - px) > w // 2 - 8:
                        v = max(v, hh + 5)
            return v
        c, t = strip(140, towers)
        for (px, w, hh) in ((40, 22, 120), (130, 16, 100), (200, 28, 130), (280, 18, 105)):
            for k in range(2):
                wy = 140 - hh + 18 + k * 30
                c.rect(px - 1, wy, 3, 6, 'y'); c.px(px, wy - 1, 'y')
        light_edge(c, t, 'b', 1)
        f.sprite(f'bg/{world}/far', c, pivot=(0, 0))
        c, t = strip(100, lambda x: 56 + (6 if (x // 8) % 2 == 0 else 0))
        c.replace('a', 'm')
        for x in range(0, LOOP, 40):
            c.rect(x + 16, 100 - 40, 8, 14, 'o')
            c.circle(x + 20, 100 - 40, 4, 'o')
            c.rect(x + 18, 100 - 36, 4, 8, 'x')
        for y in range(100 - 50, 100, 8):
            for x in range((y // 8 % 2) * 8, LOOP, 16):
                c.px(x, y, 'n')
        f.sprite(f'bg/{world}/mid', c, pivot=(0, 0))
        c, t = strip(50, lambda x: 18 + 4 * math.sin(2 * math.pi * x / LOOP * 5))
        c.replace('a', 'o')
        for x in range(0, LOOP, 16):
            c.rect(x + 3, 50 - 30, 2, 30, 'p')
        f.sprite(f'bg/{world}/near', c, pivot=(0, 0))
    # clouds: loose ones and a looping strip
    sizes = [(48, 20), (32, 14), (64, 24), (24, 10)]
    for i, (w, h) in enumerate(sizes):
        f.sprite(f'bg/{world}/cloud_{i}', cloud(random.Random(i * 7 + len(world)), w, h))
    c = Canvas(LOOP, 60)
    for i, (x, y, w, h) in enumerate(((10, 8, 64, 24), (110, 30, 40, 16), (180, 4, 56, 22), (262, 26, 48, 18))):
        c.paste(cloud(random.Random(i + 3), w, h), x, y)
    f.sprite(f'bg/{world}/clouds', c, pivot=(0, 0))


def underground(f, world, cols, name=None):
    (bt, bb, wall, walll, rock, rockl, glow) = cols
    prefix = name or f'bg/underground/{world}'
    p = prefix.replace('/', '_')
    f.palette(p, [('a', wall), ('b', walll), ('m', rock), ('n', rockl), ('y', glow)])
    f.use(p)
    sky(f, f'{prefix}/back', bt, bb)
    rng = random.Random(len(world) * 13)
    # far: cave wall hanging from the top, stalactites
    c = Canvas(LOOP, 180)
    for x in range(LOOP):
        top = int(ridge(x, 40, [(3, 10), (7, 6), (13, 3)], 0.3))
        for y in range(0, top):
            c.px(x, y, 'a')
        bot = int(ridge(x, 50, [(2, 12), (5, 5)], 2.1))
        for y in range(180 - bot, 180):
            c.px(x, y, 'a')
    for i in range(18):
        x0 = (i * LOOP) // 18 + rng.randint(0, 8)
        ln = rng.randint(10, 34)
        top = int(ridge(x0, 40, [(3, 10), (7, 6), (13, 3)], 0.3))
        for y in range(ln):
            w = max(0, int((1 - y / ln) * 4))
            for dx in range(-w, w + 1):
                c.px((x0 + dx) % LOOP, top + y, 'a' if dx < w else 'b')
    for i in range(12):
        x, y = rng.randrange(LOOP), rng.randrange(60, 120)
        c.px(x, y, 'y')
    f.sprite(f'{prefix}/far', c, pivot=(0, 0))
    # near: rock columns and boulders
    c, t = strip(100, lambda x: ridge(x, 22, [(4, 8), (9, 3)], 1.7))
    c.replace('a', 'm')
    for x0 in (50, 170, 260):
        c.rect(x0, 0, 14, 100, 'm'); c.vline(x0, 0, 99, 'n')
        for y in range(0, 100, 13): c.hline(x0 + 1, x0 + 10, y, 'n')
    light_edge(c, t, 'n', 1)
    f.sprite(f'{prefix}/near', c, pivot=(0, 0))


def dungeon(f):
    p = 'bg_dungeon'
    f.palette(p, [('a', '#2c2230'), ('b', '#3b2f40'), ('m', '#221a26'), ('n', '#4a3b50'), ('y', '#ff9800'), ('Y', '#ffe066'), ('o', '#1a131d')])
    f.use(p)
    sky(f, 'bg/dungeon/back', '#120c16', '#2c2230')
    c = Canvas(LOOP, 260)
    c.rect(0, 0, LOOP, 260, 'a')
    for row, y in enumerate(range(0, 260, 10)):
        c.hline(0, LOOP - 1, y, 'm')
        for x in range((row % 2) * 10, LOOP, 20):
            c.vline(x, y, y + 9, 'm')
    for x0 in range(20, LOOP, 80):
        c.rect(x0, 140, 40, 120, 'o')
        c.ellipse(x0 + 20, 140, 20, 20, 'o')
        c.rect(x0 + 17, 170, 6, 10, 'b')
        c.rect(x0 + 12, 40, 16, 24, 'o'); c.ellipse(x0 + 20, 40, 8, 8, 'o')        # small barred windows high up
        for xx in (x0 + 16, x0 + 20, x0 + 24): c.vline(xx, 34, 63, 'n')
    for x0 in range(60, LOOP, 80):
        c.rect(x0 - 1, 150, 3, 8, 'n'); c.ellipse(x0 + 0.5, 146, 2, 4, 'y'); c.ellipse(x0 + 0.5, 147, 1, 2, 'Y')
    f.sprite('bg/dungeon/wall', c, pivot=(0, 0))
    c = Canvas(LOOP, 140)
    for x0 in range(0, LOOP, 64):
        c.rect(x0 + 8, 0, 18, 140, 'm'); c.vline(x0 + 8, 0, 139, 'n'); c.rect(x0 + 4, 0, 26, 6, 'm'); c.rect(x0 + 4, 128, 26, 12, 'm')
    for x in range(LOOP):
        for y in range(120, 140):
            if y > 126 + 4 * math.sin(2 * math.pi * x * 36 / LOOP): c.px(x, y, "m")
    f.sprite('bg/dungeon/pillars', c, pivot=(0, 0))
    # chains that hang in front
    c = Canvas(8, 80)
    for y in range(0, 80, 6):
        c.rect(3, y + 1, 2, 4, 'n')
    f.sprite('bg/dungeon/chain', c, pivot=(4, 80))


NAMES = []


def write(path):
    f = SpriteFile("""Backdrops. bg/<world>/{sky, far, mid, near, clouds, cloud_0..3}; bg/underground/<world>/{back, far, near};
bg/dungeon/{back, wall, pillars, chain}. Strips are 320 px wide and loop; pivot bottom-left. sky and back
are 8 x 360 gradients to stretch sideways over the whole screen.""")
    for w, cols in WORLDS.items():
        outdoor(f, w, cols)
    for w, cols in UNDER.items():
        underground(f, w, cols)
    dungeon(f)
    f.comment('The Hills backdrops under the world id the stage files use ("Grass")')
    f.recolor('bg/grass/', 'bg/hills/', [('a', WORLDS['hills'][2])])
    f.recolor('bg/underground/grass/', 'bg/underground/hills/', [('a', UNDER['hills'][2])])
    f.write(path)
    return f
