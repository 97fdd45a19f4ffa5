"""The hero: every frame built from one head, one torso, leg poses and arm poses, then outlined,
so that every frame has the same proportions and hats/jackets fit all of them."""
from pix import Canvas, grid, SpriteFile

W, H = 20, 24          # every hero frame; pivot bottom centre (10, 0)

HERO_PAL = [
    ('k', '#1b1f2a', 'outline'),
    ('s', '#ffd2a8', 'skin'),
    ('S', '#e8a77c', 'skin shade'),
    ('h', '#8a4f28', 'hair'),
    ('H', '#5e3318', 'hair shade'),
    ('w', '#ffffff', 'white'),
    ('r', '#f28c8c', 'cheeks'),
    ('j', '#e8483c', 'jacket'),
    ('J', '#a82c2c', 'jacket shade'),
    ('q', '#ffd54f', 'jacket trim (buttons, zip)'),
    ('a', '#e8483c', 'front sleeve'),
    ('A', '#a82c2c', 'back sleeve'),
    ('p', '#3b5bab', 'trousers'),
    ('P', '#283e7a', 'trousers shade'),
    ('b', '#6b4428', 'boots'),
    ('B', '#3d2616', 'boot soles'),
    ('y', '#fff3a0', 'sparkle'),
]

HEAD = {
    'normal': """
        ..hhhhhh..
        .hhhhhhhhh
        hhhhhhhhhh
        hHhhshhsss
        hHssksskss
        hhssksskss
        hSsrssssrs
        .Sssskksss
        ..SSsssSS.
    """,
    'blink': """
        ..hhhhhh..
        .hhhhhhhhh
        hhhhhhhhhh
        hHhhshhsss
        hHssssssss
        hhsskkskks
        hSsrssssrs
        .Sssskksss
        ..SSsssSS.
    """,
    'hurt': """
        ..hhhhhh..
        .hhhhhhhhh
        hhhhhhhhhh
        hHhhshhsss
        hHsksskkss
        hhssksskss
        hSsrssssrs
        .Sssskksss
        ..SSskkSS.
    """,
    'x': """
        ..hhhhhh..
        .hhhhhhhhh
        hhhhhhhhhh
        hHhhshhsss
        hHskskksks
        hhssksskss
        hSskskksks
        .Ssssssss.
        ..SSskkSS.
    """,
    'grit': """
        ..hhhhhh..
        .hhhhhhhhh
        hhhhhhhhhh
        hHhkshhkss
        hHssksskss
        hhssksskss
        hSsrssssrs
        .Sssskkkss
        ..SSsssSS.
    """,
}

TORSO = """
    jjjjjjjj
    jjjjqjjj
    jjjjjjjj
    jjjjqjjj
    JJJJJJJJ
    pppppppp
"""
TORSO_SHORT = """
    jjjjjjjj
    jjjjqjjj
    jjjjjjjj
    JJJJqJJJ
    pppppppp
"""

# leg poses, 10 wide, drawn with the hip row at the torso's bottom
LEGS = {
    'stand': """
        ..pp..pp..
        ..pp..pp..
        ..Pp..Pp..
        ..bbb.bbb.
        ..BBB.BBB.
    """,
    'run0': """
        .pp....pp.
        pp......pp
        bb.......b
        bBb......b
        .B.......B
    """,
    'run1': """
        ..pp...pp.
        .pp....pp.
        .bb.....pp
        .bB....bbb
        .......BBB
    """,
    'run2': """
        ...pp.pp..
        ...pp.pp..
        ..bb..pp..
        ..bB..bbb.
        ......BBB.
    """,
    'run3': """
        ..pppp....
        ..pp.pp...
        ..pp..bb..
        ..bbb.bB..
        ..BBB.....
    """,
    'run4': """
        ..pp...pp.
        ..pp....pp
        ..bbb...bb
        ..BBB...bB
        ..........
    """,
    'run5': """
        ..pp..pp..
        ..pp..pp..
        ..bbb.bb..
        ..BBB.bB..
        ..........
    """,
    'jump': """
        ..pp.ppp..
        ..pp..pbb.
        ..pp...bB.
        .bbb......
        .BBB......
    """,
    'fall': """
        ..pp..pp..
        .pp....pp.
        .bb....bbb
        .bB....BBB
        ..........
    """,
    'tuck': """
        .pppppppp.
        .bbb..bbb.
        .BBB..BBB.
        ..........
        ..........
    """,
    'dive': """
        ...pppp...
        ...pppp...
        ...PpPp...
        ...bbbb...
        ...BBBB...
    """,
    'squat': """
        .pppppppp.
        pp......pp
        bbb....bbb
        BBB....BBB
        ..........
    """,
    'kneel': """
        ..ppppp...
        ..pp..pp..
        .bbbb.bbb.
        .BBBB.BBB.
        ..........
    """,
}

