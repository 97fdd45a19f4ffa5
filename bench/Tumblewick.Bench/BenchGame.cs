using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Platform;

/// <summary>
/// The real game headless for a benchmark: an engine on a temporary data directory (removed at the
/// end) with the game's content and, where asked, analytics kept in memory.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public readonly Engine engine;
    /// <summary>The content folder the game's content was read from (null when none was found).</summary>
    public readonly string? content;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-bench-" + Guid.NewGuid().ToString("N"));

    public BenchGame(int seed, bool analytics = true, bool headless = false)
    {
        engine = new Engine(new EngineOptions { seed = seed, dataDirectory = _dir, headless = headless });
        Shortcuts.Apply(engine);
        content = ContentLoader.FindContentDirectory();
        if (content != null) ContentLoader.LoadInto(engine.assets, content);
        if (analytics) engine.services.Register<IAnalyticsService>(new LocalAnalytics(engine.storage, TumblewickGame.PrivacyUrl) { writeToFile = false });
    }

    /// <summary>Boots as with --stage <paramref name="stage"/> and runs until the hero is let go (20 s at most).</summary>
    public void BootInto(string stage)
    {
        TumblewickGame.Configure(engine, new GameLaunchOptions { startStage = stage });
        engine.scenes.LoadSceneImmediate(0);
        for (int i = 0; i < 60 * 20; i++)
        {
            engine.Tick(1 / 60f);
            if (WorldScenes.last != null && GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>() is { spawnDoneAt: >= 0 }) break;
        }
    }

    /// <summary>"median …, p95 …, max …" of the values (sorted in place), in the unit given.</summary>
    public static string Stats(List<double> v, string unit)
    {
        v.Sort();
        return $"median {v[v.Count / 2]:0.000} {unit}, p95 {v[(int)(v.Count * 0.95)]:0.000} {unit}, max {v[^1]:0.000} {unit}";
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>Measured frames: the time of each tick and the bytes the game thread allocated during it, and
/// nothing else (the lists grow outside the measured window).</summary>
internal sealed class FrameMeter
{
    public readonly List<double> ms;
    public readonly List<long> bytes;
    public long allocated;

    public FrameMeter(int frames) { ms = new List<double>(frames); bytes = new List<long>(frames); }

    public int count => ms.Count;
    public double bytesPerFrame => allocated / (double)ms.Count;

    public void Tick(Engine engine, float dt)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        engine.Tick(dt);
        long t1 = Stopwatch.GetTimestamp();
        long b = GC.GetAllocatedBytesForCurrentThread() - a0;
        allocated += b;
        bytes.Add(b);
        ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
    }

    /// <summary>Sorts both lists, for the order statistics that follow.</summary>
    public void Sort() { ms.Sort(); bytes.Sort(); }
}
