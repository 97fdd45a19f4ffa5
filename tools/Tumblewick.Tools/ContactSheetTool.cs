using System.Diagnostics;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// Draws every sprite and every animation of the content into one labelled PNG, grouped by the
/// first part of their names: sprites over a checker (transparency shows), the pivot as a magenta
/// dot, and each animation as a row of its frames with the frame times under them.
/// </summary>
public sealed class ContactSheetTool : ITool
{
    public string Name => "contact-sheet";
    public string Summary => "every sprite and animation frame in one PNG [--content DIR] [--out FILE.png] [--scale N]";

    private const uint Back = 0xFF2A2320, Panel = 0xFF3A322E, CheckA = 0xFF5A5450, CheckB = 0xFF6E6864;
    private const uint Paper = 0xFFF0F0F0, Gold = 0xFF4FD5FF, Dim = 0xFFB0A8A0, Pivot = 0xFFFF00FF;
    private const int Margin = 12, Gap = 6, SheetWidth = 1600;

    public int Run(string[] args)
    {
        var o = ContactSheetOptions.Parse(args, "contact-sheet.png");
        var total = Stopwatch.StartNew();
        var (lib, report) = o.Load();
        var small = ContactSheetOptions.NeedFont(lib, "small");
        var large = ContactSheetOptions.NeedFont(lib, "large");
        double loadMs = total.Elapsed.TotalMilliseconds;

        var draw = Stopwatch.StartNew();
        var canvas = Render(lib, small, large);
        double drawMs = draw.Elapsed.TotalMilliseconds;
        var save = Stopwatch.StartNew();
        canvas.Save(o.output, o.scale);
        double saveMs = save.Elapsed.TotalMilliseconds;
        Console.WriteLine($"{o.output}: {canvas.width * o.scale}x{canvas.height * o.scale}, {report}");
        Console.WriteLine($"load {loadMs:0} ms (sprites {report.spriteMs:0.0} ms, fonts {report.fontMs:0.0} ms), draw {drawMs:0} ms, png {saveMs:0} ms, total {total.Elapsed.TotalMilliseconds:0} ms");
        return 0;
    }

    private static string Group(string name) { int i = name.IndexOf('/'); return i < 0 ? "" : name[..i]; }
    private static string Short(string name) { int i = name.IndexOf('/'); return i < 0 ? name : name[(i + 1)..]; }

    internal static PngCanvas Render(AssetLibrary lib, BitmapFont small, BitmapFont large)
    {
        var ops = new List<Action<PngCanvas>>();
        var sprites = lib.sprites.OrderBy(s => s.name, NaturalOrder.Instance).ToList();
        var anims = lib.animations.OrderBy(a => a.name, NaturalOrder.Instance).ToList();
        var groups = sprites.Select(s => Group(s.name)).Concat(anims.Select(a => Group(a.name))).Distinct().OrderBy(g => g, StringComparer.Ordinal).ToList();
        int width = Math.Max(SheetWidth, sprites.Select(s => s.rect.width).DefaultIfEmpty(0).Max() + 2 * Margin);

        int y = Margin;
        string title = $"Tumblewick: {sprites.Count} sprites, {anims.Count} animations";
        ops.Add(c => c.Text(large, title, Margin, Margin, Paper, true));
        y += large.lineHeight + Gap;

        var byGroupSprites = sprites.GroupBy(s => Group(s.name)).ToDictionary(g => g.Key, g => g.ToList());
        var byGroupAnims = anims.GroupBy(a => Group(a.name)).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var g in groups)
        {
            string heading = g.Length == 0 ? "(no group)" : g + "/";
            int hy = y;
            ops.Add(c => c.Text(large, heading, Margin, hy, Gold, true));
            y += large.lineHeight + 2;

            // sprites flow in rows; each cell is the sprite over a checker with its name under it
            if (byGroupSprites.TryGetValue(g, out var list))
                y = Flow(ops, small, list.Select(s => (s, Short(s.name), Paper)).ToList(), y, width, Gap);

            // animations: name, then the frames in order with their times
            if (byGroupAnims.TryGetValue(g, out var alist))
            {
                foreach (var a in alist)
                {
                    string label = $"{Short(a.name)}  {(a.loop ? "loop" : "once")}  {a.frames.Length} frames  {a.length:0.00}s";
                    int ly = y;
                    ops.Add(c => c.Text(small, label, Margin, ly, Gold));
                    y += small.lineHeight;
                    y = Flow(ops, small, a.frames.Select((f, k) => (f, $"{a.durations[k]:0.00}s", Dim)).ToList(), y, width, 4);
                }
            }
            y += Gap;
        }

