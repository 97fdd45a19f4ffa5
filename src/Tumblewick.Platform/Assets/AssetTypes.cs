using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>An RGBA image in memory (row 0 at the top), 0xAABBGGRR per pixel. The desktop uploads it to the GPU once.</summary>
public sealed class Texture
{
    private static int _nextId;
    public readonly int id = Interlocked.Increment(ref _nextId);
    public string name;
    public int width, height;
    public uint[] pixels;
    /// <summary>Bumped when pixels change after upload, so the desktop refreshes its copy.</summary>
    public int revision;

    public Texture(string name, int width, int height, uint[]? pixels = null)
    {
        this.name = name; this.width = width; this.height = height;
        this.pixels = pixels ?? new uint[width * height];
        if (this.pixels.Length != width * height) throw new ArgumentException($"texture '{name}': {this.pixels.Length} pixels for {width}x{height}");
    }

    /// <summary>False once <see cref="ReleasePixels"/> let the pixels go.</summary>
    public bool holdsPixels => pixels.Length == width * height;

    /// <summary>
    /// Lets the pixels go once the window's renderer holds its own copy on the graphics card (an
    /// atlas page is about 17 MB): nothing in the game reads them after that.
    /// </summary>
    public void ReleasePixels() => pixels = Array.Empty<uint>();

    public override string ToString() => $"Texture({name} {width}x{height})";
}

/// <summary>A region of a texture with a pivot. World size = rect size / pixelsPerUnit.</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 20f;

    public string name;
    public Texture texture;
    /// <summary>Region in the texture, in pixels from the top-left corner.</summary>
    public RectInt rect;
    /// <summary>Pivot in pixels from the region's bottom-left corner.</summary>
    public Vector2 pivot;
    public float pixelsPerUnit = DefaultPixelsPerUnit;
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for plain sprites.</summary>
    public (int left, int bottom, int right, int top) border;
    /// <summary>Named attachment points in pixels from the region's bottom-left corner (e.g. "head", where a hat sits).</summary>
    public IReadOnlyDictionary<string, Vector2> points = NoPoints;
    private static readonly IReadOnlyDictionary<string, Vector2> NoPoints = new Dictionary<string, Vector2>();

    /// <summary>An attachment point relative to the pivot, in world units (null if the sprite has none by that name).</summary>
    public Vector2? PointFromPivot(string pointName) =>
        points.TryGetValue(pointName, out var p) ? (p - pivot) / pixelsPerUnit : null;

    public Sprite(string name, Texture texture, RectInt rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        this.name = name; this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit;
    }

    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
    public override string ToString() => $"Sprite({name})";
}

/// <summary>
/// PCM audio, interleaved: float samples in -1..1, or 16-bit samples (<see cref="pcm16"/>, full
/// scale 32767) for long clips such as music, which then take half the memory.
/// </summary>
public sealed class AudioClip
{
    public const float Pcm16Scale = 1f / 32767f;

    public string name;
    /// <summary>The float samples; empty when the clip is held as 16-bit (<see cref="pcm16"/>).</summary>
    public float[] samples;
    /// <summary>The 16-bit samples, or null for a float clip.</summary>
    public short[]? pcm16;
    public int channels;
    public int sampleRate;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        if (channels < 1 || channels > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        this.name = name; this.samples = samples; this.channels = channels; this.sampleRate = sampleRate;
    }

    public AudioClip(string name, short[] pcm16, int channels = 1, int sampleRate = 44100) : this(name, Array.Empty<float>(), channels, sampleRate)
    {
        this.pcm16 = pcm16;
    }

    /// <summary>Float samples as 16-bit: rounded to the nearest step, clipped to full scale.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32767f, 32767f);
        return pcm;
    }

    /// <summary>Sample <paramref name="i"/> (interleaved index) in -1..1, whichever way the clip is held.</summary>
    public float Sample(int i) => pcm16 != null ? pcm16[i] * Pcm16Scale : samples[i];

    public int sampleCount => pcm16?.Length ?? samples.Length;
    public int frames => sampleCount / channels;
    public float length => frames / (float)sampleRate;
    public override string ToString() => $"AudioClip({name} {length:0.00}s)";
}
