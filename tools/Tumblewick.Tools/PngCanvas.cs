using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>An RGBA picture the sheet tools draw into (0xAABBGGRR, row 0 at the top), written out with <see cref="PngWriter"/>.</summary>
public sealed class PngCanvas
{
    public readonly int width, height;
    public readonly uint[] pixels;

    public PngCanvas(int width, int height, uint background)
    {
        this.width = width; this.height = height;
        pixels = new uint[width * height];
        Array.Fill(pixels, background);
    }

    public void Fill(int x, int y, int w, int h, uint colour)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(width, x + w), y1 = Math.Min(height, y + h);
        for (int yy = y0; yy < y1; yy++) pixels.AsSpan(yy * width + x0, Math.Max(0, x1 - x0)).Fill(colour);
    }

    /// <summary>A two-tone checker so transparent pixels show as transparent.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Checker(int x, int y, int w, int h, uint a, uint b, int cell = 4)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(width, x + w), y1 = Math.Min(height, y + h);
        for (int yy = y0; yy < y1; yy++)
            for (int xx = x0; xx < x1; xx++)
                pixels[yy * width + xx] = (((xx - x) / cell + (yy - y) / cell) & 1) == 0 ? a : b;
    }

    /// <summary>Draws a region of a texture with alpha blending, optionally tinted (multiplied).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Blit(Texture tex, RectInt src, int dx, int dy, uint tint = 0xFFFFFFFFu)
    {
        for (int y = 0; y < src.height; y++)
        {
            int ty = dy + y;
            if ((uint)ty >= (uint)height) continue;
            int so = (src.y + y) * tex.width + src.x;
            int d = ty * width;
            for (int x = 0; x < src.width; x++)
            {
                int tx = dx + x;
                if ((uint)tx >= (uint)width) continue;
                uint s = tex.pixels[so + x];
                if (tint != 0xFFFFFFFFu) s = Multiply(s, tint);
                pixels[d + tx] = Over(s, pixels[d + tx]);
            }
        }
    }

    private static uint Multiply(uint a, uint b)
    {
        uint r = ((a & 0xFF) * (b & 0xFF) + 127) / 255;
        uint g = ((a >> 8 & 0xFF) * (b >> 8 & 0xFF) + 127) / 255;
        uint bl = ((a >> 16 & 0xFF) * (b >> 16 & 0xFF) + 127) / 255;
        uint al = ((a >> 24) * (b >> 24) + 127) / 255;
        return r | g << 8 | bl << 16 | al << 24;
    }

    /// <summary>Source over an opaque destination.</summary>
    private static uint Over(uint s, uint d)
    {
        uint a = s >> 24;
        if (a == 255) return s;
        if (a == 0) return d;
        uint ia = 255 - a;
        uint r = ((s & 0xFF) * a + (d & 0xFF) * ia + 127) / 255;
        uint g = ((s >> 8 & 0xFF) * a + (d >> 8 & 0xFF) * ia + 127) / 255;
        uint b = ((s >> 16 & 0xFF) * a + (d >> 16 & 0xFF) * ia + 127) / 255;
        return r | g << 8 | b << 16 | 0xFF000000u;
    }

    /// <summary>Draws one line of text with its top-left corner at (x, y); returns the width drawn.</summary>
    public int Text(BitmapFont font, string text, int x, int y, uint colour, bool outline = false)
    {
        // the outlined regions carry their own dark ring; the tint only colours the ink
        DrawPlaced(font, text, x, y, colour, outline);
        return font.MeasureWidth(text);
    }

    [ThreadStatic] private static List<PlacedGlyph>? _placed;

    private void DrawPlaced(BitmapFont font, string text, int x, int y, uint colour, bool outline)
    {
        var placed = _placed ??= new List<PlacedGlyph>();
        font.Layout(text, 0, 0, TextAnchor.UpperLeft, false, outline, placed);
        foreach (var p in placed) Blit(font.texture, p.source, x + p.x, y + p.y, colour);
    }

    public void Save(string path, int scale = 1) => PngWriter.Write(path, width, height, pixels, scale);
}
