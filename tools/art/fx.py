"""Effects: dust, landing puff, flame trail and ring, explosion, sparkle, damage digits, coin pop."""
import math, random
from pix import Canvas, grid, SpriteFile

FX = [
    ('k', '#1b1f2a', 'outline'),
    ('w', '#ffffff', 'white'),
    ('d', '#e8dcc8', 'dust'),
    ('D', '#b8a88e', 'dust shade'),
    ('y', '#ffe066', 'flame light'),
    ('Y', '#ffb020', 'flame'),
    ('o', '#ff6a1f', 'flame deep'),
    ('O', '#c62f12', 'flame edge'),
    ('s', '#5a5560', 'smoke'),
    ('S', '#8a8590', 'smoke light'),
    ('l', '#fff3a0', 'sparkle'),
    ('g', '#ffd54f', 'gold'),
    ('G', '#f0a81e', 'gold shade'),
    ('r', '#ff5252', 'critical'),
    ('R', '#b71c1c', 'critical shade'),
    ('z', '#1b1f2a80', 'shadow'),
]

DIGITS = {
    '0': ["xxx", "x.x", "x.x", "x.x", "xxx"], '1': [".x.", "xx.", ".x.", ".x.", "xxx"],
    '2': ["xxx", "..x", "xxx", "x..", "xxx"], '3': ["xxx", "..x", ".xx", "..x", "xxx"],
    '4': ["x.x", "x.x", "xxx", "..x", "..x"], '5': ["xxx", "x..", "xxx", "..x", "xxx"],
    '6': ["xxx", "x..", "xxx", "x.x", "xxx"], '7': ["xxx", "..x", ".x.", ".x.", ".x."],
    '8': ["xxx", "x.x", "xxx", "x.x", "xxx"], '9': ["xxx", "x.x", "xxx", "..x", "xxx"],
}


def big_digit(d, scale=2):
    rows = DIGITS[d]
    c = Canvas(3 * scale + 2, 5 * scale + 2)
    for y, r in enumerate(rows):
        for x, ch in enumerate(r):
            if ch == 'x':
                c.rect(1 + x * scale, 1 + y * scale, scale, scale, 'F')
    return c


