using Tumblewick.Platform;

/// <summary>
/// TW_BENCH_SHORTCUTS=off runs a benchmark without the physics world's short cuts for busy stages
/// (the layer index for ray and point queries, resting bodies keeping their trigger-pass boxes and
/// resting pairs their answers, the lean teleport of bodies moved by code, static bodies' boxes kept
/// in the query index),
/// so before and after can be measured in the same minutes of a shared machine.
/// </summary>
internal static class Shortcuts
{
    public static void Apply(Engine engine)
    {
        if (Environment.GetEnvironmentVariable("TW_BENCH_SHORTCUTS") != "off") return;
        engine.physics.useQueryIndex = false;
        engine.physics.reuseRestingProxies = false;
        engine.physics.reuseRestingPairs = false;
        engine.physics.leanTeleports = false;
        engine.physics.keepQueryBoxes = false;
        Console.WriteLine("(physics short cuts off)");
    }
}

