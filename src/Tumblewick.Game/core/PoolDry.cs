using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Logs once per kind when a pool has nothing left to hand out; the game skips that item and goes on.</summary>
internal static class PoolDry
{
    private static readonly HashSet<string> Reported = new();
    public static void Report(string what)
    {
        lock (Reported) if (!Reported.Add(what)) return;
        Log.Warning($"no free {what} left in its pool; skipped");
    }
}
