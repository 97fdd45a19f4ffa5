/*
 * Checks bitmap fonts from source text to placed glyphs: parse errors, composed and outlined
 * glyphs, wrapping, measuring and layout. Tests on made-up sources go through Build; Ink turns a
 * glyph's pixels back into text rows, and Fixture gives a font of fixed widths so that expected
 * numbers can be added up by hand. The tests of the game's own fonts load the real content folder
 * through GameFonts instead. One of them also gathers characters from the game's source with
 * LiteralText, so it needs the repository's folders on disk.
 */
using System.Text;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Content;

public class FontTests
{
    /// <summary>
    /// Holds the metrics a font needs in exactly five lines. The line numbers expected in BadFonts
    /// rest on that count, so a line added here shifts them all.
    /// </summary>
    private const string Head = "font t\nline 10\nbaseline 8\nascent 8\nspacing 1\n";

    /// <summary>
    /// All files are parsed into one dictionary before anything is built, so a font can draw on one
    /// from another file, as "font t2 scale 2 from t" does.
    /// </summary>
    private static List<BitmapFont> Build(params (string file, string text)[] files)
    {
        var defs = new Dictionary<string, FontBuilder.FontDef>(StringComparer.Ordinal);
        foreach (var (file, text) in files) FontBuilder.Parse(file, text, defs);
        return FontBuilder.Build(defs);
    }

    /// <summary>
    /// A bad row is blamed on the row itself, but a glyph that is unclosed or empty is blamed on
    /// the line that opens it: "glyph a\n#x" fails at 7, "glyph a\n#\n" without 'end' at 6. A
    /// second definition is reported where it stands and names the first place in its reason.
    /// </summary>
    public static IEnumerable<object[]> BadFonts() => new[]
    {
        // body after the 5 head lines: line numbers count from 6
        new object[] { "glyph a\n#x\nend\n", 7, "found 'x' at column 2" },
        new object[] { "glyph a\n##\n#\nend\n", 8, "row is 1 wide, expected 2" },
        new object[] { "glyph a\n#\n", 6, "not closed with 'end'" },
        new object[] { "glyph a\nend\n", 6, "has no rows" },
        new object[] { "glyph a\n#\nend\nglyph a\n#\nend\n", 9, "already defined at a.font:6" },
        new object[] { "glyph a descent 3\n#\nend\n", 6, "descent 3 is more than the glyph's 1 rows" },
        new object[] { "glyph a tall 3\n#\nend\n", 6, "expected 'descent' or 'advance'" },
        new object[] { "glyph ab\n#\nend\n", 6, "expected one character or U+XXXX" },
        new object[] { "glyph U+ZZ\n#\nend\n", 6, "not a valid U+XXXX" },
        new object[] { "glyph a\n#\nend\ncompose á a acute\n", 9, "mark 'acute' is not defined" },
        new object[] { "mark acute\n#\nend\ncompose á q acute\n", 9, "names base 'q'" },
        new object[] { "glyph a\n#\nend\ncompose á a acute sideways\n", 9, "expected 'above', 'below', 'right' or 'corner'" },
        new object[] { "same b q\n", 6, "'same' names 'q'" },
        new object[] { "kern a b 1\n", 6, "expected 'font', 'use'" },
        new object[] { "end\n", 6, "'end' without an open glyph" },
        new object[] { "line 99\n", 6, "expected 'line N' with N 0..64" },
        new object[] { "font big scale 9 from t\n", 6, "N 2..4" },
        new object[] { "font t\n", 6, "font 't' is already defined at a.font:1" },
    };

    [Theory, MemberData(nameof(BadFonts))]
    public void Bad_font_sources_name_file_line_and_reason(string body, int line, string reason)
    {
        var ex = Assert.Throws<ContentException>(() => Build(("a.font", Head + body)));
        Assert.Equal("a.font", ex.file);
        Assert.Equal(line, ex.line);
        Assert.Contains(reason, ex.reason);
        // The message must start with file and line, so the place shows even where only the text
        // is printed.
        Assert.StartsWith($"a.font:{line}: ", ex.Message);
    }

