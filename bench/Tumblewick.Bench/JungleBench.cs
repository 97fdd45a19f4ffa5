using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

/// <summary>
/// The busiest Jungle stage (the most placed objects): "jungle-frame" is a frame of it with every bee
/// flying its path, every pipe plant rising and sinking, and the hero sunk in the widest field of
/// quicksand on the road, hopping in it now and then, the magnet on: its simulation time and the bytes
/// it allocates once warm. "jungle-load" is its world scene built up to the first frame. The real game
/// headless. Exits with 1 when a budget is missed (0.5 ms median, 0 bytes per frame; 150 ms to load).
/// </summary>
internal static class JungleBench
{
    public static readonly string[] Names = { "jungle-frame", "jungle-load" };
    // 50 s of warm-up: the measured 20 s then hold the moment, 67 s in, when the stage's walkers and
    // snails bunch up at its busiest and the most solid contacts of the run touch at once
    private static readonly int WarmUp = int.TryParse(Environment.GetEnvironmentVariable("TW_BENCH_WARM"), out var w) ? w : 3000;

    public static int Run(string name)
    {
        using var game = new BenchGame(seed: 3);
        var (stage, busiest) = WinterBench.StartBusiest(game, "Jungle");
        return name == "jungle-load" ? (WinterBench.Load(game.engine, "Jungle", busiest) <= 150 ? 0 : 1) : Frames(game.engine, stage, busiest);
    }

    private static int Frames(Engine engine, StageFile stage, int n)
    {
        const float dt = 1 / 60f;
        var player = GameObject.Find("Player")!;
        var pc = player.GetComponent<PlayerControl>()!;
        var health = player.GetComponent<PlayerHealth>()!;
        var sand = stage.objects.Where(o => o.kind == "quicksand" && stage.main!.Holds(o.position)).MaxBy(o => o.Int("w"))!;
        // the middle of the widest stretch of open sand in the field (its pillars are ground to stand on)
        int SolidAt(int x) => stage.legend.TryGetValue(stage.main!.At(x - (int)stage.main.origin.X, (int)sand.position.Y - (int)stage.main.origin.Y), out var d) && d.kind == TileKind.Solid ? 1 : 0;
        int x0 = (int)sand.position.X, bestAt = x0, best = 0;
        for (int x = x0, run = 0; x < x0 + sand.Int("w"); x++)
        {
            run = SolidAt(x) == 1 ? 0 : run + 1;
            if (run > best) { best = run; bestAt = x - run + 1; }
        }
        var into = new Vector3(bestAt + best / 2f, -6.5f, 0);
        var bees = engine.FindObjectsOfType<BeeScript>().ToList();
        var plants = engine.FindObjectsOfType<PlantoScript>().ToList();
        var offs = Environment.GetEnvironmentVariable("TW_BENCH_OFF") ?? "";
        if (offs.Contains("sound")) GameMaster.isSoundOn = 1;
        if (offs.Contains("nomag")) pc.magnetObj!.SetActive(false);
        if (offs.Contains("bees")) foreach (var b in bees) b.gameObject.SetActive(false);
        if (offs.Contains("plants")) foreach (var p in plants) p.gameObject.SetActive(false);
        if (offs.Contains("foes")) foreach (var g in GameObject.FindGameObjectsWithTag(Tags.Enemy)) if (g.name is "Walker" or "Snail" or "Shell" or "Mummy" or "Gunner" or "Lord") g.SetActive(false);
        void Keep()
        {
            // the hero stays in the sand, unharmed; anything that drags him away (a bee's knock) puts him back,
            // but a hop of his own (up and back into the sand) is let be
            health.canBeHit = false;
            pc.magnetObj!.SetActive(!offs.Contains("nomag"));
            if (MathF.Abs(player.transform.position.X - into.X) > 2f || player.transform.position.Y > into.Y + 4f) { player.transform.position = into; player.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero; }
        }
        // warm up: the bees turn at their ends, the plants go through whole cycles, the contact buffers reach their peak
        for (int i = 0; i < WarmUp; i++)
        {
            if (i % 60 == 0) Keep();
            engine.input.SetKey(Key.Space, i % 40 < 4);
            engine.Tick(dt);
        }
        bool why = Environment.GetEnvironmentVariable("TW_BENCH_WHY") != null;
        void Why(int i, long b) => Console.WriteLine($"frame {i}: {b} B, hero at {player.transform.position}, in sand {pc.inQsand}, grounded {pc.grounded}, " +
            $"{GC.CollectionCount(0)} collections, bees {string.Join(" ", bees.Select(e => $"{e.transform.position.X:0.0},{e.transform.position.Y:0.0}/{e.currentHP}"))}");
        var meter = new FrameMeter(1200);
        int sunk = 0;
        for (int i = 0; i < 1200; i++)
        {
            // outside the measured frames: he is put back in the sand if he left it
            if (i % 60 == 0) { Keep(); engine.Tick(dt); }
            engine.input.SetKey(Key.Space, i % 40 < 4); // a hop in the sand every 40 frames
            meter.Tick(engine, dt);
            if (pc.inQsand) sunk++;
            if (why && meter.bytes[^1] > 0) Why(i, meter.bytes[^1]);
        }
        engine.input.SetKey(Key.Space, false);
        var (ms, bytes, allocated) = (meter.ms, meter.bytes.ConvertAll(b => (double)b), meter.allocated);
        int frames = ms.Count;
        int flying = bees.Count(b => b.gameObject.activeInHierarchy), living = plants.Count(p => p.alive);
        string times = BenchGame.Stats(ms, "ms");
        double median = ms[frames / 2];
        Console.WriteLine($"Jungle {n} frame with {flying} of {bees.Count} bees flying, {living} of {plants.Count} plants in their pipes, the hero in quicksand in {sunk} of {frames} frames, magnet on: " +
                          $"{times}; {allocated / (double)frames:0.0} bytes per frame ({BenchGame.Stats(bytes, "B")}, " +
                          $"{bytes.Count(x => x > 0)} of {frames} frames allocate; budget 0.5 ms median, 0 bytes)");
        return median <= 0.5 && allocated == 0 ? 0 : 1;
    }
}
