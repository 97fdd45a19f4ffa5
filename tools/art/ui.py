"""Interface sprites. The menu tints most of them (buttons, panels, slots, the skies, grounds and world
cards, the gold icons), so those are drawn in greys: white takes the tint fully, greys darken it, the
dark outline stays dark. Padlock, stage button, logo, present, chest, hearts and items are in colour."""
import math, random
import shapes
from pix import Canvas, grid, SpriteFile, ramp_palette, ramp_rows

UI = [
    ('k', '#1b1f2a', 'outline'),
    ('w', '#ffffff', 'white (takes the tint)'),
    ('1', '#e6e6e6', 'grey 1'),
    ('2', '#c8c8c8', 'grey 2'),
    ('3', '#a0a0a0', 'grey 3'),
    ('4', '#787878', 'grey 4'),
    ('h', '#ffffff60', 'soft highlight'),
    ('s', '#00000040', 'soft shadow'),
    ('y', '#ffd54f', 'gold'),
    ('Y', '#f0a81e', 'gold shade'),
    ('l', '#fff3a0', 'gold light'),
    ('o', '#b86e12', 'gold deep'),
    ('r', '#ef4b4b', 'red'),
    ('R', '#a82c2c', 'red shade'),
    ('b', '#4aa3f0', 'blue'),
    ('B', '#2a6bb8', 'blue shade'),
    ('c', '#a8e4ff', 'blue light'),
    ('n', '#3558a8', 'navy'),
    ('N', '#22386e', 'navy shade'),
    ('g', '#5cc14a', 'green'),
    ('G', '#3a8f34', 'green shade'),
    ('p', '#b06ae8', 'purple'),
    ('P', '#7440a8', 'purple shade'),
    ('d', '#a0693a', 'wood'),
    ('D', '#6d4422', 'wood shade'),
    ('i', '#c8d2dc', 'metal'),
    ('I', '#7d8894', 'metal shade'),
    ('e', '#ff8f3a', 'orange'),
    ('E', '#c45d17', 'orange shade'),
    ('t', '#1b1f2a80', 'dark glass'),
    ('T', '#1b1f2a50', 'darker glass rim'),
]

SPR = []


def sp(name, c, pivot=None, border=None, points=None):
    SPR.append((name, c, pivot, border, points))


def rounded(w, h, r, face='w', rim='k', bevel=True, shadow=True):
    """A rounded box: dark rim, light top bevel, darker bottom edge (the pressed look flips it)."""
    c = Canvas(w, h)
    body_h = h - (2 if shadow else 0)
    for y in range(body_h):
        for x in range(w):
            dx = max(r - x, x - (w - 1 - r), 0)
            dy = max(r - y, y - (body_h - 1 - r), 0)
            if dx * dx + dy * dy <= r * r + 0.5:
                c.px(x, y, face)
    if shadow:
        for y in range(body_h, h):
            for x in range(w):
                if c.get(x, y - 2) != '.' and c.get(x, y) == '.':
                    c.px(x, y, '3')
    if bevel:
        for y in range(body_h):
            for x in range(w):
                if c.get(x, y) == face:
                    if c.get(x, y - 2) == '.' or c.get(x, y - 1) == '.':
                        c.px(x, y, face if face != 'w' else 'w')
                    elif c.get(x, y + 2) in '.3' and y > body_h // 2:
                        c.px(x, y, '2')
        c.replace(face, face)
    # outline the body
    out = Canvas(w, h)
    for y in range(h):
        for x in range(w):
            v = c.get(x, y)
            if v != '.':
                edge = any(c.get(x + dx, y + dy) == '.' for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)))
                out.px(x, y, rim if edge else v)
    return out