    [Fact]
    public void Glyphs_before_a_font_line_and_missing_metrics_are_refused()
    {
        var ex = Assert.Throws<ContentException>(() => Build(("b.font", "\nglyph a\n#\nend\n")));
        Assert.Equal(("b.font", 2), (ex.file, ex.line));
        Assert.Contains("before glyphs", ex.reason);
        // Missing metrics are reported at the 'font' line, not at the glyph where they are first
        // needed.
        ex = Assert.Throws<ContentException>(() => Build(("c.font", "font x\nline 9\nglyph a\n#\nend\n")));
        Assert.Equal(("c.font", 1), (ex.file, ex.line));
        Assert.Contains("needs 'line', 'baseline' and 'ascent'", ex.reason);
    }

    /// <summary>Ink of one glyph as rows of '#'/'.', read back from the font's texture.</summary>
    private static string[] Ink(BitmapFont f, int cp, bool outline = false, bool darkToo = false)
    {
        Assert.True(f.TryGetGlyph(cp, outline, out var g));
        var rows = new string[g.rect.height];
        for (int y = 0; y < g.rect.height; y++)
        {
            var sb = new StringBuilder();
            for (int x = 0; x < g.rect.width; x++)
            {
                uint p = f.texture.pixels[(g.rect.y + y) * f.texture.width + g.rect.x + x];
                // Only pure white counts as ink. The black ring shows as 'o' when asked for and
                // otherwise looks like empty space.
                sb.Append(p == 0xFFFFFFFFu ? '#' : darkToo && p == 0xFF000000u ? 'o' : '.');
            }
            rows[y] = sb.ToString();
        }
        return rows;
    }

    [Fact]
    public void Builds_composed_aliased_cornered_outlined_and_doubled_glyphs()
    {
        // Font t covers marks above and in the corner, an alias, a descender and a blank glyph.
        // Font t2 comes from a second file and has no glyphs of its own, so what it draws must
        // come from t.
        var fonts = Build(("a.font", Head + """
            glyph E
            ###
            #..
            ##.
            #..
            ###
            end
            glyph y descent 1
            #.#
            .#.
            #..
            end
            mark acute
            .#
            end
            mark dot
            #
            end
            compose É E acute
            same Y E
            glyph U+3042
            ####
            ...#
            ...#
            end
            compose U+304C U+3042 dot corner
            glyph U+0020 blank 2
            """), ("b.font", "font t2 scale 2 from t\n"));
        var t = fonts.Single(f => f.name == "t");
        var big = fonts.Single(f => f.name == "t2");

        // É: the mark one row above the 5-row capital, centred
        Assert.Equal(new[] { "..#", "...", "###", "#..", "##.", "#..", "###" }, Ink(t, 'É'));
        Assert.True(t.TryGetGlyph('É', false, out var e));
        Assert.Equal(8 - 7, e.yOffset);                        // top of the mark: baseline 8 minus 7 rows
        Assert.True(t.TryGetGlyph('y', false, out var y));
        Assert.Equal(8 - 2, y.yOffset);                        // two rows above the baseline, one below
        // "same" must give the same ink without the rows being written again.
        Assert.Equal(Ink(t, 'E'), Ink(t, 'Y'));
        // corner mark: cleared around, set in the top-right corner
        Assert.Equal(new[] { "##.#", "...." , "...#" }, Ink(t, 0x304C));
        // outline: one pixel larger on every side, dark ring, same advance, offset by one
        Assert.True(t.TryGetGlyph('E', true, out var eo));
        Assert.True(t.TryGetGlyph('E', false, out var ep));
        Assert.Equal((ep.rect.width + 2, ep.rect.height + 2, ep.advance, ep.xOffset - 1, ep.yOffset - 1), (eo.rect.width, eo.rect.height, eo.advance, eo.xOffset, eo.yOffset));
        // The ring also fills diagonal neighbours: the outer corners are 'o'. The one '.' lies
        // beside the short middle bar, where no ink pixel touches it even diagonally.
        Assert.Equal(new[] { "ooooo", "o###o", "o#ooo", "o##o.", "o#ooo", "o###o", "ooooo" }, Ink(t, 'E', outline: true, darkToo: true));
        // doubled size: every pixel twice, metrics twice
        Assert.Equal(Ink(t, 'E').SelectMany(r => new[] { Dbl(r), Dbl(r) }), Ink(big, 'E'));
        // Line height 10, baseline 8 and spacing 1, each times two.
        Assert.Equal((20, 16, 2), (big.lineHeight, big.baseline, big.spacing));
        Assert.True(big.TryGetGlyph(' ', false, out var sp));
        // A blank glyph has no pixels, only an advance: 2 in t, so 4 here.
        Assert.Equal((0, 4), (sp.rect.width, sp.advance));
    }

