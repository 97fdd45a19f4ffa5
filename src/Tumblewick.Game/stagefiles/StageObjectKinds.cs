using System.Globalization;
using Tumblewick.Platform;
using static Tumblewick.Game.ObjectTemplates;

namespace Tumblewick.Game.Stages;

/// <summary>What a builder of a placed object gets: the stage, its root and the engine's assets.</summary>
public sealed class StageBuildContext
{
    public StageFile stage = null!;
    public GameObject root = null!;
    public AssetLibrary assets = null!;
    /// <summary>The stage's root when <see cref="root"/> is not it (the holder of a foe copied at run time): where
    /// the objects a stage shares live (the coin pool, the shot bounds).</summary>
    public GameObject? stageRoot;
}

/// <summary>
/// The one registry of the <c>object KIND x y key=value...</c> lines a stage may hold: one row per
/// kind with its name, its parameters (their types, which are required, their defaults), its
/// builder and how the stage checker counts it. The stage reader, the stage builder and the stage
/// checker all read this table; docs/objects.md describes the same rows for stage authors.
/// A new kind is one row here (its template sits beside its behaviour in objects/ or enemies/).
/// </summary>
public static class StageObjectKinds
{
    public delegate GameObject Builder(StageObject obj, StageBuildContext ctx);

    /// <summary>Where a placed object's body lies in the stage, from its line (for the checker).</summary>
    public delegate Rect Body(StageObject obj);

    /// <summary>Widest or tallest object in tiles (platforms, spike walls, pipes).</summary>
    public const int MaxObjectTiles = 64;
    /// <summary>Fastest moving object, in units per second.</summary>
    public const float MaxSpeed = 100f;
    /// <summary>Longest wait a shooter or a hopping fire may be given, in seconds.</summary>
    public const float MaxWait = 60f;

    // declared before the table, which reads it
    /// <summary>A cannon's fire directions as a stage file writes them, in the order of its fire direction 0..3.</summary>
    private static readonly string[] CannonDirections = { "right", "left", "up", "down" };

