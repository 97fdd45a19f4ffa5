/*
 * Runs sprite source text through `Parse` and `Resolve`, then checks either the resulting sprites
 * and animations or the exact error a bad source gives. Two further tests follow the data on: one
 * packs generated images with `AtlasPacker.Pack` and compares the pages with the inputs pixel by
 * pixel, the other loads the `_samples` directory, builds it and registers the result in an
 * `AssetLibrary`. The tests build their own sets, libraries and item lists; what the parsing tests
 * share is the `Pal` text, whose line count the error cases depend on.
 */
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Content;

public class SpriteSourceTests
{
    private const string Pal = "palette p\n  k #000000\n  g #00ff00\nend\n";

    [Fact]
    public void Reads_palettes_extends_pivot_border_points_anims_and_recolors()
    {
        var set = new SpriteSourceSet();
        // `use q` supplies the palette for t/a, which names none, while t/b names p and so leaves
        // q aside. `#` opens both a colour and a trailing comment here, so the parser has to tell
        // the two apart.
        set.Parse("a.sprite", Pal + """
            palette q extends p   # night colours
              g #0000ff80
            end
            use q
            sprite t/a pivot 1 0.5 border 1 0 1 0 point head 2 3
              kg.
              gkk
            end
            sprite t/b palette p
              gg
            end
            anim t/run once
              t/a 0.1
              t/b 0.2   # held
            end
            recolor u/ from t/
              k #ff0000
            end
            """);
        set.Resolve();
        var a = set.sprites["t/a"];
        // The size comes from the rows: two rows of three characters give 3 by 2. The expected
        // pixels below are packed alpha, blue, green, red from the high byte down, so `#0000ff80`
        // becomes 0x80FF0000.
        Assert.Equal((3, 2), (a.width, a.height));
        Assert.Equal(new Vector2(1, 0.5f), a.pivot);
        Assert.Equal((1, 0, 1, 0), a.border);
        Assert.Equal(new Vector2(2, 3), a.points["head"]);
        // row 0 is the top row; g comes from q (blue, half alpha), k inherited from p, '.' transparent
        Assert.Equal(new uint[] { 0xFF000000, 0x80FF0000, 0, 0x80FF0000, 0xFF000000, 0xFF000000 }, a.pixels);
        // Opaque green from p, not q's blue: overriding g in q must leave the parent palette
        // unchanged.
        Assert.Equal(0xFF00FF00u, set.sprites["t/b"].pixels![0]);
        Assert.Equal(0xFF0000FFu, set.sprites["u/a"].pixels![0]);           // recoloured outline
        Assert.Equal(new Vector2(2, 3), set.sprites["u/a"].points["head"]);
        Assert.False(set.anims["t/run"].loop);
        // A recolor copies animations as well as sprites, and the copied frames must name the
        // copied sprites; frames still naming t/a and t/b would play the old colours.
        Assert.Equal(new[] { "u/a", "u/b" }, set.anims["u/run"].frames.Select(f => f.sprite));
    }

    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "sprite x palette p\n  kg\n  k\nend\n", 7, "expected 2" },
        new object[] { "sprite x palette p\n  kz\nend\n", 6, "'z' at column 2" },
        new object[] { "sprite x palette nope\n  k\nend\n", 5, "'nope', which is not defined" },
        new object[] { "sprite x\n  k\nend\n", 5, "names no palette" },
        new object[] { "sprite x palette p\n  k\n", 5, "not closed" },
        new object[] { "sprite x palette p\n  k\nend\nsprite x palette p\n  k\nend\n", 8, "already defined at a.sprite:5" },
        new object[] { "sprite X palette p\n  k\nend\n", 5, "not a valid sprite name" },
        new object[] { "sprite x palette p pivot 1\n  k\nend\n", 5, "pivot y" },
        new object[] { "sprite x palette p border 1 1 1 1\n  k\nend\n", 5, "larger than the 1x1" },
        new object[] { "sprite x palette p\n  k k\nend\n", 6, "contains a space" },
        new object[] { "palette r\n  . #ffffff\nend\n", 6, "always transparent" },
        new object[] { "palette r\n  z #ffff\nend\n", 6, "expected a colour" },
        new object[] { "palette r\n  z #ffffff\n  z #000000\nend\n", 7, "defined twice" },
        new object[] { "palette r extends s\nend\n", 5, "'s', which is not defined" },
        new object[] { "palette r extends s\nend\npalette s extends r\nend\n", 7, "cycle" },
        new object[] { "anim a loop\n  ghost 0.1\nend\n", 6, "'ghost', which is not defined" },
        new object[] { "sprite x palette p\n  k\nend\nanim a sometimes\n  x 0.1\nend\n", 8, "'loop' or 'once'" },
        new object[] { "sprite x palette p\n  k\nend\nanim a\n  x 0\nend\n", 9, "above 0 seconds" },
        new object[] { "anim a\nend\n", 5, "no frames" },
        new object[] { "recolor n/ from m/\n  k #000000\nend\n", 5, "no sprite name starts with 'm/'" },
        new object[] { "sprite a/x palette p\n  k\nend\nsprite b/x palette p\n  k\nend\nrecolor b/ from a/\nend\n", 11, "'b/x', which is already defined" },
        new object[] { "end\n", 5, "without an open" },
        new object[] { "spirte x\n", 5, "expected 'palette', 'sprite'" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void Bad_sources_name_file_line_and_reason(string body, int line, string reason)
    {
        // Both calls sit inside the lambda, so a case passes whichever of them throws.
        // `Assert.Throws` accepts exactly `ContentException`; a stray index or lookup exception
        // fails the case.
        var ex = Assert.Throws<ContentException>(() =>
        {
            var set = new SpriteSourceSet();
            set.Parse("a.sprite", Pal + body);
            set.Resolve();
        });
        Assert.Equal("a.sprite", ex.file);
        Assert.Equal(line, ex.line);
        Assert.Contains(reason, ex.reason);
        Assert.StartsWith($"a.sprite:{line}: ", ex.Message);
    }

    [Fact]
    public void Atlas_puts_every_frame_in_bounds_without_overlap_and_keeps_pixels()
    {
        var rng = new Random(7);
        var items = new List<AtlasPacker.Item>();
        for (int i = 0; i < 700; i++)
        {
            // `Next` excludes its upper bound, so widths run from 1 to 59 and heights from 1 to
            // 44.
            int w = rng.Next(1, 60), h = rng.Next(1, 45);
            var px = new uint[w * h];
            for (int k = 0; k < px.Length; k++) px[k] = (uint)rng.Next() | 0xFF000000u;
            items.Add(new AtlasPacker.Item(w, h, px));
        }
        // Far larger than the rest, yet it still fits a 512 page once its border makes it 302 by
        // 202.
        items.Add(new AtlasPacker.Item(300, 200, new uint[300 * 200]));
        var r = AtlasPacker.Pack(items, "t", maxPage: 512);
        Assert.True(r.pages.Count > 1, "the test should spill onto a second page");
        // a power of two wide; as tall as its shelves in whole 16-pixel rows, no empty row of 16 kept
        foreach (var p in r.pages) Assert.True(IsPow2(p.width) && p.height % 16 == 0 && p.width <= 512 && p.height <= 512, p.ToString());
        for (int page = 0; page < r.pages.Count; page++)
        {
            // The final 1 counts the border row under the lowest image. With the multiple-of-16
            // check above, this pins the height to that bottom rounded up: a bottom of 35 must
            // give 48.
            int bottom = r.placements.Where(pl => pl.page == page).Max(pl => pl.rect.y + pl.rect.height + 1);
            Assert.InRange(r.pages[page].height, bottom, bottom + 15);
        }
        var padded = new List<(int page, RectInt r)>();
        for (int i = 0; i < items.Count; i++)
        {
            // Placements must come back in input order, since the index is the only link between
            // an item and its place.
            var pl = r.placements[i];
            var tex = r.pages[pl.page];
            var rc = pl.rect;
            Assert.Equal((items[i].width, items[i].height), (rc.width, rc.height));
            Assert.True(rc.x >= 1 && rc.y >= 1 && rc.x + rc.width + 1 <= tex.width && rc.y + rc.height + 1 <= tex.height, $"item {i} out of bounds");
            for (int y = 0; y < rc.height; y++)
                for (int x = 0; x < rc.width; x++)
                    Assert.Equal(items[i].pixels[y * rc.width + x], tex.pixels[(rc.y + y) * tex.width + rc.x + x]);
            // extrusion: the ring repeats the edge
            Assert.Equal(items[i].pixels[0], tex.pixels[(rc.y - 1) * tex.width + rc.x - 1]);
            padded.Add((pl.page, new RectInt(rc.x - 1, rc.y - 1, rc.width + 2, rc.height + 2)));
        }
        for (int i = 0; i < padded.Count; i++)
            for (int j = i + 1; j < padded.Count; j++)
            {
                if (padded[i].page != padded[j].page) continue;
                var a = padded[i].r; var b = padded[j].r;
                // Edges that merely touch do not count: spans 0 to 5 and 5 to 10 give 5 < 5, which
                // is false.
                bool overlap = a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
                Assert.False(overlap, $"items {i} and {j} overlap");
            }
    }

    /// <summary>
    /// A power of two has one bit set, so clearing the lowest leaves zero: 8 &amp; 7 is 0, but 12
    /// &amp; 11 is 8. Zero would pass the mask, hence the `v &gt; 0` test.
    /// </summary>
    private static bool IsPow2(int v) => v > 0 && (v & (v - 1)) == 0;

    [Fact]
    public void Loader_registers_samples_with_pivots_animations_and_recolours()
    {
        var dir = ContentLoader.FindContentDirectory();
        Assert.NotNull(dir);
        var set = SpriteSourceSet.LoadDirectory(Path.Combine(dir!, "sprites", "_samples"), dir);
        var built = ContentLoader.BuildSprites(set);
        var lib = new AssetLibrary();
        foreach (var s in built.sprites) lib.AddSprite(s);
        foreach (var a in built.animations) lib.AddAnimation(a);
        var coin = lib.Sprite("_samples/coin_0");
        Assert.Equal(new Vector2(4, 0), coin.pivot);
        Assert.Equal(new Vector2(0.4f, 0.4f), coin.worldSize);
        // Points come back relative to the pivot and in world units: this one lies straight above
        // the pivot by the sprite's full world height.
        Assert.Equal(new Vector2(0, 0.4f), coin.PointFromPivot("top"));
        Assert.Equal(new Vector2(3.5f, 0), lib.Sprite("_samples/heart").pivot with { X = 3.5f }); // pivot 0 0 given
        Assert.Equal(Vector2.Zero, lib.Sprite("_samples/heart").pivot);
        Assert.Equal(new Vector2(5, 0), lib.Sprite("_samples/panel").pivot);                        // default: bottom centre
        Assert.Equal((3, 3, 3, 3), lib.Sprite("_samples/panel").border);
        var spin = lib.Animation("_samples/night_spin")!;
        Assert.Equal(4, spin.frames.Length);
        Assert.Same(lib.Sprite("_samples/night_1"), spin.frames[1]);
        Assert.Equal(0.32f, spin.length, 3);
        // Checked last so that it covers the lookups above.
        Assert.Empty(lib.missing);
    }
}
