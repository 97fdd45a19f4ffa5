/*
 * Turns text font sources into BitmapFont objects in two stages. LoadDirectory has Parse read the
 * sources into one shared dictionary of FontDef, where drawn grids become GlyphBits at once while
 * "same" and "compose" lines are only queued. Build then makes the queued shapes, first for the
 * drawn fonts and after that for the scaled ones, which copy the finished glyphs of their source,
 * and hands each font to Rasterise for packing. Glyph geometry is measured from the baseline
 * throughout, so shapes of different heights and descents can be combined. Errors are thrown with
 * the source position and end the whole load.
 */
namespace Tumblewick.Platform;

/// <summary>
/// Builds the game's bitmap fonts from content/font/*.font (see docs/font.md): glyphs drawn
/// as '#'/'.' grids, accents composed from marks, shared shapes aliased with "same", a larger
/// size derived by pixel doubling, and an outlined copy of every glyph for busy backdrops.
/// </summary>
public static class FontBuilder
{
    /// <summary>
    /// One glyph or mark as a grid of pixels. The grid's last `descent` rows lie below the
    /// baseline: 9 rows with descent 2 give a top of 7. A blank glyph has no rows and carries only
    /// an advance.
    /// </summary>
    internal sealed class GlyphBits
    {
        public int width, height, descent, advance;
        /// <summary>
        /// Stored row by row, so pixel (x, y) is at y * width + x and the length must stay width *
        /// height.
        /// </summary>
        public bool[] ink = Array.Empty<bool>(); // row 0 at the top
        public bool blank;
        public GlyphBits Clone() => new() { width = width, height = height, descent = descent, advance = advance, ink = (bool[])ink.Clone(), blank = blank };
        public int top => height - descent; // rows at or above the baseline
    }

    internal sealed class FontDef
    {
        public string name = "";
        public SourceSpot spot;
        /// <summary>
        /// -1 means "not given": a scaled font then takes the value from its source, while a drawn
        /// font is refused in ResolveDerivedShapes.
        /// </summary>
        public int line = -1, baseline = -1, ascent = -1, spacing = 1;
        public int scale = 1;
        public string? from;
        public readonly Dictionary<int, GlyphBits> glyphs = new();
        /// <summary>
        /// Filled by Parse alone, together with the drawn glyphs; glyphs made later by scaling,
        /// "same" or "compose" have no entry here.
        /// </summary>
        public readonly Dictionary<int, SourceSpot> glyphSpots = new();
        public readonly Dictionary<string, GlyphBits> marks = new(StringComparer.Ordinal);
        /// <summary>
        /// Queued in source order and worked off by ResolveDerivedShapes, because a line may name a
        /// base or mark that is read later.
        /// </summary>
        public readonly List<(int target, int baseCp, string mark, string place, SourceSpot spot)> composes = new();
        public readonly List<(int target, int source, SourceSpot spot)> sames = new();
    }