    /// <summary>
    /// Doubles a row across only; the caller lists the result twice to double it downwards.
    /// </summary>
    private static string Dbl(string r) => string.Concat(r.Select(c => new string(c, 2)));

    /// <summary>A font of fixed widths: letters 3 px, space 2, CJK 5, spacing 1.</summary>
    private static BitmapFont Fixture()
    {
        // The letters include '?', which stands in for characters the font lacks. All drawn glyphs
        // are three rows tall without a descent, so their tops lie 3 px above the baseline.
        var sb = new StringBuilder("font m\nline 10\nbaseline 8\nascent 8\nspacing 1\nglyph U+0020 blank 2\n");
        foreach (var c in "abcdefghijklmnopqrstuvwxyz.!?H")
            sb.Append($"glyph U+{(int)c:X4}\n###\n#.#\n###\nend\n");
        foreach (var c in "日本語はー。、")
            sb.Append($"glyph U+{(int)c:X4}\n#####\n#...#\n#####\nend\n");
        return Build(("m.font", sb.ToString())).Single();
    }

    /// <summary>
    /// Spacing goes between glyphs and not after the last, so n letters take 4n - 1 px. "ab cd" is
    /// 3+1+3+1+2+1+3+1+3 = 18. In "日本。" the first two characters would fit in 12 px (5+1+5 = 11),
    /// but the full stop may not start a line, so 本 moves down with it. Width 0 means no wrapping:
    /// only line breaks in the text split it.
    /// </summary>
    public static IEnumerable<object[]> Wraps() => new[]
    {
        // text, wrap width, lines joined by '|', their widths
        new object[] { "abc", 0, "abc", new[] { 11 } },                        // 3 glyphs: 3+1+3+1+3
        new object[] { "ab cd", 0, "ab cd", new[] { 18 } },                    // space: 2 + spacing
        new object[] { "ab\ncd", 0, "ab|cd", new[] { 7, 7 } },
        new object[] { "ab\n\ncd", 0, "ab||cd", new[] { 7, 0, 7 } },
        new object[] { "ab cd", 18, "ab cd", new[] { 18 } },                   // exactly fits
        new object[] { "ab cd", 17, "ab|cd", new[] { 7, 7 } },                 // the space goes at the break
        new object[] { "ab   cd ef", 18, "ab|cd ef", new[] { 7, 18 } },
        new object[] { "abcdef", 10, "ab|cd|ef", new[] { 7, 7, 7 } },          // a word wider than the box is cut
        new object[] { "a bcdefgh", 12, "a|bcd|efg|h", new[] { 3, 11, 11, 3 } },
        new object[] { "日本語", 12, "日本|語", new[] { 11, 5 } },               // CJK breaks between characters
        new object[] { "日本。", 12, "日|本。", new[] { 5, 11 } },               // but not before closing marks
        new object[] { "ab 日本", 16, "ab 日|本", new[] { 16, 5 } },
        new object[] { "ab?", 0, "ab?", new[] { 11 } },
        new object[] { "", 20, "", new int[0] },
        new object[] { "ab\r\ncd", 0, "ab|cd", new[] { 7, 7 } },
    };

