"""Writes docs/art.md: every sprite and animation name, with size and use, read back from the
sources the way the game reads them (sheet.parse), so the catalogue cannot drift from the art."""
import os, re, glob
from collections import OrderedDict, defaultdict
import sheet

ROOT = os.path.join(os.path.dirname(__file__), '..', '..')

INTRO = """# Art catalogue

Every sprite and animation of Tumblewick, by name. The sources are `content/sprites/**/*.sprite`
(format: [sprites.md](sprites.md)); most are written by the generators in `tools/art/`
(`python3 tools/art/build.py` rewrites the sources and this file; `python3 tools/art/sheet.py out.png
--scale 3 --filter hero/` draws a quick contact sheet).

**Density: 20 px per world unit** (one tile = 20 × 20 px; the 640 × 360 screen shows 32 × 18 units).
Characters and pickups have a dark outline (`#1b1f2a`); backdrops have none. One palette per world.

How to read the lists: `a_{0..3}` means `a_0`, `a_1`, `a_2`, `a_3`; `{x,y}/n` means `x/n` and `y/n`.
Sizes are width × height in pixels. Unless a section says otherwise the pivot is the bottom centre.
Sprite and animation names are separate: `obj/coin` is an animation, `obj/coin_0` its first frame.
The Art tests check that every name below exists.

## Looking at the art

- `dotnet run --project tools/Tumblewick.Tools -- contact-sheet --out sheet.png [--scale 3]`: the
  pipeline's labelled sheet of everything (about 0.5 s at 1x, 1 s at 3x for the whole set).
- `python3 tools/art/sheet.py out.png --scale 4 --filter foe/,obj/star`: a quick sheet of some groups.
- `python3 tools/art/scene.py out.png hills 2` (also winter, jungle, castle, dungeon,
  underground/hills): a made-up stage screen laid out from the set, to judge the pieces together.
- `python3 tools/art/menu_mock.py out.png`: the title and world cards with the menu's tints.
- `python3 tools/art/dress.py out.png idle_0,run_0,jump_0`: every jacket with its hat on a few frames.
- The game itself: `Tumblewick --headless --frames 500 --stage Grass:1 --screenshot shot.png`.

## Conventions for the game code

- **Hero** frames are 20 × 24 with the pivot at the feet, facing right (flip for left). Each frame has
  points `head` (where a hat's pivot goes), `hand` (front hand tip, where shots start), `shoulder_f`
  and `shoulder_b` (pivots of the loose arms).
- **Jackets**: `jacket/<id>/<frame>` is the whole hero frame in jacket `<id>`'s colours (0..20; 0 is
  the hero's own), so a dressed hero is one sprite for the body plus `hat/<id>` on the `head` point.
  `jacket/<id>/arm` and `jacket/<id>/arm_back` are the loose arms (pivot at the shoulder, `hand` point)
  for the wardrobe preview and a rig with moving arms; `jacket/<id>/body/<frame>` is the same frame
  without arms, to pair with them. `jacket/<id>/run` etc. are the animations. The wardrobe preview:
  `jacket/<id>/body/idle_0`, `hat/<id>` on its `head` point, `jacket/<id>/arm` on `shoulder_f` and
  `jacket/<id>/arm_back` on `shoulder_b`.
- **Hats**: `hat/<id>` (0..20), pivot bottom centre, drawn to sit on any frame's `head` point.
- **Tiles** are 20 × 20 with the pivot at the bottom-left corner. Each world set has the same names:
  `ground` (fill), `ground_1` (a second fill), `ground_top`, `ground_top_left/right`,
  `ground_left/right`, `ground_bottom`, `ground_bottom_left/right`, `ground_inner_left/right` (where a
  floor meets a higher wall), `ground_top_single`, `ground_column`, `platform_left/mid/right/single`
  (floating, the top 11 rows), `stone`, and decorations (pivot bottom centre).
  `tiles/grass` is the Hills set under the world id the stage files use ("Grass").
- **Backdrops** `bg/...` are 320 px wide strips that loop sideways, pivot bottom-left; `sky`/`back` are
  8 × 360 gradients to stretch over the whole screen. Suggested parallax: sky 0, far 0.1, clouds 0.15,
  mid 0.3, near 0.5.
- **Blocks** (`obj/coinblock_*`, `obj/superblock_*`, `obj/brick`, `obj/fallblock`) are 20 × 20 with the
  pivot in the middle; their `_pop_*` frames are 20 × 26 (the block knocked up and back; the pivot is
  where the middle of the resting block is). Pickups (coins, stars, hearts, bottles, items), the spring,
  pipe halves, arrows, the spike wall and moving platforms: pivot in the middle too. Checkpoint, goal and
  signs stand on their pivot (bottom centre).
- **Foes** face right, pivot in the middle of the frame (frames of one foe share a size, so the pivot
  does not jump); each has `<foe>_walk`, `<foe>_hit` and `<foe>_die` animations. Hazards: crusher and
  blade hang from a pivot at the top, rotor centre, spikes / quicksand / lava bottom-left like tiles.
- **Interface**: grey sprites are meant to be tinted (white takes the tint fully); sprites with a
  border are nine-sliced.
"""