    public static List<BitmapFont> LoadDirectory(string dir, string displayRoot)
    {
        // The order GetFiles returns is not guaranteed, yet "use" finds only fonts that were
        // already read, so the sort decides which files may extend which.
        var files = Directory.GetFiles(dir, "*.font", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var defs = new Dictionary<string, FontDef>(StringComparer.Ordinal);
        foreach (var f in files)
            Parse(Path.GetRelativePath(displayRoot, f).Replace('\\', '/'), SourceText.ReadFile(f), defs);
        return Build(defs);
    }

    /// <summary>Reads one font source into the set of fonts being defined.</summary>
    internal static void Parse(string file, string text, Dictionary<string, FontDef> defs)
    {
        var lines = SourceText.Lines(text);
        // Starts empty for each file: a font opened in one file is not carried into the next,
        // which has to name it again with "use".
        FontDef? cur = null;
        // Index of the next unread line. ReadGrid takes it and returns it moved past "end", so
        // grid rows never reach the switch below.
        int i = 0;
        while (SourceText.NextLine(lines, ref i, out int lineNo, out var rawSpan))
        {
            var raw = rawSpan.ToString();
            var w = SourceText.Words(raw);
            var spot = new SourceSpot(file, lineNo);
            // Evaluated when called, so it sees the font chosen by the latest "font" or "use"
            // line.
            FontDef Cur() => cur ?? throw spot.Error("expected a 'font NAME' or 'use NAME' line before glyphs");
            switch (w[0])
            {
                case "font":
                    {
                        if (w.Length < 2 || !SourceText.IsName(w[1])) throw spot.Error("expected 'font NAME [scale N from OTHER]'");
                        if (defs.TryGetValue(w[1], out var prev)) throw spot.Error($"font '{w[1]}' is already defined at {prev.spot}");
                        cur = new FontDef { name = w[1], spot = spot };
                        if (w.Length > 2)
                        {
                            // The six words are, for example, "font big scale 2 from small". The
                            // source font is not looked up until Build, so it may be defined in a
                            // later file.
                            if (w.Length != 6 || w[2] != "scale" || w[4] != "from" || !SourceText.TryInt(w[3], out var sc) || sc < 2 || sc > 4 || !SourceText.IsName(w[5]))
                                throw spot.Error("expected 'font NAME scale N from OTHER' with N 2..4");
                            cur.scale = sc; cur.from = w[5];
                        }
                        defs[cur.name] = cur;
                        break;
                    }
                case "use":
                    // TryGetValue writes straight into cur, which makes the switch of font; a font
                    // from earlier in the same file is found too.
                    if (w.Length != 2 || !defs.TryGetValue(w[1], out cur)) throw spot.Error($"expected 'use FONT' naming a font defined in an earlier file, found '{raw}'");
                    break;
                case "line": case "baseline": case "ascent": case "spacing":
                    {
                        var f = Cur();
                        // Zero passes here because a spacing of 0 is allowed; a line, baseline or
                        // ascent of 0 is refused in ResolveDerivedShapes.
                        if (w.Length != 2 || !SourceText.TryInt(w[1], out var v) || v < 0 || v > 64) throw spot.Error($"expected '{w[0]} N' with N 0..64");
                        if (w[0] == "line") f.line = v; else if (w[0] == "baseline") f.baseline = v; else if (w[0] == "ascent") f.ascent = v; else f.spacing = v;
                        break;
                    }
                case "glyph":
                    {
                        var f = Cur();
                        if (w.Length < 2) throw spot.Error("expected 'glyph CHAR [descent N] [advance N]' or 'glyph CHAR blank WIDTH'");
                        int cp = ParseChar(w[1], spot);
                        // While parsing, the glyphs hold only drawn shapes, so a spot exists for
                        // each of them. A clash with a "same" or "compose" target shows up only
                        // when those are resolved.
                        if (f.glyphs.ContainsKey(cp)) throw spot.Error($"glyph {Show(cp)} is already defined at {f.glyphSpots[cp]}");
                        GlyphBits g;
                        // A blank glyph has no grid and no "end" line: "glyph U+0020 blank 4" just
                        // moves the pen by 4.
                        if (w.Length == 4 && w[2] == "blank")
                        {
                            if (!SourceText.TryInt(w[3], out var bw) || bw < 0 || bw > 64) throw spot.Error("expected a blank width 0..64");
                            g = new GlyphBits { width = 0, height = 0, advance = bw, blank = true };
                        }
                        else
                        {
                            // The -1 tells a missing advance from a written "advance 0"; when
                            // missing, the grid's width is used.
                            int descent = 0, advance = -1;
                            // Options come as name and number pairs in either order; a name
                            // without a number is an error.
                            for (int k = 2; k < w.Length; k += 2)
                            {
                                if (k + 1 >= w.Length || !SourceText.TryInt(w[k + 1], out var v) || v < 0 || v > 64) throw spot.Error($"expected a number 0..64 after '{w[k]}'");
                                if (w[k] == "descent") descent = v;
                                else if (w[k] == "advance") advance = v;
                                else throw spot.Error($"expected 'descent' or 'advance', found '{w[k]}'");
                            }
                            (g, i) = ReadGrid(file, lines, i, spot, $"glyph {Show(cp)}");
                            // Equality is allowed and puts the whole glyph below the baseline,
                            // with a top of 0. More would make the top negative.
                            if (descent > g.height) throw spot.Error($"descent {descent} is more than the glyph's {g.height} rows");
                            g.descent = descent;
                            g.advance = advance >= 0 ? advance : g.width;
                        }
                        f.glyphs[cp] = g;
                        f.glyphSpots[cp] = spot;
                        break;
                    }
                case "mark":
                    {
                        var f = Cur();
                        if (w.Length != 2 || !SourceText.IsName(w[1])) throw spot.Error("expected 'mark NAME'");
                        // A mark has no descent or advance of its own: Compose places it relative
                        // to the base glyph.
                        if (f.marks.ContainsKey(w[1])) throw spot.Error($"mark '{w[1]}' is already defined");
                        (f.marks[w[1]], i) = ReadGrid(file, lines, i, spot, $"mark '{w[1]}'");
                        break;
                    }
                case "compose":
                    {
                        var f = Cur();
                        if (w.Length is < 4 or > 5) throw spot.Error("expected 'compose CHAR BASE MARK [above|below|right|corner]'");
                        string place = w.Length == 5 ? w[4] : "above";
                        if (place is not ("above" or "below" or "right" or "corner")) throw spot.Error($"expected 'above', 'below', 'right' or 'corner', found '{place}'");
                        // Only the characters and the place are checked now; whether base and mark
                        // exist is checked when the line is resolved.
                        f.composes.Add((ParseChar(w[1], spot), ParseChar(w[2], spot), w[3], place, spot));
                        break;
                    }
                case "same":
                    {
                        var f = Cur();
                        if (w.Length != 3) throw spot.Error("expected 'same CHAR SOURCE'");
                        f.sames.Add((ParseChar(w[1], spot), ParseChar(w[2], spot), spot));
                        break;
                    }
                case "end": throw spot.Error("'end' without an open glyph or mark");
                default: throw spot.Error($"expected 'font', 'use', 'line', 'baseline', 'ascent', 'spacing', 'glyph', 'mark', 'compose' or 'same', found '{w[0]}'");
            }
        }
    }

    /// <summary>
    /// For error messages: 'A' for visible ASCII, otherwise the code as well, as in U+00E9 'é',
    /// since a space or a look-alike letter could not be told apart by sight.
    /// </summary>
    private static string Show(int cp) => cp is > 32 and < 127 ? $"'{(char)cp}'" : $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'";

    /// <summary>A character written literally ("é") or as U+00E9.</summary>
    private static int ParseChar(string s, SourceSpot spot)
    {
        if (s.StartsWith("U+", StringComparison.Ordinal) && s.Length > 2)
        {
            // Eight hex digits such as FFFFFFFF parse to a negative int, hence the lower bound as
            // well as the upper.
            if (int.TryParse(s[2..], System.Globalization.NumberStyles.HexNumber, null, out var cp) && cp is >= 0 and <= 0x10FFFF) return cp;
            throw spot.Error($"'{s}' is not a valid U+XXXX character code");
        }
        // Characters above U+FFFF take two chars, a surrogate pair. A letter followed by a
        // separate combining accent is also two chars but falls through to the error.
        if (s.Length == 1 || (s.Length == 2 && char.IsSurrogatePair(s[0], s[1]))) return char.ConvertToUtf32(s, 0);
        throw spot.Error($"expected one character or U+XXXX, found '{s}'");
    }

    /// <summary>
    /// Reads rows from line i up to "end" and returns the grid with the index of the line after it.
    /// Descent and advance stay 0 for the caller to set.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static (GlyphBits, int) ReadGrid(string file, SourceLines lines, int i, SourceSpot open, string what)
    {
        var rows = new List<string>();
        while (true)
        {
            // Reported at the opening line, as the end of the file would say nothing about which
            // grid was left open.
            if (i >= lines.Length) throw open.Error($"{what} is not closed with 'end'");
            var row = lines.Span(i).Trim();
            int lineNo = i + 1;
            i++;
            // Empty lines are skipped and do not count as rows; an empty pixel row has to be
            // written with dots.
            if (row.Length == 0) continue;
            if (row.SequenceEqual("end")) break;
            int bad = row.IndexOfAnyExcept('#', '.');
            if (bad >= 0) throw new ContentException(file, lineNo, $"{what}: expected '#' (ink) or '.' (empty), found '{row[bad]}' at column {bad + 1}");
            if (rows.Count > 0 && row.Length != rows[0].Length) throw new ContentException(file, lineNo, $"{what}: row is {row.Length} wide, expected {rows[0].Length} like the first row");
            rows.Add(row.ToString());
        }
        // Past this check rows[0] exists, and every grid is at least one pixel wide and high,
        // which Rasterise relies on.
        if (rows.Count == 0) throw open.Error($"{what} has no rows");
        var g = new GlyphBits { width = rows[0].Length, height = rows.Count, ink = new bool[rows[0].Length * rows.Count] };
        for (int y = 0; y < rows.Count; y++) for (int x = 0; x < g.width; x++) g.ink[y * g.width + x] = rows[y][x] == '#';
        return (g, i);
    }

    /// <summary>
    /// Works on the definitions in place, so a set is meant to go through once: on a second run a
    /// drawn font's "same" targets would already exist and throw.
    /// </summary>
    internal static List<BitmapFont> Build(Dictionary<string, FontDef> defs)
    {
        // Must come before the scaled fonts, which copy the glyphs of their source and would
        // otherwise miss its aliases and accents.
        foreach (var f in defs.Values.Where(f => f.from == null)) ResolveDerivedShapes(f);
        foreach (var f in defs.Values.Where(f => f.from != null))
        {
            // Scaling goes one level deep: a source that is itself scaled is refused, and so is a
            // font that names itself.
            if (!defs.TryGetValue(f.from!, out var src) || src.from != null) throw f.spot.Error($"font '{f.name}' scales '{f.from}', which is not a drawn font");
            // The copy is needed because the next line empties the dictionary that holds the
            // hand-drawn glyphs.
            var own = new Dictionary<int, GlyphBits>(f.glyphs);
            f.glyphs.Clear();
            foreach (var kv in src.glyphs) f.glyphs[kv.Key] = Scale(kv.Value, f.scale);
            foreach (var kv in own) f.glyphs[kv.Key] = kv.Value; // drawn at the large size by hand: wins
            // A value written in the scaled font wins; otherwise a source line of 10 at scale 2
            // becomes 20.
            if (f.line < 0) f.line = src.line * f.scale;
            if (f.baseline < 0) f.baseline = src.baseline * f.scale;
            if (f.ascent < 0) f.ascent = src.ascent * f.scale;
            f.spacing = src.spacing * f.scale;
            // Runs the scaled font's own "same" and "compose" lines, with the inherited glyphs
            // available as sources and bases.
            ResolveDerivedShapes(f);
        }
        var fonts = new List<BitmapFont>();
        // Sorted by name, so the order of the result does not depend on which file defined a font.
        foreach (var f in defs.Values.OrderBy(f => f.name, StringComparer.Ordinal)) fonts.Add(Rasterise(f));
        return fonts;
    }

    /// <summary>Applies "same" and "compose" lines until every one is made (they may build on each other).</summary>
    private static void ResolveDerivedShapes(FontDef f)
    {
        if (f.line <= 0 || f.baseline <= 0 || f.ascent <= 0) throw f.spot.Error($"font '{f.name}' needs 'line', 'baseline' and 'ascent'");
        var pendingSame = f.sames.ToList();
        var pendingCompose = f.composes.ToList();
        bool progress = true;
        // Repeats while a pass makes something new. If A is drawn, B is the same as A and C is
        // composed on B, C may have to wait for B. A pass that makes nothing ends the loop, which
        // also stops circular lines.
        while (progress && (pendingSame.Count > 0 || pendingCompose.Count > 0))
        {
            progress = false;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int k = pendingSame.Count - 1; k >= 0; k--)
            {
                var s = pendingSame[k];
                if (!f.glyphs.TryGetValue(s.source, out var src)) continue;
                // In a scaled font this also covers inherited glyphs, so "same" cannot replace
                // one; a drawn glyph or a "compose" can.
                if (f.glyphs.ContainsKey(s.target)) throw s.spot.Error($"glyph {Show(s.target)} is already defined");
                f.glyphs[s.target] = src.Clone();
                pendingSame.RemoveAt(k); progress = true;
            }
            for (int k = pendingCompose.Count - 1; k >= 0; k--)
            {
                var c = pendingCompose[k];
                if (!f.glyphs.TryGetValue(c.baseCp, out var b)) continue;
                if (!f.marks.TryGetValue(c.mark, out var m))
                {
                    if (f.from != null) { pendingCompose.RemoveAt(k); continue; } // a scaled font inherits the composed glyphs
                    throw c.spot.Error($"mark '{c.mark}' is not defined");
                }
                // A scaled font may compose over an inherited glyph, to redo an accent with a mark
                // drawn at the large size.
                if (f.glyphs.ContainsKey(c.target) && f.from == null) throw c.spot.Error($"glyph {Show(c.target)} is already defined");
                f.glyphs[c.target] = Compose(b, m, c.place, f.ascent);
                pendingCompose.RemoveAt(k); progress = true;
            }
        }
        // What is left names a glyph that is missing or only defined in a circle; the first such
        // line in source order is reported.
        foreach (var s in pendingSame) throw s.spot.Error($"'same' names {Show(s.source)}, which this font does not have");
        foreach (var c in pendingCompose) throw c.spot.Error($"'compose' names base {Show(c.baseCp)}, which this font does not have");
    }