# arms: pixel offsets of the sleeve from the shoulder, then the hand
ARMS = {
    'down':  ([(0, 0), (0, 1), (0, 2)], [(0, 3)]),
    'fwd':   ([(0, 0), (1, 1), (1, 2)], [(2, 3)]),
    'back':  ([(0, 0), (-1, 1), (-1, 2)], [(-2, 3)]),
    'out':   ([(0, 0), (1, 0), (2, 0), (3, 0)], [(4, 0), (4, -1)]),
    'recoil': ([(0, 0), (1, 0), (2, 0)], [(3, 0), (3, -1)]),
    'up':    ([(0, 0), (1, -1), (1, -2), (1, -3)], [(1, -4)]),
    'upb':   ([(0, 0), (-2, -1), (-2, -2), (-2, -3)], [(-2, -4)]),
    'upfwd': ([(0, 0), (1, -1), (2, -2)], [(3, -3)]),
    'upback': ([(0, 0), (-1, -1), (-2, -2)], [(-3, -3)]),
    'side':  ([(0, 0), (1, 0), (2, -1)], [(3, -2)]),
    'sideb': ([(0, 0), (-1, 0), (-2, -1)], [(-3, -2)]),
    'dig':   ([(0, 0), (1, 1), (2, 2), (3, 3)], [(4, 4)]),
    'tuck':  ([(0, 0), (1, 0)], [(2, 0)]),
}


def draw_arm(c, sx, sy, kind, sleeve):
    sl, hand = ARMS[kind]
    for dx, dy in sl:
        c.px(sx + dx, sy + dy, sleeve)
        c.px(sx + dx + 1, sy + dy, sleeve)
    for dx, dy in hand:
        c.px(sx + dx, sy + dy, 's')
        c.px(sx + dx + 1, sy + dy, 's')
    # the hand tip, in pixels of the frame (for shots and thrown things)
    hx, hy = hand[-1]
    return sx + hx + 1, sy + hy


WITH_ARMS = True     # False: the body without arms, for a rig that draws the loose arms itself


def frame(legs='stand', arm_f='down', arm_b='down', face='normal', body_dy=0, head_dx=0, head_dy=0,
          torso=TORSO, legs_dy=0, flash=False):
    """One hero frame. body_dy moves torso+head down (crouch); legs sit under the torso."""
    c = Canvas(W, H)
    tor = grid(torso)
    top = 12 + body_dy                          # torso top row
    hip = top + tor.h                           # first leg row
    # back arm first, so the torso covers its root
    if WITH_ARMS:
        draw_arm(c, 5, top + 1, arm_b, 'A')
    c.paste(grid(LEGS[legs]), 5, hip + legs_dy)
    c.paste(tor, 6, top)
    c.paste(grid(HEAD[face]), 5 + head_dx, top - 9 + head_dy)
    hand = draw_arm(c if WITH_ARMS else Canvas(W, H), 13, top + 1, arm_f, 'a')
    # a shadow line where the front sleeve lies on the jacket
    for y in range(H):
        for x in range(W):
            if c.get(x, y) == 'j' and (c.get(x + 1, y) == 'a' or c.get(x, y - 1) == 'a'):
                pass
            if c.get(x, y) == 'j' and c.get(x + 1, y) == 'a':
                c.px(x, y, 'J')
    c.outline('k')
    if flash:
        c.replace('sShHrjJqaApPbBy', 'w')
    head_top = top - 9 + head_dy               # top row of the hair
    points = {
        'head': (10 + head_dx, H - (head_top + 2)),
        'hand': (hand[0] + 0.5, H - hand[1] - 0.5),
        'shoulder_f': (14, H - (top + 1)),
        'shoulder_b': (6, H - (top + 1)),
    }
    return c, points


