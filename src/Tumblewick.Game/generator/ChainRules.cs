namespace Tumblewick.Game;

/// <summary>
/// The random source of one segment in one stage: a uniform generator seeded from the stage's
/// seed and the segment's place in the chain. Every draw a segment makes (variants, successor,
/// coin and block picks) comes from its own stream, so a stage is the same for the same seed
/// however the frames fall, and the model the checker runs draws exactly what the scene draws.
/// </summary>
public struct SegmentRandom
{
    private ulong _state;

    public SegmentRandom(int stageSeed, int chainIndex)
    {
        _state = (ulong)(uint)stageSeed * 0x9E3779B97F4A7C15UL ^ ((ulong)(uint)chainIndex + 1) * 0xD1B54A32D192ED03UL;
        Next();
    }

    private ulong Next()
    {
        // SplitMix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));
}

/// <summary>What the chain draws look at in a pool of segments or pickups.</summary>
public interface IChainPool
{
    int count { get; }
    /// <summary>The member is in use: an active segment, or a coin or block already placed.</summary>
    bool InUse(int i);
    bool IsSmall(int i);
    bool HasUnderworld(int i);
}

/// <summary>
/// The draws of a segment, shared by <see cref="LevelGenerator"/> in the scene and by the model
/// <see cref="ChainModel"/> the checker runs, so both take the same decisions from the same numbers.
/// </summary>
public static class ChainRules
{
    /// <summary>The stage's goal stands at the attach point of the first segment enabled at this x or beyond.</summary>
    public const float GoalX = 400f;

    /// <summary>An entry of a variant array of this length at a random index; -1 (nothing) for an empty array.</summary>
    public static int Variant(ref SegmentRandom rng, int length) => length == 0 ? -1 : rng.Range(0, length);

    /// <summary>Result of <see cref="Successor"/> when the segment places the goal.</summary>
    public const int Goal = -1;

    /// <summary>
    /// The chaining draw: a candidate is drawn; a last piece places the goal; a small segment that
    /// is not normal refuses small candidates; a candidate with an underworld is refused while one
    /// is present, and so is one already in use. The draw repeats until a candidate passes. Where
    /// none could pass, or the segment is neither normal nor small, the chain ends with the goal
    /// instead of drawing for ever.
    /// </summary>
    public static int Successor<TPool>(ref SegmentRandom rng, TPool pool, bool isNormal, bool isSmall, bool lastPiece, bool uwPresent)
        where TPool : IChainPool
    {
        if (pool.count == 0) return Goal;
        int candidate = rng.Range(0, pool.count);
        if (lastPiece) return Goal;
        if (!isNormal && !isSmall) return Goal;
        bool noSmall = !isNormal && isSmall;
        bool any = false;
        for (int i = 0; i < pool.count && !any; i++) any = Acceptable(pool, i, noSmall, uwPresent);
        if (!any) return Goal;
        while (!Acceptable(pool, candidate, noSmall, uwPresent)) candidate = rng.Range(0, pool.count);
        return candidate;
    }

    private static bool Acceptable<TPool>(TPool pool, int i, bool noSmall, bool uwPresent) where TPool : IChainPool =>
        !(noSmall && pool.IsSmall(i)) && !(uwPresent && pool.HasUnderworld(i)) && !pool.InUse(i);

    /// <summary>A random free member of a coin or block pool; -1 when every one is in use.</summary>
    public static int Free<TPool>(ref SegmentRandom rng, TPool pool) where TPool : IChainPool
    {
        bool any = false;
        for (int i = 0; i < pool.count && !any; i++) any = !pool.InUse(i);
        if (!any) return -1;
        int pick = rng.Range(0, pool.count);
        while (pool.InUse(pick)) pick = rng.Range(0, pool.count);
        return pick;
    }
}
