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

    private static readonly Dictionary<string, Builder> Kinds = new(StringComparer.Ordinal);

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

    /// <summary>Adds or replaces a kind (tests, and stage objects that live outside this folder).</summary>
    public static void Register(string kind, Builder builder) { lock (Kinds) Kinds[kind] = builder; }
}
