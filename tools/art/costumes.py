"""Hats (overlays that sit on a hero frame's `head` point) and jackets (recolours of every hero frame)."""
from pix import grid, SpriteFile

HAT_PAL = [
    ('k', '#1b1f2a', 'outline'),
    ('c', '#e8483c', 'main'),
    ('C', '#a82c2c', 'main shade'),
    ('d', '#ffffff', 'second colour'),
    ('D', '#c9d3e0', 'second shade'),
    ('y', '#ffd54f', 'gold'),
    ('Y', '#e09a1e', 'gold shade'),
    ('g', '#4fc3f7', 'gem'),
    ('w', '#ffffff', 'shine'),
]

# Each hat: drawn without its outline (added), 12 wide, facing right; the bottom row is the brim
# that covers the top two rows of the hair. Pivot = bottom centre, placed on the frame's head point.
SHAPES = {
    'cap': """
        ............
        ...cccccc...
        ..cwcccccc..
        .cccccccccc.
        .cccccccccc.
        .CCCCCCCCCCCCC
    """,
    'beanie': """
        .....dd.....
        .....dd.....
        ...cccccc...
        ..cccccccc..
        .cccccccccc.
        .dDdDdDdDdD.
    """,
    'tophat': """
        ...cccccc...
        ...cwccccC..
        ...cwccccC..
        ...cccccCC..
        ...dddddddd.
        .cccccccccccc
    """,
    'crown': """
        ..y..y..y...
        ..y..y..y...
        ..yyyyyyyy..
        ..ygyyygyY..
        ..yyyyyyYY..
        ..YYYYYYYY..
    """,
    'cowboy': """
        ...cc..cc...
        ...cccccc...
        ...cwccccC..
        ...dddddddd.
        ccccccccccccc
        .CCCCCCCCCCC.
    """,
    'wizard': """
        .......c....
        ......cc....
        ......cC....
        .....ccC....
        .....cyC....
        ....cccCC...
        ....cccCC...
        ...cccyCCC..
        ..ddddddddd.
        .cccccccccccc
    """,
    'viking': """
        d..........d
        d..........d
        dd.cccccc.dd
        .dccwcccccd.
        ..cccccccc..
        .yyyyyyyyyy.
    """,
    'cone': """
        .....yy.....
        ......c.....
        .....ccd....
        .....dcc....
        ....ccddc...
        ....dccdd...
        ...ccddccd..
        ...ddccddc..
    """,
    'chef': """
        ...dd.dd....
        ..dddddddd..
        .ddwdddddDd.
        .dddddddDDd.
        ..ddddddDD..
        ..dddddddD..
        ..DDDDDDDD..
    """,
    'tricorn': """
        ....cccc....
        ...cyccccC..
        ..cccccccCC.
        .ccddddddCCc
        cccccccccccc
    """,
    'helmet': """
        ....cccc....
        ..cccccccc..
        .ccwcccccCC.
        .cccccccCCC.
        .CCkCkCkCCC.
        .CCCCCCCCCC.
    """,
    'propeller': """
        .dddd.dddd..
        .....y......
        ....dyd.....
        ..cccccccc..
        .cdcdcdcdcd.
        .CCCCCCCCCC.
    """,
    'ears': """
        ..dd....dd..
        .dccd..dccd.
        .dccd..dccd.
        .dccd..dccd.
        .dccd..dccd.
        .dddddddddd.
        .DDDDDDDDDD.
    """,
    'flowers': """
        ..c...d...c.
        .cyc.dyd.cyc
        ..c.yyd..c..
        .YYYYYYYYYYY
    """,
    'santa': """
        ............dd
        .......cccc.dd
        .....cccccccC.
        ....cccccccC..
        ...cccccccC...
        ..dddddddddd..
        ..DDDDDDDDDD..
    """,
    'beret': """
        ......c.....
        ...cccccc...
        .ccwcccccccc
        ccccccccccc.
        .CCCCCCCCC..
    """,
    'halo': """
        ..yyyyyyyy..
        .Y........Y.
        ..yyyyyyyy..
        ............
        ............
        ............
    """,
    'bucket': """
        ...cccccc...
        ...cwccccC..
        ...cccccCC..
        ..dddddddd..
        .cccccccccc.
        CCCCCCCCCCCC
    """,
}

