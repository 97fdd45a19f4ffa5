/*
 * Times whole engine ticks on the synthetic scene, solver included, and reports time, allocation
 * and collections. Run reads the numbers from the command line and Frames does the rest: build,
 * warm up, measure in rounds, print. The rounds share one engine that is never reset, so each
 * continues from the state the last one left. The figures are only printed and do not affect the
 * exit code.
 */
using System.Diagnostics;
using Tumblewick.Platform;

namespace Tumblewick.Bench;

/// <summary>
/// One engine frame of the synthetic stage (see <see cref="SyntheticScene"/> and docs/performance.md):
/// <c>dotnet run -c Release --project bench/Tumblewick.Bench -- frame [frames per round] [rounds] [velocity iterations] [position iterations]</c>
/// </summary>
public static class FrameBench
{
    public static readonly string[] Names = { "frame" };

    public static int Run(string[] args)
    {
        // Index 0 holds the benchmark's name, so the numbers start at 1. A missing or unreadable
        // one takes its default: "frame 500 x" runs 5 rounds of 500 frames.
        int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
        Frames(Arg(1, 2000), Arg(2, 5), Arg(3, 8), Arg(4, 3));
        return 0;
    }

    /// <summary>
    /// Both frames and rounds must be at least 1, since the medians index into the samples.
    /// </summary>
    private static void Frames(int frames, int rounds, int velocityIterations, int positionIterations)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-bench-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { seed = 1, dataDirectory = dir });
        Shortcuts.Apply(engine);
        engine.physics.velocityIterations = velocityIterations;
        engine.physics.positionIterations = positionIterations;
        SyntheticScene.Build(engine);
        const float dt = 0.02f;   // one frame = exactly one physics step

        for (int i = 0; i < 3000; i++) engine.Tick(dt);   // warm up: JIT, pools, buffers (one minute of play)
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second frees what they released. Garbage from the warm-up then does not cause
        // collections in the measured rounds.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Console.WriteLine($"synthetic frame: {engine.objects.count} objects, {engine.physics.bodyCount} bodies, {engine.physics.colliderCount} colliders, " +
                          $"{rounds} rounds of {frames} frames of {dt * 1000:0} ms (one step each), solver {velocityIterations}/{positionIterations}");
        var all = new List<double>();
        var medians = new List<double>();
        long allocatedTotal = 0, maxFrameAlloc = 0, pairs = 0;
        int allocFrames = 0, gcs = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Allocated before the round's counters are read, so the bench's own array is not
            // charged to the engine.
            var times = new double[frames];
            int gc0 = GC.CollectionCount(0);
            long roundAlloc = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.Tick(dt);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                if (a1 - a0 > 0) { allocFrames++; maxFrameAlloc = Math.Max(maxFrameAlloc, a1 - a0); }
                pairs += engine.physics.triggerPairCount;
            }
            // Read before the lists grow and the round's line is printed, which both allocate.
            allocatedTotal += GC.GetAllocatedBytesForCurrentThread() - roundAlloc;
            gcs += GC.CollectionCount(0) - gc0;
            all.AddRange(times);
            Array.Sort(times);
            medians.Add(times[frames / 2]);
            Console.WriteLine($"  round {r + 1}: median {times[frames / 2]:0.000} ms, p90 {times[(int)(frames * 0.9)]:0.000} ms");
        }
        all.Sort();
        // Expects the sorted list. With 10,000 samples P(0.99) reads index 9900; the clamp keeps q
        // = 1 inside the list.
        double P(double q) => all[Math.Min(all.Count - 1, (int)(q * all.Count))];
        medians.Sort();
        int n = frames * rounds;
        // The medians are sorted, so the first is that of the fastest round, the one least
        // disturbed by other work on the machine.
        Console.WriteLine($"  all frames: median {P(0.5):0.000} ms   p90 {P(0.9):0.000} ms   p99 {P(0.99):0.000} ms   max {all[^1]:0.000} ms   best round median {medians[0]:0.000} ms");
        Console.WriteLine($"  allocated {allocatedTotal / (double)n:0.0} bytes/frame ({allocFrames} of {n} frames allocated, max {maxFrameAlloc} bytes), gen0 collections {gcs}");
        Console.WriteLine($"  trigger pairs overlapping per step: {pairs / (double)n:0.0}; solid contacts after the last step: {engine.physics.contactPairCount}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