    [Theory, MemberData(nameof(Wraps))]
    public void Wraps_text_into_lines_that_fit(string text, int width, string expected, int[] widths)
    {
        var f = Fixture();
        var lines = f.WrapLines(text, width);
        // Lines are start and length in the original text, so spaces and "\r\n" dropped at a break
        // are simply left out of the ranges.
        Assert.Equal(expected, string.Join("|", lines.Select(l => text.Substring(l.start, l.length))));
        Assert.Equal(widths, lines.Select(l => l.width));
        // A single character wider than the box can't be cut further, so it alone may stick out.
        if (width > 0) Assert.All(lines, l => Assert.True(l.width <= width || l.length == 1, $"line of {l.width} px in {width}"));
        // The width stored with a line must agree with measuring the same characters afresh.
        foreach (var l in lines) Assert.Equal(f.MeasureWidth(text.AsSpan(l.start, l.length)), l.width);
    }

    [Fact]
    public void Measures_and_falls_back_for_missing_characters()
    {
        var f = Fixture();
        Assert.Equal(11, f.MeasureWidth("ab\nabc"));                         // widest line
        Assert.Equal(f.MeasureWidth("a?"), f.MeasureWidth("aЖ"));           // missing → '?'
        Assert.Equal((11, 20), f.Measure("ab\nabc"));
        // Each pair is 7 px and two pairs with a space need 18, so width 10 gives three lines of
        // 10 px height.
        Assert.Equal((7, 30), f.Measure("ab cd ef", 10));
        // Missing characters come once each, in order of first use. The emoji is two chars in the
        // string but one code point here, and the line break isn't reported.
        Assert.Equal(new List<int> { 'Ж', 0x1F600 }, f.MissingIn("aЖb😀Ж\n"));
    }

    /// <summary>
    /// Spare width is halved and rounded down for the centre: (40 - 11) / 2 gives 14 and (40 - 7) /
    /// 2 gives 16. On the right it is all used: 29 and 33. For the bottom, the second baseline is
    /// at 50 and the first at 40, so the tops are at 37.
    /// </summary>
    public static IEnumerable<object[]> Anchors() => new[]
    {
        // anchor → x of the first glyph of each line, y of the first line's glyph tops
        new object[] { TextAnchor.UpperLeft, new[] { 0, 0 }, 5 },                // glyph of 3 rows on baseline 8
        new object[] { TextAnchor.MiddleCenter, new[] { 14, 16 }, 18 },          // capitals block 13 px centred in 50
        new object[] { TextAnchor.LowerRight, new[] { 29, 33 }, 37 },            // last baseline on the box bottom
    };

    [Theory, MemberData(nameof(Anchors))]
    public void Lays_out_lines_left_centred_or_right_and_top_middle_or_bottom(TextAnchor anchor, int[] lineX, int firstTop)
    {
        // lines "abc" (11 px) and "de" (7 px) in a 40 × 50 box
        var f = Fixture();
        var placed = new List<PlacedGlyph>();
        f.Layout("abc\nde", 40, 50, anchor, false, false, placed);
        // The line break places no glyph, so index 3 is the 'd' that starts the second line.
        Assert.Equal(5, placed.Count);
        Assert.Equal(lineX, new[] { placed[0].x, placed[3].x });
        Assert.Equal(firstTop, placed[0].y);
        Assert.Equal(placed[0].y + f.lineHeight, placed[3].y);
        Assert.Equal(4, placed[1].x - placed[0].x);                         // advance 3 + spacing 1
        // the outlined layout keeps the pen positions, one pixel up and left
        var outlined = new List<PlacedGlyph>();
        f.Layout("abc\nde", 40, 50, anchor, false, true, outlined);
        Assert.Equal(placed.Select(p => (p.x - 1, p.y - 1)), outlined.Select(p => (p.x, p.y)));
    }

