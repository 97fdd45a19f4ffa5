using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Platform;

/// <summary>
/// Benchmarks of the random worlds: "random-build" loads the random Hills again and again (each load
/// a new seed) and measures, in game time, when the last segment's filling is done against 0.2 s per
/// segment (+0.5 s for the goal piece's filling), and the time of every frame while the stage
/// builds; "random-check" draws and checks 1,000 stages per random world with the model and the stage checker.
/// </summary>
internal static class RandomBench
{
    public static readonly string[] Names = { "random-build", "random-check" };

    public static int Run(string name, string world = "RGrass") => name == "random-check" ? Check() : Build(world);

    private static int Check()
    {
        var dir = ContentLoader.FindContentDirectory()!;
        var total = Stopwatch.StartNew();
        int bad = 0;
        foreach (var w in WorldCatalogue.All.Where(w => w.random))
        {
            var pool = SegmentPool.Load(SegmentPool.PathOf(dir, w.id));
            var sw = Stopwatch.StartNew();
            var (done, problems) = ChainCheck.CheckMany(pool, 1, 1000);
            bad += problems.Count;
            Console.WriteLine($"{w.id}: {done} stages drawn and checked in {sw.Elapsed.TotalSeconds:0.00} s, {problems.Count} problems");
        }
        Console.WriteLine($"all worlds: {total.Elapsed.TotalSeconds:0.00} s (budget 30 s)");
        return bad == 0 ? 0 : 1;
    }

    private static int Build(string world)
    {
        using var game = new BenchGame(seed: 1);
        var engine = game.engine;
        TumblewickGame.Configure(engine, new GameLaunchOptions { startStage = world + ":" + WorldCatalogue.All.First(w => w.id == world).number });
        engine.scenes.LoadSceneImmediate(0);
        for (int i = 0; i < 900 && RandomWorldScene.last == null; i++) engine.Tick(1 / 60f);
        int index = WorldCatalogue.BuildIndexOf(world)!.Value;
        var frames = new List<double>();
        var slack = new List<double>();
        var bytes = new List<double>();
        var own = new List<double>();
        int segments = 0, overOwn = 0, overPreempted = 0, overWaited = 0;
        for (int run = 0; run < 40; run++)
        {
            engine.scenes.LoadSceneImmediate(index);
            var b = RandomWorldScene.last!;
            double t0 = engine.clock.timeD;
            engine.Tick(1 / 60f); // the first frame wakes the scene (its load, not the build)
            GC.Collect(); // the garbage of the load is the load's, not the build's
            double done = -1;
            for (int f = 0; f < 60 * 10 && done < 0; f++)
            {
                int gc0 = GC.CollectionCount(0);
                int act0 = b.segments.Count(g => g.gameObject.activeSelf);
                bool uw0 = b.segments.Any(g => g.hasUnderWorld && g.gameObject.activeSelf && g.uwGeoOne.Any(v => v.activeSelf));
                // only the frame is measured: the bench's own counting and lists (which grow) stay outside
                long preempted0 = ThreadClock.Preempted(), waited0 = ThreadClock.Waited();
                double cpu0 = ThreadClock.CpuMs();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long s0 = Stopwatch.GetTimestamp();
                engine.Tick(1 / 60f);
                long s1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                double cpu = ThreadClock.CpuMs() - cpu0;
                bool preempted = ThreadClock.Preempted() != preempted0, waited = ThreadClock.Waited() != waited0;
                // the first load warms up (code compiled on first use); it is not counted
                if (run > 0)
                {
                    frames.Add((s1 - s0) * 1000.0 / Stopwatch.Frequency);
                    bytes.Add(a1 - a0);
                    own.Add(cpu);
                    // the game's work: a frame the machine took the thread off the processor in (or the runtime
                    // held it: the just-in-time compiler's own work) counts by the thread's own time
                    if (preempted || waited ? cpu > 2 : frames[^1] > 2) overOwn++;
                    if (frames[^1] > 2 && preempted) overPreempted++;
                    if (frames[^1] > 2 && waited && !preempted) overWaited++;
                    if ((frames[^1] > 2 || bytes[^1] > 0) && Environment.GetEnvironmentVariable("TW_BENCH_WHY") != null)
                        Console.WriteLine($"  slow or allocating frame {frames[^1]:0.00} ms (own time {cpu:0.00} ms{(preempted ? ", taken off the processor" : "")}{(waited ? ", held waiting" : "")}): gc {GC.CollectionCount(0) - gc0}, segment switched on {b.segments.Count(g => g.gameObject.activeSelf) - act0}, underworld laid out {(b.segments.Any(g => g.hasUnderWorld && g.gameObject.activeSelf && g.uwGeoOne.Any(v => v.activeSelf)) && !uw0)}, bytes {bytes[^1]}");
                }
                if (b.goal.gameObject.activeSelf && !engine.scheduler.PendingCalls(b.goal).Any()) done = engine.clock.timeD - t0;
            }
            int n = b.segments.Count(g => g.gameObject.activeSelf) + 2;
            segments += n;
            // the chain of n pieces (first, chained ones, goal) is complete 0.2 s per piece after the load
            slack.Add(0.2 * n + 0.5 - done);
        }
        // once built, a random stage's frames allocate nothing: the hero runs right for 10 s after a warm-up
        engine.input.SetKey(Key.Right, true);
        for (int f = 0; f < 120; f++) engine.Tick(1 / 60f);
        var steady = new List<double>();
        for (int f = 0; f < 600; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(1 / 60f);
            steady.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
        }
        engine.input.SetKey(Key.Right, false);
        steady.Sort();
        Console.WriteLine($"built stage, hero running: bytes per frame median {steady[steady.Count / 2]:0}, max {steady[^1]:0}, {steady.Count(b => b > 0)} of {steady.Count} frames allocate (budget 0)");
        frames.Sort(); slack.Sort(); bytes.Sort(); own.Sort();
        Console.WriteLine($"random stage of {world} built: {segments / 40.0:0.0} pieces per stage on average; time to spare against 0.2 x n s + 0.5 s: min {slack[0]:0.000} s, median {slack[slack.Count / 2]:0.000} s (budget: never below 0)");
        Console.WriteLine($"frames while building: median {frames[frames.Count / 2]:0.000} ms, p95 {frames[(int)(frames.Count * 0.95)]:0.000} ms, p99 {frames[(int)(frames.Count * 0.99)]:0.000} ms, max {frames[^1]:0.000} ms, {frames.Count(f => f > 2)} above 2 ms ({overPreempted} of them taken off the processor by other work, {overWaited} held waiting) ({frames.Count} frames; budget 2 ms)");
        Console.WriteLine($"the thread's own time per frame while building: p99 {own[(int)(own.Count * 0.99)]:0.000} ms, max {own[^1]:0.000} ms; {overOwn} frames over 2 ms of the game's work (budget 2 ms)");
        Console.WriteLine($"bytes per frame while building: median {bytes[bytes.Count / 2]:0}, max {bytes[^1]:0}");
        return slack[0] >= 0 && overOwn == 0 ? 0 : 1;
    }
}