def button_face(w, h, r=4, state='normal'):
    """Rounded button: dark rim; a white face over a grey lip (normal), pushed down with a shadow
    inside (pressed), or grey (disabled)."""
    c = Canvas(w, h)
    for y in range(h):
        for x in range(w):
            dx = max(r - x - 0.5, x + 0.5 - (w - r), 0)
            dy = max(r - y - 0.5, y + 0.5 - (h - r), 0)
            if dx * dx + dy * dy <= r * r:
                c.px(x, y, 'w')
    inner = c.copy()
    for y in range(h):
        for x in range(w):
            if inner.get(x, y) != '.' and any(inner.get(x + dx, y + dy) == '.' for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1))):
                c.px(x, y, 'k')
    def row(y, ch):
        for x in range(w):
            if c.get(x, y) not in '.k':
                c.px(x, y, ch)
    if state == 'normal':
        row(h - 2, '3'); row(h - 3, '3'); row(h - 4, '2'); row(1, 'w')
        for y in range(2, h - 4): c.px(1, y, '1') if c.get(1, y) not in '.k' else None
    elif state == 'pressed':
        row(1, '3'); row(2, '2')
        for y in range(3, h - 1): row(y, '1')
    else:
        for y in range(1, h - 1): row(y, '2')
        row(h - 2, '3'); row(h - 3, '3')
    return c


def buttons():
    for st in ('normal', 'pressed', 'disabled'):
        n = 'ui/button' if st == 'normal' else f'ui/button_{st}'
        sp(n, button_face(20, 20, 4, st), border=(6, 6, 6, 6))
    sp('ui/button_play', button_face(32, 26, 8), border=(10, 10, 10, 10))
    sp('ui/button_play_pressed', button_face(32, 26, 8, 'pressed'), border=(10, 10, 10, 10))
    # round buttons (close, plus) and the back tab that points left
    sp('ui/button_close', button_face(24, 24, 11), border=(11, 11, 11, 11))
    sp('ui/button_plus', button_face(24, 24, 11), border=(11, 11, 11, 11))
    c = button_face(24, 20, 4)
    for y in range(20):
        cut = abs(y - 8.5)
        for x in range(0, int(max(0, 6 - (9 - cut)))):
            c.px(x, y, '.')
    c2 = Canvas(24, 20)
    for y in range(20):
        for x in range(24):
            v = c.get(x, y)
            if v != '.':
                edge = any(c.get(x + dx, y + dy) == '.' for dx, dy in ((1, 0), (-1, 0), (0, -1)))
                c2.px(x, y, 'k' if edge and v != '3' else v)
    sp('ui/button_back', c2, border=(8, 8, 6, 8))
    # a small red "new" badge (tinted red by the menu; white is the tint)
    sp('ui/badge_new', button_face(22, 12, 5), border=(5, 5, 5, 5))
    # the stage screen's buttons, tinted by the HUD and captioned over the face (so no symbol here)
    sp('ui/button_pause', button_face(20, 20, 5), border=(6, 6, 6, 6))
    for n in ('arrow_down', 'arrow_up'):
        sp(f'ui/{n}', button_face(20, 14, 4), border=(5, 5, 5, 5))
    for n in ('button_left', 'button_right', 'button_jump'):
        c = Canvas(32, 32)
        c.circle(16, 16, 15.5, 'k'); c.circle(16, 16, 14.5, '2'); c.circle(16, 15, 13.5, 'w'); c.circle(16, 14, 11, '1', only='w')
        c.circle(16, 13, 10, 'w', only='1')
        sp(f'ui/{n}', c, pivot=(16, 16))
    for n in ('button_fire', 'button_stomp', 'button_magnet'):
        c = Canvas(32, 32)
        c.circle(16, 16, 15.5, 'k'); c.circle(16, 16, 14.5, '3'); c.circle(16, 15, 13.5, '1')
        c.ellipse(12, 9, 5, 3, 'w', only='1')
        sp(f'ui/{n}', c, pivot=(16, 16))
    # a small alert dot (tinted red) with a dark mark
    c = Canvas(14, 14)
    c.circle(7, 7, 6.5, 'k'); c.circle(7, 7, 5.5, 'w'); c.vline(7, 3, 7, 'k'); c.vline(6, 3, 7, 'k'); c.px(6, 9, 'k'); c.px(7, 9, 'k')
    sp('ui/notif', c, pivot=(7, 7))


