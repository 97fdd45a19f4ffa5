namespace Tumblewick.Platform;

/// <summary>Builds the game's bitmap fonts from content/fonts (see docs/fonts.md).</summary>
public static partial class FontBuilder
{
    public static List<BitmapFont> LoadDirectory(string dir, string displayRoot) => new();
}
