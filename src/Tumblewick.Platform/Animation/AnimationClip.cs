using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>How a track moves between two keyframes.</summary>
public enum Interpolation { Linear, Step }

/// <summary>What a property track drives on its target object.</summary>
public enum TrackProperty { LocalPosition, LocalScale, Rotation, Colour, Active, Sprite }

/// <summary>One keyed property of one object, addressed by a path from the animated object ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    public readonly string path;
    public readonly TrackProperty property;
    public readonly Interpolation interpolation;
    internal readonly float[] times;
    // One of these holds the values, by property.
    internal readonly Vector2[]? vectors;
    internal readonly float[]? floats;
    internal readonly Color[]? colours;
    internal readonly bool[]? flags;
    internal readonly Sprite[]? sprites;

    internal AnimationTrack(string path, TrackProperty property, Interpolation interpolation, float[] times,
        Vector2[]? vectors = null, float[]? floats = null, Color[]? colours = null, bool[]? flags = null, Sprite[]? sprites = null)
    {
        this.path = path; this.property = property; this.interpolation = interpolation; this.times = times;
        this.vectors = vectors; this.floats = floats; this.colours = colours; this.flags = flags; this.sprites = sprites;
    }

    public int keyCount => times.Length;
    public float lastTime => times[^1];

    /// <summary>Index of the last key at or before t (0 when t is before the first key) and the blend towards the next.</summary>
    internal int Locate(float t, out float blend)
    {
        var ts = times;
        if (t <= ts[0] || ts.Length == 1) { blend = 0; return 0; }
        if (t >= ts[^1]) { blend = 0; return ts.Length - 1; }
        int lo = 0, hi = ts.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (ts[mid] <= t) lo = mid; else hi = mid;
        }
        float span = ts[hi] - ts[lo];
        blend = interpolation == Interpolation.Step || span <= 0 ? 0 : (t - ts[lo]) / span;
        return lo;
    }
}

/// <summary>A named method called on the animated object's components when the clip passes a time.</summary>
public readonly record struct AnimationEvent(float time, string methodName);

/// <summary>
/// An animation clip built in C#: sprite frames, property tracks and events on a timeline.
/// Its length is the latest key or event unless set longer. Build it with the fluent methods:
/// <code>
/// var swing = new AnimationClip("swing", loop: true)
///     .Rotation("Blade", Interpolation.Linear, (0f, -60f), (1f, 60f), (2f, -60f))
///     .Event(1f, "Whoosh");
/// </code>
/// </summary>
public sealed class AnimationClip
{
    public readonly string name;
    public bool loop;
    private float _length;
    internal readonly List<AnimationTrack> tracks = new();
    internal AnimationEvent[] events = Array.Empty<AnimationEvent>();

