using System.Buffers.Binary;
using System.IO.Compression;

namespace Tumblewick.Platform;

/// <summary>
/// Writes 8-bit RGBA PNG files (screenshots, contact sheets): the header, one zlib-compressed
/// image chunk (every row with the "Sub" filter, which suits flat pixel art) and the end chunk,
/// each with its CRC-32. Pixels can be written enlarged (each one scale × scale times); large
/// images are compressed on all cores.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 };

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

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>Pixels are 0xAABBGGRR, row 0 at the top; each is written <paramref name="scale"/> × <paramref name="scale"/> times.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Write(Stream output, int width, int height, uint[] pixels, int scale = 1)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException($"an image of {width}x{height} needs {width * height} pixels, got {pixels.Length}");
        if (scale < 1 || scale > 16) throw new ArgumentException("scale must be 1..16");
        int W = width * scale, H = height * scale;
        output.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, W);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], H);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(output, "IHDR"u8, ihdr);

        // The image data is one zlib stream. Bands of rows are deflated side by side, each ended
        // with a sync flush so the pieces join into one stream; then a final empty block and the
        // Adler-32 of all rows (combined from the bands' own sums).
        int bandRows = Math.Max(1, 65536 / Math.Max(1, width));
        int bands = (height + bandRows - 1) / bandRows;
        var pieces = new byte[bands][];
        var adlers = new uint[bands];
        var lengths = new long[bands];
        Parallel.For(0, bands, band =>
        {
            int y0 = band * bandRows, y1 = Math.Min(height, y0 + bandRows);
            var ms = new MemoryStream();
            var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true);
            var row = new byte[1 + W * 4];
            uint adler = 1;
            for (int y = y0; y < y1; y++)
            {
                FilterRow(pixels, width, y, scale, row);
                for (int s = 0; s < scale; s++) { z.Write(row); adler = Adler(adler, row); }
            }
            z.Flush();   // a sync flush: the band ends on a byte boundary with no final block
            pieces[band] = ms.ToArray();
            adlers[band] = adler;
            lengths[band] = (long)(y1 - y0) * scale * row.Length;
            z.Dispose(); // (its closing block goes to the discarded stream)
        });
        var compressed = new MemoryStream();
        compressed.WriteByte(0x78); compressed.WriteByte(0x01);
        uint total = 1;
        for (int b = 0; b < bands; b++)
        {
            compressed.Write(pieces[b]);
            total = AdlerCombine(total, adlers[b], lengths[b]);
        }
        compressed.WriteByte(0x03); compressed.WriteByte(0x00); // final, empty fixed-code block
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, total);
        compressed.Write(sum);
        Chunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>One PNG row: filter type 1 ("Sub", each byte minus the byte one pixel to the left), then RGBA.</summary>
    private static void FilterRow(uint[] pixels, int width, int y, int scale, byte[] row)
    {
        row[0] = 1;
        uint left = 0;
        int o = 1;
        for (int x = 0; x < width; x++)
        {
            uint p = pixels[y * width + x];
            for (int s = 0; s < scale; s++)
            {
                row[o++] = (byte)(p - left);
                row[o++] = (byte)((p >> 8) - (left >> 8));
                row[o++] = (byte)((p >> 16) - (left >> 16));
                row[o++] = (byte)((p >> 24) - (left >> 24));
                left = p;
            }
        }
    }

    private const uint AdlerBase = 65521;

    internal static uint Adler(uint adler, ReadOnlySpan<byte> data)
    {
        uint a = adler & 0xFFFF, b = adler >> 16;
        while (data.Length > 0)
        {
            int n = Math.Min(5552, data.Length);
            foreach (var v in data[..n]) { a += v; b += a; }
            a %= AdlerBase; b %= AdlerBase;
            data = data[n..];
        }
        return a | b << 16;
    }

    /// <summary>The Adler-32 of two pieces joined, from their sums and the second's length.</summary>
    internal static uint AdlerCombine(uint adler1, uint adler2, long len2)
    {
        ulong rem = (ulong)(len2 % AdlerBase);
        ulong sum1 = adler1 & 0xFFFF;
        ulong sum2 = rem * sum1 % AdlerBase;
        sum1 += (adler2 & 0xFFFF) + AdlerBase - 1;
        sum2 += (adler1 >> 16) + (adler2 >> 16) + AdlerBase - rem;
        if (sum1 >= AdlerBase) sum1 -= AdlerBase;
        if (sum1 >= AdlerBase) sum1 -= AdlerBase;
        if (sum2 >= AdlerBase << 1) sum2 -= AdlerBase << 1;
        if (sum2 >= AdlerBase) sum2 -= AdlerBase;
        return (uint)(sum1 | sum2 << 16);
    }

    public static void Write(string path, int width, int height, uint[] pixels, int scale = 1)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        Write(f, width, height, pixels, scale);
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        output.Write(len);
        output.Write(type);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        output.Write(len);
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
        var items = list.items;
        int world = list.ripple is { active: true } ? list.worldCount : 0;
        for (int i = 0; i < world; i++) Draw(px, width, height, k, items[i]);
        if (world > 0) Warp(px, width, height, k, list.ripple!);
        for (int i = world; i < items.Length; i++) Draw(px, width, height, k, items[i]);
        return px;
    }

    /// <summary>The world picture drawn back through the ripple's grid: each pixel shows the pixel at its
    /// own point plus the grid's offset there (the nearest one, as the desktop samples point-wise).</summary>
    public static void Warp(uint[] px, int W, int H, float k, RippleGrid grid)
    {
        var src = (uint[])px.Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float vx = (x + 0.5f) / k, vy = (y + 0.5f) / k;
                var o = grid.Sample(vx, vy);
                if (o.X == 0 && o.Y == 0) continue;
                int sx = Math.Clamp((int)MathF.Floor((vx + o.X) * k), 0, W - 1), sy = Math.Clamp((int)MathF.Floor((vy + o.Y) * k), 0, H - 1);
                px[y * W + x] = src[sy * W + sx];
            }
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