    /// <summary>Puts a mark above (1 px gap when the ascent allows), below, or over the top-right corner of a base glyph.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static GlyphBits Compose(GlyphBits b, GlyphBits m, string place, int ascent)
    {
        // Heights below count up from the baseline. Example: a base 5 wide and 7 high without
        // descent, a mark of 3 by 2, placed above with ascent 10. The mark's left is 1, the gap 1
        // and its top 10, so the result has 10 rows: mark in 0 and 1, gap in 2, base in 3 to 9.
        if (place == "corner") return Overlay(b, m);
        int top = b.top;
        // rows above the baseline of each pixel row of the result; build on a canvas indexed by "height above baseline"
        int mx, markTopAbove; // mark's left column in base coordinates, and its top row (height above baseline, exclusive top)
        switch (place)
        {
            case "below":
                mx = (b.width - m.width + 1) / 2;
                markTopAbove = -b.descent; // first row under the glyph's lowest row (at least under the baseline)
                markTopAbove = Math.Min(markTopAbove, 0);
                break;
            case "right":
                // The mark ends one column right of the base and starts one row above it,
                // overlapping the corner without clearing any ink.
                mx = b.width - m.width + 1;
                markTopAbove = top + 1;
                break;
            default:
                mx = (b.width - m.width + 1) / 2;
                // With a top of 7 and a mark 2 high, an ascent of 10 leaves room for the gap and 9
                // does not. A mark that is still too tall goes past the ascent rather than being
                // cut.
                int gap = Math.Clamp(ascent - top - m.height, 0, 1);
                markTopAbove = top + gap + m.height;
                break;
        }
        // A wide mark can start left of the base: base 3 and mark 6 give mx -1, so the result
        // spans -1 to 5 and the base moves in by one column.
        int left = Math.Min(0, mx), right = Math.Max(b.width, mx + m.width);
        int hiAbove = Math.Max(top, markTopAbove);                    // highest row (exclusive) above baseline
        int loAbove = Math.Min(-b.descent, markTopAbove - m.height);  // lowest row (inclusive) above baseline
        var g = new GlyphBits { width = right - left, height = hiAbove - loAbove, descent = -loAbove };
        g.ink = new bool[g.width * g.height];
        // The advance grows by as much as the width, keeping the base's own space to the next
        // glyph.
        g.advance = b.advance + (g.width - b.width);
        void Put(GlyphBits src, int ox, int topAbove)
        {
            for (int y = 0; y < src.height; y++)
                for (int x = 0; x < src.width; x++)
                    if (src.ink[y * src.width + x])
                    {
                        // Converts a height above the baseline to a row counted from the top: with
                        // hiAbove 10, row 0 of a base whose top is 7 lands in row 3. Just the ink
                        // is written, so empty mark pixels leave the base as it is.
                        int gy = hiAbove - (topAbove - y);
                        g.ink[gy * g.width + (x + ox - left)] = true;
                    }
        }
        Put(b, 0, top);
        Put(m, mx, markTopAbove);
        return g;
    }

