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
        using var game = new BenchGame(seed: 3);
        var (stage, busiest) = StartBusiest(game, "Winter");
        if (name == "winter-load") Load(game.engine, "Winter", busiest);
        else Frames(game.engine, stage, busiest);
        return 0;
    }

    /// <summary>Boots the real game headless into the world's stage with the most placed objects, up to the moment the hero is let go.</summary>
    internal static (StageFile stage, int number) StartBusiest(BenchGame game, string world)
    {
        string folder = WorldCatalogue.Find(world)!.Value.folder;
        int busiest = Enumerable.Range(1, WorldScenes.StageCount)
            .MaxBy(n => WorldScenes.LoadStage(Path.Combine(game.content ?? "content", "stages", folder, n.ToString("00") + ".stage"))?.objects.Count ?? 0);
        game.BootInto($"{world}:{busiest}");
        return (WorldScenes.last?.stage ?? throw new InvalidOperationException("the stage did not start"), busiest);
    }

    /// <summary>The world's scene with stage <paramref name="n"/> built up to its first frame, 30 times; the median is returned.</summary>
    internal static double Load(Engine engine, string world, int n)
    {
        var ms = new List<double>();
        int index = WorldCatalogue.BuildIndexOf(world)!.Value;
        for (int run = 0; run < 30; run++)
        {
            GameMaster.stageID = n;
            long t0 = Stopwatch.GetTimestamp();
            engine.scenes.LoadSceneImmediate(index);
            engine.Tick(1 / 60f);
            ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        Console.WriteLine($"{world} scene with stage {n} built to its first frame: {BenchGame.Stats(ms, "ms")} (30 runs; budget 150 ms)");
        return ms[ms.Count / 2];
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
        var meter = new FrameMeter(1200);
        int slidingSeen = 0;
        for (int i = 0; i < 1200; i++)
        {
            // outside the measured frames: new shells are made, kicked and take their first frame
            if (i % 10 == 0) { TopUp(); engine.Tick(dt); }
            meter.Tick(engine, dt);
            slidingSeen += sliding.Count(s => !s.gameObject.destroyed && s.itsGoTime) + slidingSnails.Count(s => s.gameObject.activeInHierarchy);
        }
        var (ms, bytes) = (meter.ms, meter.bytes.ConvertAll(b => (double)b));
        int frames = ms.Count;
        Console.WriteLine($"Winter {n} frame with {slidingSeen / (double)frames:0.0} shells sliding on average (snails' shells and lone shells, topped up to {SlidingShells} every tenth frame), magnet on: " +
                          $"{BenchGame.Stats(ms, "ms")}; {meter.bytesPerFrame:0.0} bytes per frame ({BenchGame.Stats(bytes, "B")}, " +
                          $"{bytes.Count(x => x > 0)} of {frames} frames allocate; budget 0.5 ms median, 0 bytes)");
    }
}
