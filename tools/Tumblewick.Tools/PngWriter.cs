/*
 * Turns an array of pixels into a complete PNG. The path overload of Write makes the folder and
 * the file, then hands over to the stream overload, which checks its arguments before it writes a
 * byte. That one filters and compresses the rows in memory, since a chunk states its length ahead
 * of its data, and sends each chunk through Chunk, which frames it using Crc and the shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tumblewick.Tools;

/// <summary>
/// Writes 8-bit RGBA PNG files: the header, one zlib-compressed image chunk (every row with the
/// "Sub" filter, which suits flat pixel art) and the end chunk, each with its CRC-32.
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
            // Eight shifts, low bit first, work out one byte's effect ahead of time: 128 shifts
            // down to 1 in seven steps, and the eighth makes entry 128 equal 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Takes and returns the raw running value, so one checksum can span several buffers; the
    /// caller supplies the starting ones and the final inversion.
    /// </summary>
    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>Pixels are 0xAABBGGRR, row 0 at the top; each is written <paramref name="scale"/> × <paramref name="scale"/> times.</summary>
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

        var compressed = new MemoryStream();
        // Must be disposed before the length is read below, because closing it writes the last
        // compressed bytes.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + W * 4];
            var raw = new byte[W * 4];
            for (int y = 0; y < height; y++)
            {
                int o = 0;
                for (int x = 0; x < width; x++)
                {
                    uint p = pixels[y * width + x];
                    for (int s = 0; s < scale; s++)
                    {
                        raw[o++] = (byte)p; raw[o++] = (byte)(p >> 8); raw[o++] = (byte)(p >> 16); raw[o++] = (byte)(p >> 24);
                    }
                }
                row[0] = 1; // Sub: each byte minus the byte one pixel to the left
                // The first pixel has no left neighbour and is stored as it is; later differences
                // wrap at 256, so 10 after 250 is stored as 16.
                for (int i = 0; i < 4; i++) row[1 + i] = raw[i];
                for (int i = 4; i < raw.Length; i++) row[1 + i] = (byte)(raw[i] - raw[i - 4]);
                // Sub looks only within its own row, so the same filtered bytes serve for every
                // repeat.
                for (int s = 0; s < scale; s++) z.Write(row);
            }
        }
        // The buffer can be longer than what was written, hence the cut to Length.
        Chunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    public static void Write(string path, int width, int height, uint[] pixels, int scale = 1)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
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
        // The checksum covers type and data but not the length field.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        output.Write(len);
    }
}
