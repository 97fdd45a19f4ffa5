"""Pickups and blocks, outlined dark like the hero so they read on every backdrop."""
import math
import shapes
from pix import Canvas, grid, SpriteFile

OBJ = [
    ('k', '#1b1f2a', 'outline'),
    ('w', '#ffffff', 'white'),
    ('y', '#ffd54f', 'gold'),
    ('Y', '#f0a81e', 'gold shade'),
    ('o', '#b86e12', 'gold deep'),
    ('l', '#fff3a0', 'gold light'),
    ('r', '#ef4b4b', 'red'),
    ('R', '#a82c2c', 'red shade'),
    ('b', '#4aa3f0', 'blue'),
    ('B', '#2a6bb8', 'blue shade'),
    ('c', '#a8e4ff', 'blue light'),
    ('g', '#5cc14a', 'green'),
    ('G', '#3a8f34', 'green shade'),
    ('p', '#b06ae8', 'purple'),
    ('P', '#7440a8', 'purple shade'),
    ('s', '#b9b2a6', 'stone'),
    ('S', '#7d776d', 'stone shade'),
    ('t', '#e4ded2', 'stone light'),
    ('n', '#c8643a', 'brick'),
    ('N', '#8a3e22', 'brick shade'),
    ('m', '#f0a27a', 'brick light'),
    ('d', '#8d5a32', 'wood'),
    ('D', '#5a371c', 'wood shade'),
    ('i', '#c8d2dc', 'metal'),
    ('I', '#7d8894', 'metal shade'),
    ('h', '#8fd8ff70', 'bubble'),
    ('H', '#d8f4ffc0', 'bubble rim'),
    ('q', '#2a2233', 'opening'),
]

T = 20
SPRITES = []   # (name, canvas, pivot, points)
ANIMS = []


def put(name, c, pivot=None, points=None, outline=True):
    if outline:
        c.outline('k')
    SPRITES.append((name, c, pivot, points))


def coin_face(rx, mirror=False, size=14):
    c = Canvas(size, size)
    cx, cy = size / 2, size / 2
    r = size / 2 - 1
    c.ellipse(cx, cy, rx, r, 'Y')
    c.ellipse(cx - 0.5, cy - 0.5, max(rx - 1, 0.5), r - 1, 'y')
    if rx >= 3:
        c.ellipse(cx, cy, max(rx - 3, 0.6), r - 3, 'Y')
        c.ellipse(cx - 0.5, cy - 0.5, max(rx - 3.5, 0.5), r - 3.5, 'y')
        c.vline(int(cx - rx / 2), int(cy - 2), int(cy - 1), 'l')
    else:
        c.vline(int(cx - 1), 2, size - 3, 'l')
    if mirror:
        c = c.flip()
    return c


def coins():
    for i, (rx, m) in enumerate(((6, False), (4.5, False), (2, False), (4.5, True))):
        put(f'obj/coin_{i}', coin_face(rx, m), pivot=(7, 7))
    ANIMS.append(('obj/coin', [(f'obj/coin_{i}', t) for i, t in ((0, 0.14), (1, 0.08), (2, 0.08), (3, 0.08))], True))
    # worth marks that sit on a coin: x2 and x4 badges
    for n, digit in (('x2', """
        xxx
        ..x
        xxx
        x..
        xxx"""), ('x4', """
        x.x
        x.x
        xxx
        ..x
        ..x""")):
        c = Canvas(11, 9)
        c.rect(1, 1, 9, 7, 'w')
        c.blit("x.x\n.x.\nx.x".replace('x', 'r'), 2, 3)
        c.blit(digit.replace('x', 'r').replace(' ', ''), 6, 2)
        put(f'obj/worth_{n}', c, pivot=(5.5, 4.5))
    # big coin (a whole pile's worth) for blocks that pay many
    put('obj/bigcoin', coin_face(9, size=20), pivot=(10, 10))


