using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

/// <summary>
/// The busiest Castle stage (the most placed objects) in the real game headless: "castle-frame" is a
/// frame of it with every trap moving (each crusher set off again as soon as it is armed, as by a hero
/// who stays in its zone), every ambush opened and the guard posts' foes alive, its simulation time
/// and the bytes it allocates once warm; "castle-load" is its world scene built up to the first frame.
/// Exits with 1 when a budget is missed (0.5 ms median, 0 bytes a frame; 150 ms load).
/// </summary>
internal static class CastleBench
{
    public static readonly string[] Names = { "castle-frame", "castle-load" };

    public static int Run(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { seed = 3, dataDirectory = dir });
        try
        {
            var content = ContentLoader.FindContentDirectory();
            if (content != null) ContentLoader.LoadInto(engine.assets, content);
            engine.services.Register<IAnalyticsService>(new LocalAnalytics(engine.storage, TumblewickGame.PrivacyUrl) { writeToFile = false });
            int busiest = Enumerable.Range(1, WorldScenes.StageCount)
                .MaxBy(n => WorldScenes.LoadStage(Path.Combine(content ?? "content", "stages", "castle", n.ToString("00") + ".stage"))?.objects.Count ?? 0);
            TumblewickGame.Configure(engine, new GameLaunchOptions { startStage = $"Castle:{busiest}" });
            engine.scenes.LoadSceneImmediate(0);
            const float dt = 1 / 60f;
            for (int i = 0; i < 60 * 20; i++)
            {
                engine.Tick(dt);
                if (WorldScenes.last != null && GameObject.Find("HUD")?.GetComponent<HUDScript>() is { spawnDoneAt: >= 0 }) break;
            }
            if (WorldScenes.last?.stage == null) throw new InvalidOperationException("the stage did not start");
            return name == "castle-load" ? Load(engine, busiest) : Frames(engine, busiest);
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string Stats(List<double> v, string unit)
    {
        v.Sort();
        return $"median {v[v.Count / 2]:0.000} {unit}, p95 {v[(int)(v.Count * 0.95)]:0.000} {unit}, max {v[^1]:0.000} {unit}";
    }

    private static int Load(Engine engine, int n)
    {
        var ms = new List<double>();
        int index = WorldCatalogue.BuildIndexOf("Castle")!.Value;
        for (int run = 0; run < 30; run++)
        {
            GameMaster.stageID = n;
            long t0 = Stopwatch.GetTimestamp();
            engine.scenes.LoadSceneImmediate(index);
            engine.Tick(1 / 60f);
            ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        ms.Sort();
        double median = ms[ms.Count / 2];
        Console.WriteLine($"Castle scene with stage {n} built to its first frame: {Stats(ms, "ms")} (30 runs; budget 150 ms median)");
        return median <= 150 ? 0 : 1;
    }

    private static int Frames(Engine engine, int n)
    {
        const float dt = 1 / 60f;
        var player = GameObject.Find("Player")!;
        var health = player.GetComponent<PlayerHealth>()!;
        var crushers = engine.FindObjectsOfType<StomperScript>().ToList();
        // every ambush opened at once: its guards come into the halls
        var heroBox = player.GetComponent<BoxCollider2D>() ?? player.GetComponentInChildren<BoxCollider2D>();
        foreach (var a in engine.FindObjectsOfType<EnemySpawner>()) a.CallTriggerEnter(heroBox!);
        void Step()
        {
            foreach (var c in crushers) if (c.triggerbox != null) c.triggerbox.triggered = true;
            health.canBeHit = false;
            engine.Tick(dt);
        }
        // warm up: the guard posts' foes come in, the crushers go round, the contact buffers reach this load's peak
        for (int i = 0; i < 3600; i++) Step();
        int foes = engine.FindObjectsOfType<EnemyWalker>().Count(e => e.gameObject.activeInHierarchy);
        int spawned = engine.FindObjectsOfType<SpawnedCopy>().Count(e => e.gameObject.activeInHierarchy);
        var ms = new List<double>();
        var bytes = new List<double>();
        long allocated = 0;
        for (int i = 0; i < 1800; i++)
        {
            foreach (var c in crushers) if (c.triggerbox != null) c.triggerbox.triggered = true;
            health.canBeHit = false;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(dt);
            long t1 = Stopwatch.GetTimestamp();
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += b;
            bytes.Add(b);
            ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        }
        int frames = ms.Count;
        var sorted = ms.OrderBy(v => v).ToList();
        double median = sorted[frames / 2];
        Console.WriteLine($"Castle {n} frame, {crushers.Count} crushers kept dropping, every blade, saw and spike trap moving, {foes} foes walking ({spawned} from guard posts): " +
                          $"{Stats(ms, "ms")}; {allocated / (double)frames:0.0} bytes per frame ({Stats(bytes, "B")}, " +
                          $"{bytes.Count(x => x > 0)} of {frames} frames allocate; budget 0.5 ms median, 0 bytes)");
        return median <= 0.5 && allocated == 0 ? 0 : 1;
    }
}
