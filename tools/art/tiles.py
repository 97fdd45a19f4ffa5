"""World tiles (20 x 20 px, pivot bottom-left) and decorations.

Hills is drawn; Winter and Jungle are recolours of Hills (same shapes, their own colours) plus their
own decorations; Castle is drawn in stone; every underground set is a darker recolour of its world;
the dungeon is a recolour of Castle with lava and water layers."""
import math, random
import shapes
from pix import Canvas, grid, SpriteFile

T = 20

HILLS = [
    ('k', '#1b1f2a', 'outline'),
    ('l', '#a8e86c', 'grass light'),
    ('g', '#5cc14a', 'grass'),
    ('G', '#3a8f34', 'grass shade'),
    ('d', '#c08a52', 'earth'),
    ('D', '#93603a', 'earth shade'),
    ('e', '#e0b07a', 'pebble'),
    ('E', '#5e3a22', 'earth edge'),
    ('s', '#d9d3c3', 'stone'),
    ('S', '#9d9586', 'stone shade'),
    ('t', '#f4efe3', 'stone light'),
    ('f', '#ffffff', 'petal'),
    ('F', '#ffd54f', 'petal centre'),
    ('r', '#ef5350', 'berry'),
    ('w', '#8d5a32', 'wood'),
    ('W', '#5a371c', 'wood shade'),
]
WINTER = {'l': '#ffffff', 'g': '#e6f2fb', 'G': '#a9c8e0', 'd': '#7d97b3', 'D': '#5c7594', 'e': '#a8bfd6',
          'E': '#3d5270', 's': '#cfe6f5', 'S': '#8fb3cf', 't': '#ffffff', 'f': '#bfe6ff', 'F': '#4fc3f7',
          'r': '#e8483c', 'w': '#7a5a44', 'W': '#4e3828'}
JUNGLE = {'l': '#7fd66a', 'g': '#2f9a4a', 'G': '#1d6b35', 'd': '#7a4e34', 'D': '#573522', 'e': '#9c6a48',
          'E': '#3a2014', 's': '#a3a88a', 'S': '#6c7258', 't': '#c9cfae', 'f': '#ff7ab8', 'F': '#ffe066',
          'r': '#ff8f3a', 'w': '#6b4a2a', 'W': '#452e18'}
UNDER = {  # world -> colours of its underground recolour
    'hills': {'l': '#7fb0c9', 'g': '#4f7f99', 'G': '#355a70', 'd': '#5b4a66', 'D': '#40344a', 'e': '#74638a',
              'E': '#261e2e', 's': '#8d8aa3', 'S': '#5e5b73', 't': '#b4b1c9', 'f': '#9fe3ff', 'F': '#4fc3f7'},
    'winter': {'l': '#d8f3ff', 'g': '#9fd3ef', 'G': '#5f9cc2', 'd': '#34506e', 'D': '#243a52', 'e': '#4c6d8f',
               'E': '#152333', 's': '#9fd3ef', 'S': '#5f9cc2', 't': '#d8f3ff', 'f': '#d8f3ff', 'F': '#4fc3f7'},
    'jungle': {'l': '#7cc48a', 'g': '#3f7f55', 'G': '#2a5a3b', 'd': '#4a3a30', 'D': '#33271f', 'e': '#63503f',
               'E': '#1d1611', 's': '#7a806a', 'S': '#52574a', 't': '#9ca38a', 'f': '#d68aff', 'F': '#ffe066'},
    'castle': {'s': '#6f6a7d', 'S': '#4c4857', 't': '#8c879a', 'm': '#3a3644', 'M': '#2a2732', 'o': '#57526a'},
}
CASTLE = [
    ('k', '#1b1f2a', 'outline'),
    ('s', '#9c98a8', 'stone'),
    ('S', '#6e6a7b', 'stone shade'),
    ('t', '#c4c0cf', 'stone light'),
    ('m', '#514d5e', 'mortar'),
    ('M', '#3a3644', 'deep mortar'),
    ('o', '#857f94', 'stone mid'),
    ('w', '#7a5232', 'wood'),
    ('W', '#4e321c', 'wood shade'),
    ('y', '#ffd54f', 'flame core'),
    ('Y', '#ff9800', 'flame'),
    ('R', '#e53935', 'flame edge / banner'),
    ('b', '#b0223a', 'banner'),
    ('B', '#6e1222', 'banner shade'),
    ('i', '#c8d2dc', 'iron'),
    ('I', '#7d8894', 'iron shade'),
    ('g', '#58a04a', 'moss'),
    ('G', '#3a6e34', 'moss shade'),
]
LIQUID = [
    ('k', '#1b1f2a', 'outline'),
    ('y', '#ffe066', 'lava glow'),
    ('Y', '#ff9800', 'lava light'),
    ('o', '#f4511e', 'lava'),
    ('O', '#b71c1c', 'lava deep'),
    ('w', '#ffffff', 'foam'),
    ('c', '#7fd3f5', 'water light'),
    ('b', '#3a9ad9', 'water'),
    ('B', '#1f5f9e', 'water deep'),
    ('v', '#3a9ad9c0', 'water (see-through)'),
    ('V', '#1f5f9ed0', 'deep water (see-through)'),
]


