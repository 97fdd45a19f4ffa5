namespace Tumblewick.Platform;

/// <summary>The game's one seedable random source: integers in [a, b), reals in [a, b].</summary>
public sealed class GameRandom
{
    private Random _rng;
    public int seed { get; private set; }

    public GameRandom(int? seed = null) { Reseed(seed ?? Environment.TickCount); }

    public void Reseed(int newSeed) { seed = newSeed; _rng = new Random(newSeed); }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A real in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // 2^24 + 1 evenly spaced values so both ends can come up.
        int k = _rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>A real in [0, 1].</summary>
    public float value => Range(0f, 1f);
}

/// <summary>The current engine's random source, in the names game code expects.</summary>
public static class Rng
{
    public static int Range(int min, int max) => Engine.Current.random.Range(min, max);
    public static float Range(float min, float max) => Engine.Current.random.Range(min, max);
    public static float value => Engine.Current.random.value;
}
