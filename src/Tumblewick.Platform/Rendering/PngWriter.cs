using System.Buffers.Binary;
using System.IO.Compression;

namespace Tumblewick.Platform;

/// <summary>Writes RGBA pictures (0xAABBGGRR pixels, row 0 at the top) as 8-bit RGBA PNG files.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, int width, int height, uint[] pixels)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(fs, width, height, pixels);
    }

    public static void Write(Stream output, int width, int height, uint[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) throw new ArgumentException("picture size and pixels do not match");
        output.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(output, "IHDR", ihdr);

        var raw = new byte[(width * 4 + 1) * height];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < width; x++)
            {
                uint p = pixels[y * width + x];
                raw[o++] = (byte)p; raw[o++] = (byte)(p >> 8); raw[o++] = (byte)(p >> 16); raw[o++] = (byte)(p >> 24);
            }
        }
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        Chunk(output, "IDAT", ms.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        foreach (var b in t) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
        s.Write(len);
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

/// <summary>
/// Draws a <see cref="DrawList"/> into a picture in software, point-sampled and alpha-blended the
/// way the desktop's GPU path does: headless screenshots and picture tests use it.
/// </summary>
public static class SoftwareRaster
{
    public static uint[] Render(DrawList list, int width = UISystem.VirtualWidth, int height = UISystem.VirtualHeight)
    {
        var px = new uint[width * height];
        Array.Fill(px, Pack(list.clearColor with { a = 1f }));
        float k = width / (float)UISystem.VirtualWidth;
        foreach (ref readonly var it in list.items) Draw(px, width, height, k, it);
        return px;
    }

    private static void Draw(uint[] px, int W, int H, float k, in DrawItem it)
    {
        var (bx0, by0, bx1, by1) = it.Bounds();
        int x0 = Math.Max(0, (int)MathF.Floor(bx0 * k)), y0 = Math.Max(0, (int)MathF.Floor(by0 * k));
        int x1 = Math.Min(W, (int)MathF.Ceiling(bx1 * k)), y1 = Math.Min(H, (int)MathF.Ceiling(by1 * k));
        if (x0 >= x1 || y0 >= y1) return;
        float c = MathF.Cos(it.rotation), s = MathF.Sin(it.rotation);
        float sx = it.scale.X, sy = it.scale.Y;
        if (sx <= 0 || sy <= 0) return;
        var tex = it.texture;
        var src = it.source;
        float cr = it.color.r, cg = it.color.g, cb = it.color.b, ca = it.color.a;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                // pixel centre back into the quad's texel space
                float dx = (x + 0.5f) / k - it.position.X, dy = (y + 0.5f) / k - it.position.Y;
                float qx = (dx * c + dy * s) / sx, qy = (-dx * s + dy * c) / sy;
                if (qx < 0 || qy < 0 || qx >= src.width || qy >= src.height) continue;
                int u = (int)qx, v = (int)qy;
                if (it.flipX) u = src.width - 1 - u;
                int tx = src.x + u, ty = src.y + v;
                if ((uint)tx >= (uint)tex.width || (uint)ty >= (uint)tex.height) continue;
                uint t = tex.pixels[ty * tex.width + tx];
                float a = ((t >> 24) & 0xFF) / 255f * ca;
                if (a <= 0) continue;
                float r = (t & 0xFF) / 255f * cr, g = ((t >> 8) & 0xFF) / 255f * cg, b = ((t >> 16) & 0xFF) / 255f * cb;
                ref uint d = ref px[y * W + x];
                float dr = (d & 0xFF) / 255f, dg = ((d >> 8) & 0xFF) / 255f, db = ((d >> 16) & 0xFF) / 255f;
                d = Pack(new Color(r * a + dr * (1 - a), g * a + dg * (1 - a), b * a + db * (1 - a), 1f));
            }
        }
    }

    private static uint Pack(Color c) => c.ToPackedRgba();
}