    private static readonly StageKind[] Table =
    {
        new("checkpoint", (o, c) => StageBuilder.MakeCheckpoint(o.position, c)),
        new("sign", StageBuilder.MakeSign, ReachRole.None,
            StageParam.Text("icon", "right", about: "the sign's picture, obj/sign_ICON")),
        new("coin", (o, c) => Coin(Root(c), c.assets, o.position, o.Int("worth")), ReachRole.None,
            StageParam.Int("worth", 1, 1, 1000)) { body = o => Round(o, CoinRadius) },
        new("coinblock", (o, c) =>
        {
            Pool(c);
            var content = o.Text("content") switch
            {
                "super" => BlockContent.SuperCoins,
                "heart" => BlockContent.Heart,
                "mana" => BlockContent.Mana,
                "empty" => BlockContent.Empty,
                _ => BlockContent.Coins,
            };
            return CoinBlockAt(Root(c), c.assets, o.position, content, o.Bool("ground", OnGround(o, c)));
        }, ReachRole.Solid,
            StageParam.Text("content", "coins", choices: new[] { "coins", "super", "heart", "mana", "empty" }),
            StageParam.Bool("ground", null, about: "a solid tile right under the block")) { body = Cell },
        new("brick", (o, c) => Brick(Root(c), c.assets, o.position), ReachRole.Breakable) { body = Cell },
        new("fallblock", (o, c) => FallingBlock(Root(c), c.assets, o.position, o.Float("fall"), o.Float("respawn")), ReachRole.Falling,
            StageParam.Float("fall", 1f, positive: true, max: 60), StageParam.Float("respawn", 3f, positive: true, max: 600)) { body = Cell },
        new("spring", (o, c) => SpringPad(Root(c), c.assets, o.position, o.Float("power")), ReachRole.None,
            StageParam.Float("power", 24f, positive: true, max: 200)),
        new("platform", (o, c) => ObjectTemplates.Platform(Root(c), c.assets, o.position, o.Point("to"), o.Int("w"), o.Float("speed"), o.Bool("triggered")),
            ReachRole.Platform,
            StageParam.Point("to"), StageParam.Int("w", 3, 1, MaxObjectTiles), StageParam.Float("speed", 2f, positive: true, max: MaxSpeed), StageParam.Bool("triggered", false)),
        new("spikewall", (o, c) => ObjectTemplates.Platform(Root(c), c.assets, o.position, o.Point("to"), o.Int("w"), o.Float("speed"), false,
            spikeWall: true, o.Float("init"), o.Float("wait"), o.Int("h")), ReachRole.Hazard,
            StageParam.Point("to"), StageParam.Int("w", 1, 1, MaxObjectTiles), StageParam.Float("speed", 3f, positive: true, max: MaxSpeed),
            StageParam.Float("init", 0f, min: 0, max: 600), StageParam.Float("wait", 1f, min: 0, max: 600), StageParam.Int("h", 3, 1, MaxObjectTiles))
            { timed = SpikeWallTiming },
        new("pipe", (o, c) =>
        {
            var pipe = Pipe(Root(c), c.assets, o.position, o.Int("h"), o.Bool("down"), o.Point("exit"));
            SeatPlants(c); // a plant written before its pipe
            return pipe;
        }, ReachRole.Pipe,
            StageParam.Int("h", 2, 1, MaxObjectTiles), StageParam.Bool("down", true), StageParam.Point("exit", required: true, about: "where the hero comes out")),
        new("heart", (o, c) => Heart(Root(c), c.assets, o.position, HeartKind.Heart)) { body = o => Round(o, PickupRadius) },
        new("mana", (o, c) => ManaRefill(Root(c), c.assets, o.position)) { body = o => Round(o, PickupRadius) },
        new("powerup", (o, c) => Heart(Root(c), c.assets, o.position, o.Text("item") switch
            {
                "chilli" => HeartKind.Chilli,
                "doublegem" => HeartKind.DoubleGem,
                _ => HeartKind.Shield,
            }), ReachRole.None,
            StageParam.Text("item", "shield", choices: new[] { "shield", "chilli", "doublegem" }, about: "the item it starts for a while")) { body = o => Round(o, PickupRadius) },
        new("star", (o, c) => Star(Root(c), c.assets, o.position), ReachRole.Star) { body = o => Round(o, StarRadius) },
        new("hint", (o, c) => HintZoneAt(Root(c), o.position, new System.Numerics.Vector2(o.Float("w"), o.Float("h")), o.Text("topic")), ReachRole.None,
            new StageParam("topic", ParamType.Text, "jump", required: true, choices: HintTopics, about: "what the hint teaches"),
            StageParam.Float("w", 4f, positive: true, max: MaxObjectTiles), StageParam.Float("h", 4f, positive: true, max: MaxObjectTiles)),
        new("rateenabler", (o, c) => RateEnablerAt(Root(c), o.position, o.Float("h")), ReachRole.None,
            StageParam.Float("h", 8f, positive: true, max: MaxObjectTiles)),
        new("walker", (o, c) =>
        {
            Pool(c);
            return Walker(Root(c), c.assets, o.position, o.Int("hp"), o.Float("speed"), o.Bool("right"), o.Bool("edges"), o.Int("score"), o.Int("slot"),
                look: WalkerLook(c.stage.world));
        }, ReachRole.None,
            StageParam.Int("hp", 5, 1, 100_000), StageParam.Float("speed", 1.5f, min: 0, max: MaxSpeed), StageParam.Bool("right", false), StageParam.Bool("edges", true),
            StageParam.Int("score", 10, 0, 100_000), StageParam.Int("slot", 0, 0, HUDScript.CounterSlots - 1, about: "the kill-tally slot")) { foe = true, body = o => WalkerBody(o.position) },
        new("mummy", (o, c) =>
        {
            Pool(c);
            return Mummy(Root(c), c.assets, o.position, o.Int("hp"), o.Bool("right"), o.Float("delay"), o.Float("jump"), o.Float("jumpH"),
                o.Int("score"), o.Int("slot"));
        }, ReachRole.None,
            StageParam.Int("hp", 12, 1, 100_000), StageParam.Bool("right", false), StageParam.Float("delay", 1f, positive: true, max: 60),
            StageParam.Float("jump", 1500f, positive: true, max: 10_000), StageParam.Float("jumpH", 600f, min: 0, max: 10_000),
            StageParam.Int("score", 20, 0, 100_000), StageParam.Int("slot", 1, 0, HUDScript.CounterSlots - 1, about: "the kill-tally slot")) { foe = true, body = o => MummyBody(o.position) },
        new("snail", (o, c) => Snail(Root(c), c.assets, o.position, o.Float("speed"), o.Bool("right"), o.Bool("edges")), ReachRole.None,
            StageParam.Float("speed", 1f, min: 0, max: MaxSpeed), StageParam.Bool("right", false), StageParam.Bool("edges", true)) { foe = true, body = o => SnailBody(o.position) },
        new("shell", (o, c) => Shell(Root(c), c.assets, o.position, o.Bool("mirrored"), o.Float("speed")), ReachRole.None,
            StageParam.Bool("mirrored", false), StageParam.Float("speed", 12f, positive: true, max: MaxSpeed)) { foe = true, body = o => ShellBody(o.position) },
        new("bee", (o, c) =>
        {
            Pool(c);
            return Bee(Root(c), c.assets, o.position, o.Point("to"), o.Int("hp"), o.Float("speed"), o.Bool("flips"), o.Bool("candie"),
                o.Int("score"), o.Int("slot"), o.Float("recover"));
        }, ReachRole.None,
            StageParam.Point("to", required: true, about: "the other end of its flight"), StageParam.Int("hp", 10, 1, 100_000),
            StageParam.Float("speed", 2f, positive: true, max: MaxSpeed), StageParam.Bool("flips", true), StageParam.Bool("candie", true, about: "false: only fireballs hurt it"),
            StageParam.Int("score", 15, 0, 100_000), StageParam.Int("slot", 1, 0, HUDScript.CounterSlots - 1, about: "the kill-tally slot"),
            StageParam.Float("recover", 0.6f, min: 0, max: 60))
        {
            // put in by a spawn point or an ambush, it flies from where it comes in to four tiles to the right and back
            spawned = at => new() { ["to"] = FormattableString.Invariant($"{at.X + SpawnedBeeFlight},{at.Y}") },
            foe = true,
            placement = (o, _) => o.Point("to") == o.position ? "a bee's path needs two points: 'to=' is the bee's own point" : null,
            body = o => Round(o, 0.45f),
        },
        new("quicksand", (o, c) => QuicksandPool(Root(c), c.assets, o.position, o.Int("w"), o.Int("h"), o.Float("sink"), o.Float("drag")),
            ReachRole.Quicksand,
            StageParam.Int("w", 3, 1, MaxObjectTiles), StageParam.Int("h", 2, 1, MaxObjectTiles),
            StageParam.Float("sink", 0.5f, min: 0, max: 10), StageParam.Float("drag", 6f, min: 0, max: 100)),
        new("plant", (o, c) =>
        {
            var plant = Plant(Root(c), c.assets, o.position, o.Float("speed"));
            SeatPlants(c);
            return plant;
        }, ReachRole.Plant,
            StageParam.Float("speed", 1.5f, positive: true, max: MaxSpeed))
        {
            placement = (o, s) => PlantProblem(o, s),
        },
        new("gunner", (o, c) =>
        {
            Pool(c);
            return Gunner(Root(c), c.assets, o.position, o.Int("hp"), o.Float("speed"), o.Bool("right"), o.Bool("edges"), o.Int("score"), o.Int("slot"), Bounds(c));
        }, ReachRole.None,
            StageParam.Int("hp", 10, 1, 100_000), StageParam.Float("speed", 1.2f, min: 0, max: MaxSpeed), StageParam.Bool("right", false), StageParam.Bool("edges", true),
            StageParam.Int("score", 20, 0, 100_000), StageParam.Int("slot", 6, 0, HUDScript.CounterSlots - 1, about: "the kill-tally slot")) { foe = true, body = o => WalkerBody(o.position) },
        new("cannonwalker", (o, c) =>
        {
            Pool(c);
            return CannonWalker(Root(c), c.assets, o.position, o.Int("hp"), o.Float("speed"), o.Bool("right"), o.Bool("edges"), o.Int("score"), o.Int("slot"), Bounds(c));
        }, ReachRole.None,
            StageParam.Int("hp", 15, 1, 100_000), StageParam.Float("speed", 0.8f, min: 0, max: MaxSpeed), StageParam.Bool("right", false), StageParam.Bool("edges", true),
            StageParam.Int("score", 25, 0, 100_000), StageParam.Int("slot", 6, 0, HUDScript.CounterSlots - 1, about: "the kill-tally slot")) { foe = true, body = o => WalkerBody(o.position) },
        new("cannon", (o, c) =>
        {
            int dir = Array.IndexOf(CannonDirections, o.Text("dir"));
            var ahead = o.position + CannonAxis(dir);
            if (SolidCell(c, ahead))
                throw new StageFormatException(o.file, o.line, $"cannon: aimed {o.Text("dir")} straight into the ground at {ahead.X},{ahead.Y}: its shots would burst at the muzzle");
            return Cannon(Root(c), c.assets, o.position, dir, o.Float("range"), o.Float("first"), o.Float("every"), Bounds(c));
        }, ReachRole.Solid,
            new StageParam("dir", ParamType.Text, "right", required: true, choices: CannonDirections, about: "where it fires"),
            StageParam.Float("range", 10f, positive: true, max: MaxObjectTiles), StageParam.Float("first", 0.5f, min: 0, max: MaxWait),
            StageParam.Float("every", 1.5f, positive: true, max: MaxWait)) { body = Cell },
        new("fire", (o, c) => HoppingFire(Root(c), c.assets, o.position, o.Float("force"), o.Float("first"), o.Float("every")), ReachRole.None,
            StageParam.Float("force", 450f, positive: true, max: 5000), StageParam.Float("first", 0.5f, min: 0, max: MaxWait),
            StageParam.Float("every", 2f, positive: true, max: MaxWait)) { body = o => HoppingFireBody(o.position) },
        new("lord", (o, c) =>
        {
            Pool(c);
            return Lord(Root(c), c.assets, o.position, o.Int("hp"), o.Float("speed"), o.Bool("right"), o.Bool("edges"), o.Int("score"), o.Int("slot"),
                o.Int("walkerhp"), o.Float("walkerspeed"));
        }, ReachRole.None,
            StageParam.Int("hp", 30, 1, 100_000), StageParam.Float("speed", 1.2f, min: 0, max: MaxSpeed), StageParam.Bool("right", false), StageParam.Bool("edges", true),
            StageParam.Int("score", 30, 0, 100_000), StageParam.Int("slot", 7, 0, HUDScript.CounterSlots - 1, about: "the kill-tally slot"),
            StageParam.Int("walkerhp", 5, 1, 100_000), StageParam.Float("walkerspeed", 1.5f, min: 0, max: MaxSpeed)) { body = o => WalkerBody(o.position), foe = true },
        new("crusher", (o, c) => Crusher(Root(c), c.assets, o.position, CrusherDepth(o, c.stage), o.Float("delay"), o.Float("speed"), o.Float("zone")),
            ReachRole.Hazard,
            StageParam.Float("delay", 0.4f, min: 0, max: 60), StageParam.Float("speed", 12f, positive: true, max: MaxSpeed),
            StageParam.Float("zone", 2f, positive: true, max: MaxObjectTiles)) { timed = CrusherTiming },
        new("swingblade", (o, c) => SwingingBlade(Root(c), c.assets, o.position, o.Float("length"), o.Float("period"), o.Float("angle"), o.Float("delay"), o.Bool("lr")),
            ReachRole.Hazard,
            StageParam.Float("length", 3f, positive: true, max: 16), StageParam.Float("period", 2f, positive: true, max: 60),
            StageParam.Float("angle", 60f, positive: true, max: 170), StageParam.Float("delay", 0f, min: 0, max: 600), StageParam.Bool("lr", true)) { timed = SwingTiming },
        new("rotor", (o, c) => Rotor(Root(c), c.assets, o.position, o.Float("length"), o.Float("speed"), o.Float("delay"), o.Bool("cw")),
            ReachRole.Hazard,
            StageParam.Float("length", 2f, min: 0, max: 16), StageParam.Float("speed", 90f, positive: true, max: 1440),
            StageParam.Float("delay", 0f, min: 0, max: 600), StageParam.Bool("cw", false)) { timed = RotorTiming },
        new("spikes", (o, c) => SpikeTrap(Root(c), c.assets, o.position, o.Int("w"), o.Float("delay"), o.Float("every")),
            ReachRole.Hazard,
            StageParam.Int("w", 1, 1, MaxObjectTiles), StageParam.Float("delay", 0f, min: 0, max: 600),
            StageParam.Float("every", 2f, positive: true, max: 600)) { timed = SpikeTiming },
        new("spawnpoint", (o, c) =>
        {
            Pool(c);
            return SpawnPoint(Root(c), o.position, FoeTemplates(o, c), o.Int("count"), o.Bool("random"), o.Int("min"), o.Int("max"), o.Float("delay"), o.Float("gap"));
        }, ReachRole.None,
            StageParam.FoeList("foes"), StageParam.Int("count", 1, 0, 3, about: "foes it makes"), StageParam.Bool("random", false, about: "draw the number"),
            StageParam.Int("min", 0, 0, 3), StageParam.Int("max", 3, 1, 4), StageParam.Float("delay", 1f, min: 0, max: 60), StageParam.Float("gap", 1.5f, min: 0, max: 16))
            { validate = SpawnRange },
        new("ambush", (o, c) =>
        {
            var at = o.Get("at") != null ? o.Point("at") : o.position;
            var names = o.Foes("foes");
            var foes = new GameObject?[names.Length];
            for (int i = 0; i < names.Length; i++)
                foes[i] = StageObjectKinds.Row(names[i])!.build(Spawned(names[i], at + new System.Numerics.Vector2(i * o.Float("gap"), 0), o), c);
            return Ambush(Root(c), o.position, new System.Numerics.Vector2(o.Float("w"), o.Float("h")), foes);
        }, ReachRole.None,
            StageParam.FoeList("foes"), StageParam.Point("at", about: "where the first foe stands"), StageParam.Float("gap", 1.5f, min: 0, max: 16),
            StageParam.Float("w", 6f, positive: true, max: MaxObjectTiles), StageParam.Float("h", 4f, positive: true, max: MaxObjectTiles)),
    };


