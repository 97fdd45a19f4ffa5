using Tumblewick.Platform;

/// <summary>
/// TW_BENCH_SHORTCUTS=off runs a benchmark without the physics world's short cuts for busy stages
/// (the layer index for ray and point queries, resting bodies keeping their trigger-pass boxes, a
/// turning part's new shape written into free fixtures instead of new ones),
/// so before and after can be measured in the same minutes of a shared machine.
/// </summary>
internal static class Shortcuts
{
    public static void Apply(Engine engine)
    {
        if (Environment.GetEnvironmentVariable("TW_BENCH_SHORTCUTS") != "off") return;
        engine.physics.useQueryIndex = false;
        engine.physics.reuseRestingProxies = false;
        engine.physics.reshapeInPlace = false;
        Console.WriteLine("(physics short cuts off)");
    }
}