        // every op draws inside its own cell, so they can run side by side
        var canvas = new PngCanvas(width, y + Margin, Back);
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, ops.Count, 256), r =>
        {
            for (int k = r.Item1; k < r.Item2; k++) ops[k](canvas);
        });
        return canvas;
    }

    /// <summary>
    /// Lays cells out in rows: pictures stand on a common floor (so frames line up), labels under
    /// it. Returns the y below the last row.
    /// </summary>
    private static int Flow(List<Action<PngCanvas>> ops, BitmapFont font, List<(Sprite s, string label, uint colour)> cells, int y, int width, int gap)
    {
        int i = 0;
        while (i < cells.Count)
        {
            // take as many cells as fit the row
            int x = Margin, j = i, rowH = 0;
            var xs = new List<int>();
            while (j < cells.Count)
            {
                var (s, label, _) = cells[j];
                int cw = Math.Max(s.rect.width + 2, font.MeasureWidth(label));
                if (x + cw > width - Margin && j > i) break;
                xs.Add(x);
                x += cw + gap;
                rowH = Math.Max(rowH, s.rect.height + 2);
                j++;
            }
            int floor = y + rowH;
            for (int k = i; k < j; k++)
            {
                var (s, label, colour) = cells[k];
                int cw = Math.Max(s.rect.width + 2, font.MeasureWidth(label));
                int cx = xs[k - i];
                ops.Add(c => DrawSprite(c, s, cx + (cw - s.rect.width - 2) / 2, floor - s.rect.height - 2));
                ops.Add(c => c.Text(font, label, cx, floor + 1, colour));
            }
            y = floor + 1 + font.lineHeight + gap;
            i = j;
        }
        return y;
    }

    private static void DrawSprite(PngCanvas c, Sprite s, int x, int y)
    {
        c.Fill(x, y, s.rect.width + 2, s.rect.height + 2, Panel);
        c.Checker(x + 1, y + 1, s.rect.width, s.rect.height, CheckA, CheckB);
        c.Blit(s.texture, s.rect, x + 1, y + 1);
        // pivot: measured from the bottom-left corner, y up
        int px = x + 1 + (int)MathF.Floor(s.pivot.X), py = y + 1 + s.rect.height - 1 - (int)MathF.Floor(s.pivot.Y);
        px = Math.Clamp(px, x, x + s.rect.width + 1);
        py = Math.Clamp(py, y, y + s.rect.height + 1);
        c.Fill(px, py, 1, 1, Pivot);
    }
}

/// <summary>Names with numbers in their natural order: run_2 before run_10.</summary>
internal sealed class NaturalOrder : IComparer<string>
{
    public static readonly NaturalOrder Instance = new();

    public int Compare(string? a, string? b)
    {
        if (a == null || b == null) return string.CompareOrdinal(a, b);
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                var na = a.AsSpan(si, i - si).TrimStart('0');
                var nb = b.AsSpan(sj, j - sj).TrimStart('0');
                if (na.Length != nb.Length) return na.Length - nb.Length;
                int c = na.SequenceCompareTo(nb);
                if (c != 0) return c;
                continue;
            }
            if (a[i] != b[j]) return a[i] - b[j];
            i++; j++;
        }
        int rest = (a.Length - i) - (b.Length - j);
        return rest != 0 ? rest : string.CompareOrdinal(a, b);
    }
}