    private static readonly Dictionary<string, StageKind> Kinds = Table.ToDictionary(k => k.name, StringComparer.Ordinal);

    public static IEnumerable<string> Names { get { lock (Kinds) return Kinds.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); } }
    public static IEnumerable<StageKind> Rows { get { lock (Kinds) return Kinds.Values.OrderBy(k => k.name, StringComparer.Ordinal).ToArray(); } }
    public static bool IsKnown(string kind) { lock (Kinds) return Kinds.ContainsKey(kind); }
    public static StageKind? Row(string kind) { lock (Kinds) return Kinds.GetValueOrDefault(kind); }
    public static Builder? Get(string kind) => Row(kind)?.build;

    /// <summary>The body of a placed object, or null for kinds that move through the stage or are part of
    /// its ground by design (platforms, spike walls, pipes, springs, signs, checkpoints).</summary>
    public static Rect? BodyOf(StageObject o) => Row(o.kind)?.body is { } b ? b(o) : null;

    /// <summary>A block's body: the tile whose lower-left corner is the object's point.</summary>
    private static Rect Cell(StageObject o) => new(o.position.X, o.position.Y, 1, 1);

    /// <summary>A round pickup's trigger around its point.</summary>
    private static Rect Round(StageObject o, float r) => new(o.position.X - r, o.position.Y - r, 2 * r, 2 * r);

    /// <summary>How the checker counts a kind; kinds it does not know count as nothing.</summary>
    public static ReachRole RoleOf(string kind) => Row(kind)?.reach ?? ReachRole.None;

    /// <summary>Adds or replaces a row (tests that need a kind of their own).</summary>
    public static void Register(StageKind kind) { lock (Kinds) Kinds[kind.name] = kind; }

    /// <summary>Takes a row a test added out again; the game's own rows stay.</summary>
    public static void Unregister(string kind)
    {
        lock (Kinds)
        {
            Kinds.Remove(kind);
            foreach (var k in Table) if (k.name == kind) Kinds[kind] = k;
        }
    }

    // ---------------------------------------------------------------- helpers of the builders

    /// <summary>How far a crusher falls: from its bottom to the ground under its middle (20 over a gap, where it never stops).</summary>
    private static float CrusherDepth(StageObject o, StageFile s)
    {
        float bottom = o.position.Y - CrusherSize.Y;
        return bottom - (StageHazardReach.FloorBelow(s, o.position.X, bottom) ?? bottom - 20f);
    }

    // ---------------------------------------------------------------- the traps as the checker times them

    /// <summary>A drawn number needs room between its bounds: [min, max) must hold a number (a maximum of 1 is its own rule).</summary>
    private static void SpawnRange(StageObject o)
    {
        if (o.Bool("random") && o.Int("max") != 1 && o.Int("max") <= o.Int("min"))
            throw new StageFormatException(o.file, o.line, $"spawnpoint: 'max={o.Int("max")}' must be above 'min={o.Int("min")}' (the number is drawn from min up to max - 1)");
    }

    /// <summary>
    /// The templates of a spawn point's foes: each builds the foe's row under a holder of its own, so that
    /// the copy and what it brings (pop-ups) go together when its removal ends. A name that is not a foe's
    /// row when the stage is built gives no template (the spawn point says so once, and spawns nothing).
    /// </summary>
    private static Template?[] FoeTemplates(StageObject o, StageBuildContext c)
    {
        var names = o.Foes("foes");
        var templates = new Template?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            if (Row(name) is not { foe: true } row) continue;
            templates[i] = new Template(name, () =>
            {
                var holder = new GameObject("Spawned " + name);
                var ctx = new StageBuildContext { stage = c.stage, root = holder, assets = c.assets, stageRoot = c.stageRoot ?? c.root };
                var foe = row.build(Spawned(name, System.Numerics.Vector2.Zero, o), ctx);
                // a foe with the shared removal (beaten or fallen, then switched off) goes for good once
                // taken out of the stage, holder and pop-ups with it; others keep their own ways
                if (foe.GetComponent<BoombaScript>() != null) foe.AddComponent<SpawnedCopy>().alongWith = new[] { holder };
                // made in play: its states are bound and its switched-off pieces (shots) made with it, not at their first use
                ReadyAhead.AnimatorStates(holder);
                ReadyAhead.SwitchedOffPieces(holder);
                return holder;
            });
        }
        return templates;
    }

    private static TimedHazard CrusherTiming(StageObject o, StageFile s)
    {
        float depth = CrusherDepth(o, s), delay = o.Float("delay"), speed = o.Float("speed");
        var k = CrusherKillerSize;
        return new TimedHazard(StomperScript.Cycle(delay, speed, depth), o.position.X - k.X / 2, o.position.X + k.X / 2, o.position.Y - CrusherSize.Y - depth,
            (t, list) =>
            {
                var (drop, harmful) = StomperScript.At(t, delay, speed, depth);
                if (harmful) list.Add(new Rect(o.position.X - k.X / 2, o.position.Y - drop - CrusherSize.Y / 2 - k.Y / 2, k.X, k.Y));
            }) { zone = CrusherZone(o.position, depth, o.Float("zone")) };
    }

    private static TimedHazard SwingTiming(StageObject o, StageFile s)
    {
        float len = o.Float("length"), period = o.Float("period"), amp = o.Float("angle"), delay = o.Float("delay");
        bool lr = o.Bool("lr");
        var p = o.position;
        float reach = len * MathF.Sin(MathF.Min(amp, 90f) * MathF.PI / 180f) + BladeRadius;
        return new TimedHazard(period, p.X - reach, p.X + reach, p.Y - len - BladeRadius, (t, list) =>
        {
            // before its delay the blade hangs still at its starting end; after it, the swing repeats
            float a = SwingBlade.Angle(t, period, amp, lr) * MathF.PI / 180f;
            list.Add(StageHazardReach.Round(p + new System.Numerics.Vector2(len * MathF.Sin(a), -len * MathF.Cos(a)), BladeRadius));
        });
    }

    private static TimedHazard RotorTiming(StageObject o, StageFile s)
    {
        float len = o.Float("length"), speed = o.Float("speed");
        bool cw = o.Bool("cw");
        var p = o.position;
        return new TimedHazard(360f / speed, p.X - len - BladeRadius, p.X + len + BladeRadius, p.Y - len - BladeRadius, (t, list) =>
        {
            float a = RotorBlade.Angle(t, speed, cw) * MathF.PI / 180f;
            list.Add(StageHazardReach.Round(p + new System.Numerics.Vector2(len * MathF.Sin(a), -len * MathF.Cos(a)), BladeRadius));
        });
    }

    private static TimedHazard SpikeTiming(StageObject o, StageFile s)
    {
        int w = o.Int("w");
        float delay = o.Float("delay"), every = o.Float("every");
        var p = o.position;
        // the checker's clock starts once the first thrust is due, so the cycle is one thrust apart
        return new TimedHazard(every, p.X, p.X + w, p.Y, (t, list) =>
        {
            if (AutoSpikeScript.Harmful(delay + t, delay, every)) list.Add(new Rect(p.X + 0.1f, p.Y, w - 0.2f, SpikeReach));
        });
    }

    private static TimedHazard SpikeWallTiming(StageObject o, StageFile s)
    {
        int w = o.Int("w"), h = o.Int("h");
        float init = o.Float("init"), wait = o.Float("wait");
        System.Numerics.Vector2 from = o.position, to = o.Point("to");
        float travel = MovingPlatform.SpikeWallTravel(from, to, o.Float("speed"));
        var lo = ObjectTemplates.SpikeWallHarm(System.Numerics.Vector2.Min(from, to), w, h);
        var hi = ObjectTemplates.SpikeWallHarm(System.Numerics.Vector2.Max(from, to), w, h);
        // the checker's clock starts once the wall is under way, so the cycle is one round
        return new TimedHazard(travel > 0 ? MovingPlatform.SpikeWallCycle(travel, wait) : 1f, lo.x, hi.xMax, lo.y, (t, list) =>
            list.Add(ObjectTemplates.SpikeWallHarm(System.Numerics.Vector2.Lerp(from, to, MovingPlatform.SpikeWallAlong(init + t, travel, init, wait)), w, h)))
            { jump = true };
    }

    private static Transform Root(StageBuildContext c) => c.root.transform;

    /// <summary>How far a bee put in by a spawn point or an ambush flies to the right of where it comes in.</summary>
    public const float SpawnedBeeFlight = 4f;

    /// <summary>
    /// The object a spawner's foe is built from: the kind at <paramref name="at"/>, with the parameters its
    /// row gives a copy (those it needs that the spawner's line cannot give it), reported under the spawner's line.
    /// </summary>
    private static StageObject Spawned(string kind, System.Numerics.Vector2 at, StageObject spawner)
    {
        var o = new StageObject { kind = kind, position = at, file = spawner.file, line = spawner.line };
        if (Row(kind)?.spawned is { } with)
            foreach (var (k, v) in with(at)) o.parameters[k] = v;
        return o;
    }

    /// <summary>The stage's coin pool, made with the first object that needs it.</summary>
    private static void Pool(StageBuildContext c)
    {
        var owner = (c.stageRoot ?? c.root).transform;
        if (owner.Find(ObjectNames.CoinPool) != null) return;
        GemPool(owner, c.assets);
    }

    /// <summary>The pipe a plant stands in: the one whose top middle is the plant's point.</summary>
    public static StageObject? PipeOf(StageObject plant, StageFile s)
    {
        foreach (var p in s.objects)
        {
            if (RoleOf(p.kind) != ReachRole.Pipe) continue;
            var top = p.position + new System.Numerics.Vector2(1f, p.Int("h"));
            if (MathF.Abs(top.X - plant.position.X) <= 0.5f && MathF.Abs(top.Y - plant.position.Y) <= 0.05f) return p;
        }
        return null;
    }

    /// <summary>A plant needs a pipe to live in, tall enough to hide it, and one plant to a pipe.</summary>
    private static string? PlantProblem(StageObject o, StageFile s)
    {
        var pipe = PipeOf(o, s);
        if (pipe == null)
            return $"stands on no pipe: a plant's point is the top middle of a pipe (the pipe's X + 1, Y + h); none has its top at ({o.position.X}, {o.position.Y})";
        if (pipe.Int("h") < 2) return $"its pipe (line {pipe.line}) is {pipe.Int("h")} tile tall; a plant needs 2 or more to hide in";
        foreach (var other in s.objects)
            if (other != o && other.line < o.line && RoleOf(other.kind) == ReachRole.Plant && PipeOf(other, s) == pipe)
                return $"its pipe (line {pipe.line}) has a plant already (line {other.line})";
        return null;
    }

    /// <summary>Tells every pipe zone under the stage root of the plant standing on its top.</summary>
    private static void SeatPlants(StageBuildContext c)
    {
        var zones = c.root.GetComponentsInChildren<UGZone>(true);
        foreach (var plant in c.root.GetComponentsInChildren<PlantoScript>(true))
        {
            if (plant.point2 == null) continue;
            foreach (var z in zones)
                if (z.planti == null && System.Numerics.Vector2.Distance(z.transform.position.XY(), plant.point2.position.XY()) <= 0.5f)
                    SeatPlant(z, plant);
        }
    }

    /// <summary>The stage's boxes for projectiles, made with the first shooter that needs them.</summary>
    private static ShotBounds Bounds(StageBuildContext c)
    {
        var stage = (c.stageRoot ?? c.root).transform;
        var found = stage.Find(ObjectNames.ShotBounds);
        if (found != null) return found.gameObject.GetComponent<ShotBounds>()!;
        var go = new GameObject(ObjectNames.ShotBounds);
        go.transform.SetParent(stage, false);
        var b = go.AddComponent<ShotBounds>();
        float viewTop = c.stage.cameraMax.Y + Camera.ViewHeight / 2;
        b.areas = c.stage.bands.Select(band => new Rect(band.origin.X - 4, band.origin.Y - 6, band.width + 8,
            MathF.Max(band.origin.Y + band.height, viewTop) + 4 - (band.origin.Y - 6))).ToArray();
        return b;
    }

    /// <summary>True when the grid cell holding the point is a solid tile.</summary>
    private static bool SolidCell(StageBuildContext c, System.Numerics.Vector2 p)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
        foreach (var b in c.stage.bands)
        {
            int cx = x - (int)b.origin.X, cy = y - (int)b.origin.Y;
            if (c.stage.legend.TryGetValue(b.At(cx, cy), out var d) && d.kind == TileKind.Solid) return true;
        }
        return false;
    }

    /// <summary>A block stands on the ground when a solid tile is right under it.</summary>
    private static bool OnGround(StageObject o, StageBuildContext c)
    {
        int x = (int)MathF.Floor(o.position.X), y = (int)MathF.Floor(o.position.Y) - 1;
        foreach (var b in c.stage.bands)
        {
            int cx = x - (int)b.origin.X, cy = y - (int)b.origin.Y;
            if (c.stage.legend.TryGetValue(b.At(cx, cy), out var d) && d.kind == TileKind.Solid) return true;
        }
        return false;
    }
}