def panels():
    # panel: the windows' body; greys, tinted by the menu
    c = Canvas(24, 24)
    c.paste(rounded(24, 24, 5, shadow=False), 0, 0)
    c.replace('w', '1', (2, 2, 22, 22))
    c.hline(3, 20, 1, 'w'); c.hline(3, 20, 2, 'w')
    c.hline(3, 20, 21, '2')
    sp('ui/panel', c, border=(7, 7, 7, 7))
    # a panel with a gold frame for rewards (not tinted: in colour)
    c = rounded(24, 24, 5, face='y', shadow=False)
    c.rect(3, 3, 18, 18, 'n'); c.rect(4, 4, 16, 16, 'n'); c.hline(3, 20, 3, 'N')
    c.hline(4, 19, 1, 'l')
    sp('ui/panel_gold', c, border=(7, 7, 7, 7))
    # slot: a recessed frame for shop items and the hero preview
    c = rounded(20, 20, 3, face='2', shadow=False)
    c.rect(2, 2, 16, 16, '3'); c.hline(2, 17, 2, '4'); c.vline(2, 2, 17, '4'); c.hline(3, 17, 17, 'w'); c.vline(17, 3, 17, '1')
    sp('ui/slot', c, border=(6, 6, 6, 6))
    # tab: a folder tab, rounded at the top
    c = Canvas(20, 16)
    c.paste(rounded(20, 20, 5, shadow=False), 0, 0)
    for x in range(20): c.px(x, 15, 'w' if 0 < x < 19 else 'k')
    c.hline(4, 15, 1, 'w'); c.hline(2, 17, 13, '1'); c.hline(2, 17, 14, '1')
    sp('ui/tab', c, border=(6, 4, 6, 6))
    # top bar: a strip with a light bottom line (tinted dark and see-through by the menu)
    c = Canvas(16, 16)
    c.rect(0, 0, 16, 14, 'w'); c.hline(0, 15, 14, '2'); c.hline(0, 15, 15, 'k')
    sp('ui/topbar', c, border=(2, 3, 2, 2))
    # stage button: in colour, a blue tile with a bevel (its number is written over it)
    c = rounded(24, 24, 5, face='b')
    c.rect(3, 3, 18, 15, 'n')
    c.hline(3, 20, 3, 'N'); c.vline(3, 3, 17, 'N')
    c.hline(4, 19, 1, 'c')
    sp('ui/stage_button', c, border=(8, 8, 8, 8))
    c = rounded(24, 24, 5, face='3')
    c.rect(3, 3, 18, 15, '4')
    sp('ui/stage_button_locked', c, border=(8, 8, 8, 8))
    # bars: frame, and fills for mana, experience and health (nine-slice, stretch them)
    c = Canvas(12, 10)
    c.rect(0, 0, 12, 10, 'k'); c.rect(1, 1, 10, 8, 't'); c.hline(1, 10, 1, 'T')
    sp('ui/bar_frame', c, border=(3, 3, 3, 3))
    for n, a, b_, l in (('mana', 'b', 'B', 'c'), ('xp', 'g', 'G', 'w'), ('hp', 'r', 'R', 'w'), ('gold', 'y', 'Y', 'l')):
        c = Canvas(8, 6)
        c.rect(0, 0, 8, 6, a); c.hline(0, 7, 0, l); c.hline(0, 7, 4, b_); c.hline(0, 7, 5, b_)
        sp(f'ui/bar_{n}', c, border=(1, 2, 1, 2))


def star(size, fill='w', shade='2', light='w', rim='k'):
    return shapes.star(size, fill, shade, light, gap=1.1, inner=4.4, drop=0.5).ringed(rim)


def coin(size):
    c = Canvas(size, size)
    r = size / 2 - 1
    c.circle(size / 2, size / 2, r, '2')
    c.circle(size / 2 - 0.5, size / 2 - 0.5, r - 1, 'w')
    if size >= 12:
        c.circle(size / 2, size / 2, r - 3, '2'); c.circle(size / 2 - 0.5, size / 2 - 0.5, r - 3.6, 'w')
    c.vline(int(size / 2 - r / 2), int(size / 2 - 2), int(size / 2), '1')
    return c.ringed('k')