    [Fact]
    public void Wrapped_layout_stays_inside_the_box()
    {
        var f = Fixture();
        var placed = new List<PlacedGlyph>();
        // "abc def" needs 26 px, so the lines in 24 px are "abc", "def", "ghi 日" (20) and "本語は"
        // (17).
        f.Layout("abc def ghi 日本語は", 24, 60, TextAnchor.UpperCenter, true, false, placed);
        Assert.All(placed, p => Assert.InRange(p.x, 0, 24 - p.source.width));
        // The glyphs have equal height on the baseline, so a distinct y stands for a line.
        Assert.Equal(4, placed.Select(p => p.y).Distinct().Count());
    }

    // ---- the game's own fonts ----

    private static (BitmapFont small, BitmapFont large, string dir) GameFonts()
    {
        var dir = ContentLoader.FindContentDirectory();
        Assert.NotNull(dir);
        var lib = new AssetLibrary();
        // Loads the real content, so a broken sprite or font file there also fails the tests that
        // use these fonts.
        ContentLoader.LoadPicturesInto(lib, dir!);
        return (lib.Font("small")!, lib.Font("large")!, dir!);
    }

    /// <summary>Letters the supported languages write with, beyond ASCII.</summary>
    private const string LanguageLetters =
        "ÄÖÜäöüß„“”" +                                  // German
        "ÀÂÆÇÈÉÊËÎÏÔŒÙÛÜŸàâæçèéêëîïôœùûüÿ«»’" +          // French
        "ÁÉÍÑÓÚÜáéíñóúü¿¡ºª" +                          // Spanish
        "ÀÁÂÃÇÉÊÍÓÔÕÚàáâãçéêíóôõú" +                    // Portuguese
        "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя—№"; // Russian

