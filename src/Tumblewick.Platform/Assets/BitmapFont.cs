using System.Text;

namespace Tumblewick.Platform;

/// <summary>One glyph of a bitmap font: its region in the font's texture and how it sits on the line.</summary>
public readonly record struct Glyph(RectInt rect, int xOffset, int yOffset, int advance);

/// <summary>
/// A glyph placed by <see cref="BitmapFont.Layout"/>: <see cref="source"/> is the region of the
/// font's texture to draw, (<see cref="x"/>, <see cref="y"/>) its top-left corner in pixels from
/// the top-left corner of the layout box, y growing downwards.
/// </summary>
public readonly record struct PlacedGlyph(int codepoint, RectInt source, int x, int y);

/// <summary>One line of laid-out text: a range of the string and its width in pixels.</summary>
public readonly record struct TextLine(int start, int length, int width);

/// <summary>
/// A pixel font drawn by this project. Glyph rectangles live in <see cref="texture"/>; y offsets are
/// measured down from the top of the line. Sizes are separate fonts ("small", "large"); the outline
/// variant is a second set of regions with the same advances, one pixel larger on every side.
/// </summary>
public sealed class BitmapFont
{
    public string name;
    public Texture texture;
    /// <summary>Distance between the tops of two lines.</summary>
    public int lineHeight;
    /// <summary>Rows from the top of a line down to the baseline.</summary>
    public int baseline;
    /// <summary>Height of a capital letter above the baseline; vertical alignment centres capitals.</summary>
    public int capHeight;
    /// <summary>Rows a descender reaches below the baseline.</summary>
    public int descent;
    /// <summary>Extra pixels between glyphs.</summary>
    public int spacing = 1;
    internal readonly Dictionary<int, Glyph> glyphs = new();
    internal readonly Dictionary<int, Glyph> outlineGlyphs = new();
    /// <summary>Drawn for characters the font lacks.</summary>
    public int fallbackCodepoint = '?';

    public BitmapFont(string name, Texture texture, int lineHeight, int baseline)
    {
        this.name = name; this.texture = texture; this.lineHeight = lineHeight; this.baseline = baseline;
        capHeight = baseline; descent = Math.Max(0, lineHeight - baseline - 1);
    }

