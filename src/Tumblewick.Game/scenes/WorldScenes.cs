using System.Numerics;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The world scenes. A hand-built world's scene holds its stage objects (one per stage file, all
/// inactive; <see cref="StageLoader"/> switches the chosen one on), the camera with its backdrops,
/// the hero at the chosen stage's start, the HUD and the stage sound player.
/// </summary>
public static class WorldScenes
{
    public const int StageCount = WorldCatalogue.StagesPerWorld;

    /// <summary>Builds a random world's segments (the generator's work); null leaves the scene without stage.</summary>
    public static Action<Scene, string>? randomWorldBuilder;
    /// <summary>The random world scene's build-ahead steps (its pieces made behind the loading screen).</summary>
    public static Func<Scene, string, IEnumerable<bool>>? randomWorldAhead;

    /// <summary>What the last build made (tests, tools and the benchmark look at it).</summary>
    public sealed class Built
    {
        public StageFile?[] files = new StageFile?[StageCount + 1];
        public StageFile? stage;
        public GameObject? player;
        public CameraFollow camera = null!;
        public HudTemplate.Built hud = null!;
        public GoalScript? goal;
        public StageLoader loader = null!;
    }

    public static Built? last { get; private set; }

    /// <summary>Folder of a world's stage files: "hills" for the Grass world, else the id in lower case.</summary>
    public static string FolderOf(string worldId) => WorldCatalogue.Find(worldId)?.folder ?? worldId.ToLowerInvariant();

    /// <summary>The game's content folder: the launch option, else the first "content" folder up from the executable.</summary>
    public static string ContentDirectory()
    {
        var given = TumblewickGame.options?.contentDirectory;
        if (!string.IsNullOrEmpty(given)) return given;
        return ContentLoader.FindContentDirectory() ?? Path.Combine(AppContext.BaseDirectory, "content");
    }

    public static string StagePath(string worldId, int n, string? contentDirectory = null) =>
        Path.Combine(contentDirectory ?? ContentDirectory(), "stages", FolderOf(worldId), n.ToString("00") + ".stage");

    private static readonly Dictionary<string, (DateTime stamp, StageFile file)> Cache = new();