GROUPS = [
    ('hero/', 'Hero', 'The hero, jacket 0.'),
    ('jacket/', 'Jackets', 'Recolours of every hero frame; ids 0..20.'),
    ('hat/', 'Hats', 'Overlays for the `head` point; ids 0..20.'),
    ('tiles/', 'Tiles', 'World tiles and decorations.'),
    ('bg/', 'Backdrops', 'Parallax layers.'),
    ('obj/', 'Pickups and blocks', ''),
    ('foe/', 'Foes and hazards', ''),
    ('fx/', 'Effects', ''),
    ('ui/', 'Interface', ''),
]

USE = [  # (regex on the compressed name, use); first match wins
    (r'^hero/body/', 'the same frame without arms'), (r'^hero/idle', 'standing, breathing, blinking'), (r'^hero/run', 'running'), (r'^hero/jump', 'going up'),
    (r'^hero/fall', 'coming down'), (r'^hero/stomp_windup', 'stomp: the tuck in the air'),
    (r'^hero/stomp_dive', 'stomp: diving straight down'), (r'^hero/stomp_impact', 'stomp: the landing squash'),
    (r'^hero/dig', 'digging down'), (r'^hero/hit', 'hurt (frame 1 is the white flash)'), (r'^hero/die', 'dying'),
    (r'^hero/spawn', 'appearing at the start / a checkpoint'), (r'^hero/shoot_air', 'throwing a fireball in the air'),
    (r'^hero/shoot', 'throwing a fireball'), (r'^hero/arm_back', 'loose back arm'), (r'^hero/arm', 'loose front arm'),
    (r'^jacket/.*/arm', 'loose arms in the jacket colour'), (r'/body/', 'the same frame without arms'), (r'^jacket/', 'hero frames in the jacket colours'),
    (r'^hat/', 'hat (looks listed above)'),
    (r'/ground_top_single$', 'a one-wide column top'), (r'/ground_column$', 'a one-wide column'),
    (r'/ground_inner', 'inner corner: floor meets a higher wall'), (r'/ground_top', 'surface row'),
    (r'/ground_bottom', 'underside'), (r'/ground_(left|right)$', 'side wall'), (r'/ground(_1)?$', 'fill'),
    (r'^tiles/.*/platform$', 'platform tile (stage legend -; same as platform_mid)'), (r'^tiles/.*/platform', 'floating platform piece'), (r'^tiles/.*/stone$', 'solid stone block'),
    (r'lava_top', 'lava surface (animated)'), (r'/lava$', 'lava body'), (r'water_top', 'water surface (animated, see-through)'),
    (r'/water$', 'water body (see-through)'), (r'torch', 'wall torch (animated)'),
    (r'/bush', 'bush / rock pile (stage legend ^)'), (r'/grass$', 'grass tuft (stage legend ")'),
    (r'/flower', 'flower (stage legend *)'), (r'/rock$', 'rock'), (r'/sign$', 'signpost'), (r'/fence$', 'fence, repeats sideways'),
    (r'/tree$', 'tree'), (r'/snowman$', 'snowman'), (r'/crystal$', 'ice crystal'), (r'/icicles$', 'icicles (pivot at the top, hang under a tile)'),
    (r'^tiles/.*/vine$', 'hanging vine (pivot at the top)'), (r'/ruin$', 'ruined pillar'), (r'/fern$', 'fern'), (r'/palm$', 'palm tree'),
    (r'/banner$', 'banner'), (r'^tiles/.*/chain$', 'hanging chain (pivot at the top)'), (r'/window$', 'barred window'),
    (r'/rubble$', 'rubble'), (r'/ice$', 'ice block (solid, pivot bottom-left)'), (r'/ruin_block$', 'carved ruin block (solid, pivot bottom-left)'), (r'/pillar$', 'pillar tile, stacks (pivot bottom-left)'),
    (r'^tiles/', 'decoration'),
    (r'/sky$', 'sky gradient, stretch'), (r'/back$', 'backdrop gradient, stretch'), (r'/far$', 'far layer, loops'),
    (r'/mid$', 'middle layer, loops'), (r'/near$', 'near layer, loops'), (r'/clouds$', 'cloud strip, loops'),
    (r'cloud_', 'single clouds'), (r'^bg/dungeon/wall', 'dungeon wall, loops'), (r'^bg/dungeon/pillars', 'pillars in front, loops'),
    (r'^bg/', 'backdrop piece'),
    (r'^obj/coin2', 'double-worth coin (blue)'), (r'^obj/coin4', 'four-fold coin (red)'), (r'^obj/coin_', 'coin spin'),
    (r'^obj/worth', 'worth mark shown on a coin'), (r'^obj/bigcoin', 'large coin'),
    (r'coinblock_pop', 'coin block knocked'), (r'coinblock_empty', 'used block'), (r'coinblock', 'coin block (glints)'),
    (r'superblock_pop', 'super block knocked'), (r'superblock_empty', 'used super block'), (r'superblock', 'super block'),
    (r'brick_pop', 'brick knocked'), (r'brick_bit', 'brick pieces when it breaks'), (r'^obj/brick', 'brick'),
    (r'fallblock', 'falling block (shakes before it drops)'), (r'spring', 'spring pad: rest, pressed, stretched'),
    (r'pipe_entrance', 'pipe lip with an opening'), (r'pipe_arrow', 'hint arrow'), (r'pipe_top_', 'pipe lip half (one unit)'),
    (r'pipe_(left|right)', 'pipe body half (one unit)'), (r'pipe_top', 'pipe lip (two units)'), (r'pipe_body', 'pipe body (two units)'),
    (r'arrow_', 'hint arrow over a pipe'), (r'spikewall', 'moving wall of spikes (one unit)'),
    (r'^obj/platform', 'moving platform piece (half a unit thick)'), (r'sign_', 'signpost'),
    (r'checkpoint_on', 'checkpoint reached (flag waves)'), (r'checkpoint_down', 'checkpoint lowered'), (r'checkpoint', 'checkpoint rising'),
    (r'goal', 'goal flag'), (r'star_found', 'star already found (pale)'), (r'star_sparkle', 'sparkle around a star'),
    (r'star_puff', 'puff when a star is taken'), (r'^obj/star', 'stage star (one of three)'), (r'heart', 'heart'),
    (r'^obj/mana_refill', 'mana refill (item)'), (r'^obj/mana', 'mana bottle'), (r'item_shield', 'shield item'),
    (r'item_chilli', 'chilli item (fire dash)'), (r'item_doublegem', 'double coins item'), (r'item_magnet', 'magnet'),
    (r'shield_bubble', 'shield bubble around the hero (centre pivot)'),
    (r'walker_flat', 'stomped flat'), (r'hpbar_bg', 'health bar back (pivot left middle)'), (r'hpbar_fill', 'health bar fill (scale x)'),
    (r'shell', 'snail shell'), (r'plant_head', 'pipe plant: loose head'), (r'plant_stump', 'pipe plant: stump'),
    (r'gunner_shot', 'gunner bullet'), (r'cannonball', 'cannon ball'), (r'cannon_shot', 'cannon shot with eyes'),
    (r'lord_helmet', 'the lord\'s loose helmet'), (r'crusher', 'crusher (pivot at the top)'), (r'blade_chain', 'chain link of the blade'),
    (r'^foe/blade', 'swinging blade (pivot at the top)'), (r'rotor', 'rotor blade (centre)'), (r'spikes', 'spike trap'),
    (r'quicksand_top', 'quicksand surface'), (r'quicksand', 'quicksand body'), (r'^foe/lava', 'lava hazard'),
    (r'snowwalker', 'walker, Winter look'), (r'mosswalker', 'walker, Jungle look'), (r'ashwalker', 'walker, Castle look'),
    (r'redwalker', 'walker, angry look'), (r'^foe/(\w+?)_(walk|fly|bite)', 'moving'), (r'_hit', 'hurt'), (r'_die', 'defeated'),
    (r'_shoot', 'shooting'),
    (r'fx/dmgcrit', 'critical damage digit'), (r'fx/dmg', 'damage digit'), (r'flame_ring', 'ring of fire'),
    (r'flame_trail', 'flame trail puff'), (r'fx/flame', 'flame particle'), (r'fx/dust_', 'dust'), (r'fx/dust', 'dust particle'),
    (r'fx/puff_', 'landing puff'), (r'fx/puff', 'puff particle'), (r'explosion', 'explosion (centre)'),
    (r'fx/sparkle', 'sparkle (centre)'), (r'coin_pop', 'coin popping out of a block'), (r'fx/fireball', 'the hero\'s fireball'),
    (r'fx/ring', 'shock ring (scale it)'), (r'magnet_ring', 'magnet ring around the hero'), (r'fx/star_small', 'small star particle'),
    (r'fx/hit', 'hit flash'), (r'fx/star', 'spinning star spark'),
    (r'ui/foe_', 'foe tally icon, by counter slot: 0 walker, 1 mummy, 2 snail, 3 bee, 4 plant, 5 gunner, 6 cannon, 7 lord'),
    (r'ui/notif', 'alert dot (tinted)'), (r'ui/arrow_', 'small arrow button (tinted, captioned)'),
    (r'ui/button_(left|right|jump)', 'round hold button (tinted, captioned)'), (r'ui/button_(fire|stomp|magnet)', 'ability button (tinted, captioned)'),
    (r'ui/button_pause', 'pause button (tinted, captioned)'), (r'ui/item_refill', 'mana refill item'), (r'ui/item_double', 'double coins item'),
    (r'ui/star_big', 'big star of the clear screen (tinted)'),
    (r'ui/button_play', 'the big play button'), (r'ui/button_back', 'back button (points left)'), (r'ui/button', 'button'),
    (r'ui/badge', 'badge'), (r'ui/panel_gold', 'reward panel (colour)'), (r'ui/panel', 'window panel (tinted)'),
    (r'ui/slot', 'slot (tinted)'), (r'ui/tab', 'tab (tinted)'), (r'ui/topbar', 'top bar (tinted)'),
    (r'ui/stage_button', 'stage button'), (r'ui/bar_frame', 'bar frame'), (r'ui/bar_', 'bar fill'),
    (r'ui/star', 'star icon'), (r'ui/coin', 'coin icon (tinted; _gold in colour)'), (r'ui/padlock', 'padlock'),
    (r'ui/heart', 'HUD heart'), (r'ui/mana', 'HUD mana'), (r'ui/item', 'item icon'), (r'ui/skill', 'skill icon'),
    (r'ui/present', 'present box'), (r'ui/chest', 'chest'), (r'ui/clock', 'chest timer'), (r'ui/ctrl', 'on-screen control (centre)'),
    (r'ui/logo', 'title logo'), (r'ui/sky', 'menu sky (tinted)'), (r'ui/ground', 'menu ground silhouette (tinted)'),
    (r'ui/world', 'world card (tinted)'),
]


