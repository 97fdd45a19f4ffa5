"""Foes and hazards. Foes: angry eyes and a dark outline, colours that no pickup uses (browns,
purples, greys); hazards: metal and stone with red-black warning stripes or spikes. Foes face right
(the game flips them)."""
import math, re
from pix import Canvas, grid, SpriteFile

FOE = [
    ('k', '#1b1f2a', 'outline'),
    ('w', '#ffffff', 'eye white'),
    ('a', '#a0562e', 'body'),
    ('A', '#6e3519', 'body shade'),
    ('f', '#e8b487', 'face / belly'),
    ('F', '#c48b5e', 'face shade'),
    ('b', '#3d2616', 'feet'),
    ('x', '#ffffff', 'hurt flash'),
    ('m', '#e8e0c8', 'bandage'),
    ('M', '#b3a888', 'bandage shade'),
    ('e', '#ff4d4d', 'glowing eye'),
    ('s', '#8a6fd1', 'shell'),
    ('S', '#5a449a', 'shell shade'),
    ('t', '#c4b3f0', 'shell light'),
    ('g', '#9bd15a', 'snail / plant'),
    ('G', '#5f9a30', 'snail / plant shade'),
    ('y', '#ffd23f', 'bee'),
    ('Y', '#d19a12', 'bee shade'),
    ('c', '#dff4ff', 'wing'),
    ('r', '#e8483c', 'red'),
    ('R', '#9e2020', 'red shade'),
    ('i', '#b8c2cc', 'metal'),
    ('I', '#6f7a86', 'metal shade'),
    ('j', '#e7edf2', 'metal light'),
    ('o', '#ff9800', 'fire'),
    ('O', '#c43c0c', 'fire deep'),
    ('l', '#ffe066', 'fire light'),
    ('d', '#4a4f5c', 'dark metal'),
    ('D', '#2c303a', 'dark metal shade'),
    ('p', '#d9b46a', 'sand'),
    ('P', '#b38a45', 'sand shade'),
    ('q', '#f0d898', 'sand light'),
    ('h', '#6a3fa0', 'lord cloak'),
    ('H', '#43246a', 'lord cloak shade'),
]

SPR = []
ANI = []


def sp(name, c, pivot=None, points=None, outline=True):
    if outline:
        c.outline('k')
    SPR.append((name, c, pivot, points))


def an(name, frames, loop=True, t=0.1):
    ANI.append((name, [(n, t) if isinstance(n, str) else n for n in frames], loop))


def flash(c):
    c = c.copy()
    for y in range(c.h):
        for x in range(c.w):
            if c.g[y][x] not in '.k':
                c.g[y][x] = 'x'
    return c


def angry_eyes(c, x, y, pupil_dx=1, gap=4):
    for ex in (x, x + gap):
        c.rect(ex, y, 2, 3, 'w')
        c.px(ex + pupil_dx, y + 1, 'k'); c.px(ex + pupil_dx, y + 2, 'k')
    c.line(x - 1, y - 2, x + 2, y - 1, 'k')
    c.line(x + gap + 3, y - 2, x + gap, y - 1, 'k')


# ------------------------------------------------------------------ walker