def block(face_char, shade, light, symbol=None, sym_chars=None, empty=False):
    c = Canvas(T, T)
    c.rect(0, 0, T, T, face_char)
    c.hline(1, T - 2, 1, light); c.vline(1, 1, T - 2, light)
    c.hline(1, T - 2, T - 2, shade); c.vline(T - 2, 1, T - 2, shade)
    for (x, y) in ((3, 3), (T - 4, 3), (3, T - 4), (T - 4, T - 4)):
        c.px(x, y, shade if not empty else light)
    if symbol:
        c.blit(symbol, 5, 5)
    c.hline(0, T - 1, 0, 'k'); c.hline(0, T - 1, T - 1, 'k'); c.vline(0, 0, T - 1, 'k'); c.vline(T - 1, 0, T - 1, 'k')
    return c


COIN_SYM = """
    ...kkkk...
    ..kllyyk..
    .klyyyyYk.
    .kyyYYyYk.
    .kyyYYyYk.
    .kyyyyyYk.
    .kyyyyYYk.
    ..kYYYYk..
    ...kkkk...
"""
STAR_SYM = """
    ....kk....
    ...kwwk...
    kkkkwwkkkk
    kwwwwwwwwk
    .kwwwwwwk.
    ..kwwwwk..
    .kwwkkwwk.
    .kwk..kwk.
    .kk....kk.
"""


def pop_frames(base, name):
    """A block knocked from below: up, higher, back. Frames are 20 x 26, pivot bottom-left."""
    offs = [0, 4, 6, 3, 0]
    for i, o in enumerate(offs):
        c = Canvas(T, 26)
        c.paste(base, 0, 26 - T - o)
        SPRITES.append((f'{name}_pop_{i}', c, (10, 10), None))
    ANIMS.append((f'{name}_pop', [(f'{name}_pop_{i}', 0.04) for i in range(len(offs))], False))


def blocks():
    # coin block: gold with a coin, a glint that runs over it
    for i in range(4):
        c = block('Y', 'o', 'y', COIN_SYM)
        if i < 3:
            for d in range(3):
                x = 3 + i * 5 + d
                for y in range(2, T - 2):
                    if (x + y) % 20 == (i * 5 + 8) % 20 and c.get(x, y) in 'Yy':
                        c.px(x, y, 'l')
        SPRITES.append((f'obj/coinblock_{i}', c, (10, 10), None))
    ANIMS.append(('obj/coinblock', [(f'obj/coinblock_{i}', t) for i, t in ((3, 0.5), (0, 0.06), (1, 0.06), (2, 0.06))], True))
    empty = block('S', 'k', 's', empty=True)
    empty.rect(2, 2, T - 4, T - 4, 's'); empty.hline(2, T - 3, T - 3, 'S'); empty.vline(T - 3, 2, T - 3, 'S')
    for (x, y) in ((4, 4), (T - 5, 4), (4, T - 5), (T - 5, T - 5)): empty.px(x, y, 'S')
    SPRITES.append(('obj/coinblock_empty', empty, (10, 10), None))
    pop_frames(block('Y', 'o', 'y', COIN_SYM), 'obj/coinblock')
    # super block: purple with a white star (the power-up block)
    for i in range(4):
        sym = STAR_SYM if i != 2 else STAR_SYM.replace('w', 'c')
        c = block('p', 'P', 'c' if i == 1 else 'p', sym)
        SPRITES.append((f'obj/superblock_{i}', c, (10, 10), None))
    ANIMS.append(('obj/superblock', [(f'obj/superblock_{i}', t) for i, t in ((0, 0.5), (1, 0.08), (2, 0.08), (3, 0.3))], True))
    SPRITES.append(('obj/superblock_empty', empty.copy(), (10, 10), None))
    pop_frames(block('p', 'P', 'p', STAR_SYM), 'obj/superblock')
    # brick and its pieces
    c = Canvas(T, T)
    c.rect(0, 0, T, T, 'n')
    for row, y in enumerate((0, 5, 10, 15)):
        c.hline(0, T - 1, y + 4, 'N')
        off = 0 if row % 2 == 0 else 5
        for x in range(off, T, 10):
            c.vline(x, y, y + 3, 'N')
            c.px(x + 1, y, 'm')
        c.hline(0, T - 1, y, 'm') if row == 0 else None
    for y in range(T):
        for x in range(T):
            if c.get(x, y) == 'n' and c.get(x, y - 1) == 'N':
                c.px(x, y, 'm')
    c.hline(0, T - 1, 0, 'k'); c.hline(0, T - 1, T - 1, 'k'); c.vline(0, 0, T - 1, 'k'); c.vline(T - 1, 0, T - 1, 'k')
    SPRITES.append(('obj/brick', c, (10, 10), None))
    pop_frames(c, 'obj/brick')
    for i, shape in enumerate(("""
        nnnn.
        mnnnN
        nnNNN
        .nnN.""", """
        .mnn
        nnnN
        nNNN
        nnN.""", """
        mnnn.
        nnnnN
        .nnN.""", """
        .nn.
        mnnN
        nnNN
        .nN.""")):
        c = Canvas(8, 7)
        c.paste(grid(shape), 1, 1)
        put(f'obj/brick_bit_{i}', c, pivot=(4, 3.5))
        if i == 0:
            SPRITES.append(('obj/brick_bit', c.copy(), (4, 3.5), None))
    # falling block: stone with cracks and a down arrow; shaking frames before it drops
    c = block('s', 'S', 't')
    c.blit("""
        ...kk...
        ...kk...
        ...kk...
        kkkkkkkk
        .kkkkkk.
        ..kkkk..
        ...kk...""", 6, 5)
    c.line(2, 12, 5, 15, 'S'); c.line(15, 3, 17, 6, 'S')
    SPRITES.append(('obj/fallblock', c, (10, 10), None))
    for i, dx in enumerate((-1, 1)):
        s = Canvas(T, T); s.paste(c, dx, 0)
        SPRITES.append((f'obj/fallblock_shake_{i}', s, (10, 10), None))
    ANIMS.append(('obj/fallblock_shake', [('obj/fallblock_shake_0', 0.04), ('obj/fallblock', 0.03), ('obj/fallblock_shake_1', 0.04), ('obj/fallblock', 0.03)], True))


