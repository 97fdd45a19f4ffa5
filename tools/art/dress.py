"""Preview: hero frames of a jacket with a hat placed on the head point (checks that hats fit)."""
import sys, os, glob
sys.path.insert(0, os.path.dirname(__file__))
import sheet
root = os.path.join(os.path.dirname(__file__), '..', '..', 'content', 'sprites')
sprites, _ = sheet.parse(sorted(glob.glob(os.path.join(root, '**', '*.sprite'), recursive=True)))
px = dict(sprites)
frames = sys.argv[2].split(',')
S = 4; cell = 26
W = cell * len(frames); Hh = 21 * 32
img = bytearray((140, 150, 165) * (W * Hh))
def put(x, y, c):
    if 0 <= x < W and 0 <= y < Hh and c[3]:
        o = (y * W + x) * 3; img[o:o + 3] = bytes(c[:3])
for i in range(21):
    for j, fr in enumerate(frames):
        body = px[f'jacket/{i}/{fr}']; m = sheet.META[f'jacket/{i}/{fr}']
        ox, oy = j * cell + 3, i * 32 + 30    # pivot (feet) position
        h = len(body)
        for y, row in enumerate(body):
            for x, c in enumerate(row): put(ox - 10 + x, oy - h + y, c)
        hx, hy = m['pts']['head']
        hat = px[f'hat/{i}']; hh = len(hat)
        for y, row in enumerate(hat):
            for x, c in enumerate(row): put(int(ox - 10 + hx - 7 + x), int(oy - hy - hh + y), c)
big = bytearray()
for y in range(Hh * S):
    r = bytearray()
    for x in range(W): r += img[((y // S) * W + x) * 3:((y // S) * W + x) * 3 + 3] * S
    big += r
sheet.png(sys.argv[1], W * S, Hh * S, big)
