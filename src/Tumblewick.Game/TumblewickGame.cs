using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>How the host starts the game.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>Start straight in a stage after boot instead of the menu: "Grass:1" (from --stage).</summary>
    public string? startStage;
    public string contentDirectory = "";
    public int? seed;

    /// <summary>Parses "World:N" (a world id of the catalogue and a stage number: 1..18 in a hand-built
    /// world, whose star array has room for a 19th that no stage file fills; a random world's own number,
    /// 1..4, which says where its stars are counted).
    /// Throws <see cref="ArgumentException"/> naming what is wrong.</summary>
    public static (string worldId, int stage) ParseStage(string text)
    {
        var parts = text.Split(':');
        if (parts.Length == 3 && WorldCatalogue.IsRandom(parts[0].Trim()))
        {
            StageSeed(text);
            parts = parts[..2];
        }
        if (parts.Length != 2)
            throw new ArgumentException($"--stage '{text}': expected WORLD:NUMBER, for example Grass:1");
        var world = WorldCatalogue.Find(parts[0].Trim())
            ?? throw new ArgumentException($"--stage '{text}': unknown world '{parts[0].Trim()}' (worlds: {string.Join(", ", WorldCatalogue.All.Select(w => w.id))})");
        if (!int.TryParse(parts[1].Trim(), out int n))
            throw new ArgumentException($"--stage '{text}': '{parts[1].Trim()}' is not a stage number");
        // a random world's one stage carries the world's number, which books its stars (RWinter:2)
        if (world.random && n != world.number)
            throw new ArgumentException($"--stage '{text}': {world.id} has one stage, number {world.number} ({world.id}:{world.number})");
        if (n < 1 || n > WorldScenes.StageCount)
            throw new ArgumentException($"--stage '{text}': stage {n} is outside 1..{WorldScenes.StageCount} for {world.id}");
        return (world.id, n);
    }

    /// <summary>The seed of "RGrass:1:SEED", which replays the random stage drawn from it; null when none is given.</summary>
    public static int? StageSeed(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 3) return null;
        if (!WorldCatalogue.IsRandom(parts[0].Trim()))
            throw new ArgumentException($"--stage '{text}': only a random world's stage is drawn from a seed (RGrass:1:SEED)");
        if (!int.TryParse(parts[2].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int seed) || seed < 1)
            throw new ArgumentException($"--stage '{text}': the seed '{parts[2].Trim()}' is not a positive whole number");
        return seed;
    }
}

/// <summary>The game's entry point: registers services and every scene. The host then loads scene 0.</summary>
public static class TumblewickGame
{
    public static GameLaunchOptions? options { get; private set; }
    /// <summary>The stage to start in after boot, from <see cref="GameLaunchOptions.startStage"/>; null means the menu.</summary>
    public static (string worldId, int stage)? startStage { get; private set; }
    /// <summary>The seed the start stage of a random world is drawn from ("RGrass:1:SEED"); null draws a fresh one.</summary>
    public static int? startSeed { get; private set; }

    /// <summary>Forgets the launch options (a test harness ends its game, and with it, say, its own content folder).</summary>
    internal static void ForgetLaunch() { options = null; startStage = null; startSeed = null; }

    public static void Configure(Engine engine, GameLaunchOptions options)
    {
        ConfigureServices(engine, options);
        RegisterScenes(engine);
    }

    /// <summary>What the engine learns of this game: its named controls and its physics layers (the first step of <see cref="Configure"/>).</summary>
    public static void ConfigureEngine(Engine engine)
    {
        GameControls.Apply(engine.input);
        GameLayers.Apply(engine);
    }

    /// <summary>Launch options, configuration and services (the part of <see cref="Configure"/> before the scenes).</summary>
    public static void ConfigureServices(Engine engine, GameLaunchOptions options)
    {
        ConfigureEngine(engine);
        TumblewickGame.options = options;
        startStage = string.IsNullOrWhiteSpace(options.startStage) ? null : GameLaunchOptions.ParseStage(options.startStage);
        startSeed = string.IsNullOrWhiteSpace(options.startStage) ? null : GameLaunchOptions.StageSeed(options.startStage);

        var keySource = GameConfig.Apply(engine.storage);
        Log.Info($"save key from {keySource}");

        if (engine.services.Get<IAnalyticsService>() == null)
            engine.services.Register<IAnalyticsService>(new LocalAnalytics(engine.storage, PrivacyUrl));
        engine.services.Require<IAnalyticsService>().Initialize();
        RegisterVideoNetworks(engine);
        if (engine.services.Get<IUrlOpener>() == null)
            engine.services.Register<IUrlOpener>(new RecordingUrlOpener());
        if (engine.services.Get<IDeviceInfo>() == null)
            engine.services.Register<IDeviceInfo>(new SystemDeviceInfo());
    }