def spring():
    for i, h in enumerate((8, 4, 13)):
        c = Canvas(T, 18)
        base = 17
        c.rect(2, base - 3, 16, 3, 'i'); c.hline(2, 17, base - 1, 'I')
        top = base - 3 - h
        for y in range(top + 3, base - 3):
            x = 6 if (y - top) % 4 < 2 else 5
            c.hline(x, x + 8, y, 'S' if (y - top) % 2 else 'i')
        c.rect(1, top, 18, 3, 'r'); c.hline(1, 18, top + 2, 'R'); c.hline(3, 16, top, 'w')
        put(f'obj/spring_{i}', c, pivot=(10, 9))
    ANIMS.append(('obj/spring_idle', [('obj/spring_0', 0.5)], False))
    ANIMS.append(('obj/spring', [('obj/spring_1', 0.05), ('obj/spring_2', 0.08), ('obj/spring_0', 0.1)], False))


def pipe():
    def lip(opening=False):
        c = Canvas(44, 20)
        c.rect(1, 1, 42, 18, 'g')
        c.vline(3, 2, 17, 'c'); c.vline(4, 2, 17, 'c'); c.vline(8, 2, 17, 'g')
        for x in range(30, 43): c.vline(x, 1, 18, 'G')
        c.vline(38, 1, 18, 'k') if False else None
        if opening:
            c.rect(4, 1, 36, 4, 'q')
            c.hline(4, 39, 5, 'G')
        c.outline('k')
        return c
    SPRITES.append(('obj/pipe_top', lip(), (22, 0), None))
    SPRITES.append(('obj/pipe_entrance', lip(True), (22, 0), {'inside': (22, 20)}))
    c = Canvas(40, 20)
    c.rect(1, 0, 38, 20, 'g')
    c.vline(4, 0, 19, 'c'); c.vline(5, 0, 19, 'c')
    for x in range(27, 39): c.vline(x, 0, 19, 'G')
    c.vline(0, 0, 19, 'k'); c.vline(39, 0, 19, 'k')
    SPRITES.append(('obj/pipe_body', c, (20, 0), None))
    # arrow that blinks over an entrance the hero can enter
    c = grid("""
        .www.
        .www.
        wwwww
        .www.
        ..w..
    """)
    c2 = Canvas(7, 7); c2.paste(c, 1, 1)
    put('obj/pipe_arrow', c2)


