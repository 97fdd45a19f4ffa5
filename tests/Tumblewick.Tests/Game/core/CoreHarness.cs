using Tumblewick.Game;
using Tumblewick.Platform;

// The game state lives in class-wide fields, as the game is designed; tests that boot the game
// must not run side by side.

namespace Tumblewick.Tests.Core;

/// <summary>Device facts for tests.</summary>
internal sealed class FakeDevice(string language) : IDeviceInfo
{
    public string systemLanguage { get; set; } = language;
    public long localTicks { get; set; } = new DateTime(2026, 12, 22, 12, 0, 0).Ticks;
}

/// <summary>
/// A preset of <see cref="TestEngine"/> (kept so tests written against it compile; a later pass may
/// fold it in): the game's services, in-memory analytics, a fake device, silent clips, a
/// temporary data directory and either the real scene registry or the boot scenes plus test
/// worlds. Frames are 1/60 s.
/// </summary>
internal sealed class CoreHarness : TestEngine
{
    public const float Dt = 1f / 60f;
    public string dir => dataDirectory;
    public new LocalAnalytics analytics => base.analytics!;
    public FakeDevice device => (FakeDevice)options.device!;

    /// <param name="realScenes">Register the game's own scenes (Configure) instead of test worlds.</param>
    public CoreHarness(string? dataDir = null, string language = "English", bool realScenes = false, int stagesPerWorld = 18)
        : this(dataDir, language, realScenes, stagesPerWorld, realScenes ? null : new StageFolder(stagesPerWorld)) { }

    /// <summary>The test worlds hold <paramref name="stagesPerWorld"/> stages each: <paramref name="stages"/> gives
    /// the catalogue their stage files.</summary>
    private CoreHarness(string? dataDir, string language, bool realScenes, int stagesPerWorld, StageFolder? stages)
        : base(new TestEngineOptions
        {
            seed = 7, dataDirectory = dataDir, analytics = true, device = new FakeDevice(language), silentClips = true,
            game = realScenes ? GameSetup.Full : GameSetup.Services, frame = Dt,
            launch = new GameLaunchOptions { contentDirectory = stages?.dir ?? "" },
        })
    {
        _stages = stages;
        if (realScenes) return;
        SetUp(() =>
        {
            var s = engine.scenes;
            s.Register(new SceneDefinition { buildIndex = 0, name = "Boot", build = BootScene.Build });
            s.Register(new SceneDefinition { buildIndex = 1, name = "Forward", build = BootScene.BuildForward });
            s.Register(new SceneDefinition { buildIndex = TumblewickGame.MenuBuildIndex, name = "Menu", build = _ => new GameObject("MenuMarker") });
            foreach (var w in WorldCatalogue.All)
            {
                var id = w.id;
                s.Register(new SceneDefinition { buildIndex = w.buildIndex, name = id, build = sc => TestWorlds.Build(sc, id, stagesPerWorld) });
            }
        });
    }

    public SceneFading fader => GameObject.Find(ObjectNames.GameMaster)!.GetComponent<SceneFading>()!;

    /// <summary>Loads the boot scene, as the host does.</summary>
    public GameMaster Boot()
    {
        engine.scenes.LoadSceneImmediate(0);
        return gm;
    }

    /// <summary>Ticks until the condition holds; returns the game time then. Fails after the limit.</summary>
    public new float RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float end = time + maxSeconds;
        while (!condition())
        {
            if (time > end) throw new Xunit.Sdk.XunitException($"condition not met within {maxSeconds} s (scene '{sceneName}')");
            Tick();
        }
        return time;
    }

    /// <summary>Boots and runs to the menu.</summary>
    public GameMaster BootToMenu()
    {
        var g = Boot();
        RunUntil(() => sceneName == "Menu");
        return g;
    }

    private readonly StageFolder? _stages;

    public override void Dispose()
    {
        base.Dispose();
        _stages?.Dispose();
    }
}

/// <summary>A world scene as the stage work builds it, reduced to what the stage loader touches.</summary>
internal static class TestWorlds
{
    /// <summary>Stage 2 of every world is underground with the cave track, stage 3 a dungeon with the castle
    /// track, every other stage outdoors with track 1.</summary>
    public static void Build(Scene scene, string worldId, int stageCount)
    {
        if (WorldCatalogue.IsRandom(worldId)) { new GameObject("RandomStage"); return; }
        var cam = new GameObject(ObjectNames.MainCamera);
        GameObject Backdrop(string n) { var g = new GameObject(n); g.transform.SetParent(cam.transform, false); g.SetActive(false); return g; }
        var ow = Backdrop("backgroundOW");
        var uw = Backdrop("backgroundUW");
        var dun = Backdrop("backgroundDUN");
        var lava = new GameObject("Lava"); lava.SetActive(false);
        var water = new GameObject("Water");
        var loaderGo = new GameObject("StageLoader");
        // the backdrops hang on the camera's follow component, as in the game's world scenes
        var follow = cam.AddComponent<CameraFollow>();
        follow.backgroundOW = ow; follow.backgroundUW = uw; follow.backgroundDUN = dun;
        var loader = new StageLoader { camfol = follow, lLava = lava, lWater = water };
        loader.stages = new GameObject?[stageCount + 1];
        for (int i = 1; i <= stageCount; i++)
        {
            var st = new GameObject($"Stage{i}");
            for (int k = 0; k < 20; k++) { var c = new GameObject("part" + k); c.transform.SetParent(st.transform, false); }
            st.AddComponent(new BGSet
            {
                normalStage = i != 2 && i != 3,
                undergroundStage = i == 2,
                dungeonStage = i == 3,
                musicID = i == 2 ? 3 : i == 3 ? 4 : 1,
            });
            st.SetActive(false);
            loader.stages[i] = st;
        }
        loaderGo.AddComponent(loader);
    }
}