/// <summary>How the stage checker counts a placed object.</summary>
public enum ReachRole
{
    /// <summary>Not in the way and nothing to find.</summary>
    None,
    /// <summary>Stands like a solid tile, one cell at the object's point.</summary>
    Solid,
    /// <summary>Solid in the plain grid check; open once objects count, since the hero can always break it.</summary>
    Breakable,
    /// <summary>Solid once objects count (a falling block holds the hero long enough to jump on).</summary>
    Falling,
    /// <summary>Two tiles wide and h tall on its point; takes the hero to its exit.</summary>
    Pipe,
    /// <summary>Carries the hero from one end to the other.</summary>
    Platform,
    /// <summary>A star to find: the checker proves it can be touched.</summary>
    Star,
    /// <summary>A timed trap over the road: a way only when the hero can pass it within its cycle (the row's <c>timed</c>).</summary>
    Hazard,
    /// <summary>A pipe plant: its pipe is no way while it lives, unless a fireball can reach it.</summary>
    Plant,
    /// <summary>A pool of quicksand w × h on its lower-left corner: nothing to stand on, no ground to jump from.</summary>
    Quicksand,
}

/// <summary>One row of the registry: a kind of placed object.</summary>
public sealed class StageKind
{
    public readonly string name;
    public readonly StageObjectKinds.Builder build;
    public readonly ReachRole reach;
    public readonly IReadOnlyList<StageParam> parameters;
    /// <summary>A foe: it must stand inside one of the stage's bands (the reader refuses it elsewhere), and spawn
    /// points and ambushes may put it into a stage.</summary>
    public bool foe { get; init; }

