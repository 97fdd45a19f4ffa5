using System.Diagnostics;
using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

/// <summary>
/// The busiest Winter stage (the most placed objects): "winter-frame" is a frame of it with ten
/// kicked shells sliding (its own snails knocked into their shells and kicked, lone shells when
/// they run out; topped up outside the measured frames) and the magnet on, its simulation time and the bytes it allocates once
/// warm; "winter-load" is its world scene built up to the first frame. The real game headless.
/// </summary>
internal static class WinterBench
{
    public static readonly string[] Names = { "winter-frame", "winter-load" };
    private const int SlidingShells = 10;

    public static int Run(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { seed = 3, dataDirectory = dir });
        Shortcuts.Apply(engine);
        try
        {
            var content = ContentLoader.FindContentDirectory();
            if (content != null) ContentLoader.LoadInto(engine.assets, content);
            engine.services.Register<IAnalyticsService>(new LocalAnalytics(engine.storage, TumblewickGame.PrivacyUrl) { writeToFile = false });
            int busiest = Enumerable.Range(1, WorldScenes.StageCount)
                .MaxBy(n => WorldScenes.LoadStage(Path.Combine(content ?? "content", "stages", "winter", n.ToString("00") + ".stage"))?.objects.Count ?? 0);
            TumblewickGame.Configure(engine, new GameLaunchOptions { startStage = $"Winter:{busiest}" });
            engine.scenes.LoadSceneImmediate(0);
            const float dt = 1 / 60f;
            for (int i = 0; i < 60 * 20; i++)
            {
                engine.Tick(dt);
                if (WorldScenes.last != null && GameObject.Find("HUD")?.GetComponent<HUDScript>() is { spawnDoneAt: >= 0 }) break;
            }
            var stage = WorldScenes.last?.stage ?? throw new InvalidOperationException("the stage did not start");
            if (name == "winter-load") Load(engine, busiest);
            else Frames(engine, stage, busiest);
            return 0;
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

    private static void Load(Engine engine, int n)
    {
        var ms = new List<double>();
        int index = WorldCatalogue.BuildIndexOf("Winter")!.Value;
        for (int run = 0; run < 30; run++)
        {
            GameMaster.stageID = n;
            long t0 = Stopwatch.GetTimestamp();
            engine.scenes.LoadSceneImmediate(index);
            engine.Tick(1 / 60f);
            ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        Console.WriteLine($"Winter scene with stage {n} built to its first frame: {Stats(ms, "ms")} (30 runs; budget 150 ms)");
    }

    private static void Frames(Engine engine, StageFile stage, int n)
    {
        const float dt = 1 / 60f;
        var player = GameObject.Find("Player")!;
        var pc = player.GetComponent<PlayerControl>()!;
        var health = player.GetComponent<PlayerHealth>()!;
        var root = WorldScenes.last!.loader.stages[n]!.transform;
        int next = 0;
        // TW_BENCH_OFF switches parts off to see what they cost: sound, foes (the stage's own foes), strike (shells strike nothing)
        var off = Environment.GetEnvironmentVariable("TW_BENCH_OFF") ?? "";
        if (off.Contains("sound")) GameMaster.isSoundOn = 1;
        // the stage's own snails are knocked into their shells and kicked, as the hero does it; a
        // snail's shell slides for good, so only those that fall into a pit need replacing, by
        // more snails and, once none is left, by lone shells kicked at the snails' spots
        var snails = engine.FindObjectsOfType<SnailScript>().Where(s => stage.main!.Holds(s.transform.position.XY())).ToList();
        if (off.Contains("foes"))
            foreach (var g in GameObject.FindGameObjectsWithTag(Tags.Enemy)) if (g.name is "Walker" or "Snail" or "Shell" or "Mummy") g.SetActive(false);
        // lone shells are kicked where the stage's own snails and shells stand: on the road's ground
        var spots = stage.objects.Where(o => o.kind is "snail" or "shell" && stage.main!.Holds(o.position)).Select(o => o.position).ToList();
        var slidingSnails = new List<SnailScript>(SlidingShells);
        var sliding = new List<ShellScript>(SlidingShells);
        int Sliding() => slidingSnails.Count + sliding.Count;

        void TopUp()
        {
            slidingSnails.RemoveAll(s => !s.gameObject.activeInHierarchy);
            sliding.RemoveAll(s => s.gameObject.destroyed || !s.itsGoTime);
            while (Sliding() < SlidingShells && !off.Contains("foes") && snails.Count > 0)
            {
                var snail = snails[^1];
                snails.RemoveAt(snails.Count - 1);
                if (!snail.gameObject.activeInHierarchy || snail.sliding) continue;
                snail.wp!.hitPlayer = true;                       // the jump that knocks it into its shell
                (next++ % 2 == 0 ? snail.sensorLeft! : snail.sensorRight!).gotHit = true; // and the kick
                if (off.Contains("strike")) snail.fbCollider = null;
                slidingSnails.Add(snail);
            }
            while (Sliding() < SlidingShells)
            {
                var at = spots[next++ % spots.Count];
                var shell = ObjectTemplates.Shell(root, engine.assets, at, mirrored: next % 2 == 0).GetComponent<ShellScript>()!;
                // a kick on one side, as the hero's feet give it
                (next % 3 == 0 ? shell.ssR! : shell.ssL!).gotHit = true;
                if (off.Contains("strike")) shell.sensors = null;
                sliding.Add(shell);
            }
            pc.magnetObj!.SetActive(true);
            health.canBeHit = false;
        }

        // warm up: shells come and go (into pits, into one another), the contact buffers reach this load's peak
        for (int i = 0; i < 1800; i++) { if (i % 10 == 0) TopUp(); engine.Tick(dt); }
        var ms = new List<double>();
        var bytes = new List<double>();
        long allocated = 0;
        int slidingSeen = 0;
        for (int i = 0; i < 1200; i++)
        {
            // outside the measured frames: new shells are made, kicked and take their first frame
            if (i % 10 == 0) { TopUp(); engine.Tick(dt); }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(dt);
            long t1 = Stopwatch.GetTimestamp();
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += b;
            bytes.Add(b);
            ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            slidingSeen += sliding.Count(s => !s.gameObject.destroyed && s.itsGoTime) + slidingSnails.Count(s => s.gameObject.activeInHierarchy);
        }
        int frames = ms.Count;
        Console.WriteLine($"Winter {n} frame with {slidingSeen / (double)frames:0.0} shells sliding on average (snails' shells and lone shells, topped up to {SlidingShells} every tenth frame), magnet on: " +
                          $"{Stats(ms, "ms")}; {allocated / (double)frames:0.0} bytes per frame ({Stats(bytes, "B")}, " +
                          $"{bytes.Count(x => x > 0)} of {frames} frames allocate; budget 0.5 ms median, 0 bytes)");
    }
}