    /// <summary>
    /// Puts a mark inside the top-right corner of the base (kana voicing marks): the base's ink under
    /// the mark and one pixel around each of its pixels is cleared first, so the mark stands free.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static GlyphBits Overlay(GlyphBits b, GlyphBits m)
    {
        var g = b.Clone();
        int mx = b.width - m.width;
        // The mark must leave at least one base column to its left and one row beneath it. Passing
        // "right" rather than "corner" keeps Compose from calling back here.
        if (mx < 1 || m.height + 1 > b.height) return Compose(b, m, "right", b.top);
        for (int y = 0; y < m.height; y++)
            for (int x = 0; x < m.width; x++)
            {
                if (!m.ink[y * m.width + x]) continue;
                // The clearing stops at the grid's edges, as the mark touches the top and right
                // ones.
                for (int dy = -1; dy <= 1; dy++) for (int dx = -1; dx <= 1; dx++)
                    {
                        int gx = mx + x + dx, gy = y + dy;
                        if (gx >= 0 && gx < g.width && gy >= 0 && gy < g.height) g.ink[gy * g.width + gx] = false;
                    }
            }
        // A separate pass, because clearing around one mark pixel would wipe neighbouring mark
        // pixels that were already drawn.
        for (int y = 0; y < m.height; y++)
            for (int x = 0; x < m.width; x++)
                if (m.ink[y * m.width + x]) g.ink[y * g.width + mx + x] = true;
        return g;
    }