    [Fact]
    public void Game_fonts_draw_every_character_the_game_writes()
    {
        var (small, large, dir) = GameFonts();
        var needed = new StringBuilder(LanguageLetters);
        // Printable ASCII, from space to '~'.
        for (int c = 32; c < 127; c++) needed.Append((char)c);
        // Lines starting with '#' in this list are skipped as not being characters to draw.
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "font", "japanese.txt")))
            if (!line.StartsWith('#')) needed.Append(line);
        // every non-ASCII character inside a string or character literal of the game's code
        var gameSrc = Path.Combine(RepoPaths.Root, "src", "Tumblewick.Game");
        Assert.True(Directory.Exists(gameSrc), gameSrc);
        foreach (var file in Directory.GetFiles(gameSrc, "*.cs", SearchOption.AllDirectories))
            needed.Append(LiteralText(File.ReadAllText(file)));
        // Makes sure Japanese text was really gathered, as the check below would pass too easily
        // on a short list.
        Assert.Contains('日', needed.ToString());
        foreach (var f in new[] { small, large })
        {
            // Raw strings in the source bring real line breaks and tabs along, and those need no
            // glyph.
            var missing = f.MissingIn(needed.ToString()).Where(c => c != '\n' && c != '\t').Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'");
            Assert.True(!missing.Any(), $"font '{f.name}' lacks {string.Join(", ", missing)}");
        }
        // With equal counts, a glyph added to one size but not to the other is noticed even if no
        // text needs it.
        Assert.Equal(small.glyphCount, large.glyphCount);
    }

    /// <summary>The text inside "…" and '…' literals of C# source, comments skipped.</summary>
    internal static string LiteralText(string src)
    {
        // Walks the source once. Comments are tested before quotes, so a quote inside a comment
        // opens nothing; a literal is consumed whole, so "//" inside one starts no comment. The
        // texts are joined without separators, since the caller only wants the characters.
        var sb = new StringBuilder();
        int i = 0;
        while (i < src.Length)
        {
            char c = src[i];
            if (c == '/' && i + 1 < src.Length && src[i + 1] == '/') { while (i < src.Length && src[i] != '\n') i++; continue; }
            // A comment that isn't closed runs to the end of the source.
            if (c == '/' && i + 1 < src.Length && src[i + 1] == '*') { int e = src.IndexOf("*/", i + 2, StringComparison.Ordinal); i = e < 0 ? src.Length : e + 2; continue; }
            // Must come before the single quote test, which would take the first two quotes for an
            // empty literal.
            if (c == '"' && i + 2 < src.Length && src[i + 1] == '"' && src[i + 2] == '"')
            {
                // raw string literal: everything up to the closing """
                int e = src.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                if (e < 0) e = src.Length;
                // Length from after the opening quotes up to e. Unclosed text is taken to the end,
                // and i then passes the end and stops the loop.
                sb.Append(src, i + 3, e - i - 3);
                i = e + 3;
                continue;
            }
            if (c == '"' || c == '\'')
            {
                // With '@' right before the quote, a backslash is an ordinary character and is
                // kept.
                bool verbatim = i > 0 && src[i - 1] == '@';
                i++;
                // A line break also ends the literal, so a stray quote can't swallow the rest of
                // the source.
                while (i < src.Length && src[i] != c && src[i] != '\n')
                {
                    if (src[i] == '\\' && !verbatim && i + 1 < src.Length)
                    {
                        i++;
                        if (src[i] == 'u' && i + 4 < src.Length && int.TryParse(src.AsSpan(i + 1, 4), System.Globalization.NumberStyles.HexNumber, null, out var u)) { sb.Append((char)u); i += 4; }
                        else sb.Append(src[i]);
                    }
                    else sb.Append(src[i]);
                    i++;
                }
                i++;
                continue;
            }
            i++;
        }
        return sb.ToString();
    }

    [Fact]
    public void Literal_scanner_reads_strings_and_skips_comments()
    {
        // The quote after "héllo" comes from the escaped character literal; 'ü', 'ö' and «no» sit
        // in comments and must not appear.
        Assert.Equal("héllo\"x日é", LiteralText("var s = \"héllo\"; // ünused \"ö\"\n/* «no» */ char q = '\\\"'; var t = \"x\" + '日' + \"\\u00e9\";"));
        // Line breaks and indentation of a raw string stay as written in the source.
        Assert.Equal("\n  Ä\n  ", LiteralText("var r = \"\"\"\n  Ä\n  \"\"\"; // ß"));
    }

    [Fact]
    public void Game_fonts_have_two_sizes_outlines_and_legible_kanji()
    {
        var (small, large, _) = GameFonts();
        // The large font must be exactly twice the small one's line height.
        Assert.Equal(2 * small.lineHeight, large.lineHeight);
        foreach (var c in "日本語楽星評価")
        {
            Assert.True(small.TryGetGlyph(c, false, out var g));
            Assert.InRange(g.rect.height, 10, 12);                           // CJK cells of 10-12 px in the small size
            Assert.InRange(g.rect.width, 10, 12);
            Assert.True(small.TryGetGlyph(c, true, out var o));
            // The outline adds one pixel on the left and one on the right.
            Assert.Equal(g.rect.width + 2, o.rect.width);
        }
        // proportional: narrow and wide letters differ
        Assert.True(small.MeasureWidth("i") < small.MeasureWidth("m"));
        // Compares whole words too, so the difference must hold once spacing is added between the
        // letters.
        Assert.True(small.MeasureWidth("iiii") < small.MeasureWidth("MMMM"));
        // capitals with accents stay inside the line
        foreach (var c in "ÉÂÖÑЁЙÅ")
            if (small.TryGetGlyph(c, false, out var g)) Assert.True(g.yOffset >= 0 && g.yOffset + g.rect.height <= small.lineHeight, $"{c} leaves the line");
    }
}
