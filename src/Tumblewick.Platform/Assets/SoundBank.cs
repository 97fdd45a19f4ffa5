using System.Collections.Concurrent;
using System.Diagnostics;
using Tumblewick.Platform.Synth;

namespace Tumblewick.Platform;

/// <summary>
/// Every sound effect and music track of the game, made from the sources in content/sound (*.sfx)
/// and content/music (*.kit drum sounds, *.song tracks); see docs/sound.md. Registering only reads
/// the sources: each clip is rendered the first time it is asked for, or earlier by two background
/// jobs (one for the effects, one for the music, the menu's track first), so start-up never waits
/// for the music. Renders are kept per process by their source text, so a second engine (tests, a
/// reload) gets them at once.
/// </summary>
public static partial class SoundBank
{
    public const string EffectPrefix = "sfx/", MusicPrefix = "music/";

    /// <summary>Set false to render only on first use (tools and tests that time renders).</summary>
    public static bool renderInBackground = true;

    /// <summary>
    /// The background renders of the effects and of the first track wait for this (a window's launch:
    /// until its first picture is up, its pages are on the graphics card and the content's garbage is
    /// gone, so the renders neither take the cores the first picture waits for nor add their buffers to
    /// the launch's peak); completed by default. An effect asked for before then renders at once.
    /// </summary>
    public static Task rendersAfter = Task.CompletedTask;

    /// <summary>The background renders started by the last <see cref="RegisterInto"/> (completed when there were none).</summary>
    public static Task backgroundWork { get; private set; } = Task.CompletedTask;

    /// <summary>For each clip the background jobs of the last <see cref="RegisterInto"/> have finished:
    /// milliseconds after that call began (the start-up measurements read this).</summary>
    public static IReadOnlyDictionary<string, double> readyAt => _readyAt;
    private static ConcurrentDictionary<string, double> _readyAt = new(StringComparer.Ordinal);

    /// <summary>The parsed sources of a content folder.</summary>
    public sealed class Bank
    {
        public readonly List<SoundEffect> effects = new();
        public readonly Dictionary<string, SoundEffect> kit = new(StringComparer.Ordinal);
        public readonly List<Song> songs = new();

        /// <summary>Clip name ("sfx/jump", "music/theme") → samples, rendered now or taken from the cache.</summary>
        public float[]? Render(string clipName)
        {
            if (clipName.StartsWith(EffectPrefix, StringComparison.Ordinal))
            {
                var e = effects.Find(x => x.name == clipName[EffectPrefix.Length..]);
                return e == null ? null : RenderEffect(e);
            }
            if (clipName.StartsWith(MusicPrefix, StringComparison.Ordinal))
            {
                var s = songs.Find(x => x.name == clipName[MusicPrefix.Length..]);
                return s == null ? null : RenderSong(s);
            }
            return null;
        }

