"""Writes every generated .sprite source under content/sprites. Run: python3 tools/art/build.py"""
import os, sys
sys.path.insert(0, os.path.dirname(__file__))
ROOT = os.path.join(os.path.dirname(__file__), '..', '..', 'content', 'sprites')
import hero, costumes, tiles, bg, obj, fx, foes, ui

def out(name):
    p = os.path.join(ROOT, name)
    os.makedirs(os.path.dirname(p), exist_ok=True)
    return p

CATALOGUE = []
def run(mod, file):
    f = mod.write(out(file))
    CATALOGUE.append((file, f))
    return f

run(hero, 'hero/hero.sprite')
CATALOGUE += zip(['hero/hats.sprite','hero/jackets.sprite'], costumes.write(out('hero/hats.sprite'), out('hero/jackets.sprite')))
run(tiles, 'tiles/tiles.sprite')
run(bg, 'bg/backdrops.sprite')
run(obj, 'obj/objects.sprite')
run(fx, 'fx/effects.sprite')
run(foes, 'foe/foes.sprite')
run(ui, 'ui/interface.sprite')
print('written')

import catalogue
n, a = catalogue.write(os.path.join(ROOT, '..', '..', 'docs', 'art.md'), costumes.HAT_TITLES, [t for t, _ in costumes.JACKETS])
print(f'docs/art.md: {n} sprites, {a} animations')
