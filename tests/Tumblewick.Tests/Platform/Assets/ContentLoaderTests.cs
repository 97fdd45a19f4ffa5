/*
 * Checks that loading a content folder gives the result of one ordered read, in what it builds and
 * in which error it reports. The constructor fills a fresh temporary folder with a shared palette
 * and a small font, tests add or overwrite files there through Write, and Dispose removes the
 * folder. Loads go through ContentLoader.LoadPicturesInto, then the tests look at the counts,
 * pixels and shared frames, or at the file, line and reason of the ContentException.
 */
using Tumblewick.Platform;

namespace Tumblewick.Tests.Content;

/// <summary>Loading a whole content folder: files read side by side must still behave like one ordered read.</summary>
public sealed class ContentLoaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumblewick-content-" + Guid.NewGuid().ToString("N"));

    public ContentLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sprites"));
        Directory.CreateDirectory(Path.Combine(_dir, "font"));
        // The name sorts before the other sprite files, so palette p is defined ahead, in path
        // order, of the files that say "use p".
        Write("sprites/a_pal.sprite", "palette p\n  k #000000\nend\n");
        Write("font/1.font", "font small\nline 10\nbaseline 8\nascent 8\nglyph a\n#\nend\n");
    }

    /// <summary>
    /// An IOException, such as a file still held open, is swallowed so that cleanup can't fail a
    /// test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>How errors show a file of the folder: from the folder that holds it, like "content/sprites/a.sprite".</summary>
    private string Shown(string rel) => Path.GetFileName(_dir) + "/" + rel;

    private void Write(string rel, string text) => File.WriteAllText(Path.Combine(_dir, rel), text);

    private static string Sprites(string prefix, int n)
    {
        var sb = new System.Text.StringBuilder("use p\n");
        for (int i = 0; i < n; i++) sb.Append($"sprite {prefix}_{i}\n  kk\n  k.\nend\n");
        return sb.ToString();
    }

    [Fact]
    public void Loads_many_files_in_path_order_with_fonts_alongside()
    {
        for (int f = 0; f < 12; f++) Write($"sprites/f{f:00}.sprite", Sprites($"g{f:00}/s", 30));
        Write("sprites/z_anim.sprite", "anim g03/run\n  g03/s_0 0.1\n  g11/s_29 0.2\nend\n");
        var lib = new AssetLibrary();
        var report = ContentLoader.LoadPicturesInto(lib, _dir);
        // 12 files of 30 sprites make 360; the palette file adds none.
        Assert.Equal((360, 1, 1), (report.sprites, report.animations, report.fonts));
        var sp = lib.Sprite("g07/s_12");
        // Sprites are read through their rect in the texture, so x and y count from the sprite's
        // own top left corner.
        uint Px(int x, int y) => sp.texture.pixels[(sp.rect.y + y) * sp.texture.width + sp.rect.x + x];
        Assert.Equal((0xFF000000u, 0xFF000000u, 0xFF000000u, 0u), (Px(0, 0), Px(1, 0), Px(0, 1), Px(1, 1)));
        // The frame must be the very same sprite object as the library's, not an equal copy,
        // though it comes from another file.
        Assert.Same(lib.Sprite("g11/s_29"), lib.Animation("g03/run")!.frames[1]);
        Assert.NotNull(lib.Font("small"));
        Assert.Empty(lib.missing);
    }

    [Fact]
    public void The_first_broken_file_in_path_order_is_reported()
    {
        for (int f = 0; f < 8; f++) Write($"sprites/f{f}.sprite", Sprites($"g{f}/s", 20));
        Write("sprites/f6.sprite", "sprite x palette p\n  kz\nend\n");       // found late by its thread, perhaps
        Write("sprites/f3.sprite", "sprite y palette p\n  k\n  kk\nend\n");
        var ex = Assert.Throws<ContentException>(() => ContentLoader.LoadPicturesInto(new AssetLibrary(), _dir));
        Assert.Equal((Shown("sprites/f3.sprite"), 3), (ex.file, ex.line));
    }

    [Fact]
    public void A_name_used_in_two_files_names_both_places()
    {
        for (int f = 0; f < 6; f++) Write($"sprites/f{f}.sprite", Sprites($"g{f}/s", 5));
        // Replaces f4's own sprites with a second g1/s_3, which f1 already holds. The later file
        // in path order takes the blame, and the reason points back to the earlier one.
        Write("sprites/f4.sprite", "use p\nsprite g1/s_3\n  k\nend\n");
        var ex = Assert.Throws<ContentException>(() => ContentLoader.LoadPicturesInto(new AssetLibrary(), _dir));
        Assert.Equal((Shown("sprites/f4.sprite"), 2), (ex.file, ex.line));
        Assert.Contains($"already defined at {Shown("sprites/f1.sprite")}:", ex.reason);
    }

    [Fact]
    public void A_broken_font_stops_the_load_and_a_broken_sprite_is_reported_first()
    {
        Write("font/2.font", "use small\nglyph b\n#?\nend\n");
        var ex = Assert.Throws<ContentException>(() => ContentLoader.LoadPicturesInto(new AssetLibrary(), _dir));
        Assert.Equal((Shown("font/2.font"), 3), (ex.file, ex.line));
        // The broken font is still in the folder, so both kinds now fail. The sprite has no
        // palette and its error must come out, not the font's.
        Write("sprites/b.sprite", "sprite q\n  k\nend\n");
        ex = Assert.Throws<ContentException>(() => ContentLoader.LoadPicturesInto(new AssetLibrary(), _dir));
        Assert.Equal((Shown("sprites/b.sprite"), 1), (ex.file, ex.line));
    }
}