# id -> (shape, colours replacing c C d D y Y g)
HATS = [
    ('cap', {}),                                                      # 0 red cap, the hero's own
    ('cap', {'c': '#3f7fd9', 'C': '#274f96'}),                          # 1 blue cap
    ('beanie', {'c': '#45b35c', 'C': '#2b7a3c'}),                       # 2 green beanie
    ('tophat', {'c': '#2d2b36', 'C': '#15141b', 'd': '#c0392b'}),         # 3 top hat
    ('crown', {}),                                                    # 4 gold crown
    ('cowboy', {'c': '#a0693a', 'C': '#6d4422', 'd': '#3d2616'}),         # 5 cowboy hat
    ('wizard', {'c': '#7b4fc9', 'C': '#4f2f8c', 'd': '#ffd54f'}),         # 6 wizard hat
    ('viking', {'c': '#9aa6b2', 'C': '#66707c', 'd': '#f3ecd8'}),         # 7 viking helmet
    ('cone', {'c': '#ec6fb4', 'd': '#4fc3f7'}),                         # 8 party hat
    ('chef', {}),                                                     # 9 chef hat
    ('tricorn', {'c': '#33283d', 'C': '#1c1524', 'd': '#ffd54f'}),        # 10 pirate hat
    ('helmet', {'c': '#b8c2cc', 'C': '#78838f'}),                       # 11 knight helmet
    ('propeller', {'c': '#ffd54f', 'C': '#e09a1e', 'd': '#e8483c'}),      # 12 propeller cap
    ('ears', {'c': '#f7a8c8', 'd': '#ffffff'}),                         # 13 bunny ears
    ('flowers', {'c': '#f06292', 'd': '#ffffff', 'y': '#ffe066', 'Y': '#5aa84a'}),  # 14 flower crown
    ('santa', {}),                                                    # 15 winter hat
    ('beret', {'c': '#c0392b', 'C': '#7f2318'}),                        # 16 beret
    ('beanie', {'c': '#ff8f3a', 'C': '#c45d17', 'd': '#fff3e0', 'D': '#e8c9a8'}),  # 17 orange beanie
    ('tophat', {'c': '#f3f0ea', 'C': '#c9c2b3', 'd': '#ffd54f'}),         # 18 white top hat
    ('crown', {'y': '#dfe6ee', 'Y': '#8d9aa8', 'g': '#e8483c'}),          # 19 silver crown
    ('bucket', {'c': '#7fbf6a', 'C': '#4e8a40', 'd': '#3d6b33'}),         # 20 bucket hat
]
HAT_TITLES = ['red cap', 'blue cap', 'green beanie', 'top hat', 'gold crown', 'cowboy hat', 'wizard hat',
              'viking helmet', 'party hat', 'chef hat', 'pirate hat', 'knight helmet', 'propeller cap',
              'bunny ears', 'flower crown', 'winter hat', 'beret', 'orange beanie', 'white top hat',
              'silver crown', 'bucket hat']

