using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Platform;

/// <summary>
/// Benchmarks of a stage: "stage-load" (the Hills scene built with stage 1 up to its first frame),
/// "stage-frame" (a frame of Hills stage 1 with the hero running and jumping: simulation time and
/// bytes allocated once warm), "stage-items" (the same frame with all four items running, their
/// timer texts changing every second). All run the real game headless, booted as with --stage Grass:1.
/// </summary>
internal static class StageBench
{
    public static readonly string[] Names = { "stage-load", "stage-frame", "stage-alloc", "stage-items" };

    /// <summary>Runs one of the stage benchmarks in a stage (WORLD:N, Hills 1 by default).</summary>
    public static int Run(string name, string stage = "Grass:1")
    {
        if (name is "stage-frame" or "stage-items") WarmUp(stage);
        using var game = new BenchGame(seed: 1);
        var engine = game.engine;
        game.BootInto(stage);
        if (name == "stage-load") Load(engine);
        else if (name == "stage-alloc") Alloc(engine);
        else return Frames(engine, stage, items: name == "stage-items");
        return 0;
    }

    /// <summary>
    /// Plays the stage in a game of its own, thrown away after, until the runtime has compiled no new
    /// method for a second (and 600 frames): the measured game then runs the code the runtime settles
    /// on (its background compiler waits for a quiet tenth of a second and may be held up longer on a
    /// busy machine, so a count of frames alone is not enough). Without it,
    /// on a busy machine the runtime's background compiler lags behind and the measured frames run
    /// partly in its first, unoptimised code (Hills 18 measured 0.24–0.42 ms that way where the settled
    /// code takes 0.15–0.19 ms). TW_BENCH_WARMUP=off leaves it out.
    /// </summary>
    private static void WarmUp(string stage)
    {
        if (Environment.GetEnvironmentVariable("TW_BENCH_WARMUP") == "off") return;
        using var game = new BenchGame(seed: 1);
        var engine = game.engine;
        game.BootInto(stage);
        var player = GameObject.Find(ObjectNames.Player)!;
        var health = player.GetComponent<PlayerHealth>()!;
        float startX = player.transform.position.X;
        engine.input.SetKey(Key.Right, true);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long quietSince = Stopwatch.GetTimestamp();
        int f = 0, quiet = 0;
        double QuietSeconds() => (Stopwatch.GetTimestamp() - quietSince) / (double)Stopwatch.Frequency;
        for (; f < 200000 && (f < 1200 || quiet < 600 || QuietSeconds() < 1); f++)
        {
            engine.input.SetKey(Key.Space, f % 40 < 20);
            if (player.transform.position.X > 30) player.transform.position = new System.Numerics.Vector3(startX, -7, 0);
            health.canBeHit = false;
            engine.Tick(1 / 60f);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { quiet = 0; quietSince = Stopwatch.GetTimestamp(); }
            else quiet++;
            compiled = now;
        }
        Console.WriteLine($"(warmed up in a game of its own: {f} frames, the last {quiet} ({QuietSeconds():0.0} s) compiling nothing new)");
    }

    private static void Report(string what, List<double> v, string unit, string budget)
        => Console.WriteLine($"{what}: {BenchGame.Stats(v, unit)} ({v.Count} runs; budget {budget})");

