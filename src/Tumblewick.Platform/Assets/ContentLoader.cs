using System.Diagnostics;
using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// Turns the text sources in content/ into assets: every sprite packed into atlas pages, the
/// sprite animations, the two fonts and every sound (effects rendered at once, music lazily and
/// in the background).
/// </summary>
public static class ContentLoader
{
    /// <summary>What the last load took, for the log and the benchmark.</summary>
    public sealed class Report
    {
        public int sprites, animations, pages, fonts, clips;
        /// <summary>Sprites and fonts are made side by side; <see cref="totalMs"/> is the wall time of both.</summary>
        public double spriteMs, fontMs, soundMs, totalMs;
        public override string ToString() =>
            $"{sprites} sprites on {pages} pages, {animations} animations ({spriteMs:0.0} ms); {fonts} fonts ({fontMs:0.0} ms, alongside; both {totalMs:0.0} ms); {clips} sounds ({soundMs:0.0} ms)";
    }

    /// <summary>Loads everything; <paramref name="firstClip"/> ("music/NAME") is rendered before the other tracks (the game's first track).</summary>
    public static Report LoadInto(AssetLibrary lib, string contentDir, string? firstClip = null)
    {
        var report = LoadPicturesInto(lib, contentDir);
        var sw = Stopwatch.StartNew();
        // Effects live in content/sound and music in content/music; the bank finds both.
        report.clips = SoundBank.RegisterInto(lib, contentDir, contentDir, firstClip);
        report.soundMs = sw.Elapsed.TotalMilliseconds;

        Log.Info("content: " + report);
        return report;
    }

    /// <summary>Sprites, animations and fonts only (the sheet tools and the benchmark use this; the game calls <see cref="LoadInto"/>).</summary>
    public static Report LoadPicturesInto(AssetLibrary lib, string contentDir)
    {
        if (!Directory.Exists(contentDir)) throw new DirectoryNotFoundException($"content folder '{contentDir}' does not exist");
        // errors name files from the folder that holds content/, e.g. "content/sprites/hero.sprite:40"
        var shownFrom = Path.GetDirectoryName(Path.GetFullPath(contentDir).TrimEnd(Path.DirectorySeparatorChar)) ?? contentDir;
        var report = new Report();
        // the fonts build on another core while the sprites are read and packed
        var fontDir = Path.Combine(contentDir, "font");
        var fonts = Task.Run(() =>
        {
            var fsw = Stopwatch.StartNew();
            var list = Directory.Exists(fontDir) ? FontBuilder.LoadDirectory(fontDir, shownFrom) : new List<BitmapFont>();
            return (list, fsw.Elapsed.TotalMilliseconds);
        });
        var sw = Stopwatch.StartNew();
        BuiltSprites built;
        try
        {
            var set = SpriteSourceSet.LoadDirectory(Path.Combine(contentDir, "sprites"), shownFrom);
            built = BuildSprites(set);
            report.spriteMs = sw.Elapsed.TotalMilliseconds;
        }
        finally
        {
            // a broken font is reported even when the sprites are broken too (sprites first)
            try { fonts.Wait(); } catch (AggregateException) { }
        }
        foreach (var s in built.sprites) lib.AddSprite(s);
        foreach (var a in built.animations) lib.AddAnimation(a);
        report.sprites = built.sprites.Count; report.animations = built.animations.Count; report.pages = built.pages.Count;

        if (fonts.IsFaulted) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fonts.Exception!.InnerException!).Throw();
        var (fontList, fontMs) = fonts.Result;
        foreach (var f in fontList) { lib.AddFont(f); report.fonts++; }
        report.fontMs = fontMs;
        report.totalMs = sw.Elapsed.TotalMilliseconds;
        return report;
    }

    public sealed class BuiltSprites
    {
        public readonly List<Texture> pages = new();
        public readonly List<Sprite> sprites = new();
        public readonly List<SpriteAnimation> animations = new();
    }

    /// <summary>Packs every resolved sprite into atlas pages and makes the animations.</summary>
    public static BuiltSprites BuildSprites(SpriteSourceSet set)
    {
        var result = new BuiltSprites();
        var defs = set.order.Select(n => set.sprites[n]).ToList();
        var items = defs.Select(d => new AtlasPacker.Item(d.width, d.height, d.pixels!)).ToList();
        var packed = AtlasPacker.Pack(items, "sprites");
        result.pages.AddRange(packed.pages);
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < defs.Count; i++)
        {
            var d = defs[i];
            var pl = packed.placements[i];
            var sp = new Sprite(d.name, packed.pages[pl.page], pl.rect, d.pivot ?? new Vector2(d.width / 2f, 0))
            {
                border = d.border,
            };
            if (d.points.Count > 0) sp.points = new Dictionary<string, Vector2>(d.points);
            result.sprites.Add(sp);
            byName[d.name] = sp;
        }
        foreach (var a in set.anims.Values.OrderBy(a => a.name, StringComparer.Ordinal))
            result.animations.Add(new SpriteAnimation(a.name, a.frames.Select(f => byName[f.sprite]).ToArray(), a.frames.Select(f => f.seconds).ToArray(), a.loop));
        return result;
    }

    /// <summary>
    /// The content folder: "content" next to the executable, else the first "content" folder with
    /// game sources found walking up from the current directory and then from the executable's.
    /// </summary>
    public static string? FindContentDirectory()
    {
        var exeSide = Path.Combine(AppContext.BaseDirectory, "content");
        if (IsContentDir(exeSide)) return Path.GetFullPath(exeSide);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (IsContentDir(c)) return c;
            }
        }
        return null;
    }

    /// <summary>A real content folder holds sources (the game project's own content/ folder of C# builders does not).</summary>
    private static bool IsContentDir(string dir) =>
        Directory.Exists(dir) && (Directory.Exists(Path.Combine(dir, "sprites")) || Directory.Exists(Path.Combine(dir, "font")) || Directory.Exists(Path.Combine(dir, "audio")));
}