def use_of(name):
    for rx, u in USE:
        if re.search(rx, name):
            return u
    return ''


def compress(names):
    """[(leaf, w, h)] -> [(pattern, w, h)] with numeric runs joined: a_{0..3}."""
    out = []
    groups = OrderedDict()
    for leaf, w, h in names:
        m = re.match(r'^(.*_)(\d+)$', leaf)
        key = (m.group(1), w, h) if m else (leaf, w, h, 'x')
        groups.setdefault(key, []).append(int(m.group(2)) if m else None)
    for key, idx in groups.items():
        if len(key) == 4 or len(idx) == 1 and idx[0] is None:
            out.append((key[0] + (str(idx[0]) if idx[0] is not None else ''), key[1], key[2]))
            continue
        idx.sort()
        runs, start, prev = [], idx[0], idx[0]
        for v in idx[1:] + [None]:
            if v is not None and v == prev + 1:
                prev = v
                continue
            runs.append((start, prev))
            if v is not None:
                start = prev = v
        for a, b in runs:
            out.append((f'{key[0]}{a}' if a == b else f'{key[0]}{{{a}..{b}}}', key[1], key[2]))
    return out


def folder_shape(pre):
    """Folders merge when their leaves agree and they have the same shape: numbered ones by their
    pattern (jacket/#/body), others by depth (tiles/hills with tiles/grass, not with tiles/underground/hills)."""
    return re.sub(r'\d+', '#', pre) if re.search(r'\d', pre) else pre.count('/')


