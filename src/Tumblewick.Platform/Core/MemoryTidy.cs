using System.Diagnostics;

namespace Tumblewick.Platform;

/// <summary>
/// Gives the memory of the launch's short-lived work back to the system. The game allocates
/// nothing per frame, so the collector seldom runs on its own: what the launch left behind (the
/// sprite sources once packed, the atlas page's pixels once on the graphics card, a track's float
/// render once converted) would stay in the process until then. One full collection at such a
/// moment, compacting and returning the freed pages, keeps the peak down.
/// </summary>
public static class MemoryTidy
{
    /// <summary>Collections made here (tests and the log).</summary>
    public static int collections { get; private set; }

    /// <summary>A full, compacting collection that returns every page it frees; logs what it took. Never call it in a frame of play.</summary>
    public static void GiveBack(string after)
    {
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var sw = Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        collections++;
        long now = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Log.Info($"memory given back after {after}: managed heap {now >> 20} MiB committed (was {before >> 20} MiB at the last collection) in {sw.Elapsed.TotalMilliseconds:0.0} ms");
    }
}
