namespace Tumblewick.Platform;

/// <summary>One glyph of a bitmap font: its region in the font's texture and how it sits on the line.</summary>
public readonly record struct Glyph(RectInt rect, int xOffset, int yOffset, int advance);

/// <summary>
/// A pixel font drawn by this project. Glyph rectangles live in <see cref="texture"/>; y offsets are
/// measured down from the top of the line. Sizes are separate fonts ("small", "large"); the outline
/// variant is a separate texture region set with the same metrics plus one pixel each side.
/// </summary>
public sealed class BitmapFont
{
    public string name;
    public Texture texture;
    public int lineHeight;
    public int baseline;
    /// <summary>Extra pixels between glyphs.</summary>
    public int spacing = 1;
    internal readonly Dictionary<int, Glyph> glyphs = new();
    internal readonly Dictionary<int, Glyph> outlineGlyphs = new();
    /// <summary>Drawn for characters the font lacks.</summary>
    public int fallbackCodepoint = '?';

    public BitmapFont(string name, Texture texture, int lineHeight, int baseline)
    {
        this.name = name; this.texture = texture; this.lineHeight = lineHeight; this.baseline = baseline;
    }

    public void Add(int codepoint, Glyph glyph) => glyphs[codepoint] = glyph;
    public void AddOutline(int codepoint, Glyph glyph) => outlineGlyphs[codepoint] = glyph;
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);
    public int glyphCount => glyphs.Count;

    public bool TryGetGlyph(int codepoint, bool outline, out Glyph g)
    {
        var table = outline && outlineGlyphs.Count > 0 ? outlineGlyphs : glyphs;
        if (table.TryGetValue(codepoint, out g)) return true;
        return table.TryGetValue(fallbackCodepoint, out g);
    }

    /// <summary>Width in pixels of one line of text (no wrapping).</summary>
    public int MeasureWidth(ReadOnlySpan<char> text)
    {
        int w = 0, lineMax = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { lineMax = Math.Max(lineMax, w); w = 0; continue; }
            if (TryGetGlyph(ch, false, out var g)) w += g.advance + spacing;
        }
        return Math.Max(lineMax, w > 0 ? w - spacing : 0);
    }
}