    /// <summary>What is wrong with where the object stands among the rest of the stage (a plant on no pipe), or null.
    /// Asked once the whole file is read.</summary>
    public Func<StageObject, StageFile, string?>? placement { get; init; }
    /// <summary>The body the builder gives the object, when it must stand clear of solid tiles (the checker refuses one inside them).</summary>
    public StageObjectKinds.Body? body { get; init; }
    /// <summary>A trap's cycle and harmful shapes over time, for the checker (rows with <see cref="ReachRole.Hazard"/>).</summary>
    public Func<StageObject, StageFile, TimedHazard>? timed { get; init; }
    /// <summary>Checks between a line's parameters (after each is read on its own); throws <see cref="StageFormatException"/>.</summary>
    public Action<StageObject>? validate { get; init; }
    /// <summary>For a foe that a spawn point or an ambush can put in: the parameters its copy placed at a point is made with.</summary>
    public Func<System.Numerics.Vector2, Dictionary<string, string>>? spawned { get; init; }

    public StageKind(string name, StageObjectKinds.Builder build, ReachRole reach = ReachRole.None, params StageParam[] parameters)
    {
        this.name = name; this.reach = reach; this.parameters = parameters;
        // the line's parameters are checked against the row before anything is built
        this.build = (o, c) => { Check(o); return build(o, c); };
    }