def flag(c, x, y, wave, cols=('r', 'R')):
    for j in range(8):
        for i in range(12):
            yy = y + j + int(round(math.sin((i + wave * 3) / 3.0) * 1.2 * (i / 12)))
            c.px(x + i, yy, cols[0] if j < 6 else cols[1])


def checkpoint():
    # rises from the ground when touched: pole grows, then the flag waves
    heights = [4, 12, 22, 30, 34]
    for i, h in enumerate(heights):
        c = Canvas(20, 40)
        c.rect(2, 36, 12, 3, 's'); c.hline(2, 13, 38, 'S')
        top = 36 - h
        c.rect(7, top, 2, h, 'i'); c.vline(8, top, 35, 'I')
        c.circle(8, top, 2, 'y')
        if h >= 22:
            flag(c, 9, top + 2, 0, ('b', 'B'))
        put(f'obj/checkpoint_{i}', c, pivot=(8, 0))
    ANIMS.append(('obj/checkpoint_rise', [(f'obj/checkpoint_{i}', 0.06) for i in range(len(heights))], False))
    for i in range(3):
        c = Canvas(22, 40)
        c.rect(2, 36, 12, 3, 's'); c.hline(2, 13, 38, 'S')
        c.rect(7, 2, 2, 34, 'i'); c.vline(8, 2, 35, 'I'); c.circle(8, 2, 2, 'y')
        flag(c, 9, 4, i, ('g', 'G'))
        put(f'obj/checkpoint_on_{i}', c, pivot=(8, 0))
    ANIMS.append(('obj/checkpoint_on', [(f'obj/checkpoint_on_{i}', 0.15) for i in range(3)], True))
    c = Canvas(20, 40)
    c.rect(2, 36, 12, 3, 's'); c.hline(2, 13, 38, 'S'); c.rect(7, 33, 2, 3, 'i'); c.circle(8, 33, 2, 'S')
    put('obj/checkpoint_down', c, pivot=(8, 0))


