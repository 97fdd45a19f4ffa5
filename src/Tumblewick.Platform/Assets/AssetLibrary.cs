namespace Tumblewick.Platform;

/// <summary>
/// Every loaded asset by name: sprites, sprite animations, fonts, sound clips. Game code asks by
/// name; a missing name logs once and returns a visible placeholder (sprites) or null (clips),
/// and the content checks make sure the shipped game names nothing that is missing.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAnimation> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BitmapFont> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AudioClip>> _lazyClips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _madeOnUse = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new();
    private Sprite? _placeholder;

    /// <summary>Names asked for but missing (the content check reads this).</summary>
    public IReadOnlyCollection<string> missing => _reportedMissing;

    public void AddSprite(Sprite s) => _sprites[s.name] = s;
    public void AddAnimation(SpriteAnimation a) => _animations[a.name] = a;
    public void AddFont(BitmapFont f) => _fonts[f.name] = f;
    public void AddClip(AudioClip c) { lock (_clips) { _clips[c.name] = c; _madeOnUse.Remove(c.name); } }
    /// <summary>A clip rendered on first use (or earlier, by a background job calling <see cref="AddClip"/>).</summary>
    public void AddLazyClip(string name, Func<AudioClip> render) { lock (_clips) _lazyClips[name] = render; }

    /// <summary>
    /// Lets a clip made on first use go (a music track no longer playing): the library forgets it and
    /// makes it again when it is next asked for. Clips added outright stay. True when one was let go.
    /// </summary>
    public bool ReleaseClip(string name)
    {
        lock (_clips) return _madeOnUse.Remove(name) && _clips.Remove(name);
    }

    /// <summary>True when the clip is made (asking for it costs nothing); false when it would be rendered first or is missing.</summary>
    public bool IsClipReady(string name) { lock (_clips) return _clips.ContainsKey(name); }

    public bool HasSprite(string name) => _sprites.ContainsKey(name);
    public bool HasAnimation(string name) => _animations.ContainsKey(name);
    public IEnumerable<Sprite> sprites => _sprites.Values;
    public IEnumerable<SpriteAnimation> animations => _animations.Values;
    public IEnumerable<BitmapFont> fonts => _fonts.Values;
    public IEnumerable<string> clipNames { get { lock (_clips) return _clips.Keys.Concat(_lazyClips.Keys).Distinct().ToList(); } }

    public Sprite Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        Missing("sprite", name);
        return _placeholder ??= MakePlaceholder();
    }

    public Sprite? TrySprite(string name) => _sprites.GetValueOrDefault(name);

    public SpriteAnimation? Animation(string name)
    {
        if (_animations.TryGetValue(name, out var a)) return a;
        Missing("animation", name);
        return null;
    }

    public BitmapFont? Font(string name)
    {
        if (_fonts.TryGetValue(name, out var f)) return f;
        Missing("font", name);
        return null;
    }

    public AudioClip? Clip(string name)
    {
        Func<AudioClip>? lazy;
        lock (_clips)
        {
            if (_clips.TryGetValue(name, out var c)) return c;
            _lazyClips.TryGetValue(name, out lazy);
        }
        if (lazy != null)
        {
            var clip = lazy();
            lock (_clips)
            {
                // a clip added outright meanwhile (a background job's) wins; the one made here can be let go
                if (_clips.TryGetValue(name, out var c)) return c;
                _clips[name] = clip;
                _madeOnUse.Add(name);
            }
            return clip;
        }
        Missing("sound", name);
        return null;
    }

    private void Missing(string kind, string name)
    {
        if (_reportedMissing.Add(kind + ":" + name)) Log.Warning($"missing {kind} '{name}'");
    }

    private static Sprite MakePlaceholder()
    {
        var px = new uint[20 * 20];
        for (int y = 0; y < 20; y++) for (int x = 0; x < 20; x++) px[y * 20 + x] = ((x / 5 + y / 5) & 1) == 0 ? 0xFFFF00FFu : 0xFF000000u;
        return new Sprite("missing", new Texture("missing", 20, 20, px), new RectInt(0, 0, 20, 20), new System.Numerics.Vector2(10, 0));
    }
}

/// <summary>A named sequence of sprite frames with durations, made from the sprite sources.</summary>
public sealed class SpriteAnimation
{
    public string name;
    public Sprite[] frames;
    public float[] durations;
    public bool loop;
    public SpriteAnimation(string name, Sprite[] frames, float[] durations, bool loop)
    {
        if (frames.Length == 0 || frames.Length != durations.Length) throw new ArgumentException($"animation '{name}' needs one duration per frame");
        this.name = name; this.frames = frames; this.durations = durations; this.loop = loop;
    }
    public float length { get { float t = 0; foreach (var d in durations) t += d; return t; } }
}
