/*
 * Registers, for the object kinds a stage file can name, the functions that build them, together
 * with the helpers those functions share. Loading the assembly only fills the registry;
 * StageBuilder.BuildContent later looks up each object's kind and calls its function with the
 * object and the build context. The function reads the parameters, puts in defaults for missing
 * ones and passes the values to a template method under the stage root. Values refused here throw
 * a StageFormatException with the file and line.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>
    /// The stage-file kinds of the stage objects (docs/objects.md lists their parameters). They
    /// are registered when the game's assembly loads, before any stage file is read, so the stage
    /// reader and every tool know them without a call from elsewhere.
    /// </summary>
#pragma warning disable CA2255 // the registry must be filled before the first stage file is parsed, by tools and tests too
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterKinds()
    {
        StageObjectKinds.Register("coin", (o, c) => Coin(Root(c), c.assets, o.position, o.Int("worth", 1)));
        StageObjectKinds.Register("coinblock", (o, c) =>
        {
            Pool(c);
            // A missing 'content' means coins. The match is exact, so "Coins" is refused like an
            // unknown word.
            var content = (o.Get("content") ?? "coins") switch
            {
                "coins" => BlockContent.Coins,
                "super" => BlockContent.SuperCoins,
                "heart" => BlockContent.Heart,
                "mana" => BlockContent.Mana,
                "empty" => BlockContent.Empty,
                var s => throw new StageFormatException(o.file, o.line, $"coinblock: content '{s}' (expected coins, super, heart, mana or empty)"),
            };
            // A 'ground' value in the file overrides the tile test, though OnGround runs either
            // way because it is an argument.
            return CoinBlockAt(Root(c), c.assets, o.position, content, o.Bool("ground", OnGround(o, c)));
        });
        StageObjectKinds.Register("brick", (o, c) => Brick(Root(c), c.assets, o.position));
        StageObjectKinds.Register("fallblock", (o, c) => FallingBlock(Root(c), c.assets, o.position, Positive(o, "fall", 1f), Positive(o, "respawn", 3f)));
        StageObjectKinds.Register("spring", (o, c) => SpringPad(Root(c), c.assets, o.position, Positive(o, "power", 24f)));
        // Without 'to' the target is the platform's own position, so there is no distance to
        // travel.
        StageObjectKinds.Register("platform", (o, c) => Platform(Root(c), c.assets, o.position, Point(o, "to", o.position),
            o.Int("w", 3), Positive(o, "speed", 2f), o.Bool("triggered", false)));
        // A spike wall is a Platform one tile wide and three high by default, with 'triggered'
        // fixed to false.
        StageObjectKinds.Register("spikewall", (o, c) => Platform(Root(c), c.assets, o.position, Point(o, "to", o.position),
            o.Int("w", 1), Positive(o, "speed", 3f), false, spikeWall: true, o.Float("init", 0f), o.Float("wait", 1f), o.Int("h", 3)));
        StageObjectKinds.Register("pipe", (o, c) =>
        {
            // Once this check has passed, the fallback given to Point below is not used.
            if (o.Get("exit") == null) throw new StageFormatException(o.file, o.line, "pipe: 'exit=X,Y' (where the hero comes out) is missing");
            return Pipe(Root(c), c.assets, o.position, o.Int("h", 2), o.Bool("down", true), Point(o, "exit", o.position));
        });
        StageObjectKinds.Register("heart", (o, c) => Heart(Root(c), c.assets, o.position, HeartKind.Heart));
        StageObjectKinds.Register("mana", (o, c) => ManaRefill(Root(c), c.assets, o.position));
        StageObjectKinds.Register("star", (o, c) => Star(Root(c), c.assets, o.position));
        StageObjectKinds.Register("walker", (o, c) =>
        {
            Pool(c);
            return Walker(Root(c), c.assets, o.position, o.Int("hp", 5), o.Float("speed", 1.5f), o.Bool("right", false),
                o.Bool("edges", true), o.Int("score", 10), o.Int("slot", 0));
        });
        StageObjectKinds.Register("mummy", (o, c) =>
        {
            Pool(c);
            return Mummy(Root(c), c.assets, o.position, Positive(o, "hp", 12), o.Bool("right", false), Positive(o, "delay", 1f),
                Positive(o, "jump", 1500f), o.Float("jumpH", 600f), o.Int("score", 20), o.Int("slot", 1));
        });
        // Snails and shells ask for the layers directly and make no coin pool. SetUpLayers can
        // therefore run several times for one stage and must bear being repeated.
        StageObjectKinds.Register("snail", (o, c) => { SetUpLayers(); return Snail(Root(c), c.assets, o.position, o.Float("speed", 1f), o.Bool("right", false), o.Bool("edges", true)); });
        StageObjectKinds.Register("shell", (o, c) => { SetUpLayers(); return Shell(Root(c), c.assets, o.position, o.Bool("mirrored", false), Positive(o, "speed", 12f)); });
    }

    private static Transform Root(StageBuildContext c) => c.root.transform;

    /// <summary>The stage's coin pool, made with the first object that needs it.</summary>
    private static void Pool(StageBuildContext c)
    {
        // A child of the root named BoxGems marks the pool as made. The name must match what
        // GemPool creates, or each call would build another pool.
        if (c.root.transform.Find("BoxGems") != null) return;
        GemPool(c.root.transform, c.assets);
        SetUpLayers();
    }

    /// <summary>A block stands on the ground when a solid tile is right under it.</summary>
    private static bool OnGround(StageObject o, StageBuildContext c)
    {
        // Floor, not a plain cast, keeps negative places right: -0.5 gives -1, where a cast gives
        // 0. A block at (3.5, 2) tests cell (3, 1).
        int x = (int)MathF.Floor(o.position.X), y = (int)MathF.Floor(o.position.Y) - 1;
        foreach (var b in c.stage.bands)
        {
            // Turns the stage cell into the band's own column and row: with its origin at (-10,
            // 0), cell (3, 1) becomes (13, 1). The result can lie outside the band, so At must
            // accept such cells.
            int cx = x - (int)b.origin.X, cy = y - (int)b.origin.Y;
            if (c.stage.legend.TryGetValue(b.At(cx, cy), out var d) && d.kind == TileKind.Solid) return true;
        }
        return false;
    }

    /// <summary>
    /// The fallback passes the same check, so it must be above 0 too.
    /// </summary>
    private static int Positive(StageObject o, string key, int fallback)
    {
        int v = o.Int(key, fallback);
        if (v <= 0) throw new StageFormatException(o.file, o.line, $"{o.kind}: '{key}' must be above 0");
        return v;
    }

    /// <summary>
    /// The type of the fallback picks the overload: 12 reads a whole number, 1f a float. Dropping
    /// the f from a call would still compile but read the value through o.Int.
    /// </summary>
    private static float Positive(StageObject o, string key, float fallback)
    {
        float v = o.Float(key, fallback);
        if (v <= 0) throw new StageFormatException(o.file, o.line, $"{o.kind}: '{key}' must be above 0");
        return v;
    }

    /// <summary>A point written "X,Y".</summary>
    internal static Vector2 Point(StageObject o, string key, Vector2 fallback)
    {
        var s = o.Get(key);
        if (s == null) return fallback;
        var parts = s.Split(',');
        // The invariant culture makes the dot the decimal sign on any machine, leaving the comma
        // to part the numbers. "12.5,3" gives (12.5, 3); "12,5,3" has three parts and throws, and
        // so does "NaN,0", which parses but is not finite.
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
            return new Vector2(x, y);
        throw new StageFormatException(o.file, o.line, $"{o.kind}: '{key}={s}' is not a point X,Y");
    }
}