def goal():
    for i in range(3):
        c = Canvas(40, 100)
        c.rect(8, 94, 24, 5, 's'); c.hline(8, 31, 98, 'S'); c.hline(8, 31, 94, 't')
        c.rect(18, 12, 3, 82, 'i'); c.vline(20, 12, 93, 'I')
        # golden star on top
        star = grid(STAR_SYM.replace('w', 'y'))
        c.paste(star, 15, 2)
        for j in range(14):
            for x in range(18):
                yy = 16 + j + int(round(math.sin((x + i * 3) / 3.5) * 1.5 * (x / 18)))
                ch = 'y' if (x // 4 + j // 4) % 2 == 0 else 'r'
                c.px(21 + x, yy, ch)
        put(f'obj/goal_{i}', c, pivot=(19.5, 0))
    ANIMS.append(('obj/goal', [(f'obj/goal_{i}', 0.15) for i in range(3)], True))


def star_shape(size, fill='y', shade='Y', light='l'):
    return shapes.star(size, fill, shade, light, gap=1.2, inner=4.6, drop=0.6)


def stars():
    for i in range(4):
        c = Canvas(20, 20)
        c.paste(star_shape(18), 1, 1)
        if i == 1:
            c.px(6, 6, 'w'); c.px(7, 6, 'w'); c.px(6, 7, 'w')
        if i == 2:
            c.px(7, 7, 'w'); c.px(8, 8, 'w')
        c.outline('k')
        c.px(7, 9, 'k'); c.px(7, 10, 'k'); c.px(11, 9, 'k'); c.px(11, 10, 'k')
        if i == 3:
            c.px(7, 10, 'Y'); c.px(11, 10, 'Y')   # a wink-blink
        SPRITES.append((f'obj/star_{i}', c, (10, 10), None))
    ANIMS.append(('obj/star', [('obj/star_0', 0.5), ('obj/star_1', 0.1), ('obj/star_2', 0.1), ('obj/star_0', 0.6), ('obj/star_3', 0.1)], True))
    # already found: a pale ghost of the star
    g = Canvas(20, 20); g.paste(star_shape(18, 'c', 'b', 'w'), 1, 1); g.outline('B')
    SPRITES.append(('obj/star_found', g, (10, 10), None))
    # sparkle that plays around a star
    for i, s in enumerate((1, 2, 3, 2)):
        c = Canvas(9, 9)
        for d in range(-s, s + 1):
            c.px(4 + d, 4, 'l'); c.px(4, 4 + d, 'l')
        c.px(4, 4, 'w')
        put(f'obj/star_sparkle_{i}', c, pivot=(4.5, 4.5), outline=False)
    ANIMS.append(('obj/star_sparkle', [(f'obj/star_sparkle_{i}', 0.07) for i in range(4)], False))
    # puff when a star is taken: a ring of gold bits that flies apart
    for i, r in enumerate((3, 6, 9, 11)):
        c = Canvas(26, 26)
        for k in range(8):
            a = k * math.pi / 4 + i * 0.2
            x, y = 13 + r * math.cos(a), 13 + r * math.sin(a)
            sz = 2 if i < 3 else 1
            c.rect(int(x), int(y), sz, sz, 'y' if k % 2 else 'w')
        if i == 0:
            c.circle(13, 13, 4, 'l')
        SPRITES.append((f'obj/star_puff_{i}', c, (13, 13), None))
    ANIMS.append(('obj/star_puff', [(f'obj/star_puff_{i}', 0.05) for i in range(4)], False))


def heart():
    for i, sc in enumerate((0, 1, 0, 0)):
        c = Canvas(15, 14)
        h = grid(shapes.HEART)
        c.paste(h, 2, 2 - sc)
        if sc:
            c.hline(1, 1, 5, 'r'); c.hline(13, 13, 5, 'R')
        put(f'obj/heart_{i}', c, pivot=(7.5, 7))
        if i == 0:
            SPRITES.append(('obj/heart', c.copy(), (7.5, 7), None))
    ANIMS.append(('obj/heart', [(f'obj/heart_{i}', t) for i, t in ((0, 0.4), (1, 0.1), (0, 0.1), (1, 0.1))], True))


def bottle(fill, shade, big=False):
    w, h = (14, 18) if big else (11, 15)
    c = Canvas(w, h)
    cx = w / 2
    c.rect(int(cx) - 2, 1, 4, 2, 'd')                      # cork
    c.rect(int(cx) - 1, 3, 3 if big else 2, 3, 'c')         # neck
    c.ellipse(cx, h - 5.5, w / 2 - 1, h / 2 - 3, 'c')       # glass
    c.ellipse(cx, h - 5, w / 2 - 2, h / 2 - 4.5, fill)
    c.ellipse(cx + 1, h - 4, w / 2 - 3, h / 2 - 6, shade, only=fill)
    c.px(int(cx) - 2, h - 8, 'w'); c.px(int(cx) - 2, h - 7, 'w')
    if big:
        c.blit(".w.\nwww\n.w.", int(cx) - 1, h - 7)
    c.outline('k')
    return c


def items():
    SPRITES.append(('obj/mana', bottle('b', 'B'), None, None))
    SPRITES.append(('obj/mana_refill', bottle('p', 'P', big=True), None, None))
    # shield: a round shield with a white cross
    c = shapes.shield(rim_light=True)
    c.outline('k')
    SPRITES.append(('obj/item_shield', c, None, None))
    # chilli
    SPRITES.append(('obj/item_chilli', shapes.chilli(), None, None))
    # double coins: two coins stacked with the x2 mark
    c = Canvas(20, 18)
    c.paste(coin_face(6), 1, 3)
    c.paste(coin_face(6), 6, 0)
    c.outline('k')
    c.rect(10, 11, 9, 6, 'w'); c.blit("r.r.rr\n.r...r\nr.r.rr\n.....r", 11, 12) if False else None
    c.blit("r.r.rrr\n.r....r\nr.r.rrr\n....r..\n....rrr", 11, 11)
    c.outline('k')
    SPRITES.append(('obj/item_doublegem', c, None, None))
    # magnet (an item icon the shop may want too)
    c2 = shapes.magnet(); c2.replace('r', 'R', (0, 1, 3, 4))
    c2.px(2, 8, 'w'); c2.px(7, 8, 'w')
    SPRITES.append(('obj/item_magnet', c2, None, None))
    # shield bubble around the hero: 32 x 32, centred on the hero's middle
    for i in range(3):
        c = Canvas(32, 32)
        c.circle(16, 16, 15, 'h')
        c.circle(16, 16, 15, 'H'); c.circle(16, 16, 14, 'h')
        a = i * 2.1
        for d in range(5):
            ang = a + d * 0.12
            c.px(int(16 + 11 * math.cos(ang)), int(16 + 11 * math.sin(ang)), 'w')
        c.px(8, 8, 'w'); c.px(9, 8, 'w'); c.px(8, 9, 'w')
        SPRITES.append((f'obj/shield_bubble_{i}', c, (16, 16), None))
    ANIMS.append(('obj/shield_bubble', [(f'obj/shield_bubble_{i}', 0.12) for i in range(3)], True))


def tile_pieces():
    # pipe halves: one world unit each, pivot in the middle, left/right and the lip on top
    top = Canvas(40, 20)
    top.rect(0, 1, 40, 18, 'g')
    top.vline(2, 2, 17, 'c'); top.vline(3, 2, 17, 'c')
    for x in range(28, 40): top.vline(x, 1, 18, 'G')
    top.hline(0, 39, 0, 'k'); top.hline(0, 39, 19, 'k'); top.vline(0, 0, 19, 'k'); top.vline(39, 0, 19, 'k')
    top.hline(1, 38, 1, 'c')
    body = Canvas(40, 20)
    body.rect(2, 0, 36, 20, 'g')
    body.vline(4, 0, 19, 'c'); body.vline(5, 0, 19, 'c')
    for x in range(27, 38): body.vline(x, 0, 19, 'G')
    body.vline(2, 0, 19, 'k'); body.vline(37, 0, 19, 'k')
    for name, c in (('pipe_top', top), ('pipe', body)):
        l = Canvas(20, 20); l.paste(c, 0, 0)
        r = Canvas(20, 20); r.paste(c, -20, 0)
        SPRITES.append((f'obj/{name}_left', l, (10, 10), None))
        SPRITES.append((f'obj/{name}_right', r, (10, 10), None))
    # hint arrows over a pipe the hero can enter
    down = grid('''
        ..www..
        ..www..
        ..www..
        wwwwwww
        .wwwww.
        ..www..
        ...w...
    ''')
    c = down.ringed('k')
    SPRITES.append(('obj/arrow_down', c, (4.5, 4.5), None))
    SPRITES.append(('obj/arrow_up', c.flipv(), (4.5, 4.5), None))
    # wall of spikes (moves; one tile, pivot in the middle)
    c = Canvas(20, 20)
    c.rect(4, 4, 12, 12, 'I'); c.rect(5, 5, 10, 10, 'i'); c.px(6, 6, 'w'); c.rect(9, 9, 2, 2, 'I')
    for k in range(3):
        o = 5 + k * 4
        for d in range(4):
            c.hline(o + d // 2, o + 2 - (d + 1) // 2, d, 'i')        # up
            c.hline(o + d // 2, o + 2 - (d + 1) // 2, 19 - d, 'I')   # down
            c.vline(d, o + d // 2, o + 2 - (d + 1) // 2, 'i')        # left
            c.vline(19 - d, o + d // 2, o + 2 - (d + 1) // 2, 'I')   # right
    c2 = c.ringed('k')
    c = Canvas(20, 20); c.paste(c2, -1, -1)
    SPRITES.append(('obj/spikewall', c, (10, 10), None))
    # moving platforms: wooden planks on an iron frame, half a tile thick, pivot in the middle
    for name, l, r in (('left', True, False), ('mid', False, False), ('right', False, True)):
        c = Canvas(20, 10)
        c.rect(0, 1, 20, 8, 'd'); c.hline(0, 19, 2, 'i'); c.hline(0, 19, 1, 'i'); c.hline(0, 19, 8, 'D'); c.hline(0, 19, 7, 'D')
        for x in (4, 15): c.px(x, 4, 'D'); c.px(x, 5, 'D')
        c.hline(0, 19, 0, 'k'); c.hline(0, 19, 9, 'k')
        if l: c.vline(0, 0, 9, 'k'); c.px(1, 1, 'k'); c.px(1, 8, 'k')
        if r: c.vline(19, 0, 9, 'k'); c.px(18, 1, 'k'); c.px(18, 8, 'k')
        SPRITES.append((f'obj/platform_{name}', c, (10, 5), None))
    # signposts with an icon
    icons = {
        'right': "....x..\nxxxxxx.\nxxxxxxx\nxxxxxx.\n....x..",
        'left': "..x....\n.xxxxxx\nxxxxxxx\n.xxxxxx\n..x....",
        'up': "...x...\n..xxx..\n.xxxxx.\nxxxxxxx\n..xxx..\n..xxx..",
        'down': "..xxx..\n..xxx..\nxxxxxxx\n.xxxxx.\n..xxx..\n...x...",
        'star': "...x...\n..xxx..\nxxxxxxx\n.xxxxx.\n.xx.xx.\n.x...x.",
        'danger': "...x...\n...x...\n...x...\n.......\n...x...",
        'coin': "..xxx..\n.xx.xx.\n.xx.xx.\n.xx.xx.\n..xxx..",
        'jump': "...x...\n..xxx..\n.xxxxx.\n...x...\n.xxxxx.",
    }
    for name, ic in icons.items():
        c = Canvas(18, 22)
        c.rect(8, 11, 2, 10, 'd'); c.vline(9, 11, 20, 'D')
        c.rect(1, 1, 16, 11, 'd'); c.hline(1, 16, 11, 'D'); c.hline(1, 16, 1, 'm' if False else 'd')
        c.vline(16, 1, 11, 'D')
        col = {'danger': 'r', 'star': 'y', 'coin': 'y'}.get(name, 'w')
        c.blit(ic.replace('x', col), 5, 3)
        c.outline('k')
        SPRITES.append((f'obj/sign_{name}', c, (9, 0), None))


def write(path):
    SPRITES.clear(); ANIMS.clear()
    coins(); blocks(); spring(); pipe(); tile_pieces(); checkpoint(); goal(); stars(); heart(); items()
    f = SpriteFile("""Pickups and blocks. Blocks are 20 x 20 with the pivot in the middle (their _pop frames are
20 x 26: the block knocked up and back, the pivot where the middle of the block rests). Pickups and
the spring pivot in the middle; checkpoint, goal, signs and the two-unit pipe pieces stand on their pivot.""")
    f.palette('obj', OBJ)
    f.use('obj')
    for name, c, pivot, pts in SPRITES:
        if pivot is None:
            pivot = (c.w / 2, c.h / 2)      # pickups: pivot in the middle
        f.sprite(name, c, pivot=pivot, points=pts)
    f.comment('Coin recolours: the double (blue) and four-fold (red) coins that the coin items make')
    f.recolor('obj/coin2_', 'obj/coin_', [('y', '#7fd3ff'), ('Y', '#3a9ad9'), ('l', '#e0f6ff')])
    f.recolor('obj/coin4_', 'obj/coin_', [('y', '#ff8a80'), ('Y', '#e53935'), ('l', '#ffe0dc')])
    for name, frames, loop in ANIMS:
        f.anim(name, frames, loop)
    for n in ('coin2', 'coin4'):
        f.anim(f'obj/{n}', [(fr.replace('obj/coin_', f'obj/{n}_'), t) for fr, t in ANIMS[0][1]], True)
    f.write(path)
    return f
