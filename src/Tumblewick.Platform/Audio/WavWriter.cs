/*
 * Turns float samples into a WAV file by streaming, so the full length need not be known
 * beforehand. The constructor opens the file and writes a 44-byte header with zero sizes, each
 * Write call appends converted samples and adds to a byte count, and Dispose rewrites the header
 * from that count. Until Dispose runs, the header still describes an empty file.
 */
using System.Buffers.Binary;

namespace Tumblewick.Platform;

/// <summary>
/// Writes 16-bit PCM WAV files from float samples in -1..1 (clipped). Stream samples in with
/// <see cref="Write"/>; the header's sizes are filled in when the writer is disposed.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private readonly FileStream _stream;
    private readonly byte[] _buffer = new byte[8192];
    /// <summary>
    /// Counts sample bytes only, without the header; both size fields and the frame count derive
    /// from it.
    /// </summary>
    private long _dataBytes;
    public int sampleRate { get; }
    public int channels { get; }
    public string path { get; }
    public long framesWritten => _dataBytes / 2 / channels;

    public WavWriter(string path, int sampleRate, int channels = 2)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        this.path = path; this.sampleRate = sampleRate; this.channels = channels;
        // The path is made absolute first, so a bare file name yields the current directory and
        // not an empty string.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    /// <summary>Appends interleaved samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        int i = 0;
        while (i < interleaved.Length)
        {
            // The buffer holds 4096 samples, so 10000 samples go out as 4096, 4096 and 1808.
            int n = Math.Min(interleaved.Length - i, _buffer.Length / 2);
            for (int j = 0; j < n; j++)
            {
                float v = interleaved[i + j];
                if (float.IsNaN(v)) v = 0;
                // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, and -1 gives
                // -32767; only input below -1 can reach -32768.
                short s = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
                BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(j * 2), s);
            }
            _stream.Write(_buffer, 0, n * 2);
            _dataBytes += n * 2;
            i += n;
        }
    }

    /// <summary>Writes a whole clip-sized buffer to a file in one go.</summary>
    public static void WriteFile(string path, ReadOnlySpan<float> interleaved, int sampleRate, int channels = 2)
    {
        using var w = new WavWriter(path, sampleRate, channels);
        w.Write(interleaved);
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data; it is
        // capped because the field has 32 bits.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + _dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        // Bytes per second: 48000 Hz stereo gives 48000 * 2 * 2 = 192000.
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, _dataBytes));
        _stream.Seek(0, SeekOrigin.Begin);
        _stream.Write(h);
        _stream.Seek(0, SeekOrigin.End);
    }

    public void Dispose()
    {
        // A closed stream is no longer writable, so a second Dispose returns here and does not
        // seek in it.
        if (!_stream.CanWrite) return;
        WriteHeader();
        _stream.Flush();
        _stream.Dispose();
    }
}