def icons():
    sp('ui/star', star(16))
    sp('ui/star_small', star(10))
    sp('ui/star_empty', star(16, 't', 't', 'T'))
    sp('ui/star_small_empty', star(10, 't', 't', 'T'))
    sp('ui/star_gold', star(16, 'y', 'Y', 'l'))
    sp('ui/star_big', star(40))
    sp('ui/coin', coin(14))
    sp('ui/coin_small', coin(9))
    sp('ui/coin_gold', coin(14))
    # padlock, in colour
    c = grid("""
        ....iiii....
        ...iIIIIi...
        ..iI....Ii..
        ..iI....Ii..
        ..iI....Ii..
        .yyyyyyyyyy.
        .ylllllllyY.
        .yyyyooyyyY.
        .yyyooooyyY.
        .yyyyooyyyY.
        .yyyyooyyyY.
        .YYYYYYYYYY.
    """)
    c2 = c.ringed('k')
    sp('ui/padlock', c2)
    c3 = c2.copy()
    for y in range(0, 6):
        for x in range(14):
            if c3.get(x, y) in 'iIk':
                c3.px(x, y, '.')
    c3.paste(c2.copy().shift(0, 0), 0, 0) if False else None
    open_ = Canvas(14, 16)
    for y in range(14):
        for x in range(14):
            v = c2.get(x, y)
            if v != '.':
                open_.px(x, y + 2 if y >= 6 else y, v)
    sp('ui/padlock_open', open_)
    # hearts for the HUD
    c = grid(shapes.HEART).ringed('k')
    sp('ui/heart', c)
    e = c.copy(); e.replace('rRw', 't')
    sp('ui/heart_empty', e)
    # mana drop for the HUD
    c = Canvas(11, 14)
    c.ellipse(5.5, 9, 4.5, 4.5, 'b')
    for y in range(1, 6):
        w = y * 0.8
        c.hline(int(5.5 - w), int(5.5 + w - 0.01), y, 'b')
    c.shade('b', 'B', 'c'); c.px(4, 8, 'w'); c.px(4, 9, 'w')
    c.outline('k')
    sp('ui/mana', c)
    # item icons (shop and HUD): shield, chilli, mana refill, double coins, magnet
    c = shapes.shield(); c.outline('k')
    sp('ui/item_shield', c)
    sp('ui/item_chilli', shapes.chilli())
    c = Canvas(14, 18)
    c.rect(5, 1, 4, 2, 'd'); c.rect(6, 3, 2, 3, 'c')
    c.ellipse(7, 12.5, 6, 5.5, 'c'); c.ellipse(7, 13, 5, 4.5, 'p'); c.ellipse(8, 14, 4, 3, 'P', only='p')
    c.blit(".w.\nwww\n.w.", 6, 11); c.px(4, 10, 'w'); c.outline('k')
    sp('ui/item_refill', c)
    c = Canvas(20, 18)
    gc = coin(11); gc.replace('w12', 'y'); gc.replace('1', 'l')
    c.paste(gc, 0, 4); c.paste(gc, 6, 0)
    c.rect(11, 11, 9, 7, 'k'); c.rect(12, 12, 7, 5, 'w'); c.blit("r.r.rr\n.r...r\nr.r.rr", 12, 13)
    sp('ui/item_double', c)
    sp('ui/item_magnet', shapes.magnet())
    # skill icons for the upgrade panel: heart+, fireball, magnet, stomp, mana+, jump damage
    for name, pat in (
        ('skill_hearts', None), ('skill_fireball', None), ('skill_magnet', None),
        ('skill_stomp', None), ('skill_mana', None), ('skill_jump', None)):
        c = rounded(20, 20, 4, face='n', shadow=False)
        if name == 'skill_hearts':
            c.paste(grid(".rr.rr.\nrwrrrrR\nrrrrrrR\n.rrrRR.\n..rRR..\n...R..."), 6, 5); c.blit("w\nw", 16, 3)
        elif name == 'skill_fireball':
            c.circle(10, 10, 5, 'e'); c.circle(10, 9.5, 3, 'y'); c.circle(10, 9, 1.5, 'w')
        elif name == 'skill_magnet':
            c.paste(grid("rr.bb\nr...b\nr...b\nrr.bb\n.rrb."), 8, 6) if False else None
            c.paste(grid("rr...bb\nrr...bb\nr.....b\nr.....b\nrr...bb\n.rrrbb."), 6, 6)
        elif name == 'skill_stomp':
            c.blit("..www..\n..www..\n..www..\nwwwwwww\n.wwwww.\n..www..\n...w...", 6, 3); c.hline(3, 16, 16, 'y')
        elif name == 'skill_mana':
            c.ellipse(10, 12, 4, 4, 'b'); c.blit("..b..\n.bbb.", 8, 6); c.px(9, 11, 'w'); c.blit("w\nw", 16, 3)
        elif name == 'skill_jump':
            c.blit("...y...\n..yyy..\n.yyyyy.\n...y...\n...y...", 6, 4); c.blit("r.r\n.r.\nr.r", 8, 12)
        sp(f'ui/{name}', c)