def sparkle(size):
    c = Canvas(W, H)
    cx, cy = 10, 12
    for d in range(-size, size + 1):
        c.px(cx + d, cy, 'y'); c.px(cx, cy + d, 'y')
    c.px(cx, cy, 'w')
    if size >= 3:
        for d in (-1, 1):
            c.px(cx + d, cy + d, 'y'); c.px(cx + d, cy - d, 'y')
    c.outline('k')
    return c


FRAMES = {}


def add(name, c_pts):
    FRAMES[name] = c_pts


def build_frames():
    add('idle_0', frame())
    add('idle_1', frame(body_dy=1, legs_dy=-1, torso=TORSO_SHORT))
    add('idle_2', frame(face='blink'))
    add('idle_3', frame(arm_f='fwd', arm_b='back', head_dx=0))
    runs = [('run0', 'fwd', 'back', 0), ('run1', 'fwd', 'back', -1), ('run2', 'down', 'down', 0),
            ('run3', 'back', 'fwd', 0), ('run4', 'back', 'fwd', -1), ('run5', 'down', 'down', 0)]
    for i, (lg, af, ab, dy) in enumerate(runs):
        add(f'run_{i}', frame(legs=lg, arm_f=af, arm_b=ab, body_dy=dy, head_dx=1 if i in (0, 3) else 0))
    add('jump_0', frame(legs='jump', arm_f='upfwd', arm_b='back', body_dy=-1))
    add('jump_1', frame(legs='jump', arm_f='up', arm_b='upback', body_dy=-1))
    add('fall_0', frame(legs='fall', arm_f='upfwd', arm_b='upback', face='hurt'))
    add('fall_1', frame(legs='fall', arm_f='side', arm_b='sideb', face='hurt', body_dy=0))
    add('stomp_windup_0', frame(legs='tuck', arm_f='tuck', arm_b='tuck', body_dy=3, face='grit'))
    add('stomp_windup_1', frame(legs='tuck', arm_f='upfwd', arm_b='upback', body_dy=3, face='grit'))
    add('stomp_dive_0', frame(legs='dive', arm_f='down', arm_b='down', face='grit', body_dy=1))
    dive1 = frame(legs='dive', arm_f='down', arm_b='down', face='grit', body_dy=1)
    for x in (3, 16):
        dive1[0].vline(x, 1, 5, 'w')
    for x in (2, 17):
        dive1[0].vline(x, 7, 9, 'w')
    add('stomp_dive_1', dive1)
    add('stomp_impact_0', frame(legs='squat', arm_f='side', arm_b='sideb', body_dy=4, face='grit', torso=TORSO_SHORT, legs_dy=-1))
    add('stomp_impact_1', frame(legs='squat', arm_f='down', arm_b='down', body_dy=2, face='normal', legs_dy=-1))
    add('dig_0', frame(legs='kneel', arm_f='dig', arm_b='down', body_dy=3, head_dx=1, face='grit', torso=TORSO_SHORT, legs_dy=0))
    add('dig_1', frame(legs='kneel', arm_f='fwd', arm_b='dig', body_dy=3, head_dx=1, face='grit', torso=TORSO_SHORT))
    add('dig_2', frame(legs='kneel', arm_f='side', arm_b='dig', body_dy=2, head_dx=1, face='grit', torso=TORSO_SHORT, legs_dy=1))
    add('dig_3', frame(legs='kneel', arm_f='dig', arm_b='side', body_dy=2, head_dx=1, face='grit', torso=TORSO_SHORT, legs_dy=1))
    add('hit_0', frame(legs='fall', arm_f='upfwd', arm_b='upback', face='hurt', head_dx=-1))
    add('hit_1', frame(legs='fall', arm_f='upfwd', arm_b='upback', face='hurt', head_dx=-1, flash=True))
    add('die_0', frame(legs='stand', arm_f='upfwd', arm_b='upback', face='hurt'))
    add('die_1', frame(legs='fall', arm_f='upfwd', arm_b='upback', face='x'))
    add('die_2', frame(legs='fall', arm_f='side', arm_b='sideb', face='x'))
    add('spawn_0', (sparkle(2), frame()[1]))
    add('spawn_1', (sparkle(4), frame()[1]))
    add('spawn_2', frame(flash=True, arm_f='upfwd', arm_b='upback'))
    add('spawn_3', frame(arm_f='upfwd', arm_b='upback'))
    add('shoot_0', frame(arm_f='out', arm_b='back', face='grit'))
    add('shoot_1', frame(arm_f='recoil', arm_b='back', face='grit', head_dx=-1))
    add('shoot_air_0', frame(legs='jump', arm_f='out', arm_b='upback', face='grit', body_dy=-1))