# jackets: colours for j J q (trim) and the sleeves a A; trousers p P may change too
JACKETS = [
    ('red jacket', {}),
    ('blue jacket', {'j': '#3f7fd9', 'J': '#274f96', 'q': '#ffffff'}),
    ('green jacket', {'j': '#45b35c', 'J': '#2b7a3c', 'q': '#ffd54f'}),
    ('yellow raincoat', {'j': '#ffd23f', 'J': '#d19a12', 'q': '#3d2616'}),
    ('purple robe', {'j': '#8a5cd6', 'J': '#5a3596', 'q': '#ffd54f'}),
    ('orange vest', {'j': '#ff8f3a', 'J': '#c45d17', 'q': '#ffffff'}),
    ('pink hoodie', {'j': '#f48fb1', 'J': '#c2587e', 'q': '#ffffff'}),
    ('black suit', {'j': '#34323f', 'J': '#1c1b24', 'q': '#e8483c', 'p': '#34323f', 'P': '#1c1b24'}),
    ('white coat', {'j': '#f3f0ea', 'J': '#bdb6a6', 'q': '#3f7fd9'}),
    ('teal jumper', {'j': '#26a69a', 'J': '#16695f', 'q': '#ffffff'}),
    ('brown leather', {'j': '#8d5a32', 'J': '#5a371c', 'q': '#ffd54f'}),
    ('navy sailor', {'j': '#24386e', 'J': '#131f42', 'q': '#ffffff', 'p': '#f3f0ea', 'P': '#bdb6a6'}),
    ('lime tracksuit', {'j': '#a5d63f', 'J': '#6c9420', 'q': '#ffffff', 'p': '#a5d63f', 'P': '#6c9420'}),
    ('knight armour', {'j': '#b8c2cc', 'J': '#78838f', 'q': '#ffd54f', 'p': '#78838f', 'P': '#4e5763'}),
    ('royal cape', {'j': '#b0223a', 'J': '#6e1222', 'q': '#ffd54f'}),
    ('winter parka', {'j': '#4fc3f7', 'J': '#2a86b3', 'q': '#ffffff'}),
    ('jungle camo', {'j': '#6b8f3a', 'J': '#3f5a1f', 'q': '#3d2616', 'p': '#5a4a2a', 'P': '#3a2f1a'}),
    ('golden suit', {'j': '#ffd54f', 'J': '#e09a1e', 'q': '#ffffff', 'p': '#e09a1e', 'P': '#a86a10'}),
    ('ghost sheet', {'j': '#e8eef5', 'J': '#a9b7c6', 'q': '#1b1f2a', 'p': '#e8eef5', 'P': '#a9b7c6'}),
    ('lava jacket', {'j': '#ff5a1f', 'J': '#b02e0a', 'q': '#ffe066', 'p': '#3d2616', 'P': '#24160c'}),
    ('night ninja', {'j': '#2a2540', 'J': '#161325', 'q': '#7b4fc9', 'p': '#2a2540', 'P': '#161325'}),
]


def write_hats(path):
    f = SpriteFile("""Hats 0..20. Each sits with its pivot (bottom centre) on the hero frame's `head` point
and covers the top of the hair. Drawn in a few shapes; ids that share a shape are recolours.""")
    f.palette('hats', HAT_PAL)
    f.use('hats')
    for i, (shape, cols) in enumerate(HATS):
        c = grid(SHAPES[shape], pad=True)
        canvas = c.ringed('k')
        pal = 'hats'
        if cols:
            pal = f'hat_{i}'
            f.palette(pal, [(k, v) for k, v in cols.items()], extends='hats')
        f.sprite(f'hat/{i}', canvas, palette=pal, pivot=(7, 0))
    return f


def write_jackets(path):
    f = SpriteFile("""Jackets 0..20: every hero frame and loose arm recoloured, jacket/<id>/<frame> (jacket/<id>/arm,
jacket/<id>/arm_back are the loose arms). jacket/0 is the hero's own red jacket.""")
    for i, (title, cols) in enumerate(JACKETS):
        ent = dict(cols)
        if 'j' in ent:
            ent.setdefault('a', ent['j'])
            ent.setdefault('A', ent['J'])
        if not ent:
            ent = {'j': '#e8483c'}
        f.comment(f'{i}: {title}')
        f.recolor(f'jacket/{i}/', 'hero/', [(k, v) for k, v in ent.items()])
    return f


def write(path_hats, path_jackets):
    h = write_hats(path_hats)
    h.write(path_hats)
    j = write_jackets(path_jackets)
    j.write(path_jackets)
    return h, j