    public AnimationClip(string name, bool loop = false, float length = 0f)
    {
        this.name = name; this.loop = loop;
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}': length must not be negative");
        _length = length;
    }

    /// <summary>A clip that plays a sprite animation on the object's sprite, looping as the animation says.</summary>
    public static AnimationClip FromSprites(SpriteAnimation animation, string path = "")
        => new AnimationClip(animation.name, animation.loop).Sprites(animation, path);

    public float length => _length;
    public IReadOnlyList<AnimationTrack> trackList => tracks;
    public IReadOnlyList<AnimationEvent> eventList => events;

    /// <summary>Makes the clip at least this long (a clip can idle after its last key).</summary>
    public AnimationClip Length(float seconds) { _length = MathF.Max(_length, seconds); return this; }

    /// <summary>Plays the frames of a sprite animation (each for its own duration) on the target's sprite.</summary>
    public AnimationClip Sprites(SpriteAnimation animation, string path = "")
    {
        var times = new float[animation.frames.Length];
        float t = 0;
        for (int i = 0; i < times.Length; i++) { times[i] = t; t += animation.durations[i]; }
        Add(new AnimationTrack(path, TrackProperty.Sprite, Interpolation.Step, times, sprites: (Sprite[])animation.frames.Clone()));
        return Length(t);
    }

    /// <summary>Plays sprite frames, each shown for <paramref name="frameTime"/> seconds, on the target's sprite.</summary>
    public AnimationClip Sprites(float frameTime, string path, params Sprite[] frames)
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime), $"clip '{name}': frame time must be positive");
        if (frames.Length == 0) throw new ArgumentException($"clip '{name}': a sprite track needs frames");
        var times = new float[frames.Length];
        for (int i = 0; i < times.Length; i++) times[i] = i * frameTime;
        Add(new AnimationTrack(path, TrackProperty.Sprite, Interpolation.Step, times, sprites: (Sprite[])frames.Clone()));
        return Length(frames.Length * frameTime);
    }

    /// <summary>Sprite keys at given times (step).</summary>
    public AnimationClip Sprites(string path, params (float time, Sprite sprite)[] keys)
        => Add(new AnimationTrack(path, TrackProperty.Sprite, Interpolation.Step, Times(keys.Select(k => k.time)), sprites: keys.Select(k => k.sprite).ToArray()));

    /// <summary>Local x, y position of the target (its z is left alone).</summary>
    public AnimationClip LocalPosition(string path, Interpolation interpolation, params (float time, Vector2 value)[] keys)
        => Add(new AnimationTrack(path, TrackProperty.LocalPosition, interpolation, Times(keys.Select(k => k.time)), vectors: keys.Select(k => k.value).ToArray()));

    /// <summary>Local x, y scale of the target (a negative x mirrors it).</summary>
    public AnimationClip LocalScale(string path, Interpolation interpolation, params (float time, Vector2 value)[] keys)
        => Add(new AnimationTrack(path, TrackProperty.LocalScale, interpolation, Times(keys.Select(k => k.time)), vectors: keys.Select(k => k.value).ToArray()));

    /// <summary>Local rotation about z in degrees.</summary>
    public AnimationClip Rotation(string path, Interpolation interpolation, params (float time, float degrees)[] keys)
        => Add(new AnimationTrack(path, TrackProperty.Rotation, interpolation, Times(keys.Select(k => k.time)), floats: keys.Select(k => k.degrees).ToArray()));

    /// <summary>Colour of the target's first tintable component (a sprite renderer or an interface graphic).</summary>
    public AnimationClip Colour(string path, Interpolation interpolation, params (float time, Color value)[] keys)
        => Add(new AnimationTrack(path, TrackProperty.Colour, interpolation, Times(keys.Select(k => k.time)), colours: keys.Select(k => k.value).ToArray()));

    /// <summary>Active flag of the target (always stepped).</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys)
        => Add(new AnimationTrack(path, TrackProperty.Active, Interpolation.Step, Times(keys.Select(k => k.time)), flags: keys.Select(k => k.active).ToArray()));

    /// <summary>Calls the named parameterless method on every component of the animated object that has one.</summary>
    public AnimationClip Event(float time, string methodName)
    {
        if (time < 0 || float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), $"clip '{name}': event '{methodName}' at a negative time");
        if (string.IsNullOrWhiteSpace(methodName)) throw new ArgumentException($"clip '{name}': an event needs a method name");
        var list = new List<AnimationEvent>(events) { new(time, methodName) };
        // Stable by time: events at the same time keep the order they were added.
        events = list.Select((e, i) => (e, i)).OrderBy(p => p.e.time).ThenBy(p => p.i).Select(p => p.e).ToArray();
        return Length(time);
    }

    private AnimationClip Add(AnimationTrack track)
    {
        if (track.keyCount == 0) throw new ArgumentException($"clip '{name}': a {track.property} track needs at least one key");
        tracks.Add(track);
        return Length(track.lastTime);
    }

    private float[] Times(IEnumerable<float> times)
    {
        var t = times.ToArray();
        for (int i = 0; i < t.Length; i++)
        {
            if (t[i] < 0 || float.IsNaN(t[i])) throw new ArgumentOutOfRangeException(nameof(times), $"clip '{name}': key {i} has a negative time");
            if (i > 0 && t[i] < t[i - 1]) throw new ArgumentException($"clip '{name}': key times must not go backwards (key {i} at {t[i]} after {t[i - 1]})");
        }
        return t;
    }

    public override string ToString() => $"AnimationClip({name} {length:0.###}s{(loop ? " loop" : "")})";
}
