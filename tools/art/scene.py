"""A made-up stage screen (640 x 360) laid out from the art set, to judge the pieces together:
python3 tools/art/scene.py out.png [world] [scale]"""
import sys, os, glob
sys.path.insert(0, os.path.dirname(__file__))
import sheet

root = os.path.join(os.path.dirname(__file__), '..', '..', 'content', 'sprites')
sprites, _ = sheet.parse(sorted(glob.glob(os.path.join(root, '**', '*.sprite'), recursive=True)))
PX = dict(sprites)
W, H = 640, 360
img = [[(0, 0, 0)] * W for _ in range(H)]


def put(x, y, c):
    if 0 <= x < W and 0 <= y < H and c[3]:
        a = c[3] / 255
        o = img[y][x]
        img[y][x] = tuple(int(o[k] * (1 - a) + c[k] * a) for k in range(3))


def draw(name, x, y, flip=False):
    """Draws with the sprite's pivot at screen pixel (x, y), y measured up from the bottom."""
    p = PX[name]; m = sheet.META[name]
    h, w = len(p), len(p[0])
    px, py = m['pivot'] if m['pivot'] else (w / 2, 0)
    for j, row in enumerate(p):
        for i, c in enumerate(row):
            ii = w - 1 - i if flip else i
            put(int(x - px + ii), int(H - y - (h - j) + py), c)


def stand(name, x, y, flip=False):
    """Draws so that the sprite's bottom centre is at (x, y), whatever its pivot."""
    p = PX[name]; m = sheet.META[name]
    h, w = len(p), len(p[0])
    px, py = m['pivot'] if m['pivot'] else (w / 2, 0)
    draw(name, x + (px - w / 2), y + py, flip)


def block(name, x, y):
    """A 20 x 20 block whose bottom-left corner is at (x, y)."""
    stand(name, x + 10, y)


def stretch(name):
    p = PX[name]
    for y in range(H):
        for x in range(W):
            put(x, y, p[min(len(p) - 1, y * len(p) // H)][0])


def strip(name, y, off=0):
    w = len(PX[name][0])
    for k in range(-1, W // w + 2):
        draw(name, k * w - off, y)


def main():
    out = sys.argv[1]
    world = sys.argv[2] if len(sys.argv) > 2 else 'hills'
    scale = int(sys.argv[3]) if len(sys.argv) > 3 else 1
    under = world.startswith('underground/')
    tw = world
    if world == 'dungeon':
        stretch('bg/dungeon/back'); strip('bg/dungeon/wall', 40); strip('bg/dungeon/pillars', 40, 30)
    elif under:
        w = world.split('/')[1]
        stretch(f'bg/underground/{w}/back'); strip(f'bg/underground/{w}/far', 40); strip(f'bg/underground/{w}/near', 40, 50)
    else:
        stretch(f'bg/{world}/sky'); strip(f'bg/{world}/far', 60); strip(f'bg/{world}/clouds', 250, 40)
        draw(f'bg/{world}/cloud_0', 420, 300); strip(f'bg/{world}/mid', 50, 100); strip(f'bg/{world}/near', 40, 20)
    T = 20
    t = f'tiles/{tw}/'
    # ground: x 0..19 and 23..31, two rows and the top
    for col in range(32):
        if 19 <= col <= 22:
            continue
        left = col == 0 or col == 23
        right = col == 18 or col == 31
        top = t + ('ground_top_left' if col == 23 else 'ground_top_right' if col == 18 else 'ground_top')
        draw(top, col * T, 2 * T)
        for r in (0, 1):
            draw(t + ('ground_left' if col == 23 else 'ground_right' if col == 18 else 'ground'), col * T, r * T)
    # a raised step with an inner corner
    for col in range(26, 32):
        draw(t + ('ground_top_left' if col == 26 else 'ground_top'), col * T, 3 * T)
        draw(t + ('ground_left' if col == 26 else 'ground'), col * T, 2 * T)
    # floating platform
    for i, n in enumerate(('platform_left', 'platform_mid', 'platform_mid', 'platform_right')):
        draw(t + n, (20 + i) * T, 6 * T)
    # decorations
    if world != 'dungeon':
        draw(t + 'bush', 90, 60); draw(t + 'flower', 140, 60); draw(t + 'flower', 150, 60); draw(t + 'grass', 40, 60)
        draw(t + 'rock' if under else t + 'tree' if world in ('hills', 'winter', 'grass') else t + ('palm' if world == 'jungle' else 'torch_0'), 330, 60)
    if world == 'winter':
        draw(t + 'snowman', 560, 80)
    if world == 'castle' or world == 'dungeon':
        draw(t + 'torch_0', 200, 110); draw(t + 'banner', 420, 120)
    # blocks and coins
    block('obj/coinblock_0', 8 * T, 6 * T); block('obj/brick', 9 * T, 6 * T); block('obj/superblock_0', 10 * T, 6 * T); block('obj/brick', 11 * T, 6 * T)
    for i in range(4):
        draw('obj/coin_%d' % i, 8.5 * T + i * 20, 9 * T)
    draw('obj/coin2_0', 21 * T, 8 * T); draw('obj/coin4_0', 22.5 * T, 8 * T)
    draw('obj/star_0', 23 * T, 10 * T)
    stand('obj/heart', 14 * T, 4 * T)
    stand('obj/mana', 15.5 * T, 3 * T)
    # pipe
    draw('obj/pipe_body', 4 * T, 3 * T); draw('obj/pipe_top', 4 * T, 4 * T)
    draw('obj/checkpoint_on_0', 17 * T, 3 * T)
    stand('obj/spring_0', 24 * T, 3 * T)
    # hero with a hat, foes
    hx, hy = 6.5 * T, 3 * T
    draw('jacket/2/run_0', hx, hy)
    hp = sheet.META['jacket/2/run_0']['pts']['head']
    draw('hat/6', hx - 10 + hp[0], hy + hp[1])
    stand('foe/walker_walk_0', 12 * T, 3 * T, flip=True)
    stand('foe/snowwalker_walk_1' if world == 'winter' else 'foe/mummy_walk_0', 27 * T, 4 * T, flip=True)
    stand('foe/bee_fly_0', 16 * T, 8 * T, flip=True)
    draw('foe/spikes_3', 29 * T, 4 * T)
    draw('fx/dust_1', hx - 12, hy)
    for d, dx in zip('25', (0, 9)):
        draw('fx/dmg_' + d, 12 * T + dx, 4.5 * T)
    flat = bytearray()
    for y in range(H * scale):
        row = img[y // scale]
        for x in range(W * scale):
            flat += bytes(row[x // scale])
    sheet.png(out, W * scale, H * scale, flat)


if __name__ == '__main__':
    main()