def present_chest():
    # present box, closed and open
    c = Canvas(26, 24)
    c.rect(2, 9, 22, 14, 'p'); c.rect(1, 6, 24, 5, 'p')
    c.shade('p', 'P')
    c.rect(11, 6, 4, 17, 'y'); c.hline(1, 24, 8, 'y')
    c.blit("yy.....yy\nyyy...yyy\n.yyy.yyy.\n..yyyyy..", 8, 2)
    c.outline('k')
    sp('ui/present', c)
    o = Canvas(26, 28)
    o.rect(2, 13, 22, 14, 'p'); o.shade('p', 'P'); o.rect(11, 13, 4, 14, 'y')
    o.rect(3, 14, 20, 2, 'P')
    lid = Canvas(26, 8); lid.rect(1, 2, 24, 5, 'p'); lid.rect(11, 2, 4, 5, 'y')
    o.paste(lid, -4, 0)
    o.blit("..l..\n.lwl.\n..l..", 11, 8)
    o.outline('k')
    sp('ui/present_open', o)
    # chest, closed and open
    c = Canvas(28, 22)
    c.rect(1, 8, 26, 13, 'd'); c.ellipse(14, 8, 13, 6, 'd'); c.rect(1, 8, 26, 2, 'D')
    for y in range(2, 9): 
        for x in range(28):
            if c.get(x, y) == 'd' and y < 8 and c.get(x, y - 1) == '.':
                c.px(x, y, 'e')
    c.vline(5, 2, 20, 'y'); c.vline(22, 2, 20, 'y'); c.hline(1, 26, 10, 'y')
    c.rect(12, 9, 4, 5, 'y'); c.px(13, 11, 'k'); c.px(14, 11, 'k'); c.px(13, 12, 'k')
    c.shade('d', 'D')
    c.outline('k')
    sp('ui/chest', c)
    o = Canvas(28, 26)
    o.rect(1, 12, 26, 13, 'd'); o.shade('d', 'D'); o.vline(5, 12, 24, 'y'); o.vline(22, 12, 24, 'y')
    o.rect(2, 5, 24, 7, 'D'); o.hline(2, 25, 4, 'd'); o.vline(5, 4, 11, 'y'); o.vline(22, 4, 11, 'y')
    for x in range(4, 24, 3):
        o.circle(x + 1, 11, 2, 'y')
    o.px(9, 9, 'w'); o.px(17, 10, 'w')
    o.outline('k')
    sp('ui/chest_open', o)
    # a clock face for the chest timer
    c = Canvas(14, 14)
    c.circle(7, 7, 6, 'w'); c.circle(7, 7, 5, '1'); c.vline(7, 3, 7, 'k'); c.hline(7, 9, 7, 'k')
    c.outline('k')
    sp('ui/clock', c)