def walker_body(step, squash=0, eyes=True):
    c = Canvas(22, 20)
    top = 3 + squash
    c.ellipse(11, top + (17 - top) / 2 + 0.5, 9, (17 - top) / 2 + 0.5, 'a')
    c.ellipse(11, 14, 6, 3.5, 'f', only='a')
    c.shade('a', 'A')
    c.ellipse(8, top + 3, 2.5, 1.5, 'f', only='a')     # shine
    c.replace('f', 'a', (0, 0, 22, top + 2))
    if eyes:
        angry_eyes(c, 8, top + 5 - squash // 2)
    feet = [((4, 17), (13, 17)), ((6, 17), (12, 17)), ((5, 17), (14, 17)), ((6, 17), (11, 17))][step % 4]
    for fx, fy in feet:
        c.rect(fx, fy, 5, 2, 'b')
    return c


def walker():
    for i in range(4):
        sp(f'foe/walker_walk_{i}', walker_body(i).shift(0, -1 if i % 2 else 0))
    an('foe/walker_walk', [f'foe/walker_walk_{i}' for i in range(4)], True, 0.12)
    h = walker_body(0, squash=2)
    h.replace('w', 'w')
    for x, y in ((8, 9), (9, 10), (9, 8), (8, 11), (13, 9), (12, 10), (12, 8), (13, 11)):
        pass
    sp('foe/walker_hit_0', h)
    sp('foe/walker_hit_1', flash(walker_body(0, squash=2)), outline=False)
    an('foe/walker_hit', ['foe/walker_hit_1', 'foe/walker_hit_0', 'foe/walker_hit_1', 'foe/walker_hit_0'], False, 0.08)
    # flattened by a stomp
    c = Canvas(24, 8)
    c.ellipse(12, 5, 10, 2.5, 'a'); c.rect(3, 5, 18, 2, 'a'); c.shade('a', 'A')
    c.rect(6, 6, 5, 1, 'b'); c.rect(14, 6, 5, 1, 'b')
    c.hline(8, 10, 4, 'k'); c.hline(13, 15, 4, 'k')
    sp('foe/walker_flat_0', c)
    an('foe/walker_flat', ['foe/walker_flat_0'], False, 0.5)
    # die: knocked over, upside down, then gone in a puff
    d = walker_body(0).flipv()
    d2 = Canvas(22, 20)
    for y in range(20):
        for x in range(22):
            if d.get(x, y) not in '.k':
                d2.px(x, y, d.get(x, y))
    d2.replace('wk', 'a') if False else None
    for ex in (8, 12):
        d2.rect(ex, 10, 3, 3, 'A')
        d2.px(ex, 10, 'k'); d2.px(ex + 2, 12, 'k'); d2.px(ex + 1, 11, 'k'); d2.px(ex + 2, 10, 'k'); d2.px(ex, 12, 'k')
    sp('foe/walker_die_0', d2)
    sp('foe/walker_die_1', flash(d2.copy()).shift(0, 0), outline=True)
    an('foe/walker_die', ['foe/walker_die_0', 'foe/walker_die_1', 'foe/walker_die_0'], False, 0.12)


# ------------------------------------------------------------------ hp bar over a foe

def hpbar():
    c = Canvas(20, 4)
    c.rect(0, 0, 20, 4, 'k'); c.rect(1, 1, 18, 2, 'D')
    SPR.append(('foe/hpbar_bg', c, (0, 2), None))
    c = Canvas(18, 2)
    c.rect(0, 0, 18, 2, 'r'); c.hline(0, 17, 0, 'e')
    SPR.append(('foe/hpbar_fill', c, (0, 1), None))


# ------------------------------------------------------------------ mummy

def mummy_frame(step, arms=True, hurt=False):
    c = Canvas(20, 28)
    c.rect(5, 4, 10, 10, 'm')                       # head
    c.ellipse(10, 6, 5, 3, 'm')
    c.rect(5, 13, 10, 9, 'm')                       # body
    legs = [((6, 22, 3, 5), (11, 22, 3, 5)), ((5, 22, 3, 5), (12, 22, 3, 4)), ((6, 22, 3, 5), (11, 22, 3, 5)), ((7, 22, 3, 4), (10, 22, 3, 5))][step]
    for x, y, w, h in legs:
        c.rect(x, y, w, h, 'm')
    if arms:
        ay = 14 + (1 if step % 2 else 0)
        c.rect(12, ay, 7, 3, 'm')
        c.rect(3, ay + 1, 3, 3, 'M')
    for y in range(4, 27, 3):                       # bandage stripes
        for x in range(20):
            if c.get(x, y) == 'm' and (x + y) % 5 != 0:
                c.px(x, y, 'M')
    c.rect(7, 8, 7, 3, 'D')                         # eye slit
    c.px(9, 9, 'e' if not hurt else 'w'); c.px(12, 9, 'e' if not hurt else 'w')
    c.px(16, 5, 'M'); c.px(17, 6, 'm'); c.px(18, 7, 'M')   # loose end
    return c


def mummy():
    for i in range(4):
        sp(f'foe/mummy_walk_{i}', mummy_frame(i))
    an('foe/mummy_walk', [f'foe/mummy_walk_{i}' for i in range(4)], True, 0.16)
    sp('foe/mummy_hit_0', mummy_frame(0, hurt=True))
    sp('foe/mummy_hit_1', flash(mummy_frame(0)), outline=True)
    an('foe/mummy_hit', ['foe/mummy_hit_1', 'foe/mummy_hit_0', 'foe/mummy_hit_1'], False, 0.08)
    # collapse into a heap of bandages
    for i, h in enumerate((20, 12, 6)):
        c = Canvas(24, 28)
        base = mummy_frame(0, arms=i == 0)
        if i == 0:
            c.paste(base.shift(0, 2), 1, 0)
        else:
            c.ellipse(12, 27 - h / 2, 10 - i, h / 2, 'm')
            for y in range(27 - h, 28, 2):
                for x in range(24):
                    if c.get(x, y) == 'm' and (x + y) % 3: c.px(x, y, 'M')
            if i == 1:
                c.rect(9, 18, 6, 2, 'D'); c.px(10, 18, 'e')
        sp(f'foe/mummy_die_{i}', c)
    an('foe/mummy_die', [f'foe/mummy_die_{i}' for i in range(3)], False, 0.15)


# ------------------------------------------------------------------ snail and shell

def shell_shape(c, cx, cy, r, spin=0):
    c.circle(cx, cy, r, 's')
    c.shade('s', 'S', 't')
    # spiral
    for k in range(40):
        a = k * 0.35 + spin
        rr = r * (1 - k / 44)
        c.px(int(cx + rr * math.cos(a) * 0.7), int(cy + rr * math.sin(a) * 0.7), 'S')


def snail_frame(step):
    c = Canvas(26, 20)
    stretch = (0, 1, 2, 1)[step]
    c.rect(2, 14, 20 + stretch, 4, 'g')            # foot
    c.ellipse(21 + stretch, 11, 3, 5, 'g')         # head
    c.vline(20 + stretch, 2, 7, 'g'); c.vline(23 + stretch, 3, 7, 'g')
    c.px(20 + stretch, 1, 'w'); c.px(23 + stretch, 2, 'w')
    c.shade('g', 'G')
    shell_shape(c, 11, 9, 8)
    c.px(22 + stretch, 10, 'k'); c.px(22 + stretch, 9, 'k'); c.line(21 + stretch, 7, 23 + stretch, 8, 'k')
    return c


def snail():
    for i in range(4):
        sp(f'foe/snail_walk_{i}', snail_frame(i))
    an('foe/snail_walk', [f'foe/snail_walk_{i}' for i in range(4)], True, 0.15)
    sp('foe/snail_hit_0', flash(snail_frame(0)))
    an('foe/snail_hit', ['foe/snail_hit_0', 'foe/snail_walk_0', 'foe/snail_hit_0'], False, 0.08)
    # the shell it leaves behind, still and spinning when kicked
    for i in range(4):
        c = Canvas(20, 18)
        shell_shape(c, 10, 9, 8, spin=i * math.pi / 2)
        c.rect(2, 15, 16, 2, 'S')
        sp(f'foe/shell_{i}', c)
    an('foe/shell', ['foe/shell_0'], False, 0.5)
    an('foe/shell_spin', [f'foe/shell_{i}' for i in range(4)], True, 0.05)
    sp('foe/shell_hit_0', flash(SPR[-1][1]), outline=False)
    an('foe/shell_hit', ['foe/shell_hit_0', 'foe/shell_0'], False, 0.08)
    an('foe/shell_walk', [f'foe/shell_{i}' for i in range(4)], True, 0.05)
    an('foe/shell_die', ['foe/shell_hit_0', 'foe/shell_2'], False, 0.1)
    c = snail_frame(0).flipv()
    sp('foe/snail_die_0', c, outline=False)
    an('foe/snail_die', ['foe/snail_hit_0', 'foe/snail_die_0'], False, 0.15)


# ------------------------------------------------------------------ bee

def bee_frame(w, hurt=False):
    c = Canvas(22, 18)
    # wings
    if w == 0:
        c.ellipse(9, 4, 3, 4, 'c'); c.ellipse(14, 4, 3, 4, 'c')
    else:
        c.ellipse(8, 7, 4, 2, 'c'); c.ellipse(14, 7, 4, 2, 'c')
    c.ellipse(11, 11, 8, 5, 'y')
    for x in (8, 12):
        c.vline(x, 6, 16, 'k'); c.vline(x + 1, 6, 16, 'k')
    c.replace('k', 'D')
    c.replace('D', 'k')
    for y in range(18):
        for x in range(22):
            if c.get(x, y) == 'k' and not (5 < x < 16): c.px(x, y, 'y')
    c.shade('y', 'Y')
    c.px(2, 11, 'd'); c.px(1, 11, 'd')              # sting at the back
    c.rect(15, 8, 2, 2, 'w'); c.px(16, 9, 'k' if not hurt else 'w')
    c.line(15, 7, 17, 7, 'k')
    return c


def bee():
    for i in range(2):
        sp(f'foe/bee_fly_{i}', bee_frame(i))
    an('foe/bee_fly', ['foe/bee_fly_0', 'foe/bee_fly_1'], True, 0.06)
    an('foe/bee_walk', ['foe/bee_fly_0', 'foe/bee_fly_1'], True, 0.06)
    sp('foe/bee_hit_0', flash(bee_frame(0)))
    an('foe/bee_hit', ['foe/bee_hit_0', 'foe/bee_fly_0', 'foe/bee_hit_0'], False, 0.08)
    sp('foe/bee_die_0', bee_frame(1, hurt=True).flipv())
    an('foe/bee_die', ['foe/bee_hit_0', 'foe/bee_die_0'], False, 0.15)


# ------------------------------------------------------------------ pipe plant

def plant_head(open_):
    c = Canvas(22, 20)
    if open_:
        c.ellipse(11, 6, 9, 5, 'r'); c.ellipse(11, 14, 9, 5, 'r')
        c.rect(4, 8, 14, 4, 'D')
        for x in range(5, 18, 3):
            c.px(x, 8, 'w'); c.px(x + 1, 11, 'w')
    else:
        c.ellipse(11, 10, 9, 9, 'r')
        c.hline(3, 19, 10, 'R')
        for x in range(5, 18, 3):
            c.px(x, 9, 'w'); c.px(x + 1, 11, 'w')
    c.shade('r', 'R')
    for (x, y) in ((6, 4), (14, 3), (9, 15), (16, 14), (5, 13)):
        if c.get(x, y) in 'rR': c.px(x, y, 'w')
    return c


def plant():
    for i, o in enumerate((False, True)):
        c = Canvas(22, 34)
        c.paste(plant_head(o), 0, 0)
        c.rect(10, 19, 3, 15, 'g'); c.vline(12, 19, 33, 'G')
        c.ellipse(6, 26, 4, 2, 'g'); c.ellipse(16, 29, 4, 2, 'g')
        c.shade('g', 'G')
        sp(f'foe/plant_bite_{i}', c)
    an('foe/plant_bite', ['foe/plant_bite_0', 'foe/plant_bite_1'], True, 0.18)
    an('foe/plant_walk', ['foe/plant_bite_0', 'foe/plant_bite_1'], True, 0.18)
    sp('foe/plant_hit_0', flash(SPR[-1][1]), outline=False)
    an('foe/plant_hit', ['foe/plant_hit_0', 'foe/plant_bite_0', 'foe/plant_hit_0'], False, 0.08)
    # when beaten, the head flies off and the stump stays in the pipe
    sp('foe/plant_head', plant_head(False), pivot=(11, 10))
    c = Canvas(14, 14)
    c.rect(5, 3, 4, 11, 'g'); c.vline(8, 3, 13, 'G'); c.hline(4, 9, 3, 'G')
    c.px(5, 2, 'g'); c.px(7, 1, 'g'); c.px(8, 2, 'G')
    c.ellipse(3, 9, 3, 1.5, 'g'); c.shade('g', 'G')
    sp('foe/plant_stump', c)
    an('foe/plant_die', ['foe/plant_hit_0', 'foe/plant_stump'], False, 0.15)


# ------------------------------------------------------------------ gunner

def gunner_frame(step, shoot=0):
    c = Canvas(24, 26)
    c.ellipse(11, 8, 6, 6, 'f')                     # face
    c.ellipse(11, 5, 7, 4, 'd'); c.rect(4, 5, 14, 2, 'd'); c.hline(10, 19, 6, 'd')  # helmet with a peak
    c.rect(6, 13, 11, 7, 'G'); c.rect(6, 13, 11, 1, 'g'); c.hline(6, 16, 17, 'b')  # green coat, belt
    legs = [((7, 20), (12, 20)), ((6, 20), (13, 20)), ((7, 20), (12, 20)), ((8, 20), (11, 20))][step]
    for x, y in legs:
        c.rect(x, y, 3, 4, 'A'); c.rect(x, y + 4, 4, 1, 'b')
    # gun held forward
    gx = 13 - shoot
    c.rect(gx, 14, 9, 3, 'D'); c.rect(gx + 1, 17, 2, 2, 'D'); c.hline(gx, gx + 8, 14, 'd')
    if shoot == 0:
        pass
    c.rect(11, 15, 3, 3, 'f')                        # hand
    c.shade('f', 'F')
    c.rect(12, 8, 2, 2, 'w'); c.px(13, 9, 'k'); c.line(11, 7, 14, 8, 'k')
    return c


def gunner():
    for i in range(4):
        sp(f'foe/gunner_walk_{i}', gunner_frame(i))
    an('foe/gunner_walk', [f'foe/gunner_walk_{i}' for i in range(4)], True, 0.14)
    sp('foe/gunner_shoot_0', gunner_frame(0, 0), points={'muzzle': (22, 10)})
    c = gunner_frame(0, 2)
    c.blit(".l.\nlol\n.l.", 20, 13)
    sp('foe/gunner_shoot_1', c, points={'muzzle': (22, 10)})
    an('foe/gunner_shoot', ['foe/gunner_shoot_1', 'foe/gunner_shoot_0'], False, 0.1)
    sp('foe/gunner_hit_0', flash(gunner_frame(0)))
    an('foe/gunner_hit', ['foe/gunner_hit_0', 'foe/gunner_walk_0', 'foe/gunner_hit_0'], False, 0.08)
    for i in range(2):
        c = gunner_frame(0)
        c = c.rot90() if i else c
        c2 = Canvas(26, 26); c2.paste(c, 0, 26 - c.h)
        sp(f'foe/gunner_die_{i}', c2, outline=False)
    an('foe/gunner_die', ['foe/gunner_hit_0', 'foe/gunner_die_0', 'foe/gunner_die_1'], False, 0.12)
    c = Canvas(10, 6)
    c.rect(1, 1, 7, 4, 'l'); c.rect(6, 1, 3, 4, 'o'); c.hline(1, 4, 2, 'w')
    sp('foe/gunner_shot', c, pivot=(5, 3))


# ------------------------------------------------------------------ cannon

def cannon():
    for i, recoil in enumerate((0, 2)):
        c = Canvas(26, 22)
        c.rect(3, 15, 18, 6, 'a'); c.hline(3, 20, 15, 'f'); c.circle(7, 18, 2.5, 'A'); c.circle(17, 18, 2.5, 'A')   # wooden stand
        c.ellipse(11 - recoil, 10, 8, 6, 'd')
        c.rect(11 - recoil, 5, 12, 9, 'd')
        c.rect(21 - recoil, 4, 3, 11, 'D')
        c.shade('d', 'D')
        c.hline(5 - recoil, 18 - recoil, 6, 'i')
        c.rect(8 - recoil, 8, 3, 3, 'r')              # warning mark
        if recoil:
            c.blit("..l..\n.lol.\nlooOl\n.lol.\n..l..", 21, 7)
        sp(f'foe/cannon_{i}', c, points={'muzzle': (24, 12)})
    an('foe/cannon_fire', ['foe/cannon_1', 'foe/cannon_0'], False, 0.1)
    an('foe/cannon_walk', ['foe/cannon_0'], True, 0.5)     # it stands still; the name keeps the foe set uniform
    sp('foe/cannon_hit_0', flash(SPR[-1][1]), points={'muzzle': (24, 12)}, outline=False)
    an('foe/cannon_hit', ['foe/cannon_hit_0', 'foe/cannon_0', 'foe/cannon_hit_0'], False, 0.08)
    # broken: the barrel tipped off its stand
    c = Canvas(26, 22)
    c.rect(3, 15, 18, 6, 'a'); c.hline(3, 20, 15, 'f'); c.circle(7, 18, 2.5, 'A'); c.circle(17, 18, 2.5, 'A')
    c.ellipse(13, 11, 8, 4, 'D'); c.rect(17, 8, 7, 6, 'D'); c.px(9, 10, 'I'); c.px(14, 9, 'I')
    sp('foe/cannon_die_0', c)
    an('foe/cannon_die', ['foe/cannon_hit_0', 'foe/cannon_die_0'], False, 0.12)
    c = Canvas(12, 12)
    c.circle(6, 6, 5, 'd'); c.shade('d', 'D'); c.px(4, 4, 'j'); c.px(5, 4, 'i'); c.px(4, 5, 'i')
    sp('foe/cannonball', c, pivot=(6, 6))
    # a bullet with eyes: the cannon's homing shot
    c = Canvas(18, 12)
    c.ellipse(9, 6, 8, 5, 'd'); c.rect(1, 1, 6, 10, 'd'); c.shade('d', 'D')
    c.rect(1, 1, 2, 10, 'I')
    c.rect(11, 3, 2, 3, 'w'); c.px(12, 4, 'k'); c.line(10, 2, 13, 3, 'k')
    sp('foe/cannon_shot', c, pivot=(9, 6))


# ------------------------------------------------------------------ hopping fireball

def fireball():
    for i in range(4):
        c = Canvas(18, 20)
        wob = (0, 1, 0, -1)[i]
        c.ellipse(9, 12, 7, 7, 'O')
        for k, x in enumerate((4, 7, 10, 13)):
            h = 6 + ((k + i) % 3) * 2
            c.ellipse(x + 0.5 + wob * 0.5, 12 - h / 2, 1.8, h / 2 + 1, 'O')
        c.ellipse(9, 12.5, 5.5, 5.5, 'o', only='O')
        c.ellipse(9, 13, 3.5, 3.5, 'l')
        c.rect(7, 11, 2, 2, 'w'); c.rect(11, 11, 2, 2, 'w'); c.px(8, 12, 'k'); c.px(12, 12, 'k')
        c.line(6, 9, 8, 10, 'k'); c.line(13, 9, 11, 10, 'k')
        sp(f'foe/fireball_{i}', c, pivot=(9, 10))
    an('foe/fireball', [f'foe/fireball_{i}' for i in range(4)], True, 0.07)
    an('foe/fireball_walk', [f'foe/fireball_{i}' for i in range(4)], True, 0.07)
    sp('foe/fireball_hit_0', flash(SPR[-1][1]), pivot=(9, 10), outline=False)
    an('foe/fireball_hit', ['foe/fireball_hit_0', 'foe/fireball_0'], False, 0.08)
    an('foe/fireball_die', ['foe/fireball_hit_0'], False, 0.1)


# ------------------------------------------------------------------ helmeted lord

def lord_frame(step, hurt=False):
    c = Canvas(32, 34)
    c.ellipse(16, 22, 11, 9, 'h')                    # cloak
    c.rect(5, 22, 22, 8, 'h')
    c.ellipse(16, 12, 8, 7, 'f')                     # face
    c.ellipse(16, 8, 10, 6, 'i'); c.rect(6, 8, 20, 4, 'i')        # helmet
    for x in (8, 16, 24):
        c.line(x, 2, x, 4, 'j'); c.px(x, 1, 'j')                 # spikes
    c.hline(6, 25, 11, 'I')
    c.shade('h', 'H'); c.shade('i', 'I', 'j'); c.shade('f', 'F')
    c.rect(12, 13, 3, 3, 'w'); c.rect(18, 13, 3, 3, 'w')
    c.px(14, 14, 'k' if not hurt else 'w'); c.px(20, 14, 'k' if not hurt else 'w'); c.px(14, 15, 'k'); c.px(20, 15, 'k')
    c.line(11, 12, 15, 13, 'k'); c.line(21, 12, 17, 13, 'k')
    c.hline(14, 18, 18, 'k')
    feet = [((9, 30), (18, 30)), ((8, 30), (19, 30)), ((9, 30), (18, 30)), ((10, 30), (17, 30))][step]
    for x, y in feet:
        c.rect(x, y, 6, 3, 'D')
    c.rect(2, 18, 4, 4, 'f'); c.rect(26, 18, 4, 4, 'f')      # fists
    c.rect(13, 22, 6, 3, 'y'); c.px(15, 23, 'r'); c.px(16, 23, 'r')   # belt buckle
    return c


def lord():
    for i in range(4):
        sp(f'foe/lord_walk_{i}', lord_frame(i).shift(0, -1 if i % 2 else 0))
    an('foe/lord_walk', [f'foe/lord_walk_{i}' for i in range(4)], True, 0.16)
    sp('foe/lord_hit_0', lord_frame(0, hurt=True))
    sp('foe/lord_hit_1', flash(lord_frame(0)))
    an('foe/lord_hit', ['foe/lord_hit_1', 'foe/lord_hit_0', 'foe/lord_hit_1', 'foe/lord_hit_0'], False, 0.07)
    # the helmet flies off: the lord without it, and the loose helmet
    c = lord_frame(0, hurt=True)
    for y in range(0, 11):
        for x in range(32):
            if c.get(x, y) in 'ijI':
                c.px(x, y, '.')
    c.ellipse(16, 9, 7, 3, 'A')
    sp('foe/lord_die_0', c)
    sp('foe/lord_die_1', c.flipv(), outline=False)
    an('foe/lord_die', ['foe/lord_die_0', 'foe/lord_die_1'], False, 0.2)
    h = Canvas(24, 14)
    h.ellipse(12, 9, 10, 6, 'i'); h.rect(2, 9, 20, 4, 'i')
    for x in (4, 12, 20):
        h.line(x, 1, x, 3, 'j')
    h.shade('i', 'I', 'j')
    sp('foe/lord_helmet', h)


# ------------------------------------------------------------------ hazards

def hazards():
    # crusher: a stone block with an angry face and teeth underneath; pivot at the top
    for i, face in enumerate(('calm', 'angry')):
        c = Canvas(40, 44)
        c.rect(0, 0, 40, 38, 'I'); c.rect(2, 2, 36, 34, 'i'); c.hline(2, 37, 2, 'j'); c.vline(2, 2, 35, 'j')
        for (x, y) in ((5, 5), (34, 5), (5, 32), (34, 32)):
            c.rect(x, y, 2, 2, 'I')
        for x in range(1, 40, 6):
            for d in range(5):
                c.hline(x + d // 2, x + 4 - d // 2, 38 + d, 'j' if d < 2 else 'i')
        if face == 'calm':
            c.rect(10, 14, 6, 3, 'D'); c.rect(24, 14, 6, 3, 'D')
        else:
            c.rect(10, 13, 6, 6, 'w'); c.rect(24, 13, 6, 6, 'w'); c.rect(13, 15, 3, 3, 'k'); c.rect(24, 15, 3, 3, 'k')
            c.line(9, 10, 16, 13, 'k'); c.line(30, 10, 23, 13, 'k')
        c.hline(12, 27, 26, 'D'); c.hline(12, 27, 27, 'D')
        sp(f'foe/crusher_{i}', c, pivot=(20, 44))
    an('foe/crusher_fall', ['foe/crusher_1'], False, 0.3)
    an('foe/crusher_idle', ['foe/crusher_0'], False, 0.3)
    # swinging blade: a chain link to repeat and the blade (pivot at its top, where the chain ends)
    c = Canvas(6, 8)
    c.rect(2, 1, 2, 5, 'I'); c.px(1, 2, 'i'); c.px(4, 2, 'I'); c.px(1, 4, 'i'); c.px(4, 4, 'I')
    sp('foe/blade_chain', c, pivot=(3, 8))
    c = Canvas(36, 22)
    c.ellipse(18, 4, 16, 17, 'i', )
    for y in range(0, 4): c.hline(0, 35, y, '.')
    c.rect(15, 0, 6, 6, 'D'); c.rect(17, 1, 2, 3, 'I')
    c.ellipse(18, 4, 11, 12, 'I', only='i')
    c.ellipse(18, 4, 9, 9, 'd', only='I')
    for y in range(22):
        for x in range(36):
            if c.get(x, y) == 'i' and c.get(x, y + 1) == '.': c.px(x, y, 'j')
    c.rect(13, 6, 10, 3, 'r'); c.rect(13, 6, 3, 3, 'k'); c.rect(19, 6, 3, 3, 'k')
    sp('foe/blade', c, pivot=(18, 22))
    # rotor blade: four spinning arms
    for i in range(4):
        c = Canvas(40, 40)
        for k in range(4):
            a = k * math.pi / 2 + i * math.pi / 8
            for t in range(4, 18):
                w = 3 if t < 14 else 2
                x, y = 20 + math.cos(a) * t, 20 + math.sin(a) * t
                for dd in range(-w // 2, w - w // 2):
                    px_ = x + math.cos(a + math.pi / 2) * dd
                    py_ = y + math.sin(a + math.pi / 2) * dd
                    c.px(int(px_), int(py_), 'i' if dd <= 0 else 'I')
            c.px(int(20 + math.cos(a) * 18), int(20 + math.sin(a) * 18), 'j')
        c.circle(20, 20, 4, 'd'); c.circle(20, 20, 2, 'r')
        sp(f'foe/rotor_{i}', c, pivot=(20, 20))
    an('foe/rotor', [f'foe/rotor_{i}' for i in range(4)], True, 0.04)
    # spike trap: a tile whose spikes come up and go down
    for i, h in enumerate((0, 3, 7, 10)):
        c = Canvas(20, 14)
        c.rect(0, 11, 20, 3, 'd'); c.hline(0, 19, 11, 'I')
        for x in (1, 6, 11, 16):
            if h:
                for d in range(h):
                    w = max(0, int((d / max(h, 1)) * 2) )
                    c.hline(x + 1 - w, x + 2 + w, 11 - h + d, 'j' if d < h / 2 else 'i')
        c.hline(2, 17, 12, 'r') if i == 0 else None
        sp(f'foe/spikes_{i}', c, pivot=(0, 0))
    an('foe/spikes_up', [f'foe/spikes_{i}' for i in range(4)], False, 0.04)
    an('foe/spikes_down', [f'foe/spikes_{i}' for i in (3, 2, 1, 0)], False, 0.06)
    c = Canvas(20, 10)
    for x in range(0, 20, 5):
        for d in range(9):
            w = int(d / 4)
            c.hline(x + 2 - w, x + 2 + w, d + 1, 'j' if d < 4 else 'i')
    sp('foe/spikes', c, pivot=(0, 0))
    # quicksand: a sinking surface with a slow swirl, and the body under it
    for i in range(4):
        c = Canvas(20, 20)
        c.rect(0, 0, 20, 20, 'p')
        for x in range(20):
            y = int(1.5 + math.sin((x + i * 5) / 20 * 2 * math.pi))
            c.vline(x, 0, y, '.'); c.px(x, y + 1, 'q')
        for k in range(6):
            a = k * 1.1 + i * 0.8
            c.px(int(10 + math.cos(a) * (2 + k)), int(10 + math.sin(a) * (1 + k * 0.5)), 'P')
        for (x, y) in ((3, 14), (15, 6), (12, 17)):
            c.px((x + i) % 20, y, 'P')
        SPR.append((f'foe/quicksand_top_{i}', c, (0, 0), None))
    an('foe/quicksand_top', [f'foe/quicksand_top_{i}' for i in range(4)], True, 0.2)
    c = Canvas(20, 20); c.rect(0, 0, 20, 20, 'P')
    for y in range(20):
        for x in range(20):
            if (x * 5 + y * 3) % 7 == 0: c.px(x, y, 'p')
    SPR.append(('foe/quicksand', c, (0, 0), None))
    # lava as a hazard (a pool piece with a bubble that pops)
    for i in range(4):
        c = Canvas(20, 20)
        c.rect(0, 0, 20, 20, 'O')
        for x in range(20):
            y = int(3 + 1.5 * math.sin((x + i * 5) / 20 * 2 * math.pi))
            c.vline(x, 0, y - 1, '.'); c.px(x, y, 'l'); c.px(x, y + 1, 'o')
        if i in (1, 2):
            c.circle(12, 3 - i, 2 + i * 0.5, 'o'); c.circle(12, 3 - i, 1, 'l')
        for y in range(8, 20):
            for x in range(20):
                if (x * 3 + y + i) % 9 == 0: c.px(x, y, 'o')
        SPR.append((f'foe/lava_{i}', c, (0, 0), None))
    an('foe/lava', [f'foe/lava_{i}' for i in range(4)], True, 0.15)


FOE_ICONS = ['foe/walker_walk_0', 'foe/mummy_walk_0', 'foe/snail_walk_0', 'foe/bee_fly_0', 'foe/plant_head',
             'foe/gunner_walk_0', 'foe/cannon_0', 'foe/lord_walk_0']


def icons():
    """ui/foe_<slot>: 20 x 20 faces for the stage-clear tally, in the foes' counter-slot order."""
    by = {n: c for n, c, _, _ in SPR}
    for i, n in enumerate(FOE_ICONS):
        src = by[n]
        k = max(src.w, src.h) / 20
        c = Canvas(20, 20)
        if k <= 1:
            c.paste(src, (20 - src.w) // 2, 20 - src.h)
        else:
            w, h = int(src.w / k), int(src.h / k)
            for y in range(h):
                for x in range(w):
                    c.px((20 - w) // 2 + x, 20 - h + y, src.get(int((x + 0.5) * k), int((y + 0.5) * k)))
        SPR.append((f'ui/foe_{i}', c, None, None))


def write(path):
    SPR.clear(); ANI.clear()
    walker(); hpbar(); mummy(); snail(); bee(); plant(); gunner(); cannon(); fireball(); lord(); hazards(); icons()
    f = SpriteFile("""Foes and hazards. Foes face right; pivot in the middle of the frame unless noted (hazards).
Every foe has <name>_walk, <name>_hit, <name>_die animations (foe/walker_flat: stomped flat).""")
    f.palette('foe', FOE)
    f.use('foe')
    # foes: the pivot is in the middle of the walking frame; frames of other sizes (flat, fallen,
    # the stump) keep the same height above their bottom edge, so the foe does not jump when they swap
    heights = {}
    for n, c, p, pts in SPR:
        m = re.match(r'^foe/([a-z]+)_(walk|fly|bite)_0$', n) or re.match(r'^foe/(shell|cannon)_0$', n)
        if m:
            heights[m.group(1)] = c.h
    for n, c, p, pts in SPR:
        if p is None and n.startswith('foe/'):
            base = re.match(r'^foe/([a-z]+)', n).group(1)
            p = (c.w / 2, heights.get(base, c.h) / 2)
        f.sprite(n, c, pivot=p, points=pts)
    for n, fr, loop in ANI:
        f.anim(n, fr, loop)
    f.comment('Walker looks: the same walker in each world\'s colours')
    f.recolor('foe/snowwalker_', 'foe/walker_', [('a', '#5b8fd6'), ('A', '#33609e'), ('f', '#dff0ff'), ('F', '#a9c8e0'), ('b', '#24386e')])
    f.recolor('foe/mosswalker_', 'foe/walker_', [('a', '#4f8f3a'), ('A', '#2f5e22'), ('f', '#c9e39a'), ('F', '#9bbf6a'), ('b', '#3a2414')])
    f.recolor('foe/ashwalker_', 'foe/walker_', [('a', '#6f6a7d'), ('A', '#45414f'), ('f', '#ff9f6b'), ('F', '#d9733f'), ('b', '#1b1f2a')])
    f.recolor('foe/redwalker_', 'foe/walker_', [('a', '#c8343a'), ('A', '#82181e'), ('f', '#ffc0a0'), ('F', '#e09070')])
    f.write(path)
    return f
