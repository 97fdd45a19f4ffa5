/*
 * Tests the sprites and animations on disk against fixed sizes, the table in docs/art.md, the
 * string literals in the game's source and the world catalogue. The tests share one loaded set
 * through Loaded, Set and Exists and only read it, so they can run in any order. Several of them
 * gather names into a list and assert that it is empty at the end, so one run reports many faults.
 * Searches that could match nothing also assert a minimum count, because an empty result would
 * otherwise pass.
 */
using System.Text.RegularExpressions;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Art;

/// <summary>
/// The shipped art set: it loads the way the game loads it, keeps the set's size rules, and holds
/// every name that docs/art.md lists and every name the game code asks for.
/// </summary>
public class ArtSetTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; the set is loaded and
    /// packed once, on first use. A load that throws is remembered by Lazy, so each test that needs
    /// the set then fails with that same exception.
    /// </summary>
    private static readonly Lazy<(SpriteSourceSet set, ContentLoader.BuiltSprites built, string root)> Loaded = new(() =>
    {
        var content = RepoPaths.Content;
        var set = SpriteSourceSet.LoadDirectory(Path.Combine(content, "sprites"), content);
        return (set, ContentLoader.BuildSprites(set), RepoPaths.Root);
    });

    private static SpriteSourceSet Set => Loaded.Value.set;
    /// <summary>
    /// Sprites and animations count as one name space here, so a name passes if either table has
    /// it.
    /// </summary>
    private static bool Exists(string name) => Set.sprites.ContainsKey(name) || Set.anims.ContainsKey(name);

    [Fact]
    public void Every_source_loads_packs_and_draws_something()
    {
        var (set, built, _) = Loaded.Value;
        Assert.True(built.sprites.Count > 1000, $"only {built.sprites.Count} sprites loaded");
        // Equal counts show that the build dropped no sprite that was loaded.
        Assert.Equal(set.sprites.Count, built.sprites.Count);
        Assert.Equal(set.anims.Count, built.animations.Count);
        foreach (var p in built.pages) Assert.True(p.width <= 2048 && p.height <= 2048, p.ToString());
        // A pixel whose top byte is zero counts as invisible; a sprite is blank only when all of
        // its pixels are.
        var blank = set.sprites.Values.Where(s => s.pixels!.All(px => (px >> 24) == 0)).Select(s => s.name).ToList();
        Assert.True(blank.Count == 0, "sprites with no visible pixel: " + string.Join(", ", blank));
    }

    [Fact]
    public void Tiles_hero_frames_and_costumes_keep_the_set_sizes()
    {
        // one tile = one world unit = 20 px, in every world set
        var tileRx = new Regex(@"^tiles/.+/(ground\w*|platform_\w+|stone)$");
        // The middle .+ may span slashes, so tiles/underground/x/ground_top is checked as well as
        // tiles/x/ground_top, while grass or bush tiles are not held to this size.
        var tiles = Set.sprites.Values.Where(s => tileRx.IsMatch(s.name)).ToList();
        Assert.True(tiles.Count >= 9 * 18, $"only {tiles.Count} ground tiles");
        foreach (var t in tiles) Assert.True(t.width == 20 && t.height == 20, $"{t.name} is {t.width}x{t.height}");

        // every hero frame, in every jacket, is the same size and says where a hat goes
        var frames = Set.sprites.Values.Where(s => (s.name.StartsWith("hero/") || s.name.StartsWith("jacket/")) && !s.name.Contains("/arm")).ToList();
        // Each hero frame must appear once as itself and once in each of the 21 jackets (0 to 20),
        // hence 22: 10 hero frames would need 220 in all. Arm sprites are filtered out above
        // because they would upset this count.
        Assert.Equal(22 * frames.Count(f => f.name.StartsWith("hero/")), frames.Count);
        foreach (var f in frames)
        {
            Assert.True(f.width == 20 && f.height == 24, $"{f.name} is {f.width}x{f.height}");
            // Both bounds are exclusive, so a head at 12 or 24 fails, as does a frame without the
            // point.
            Assert.True(f.points.TryGetValue("head", out var head) && head.Y > 12 && head.Y < 24, $"{f.name} has no head point on its head");
        }
        for (int id = 0; id <= 20; id++)
        {
            Assert.True(Set.sprites.ContainsKey($"hat/{id}"), $"hat/{id}");
            Assert.True(Set.sprites.ContainsKey($"jacket/{id}/arm"), $"jacket/{id}/arm");
            Assert.True(Set.anims.ContainsKey($"jacket/{id}/run"), $"jacket/{id}/run");
        }
    }

    /// <summary>Expands the catalogue's shorthands: a_{0..3} and {x,y}/n.</summary>
    internal static IEnumerable<string> Expand(string pattern)
    {
        // Finds the first brace group with no braces inside it. Each call replaces one such group
        // with plain text, so the recursion ends when none is left and the pattern itself is
        // returned.
        var m = Regex.Match(pattern, @"\{([^{}]*)\}");
        if (!m.Success) { yield return pattern; yield break; }
        var inner = m.Groups[1].Value;
        IEnumerable<string> options;
        var range = Regex.Match(inner, @"^(\d+)\.\.(\d+)$");
        if (range.Success)
        {
            int a = int.Parse(range.Groups[1].Value), b = int.Parse(range.Groups[2].Value);
            // Both ends are included: {0..3} gives 4 - 0 = 4 numbers, 0 to 3. They are printed
            // without leading zeros, so {01..03} yields 1, 2, 3.
            options = Enumerable.Range(a, b - a + 1).Select(i => i.ToString());
        }
        else options = inner.Split(',');
        foreach (var o in options)
            foreach (var e in Expand(pattern[..m.Index] + o + pattern[(m.Index + m.Length)..]))
                yield return e;
    }

    [Fact]
    public void Catalogue_shorthands_expand()
    {
        // The order matters in this comparison: the leftmost group changes slowest, so both a/
        // names come before the b/c/ ones.
        Assert.Equal(new[] { "a/x_1", "a/x_2", "b/c/x_1", "b/c/x_2" }, Expand("{a,b/c}/x_{1..2}"));
        Assert.Equal(new[] { "plain" }, Expand("plain"));
    }

    [Fact]
    public void Catalogue_lists_every_sprite_and_every_listed_name_exists()
    {
        var doc = File.ReadAllText(Path.Combine(Loaded.Value.root, "docs", "art.md"));
        var listed = new HashSet<string>(StringComparer.Ordinal);
        // Takes only table rows whose first cell is a single name in backticks; names elsewhere in
        // the document do not count as listed.
        foreach (Match m in Regex.Matches(doc, @"^\| `([^`]+)` \|", RegexOptions.Multiline))
            foreach (var n in Expand(m.Groups[1].Value)) listed.Add(n);
        Assert.True(listed.Count > 1000, $"the catalogue lists only {listed.Count} names");
        var missing = listed.Where(n => !Exists(n)).ToList();
        Assert.True(missing.Count == 0, "listed in docs/art.md but not drawn: " + string.Join(", ", missing.Take(30)));
        // The reverse check: art that is drawn must be listed, except names under _samples/.
        var unlisted = Set.sprites.Keys.Concat(Set.anims.Keys).Where(n => !n.StartsWith("_samples/") && !listed.Contains(n)).ToList();
        Assert.True(unlisted.Count == 0, "drawn but missing from docs/art.md: " + string.Join(", ", unlisted.Take(30)));
    }

    /// <summary>
    /// Top-level name folders, joined into both patterns below. Literals under a folder that is not
    /// here are not checked, so a new folder must be added.
    /// </summary>
    private const string Groups = "ui|fx|hero|obj|foe|tiles|bg|hat|jacket";

    [Fact]
    public void Every_sprite_name_the_game_code_names_exists()
    {
        var src = Path.Combine(Loaded.Value.root, "src", "Tumblewick.Game");
        // The lookbehind skips strings opened with $ or @, leaving interpolated ones to the next
        // pattern.
        var plain = new Regex("(?<![$@])\"((?:" + Groups + ")/[a-z0-9_./@-]*)\"");
        var interpolated = new Regex("\\$\"((?:" + Groups + ")/[^\"]*)\"");
        var all = Set.sprites.Keys.Concat(Set.anims.Keys).ToList();
        var faults = new List<string>();
        int checkedNames = 0;
        foreach (var file in Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            var shown = Path.GetRelativePath(Loaded.Value.root, file);
            foreach (Match m in plain.Matches(text))
            {
                var name = m.Groups[1].Value;
                checkedNames++;
                // a literal that ends in '_' or '/' is the front of a name the code completes
                bool ok = name.EndsWith('_') || name.EndsWith('/') ? all.Any(n => n.StartsWith(name, StringComparison.Ordinal)) : Exists(name);
                if (!ok) faults.Add($"{shown}: \"{name}\"");
            }
            foreach (Match m in interpolated.Matches(text))
            {
                // Split keeps the captured holes, so $"jacket/{id}/run" becomes
                // ^jacket/[a-z0-9_]+/run$. A hole cannot stand for a slash, and one matching name
                // is enough; this does not prove that art exists for each value the code may
                // insert.
                var rx = new Regex("^" + string.Concat(Regex.Split(m.Groups[1].Value, @"(\{[^}]*\})").Select(p => p.StartsWith('{') ? "[a-z0-9_]+" : Regex.Escape(p))) + "$");
                checkedNames++;
                if (!all.Any(rx.IsMatch)) faults.Add($"{shown}: $\"{m.Groups[1].Value}\"");
            }
        }
        Assert.True(checkedNames > 20, $"found only {checkedNames} sprite names in the game code");
        Assert.True(faults.Count == 0, "named by the game but not drawn: " + string.Join("; ", faults));
    }

    [Fact]
    public void No_animation_jumps_up_or_down_between_frames()
    {
        // every frame of an animation keeps the same height of its pivot above its bottom edge
        var faults = new List<string>();
        foreach (var a in Set.anims.Values)
        {
            // A frame without a pivot counts as height 0, the bottom edge. Heights are compared
            // exactly, so frames at 0 and 0.5 are a fault.
            var ys = a.frames.Select(f => (Set.sprites[f.sprite].pivot ?? new System.Numerics.Vector2(Set.sprites[f.sprite].width / 2f, 0)).Y).Distinct().ToList();
            if (ys.Count > 1) faults.Add($"{a.name}: pivot heights {string.Join(", ", ys)}");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults.Take(20)));
    }

    [Fact]
    public void Every_foe_walks_is_hit_and_dies()
    {
        // The foes are found by their walk animation: foe/bee_walk gives foe/bee, which must then
        // have _hit and _die too.
        var foes = Set.anims.Keys.Where(a => a.StartsWith("foe/") && a.EndsWith("_walk")).Select(a => a[..^"_walk".Length]).ToList();
        Assert.True(foes.Count >= 10, $"only {foes.Count} foes walk");
        foreach (var f in foes)
        {
            Assert.True(Set.anims.ContainsKey(f + "_hit"), f + "_hit");
            Assert.True(Set.anims.ContainsKey(f + "_die"), f + "_die");
        }
        // A foe with no walk animation is not in the list at all, so these ten are asked for by
        // name.
        foreach (var f in new[] { "walker", "mummy", "snail", "shell", "bee", "plant", "gunner", "cannon", "fireball", "lord" })
            Assert.Contains("foe/" + f, foes);
    }

    [Fact]
    public void Every_world_has_its_menu_ground_card_and_stage_tiles()
    {
        foreach (var id in Tumblewick.Game.WorldCatalogue.All.Where(w => !w.random).Select(w => w.id))
        {
            // Art names use the world's id in lower case. Each world needs two ui sprites and
            // seven tiles in each of two sets, 16 names in all.
            var w = id.ToLowerInvariant();
            Assert.True(Set.sprites.ContainsKey("ui/ground_" + w), "ui/ground_" + w);
            Assert.True(Set.sprites.ContainsKey("ui/world_" + w), "ui/world_" + w);
            // the tiles every stage legend knows, in this world's set and its underground set
            foreach (var set in new[] { w, "underground/" + w })
                foreach (var t in new[] { "ground", "stone", "grass", "flower", "bush", "ground_top", "platform_mid" })
                    Assert.True(Set.sprites.ContainsKey($"tiles/{set}/{t}"), $"tiles/{set}/{t}");
        }
    }
}