    /// <summary>Without real video networks the offline ones stand in for both; their videos are drawn by
    /// the <see cref="VideoShowcase"/> the boot scene registers as the video presenter.</summary>
    private static void RegisterVideoNetworks(Engine engine)
    {
        var services = engine.services;
        if (services.Get<IAdUnitNetwork>() != null && services.Get<IPlacementVideoNetwork>() != null) return;
        var cfg = GameConfig.loaded;
        var offline = new OfflineVideoNetworks(GameConfig.VideoSettings(cfg), () => engine.clock.realtimeAsDouble,
            () => services.Get<IVideoPresenter>());
        if (services.Get<IAdUnitNetwork>() == null) services.Register<IAdUnitNetwork>(offline);
        if (services.Get<IPlacementVideoNetwork>() == null) services.Register<IPlacementVideoNetwork>(offline);
    }

    /// <summary>The game's privacy page, shown by the analytics service.</summary>
    public const string PrivacyUrl = "https://tumblewick.game/privacy";

    /// <summary>The music clip the game asks for first (the menu's): the sound bank renders it before the others.</summary>
    public static string FirstMusicClip => GameMaster.MusicClipNames[1];

    /// <summary>Starts compiling the game's and the engine's code on a background thread (launch, once the boot scene is up).</summary>
    public static void WarmUpCode() => CodeWarmup.Start(typeof(TumblewickGame).Assembly);

    /// <summary>Build index of the menu scene; it is loaded by name, the number only keeps the registry unique.</summary>
    public const int MenuBuildIndex = 10;

    /// <summary>Every scene: 0 boot, 1 forwarding, "Menu", the eight world scenes by build index.</summary>
    public static void RegisterScenes(Engine engine)
    {
        var scenes = engine.scenes;
        scenes.Register(new SceneDefinition { buildIndex = WorldCatalogue.BootScene, name = "Boot", build = BootScene.Build });
        scenes.Register(new SceneDefinition { buildIndex = WorldCatalogue.ForwardScene, name = "Forward", build = BootScene.BuildForward });
        scenes.Register(new SceneDefinition { buildIndex = MenuBuildIndex, name = WorldCatalogue.MenuScene, build = MenuScene.Build });
        foreach (var w in WorldCatalogue.All)
        {
            var id = w.id;
            // a hand-built world reads its chosen stage file in the preparation step, off the game thread
            // while the loading screen shows; there it also lets the launch's code warm-up finish, so the
            // frame that builds the scene runs compiled code
            Func<SceneLoadContext, object?>? prepare = w.random ? ctx =>
            {
                // a random world reads and parses its segment pool here (the build then takes it from the
                // pool cache) and renders its track, so the frame that builds the scene only makes objects
                if (ctx.background) CodeWarmup.WaitUntilDone(3000);
                var pool = RandomWorldScene.LoadPool(id);
                if (ctx.background && pool != null) GameMaster.PrepareMusic(engine.assets, HUDScript.RandomStageTrack);
                return pool;
            } : ctx =>
            {
                if (ctx.background) CodeWarmup.WaitUntilDone(3000);
                var prepared = WorldScenes.Prepare(id, GameMaster.stageID);
                // the stage's track renders here too, so the frame that starts it does not wait for it
                if (ctx.background && prepared.stageID >= 1 && prepared.stageID < prepared.files.Length && prepared.files[prepared.stageID] is { } file) GameMaster.PrepareMusic(engine.assets, file.musicID);
                return prepared;
            };
            // a random world makes its stage's pieces over the loading screen's frames before its build
            Func<Scene, IEnumerable<bool>>? ahead = w.random ? s => WorldScenes.randomWorldAhead?.Invoke(s, id) ?? Array.Empty<bool>() : null;
            scenes.Register(new SceneDefinition { buildIndex = w.buildIndex, name = id, prepare = prepare, buildAhead = ahead, build = s => WorldScenes.Build(s, id) });
        }
    }
}