ANIMS = [
    ('idle', True, [('idle_0', 0.6), ('idle_1', 0.4), ('idle_0', 0.6), ('idle_2', 0.12), ('idle_0', 0.5), ('idle_3', 0.5), ('idle_1', 0.4)]),
    ('run', True, [(f'run_{i}', 0.08) for i in range(6)]),
    ('jump', False, [('jump_0', 0.12), ('jump_1', 0.2)]),
    ('fall', True, [('fall_0', 0.15), ('fall_1', 0.15)]),
    ('stomp_windup', False, [('stomp_windup_0', 0.08), ('stomp_windup_1', 0.12)]),
    ('stomp_dive', True, [('stomp_dive_0', 0.05), ('stomp_dive_1', 0.05)]),
    ('stomp_impact', False, [('stomp_impact_0', 0.1), ('stomp_impact_1', 0.12)]),
    ('dig', True, [(f'dig_{i}', 0.09) for i in range(4)]),
    ('hit', True, [('hit_0', 0.06), ('hit_1', 0.06)]),
    ('die', False, [('die_0', 0.3), ('die_1', 0.15), ('die_2', 0.15), ('die_1', 0.15), ('die_2', 0.15)]),
    ('spawn', False, [('spawn_0', 0.06), ('spawn_1', 0.06), ('spawn_2', 0.08), ('spawn_3', 0.15), ('idle_0', 0.1)]),
    ('shoot', False, [('shoot_0', 0.08), ('shoot_1', 0.1), ('idle_0', 0.05)]),
]


def arm_sprites(f):
    """Loose arms for the jacket rig and the wardrobe preview: pivot at the shoulder."""
    c = Canvas(4, 8)
    c.rect(1, 1, 2, 4, 'a')
    c.rect(1, 5, 2, 2, 's')
    c.outline('k')
    f.sprite('hero/arm', c, pivot=(2, 7), points={'hand': (2, 1)})
    c = Canvas(4, 8)
    c.rect(1, 1, 2, 4, 'A')
    c.rect(1, 5, 2, 2, 's')
    c.outline('k')
    f.sprite('hero/arm_back', c, pivot=(2, 7), points={'hand': (2, 1)})


def write(path):
    global WITH_ARMS
    WITH_ARMS = False
    build_frames()
    bodies = dict(FRAMES)
    FRAMES.clear()
    WITH_ARMS = True
    build_frames()
    f = SpriteFile("""The hero. Every frame is 20 x 24 px, pivot at the feet (10, 0), facing right.
Points: head = where a hat's pivot goes, hand = front hand tip, shoulder_f / shoulder_b = loose arm pivots.
Jacket colours use j J q a A; jackets are recolours of these frames (jackets.sprite).""")
    f.palette('hero', HERO_PAL)
    f.use('hero')
    for name, (c, pts) in FRAMES.items():
        f.sprite('hero/' + name, c, pivot=(10, 0), points=pts)
    arm_sprites(f)
    for name, loop, frames in ANIMS:
        f.anim('hero/' + name, [('hero/' + n, t) for n, t in frames], loop)
    f.comment('''The same frames without arms (hero/body/<frame>): for the wardrobe preview and a rig that
draws jacket/<id>/arm and arm_back on the shoulder points itself.''')
    for name, (c, pts) in bodies.items():
        f.sprite('hero/body/' + name, c, pivot=(10, 0), points=pts)
    for name, loop, frames in ANIMS:
        f.anim('hero/body/' + name, [('hero/body/' + n, t) for n, t in frames], loop)
    f.write(path)
    return f