    private static void Load(Engine engine)
    {
        var ms = new List<double>();
        for (int run = 0; run < 30; run++)
        {
            GameMaster.stageID = 1;
            long t0 = Stopwatch.GetTimestamp();
            engine.scenes.LoadSceneImmediate(2);
            engine.Tick(1 / 60f);
            ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        Report("Hills scene with stage 1 built to its first frame", ms, "ms", "150 ms");
    }

    /// <summary>Which components allocate: each is switched off in turn while the hero runs.</summary>
    private static void Alloc(Engine engine)
    {
        var input = engine.input;
        var player = GameObject.Find(ObjectNames.Player)!;
        float startX = player.transform.position.X;
        input.SetKey(Key.Right, true);
        double lastMs = 0;
        double Measure()
        {
            var b = new List<double>();
            var t = new List<double>();
            for (int f = 0; f < 300; f++)
            {
                input.SetKey(Key.Space, f % 40 < 20);
                if (player.transform.position.X > 30) player.transform.position = new System.Numerics.Vector3(startX, -7, 0);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.Tick(1 / 60f);
                if (f > 100) { b.Add(GC.GetAllocatedBytesForCurrentThread() - a0); t.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency); }
            }
            b.Sort(); t.Sort();
            lastMs = t[t.Count / 2];
            return b[b.Count / 2];
        }
        Measure();
        Console.WriteLine($"all on: {Measure()} B, {lastMs:0.000} ms");
        // each stage component's own work, called directly 1000 times once warm
        foreach (var c in engine.FindObjectsOfType<Component>().Where(c => c.enabled).GroupBy(c => c.GetType()).Select(g => g.First()))
        {
            for (int i = 0; i < 10; i++) { c.CallUpdate(); c.CallFixedUpdate(); }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) { c.CallUpdate(); c.CallFixedUpdate(); }
            long d = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (d > 0) Console.WriteLine($"{c.GetType().Name}: {d / 1000.0:0.0} B per update and physics step");
        }
        var comps = engine.FindObjectsOfType<Component>().Where(c => c.enabled).GroupBy(c => c.GetType()).ToList();
        foreach (var g in comps)
        {
            foreach (var c in g) c.enabled = false;
            double m = Measure();
            foreach (var c in g) c.enabled = true;
            Console.WriteLine($"without {g.Key.Name} ({g.Count()}): {m} B, {lastMs:0.000} ms");
        }
    }

    /// <summary>Uses all four items, made to last the whole run (and the refill's cool-down too).</summary>
    private static void UseAllItems()
    {
        var ic = GameObject.Find("HUD")!.GetComponent<ItemConsumables>()!;
        for (int i = 0; i < 4; i++) GameMaster.itemInventory[i] = 10;
        ic.iShieldDuration = ic.iChilliDuration = ic.iDoubleGemDuration = ic.iRefillCooldown = 600f;
        for (int i = 0; i < 4; i++) ic.UseItem(i);
        for (int i = 0; i < 4; i++)
            if (i != ItemConsumables.Refill && !GameMaster.itemInUse[i]) throw new InvalidOperationException($"item {i} did not start");
        if (!ic.inUseRefill) throw new InvalidOperationException("the refill did not start");
    }

    /// <summary>The frame budget of every stage: 60 times real time or better (a 1/60 s frame in 0.25 ms).</summary>
    public const double FrameBudgetMs = 0.25;

    /// <summary>How far below his start the running hero may drop before he counts as falling into a pit
    /// (a hop never takes him below the ground he started on; a stage's fall zone lies deeper).</summary>
    private const float PitDrop = 2.5f;

    /// <summary>A hash of every object's position, rotation and switch: equal in two runs only when they played alike.</summary>
    private static ulong StateHash(Engine engine)
    {
        ulong h = 14695981039346656037;
        void Mix(int v) { h = (h ^ (uint)v) * 1099511628211; }
        foreach (var t in engine.objects.Snapshot().Select(g => g.transform))
        {
            var p = t.position;
            Mix(BitConverter.SingleToInt32Bits(p.X)); Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(t.rotation)); Mix(t.gameObject.activeInHierarchy ? 1 : 0);
        }
        return h;
    }

    private static int Frames(Engine engine, string stage, bool items = false)
    {
        var input = engine.input;
        if (items) UseAllItems();
        var ms = new List<double>();
        var bytes = new List<double>();
        var without = new List<double>();
        bool alternate = Shortcuts.alternate;
        var player = GameObject.Find(ObjectNames.Player)!;
        var health = player.GetComponent<PlayerHealth>()!;
        var body = player.GetComponent<Rigidbody2D>();
        float startX = player.transform.position.X, startY = player.transform.position.Y;
        input.SetKey(Key.Right, true);
        // TW_BENCH_FRAMES runs longer (for a profiler); the first 600 frames are a warm-up
        int frames = int.TryParse(Environment.GetEnvironmentVariable("TW_BENCH_FRAMES"), out var n) && n > 600 ? n : 3000;
        for (int f = 0; f < frames; f++)
        {
            // hop every 40 frames; back to the start before the first pit so the run never ends
            input.SetKey(Key.Space, f % 40 < 20);
            if (player.transform.position.X > 30) player.transform.position = new System.Numerics.Vector3(startX, -7, 0);
            // a pit on the way (Hills 16 has one at x 24) sends him back to the start too, before he is
            // down to its fall zone: a hero dead in a pit would leave the stage to run without him
            else if (player.transform.position.Y < startY - PitDrop)
            {
                player.transform.position = new System.Numerics.Vector3(startX, -7, 0);
                if (body != null) body.velocity = System.Numerics.Vector2.Zero;
            }
            // he runs unharmed: a foe on the way would end the run (the stage's simulation is what is measured)
            health.canBeHit = false;
            bool on = !alternate || f / 50 % 2 == 0;
            if (alternate) Shortcuts.Set(engine, on);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(1 / 60f);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (f >= 600 && !on) without.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            else if (f >= 600)
            {
                ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                bytes.Add(a1 - a0);
            }
        }
        string what = items ? $"{stage} frame, hero running, four items running" : $"{stage} frame, hero running";
        Report(what, ms, "ms", $"{FrameBudgetMs} ms median");
        if (alternate)
        {
            var withCopy = new List<double>(ms);
            Report(what + ", the other frames without the short cuts", without, "ms", "none");
            withCopy.Sort();
            Console.WriteLine($"with the short cuts / without: {withCopy[withCopy.Count / 2] / without[without.Count / 2]:0.000} (medians of alternate blocks of 50 frames)");
        }
        Report(what + ", bytes allocated", bytes, "B", "0 B");
        if (!PlayerHealth.isAlive) Console.WriteLine("the hero died on the way: the frames measured are not a run");
        Console.WriteLine($"state after the run: {StateHash(engine):x16} (the same build of the game gives the same number)");
        double median = ms[ms.Count / 2];
        bool ok = median <= FrameBudgetMs && bytes[^1] == 0 && PlayerHealth.isAlive;
        if (!ok) Console.WriteLine($"BUDGET MISSED: median {median:0.000} ms (budget {FrameBudgetMs} ms), largest frame allocation {bytes[^1]} B (budget 0 B)");
        if (items)
        {
            var ic = GameObject.Find("HUD")!.GetComponent<ItemConsumables>()!;
            Console.WriteLine($"bytes over the {bytes.Count} measured frames: {bytes.Sum():0}; items still running: shield {GameMaster.itemInUse[0]}, chilli {GameMaster.itemInUse[1]}, refill cool-down {ic.inUseRefill}, double coins {GameMaster.itemInUse[3]}; shield seconds shown {GameObject.Find("HUD")!.GetComponent<HUDScript>()!.itemDurationText[0]!.text}");
        }
        return ok ? 0 : 1;
    }
}