        public IEnumerable<string> clipNames =>
            effects.Select(e => EffectPrefix + e.name).Concat(songs.Select(s => MusicPrefix + s.name));
    }

    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, WeakReference<short[]>> MusicCache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, object> MusicLocks = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers every effect and track of the content folder <paramref name="dir"/> (see
    /// <see cref="ContentRoot"/>) with the library as clips rendered on first use, and starts the background renders. Returns the number of clips.
    /// </summary>
    public static int RegisterInto(AssetLibrary lib, string dir, string displayRoot, string? firstClip = null)
    {
        var sw = Stopwatch.StartNew();
        var ready = _readyAt = new ConcurrentDictionary<string, double>(StringComparer.Ordinal);
        void Done(AudioClip c) { lib.AddClip(c); ready[c.name] = sw.Elapsed.TotalMilliseconds; }
        var root = ContentRoot(dir);
        var bank = Load(root, displayRoot);
        var effectClips = new List<Lazy<AudioClip>>();
        var musicClips = new List<Lazy<AudioClip>>();
        foreach (var e in bank.effects)
        {
            var lazy = new Lazy<AudioClip>(() => new AudioClip(EffectPrefix + e.name, RenderEffect(e)), LazyThreadSafetyMode.ExecutionAndPublication);
            lib.AddLazyClip(EffectPrefix + e.name, () => lazy.Value);
            effectClips.Add(lazy);
        }
        // Tracks render when first asked for, and only the one the game asks for first (its menu's)
        // renders ahead in the background: the others are long and a run hears few of them.
        Lazy<AudioClip>? firstMusic = null;
        foreach (var s in bank.songs)
        {
            string name = MusicPrefix + s.name;
            lib.AddLazyClip(name, () => new AudioClip(name, RenderSongPcm16(s)));
            if (name == firstClip) firstMusic = new Lazy<AudioClip>(() => lib.Clip(name)!, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        if (firstMusic != null) musicClips.Add(firstMusic);
        if (renderInBackground && bank.effects.Count + bank.songs.Count > 0)
        {
            // Effects are many and short: a few cores share them. Music is long: one track after another,
            // after the effects.
            var gate = rendersAfter;
            var fx = gate.ContinueWith(_ =>
            {
                Parallel.ForEach(effectClips, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, l => Done(l.Value));
                Log.Info($"sound: {effectClips.Count} effects rendered in {sw.Elapsed.TotalMilliseconds:0} ms");
            }, TaskScheduler.Default);
            // the track after the effects, so their render buffers are not held at the same time
            var music = fx.ContinueWith(_ => { foreach (var l in musicClips) { var c = l.Value; ready[c.name] = sw.Elapsed.TotalMilliseconds; } Log.Info($"sound: {musicClips.Count} tracks rendered in {sw.Elapsed.TotalMilliseconds:0} ms"); }, TaskScheduler.Default);
            backgroundWork = Task.WhenAll(fx, music).ContinueWith(t =>
            {
                if (t.Exception != null) Log.Error("sound: background render failed: " + t.Exception.GetBaseException().Message);
            }, TaskScheduler.Default);
        }
        return bank.effects.Count + bank.songs.Count;
    }

    /// <summary>The folder that holds sound/ and music/: <paramref name="dir"/> itself, or the parent of an
    /// "audio" folder next to them.</summary>
    public static string ContentRoot(string dir)
    {
        var full = Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        static bool HasSources(string d) => Directory.Exists(Path.Combine(d, "sound")) || Directory.Exists(Path.Combine(d, "music"));
        if (HasSources(full)) return full;
        var parent = Path.GetDirectoryName(full);
        if (Path.GetFileName(full) == "audio" && parent != null && HasSources(parent)) return parent;
        return full;
    }

    /// <summary>Reads every source of a content folder. A broken file throws a <see cref="ContentException"/>.</summary>
    public static Bank Load(string contentDir, string? displayRoot = null)
    {
        displayRoot ??= contentDir;
        var bank = new Bank();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Files(Path.Combine(contentDir, "sound"), "*.sfx"))
        {
            string shown = Display(path, displayRoot);
            foreach (var e in SfxReader.Parse(File.ReadAllText(path), shown))
            {
                if (seen.TryGetValue(e.name, out var where)) throw new ContentException(shown, e.line, $"sound '{e.name}' is already defined in {where}");
                seen[e.name] = $"{shown}:{e.line}";
                bank.effects.Add(e);
            }
        }
        var musicDir = Path.Combine(contentDir, "music");
        foreach (var path in Files(musicDir, "*.kit"))
        {
            string shown = Display(path, displayRoot);
            foreach (var e in SfxReader.Parse(File.ReadAllText(path), shown))
            {
                if (bank.kit.ContainsKey(e.name)) throw new ContentException(shown, e.line, $"drum sound '{e.name}' is defined twice in the kit");
                bank.kit[e.name] = e;
            }
        }
        var kitNames = new HashSet<string>(bank.kit.Keys, StringComparer.Ordinal);
        foreach (var path in Files(musicDir, "*.song"))
        {
            string shown = Display(path, displayRoot);
            string name = Path.GetFileNameWithoutExtension(path);
            if (!SourceText.IsName(name)) throw new ContentException(shown, 1, $"'{name}' is not a track name (lower-case letters, digits and _ . - only)");
            var song = SongReader.Parse(File.ReadAllText(path), shown, name, kitNames);
            var kit = bank.kit;
            song.drumSound = n => kit.TryGetValue(n, out var d) ? RenderEffect(d) : null;
            // The drums are part of what the track sounds like: a changed kit renders the track anew.
            song.sourceKey += "\n" + string.Join("\n", kit.Values.OrderBy(k => k.name, StringComparer.Ordinal).Select(k => k.sourceKey));
            bank.songs.Add(song);
        }
        return bank;
    }

    public static float[] RenderEffect(SoundEffect e) =>
        Cache.GetOrAdd("sfx\n" + e.sourceKey, _ => new Lazy<float[]>(e.Render, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>A track's float render, made afresh (tools and tests; the game holds tracks as 16-bit).</summary>
    public static float[] RenderSong(Song s) => s.Render();

    /// <summary>
    /// A track as the game holds it: 16-bit, half the memory of the float render, which is let go
    /// as soon as it is converted. A render is shared while some clip still holds it (a second
    /// engine, a track asked for twice at once) and is not kept once every clip let it go.
    /// </summary>
    public static short[] RenderSongPcm16(Song s)
    {
        string key = s.name + "\n" + s.sourceKey;
        lock (MusicLocks.GetOrAdd(key, _ => new object()))
        {
            if (MusicCache.TryGetValue(key, out var weak) && weak.TryGetTarget(out var held)) return held;
            var pcm = AudioClip.ToPcm16(s.Render());
            MusicCache[key] = new WeakReference<short[]>(pcm);
            return pcm;
        }
    }

    /// <summary>Forgets every render (benchmarks that time rendering from scratch).</summary>
    public static void ClearCache() { Cache.Clear(); MusicCache.Clear(); }

    private static IEnumerable<string> Files(string dir, string pattern) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, pattern, SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal) : Enumerable.Empty<string>();

    private static string Display(string path, string root) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
