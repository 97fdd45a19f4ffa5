using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Taking a member out of an object pool (the coin pool, the hero's fireballs).</summary>
internal static class Pools
{
    /// <summary>
    /// An inactive member chosen at random, or null when every member is out. A few random draws
    /// first; when they all land on busy members the pool is scanned from a random start, so a
    /// nearly empty pool never stalls the frame.
    /// </summary>
    public static GameObject? TakeInactive(GameObject?[] pool, int draws)
    {
        int n = pool.Length;
        if (n == 0) return null;
        for (int i = 0; i < draws; i++)
        {
            var g = pool[Rng.Range(0, n)];
            if (g != null && !g.activeSelf) return g;
        }
        int start = Rng.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            var g = pool[(start + i) % n];
            if (g != null && !g.activeSelf) return g;
        }
        return null;
    }
}