    public void Add(int codepoint, Glyph glyph) => glyphs[codepoint] = glyph;
    public void AddOutline(int codepoint, Glyph glyph) => outlineGlyphs[codepoint] = glyph;
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);
    public int glyphCount => glyphs.Count;
    /// <summary>Every character the font draws, in code order.</summary>
    public IEnumerable<int> codepoints => glyphs.Keys.OrderBy(c => c);

    public bool TryGetGlyph(int codepoint, bool outline, out Glyph g)
    {
        var table = outline && outlineGlyphs.Count > 0 ? outlineGlyphs : glyphs;
        if (table.TryGetValue(codepoint, out g)) return true;
        return table.TryGetValue(fallbackCodepoint, out g);
    }

    /// <summary>The characters of a text this font lacks (each once, in order of appearance).</summary>
    public List<int> MissingIn(string text)
    {
        var missing = new List<int>();
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && !glyphs.ContainsKey(r.Value) && !missing.Contains(r.Value)) missing.Add(r.Value);
        return missing;
    }

    /// <summary>Pixels from the pen position of one character to the next (advance plus spacing).</summary>
    private int Step(int cp) => TryGetGlyph(cp, false, out var g) ? g.advance + spacing : 0;

    private static int CodepointAt(ReadOnlySpan<char> text, int i, out int units)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        units = 1;
        return text[i];
    }

    /// <summary>Width in pixels of the widest line (lines split at '\n' only).</summary>
    public int MeasureWidth(ReadOnlySpan<char> text)
    {
        int w = 0, lineMax = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int n);
            i += n;
            if (cp == '\n') { lineMax = Math.Max(lineMax, LineWidth(w)); w = 0; continue; }
            if (cp == '\r') continue;
            w += Step(cp);
        }
        return Math.Max(lineMax, LineWidth(w));
    }

    private int LineWidth(int penSum) => penSum > 0 ? penSum - spacing : 0;

    /// <summary>Size in pixels of a text: widest line, and height from the first line's top to the last line's bottom.</summary>
    public (int width, int height) Measure(string text, int wrapWidth = 0)
    {
        var lines = WrapLines(text, wrapWidth);
        int w = 0;
        foreach (var l in lines) w = Math.Max(w, l.width);
        return (w, lines.Count == 0 ? 0 : lines.Count * lineHeight);
    }

    /// <summary>
    /// Splits a text into lines: at every '\n', and, when <paramref name="wrapWidth"/> is above 0,
    /// wherever the next word would pass that width. Words break at spaces; CJK text may break
    /// between any two characters except before closing punctuation and small kana. A word wider
    /// than the whole width is broken between characters. Spaces at a wrap are dropped.
    /// </summary>
    public List<TextLine> WrapLines(string text, int wrapWidth = 0)
    {
        var lines = new List<TextLine>();
        WrapLines(text, wrapWidth, lines);
        return lines;
    }

    public void WrapLines(string text, int wrapWidth, List<TextLine> into)
    {
        into.Clear();
        if (text.Length == 0) return;
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int nl = text.IndexOf('\n', lineStart);
            int end = nl < 0 ? text.Length : nl;
            int segEnd = end > lineStart && text[end - 1] == '\r' ? end - 1 : end;
            if (wrapWidth <= 0) into.Add(new TextLine(lineStart, segEnd - lineStart, MeasureWidth(text.AsSpan(lineStart, segEnd - lineStart))));
            else WrapParagraph(text, lineStart, segEnd, wrapWidth, into);
            if (nl < 0) break;
            lineStart = nl + 1;
        }
    }

    private void WrapParagraph(string text, int start, int end, int maxW, List<TextLine> into)
    {
        if (start == end) { into.Add(new TextLine(start, 0, 0)); return; }
        int lineStart = start;
        int pen = 0;            // sum of steps from lineStart to i
        int breakAt = -1;       // last index where a new line may start (after a space, or between CJK)
        int penAtBreak = 0;     // pen at breakAt, trailing spaces excluded
        int i = start;
        while (i < end)
        {
            int cp = CodepointAt(text, i, out int n);
            if (cp == ' ')
            {
                // a space ends the word before it; the next line may start after the space run
                int penBefore = pen;
                while (i < end && text[i] == ' ') { pen += Step(' '); i++; }
                breakAt = i; penAtBreak = penBefore;
                continue;
            }
            if (i > lineStart && MayBreakBefore(text, i, cp)) { breakAt = i; penAtBreak = pen; }
            int step = Step(cp);
            if (pen + step - spacing > maxW && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    into.Add(new TextLine(lineStart, TrimEnd(text, lineStart, breakAt) - lineStart, LineWidth(penAtBreak)));
                    lineStart = breakAt;
                }
                else
                {
                    // one word wider than the box: cut it here
                    into.Add(new TextLine(lineStart, i - lineStart, LineWidth(pen)));
                    lineStart = i;
                }
                i = lineStart;
                pen = 0; breakAt = -1;
                continue;
            }
            pen += step;
            i += n;
        }
        int last = TrimEnd(text, lineStart, end);
        into.Add(new TextLine(lineStart, last - lineStart, MeasureWidth(text.AsSpan(lineStart, last - lineStart))));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>CJK characters break anywhere, except that closing marks and small kana stay with the character before.</summary>
    private static bool MayBreakBefore(string text, int i, int cp)
    {
        if (IsNoLineStart(cp)) return false;
        int prev = text[i - 1];
        if (char.IsLowSurrogate(text[i - 1]) && i >= 2) prev = char.ConvertToUtf32(text[i - 2], text[i - 1]);
        if (IsNoLineEnd(prev)) return false;
        return IsCjk(cp) || IsCjk(prev);
    }

    internal static bool IsCjk(int cp) =>
        cp is >= 0x3000 and <= 0x30FF or >= 0x3400 and <= 0x9FFF or >= 0xFF00 and <= 0xFFEF;

    private static bool IsNoLineStart(int cp) =>
        cp is '、' or '。' or '，' or '．' or '！' or '？' or '」' or '』' or '）' or 'ー' or '・' or '…' or '!' or '?' or '.' or ',' or ')'
           or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ'
           or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ';

    private static bool IsNoLineEnd(int cp) => cp is '「' or '『' or '（' or '(';

    /// <summary>
    /// Places every glyph of a text in a box of <paramref name="boxWidth"/> × <paramref name="boxHeight"/>
    /// pixels: lines aligned left, centred or right, the block of lines at the top, middle or bottom
    /// (a middle line centres its capitals). With <paramref name="wrap"/> lines are broken to fit the
    /// box width. With <paramref name="outline"/> the outlined regions are placed (one pixel larger
    /// on each side, same pen positions). Positions may fall outside the box when the text is larger.
    /// </summary>
    public void Layout(string text, int boxWidth, int boxHeight, TextAnchor anchor, bool wrap, bool outline, List<PlacedGlyph> into)
    {
        into.Clear();
        var lines = WrapLines(text, wrap ? boxWidth : 0);
        if (lines.Count == 0) return;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        // the visible block: capitals of the first line down to the baseline of the last
        int blockTop = baseline - capHeight;
        int blockH = (lines.Count - 1) * lineHeight + capHeight;
        int top = row switch
        {
            0 => 0,
            1 => (boxHeight - blockH) / 2 - blockTop,
            _ => boxHeight - blockH - blockTop - descent,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            int x = col switch { 0 => 0, 1 => (boxWidth - l.width) / 2, _ => boxWidth - l.width };
            int y = top + li * lineHeight;
            for (int i = l.start; i < l.start + l.length;)
            {
                int cp = CodepointAt(text, i, out int n);
                i += n;
                if (!TryGetGlyph(cp, outline, out var g)) continue;
                if (g.rect.width > 0) into.Add(new PlacedGlyph(cp, g.rect, x + g.xOffset, y + g.yOffset));
                x += g.advance + spacing;
            }
        }
    }
}