    /// <summary>Reads a stage file (parsed once per change); a broken file is logged with file, line and reason and gives null.</summary>
    public static StageFile? LoadStage(string path)
    {
        // a directory or a link standing at the name is read too, so its fault is said rather than taken for a missing stage
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
        DateTime stamp;
        try { stamp = File.GetLastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { stamp = default; }
        lock (Cache)
            if (Cache.TryGetValue(path, out var hit) && hit.stamp == stamp) return hit.file;
        try
        {
            var f = StageFile.Load(path);
            lock (Cache) Cache[path] = (stamp, f);
            return f;
        }
        catch (StageFormatException e)
        {
            Log.Error("broken stage: " + e.Message);
            return null;
        }
    }

    /// <summary>What a hand-built world scene's preparation read: the chosen stage's file, parsed, and
    /// which of the world's other stage files exist. Only the stage that is played is read, so a
    /// scene change costs one stage file, not the whole world.</summary>
    public sealed class Prepared
    {
        public string worldId = "";
        public int stageID;
        public StageFile?[] files = new StageFile?[StageCount + 1];
        public bool[] present = new bool[StageCount + 1];
    }

    /// <summary>The preparation step of a hand-built world scene: reads and parses the chosen stage file.
    /// It runs off the game thread when the scene is loaded asynchronously (the loading screen).</summary>
    public static Prepared Prepare(string worldId, int stageID, string? contentDirectory = null)
    {
        var p = new Prepared { worldId = worldId, stageID = stageID };
        for (int i = 1; i <= StageCount; i++)
        {
            var path = StagePath(worldId, i, contentDirectory);
            if (i == stageID) p.files[i] = LoadStage(path);
            p.present[i] = i == stageID ? p.files[i] != null : File.Exists(path);
        }
        return p;
    }

    public static void Build(Scene scene, string worldId)
    {
        var engine = Engine.Current;
        if (WorldCatalogue.IsRandom(worldId))
        {
            StageBounds.floor = float.NegativeInfinity; // a random stage has no bands to bound it
            randomWorldBuilder?.Invoke(scene, worldId);
            return;
        }
        int stageID = GameMaster.stageID;
        var prepared = scene.preparedData as Prepared;
        if (prepared == null || prepared.worldId != worldId || prepared.stageID != stageID) prepared = Prepare(worldId, stageID);
        last = BuildFrom(engine, worldId, prepared.files, stageID, prepared.present);
    }

    public static Built BuildHandBuilt(Engine engine, string worldId, int stageID)
    {
        var p = Prepare(worldId, stageID);
        return BuildFrom(engine, worldId, p.files, stageID, p.present);
    }

    /// <summary>Builds a world scene from parsed stage files (index = stage number) and the chosen stage.
    /// A stage marked in <paramref name="present"/> without a parsed file gets an empty, inactive stage
    /// object (it is never switched on in this scene).</summary>
    public static Built BuildFrom(Engine engine, string worldId, StageFile?[] files, int stageID, bool[]? present = null)
    {
        var assets = engine.assets;
        var b = new Built { files = files };
        var chosen = stageID >= 1 && stageID <= StageCount ? b.files[stageID] : null;
        b.stage = chosen;

        SoundMaster.Create(engine);

        // stage objects: all inactive, the chosen one with its content
        var stagesGo = new GameObject("Stages");
        var roots = new GameObject?[StageCount + 1];
        for (int i = 1; i <= StageCount; i++)
        {
            var f = b.files[i];
            if (f == null && (present == null || !present[i])) continue;
            var root = new GameObject("Stage " + i.ToString("00"));
            root.transform.SetParent(stagesGo.transform, false);
            root.SetActive(false);
            roots[i] = root;
            if (f == null) continue;
            root.AddComponent(new BGSet { normalStage = f.normalStage, undergroundStage = f.undergroundStage, dungeonStage = f.dungeonStage, hasLava = f.hasLava, musicID = f.musicID });
            if (f == chosen)
            {
                try { b.goal = StageBuilder.BuildContent(f, root, assets); }
                catch (StageFormatException e) { Log.Error("broken stage: " + e.Message); }
            }
        }

        // camera and backdrops
        var camGo = new GameObject(ObjectNames.MainCamera) { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        var follow = new CameraFollow { offset = Vector3.Zero, posDamping = 90f, paraSmooth = 6f };
        if (chosen != null)
        {
            // The follow clamps first and then moves one step towards the hero, so at a bound the camera
            // stands one step (posDamping x step) past it: the bounds it gets leave that room.
            float room = follow.posDamping * GameClock.StepTime;
            follow.minXAndY = new Vector2(chosen.cameraMin.X + room, float.IsNaN(chosen.cameraMin.Y) ? 0 : chosen.cameraMin.Y);
            follow.maxXAndY = new Vector2(Math.Max(chosen.cameraMin.X + room, chosen.cameraMax.X - room), float.IsNaN(chosen.cameraMax.Y) ? 0 : chosen.cameraMax.Y);
            var st = chosen.start!.Value;
            camGo.transform.position = new Vector3(Mathf.Clamp(st.X, follow.minXAndY.X, follow.maxXAndY.X), 0, 0);
        }
        var backdrops = Backdrop.Build(camGo, worldId, assets, cam);
        follow.backgroundOW = backdrops.outdoor;
        follow.backgroundUW = backdrops.underground;
        follow.backgroundDUN = backdrops.dungeon;
        follow.paraBg = backdrops.layers;

        // the hero
        if (chosen != null)
        {
            var st = chosen.start!.Value;
            b.player = PlayerTemplate.Build(new Vector3(st.X, st.Y, 0), assets);
            b.player.GetComponent<PlayerHealth>()!.lowerBound = StageBuilder.LowerBound(chosen);
        }

        // HUD with the stage's settings
        b.hud = HudTemplate.Build(assets, randomWorld: false);
        if (chosen != null)
        {
            b.hud.hud.reportDeath = chosen.reportDeath;
            b.hud.hud.noLevelSkip = chosen.noLevelSkip;
        }

        // the dig and climb offers live on the HUD
        if (b.player?.GetComponent<PlayerControl>() is { } pc)
        {
            pc.downButton = b.hud.dig.gameObject;
            pc.upButton = b.hud.climb.gameObject;
        }

        camGo.AddComponent(follow);
        b.camera = follow;

        var loader = new StageLoader
        {
            stages = roots,
            camfol = follow,
            backgroundOW = backdrops.outdoor,
            backgroundUW = backdrops.underground,
            backgroundDUN = backdrops.dungeon,
            lLava = backdrops.lava,
            lWater = backdrops.water,
        };
        stagesGo.AddComponent(loader);
        b.loader = loader;
        return b;
    }
}