    /// <summary>Reads every parameter of an object line against this row, so the game and the checker refuse the
    /// same lines with the same words: a parameter the row does not know, a required one missing, a value of the
    /// wrong type or outside its range. Throws <see cref="StageFormatException"/> naming the file and the line.</summary>
    public void Check(StageObject o)
    {
        foreach (var key in o.parameters.Keys)
            if (Param(key) == null)
                throw new StageFormatException(o.file, o.line, parameters.Count == 0
                    ? $"{name}: takes no parameters, found '{key}'"
                    : $"{name}: unknown parameter '{key}' (known: {string.Join(", ", parameters.Select(p => p.name))})");
        foreach (var p in parameters)
        {
            var value = o.Get(p.name);
            if (value == null)
            {
                if (p.required) throw new StageFormatException(o.file, o.line, $"{name}: '{p.name}={p.form}'{(p.about != null ? $" ({p.about})" : "")} is missing");
                continue;
            }
            var problem = p.Problem(value);
            if (problem != null) throw new StageFormatException(o.file, o.line, $"{name}: '{p.name}={value}' {problem}");
        }
        validate?.Invoke(o);
    }

    public StageParam? Param(string key)
    {
        foreach (var p in parameters) if (p.name == key) return p;
        return null;
    }
}

public enum ParamType { Int, Float, Bool, Point, Text, Foes }

