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
        var sprites = lib.sprites.OrderBy(s => s.name, StringComparer.Ordinal).ToList();
        var anims = lib.animations.OrderBy(a => a.name, StringComparer.Ordinal).ToList();
        var groups = sprites.Select(s => Group(s.name)).Concat(anims.Select(a => Group(a.name))).Distinct().OrderBy(g => g, StringComparer.Ordinal).ToList();
        int width = Math.Max(SheetWidth, sprites.Select(s => s.rect.width).DefaultIfEmpty(0).Max() + 2 * Margin);
        foreach (var a in anims)
            width = Math.Max(width, Margin * 2 + a.frames.Sum(f => Math.Max(f.rect.width, small.MeasureWidth("0.000s")) + Gap));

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
            {
                int x = Margin, rowH = 0;
                foreach (var s in list)
                {
                    string label = Short(s.name);
                    int cw = Math.Max(s.rect.width + 2, small.MeasureWidth(label));
                    int ch = s.rect.height + 2 + 1 + small.lineHeight;
                    if (x + cw > width - Margin && x > Margin) { x = Margin; y += rowH + Gap; rowH = 0; }
                    int cx = x, cy = y;
                    ops.Add(c => DrawSprite(c, s, cx + (cw - s.rect.width - 2) / 2, cy));
                    ops.Add(c => c.Text(small, label, cx, cy + s.rect.height + 3, Paper));
                    x += cw + Gap;
                    rowH = Math.Max(rowH, ch);
                }
                y += rowH + Gap;
            }

            // animations: name, then the frames in order with their times
            if (byGroupAnims.TryGetValue(g, out var alist))
            {
                foreach (var a in alist)
                {
                    string label = $"{Short(a.name)}  {(a.loop ? "loop" : "once")}  {a.length:0.00}s";
                    int ly = y;
                    ops.Add(c => c.Text(small, label, Margin, ly, Gold));
                    y += small.lineHeight;
                    int x = Margin, rowH = 0;
                    for (int k = 0; k < a.frames.Length; k++)
                    {
                        var f = a.frames[k];
                        string t = $"{a.durations[k]:0.00}s";
                        int cw = Math.Max(f.rect.width + 2, small.MeasureWidth(t));
                        if (x + cw > width - Margin && x > Margin) { x = Margin; y += rowH + 2; rowH = 0; }
                        int cx = x, cy = y;
                        ops.Add(c => DrawSprite(c, f, cx + (cw - f.rect.width - 2) / 2, cy));
                        ops.Add(c => c.Text(small, t, cx, cy + f.rect.height + 3, Dim));
                        x += cw + 2;
                        rowH = Math.Max(rowH, f.rect.height + 3 + small.lineHeight);
                    }
                    y += rowH + Gap;
                }
            }
            y += Gap;
        }

        var canvas = new PngCanvas(width, y + Margin, Back);
        foreach (var op in ops) op(canvas);
        return canvas;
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
