using System.Numerics;
using System.Runtime.CompilerServices;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A random world's scene: every segment of the world's pool with all its variants, the goal
/// piece, the coin and block pools and the checkpoint markers, all made at the load and inactive
/// but the first segment, which starts the chain; the camera with the twin world's backdrop, the
/// hero at the first segment's start and the HUD of a random stage.
/// </summary>
public static class RandomWorldScene
{
    /// <summary>What the last build made (tests, tools and the benchmark look at it).</summary>
    public sealed class Built
    {
        public SegmentPool pool = null!;
        public FloorManager floor = null!;
        public GameObject stage = null!;
        public LevelGenerator first = null!;
        public LevelGenerator[] segments = Array.Empty<LevelGenerator>();
        public LevelGenerator goal = null!;
        public GoalScript goalScript = null!;
        public GameObject? player;
        public HudTemplate.Built hud = null!;
        public CameraFollow camera = null!;
    }

    public static Built? last { get; private set; }

#pragma warning disable CA2255 // the world scenes ask for the generator as soon as the game's assembly is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        WorldScenes.randomWorldBuilder = (scene, world) => Build(Engine.Current, world, scene);
        WorldScenes.randomWorldAhead = (scene, world) => BuildAhead(Engine.Current, scene, world);
        RandomStageHooks.ClearUnderground = FloorManager.ClearUnderground;
    }

    private static readonly Dictionary<string, (DateTime stamp, SegmentPool pool)> Cache = new();

    /// <summary>A random world's pool (read once per change of its files); a broken file is logged with file, line and reason and gives null.</summary>
    public static SegmentPool? LoadPool(string randomWorld)
    {
        var path = SegmentPool.PathOf(WorldScenes.ContentDirectory(), randomWorld);
        if (!File.Exists(path)) { Log.Error($"random world '{randomWorld}' has no segment pool ({path})"); return null; }
        var dir = Path.GetDirectoryName(path)!;
        var stamp = Directory.GetFiles(dir).Select(File.GetLastWriteTimeUtc).Append(Directory.GetLastWriteTimeUtc(dir)).Max();
        lock (Cache)
            if (Cache.TryGetValue(path, out var hit) && hit.stamp == stamp) return hit.pool;
        try
        {
            var pool = SegmentPool.Load(path);
            lock (Cache) Cache[path] = (stamp, pool);
            return pool;
        }
        catch (StageFormatException e)
        {
            Log.Error("broken segment: " + e.Message);
            return null;
        }
    }

    public static Built? Build(Engine engine, string randomWorld, Scene? scene = null)
    {
        // the stage's pieces made ahead behind the loading screen (see BuildAhead)
        if (scene?.builtAhead is Ahead made && made.pool.world == randomWorld) return last = Finish(engine, made);
        var pool = LoadPool(randomWorld);
        if (pool == null)
        {
            // a world whose segments cannot be read is not entered: back to the menu (the log names file, line and reason)
            new GameObject("Forward").AddComponent<DummyScene>();
            last = null;
            return null;
        }
        return last = BuildFrom(engine, pool);
    }

    /// <summary>
    /// The scene's build-ahead steps: every piece of the stage (segments, goal, coin and block pools,
    /// markers) made inactive a segment or a few pool members at a time while the loading screen
    /// still draws; the scene's build then adds the camera, hero and HUD and switches the stage on.
    /// </summary>
    public static IEnumerable<bool> BuildAhead(Engine engine, Scene scene, string randomWorld)
    {
        var pool = scene.preparedData as SegmentPool ?? LoadPool(randomWorld);
        if (pool == null) yield break; // the build sends the player back to the menu
        var a = Begin(engine, pool);
        foreach (var step in MakePieces(a)) yield return step;
        scene.builtAhead = a;
    }

    public static Built BuildFrom(Engine engine, SegmentPool pool)
    {
        var a = Begin(engine, pool);
        foreach (var _ in MakePieces(a)) { }
        return Finish(engine, a);
    }

    /// <summary>A stage whose pieces are being made: the inactive root and what the build needs of it.</summary>
    public sealed class Ahead
    {
        internal readonly Built b = new();
        internal SegmentPool pool = null!;
        internal StageBuildContext ctx = null!;
    }

    private static Ahead Begin(Engine engine, SegmentPool pool)
    {
        var a = new Ahead { pool = pool };
        var b = a.b;
        b.pool = pool;
        // Everything is made under an inactive root and switched on at the end, the first segment with it.
        var stage = new GameObject("RandomStage", engine);
        stage.SetActive(false);
        b.stage = stage;
        a.ctx = new StageBuildContext { stage = new StageFile { world = pool.twin }, root = stage, assets = engine.assets };
        return a;
    }

    /// <summary>Makes the stage's pieces under its inactive root, yielding after each segment and every few pool members.</summary>
    private static IEnumerable<bool> MakePieces(Ahead a)
    {
        var (b, pool, ctx, stage) = (a.b, a.pool, a.ctx, a.b.stage);
        ObjectTemplates.GemPool(stage.transform, ctx.assets);
        StageBounds(stage.transform, pool);

        var blocksGo = new GameObject(ObjectNames.Floor);
        blocksGo.transform.SetParent(stage.transform, false);
        var floor = new FloorManager();
        b.floor = floor;

        var ug = new GameObject("UGPos");
        ug.transform.SetParent(stage.transform, false);
        ug.transform.localPosition = new Vector3(pool.ugPos.X, pool.ugPos.Y, 0);
        floor.ugPos = ug.transform;

        var segs = new GameObject("Segments");
        segs.transform.SetParent(stage.transform, false);
        b.first = BuildSegment(pool, pool.first, segs.transform, ctx);
        floor.firstFloor = b.first.gameObject;
        yield return true;
        b.segments = new LevelGenerator[pool.segments.Count];
        for (int i = 0; i < b.segments.Length; i++)
        {
            b.segments[i] = BuildSegment(pool, pool.segments[i], segs.transform, ctx);
            b.segments[i].gameObject.SetActive(false);
            yield return true;
        }
        floor.nextFloor = b.segments.Select(g => g.gameObject).ToArray();
        b.goal = BuildSegment(pool, pool.goal, segs.transform, ctx);
        b.goal.gameObject.SetActive(false);
        floor.goalBlock = b.goal.gameObject;
        var goalFile = new StageFile { world = pool.twin, goal = pool.goal.goal, levelID = pool.world + " Completed" };
        b.goalScript = Adopt(stage.transform, b.goal.transform, () => StageBuilder.MakeGoal(goalFile, ctx)).Item2;
        yield return true;

        // the coin and block pools: each member a holder at the spawn point, made inactive
        floor.conCoins = new GameObject[pool.coins];
        for (int i = 0; i < pool.coins; i++)
        {
            floor.conCoins[i] = Member(blocksGo.transform, "Coin", i, ctx, new StageObject { kind = "coin", file = pool.file });
            if (i % 16 == 15) yield return true;
        }
        var kinds = pool.BlockKinds().ToArray();
        floor.conBlocks = new GameObject[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            floor.conBlocks[i] = Member(blocksGo.transform, "Block", i, ctx, new StageObject { kind = kinds[i], file = pool.file });
            if (i % 8 == 7) yield return true;
        }
        blocksGo.AddComponent(floor);

        foreach (var m in pool.markers)
        {
            var marker = new GameObject("CheckpointMarker") { layer = GameLayers.Probe };
            marker.transform.SetParent(stage.transform, false);
            marker.transform.localPosition = new Vector3(m.X, m.Y, 0);
            marker.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
            var box = marker.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(ChainModel.MarkerSize, ChainModel.MarkerSize);
            marker.AddComponent<CheckpointHere>();
        }

        // one fall zone under the whole band of the stage and the underground place
        float right = pool.ugPos.X + UndergroundRoom;
        var fall = new GameObject("FallZone") { tag = Tags.FallZone };
        fall.transform.SetParent(stage.transform, false);
        fall.transform.localPosition = new Vector3((right - 20) / 2, SegmentFile.Bottom - 5, 0);
        var fz = fall.AddComponent<BoxCollider2D>();
        fz.isTrigger = true;
        fz.size = new Vector2(right + 20, 2.5f);
        fz.offset = new Vector2(0, 1.25f);
        yield return true;

        // every piece that comes on while the stage builds has its colliders made ready now, so
        // switching a segment on in play builds nothing in the physics world (a few at a time, in the tree's order)
        var bodies = stage.GetComponentsInChildren<Rigidbody2D>(includeInactive: true);
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].isActiveAndEnabled) bodies[i].Prepare();
            if (i % 32 == 31) yield return true;
        }
        yield return true;
        var colliders = stage.GetComponentsInChildren<Collider2D>(includeInactive: true);
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!colliders[i].isActiveAndEnabled) colliders[i].PrepareFixtures();
            if (i % 64 == 63) yield return true;
        }
        yield return true;
        // every animation state bound now (as a hand-built stage's are), so a piece's first
        // switch-on and its first frames build no cache; and the pooled sequences made ready
        var animators = stage.GetComponentsInChildren<Animator>(includeInactive: true);
        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].PrepareStates();
            if (i % 64 == 63) yield return true;
        }
        StepSequence.Reserve(StageBuilder.SequencesReserved);
        // and the frame's lists room for all of them, so the segments coming on one by one grow none
        stage.engine.MakeRoomFor(stage);
        yield return true;
    }

    /// <summary>The rest of the scene (sound, camera, backdrop, hero, HUD, the seed) and the stage switched on.</summary>
    private static Built Finish(Engine engine, Ahead a)
    {
        var (b, pool, assets, stage, floor) = (a.b, a.pool, engine.assets, a.b.stage, a.b.floor);
        SoundMaster.Create(engine);

        // camera, backdrop, hero, HUD
        var camGo = new GameObject(ObjectNames.MainCamera) { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        var follow = new CameraFollow { offset = Vector3.Zero, posDamping = 90f, paraSmooth = 6f };
        float room = follow.posDamping * GameClock.StepTime;
        float uwRight = pool.segments.Append(pool.first).SelectMany(s => s.Parts).Where(p => p.underground)
            .SelectMany(p => p.content.bands).Select(bd => bd.origin.X + bd.width).DefaultIfEmpty(0).Max();
        float min = Camera.ViewWidth / 2 + room;
        follow.minXAndY = new Vector2(min, 0);
        follow.maxXAndY = new Vector2(Math.Max(min, pool.ugPos.X + uwRight - Camera.ViewWidth / 2 - room), 0);
        var start = pool.first.start!.Value;
        camGo.transform.position = new Vector3(Math.Max(min, start.X), 0, 0);
        var backdrops = Backdrop.Build(camGo, pool.twin, assets, cam);
        follow.backgroundOW = backdrops.outdoor;
        follow.backgroundUW = backdrops.underground;
        follow.backgroundDUN = backdrops.dungeon;
        follow.paraBg = backdrops.layers;
        if (pool.normalStage) backdrops.outdoor?.SetActive(true);
        else if (pool.undergroundStage) backdrops.underground?.SetActive(true);
        else if (pool.dungeonStage) { backdrops.dungeon?.SetActive(true); backdrops.lava?.SetActive(true); backdrops.water?.SetActive(false); }

        b.player = PlayerTemplate.Build(new Vector3(start.X, start.Y, 0), assets);
        b.hud = HudTemplate.Build(assets, randomWorld: true);
        if (b.player.GetComponent<PlayerControl>() is { } pc)
        {
            pc.downButton = b.hud.dig.gameObject;
            pc.upButton = b.hud.climb.gameObject;
        }
        camGo.AddComponent(follow);
        b.camera = follow;
        floor.stageSeed = FloorManager.TakeSeed(engine);
        if (b.hud.hud.seedText is { } seedLine) seedLine.text = "Seed " + floor.stageSeed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        stage.SetActive(true);
        return b;
    }

    /// <summary>Distance right of the underground place that the stage's fall zone and shot bounds reach.</summary>
    public const float UndergroundRoom = 200f;

    /// <summary>
    /// Where projectiles may fly: the whole band of the stage, from left of the first segment to past
    /// the underground place, made before any segment so every shooter (and the hero's fireballs)
    /// finds this one rather than one sized to a single segment at its building place.
    /// </summary>
    private static void StageBounds(Transform stage, SegmentPool pool)
    {
        var go = new GameObject(ObjectNames.ShotBounds);
        go.transform.SetParent(stage, false);
        float left = -ChainCheck.RoadLength - 4, right = pool.ugPos.X + UndergroundRoom;
        float bottom = SegmentFile.Bottom - 6, top = SegmentFile.Top + 4;
        go.AddComponent<ShotBounds>().areas = new[] { new Rect(left, bottom, right - left, top - bottom) };
    }

    /// <summary>Runs a stage-object builder under the stage root (where the shared coin pool lives) and moves what it made under <paramref name="part"/>, at the same local places.</summary>
    private static (int, T) Adopt<T>(Transform root, Transform part, Func<T> build)
    {
        int before = root.childCount;
        var made = build();
        int moved = 0;
        while (root.childCount > before) { root.GetChild(before).SetParent(part, false); moved++; }
        return (moved, made);
    }

    private static GameObject Member(Transform parent, string name, int i, StageBuildContext ctx, StageObject o)
    {
        var holder = new GameObject(name + " " + i);
        holder.transform.SetParent(parent, false);
        holder.SetActive(false);
        var build = StageObjectKinds.Get(o.kind)!;
        Adopt(ctx.root.transform, holder.transform, () => build(o, ctx));
        return holder;
    }

    private static LevelGenerator BuildSegment(SegmentPool pool, SegmentFile s, Transform parent, StageBuildContext ctx)
    {
        var assets = ctx.assets;
        var go = new GameObject("Segment " + s.name) { tag = Tags.CpSpawn, layer = GameLayers.Probe };
        go.transform.SetParent(parent, false);
        var probe = go.AddComponent<BoxCollider2D>();
        probe.isTrigger = true;
        var pr = ChainModel.Probe(s, Vector2.Zero);
        probe.size = new Vector2(pr.width, pr.height);
        probe.offset = new Vector2(pr.x + pr.width / 2, pr.y + pr.height / 2);

        var gen = new LevelGenerator { isNormal = s.isNormal, isSmallSegment = s.isSmallSegment, hasUnderWorld = s.hasUnderWorld, beGoal = s.beGoal };
        var attach = new GameObject("SpawnHere");
        attach.transform.SetParent(go.transform, false);
        attach.transform.localPosition = new Vector3(s.attach.X, s.attach.Y, 0);
        gen.spawnHere = attach.transform;
        var uw = new GameObject("UW");
        uw.transform.SetParent(go.transform, false);
        gen.uwPosition = uw.transform;

        var lists = new Dictionary<VariantKind, List<GameObject>>();
        foreach (var k in Enum.GetValues<VariantKind>()) lists[k] = new List<GameObject>();
        var coins = new List<Transform>();
        var blocks = new List<Transform>();
        foreach (var part in s.Parts)
        {
            var frame = part.underground ? uw.transform : go.transform;
            var other = part.underground ? go.transform : uw.transform;
            var pgo = new GameObject(part.label);
            pgo.transform.SetParent(frame, false);
            if (part.kind is { } kind) { pgo.SetActive(false); lists[kind].Add(pgo); }
            var c = part.content;
            var tiles = new GameObject("Tiles");
            tiles.transform.SetParent(pgo.transform, false);
            StageBuilder.BuildTiles(c, tiles.transform, assets);
            if (part.kind == null) JoinRoad(s, tiles.transform, c, assets);
            StageBuilder.BuildDecos(c, pgo.transform, assets);
            // built straight into the part (a plant finds its pipe among the part's own: two variants may
            // hold a pipe at the same place), the shared pools and shot bounds under the stage
            var partCtx = new StageBuildContext { stage = SurfaceOf(s, part), root = pgo, stageRoot = ctx.root, assets = assets };
            foreach (var cp in c.checkpoints) StageBuilder.MakeCheckpoint(cp, partCtx);
            foreach (var o in c.objects)
            {
                var made = StageObjectKinds.Get(o.kind)!(o, partCtx);
                // a pipe's exit lies in the other frame: under the underground part, or back on the surface;
                // in a segment without an underworld that frame stays at the segment, above ground
                if (StageObjectKinds.RoleOf(o.kind) == ReachRole.Pipe && made.GetComponentInChildren<UGZone>(includeInactive: true) is { tpExit: { } exit } zone)
                {
                    exit.SetParent(other, false);
                    zone.exitAboveGround = !s.hasUnderWorld;
                }
            }
            foreach (var at in part.coinSpawns) coins.Add(Point(pgo.transform, "CoinSpawn", at));
            foreach (var at in part.blockSpawns) blocks.Add(Point(pgo.transform, "BlockSpawn", at));
        }
        gen.geoOne = lists[VariantKind.geoOne].ToArray();
        gen.geoTwo = lists[VariantKind.geoTwo].ToArray();
        gen.geoCheckPoint = lists[VariantKind.geoCheckPoint].ToArray();
        gen.geoStar = lists[VariantKind.geoStar].ToArray();
        gen.uwGeoOne = lists[VariantKind.uwGeoOne].ToArray();
        gen.uwGeoTwo = lists[VariantKind.uwGeoTwo].ToArray();
        gen.coinSpawns = coins.ToArray();
        gen.blockSpawns = blocks.ToArray();
        gen.SizeSpawnLists();
        go.AddComponent(gen);
        return gen;
    }

    /// <summary>
    /// Segments meet on the road: the ground tiles of the end columns are drawn as the middle of a
    /// road (no edge or corner picture), so no seam shows where one segment meets the next.
    /// </summary>
    private static void JoinRoad(SegmentFile s, Transform tiles, StageFile c, AssetLibrary assets)
    {
        if (!c.legend.TryGetValue('#', out var ground)) return;
        float right = s.attach.X - 1;
        for (int i = 0; i < tiles.childCount; i++)
        {
            var t = tiles.GetChild(i);
            var p = t.localPosition;
            bool leftEnd = p.X == 0 && s.start == null, rightEnd = p.X == right && !s.beGoal;
            if (!(leftEnd || rightEnd) || p.Y is not (-9f or -8f) || t.gameObject.GetComponent<SpriteRenderer>() is not { } sr) continue;
            if (sr.sprite?.name is not { } name || !name.StartsWith(ground.sprite, StringComparison.Ordinal)) continue;
            sr.sprite = (p.Y == -8f ? assets.TrySprite(ground.sprite + "_top") : assets.TrySprite(ground.sprite)) ?? sr.sprite;
        }
    }

    private static Transform Point(Transform parent, string name, Vector2 at)
    {
        var p = new GameObject(name);
        p.transform.SetParent(parent, false);
        p.transform.localPosition = new Vector3(at.X, at.Y, 0);
        return p.transform;
    }

    /// <summary>The tiles a part's blocks stand on: every grid of the same frame of the segment.</summary>
    private static StageFile SurfaceOf(SegmentFile s, SegmentPart part)
    {
        var f = new StageFile { file = s.file, world = part.content.world };
        foreach (var (k, d) in part.content.legend) f.legend[k] = d;
        foreach (var p in s.Parts) if (p.underground == part.underground) f.bands.AddRange(p.content.bands);
        return f;
    }
}
