/*
 * Round-trips pictures through PngWriter and a reader kept in this class, so the writer is judged
 * by separate code. Picture builds pixels packed with red in the lowest byte and alpha in the
 * highest, and Decode returns the same packing, which lets the tests compare arrays directly.
 * Decode walks the chunks, inflates the image data, undoes the row filters and asserts both kinds
 * of checksum on the way, so a malformed file fails there before any pixel is compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

/// <summary>Pictures written by the PNG writer read back to the same pixels, with sound chunks and checksums.</summary>
public class PngWriterTests
{
    /// <summary>A picture with every channel varying, alpha included, so a byte order or filter slip shows.</summary>
    private static uint[] Picture(int w, int h)
    {
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint r = (uint)(x * 37 + y), g = (uint)(y * 11 ^ x), b = (uint)((x / 3 + y / 2) * 50), a = (uint)(255 - (x + y) % 200);
                // Pixel (1, 0) has r 37, g 1, b 0 and a 254, which packs to 0xFE000125. Alpha
                // stays between 56 and 255, so the colour under it always matters.
                px[y * w + x] = (r & 0xFF) | (g & 0xFF) << 8 | (b & 0xFF) << 16 | (a & 0xFF) << 24;
            }
        return px;
    }

    public static TheoryData<int, int, int> Sizes => new()
    {
        { 1, 1, 1 },
        { 7, 5, 3 },      // enlarged
        { 700, 240, 1 },  // several bands deflated side by side
        { 90, 60, 4 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Written_picture_decodes_back_to_its_pixels(int w, int h, int scale)
    {
        var pixels = Picture(w, h);
        var ms = new MemoryStream();
        PngWriter.Write(ms, w, h, pixels, scale);
        var (W, H, decoded) = Decode(ms.ToArray());

        Assert.Equal((w * scale, h * scale), (W, H));
        // Integer division maps an enlarged pixel back to its source: at scale 3 the 7 by 5
        // picture becomes 21 by 15, and columns 0 to 2 all come from source column 0.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (decoded[y * W + x] != pixels[y / scale * w + x / scale])
                    Assert.Fail($"pixel {x},{y}: {decoded[y * W + x]:X8}, wrote {pixels[y / scale * w + x / scale]:X8}");
    }

    [Fact]
    public void Writing_to_a_path_makes_its_folder_and_a_picture_that_does_not_match_its_size_is_refused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-png-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "shots", "a.png");
            PngWriter.Write(path, 3, 2, Picture(3, 2));
            Assert.Equal(Picture(3, 2), Decode(File.ReadAllBytes(path)).pixels);
            // Five pixels are one short of the 3 * 2 needed; the next call has the right count, so
            // only its scale can be the cause of the exception.
            Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), 3, 2, new uint[5]));
            Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), 3, 2, Picture(3, 2), scale: 0));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // ----- a small independent PNG reader -----

    private static (int w, int h, uint[] pixels) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int o = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (o < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(o));
            string type = System.Text.Encoding.ASCII.GetString(png, o + 4, 4);
            var body = png.AsSpan(o + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(o + 8 + len));
            // The checksum covers the four type bytes and the body but not the length, hence the
            // start at o + 4.
            Assert.True(BitwiseCrc(png.AsSpan(o + 4, 4 + len)) == crc, $"bad CRC on {type}");
            types.Add(type);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..13].ToArray()); // 8-bit RGBA, deflate, standard filters, not interlaced
            }
            else if (type == "IDAT") idat.Write(body);
            // Length, type and checksum take 4 bytes each around the body, so an empty chunk still
            // moves on by 12.
            o += 12 + len;
        }
        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);
        Assert.Equal(png.Length, o);

        int stride = w * 4;
        var raw = new MemoryStream();
        // The bodies of the IDAT chunks form one zlib stream that may be cut at any byte, so they
        // are joined before inflating.
        using (var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress)) z.CopyTo(raw);
        var data = raw.ToArray();
        // Each row carries one filter byte ahead of its pixels: a 3 by 2 picture inflates to (12 +
        // 1) * 2 = 26 bytes.
        Assert.Equal((stride + 1) * h, data.Length);
        var zlib = idat.ToArray();
        // A zlib stream ends with the big-endian Adler-32 of the uncompressed bytes, filter bytes
        // included.
        Assert.Equal(Adler32(data), BinaryPrimitives.ReadUInt32BigEndian(zlib.AsSpan(zlib.Length - 4)));

        var pixels = new uint[w * h];
        // Stays all zero for the first row, as the format treats the row above the picture as
        // zeros.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Four bytes back is the same channel of the pixel to the left; the first pixel
                // has no left neighbour and uses 0.
                int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter} on row {y}"),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44.
                cur[i] = (byte)(data[y * (stride + 1) + 1 + i] + predicted);
            }
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = cur[x * 4] | (uint)cur[x * 4 + 1] << 8 | (uint)cur[x * 4 + 2] << 16 | (uint)cur[x * 4 + 3] << 24;
            (prev, cur) = (cur, prev);
        }
        return (w, h, pixels);
    }

    /// <summary>
    /// Picks whichever neighbour lies closest to a + b - c, with ties going to a, then b. For 10,
    /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var v in data)
        {
            c ^= v;
            // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
            // mixed in only when the bit shifted out is 1.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    private static uint Adler32(byte[] data)
    {
        uint a = 1, b = 0;
        // Reducing after each byte keeps both sums below 65521, so each fits its 16-bit half. A
        // single byte 97 gives 98 in both, or 0x00620062.
        foreach (var v in data) { a = (a + v) % 65521; b = (b + a) % 65521; }
        return b << 16 | a;
    }
}