def controls():
    """On-screen control buttons: a dark glass disc with a white symbol."""
    syms = {
        'left': ".....w..\n....ww..\n...www..\n..wwww..\n...www..\n....ww..\n.....w..",
        'right': "..w.....\n..ww....\n..www...\n..wwww..\n..www...\n..ww....\n..w.....",
        'jump': "...w...\n..www..\n.wwwww.\nwwwwwww\n..www..\n..www..\n..www..",
        'stomp': "..www..\n..www..\n..www..\nwwwwwww\n.wwwww.\n..www..\n...w...",
        'fire': "...w...\n..ww...\n..www..\n.wwww..\n.wwwww.\nwwwwwww\n.wwwww.",
        'dig': ".wwwww.\n.wwwww.\n..www..\n...w...\n.......\nwwwwwww\nw.w.w.w",
        'pause': "ww..ww\nww..ww\nww..ww\nww..ww\nww..ww\nww..ww",
        'item': "...w...\n..www..\nwwwwwww\n.wwwww.\n..www..\n.ww.ww.\nw.....w",
        'home': "...w...\n..www..\n.wwwww.\nwwwwwww\n.w...w.\n.w.w.w.\n.w.w.w.",
        'retry': ".wwww..\nw....w.\nw.....w\nw...www\nw....w.\n.wwww..",
        'magnet': "ww...ww\nww...ww\nww...ww\nww...ww\nwww.www\n.wwwww.\n..www..",
    }
    for n, s in syms.items():
        c = Canvas(32, 32)
        c.circle(16, 16, 15.5, 'T'); c.circle(16, 16, 14, 't')
        g = grid(s, pad=True)
        c.blit(g.rows(), 16 - g.w // 2, 16 - g.h // 2)
        sp(f'ui/ctrl_{n}', c, pivot=(16, 16))
        p = c.copy(); p.replace('t', 'T'); p.circle(16, 16, 15.5, 'h', only='T')
        sp(f'ui/ctrl_{n}_pressed', p, pivot=(16, 16))


# ------------------------------------------------------------------ logo

LETTERS = {
    'T': ["xxxxx", "xxxxx", "..x..", "..x..", "..x..", "..x..", "..x.."],
    'U': ["x...x", "x...x", "x...x", "x...x", "x...x", "xxxxx", ".xxx."],
    'M': ["x...x", "xx.xx", "xxxxx", "x.x.x", "x...x", "x...x", "x...x"],
    'B': ["xxxx.", "x...x", "x...x", "xxxx.", "x...x", "x...x", "xxxx."],
    'L': ["x....", "x....", "x....", "x....", "x....", "xxxxx", "xxxxx"],
    'E': ["xxxxx", "x....", "x....", "xxxx.", "x....", "x....", "xxxxx"],
    'W': ["x...x", "x...x", "x...x", "x.x.x", "xxxxx", "xx.xx", "x...x"],
    'I': ["xxx", ".x.", ".x.", ".x.", ".x.", ".x.", "xxx"],
    'C': [".xxxx", "x....", "x....", "x....", "x....", "x....", ".xxxx"],
    'K': ["x...x", "x..x.", "x.x..", "xx...", "x.x..", "x..x.", "x...x"],
}


def logo():
    word = 'TUMBLEWICK'
    S = 4
    W = sum(len(LETTERS[ch][0]) * S + 4 for ch in word) + 12
    H = 7 * S + 26
    c = Canvas(W, H)
    x = 6
    bob = [0, -3, 1, -2, 2, -3, 0, -1, 2, -2]
    cols = ['y', 'e', 'r', 'p', 'b', 'g', 'y', 'e', 'r', 'b']
    for i, ch in enumerate(word):
        g = LETTERS[ch]
        y0 = 12 + bob[i]
        fill = cols[i]
        shade = {'y': 'Y', 'e': 'E', 'r': 'R', 'p': 'P', 'b': 'B', 'g': 'G'}[fill]
        for gy, row in enumerate(g):
            for gx, v in enumerate(row):
                if v == 'x':
                    c.rect(x + gx * S, y0 + gy * S, S, S, fill)
        # shade the lower part of each letter, light its top
        for yy in range(y0, y0 + 7 * S):
            for xx in range(x, x + len(g[0]) * S):
                if c.get(xx, yy) == fill:
                    if yy >= y0 + 5 * S:
                        c.px(xx, yy, shade)
                    if c.get(xx, yy - 1) == '.':
                        c.px(xx, yy, 'w')
        if ch == 'I':
            # the wick: a little flame over the I
            fx = x + S * 1 + 1
            c.ellipse(fx + 0.5, y0 - 5, 2.5, 4, 'e'); c.ellipse(fx + 0.5, y0 - 4, 1.5, 2.5, 'y'); c.px(fx, y0 - 3, 'w')
        x += len(g[0]) * S + 4
    c.outline('k')
    c.outline('k')
    # drop shadow
    sh = Canvas(W, H)
    for yy in range(H):
        for xx in range(W):
            if c.get(xx, yy) != '.' and c.get(xx + 2, yy + 3) == '.':
                sh.px(xx + 2, yy + 3, 's')
    sh.paste(c, 0, 0)
    sp('ui/logo', sh)


# ------------------------------------------------------------------ menu skies, grounds, world cards

BAYER = [[0, 8, 2, 10], [12, 4, 14, 6], [3, 11, 1, 9], [15, 7, 13, 5]]


GRADIENTS = []


def gradient(name, top, bottom, h=360):
    """A tall smooth grey ramp, 8 px wide (stretch it; the menu tints it), with its own palette of 64 greys."""
    grey = {k: v for k, v, *_ in UI}
    c = Canvas(8, h)
    ramp_rows(c)
    GRADIENTS.append((name, c, ramp_palette(grey[top], grey[bottom])))


def ground(world):
    W, H = 660, 60
    c = Canvas(W, H)
    rng = random.Random(len(world) * 31)
    for x in range(W):
        if world == 'grass':
            t = 26 + 10 * math.sin(x / 70) + 5 * math.sin(x / 23 + 1)
        elif world == 'winter':
            peaks = [(60, 50), (180, 40), (300, 56), (440, 44), (580, 52)]
            t = max(18 + 4 * math.sin(x / 30), max(hh - abs(x - px) * 0.6 for px, hh in peaks))
        elif world == 'jungle':
            t = 24 + 6 * math.sin(x / 40) + 6 * abs(math.sin(x / 11))
        else:
            t = 22 + (14 if (x // 12) % 2 == 0 and (x // 96) % 2 == 0 else 0) + (24 if 300 < x < 360 else 0)
            if 316 < x < 344: t += 8 if (x // 6) % 2 else 0
        t = max(0, min(H, int(t)))
        for y in range(H - t, H):
            c.px(x, y, 'w' if y - (H - t) < 2 else '1')
    if world == 'jungle':
        for i in range(14):
            x0 = rng.randrange(W)
            top = next((y for y in range(H) if c.get(x0, y) != '.'), H)
            for ang in (-2.5, -1.9, -1.2, -0.6):
                for t in range(12):
                    xx = x0 + math.cos(ang) * t
                    yy = top + math.sin(ang) * t * 0.6 + t * t * 0.05
                    c.px(int(xx), int(yy), '1')
    if world == 'grass':
        for i in range(10):
            x0 = rng.randrange(10, W - 10)
            top = next((y for y in range(H) if c.get(x0, y) != '.'), H)
            c.circle(x0, top - 2, rng.randint(5, 8), '1')
    sp(f'ui/ground_{world}', c, pivot=(0, 0))


def world_card(world):
    W, H = 132, 150
    c = rounded(W, H, 8, face='w', shadow=True)
    c.rect(4, 4, W - 8, 100, '1')
    c.hline(4, W - 5, 3, 'w')
    # a picture of the world in greys (the card is tinted in the world's colour)
    pic = Canvas(W - 8, 100)
    rng = random.Random(len(world))
    if world == 'grass':
        for x in range(pic.w):
            t = int(40 + 10 * math.sin(x / 18)); pic.vline(x, 100 - t, 99, '2')
            t2 = int(22 + 6 * math.sin(x / 11 + 2)); pic.vline(x, 100 - t2, 99, '3')
        pic.circle(96, 22, 9, 'w')
        for cx, cy in ((30, 20), (40, 18), (50, 21)):
            pic.circle(cx, cy, 6, 'w')
        pic.rect(20, 60, 3, 18, '4'); pic.circle(21, 56, 8, '3')
    elif world == 'winter':
        for x in range(pic.w):
            t = int(max(20, 80 - abs(x - 60) * 1.2, 60 - abs(x - 20) * 1.5)); pic.vline(x, 100 - t, 99, '2')
            if 100 - t < 40: pic.vline(x, 100 - t, 100 - t + 6, 'w')
            t2 = int(16 + 4 * math.sin(x / 9)); pic.vline(x, 100 - t2, 99, 'w')
        for i in range(18):
            pic.px(rng.randrange(pic.w), rng.randrange(60), 'w')
    elif world == 'jungle':
        for x in range(pic.w):
            t = int(30 + 8 * abs(math.sin(x / 9))); pic.vline(x, 100 - t, 99, '3')
        pic.rect(50, 30, 24, 50, '2'); pic.rect(46, 26, 32, 6, '2'); pic.rect(58, 60, 8, 20, '4')
        for x0 in (18, 100):
            for y in range(30, 100): pic.px(x0 + int(2 * math.sin(y / 8)), y, '4'); pic.px(x0 + 1 + int(2 * math.sin(y / 8)), y, '4')
            for ang in (-2.6, -2.0, -1.1, -0.5):
                for t in range(16):
                    pic.rect(int(x0 + math.cos(ang) * t), int(30 + math.sin(ang) * t * 0.6 + t * t * 0.05), 2, 2, '3')
    else:
        for x in range(pic.w):
            t = 30
            if 20 <= x < 40 or 84 <= x < 104: t = 70 + (6 if (x // 4) % 2 else 0)
            if 48 <= x < 76: t = 56 + (6 if (x // 4) % 2 else 0)
            pic.vline(x, 100 - t, 99, '3')
        pic.rect(28, 42, 4, 8, 'w'); pic.rect(92, 42, 4, 8, 'w'); pic.rect(58, 76, 8, 24, '4'); pic.circle(62, 76, 4, '4')
        pic.circle(100, 14, 7, 'w'); pic.circle(103, 12, 6, '1')
    c.paste(pic, 4, 4)
    sp(f'ui/world_{world}', c, border=(10, 12, 10, 10))


def write(path):
    SPR.clear()
    GRADIENTS.clear()
    buttons(); panels(); icons(); present_chest(); controls(); logo()
    gradient('ui/sky', '2', 'w')
    gradient('ui/sky_hills', '1', 'w')
    gradient('ui/sky_winter', 'w', '1')
    gradient('ui/sky_jungle', '2', 'w')
    gradient('ui/sky_castle', '3', '1')
    for w in ('grass', 'winter', 'jungle', 'castle'):
        ground(w)
        world_card(w)
    f = SpriteFile("""Interface sprites. Grey ones are tinted by the menu (white takes the tint); nine-slice borders
where they stretch. Pivot bottom centre unless noted (controls: centre; skies, grounds: bottom-left).""")
    f.palette('ui', UI)
    f.use('ui')
    for n, c, p, b, pts in SPR:
        f.sprite(n, c, pivot=p, border=b, points=pts)
    for n, c, pal in GRADIENTS:
        f.palette(n.replace('/', '_'), pal)
        f.sprite(n, c, palette=n.replace('/', '_'), pivot=(0, 0))
    f.write(path)
    return f
