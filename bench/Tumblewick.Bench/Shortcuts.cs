using Tumblewick.Platform;

/// <summary>
/// TW_BENCH_SHORTCUTS=off runs a benchmark without the physics world's short cuts for busy stages
/// (the layer index for ray and point queries, resting bodies keeping their trigger-pass boxes and
/// resting pairs their answers, the lean teleport of bodies moved by code, the boxes the query index
/// keeps, a turning part's new shape written into free fixtures instead of new ones), so before and
/// after can be measured in the same minutes of a shared machine.
/// TW_BENCH_SHORTCUTS=alternate (stage-frame) switches them all on and off every 50 frames of one
/// run and reports both: the same load for both halves, and the same state hash at the end.
/// </summary>
internal static class Shortcuts
{
    public static bool alternate => Environment.GetEnvironmentVariable("TW_BENCH_SHORTCUTS") == "alternate";

    public static void Apply(Engine engine)
    {
        if (Environment.GetEnvironmentVariable("TW_BENCH_SHORTCUTS") != "off") return;
        Set(engine, false);
        Console.WriteLine("(physics short cuts off)");
    }

    public static void Set(Engine engine, bool on)
    {
        var p = engine.physics;
        p.useQueryIndex = p.reuseRestingProxies = p.reuseRestingPairs = p.leanTeleports = p.keepQueryBoxes = p.reshapeInPlace = on;
    }
}
