/*
 * Renders a PNG proof of the fonts named small and large, started as a command-line tool. Run
 * parses the options, loads the content and hands both fonts to Render. Render works in two
 * passes: it walks the layout from top to bottom, moving y down and queuing drawing actions, then
 * creates a canvas of the size it arrived at and plays the queue in order. The queue is needed
 * because the height is known only once the layout is complete. Wrapped texts go through DrawBox,
 * which leaves line breaks and alignment to the font's own Layout.
 */
using System.Diagnostics;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// Draws every glyph of both font sizes (plain and outlined, on a baseline guide), then sample
/// texts of every language the game speaks, wrapped and aligned the way the interface does it.
/// </summary>
public sealed class ContactSheetFontsTool : ITool
{
    public string Name => "font-sheet";
    public string Summary => "every glyph of both font sizes and sample texts in one PNG [--content DIR] [--out FILE.png] [--scale N]";

    /// <summary>
    /// Packed with alpha in the top byte and red in the lowest: Gold 0xFF4FD5FF is red 255, green
    /// 213, blue 79.
    /// </summary>
    private const uint Back = 0xFF2A2320, Cell = 0xFF3A322E, Guide = 0xFF5A4A40, Paper = 0xFFF0F0F0, Gold = 0xFF4FD5FF, Dim = 0xFFB0A8A0;
    private const int Margin = 12, PerRow = 32;

    /// <summary>One text per language the game speaks, with the letters each needs.</summary>
    internal static readonly string[] Samples =
    {
        "The quick brown fox jumps over the lazy dog. 0123456789 +-*/=()[]{}<>!?#$%&@'\"",
        "Zwölf Boxkämpfer jagen Viktor quer über den großen Sylter Deich. „Äpfel“ Öl Übung",
        "À noël, où un zéphyr haï me vêt de glaçons würmiens, je dîne d'exquis rôtis de bœuf « Ça ! » Ÿ",
        "¿El pingüino Wenceslao hizo kilómetros bajo exhaustiva lluvia y frío, añoraba a su querido cachorro? ¡Sí!",
        "À noite, vovô Kowalsky vê o ímã cair no pé do pinguim queixoso e vovó põe açúcar no chá de tâmaras. ª º",
        "Съешь же ещё этих мягких французских булок, да выпей чаю. ЁЛКА № 5 — «Щука»",
        "日本語　Tumblewickを楽しんでいますか？　星で評価してください！　評価する　あとで",
    };

    public int Run(string[] args)
    {
        var o = ContactSheetOptions.Parse(args, "font-sheet.png");
        var total = Stopwatch.StartNew();
        var (lib, report) = o.Load();
        var small = ContactSheetOptions.NeedFont(lib, "small");
        var large = ContactSheetOptions.NeedFont(lib, "large");
        var canvas = Render(small, large);
        // Render works in unscaled pixels and the scale is applied on saving, which is why the
        // size printed below multiplies by it.
        canvas.Save(o.output, o.scale);
        Console.WriteLine($"{o.output}: {canvas.width * o.scale}x{canvas.height * o.scale}; small {small.glyphCount} glyphs, large {large.glyphCount} glyphs; fonts built in {report.fontMs:0.0} ms; total {total.Elapsed.TotalMilliseconds:0} ms");
        return 0;
    }