def earth(c, rng, x0=0, y0=0, w=T, h=T):
    c.rect(x0, y0, w, h, 'd')
    for _ in range(w * h // 40):
        x, y = x0 + rng.randrange(w - 1), y0 + rng.randrange(h)
        c.px(x, y, 'e'); c.px(x + 1, y, 'D')
    for _ in range(w * h // 60):
        x, y = x0 + rng.randrange(w), y0 + rng.randrange(h)
        c.px(x, y, 'D')


STYLE = 'grass'    # the surface of the ground tiles being drawn: grass (Hills), snow (Winter), moss (Jungle)


def hang(c, lengths):
    """The surface hangs down over the earth below its band: lengths[x % 10] pixels at column x,
    a shade pixel under them."""
    for x in range(T):
        n = lengths[x % 10]
        for y in range(5, 5 + n):
            c.px(x, y, 'g')
        c.px(x, 5 + n, 'G')


def grass_top(c, rng, left=False, right=False):
    c.hline(0, T - 1, 0, 'k')
    c.hline(0, T - 1, 1, 'l')
    c.rect(0, 2, T, 3, 'g')
    if STYLE == 'snow':
        # a soft snow cap in round lobes, with a few icicles under it
        lengths = (2, 3, 3, 3, 2, 1, 2, 3, 3, 2)
        hang(c, lengths)
        for x in range(T):
            n = lengths[x % 10]
            if x % 10 in (2, 7):
                c.px(x, 6 + n, 'f'); c.px(x, 7 + n, 'f') if x % 10 == 2 else None
        for x in range(2, T, 5):
            c.px(x, 2, 'l')
    elif STYLE == 'moss':
        # thick moss with strands that hang down the earth
        hang(c, (3, 1, 4, 2, 1, 5, 2, 1, 3, 2))
        for x in (3, 12, 17):
            for y in range(8, 14 - (x % 3)):
                c.px(x, y, 'G')
            c.px(x + 1, 12 - (x % 3), 'l')
        for x in range(1, T, 3):
            c.px(x, 1, 'g')
    else:
        # the grass hangs over the earth in little drips
        hang(c, (2, 1, 3, 1, 2, 0, 1, 3, 2, 1))
        for x in range(1, T, 4):
            c.px(x, 1, 'g')
    if left:
        for y in range(0, T):
            c.px(0, y, 'k')
        c.px(1, 1, 'g')
    if right:
        for y in range(0, T):
            c.px(T - 1, y, 'k')


def side(c, x, top=0):
    for y in range(top, T):
        c.px(x, y, 'k')
        xi = 1 if x == 0 else T - 2
        if c.get(xi, y) in 'de':
            c.px(xi, y, 'E')


def bottom(c):
    c.hline(0, T - 1, T - 1, 'k')
    for x in range(T):
        if c.get(x, T - 2) in 'de':
            c.px(x, T - 2, 'E')


def finish_set(f, prefix, tiles, plat, stone):
    """Adds a ground set's floating platform pieces (plat(left end, right end) draws one) and its stone
    block to tiles, writes the set and gives back its names in order."""
    tiles['platform_left'] = plat(True, False)
    tiles['platform_mid'] = plat(False, False)
    tiles['platform_right'] = plat(False, True)
    tiles['platform_single'] = plat(True, True)
    tiles['platform'] = tiles['platform_mid'].copy()
    tiles['stone'] = stone
    for n, c in tiles.items():
        f.sprite(prefix + n, c, pivot=(0, 0))
    return list(tiles)


def ground_tiles(f, prefix):
    rng = random.Random(11)
    tiles = {}
    def new():
        c = Canvas(T, T); earth(c, rng); return c
    c = new(); tiles['ground'] = c
    c = new(); earth(c, random.Random(5)); tiles['ground_1'] = c
    c = new(); grass_top(c, rng); tiles['ground_top'] = c
    c = new(); grass_top(c, rng, left=True); side(c, 0); tiles['ground_top_left'] = c
    c = new(); grass_top(c, rng, right=True); side(c, T - 1); tiles['ground_top_right'] = c
    c = new(); side(c, 0); tiles['ground_left'] = c
    c = new(); side(c, T - 1); tiles['ground_right'] = c
    c = new(); bottom(c); tiles['ground_bottom'] = c
    c = new(); bottom(c); side(c, 0); tiles['ground_bottom_left'] = c
    c = new(); bottom(c); side(c, T - 1); tiles['ground_bottom_right'] = c
    # inner corners: earth with a grass corner where a ledge meets a higher wall
    c = new()
    for y in range(0, 7):
        for x in range(0, 7 - y):
            c.px(x, y, 'g')
    c.px(0, 0, 'l'); c.px(1, 0, 'l'); c.px(0, 1, 'l')
    tiles['ground_inner_left'] = c
    tiles['ground_inner_right'] = c.flip()
    # a lone column and a lone block
    c = new(); grass_top(c, rng, left=True, right=True); side(c, 0); side(c, T - 1); tiles['ground_top_single'] = c
    c = new(); side(c, 0); side(c, T - 1); tiles['ground_column'] = c
    # floating platform pieces: grass top, earth belly that rounds off
    def plat(l, r):
        c = Canvas(T, T)
        earth(c, rng, 0, 0, T, 11)
        grass_top(c, rng, left=False, right=False)
        for y in range(T):
            for x in range(T):
                if y >= 11:
                    c.px(x, y, '.')
        c.hline(0, T - 1, 11, 'k')
        if l:
            for y in range(0, 12):
                for x in range(0, [0, 0, 0, 0, 0, 0, 0, 1, 1, 2, 3, 5][y]):
                    c.px(x, y, '.')
        if r:
            for y in range(0, 12):
                for x in range(0, [0, 0, 0, 0, 0, 0, 0, 1, 1, 2, 3, 5][y]):
                    c.px(T - 1 - x, y, '.')
        c2 = Canvas(T, T)
        for y in range(T):
            for x in range(T):
                v = c.get(x, y)
                if v != 'k':
                    c2.px(x, y, v)
        c2.outline('k')
        # the outline may only grow inside the tile: cut what fell off the sides
        return c2
    # stone block (a solid tile that is not earth)
    c = Canvas(T, T)
    c.rect(0, 0, T, T, 's')
    c.hline(0, T - 1, 0, 'k'); c.hline(0, T - 1, T - 1, 'k'); c.vline(0, 0, T - 1, 'k'); c.vline(T - 1, 0, T - 1, 'k')
    c.hline(1, T - 2, 1, 't'); c.vline(1, 1, T - 2, 't')
    c.hline(1, T - 2, T - 2, 'S'); c.vline(T - 2, 1, T - 2, 'S')
    c.hline(1, T - 2, 9, 'S'); c.vline(9, 1, 9, 'S'); c.vline(5, 10, T - 2, 'S'); c.vline(14, 10, T - 2, 'S')
    return finish_set(f, prefix, tiles, plat, c)


def decorations(f, prefix):
    names = []
    def put(n, c, outline=True):
        if outline:
            c.outline('k')
        f.sprite(prefix + n, c)
        names.append(n)
    # bush
    c = Canvas(40, 20)
    for cx, cy, r in ((10, 13, 7), (20, 10, 9), (30, 13, 7)):
        c.circle(cx, cy, r, 'g')
    c.rect(3, 14, 34, 6, 'g')
    c.shade('g', 'G')
    for cx, cy, r in ((9, 10, 3), (18, 6, 4), (29, 10, 3)):
        c.circle(cx, cy, r, 'l', only='g')
    c.px(14, 12, 'r'); c.px(26, 14, 'r'); c.px(21, 9, 'r')
    c.hline(0, 39, 19, '.')
    put('bush', c)
    c = Canvas(22, 14)
    c.circle(11, 9, 7, 'g'); c.rect(4, 9, 14, 5, 'g'); c.shade('g', 'G'); c.circle(9, 6, 3, 'l', only='g')
    c.hline(0, 21, 13, '.')
    put('bush_small', c)
    # grass tufts
    put('grass', grid(shapes.GRASS_TUFT))
    for i, (pet, cen) in enumerate((('f', 'F'), ('r', 'F'))):
        c = grid(f"""
            .{pet}{pet}{pet}.
            {pet}{pet}{cen}{pet}{pet}
            .{pet}{pet}{pet}.
            ..g..
            .gg..
            ..gg.
            ..g..
        """)
        put(f'flower_{i}', c)
        if i == 0:
            f.sprite(prefix + 'flower', c.copy()); names.append('flower')
    c = Canvas(18, 12)
    c.ellipse(9, 7, 8, 5, 's'); c.rect(1, 7, 16, 5, 's'); c.shade('s', 'S', 't')
    c.hline(0, 17, 11, '.')
    put('rock', c)
    # signpost with an arrow
    c = grid("""
        wwwwwwwwwwwww.
        wWWWWWWWWWWWww
        wWwwwwwwwwwwwwW
        wWwwwwwwwwwwwW.
        wwwwwwwwwwwwW..
        .....wW........
        .....wW........
        .....wW........
        .....wW........
        .....wW........
    """, pad=True)
    c.blit("...ttttttt\n.........t\n...ttttttt", 2, 1)
    c.replace('t', 'W')
    put('sign', c)
    # fence piece (loops side by side)
    c = Canvas(T, 16)
    for x in (3, 14):
        c.rect(x, 1, 3, 15, 'w'); c.vline(x + 2, 1, 15, 'W')
    c.rect(0, 4, T, 2, 'w'); c.rect(0, 10, T, 2, 'w'); c.hline(0, T - 1, 5, 'W'); c.hline(0, T - 1, 11, 'W')
    c.outline('k')
    f.sprite(prefix + 'fence', c); names.append('fence')
    # tree
    c = Canvas(40, 60)
    c.rect(17, 30, 6, 30, 'w'); c.vline(21, 30, 59, 'W'); c.vline(22, 30, 59, 'W')
    c.px(16, 58, 'w'); c.px(23, 58, 'w'); c.px(15, 59, 'w'); c.px(24, 59, 'w')
    for cx, cy, r in ((20, 14, 12), (11, 24, 9), (29, 24, 9), (20, 28, 9)):
        c.circle(cx, cy, r, 'g')
    c.shade('g', 'G')
    for cx, cy, r in ((16, 9, 5), (9, 20, 3), (26, 18, 3)):
        c.circle(cx, cy, r, 'l', only='g')
    c.px(25, 28, 'r'); c.px(13, 26, 'r'); c.px(21, 17, 'r')
    put('tree', c)
    return names


def castle_tiles(f, prefix):
    def bricks(c, y0=0, h=T, offset=0):
        c.rect(0, y0, T, h, 's')
        for row, y in enumerate(range(y0, y0 + h, 5)):
            c.hline(0, T - 1, y + 4, 'm')
            off = (offset + row * 5) % 10
            for x in range(off, T, 10):
                c.vline(x, y, y + 3, 'm')
            for x in range(T):
                if c.get(x, y) == 's' and y > y0:
                    c.px(x, y, 't')
                if c.get(x, y + 3) == 's':
                    c.px(x, y + 3, 'o')
        return c
    tiles = {}
    c = bricks(Canvas(T, T)); tiles['ground'] = c
    c = bricks(Canvas(T, T), offset=5); tiles['ground_1'] = c
    def top(c):
        c.hline(0, T - 1, 0, 'k'); c.hline(0, T - 1, 1, 't'); c.hline(0, T - 1, 2, 's'); c.hline(0, T - 1, 3, 'S'); c.hline(0, T - 1, 4, 'M')
        return c
    def sidel(c, x):
        c.vline(x, 0, T - 1, 'k')
        c.vline(1 if x == 0 else T - 2, 0, T - 1, 'M')
        return c
    tiles['ground_top'] = top(bricks(Canvas(T, T)))
    tiles['ground_top_left'] = sidel(top(bricks(Canvas(T, T))), 0)
    tiles['ground_top_right'] = sidel(top(bricks(Canvas(T, T))), T - 1)
    tiles['ground_left'] = sidel(bricks(Canvas(T, T)), 0)
    tiles['ground_right'] = sidel(bricks(Canvas(T, T)), T - 1)
    def bot(c):
        c.hline(0, T - 1, T - 1, 'k'); c.hline(0, T - 1, T - 2, 'M'); return c
    tiles['ground_bottom'] = bot(bricks(Canvas(T, T)))
    tiles['ground_bottom_left'] = sidel(bot(bricks(Canvas(T, T))), 0)
    tiles['ground_bottom_right'] = sidel(bot(bricks(Canvas(T, T))), T - 1)
    c = bricks(Canvas(T, T)); c.rect(0, 0, 3, 3, 't'); tiles['ground_inner_left'] = c
    tiles['ground_inner_right'] = c.flip()
    tiles['ground_top_single'] = sidel(sidel(top(bricks(Canvas(T, T))), 0), T - 1)
    tiles['ground_column'] = sidel(sidel(bricks(Canvas(T, T)), 0), T - 1)
    def plat(l, r):
        c = Canvas(T, T)
        bricks(c, 0, 10)
        top(c)
        c.hline(0, T - 1, 9, 'S')
        c.hline(0, T - 1, 10, 'k')
        if l: c.vline(0, 0, 10, 'k')
        if r: c.vline(T - 1, 0, 10, 'k')
        return c
    c = Canvas(T, T)
    c.rect(0, 0, T, T, 's'); c.rect(0, 0, T, 1, 'k'); c.rect(0, T - 1, T, 1, 'k'); c.vline(0, 0, T - 1, 'k'); c.vline(T - 1, 0, T - 1, 'k')
    c.hline(1, T - 2, 1, 't'); c.vline(1, 1, T - 2, 't'); c.hline(1, T - 2, T - 2, 'S'); c.vline(T - 2, 1, T - 2, 'S')
    c.rect(5, 5, 10, 10, 'o'); c.hline(5, 14, 5, 'S'); c.vline(5, 5, 14, 'S')
    return finish_set(f, prefix, tiles, plat, c)


def castle_decor(f, prefix):
    names = []
    # torch, two flickering frames
    for i in range(3):
        c = Canvas(10, 22)
        c.rect(4, 12, 3, 10, 'w'); c.vline(6, 12, 21, 'W')
        c.rect(3, 11, 5, 2, 'i'); c.hline(3, 7, 12, 'I')
        fl = [((5, 6, 3, 5), (5, 7, 2, 3)), ((5, 5, 3, 6), (5, 7, 1, 3)), ((5, 6, 4, 5), (5, 8, 2, 2))][i]
        c.ellipse(fl[0][0], fl[0][1], fl[0][2], fl[0][3], 'R')
        c.ellipse(fl[0][0], fl[0][1] + 1, fl[0][2] - 1, fl[0][3] - 1, 'Y')
        c.ellipse(fl[1][0], fl[1][1], fl[1][2], fl[1][3], 'y')
        c.outline('k')
        f.sprite(f'{prefix}torch_{i}', c)
        names.append(f'torch_{i}')
    f.anim(prefix + 'torch', [(f'{prefix}torch_{i}', 0.1) for i in (0, 1, 2, 1)])
    names.append('torch (anim)')
    # banner
    c = Canvas(16, 30)
    c.rect(1, 1, 14, 2, 'w')
    c.rect(2, 3, 12, 22, 'b'); c.vline(13, 3, 24, 'B')
    for x in range(2, 14):
        d = abs(x - 7.5)
        for y in range(25, 25 + int(4 - d * 0.6)):
            c.px(x, y, 'b')
    c.blit("..yy..\n.yyyy.\nyyyyyy\n.yyyy.\n..yy..", 5, 10)
    c.outline('k')
    f.sprite(prefix + 'banner', c); names.append('banner')
    # chains
    c = Canvas(6, 40)
    for y in range(0, 40, 6):
        c.rect(2, y + 1, 2, 4, 'i'); c.px(3, y + 4, 'I')
        c.px(1, y + 2, 'i'); c.px(4, y + 2, 'I')
    c.outline('k')
    f.sprite(prefix + 'chain', c, pivot=(3, 40)); names.append('chain')
    # barred window
    c = Canvas(20, 28)
    c.ellipse(10, 10, 8, 9, 'M'); c.rect(2, 10, 16, 16, 'M')
    for x in (6, 10, 14):
        c.vline(x, 1, 26, 'i')
    c.hline(2, 17, 12, 'i')
    c.outline('S')
    f.sprite(prefix + 'window', c); names.append('window')
    # mossy skull-free rubble
    c = Canvas(18, 10)
    c.ellipse(6, 6, 5, 4, 's'); c.ellipse(12, 7, 5, 3, 's'); c.rect(1, 7, 16, 3, 's'); c.shade('s', 'S', 't')
    c.px(6, 3, 'g'); c.px(7, 3, 'g'); c.px(5, 4, 'G')
    c.hline(0, 17, 9, '.')
    c.outline('k')
    f.sprite(prefix + 'rubble', c); names.append('rubble')
    # the names every stage legend knows: grass (a moss tuft), flower (a glowing mushroom), bush (a rock pile)
    c = grid(shapes.GRASS_TUFT)
    c.outline('k')
    f.sprite(prefix + 'grass', c); names.append('grass')
    c = grid('''
        .RRRR.
        RyRRyR
        RRRRRR
        ..ii..
        ..iI..
        ..iI..
    ''')
    c.outline('k')
    f.sprite(prefix + 'flower', c); names.append('flower')
    c = Canvas(34, 16)
    for cx, cy, r in ((9, 11, 6), (20, 9, 7), (28, 12, 5)):
        c.circle(cx, cy, r, 's')
    c.rect(3, 11, 29, 5, 's'); c.shade('s', 'S', 't')
    c.px(14, 6, 'g'); c.px(15, 5, 'g'); c.px(16, 5, 'G'); c.px(22, 3, 'g')
    c.hline(0, 33, 15, '.')
    c.outline('k')
    f.sprite(prefix + 'bush', c); names.append('bush')
    # pillar (stacks)
    c = Canvas(T, T)
    c.rect(4, 0, 12, T, 's'); c.vline(4, 0, T - 1, 't'); c.vline(5, 0, T - 1, 't'); c.vline(14, 0, T - 1, 'S'); c.vline(15, 0, T - 1, 'S')
    c.vline(9, 0, T - 1, 'o'); c.outline('k')
    for x in range(T):
        c.px(x, 0, c.get(x, 1)); c.px(x, T - 1, c.get(x, T - 2))
    f.sprite(prefix + 'pillar', c, pivot=(0, 0)); names.append('pillar')
    return names


def winter_decor(f, prefix):
    names = []
    c = Canvas(22, 30)
    c.circle(11, 22, 8, 'g'); c.circle(11, 11, 6, 'g'); c.shade('g', 'G')
    c.px(9, 9, 'k'); c.px(13, 9, 'k'); c.hline(11, 14, 11, 'r'); c.px(11, 18, 'k'); c.px(11, 22, 'k')
    c.rect(6, 1, 10, 5, 'W'); c.hline(4, 17, 5, 'W')
    c.line(4, 14, 0, 11, 'w'); c.line(18, 14, 21, 10, 'w')
    c.hline(0, 21, 29, '.')
    c.outline('k')
    f.sprite(prefix + 'snowman', c); names.append('snowman')
    c = Canvas(12, 16)
    c.vline(6, 1, 14, 's'); c.line(2, 4, 10, 12, 's'); c.line(10, 4, 2, 12, 's'); c.hline(1, 11, 8, 's')
    c.px(6, 8, 't')
    c.outline('k')
    f.sprite(prefix + 'crystal', c); names.append('crystal')
    # a block of clear ice (solid; looks slippery)
    c = Canvas(T, T)
    c.rect(0, 0, T, T, 's'); c.rect(1, 1, T - 2, T - 2, 'f')
    c.hline(0, T - 1, 0, 'k'); c.hline(0, T - 1, T - 1, 'k'); c.vline(0, 0, T - 1, 'k'); c.vline(T - 1, 0, T - 1, 'k')
    c.hline(1, T - 2, 1, 't'); c.vline(1, 1, T - 2, 't'); c.hline(1, T - 2, T - 2, 'S'); c.vline(T - 2, 1, T - 2, 'S')
    for d in range(6):
        c.px(4 + d, 11 - d, 't'); c.px(5 + d, 11 - d, 't'); c.px(11 + d // 2, 15 - d, 't')
    f.sprite(prefix + 'ice', c, pivot=(0, 0)); names.append('ice')
    # icicles hanging under a tile (pivot at the top)
    c = Canvas(T, 12)
    for x, n in ((2, 8), (6, 5), (10, 10), (15, 6), (18, 4)):
        for y in range(n):
            w = 2 if y < n - 3 else 1
            c.hline(x, x + w - 1, y, 's')
        c.px(x, 0, 't')
    c.outline('k')
    for x in range(T):
        if c.get(x, 0) == 'k': c.px(x, 0, 's')
    f.sprite(prefix + 'icicles', c, pivot=(0, 12)); names.append('icicles')
    return names


def jungle_decor(f, prefix):
    names = []
    # hanging vine, pivot at the top
    c = Canvas(12, 40)
    for y in range(40):
        x = int(5 + 2 * math.sin(y / 5))
        c.px(x, y, 'g'); c.px(x + 1, y, 'G')
        if y % 7 == 3:
            c.blit("ll\nlg", x + 2, y); 
        if y % 7 == 6:
            c.blit("ll\ngl", x - 2, y)
    c.outline('k')
    for x in range(12):
        if c.get(x, 0) == 'k': c.px(x, 0, '.')
    f.sprite(prefix + 'vine', c, pivot=(6, 40)); names.append('vine')
    # a carved ruin block (solid)
    c = Canvas(T, T)
    c.rect(0, 0, T, T, 's')
    c.hline(0, T - 1, 0, 'k'); c.hline(0, T - 1, T - 1, 'k'); c.vline(0, 0, T - 1, 'k'); c.vline(T - 1, 0, T - 1, 'k')
    c.hline(1, T - 2, 1, 't'); c.vline(1, 1, T - 2, 't'); c.hline(1, T - 2, T - 2, 'S'); c.vline(T - 2, 1, T - 2, 'S')
    c.blit('''
        SSSSSSSS
        S......S
        S.SSSS.S
        S.S..S.S
        S.S.SS.S
        S.S....S
        S.SSSSSS
    ''', 6, 6)
    c.hline(1, 7, 1, 'g'); c.hline(2, 4, 2, 'g'); c.px(2, 3, 'G'); c.px(15, 1, 'g'); c.px(16, 1, 'g')
    f.sprite(prefix + 'ruin_block', c, pivot=(0, 0)); names.append('ruin_block')
    # ruin pillar with moss
    c = Canvas(T, 40)
    c.rect(3, 4, 14, 36, 's'); c.rect(1, 1, 18, 4, 's'); c.vline(3, 4, 39, 't'); c.vline(16, 4, 39, 'S')
    for y in (12, 22, 32):
        c.hline(3, 16, y, 'S')
    c.px(8, 13, 'S'); c.px(12, 27, 'S')
    c.rect(1, 0, 18, 1, 'g'); c.vline(2, 1, 8, 'g'); c.vline(15, 1, 12, 'g'); c.vline(16, 5, 14, 'G'); c.px(9, 1, 'G')
    c.outline('k')
    c.hline(0, 19, 39, c.get(5, 38))
    f.sprite(prefix + 'ruin', c); names.append('ruin')
    # fern
    c = Canvas(24, 16)
    for i, (a, l) in enumerate(((-2.4, 11), (-1.9, 12), (-1.2, 10), (-0.7, 11))):
        for s in (1, -1):
            for t in range(l):
                x = 12 + s * math.cos(a) * t * -1
                y = 15 + math.sin(a) * t + (t * t) * 0.03
                c.px(int(x), int(y), 'g' if t < l - 2 else 'l')
    c.shade('g', 'G')
    c.outline('k')
    f.sprite(prefix + 'fern', c); names.append('fern')
    # palm-ish tree
    c = Canvas(40, 60)
    for y in range(16, 60):
        x = int(20 + 3 * math.sin((y - 16) / 14))
        c.rect(x - 2, y, 5, 1, 'w'); c.px(x + 2, y, 'W')
        if y % 4 == 0: c.hline(x - 2, x + 2, y, 'W')
    for ang in (-2.8, -2.2, -1.0, -0.4, -1.6):
        for t in range(18):
            x = 20 + math.cos(ang) * t
            y = 16 + math.sin(ang) * t * 0.6 + t * t * 0.04
            c.rect(int(x), int(y), 2, 2, 'g' if t < 14 else 'l')
    c.shade('g', 'G')
    c.circle(19, 17, 2, 'W'); c.circle(22, 18, 2, 'w')
    c.outline('k')
    f.sprite(prefix + 'palm', c); names.append('palm')
    return names


def surface(i, body, level, amp, crest, under):
    """Frame i of a liquid's surface tile: the body colour under a wave that rolls along as i grows
    (level + amp * a sine, one period a tile), a crest pixel and the one under it."""
    c = Canvas(T, T)
    c.rect(0, 0, T, T, body)
    for x in range(T):
        y = int(level + amp * math.sin((x + i * 5) * 2 * math.pi / T))
        c.vline(x, 0, y - 1, '.')
        c.px(x, y, crest); c.px(x, y + 1, under)
    return c


def liquids(f, prefix):
    """Lava and water layers: a surface tile animated in frames, and the body tile under it."""
    names = []
    for i in range(4):
        c = surface(i, 'o', 3, 1.6, 'y', 'Y')
        for (bx, by) in ((4 + i * 3) % T, 10), ((13 + i * 2) % T, 15):
            c.px(bx, by, 'Y'); c.px(bx + 1, by, 'y')
        for y in range(12, T):
            for x in range(T):
                if (x + y + i) % 7 == 0 and c.get(x, y) == 'o':
                    c.px(x, y, 'O')
        f.sprite(f'{prefix}lava_top_{i}', c, pivot=(0, 0)); names.append(f'lava_top_{i}')
    f.anim(prefix + 'lava_top', [(f'{prefix}lava_top_{i}', 0.15) for i in range(4)])
    c = Canvas(T, T); c.rect(0, 0, T, T, 'o')
    for y in range(T):
        for x in range(T):
            if (x * 3 + y * 5) % 11 == 0: c.px(x, y, 'O')
            if (x * 7 + y * 3) % 23 == 0: c.px(x, y, 'Y')
    f.sprite(prefix + 'lava', c, pivot=(0, 0)); names.append('lava')
    for i in range(4):
        c = surface(i, 'v', 2, 1.2, 'w', 'c')
        for x in range(T):
            if (x + i * 2) % 9 in (0, 1): c.px(x, 8, 'c')
        f.sprite(f'{prefix}water_top_{i}', c, pivot=(0, 0)); names.append(f'water_top_{i}')
    f.anim(prefix + 'water_top', [(f'{prefix}water_top_{i}', 0.18) for i in range(4)])
    c = Canvas(T, T); c.rect(0, 0, T, T, 'v')
    for y in range(T):
        for x in range(T):
            if (x * 5 + y * 3) % 17 == 0: c.px(x, y, 'V')
    f.sprite(prefix + 'water', c, pivot=(0, 0)); names.append('water')
    return names


CATALOGUE = {}


def write(path):
    f = SpriteFile("""World tiles. 20 x 20 px, pivot bottom-left (0, 0), one per world unit.
tiles/hills is drawn; tiles/winter and tiles/jungle are the same shapes in their palettes with a snow / moss
surface (+ their own decorations);
tiles/castle is drawn in stone; tiles/underground/<world> are darker recolours; tiles/dungeon is castle
recoloured, with lava and water layers.""")
    f.palette('hills', HILLS)
    f.palette('castle', CASTLE)
    f.palette('liquid', LIQUID)
    f.use('hills')
    f.comment('Hills: ground, edges, corners, floating platforms')
    CATALOGUE['ground'] = ground_tiles(f, 'tiles/hills/')
    f.comment('Hills: decorations (pivot bottom centre)')
    CATALOGUE['decor'] = decorations(f, 'tiles/hills/')
    f.comment('The stage files name worlds by id: tiles/grass is the Hills set under that id')
    f.recolor('tiles/grass/', 'tiles/hills/', [('k', '#1b1f2a')])
    f.comment('Winter and Jungle: the Hills shapes in their own palettes, with a snow / moss surface')
    global STYLE
    f.palette('winter', [(k, v) for k, v in WINTER.items()], extends='hills')
    f.palette('jungle', [(k, v) for k, v in JUNGLE.items()], extends='hills')
    f.use('winter')
    STYLE = 'snow'
    ground_tiles(f, 'tiles/winter/')
    decorations(f, 'tiles/winter/')
    CATALOGUE['winter'] = winter_decor(f, 'tiles/winter/')
    f.use('jungle')
    STYLE = 'moss'
    ground_tiles(f, 'tiles/jungle/')
    decorations(f, 'tiles/jungle/')
    CATALOGUE['jungle'] = jungle_decor(f, 'tiles/jungle/')
    STYLE = 'grass'
    f.use('castle')
    f.comment('Castle: stone')
    CATALOGUE['castle'] = castle_tiles(f, 'tiles/castle/')
    CATALOGUE['castle_decor'] = castle_decor(f, 'tiles/castle/')
    f.comment('Underground sets: each world darker, in cave colours')
    f.recolor('tiles/underground/grass/', 'tiles/hills/', list(UNDER['hills'].items()))
    for w in ('hills', 'winter', 'jungle'):
        f.recolor(f'tiles/underground/{w}/', f'tiles/{w}/', list(UNDER[w].items()))
    f.recolor('tiles/underground/castle/', 'tiles/castle/', list(UNDER['castle'].items()))
    f.comment('Dungeon: castle stone in cellar colours, with lava and water layers')
    f.recolor('tiles/dungeon/', 'tiles/castle/', [('s', '#7d6f6a'), ('S', '#564a47'), ('t', '#a0918a'), ('m', '#3b302e'), ('M', '#281f1e'), ('o', '#6a5d58'), ('g', '#6b7a3a'), ('G', '#46522a')])
    f.use('liquid')
    CATALOGUE['liquid'] = liquids(f, 'tiles/dungeon/')
    f.comment('Castle stages have the same lava as the dungeon')
    f.recolor('tiles/castle/lava', 'tiles/dungeon/lava', [('o', '#f4511e')])
    f.write(path)
    return f