    /// <summary>
    /// Each target pixel looks up its source by whole division: at n = 2, columns 0 and 1 read
    /// column 0, and 2 and 3 read column 1. Descent and advance grow by the same factor, which
    /// keeps the baseline in place.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static GlyphBits Scale(GlyphBits s, int n)
    {
        var g = new GlyphBits { width = s.width * n, height = s.height * n, descent = s.descent * n, advance = s.advance * n, blank = s.blank };
        g.ink = new bool[g.width * g.height];
        for (int y = 0; y < g.height; y++) for (int x = 0; x < g.width; x++) g.ink[y * g.width + x] = s.ink[(y / n) * s.width + x / n];
        return g;
    }

    /// <summary>
    /// Both differ from 0, the value of an untouched pixel, which the outline pass tests for.
    /// </summary>
    private const uint Ink = 0xFFFFFFFFu, Edge = 0xFF000000u;

    /// <summary>
    /// Adds two atlas items per glyph, the plain one at index 2k and the outlined one at 2k + 1.
    /// The loop at the end finds the rectangles by that order, so no glyph may be skipped, not even
    /// a blank one.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static BitmapFont Rasterise(FontDef f)
    {
        var cps = f.glyphs.Keys.OrderBy(c => c).ToList();
        var items = new List<AtlasPacker.Item>();
        foreach (var cp in cps)
        {
            var g = f.glyphs[cp];
            // A blank glyph still takes a 1 by 1 item, so the packer gets no empty rectangle.
            int w = Math.Max(1, g.width), h = Math.Max(1, g.height);
            var px = new uint[w * h];
            if (!g.blank) for (int k = 0; k < g.ink.Length; k++) px[k] = g.ink[k] ? Ink : 0;
            items.Add(new AtlasPacker.Item(w, h, px));
            // outlined copy: one pixel larger each side, a dark ring around the ink
            int ow = w + 2, oh = h + 2;
            var opx = new uint[ow * oh];
            if (!g.blank)
                for (int y = 0; y < g.height; y++)
                    for (int x = 0; x < g.width; x++)
                    {
                        if (!g.ink[y * g.width + x]) continue;
                        // The copy is shifted by one pixel each way, so offsets 0 to 2 cover the 3
                        // by 3 block around the ink pixel and stay within the larger grid.
                        for (int dy = 0; dy <= 2; dy++) for (int dx = 0; dx <= 2; dx++)
                            {
                                int o = (y + dy) * ow + x + dx;
                                if (opx[o] == 0) opx[o] = Edge;
                            }
                    }
            // Runs after all edges are set, because the ring of one ink pixel also covers its
            // inked neighbours.
            if (!g.blank)
                for (int y = 0; y < g.height; y++) for (int x = 0; x < g.width; x++) if (g.ink[y * g.width + x]) opx[(y + 1) * ow + x + 1] = Ink;
            items.Add(new AtlasPacker.Item(ow, oh, opx));
        }
        var packed = AtlasPacker.Pack(items, "font_" + f.name);
        // The BitmapFont is given a single page, so a font spread over several cannot be
        // represented.
        if (packed.pages.Count != 1) throw f.spot.Error($"font '{f.name}' does not fit one {AtlasPacker.MaxPageSize} px page");
        // Capital height is measured on the letter H; a font without one uses its ascent.
        int cap = f.glyphs.TryGetValue('H', out var capGlyph) ? capGlyph.top : f.ascent;
        int desc = f.glyphs.Values.Select(g => g.descent).DefaultIfEmpty(0).Max();
        var font = new BitmapFont(f.name, packed.pages[0], f.line, f.baseline) { spacing = f.spacing, capHeight = cap, descent = Math.Min(desc, f.line - f.baseline) };
        for (int k = 0; k < cps.Count; k++)
        {
            var g = f.glyphs[cps[k]];
            // Distance from the top of the line to the glyph's first row: baseline 9 and top 7
            // give 2. It turns negative for a glyph taller than the baseline.
            int yOff = f.baseline - g.top;
            var r = packed.placements[2 * k].rect;
            var ro = packed.placements[2 * k + 1].rect;
            // Drops the placeholder size, leaving a blank glyph with its advance only.
            if (g.blank) { r = r with { width = 0, height = 0 }; ro = ro with { width = 0, height = 0 }; }
            font.Add(cps[k], new Glyph(r, 0, yOff, g.advance));
            // Starts one pixel further left and up, so its ink falls exactly on that of the plain
            // glyph; the equal advance keeps text the same width in both styles.
            font.AddOutline(cps[k], new Glyph(ro, -1, yOff - 1, g.advance));
        }
        return font;
    }
}