    internal static PngCanvas Render(BitmapFont small, BitmapFont large)
    {
        var ops = new List<Action<PngCanvas>>();
        // 56 px for the row labels, then 32 cells. With a widest large advance of 10 this gives 24
        // + 56 + 32 * 18 = 656; the cells drawn below are only advance + 6 wide, so a full row of
        // the large font fits.
        int width = Margin * 2 + 56 + PerRow * (MaxAdvance(large) + 8);
        int y = Margin;
        foreach (var font in new[] { small, large })
        {
            // Lambdas capture variables, not values, and y keeps moving while the queue fills.
            // Each action therefore gets a local of its own; with y itself, everything would be
            // drawn at the final y.
            int fy = y;
            string head = $"{font.name}: {font.glyphCount} glyphs, line {font.lineHeight} px";
            ops.Add(c => c.Text(large, head, Margin, fy, Gold, true));
            y += large.lineHeight + 4;
            int cellW = MaxAdvance(font) + 6, cellH = font.lineHeight + 4;
            // rows of 32 code points, each row labelled with its first code, plain then outlined
            foreach (bool outline in new[] { false, true })
            {
                var cps = font.codepoints.ToList();
                for (int i = 0; i < cps.Count; i += PerRow)
                {
                    int ry = y;
                    string label = $"U+{cps[i]:X4}";
                    ops.Add(c => c.Text(small, label, Margin, ry + (cellH - small.lineHeight) / 2, Dim));
                    for (int k = i; k < Math.Min(cps.Count, i + PerRow); k++)
                    {
                        int cx = Margin + 56 + (k - i) * cellW, cp = cps[k];
                        ops.Add(c =>
                        {
                            c.Fill(cx, ry, cellW - 2, cellH - 2, Cell);
                            c.Fill(cx, ry + 1 + font.baseline, cellW - 2, 1, Guide);
                            // A glyph that is missing in this style, or has an empty picture,
                            // leaves its cell with just the background and the baseline guide.
                            if (font.TryGetGlyph(cp, outline, out var g) && g.rect.width > 0)
                                c.Blit(font.texture, g.rect, cx + 2 + g.xOffset, ry + 1 + g.yOffset, outline ? Gold : Paper);
                        });
                    }
                    y += cellH;
                }
                y += 6;
            }
            y += 8;
        }

        // sample texts: each language in both sizes, the large one wrapped inside a box
        foreach (var font in new[] { small, large })
        {
            foreach (var s in Samples)
            {
                int boxW = width - 2 * Margin;
                // Wrapped here only to learn the height. DrawBox wraps again when the queue is
                // played, so both must be given the same width or the rows would overlap.
                var lines = font.WrapLines(s, boxW);
                int sy = y;
                ops.Add(c => DrawBox(c, font, s, Margin, sy, boxW, lines.Count * font.lineHeight, TextAnchor.UpperLeft, true, Paper));
                y += lines.Count * font.lineHeight + 4;
            }
            y += 8;
        }

        // alignment and wrapping in a narrow box, plain and outlined over a busy backdrop
        {
            const string text = "Keep collecting stars! Neue Welten kommen bald. 星で評価してください！";
            int boxW = 150, x = Margin, by = y, boxH = 0;
            foreach (var anchor in new[] { TextAnchor.MiddleLeft, TextAnchor.MiddleCenter, TextAnchor.MiddleRight })
            {
                var lines = small.WrapLines(text, boxW);
                // boxH is deliberately shared with the queued actions: they read it after the
                // layout is done, so the three boxes all get the final maximum, including the
                // heights found in the next loop.
                boxH = Math.Max(boxH, lines.Count * small.lineHeight + 12);
                int bx = x;
                ops.Add(c => { c.Fill(bx, by, boxW, boxH, Cell); DrawBox(c, small, text, bx, by, boxW, boxH, anchor, true, Paper); });
                x += boxW + 12;
            }
            foreach (var f in new[] { small, large })
            {
                // Unlike the boxes before, w and h belong to this pass, so each backdrop is just
                // as high as its own text plus 12 px.
                int bx = x, w = f == small ? 150 : 300;
                var lines = f.WrapLines(text, w);
                int h = lines.Count * f.lineHeight + 12;
                boxH = Math.Max(boxH, h);
                ops.Add(c =>
                {
                    c.Checker(bx, by, w, h, 0xFF3060D0, 0xFF40B0F0, 3);
                    DrawBox(c, f, text, bx, by, w, h, TextAnchor.MiddleCenter, true, Paper, true);
                });
                x += w + 12;
            }
            // x ends at 12 + 4 * 162 + 312 = 972, so the sheet is at least 984 px wide even when
            // the glyph rows are narrower.
            width = Math.Max(width, x + Margin);
            y += boxH + Margin;
        }

        var canvas = new PngCanvas(width, y + Margin, Back);
        foreach (var op in ops) op(canvas);
        return canvas;
    }

    /// <summary>
    /// Measures the plain glyphs only; a code point without one counts as 0. A font with no code
    /// points at all makes Max throw.
    /// </summary>
    private static int MaxAdvance(BitmapFont f) => f.codepoints.Max(cp => f.TryGetGlyph(cp, false, out var g) ? g.advance : 0);

    /// <summary>
    /// Layout places glyphs relative to the box, so x and y are added on drawing. The outline flag
    /// reaches Layout only, which picks the glyph pictures; the colour tints them.
    /// </summary>
    private static void DrawBox(PngCanvas c, BitmapFont font, string text, int x, int y, int w, int h, TextAnchor anchor, bool wrap, uint colour, bool outline = false)
    {
        var placed = new List<PlacedGlyph>();
        font.Layout(text, w, h, anchor, wrap, outline, placed);
        foreach (var p in placed) c.Blit(font.texture, p.source, x + p.x, y + p.y, colour);
    }
}