/// <summary>
/// One parameter of a kind. <see cref="fallback"/> is the value, written as in a stage file, that
/// a line without it gets; null means the builder works it out (a point: the object's own point).
/// Numbers have a range (<see cref="min"/>..<see cref="max"/>, and above 0 when <see cref="positive"/>);
/// a point lies inside the stage's coordinate limits; a text with choices takes only those.
/// </summary>
public sealed record StageParam(string name, ParamType type, string? fallback, bool required = false, bool positive = false,
    IReadOnlyList<string>? choices = null, string? about = null, double? min = null, double? max = null)
{
    public static StageParam Int(string name, int fallback, int min, int max, string? about = null) =>
        new(name, ParamType.Int, Inv(fallback), min: min, max: max, about: about);
    public static StageParam Float(string name, float fallback, bool positive = false, double? min = null, double? max = null) =>
        new(name, ParamType.Float, Inv(fallback), positive: positive, min: min, max: max);
    public static StageParam Bool(string name, bool? fallback, string? about = null) =>
        new(name, ParamType.Bool, fallback is bool b ? (b ? "true" : "false") : null, about: about);
    public static StageParam Point(string name, bool required = false, string? about = null) => new(name, ParamType.Point, null, required, about: about);
    /// <summary>A list of foe kinds (rows marked as foes), written "walker,walker"; at least one.</summary>
    public static StageParam FoeList(string name) =>
        new(name, ParamType.Foes, "walker", required: true, about: "the foe kinds, e.g. walker,walker");

    /// <summary>The names of a list written "a,b,c" (blanks round them dropped, empty entries left out).</summary>
    public static string[] Names(string list) => list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    public static StageParam Text(string name, string fallback, IReadOnlyList<string>? choices = null, string? about = null) =>
        new(name, ParamType.Text, fallback, choices: choices, about: about);

    /// <summary>How a value of this type is written, for messages: "N", "X,Y", ...</summary>
    public string form => type switch { ParamType.Int => "N", ParamType.Float => "N", ParamType.Bool => "true|false", ParamType.Point => "X,Y", ParamType.Foes => "FOE,FOE", _ => "TEXT" };

    /// <summary>What is wrong with a value as written in a stage file ("is not a whole number", "is outside 1..64"), or null.</summary>
    public string? Problem(string value)
    {
        switch (type)
        {
            case ParamType.Int:
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return "is not a whole number";
                return Range(i);
            case ParamType.Float:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return "is not a number";
                if (positive && (f <= 0 || (max is double top && f > top)))
                    return max is double m ? $"must be above 0 and at most {Inv(m)}" : "must be above 0";
                return Range(f);
            case ParamType.Bool:
                return StageFile.ParseBool(value) == null ? "is not true or false" : null;
            case ParamType.Point:
                var parts = value.Split(',');
                if (parts.Length != 2
                    || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    || !float.IsFinite(x) || !float.IsFinite(y))
                    return "is not a point X,Y";
                return StageLimits.InStage(x) && StageLimits.InStage(y) ? null
                    : $"lies outside the stage (coordinates run from -{Inv(StageLimits.MaxCoordinate)} to {Inv(StageLimits.MaxCoordinate)})";
            case ParamType.Foes:
            {
                var foes = StageObjectKinds.Rows.Where(r => r.foe).Select(r => r.name).ToArray();
                var names = Names(value);
                if (names.Length == 0) return $"names no foe (foes: {string.Join(", ", foes)})";
                foreach (var n in names)
                    if (!foes.Contains(n)) return $"'{n}' is not a foe (foes: {string.Join(", ", foes)})";
                return null;
            }
            default:
                if (choices != null && !choices.Contains(value))
                    return $"is not one of {string.Join(", ", choices.Take(choices.Count - 1))} or {choices[^1]}";
                return null;
        }
    }

    private string? Range(double v)
    {
        if ((min is double lo && v < lo) || (max is double hi && v > hi))
            return $"is outside {(min is double a ? Inv(a) : "")}..{(max is double b ? Inv(b) : "")}";
        return null;
    }

    private static string Inv(IFormattable v) => v.ToString(null, CultureInfo.InvariantCulture);
}