def prefix_label(prefixes):
    if len(prefixes) == 1:
        return prefixes[0]
    shapes = {re.sub(r'\d+', '#', p) for p in prefixes}
    if len(shapes) == 1 and list(shapes)[0].count('#') == 1:
        shape = list(shapes)[0]
        v = sorted(int(re.search(r'\d+', p).group(0)) for p in prefixes)
        if v == list(range(v[0], v[-1] + 1)):
            return shape.replace('#', f'{{{v[0]}..{v[-1]}}}')
    first = prefixes[0].split('/')[0]
    if all(p.split('/')[0] == first for p in prefixes) and first not in prefixes:
        return first + '/{' + ','.join(p[len(first) + 1:] for p in prefixes) + '}'
    return '{' + ','.join(prefixes) + '}'


def write(doc_path, hat_titles, jacket_titles):
    files = sorted(glob.glob(os.path.join(ROOT, 'content', 'sprites', '**', '*.sprite'), recursive=True))
    files = [f for f in files if '/_samples/' not in f]
    sprites, anims = sheet.parse(files)
    size = {n: (len(p[0]), len(p)) for n, p in sprites}
    lines = [INTRO]
    lines.append(f'Totals: {len(sprites)} sprites, {len(anims)} animations.\n')
    for gp, title, note in GROUPS:
        names = [n for n, _ in sprites if n.startswith(gp)]
        if not names:
            continue
        lines.append(f'## {title}\n')
        if note:
            lines.append(note + '\n')
        if gp == 'hat/':
            lines.append('Looks: ' + ', '.join(f'{i} {t}' for i, t in enumerate(hat_titles)) + '.\n')
        if gp == 'jacket/':
            lines.append('Looks: ' + ', '.join(f'{i} {t}' for i, t in enumerate(jacket_titles)) + '.\n')
        # leaves by folder; folders with identical leaves are listed once
        byprefix = OrderedDict()
        for n in names:
            pre, leaf = n.rsplit('/', 1)
            byprefix.setdefault(pre, []).append((leaf, *size[n]))
        merged = OrderedDict()
        for pre, leaves in byprefix.items():
            key = (tuple(leaves), folder_shape(pre))
            merged.setdefault(key, []).append(pre)
        lines.append('| sprite | size | use |')
        lines.append('|---|---|---|')
        for (leaves, _), pres in merged.items():
            label = prefix_label(pres)
            for pat, w, h in compress(list(leaves)):
                full = f'{label}/{pat}'
                lines.append(f'| `{full}` | {w}×{h} | {use_of(full)} |')
        lines.append('')
        an = sorted(a for a in anims if a.startswith(gp))
        if an:
            # animations: same folder merge
            bya = OrderedDict()
            for a in an:
                pre, leaf = a.rsplit('/', 1)
                fr = anims[a]
                bya.setdefault(pre, []).append((leaf, len(fr)))
            m2 = OrderedDict()
            for pre, leaves in sorted(bya.items(), key=lambda kv: [int(t) if t.isdigit() else t for t in re.split(r'(\d+)', kv[0])]):
                m2.setdefault((tuple(leaves), folder_shape(pre)), []).append(pre)
            lines.append('| animation | frames | use |')
            lines.append('|---|---|---|')
            for (leaves, _), pres in m2.items():
                label = prefix_label(pres)
                for leaf, nfr in leaves:
                    full = f'{label}/{leaf}'
                    lines.append(f'| `{full}` | {nfr} | {use_of(full)} |')
            lines.append('')
    with open(doc_path, 'w') as f:
        f.write('\n'.join(lines).rstrip() + '\n')
    return len(sprites), len(anims)
