using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>Where a definition came from, for error messages.</summary>
public readonly record struct SourceSpot(string file, int line)
{
    public ContentException Error(string reason) => new(file, line, reason);
    public override string ToString() => $"{file}:{line}";
}

public sealed class PaletteDef
{
    public string name = "";
    public string? extends;
    public SourceSpot spot;
    /// <summary>Own entries (char → 0xAABBGGRR) before the parent's are merged in.</summary>
    public readonly Dictionary<char, uint> entries = new();
    /// <summary>Own and inherited entries, filled by <see cref="SpriteSourceSet.Resolve"/>.</summary>
    public Dictionary<char, uint>? resolved;
}

/// <summary>One drawn sprite: a character grid, the palette it reads and its placement data.</summary>
public sealed class SpriteDef
{
    public string name = "";
    public string? palette;
    public SourceSpot spot;
    public int width, height;
    /// <summary>The source text the grid rows are read from (rows are not copied out of it).</summary>
    public string text = "";
    /// <summary>Where each row starts in <see cref="text"/>, top to bottom; every row is <see cref="width"/> long.</summary>
    public int[] rowStarts = Array.Empty<int>();
    /// <summary>Row y of the grid, top to bottom.</summary>
    public ReadOnlySpan<char> Row(int y) => text.AsSpan(rowStarts[y], width);
    /// <summary>Line number of every row (errors inside the grid).</summary>
    public int[] rowLines = Array.Empty<int>();
    public Vector2? pivot;
    public (int left, int bottom, int right, int top) border;
    public readonly Dictionary<string, Vector2> points = new(StringComparer.Ordinal);
    /// <summary>Colour overrides of a recoloured copy (applied over the palette).</summary>
    public Dictionary<char, uint>? overrides;
    /// <summary>Final RGBA pixels, row 0 at the top, filled by <see cref="SpriteSourceSet.Resolve"/>.</summary>
    public uint[]? pixels;
}

public sealed class AnimDef
{
    public string name = "";
    public bool loop = true;
    public SourceSpot spot;
    public readonly List<(string sprite, float seconds, SourceSpot spot)> frames = new();
}

public sealed class RecolorDef
{
    public string newPrefix = "", oldPrefix = "";
    public SourceSpot spot;
    public readonly Dictionary<char, uint> colours = new();
}
