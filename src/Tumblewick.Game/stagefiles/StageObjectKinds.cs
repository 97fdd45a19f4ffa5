using Tumblewick.Platform;

namespace Tumblewick.Game.Stages;

/// <summary>What a builder of a placed object gets: the stage, its root and the engine's assets.</summary>
public sealed class StageBuildContext
{
    public StageFile stage = null!;
    public GameObject root = null!;
    public AssetLibrary assets = null!;
}

/// <summary>
/// The kinds of <c>object KIND x y key=value...</c> lines a stage may hold. Each kind has a
/// builder that makes the object under the stage root at its position. New stage objects
/// (pickups, blocks, foes) add a line to <see cref="Builtin"/> with their builder.
/// </summary>
public static class StageObjectKinds
{
    public delegate GameObject Builder(StageObject obj, StageBuildContext ctx);

    /// <summary>Where a placed object's body lies in the stage, from its line (for the checker).</summary>
    public delegate Rect Body(StageObject obj);

    private static readonly Dictionary<string, Builder> Kinds = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Body> Bodies = new(StringComparer.Ordinal);

    static StageObjectKinds()
    {
        foreach (var (name, b) in Builtin()) Kinds[name] = b;
    }

    private static IEnumerable<(string, Builder)> Builtin()
    {
        yield return ("checkpoint", (o, c) => StageBuilder.MakeCheckpoint(o.position, c));
        yield return ("sign", (o, c) => StageBuilder.MakeSign(o, c));
    }

    public static IEnumerable<string> Names => Kinds.Keys.OrderBy(k => k, StringComparer.Ordinal);
    public static bool IsKnown(string kind) => Kinds.ContainsKey(kind);
    public static Builder? Get(string kind) => Kinds.GetValueOrDefault(kind);

    /// <summary>The body of a placed object, or null for kinds that move through the stage or are
    /// part of its ground (platforms, spike walls, pipes, signs, checkpoints).</summary>
    public static Rect? BodyOf(StageObject o) => Bodies.TryGetValue(o.kind, out var b) ? b(o) : null;

    /// <summary>Adds or replaces a kind (tests, and stage objects that live outside this folder),
    /// with the body its builder gives the object when that body must stand clear of the ground.</summary>
    public static void Register(string kind, Builder builder, Body? body = null)
    {
        lock (Kinds)
        {
            Kinds[kind] = builder;
            if (body != null) Bodies[kind] = body;
            else Bodies.Remove(kind);
        }
    }
}