def write(path):
    f = SpriteFile("""Effects. Most are centred (pivot in the middle); dust and puffs sit on the ground (bottom centre).
Damage digits fx/dmg_0..9 (white) and fx/dmgcrit_0..9 (red, bigger) are laid side by side to make numbers.""")
    f.palette('fx', FX)
    f.use('fx')
    anims = []
    # dust: small clouds kicked up by running feet
    for i, r in enumerate((2, 3, 3.5, 3, 2)):
        c = Canvas(12, 10)
        c.circle(6, 10 - r - 1 - i * 0.6, r, 'd')
        if r > 2: c.circle(7, 10 - r - i * 0.6, r - 1.5, 'D', only='d')
        if i >= 3:
            for y in range(10):
                for x in range(12):
                    if (x + y) % 2 and c.get(x, y) != '.': c.px(x, y, '.')
        f.sprite(f'fx/dust_{i}', c)
    f.anim('fx/dust', [(f'fx/dust_{i}', 0.06) for i in range(5)], False)
    # landing puff: two clouds rolling out sideways
    for i in range(5):
        c = Canvas(32, 12)
        spread = 4 + i * 3
        r = (3, 4, 4, 3.5, 3)[i]
        for s in (-1, 1):
            c.circle(16 + s * spread, 8, r, 'd')
            c.circle(16 + s * spread + s, 9, r - 1.5, 'D', only='d')
        if i >= 3:
            for y in range(12):
                for x in range(32):
                    if (x + y + i) % 2 and c.get(x, y) != '.': c.px(x, y, '.')
        f.sprite(f'fx/puff_{i}', c)
    f.anim('fx/puff', [(f'fx/puff_{i}', 0.05) for i in range(5)], False)
    # flame trail (behind a fireball) and flame ring (the stomp's shock ring of fire)
    for i in range(4):
        c = Canvas(14, 14)
        r = 6 - i * 1.3
        c.circle(7, 7, r, 'O'); c.circle(7, 7, r - 1, 'o'); c.circle(7, 6.5, r - 2.2, 'Y'); c.circle(7, 6.5, r - 3.5, 'y')
        f.sprite(f'fx/flame_trail_{i}', c, pivot=(7, 7))
    f.anim('fx/flame_trail', [(f'fx/flame_trail_{i}', 0.05) for i in range(4)], False)
    for i in range(5):
        c = Canvas(60, 20)
        rx = 8 + i * 5.5
        for k in range(26):
            a = k / 26 * 2 * math.pi
            x, y = 30 + rx * math.cos(a), 12 + rx * 0.22 * math.sin(a)
            sz = 3 if i < 3 else 2
            c.circle(x, y - 1, sz, 'o'); c.circle(x, y - 1.5, sz - 1, 'Y')
            if k % 3 == 0: c.px(int(x), int(y - 4 + (k % 2)), 'y')
        if i == 4:
            for y in range(20):
                for x in range(60):
                    if (x + y) % 2 and c.get(x, y) != '.': c.px(x, y, '.')
        f.sprite(f'fx/flame_ring_{i}', c, pivot=(30, 8))
    f.anim('fx/flame_ring', [(f'fx/flame_ring_{i}', 0.05) for i in range(5)], False)
    # explosion
    rng = random.Random(4)
    for i in range(6):
        c = Canvas(40, 40)
        if i == 0:
            c.circle(20, 20, 6, 'w'); c.circle(20, 20, 4, 'l')
        elif i < 4:
            r = 8 + i * 3.5
            for k in range(9):
                a = k / 9 * 2 * math.pi + i
                c.circle(20 + math.cos(a) * r * 0.45, 20 + math.sin(a) * r * 0.45, r * 0.45, 'O')
            c.circle(20, 20, r * 0.75, 'o'); c.circle(20, 19, r * 0.55, 'Y'); c.circle(20, 18, r * 0.3, 'y')
            if i == 1: c.circle(20, 20, 3, 'w')
        else:
            r = 16 + (i - 4) * 2
            for k in range(8):
                a = k / 8 * 2 * math.pi + 0.4
                c.circle(20 + math.cos(a) * r * 0.55, 20 + math.sin(a) * r * 0.55, 5 - (i - 4) * 1.5, 's')
                c.circle(19 + math.cos(a) * r * 0.55, 19 + math.sin(a) * r * 0.55, 3 - (i - 4) * 1.2, 'S')
        f.sprite(f'fx/explosion_{i}', c, pivot=(20, 20))
    f.anim('fx/explosion', [(f'fx/explosion_{i}', t) for i, t in enumerate((0.03, 0.05, 0.05, 0.06, 0.07, 0.08))], False)
    # sparkle (a four-point twinkle)
    for i, s in enumerate((1, 2, 4, 3, 1)):
        c = Canvas(11, 11)
        for d in range(-s, s + 1):
            c.px(5 + d, 5, 'l'); c.px(5, 5 + d, 'l')
        if s >= 3:
            c.px(4, 4, 'l'); c.px(6, 6, 'l'); c.px(4, 6, 'l'); c.px(6, 4, 'l')
        c.px(5, 5, 'w')
        f.sprite(f'fx/sparkle{"" if i == 2 else "_" + str(i)}', c, pivot=(5.5, 5.5))
    f.anim('fx/sparkle_anim', [(f'fx/sparkle{"" if i == 2 else "_" + str(i)}', 0.06) for i in range(5)], False)
    # damage digits: white with a dark rim; critical: red, bigger
    f.palette('fx_dmg', [('F', '#ffffff')], extends='fx')
    f.palette('fx_crit', [('F', '#ff5252')], extends='fx')
    for d in '0123456789':
        c = big_digit(d, 2); c.outline('k')
        c2 = Canvas(c.w + 1, c.h + 1); c2.paste(c, 0, 0)
        for y in range(c2.h - 1, 0, -1):          # a drop shadow under the rim
            for x in range(c2.w - 1, 0, -1):
                if c2.get(x, y) == '.' and c2.get(x - 1, y - 1) == 'k': c2.px(x, y, 'k')
        f.sprite(f'fx/dmg_{d}', c2, palette='fx_dmg', pivot=(c2.w / 2, 0))
    for d in '0123456789':
        c = big_digit(d, 3); c.outline('k')
        for y in range(c.h):
            for x in range(c.w):
                if c.get(x, y) == 'F' and c.get(x, y + 1) in 'k.': c.px(x, y, 'R')
        f.sprite(f'fx/dmgcrit_{d}', c, palette='fx_crit', pivot=(c.w / 2, 0))
    c = Canvas(11, 11); c.blit("..x..\n..x..\nxxxxx\n..x..\n..x..".replace('x', 'F'), 3, 3); c.outline('k')
    f.sprite('fx/dmg_plus', c, palette='fx_dmg', pivot=(5.5, 0))
    c = Canvas(15, 15); c.blit("..xx..\n.xxxx.\nxxxxxx\nxxxxxx\n.xxxx.\n..xx..".replace('x', 'F'), 4, 4); c.outline('k')
    c.px(1, 1, 'l'); c.px(13, 2, 'l'); c.px(2, 13, 'l'); c.px(13, 13, 'l')
    f.sprite('fx/dmgcrit_star', c, palette='fx_crit', pivot=(7.5, 0))
    # coin pop: a coin that jumps out of a block, spinning, then a glint
    for i, (rx, dy) in enumerate(((5, 14), (3, 6), (1, 1), (3, 0), (5, 4), (3, 10))):
        c = Canvas(14, 32)
        cy = 31 - 7 - (24 - dy)
        c.ellipse(7, cy + 7, rx + 0.5, 6, 'G'); c.ellipse(6.5, cy + 6.5, max(rx - 0.5, 0.5), 5, 'g')
        if rx > 2: c.vline(int(7 - rx / 2), cy + 4, cy + 6, 'l')
        c.outline('k')
        f.sprite(f'fx/coin_pop_{i}', c, pivot=(7, 0))
    c = Canvas(14, 32)
    for d in range(-3, 4):
        c.px(7 + d, 10, 'l'); c.px(7, 10 + d, 'l')
    c.px(7, 10, 'w')
    f.sprite('fx/coin_pop_6', c, pivot=(7, 0))
    f.anim('fx/coin_pop', [(f'fx/coin_pop_{i}', 0.05) for i in range(7)], False)
    # hit flash star (where something is struck)
    c = grid("""
        ....w....
        ....w....
        .w..w..w.
        ..w.w.w..
        wwwwlwwww
        ..w.w.w..
        .w..w..w.
        ....w....
        ....w....
    """)
    f.sprite('fx/hit', c, pivot=(4.5, 4.5))
    # particle pieces the emitters use (one small sprite each, pivot in the middle)
    c = Canvas(8, 8); c.circle(4, 4, 3.5, 'd'); c.circle(4.5, 4.5, 2, 'D', only='d'); c.circle(3.5, 3.5, 1.2, 'w', only='d')
    f.sprite('fx/dust', c, pivot=(4, 4))
    # the drop shadow under the hero (flat, pivot in the middle; the game scales and fades it)
    c = Canvas(16, 5); c.ellipse(8, 2.5, 7.5, 2.2, 'z')
    f.sprite('fx/shadow', c, pivot=(8, 2.5))
    c = Canvas(12, 12); c.circle(6, 6, 5.5, 'd'); c.circle(7, 7, 3.5, 'D', only='d'); c.circle(5, 5, 2.5, 'w', only='d')
    f.sprite('fx/puff', c, pivot=(6, 6))
    c = Canvas(8, 8); c.circle(4, 4, 3.5, 'o'); c.circle(4, 3.5, 2.5, 'Y'); c.circle(4, 3.5, 1.2, 'y')
    f.sprite('fx/flame', c, pivot=(4, 4))
    c = Canvas(5, 5); c.blit("..l..\n.lwl.\nlwwwl\n.lwl.\n..l..", 0, 0)
    f.sprite('fx/star_small', c, pivot=(2.5, 2.5))
    # a ring that grows (shock waves; the emitter scales it)
    c = Canvas(24, 24); c.circle(12, 12, 11.5, 'w'); c.circle(12, 12, 9.5, '.', only='w'); c.circle(12, 12, 10.5, 'l', only='w')
    c.circle(12, 12, 9.5, '.')
    f.sprite('fx/ring', c, pivot=(12, 12))
    # the magnet's pull ring around the hero
    c = Canvas(40, 40)
    c.circle(20, 20, 19.5, 'w'); c.circle(20, 20, 18.5, '.')
    for k in range(12):
        a = k * math.pi / 6
        x, y = 20 + 16 * math.cos(a), 20 + 16 * math.sin(a)
        c.px(int(x), int(y), 'l'); c.px(int(20 + 14 * math.cos(a)), int(20 + 14 * math.sin(a)), 'l')
    f.sprite('fx/magnet_ring', c, pivot=(20, 20))
    # a small star that spins (the stomp's sparks)
    for i in range(4):
        c = Canvas(9, 9)
        if i % 2 == 0:
            c.blit("....l....\n....l....\n...lll...\nllllwllll\n...lll...\n....l....\n....l....".replace('l', 'g' if i else 'l'), 0, 1)
        else:
            c.blit("l.......l\n.l.....l.\n..l...l..\n...lwl...\n..l...l..\n.l.....l.\nl.......l", 0, 1)
        f.sprite(f'fx/star_{i}', c, pivot=(4.5, 4.5))
    f.anim('fx/star', [(f'fx/star_{i}', 0.06) for i in range(4)], True)
    # the hero's fireball
    for i in range(4):
        c = Canvas(14, 14)
        c.circle(7, 7, 6, 'O'); c.circle(7, 7, 5, 'o'); c.circle(7.5 - (i % 2), 6.5, 3.5, 'Y'); c.circle(7, 6.5, 2, 'y')
        for k in range(4):
            a = k * math.pi / 2 + i * math.pi / 4
            c.px(int(7 + 6.4 * math.cos(a)), int(7 + 6.4 * math.sin(a)), 'y')
        c.outline('k')
        f.sprite(f'fx/fireball_{i}', c, pivot=(7, 7))
    f.anim('fx/fireball', [(f'fx/fireball_{i}', 0.05) for i in range(4)], True)
    f.write(path)
    return f
