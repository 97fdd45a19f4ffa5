/*
 * Builds an engine with seed, storage and analytics set for a test, configures the game on it and
 * steps it by hand at 60 frames a second. The constructor only loads scene 0; EnterStage, or the
 * test's own Run calls, must step frames before the player and HUD can be looked up. The lookups
 * search the live scene on each use, so they follow scene changes. Log.listener is static, so one
 * world should be alive at a time.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Stage;

/// <summary>
/// The real game headless, booted straight into a stage (as --stage does), with the game's own
/// content (sprites are loaded once and shared) and a temporary data directory.
/// </summary>
internal sealed class StageWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly string dir;
    public readonly Engine engine;
    public readonly LocalAnalytics analytics;
    public readonly HeadlessRunner runner;
    public readonly List<(LogLevel level, string text)> log = new();

    private static AssetLibrary? _shared;
    private static readonly object Gate = new();

    /// <summary>
    /// Loads on first use and keeps the library for later worlds; the lock stops two threads from
    /// loading it twice. Without a content directory, the empty library is kept just the same.
    /// </summary>
    public static AssetLibrary SharedAssets()
    {
        lock (Gate)
        {
            if (_shared != null) return _shared;
            var lib = new AssetLibrary();
            var dir = ContentLoader.FindContentDirectory();
            if (dir != null) ContentLoader.LoadInto(lib, dir);
            return _shared = lib;
        }
    }

    public StageWorld(string stage = "Grass:1", int seed = 7, Action? beforeBoot = null, string contentDirectory = "")
    {
        dir = Path.Combine(Path.GetTempPath(), "tw-stage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The list is locked because a message may be logged from another thread.
        Log.listener = (l, t) => { lock (log) log.Add((l, t)); };
        engine = new Engine(new EngineOptions { seed = seed, dataDirectory = dir });
        engine.assets = SharedAssets();
        analytics = new LocalAnalytics(engine.storage) { writeToFile = false };
        engine.services.Register<IAnalyticsService>(analytics);
        TumblewickGame.Configure(engine, new GameLaunchOptions { startStage = stage, contentDirectory = contentDirectory });
        runner = new HeadlessRunner(engine, Dt);
        engine.scenes.LoadSceneImmediate(0);
        // Runs once scene 0 is loaded but before the first frame is stepped, so a test can still
        // change what the boot will see.
        beforeBoot?.Invoke();
    }

    public GameMaster gm => GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
    public string sceneName => engine.scenes.activeScene.name;
    public float time => engine.clock.time;
    public GameObject? player => GameObject.Find(ObjectNames.Player);
    public PlayerControl pc => player!.GetComponent<PlayerControl>()!;
    public PlayerHealth health => player!.GetComponent<PlayerHealth>()!;
    public HUDScript hud => GameObject.Find(ObjectNames.Hud)!.GetComponent<HUDScript>()!;

    public bool RunUntil(Func<bool> condition, float maxSeconds) => runner.RunUntil(condition, (int)(maxSeconds / Dt));
    /// <summary>
    /// Rounds because dividing by the float Dt can land just under a whole frame count, and a plain
    /// cast would then lose a frame.
    /// </summary>
    public void Run(float seconds) => runner.Run((int)MathF.Round(seconds / Dt));

    /// <summary>Boots on into the stage and waits until the hero is let go by the spawn sequence.</summary>
    public void EnterStage(float maxSeconds = 15f)
    {
        // A negative spawnDoneAt means the spawn sequence is still running. On a timeout the
        // exception carries up to eight warnings or errors from the log.
        if (!RunUntil(() => WorldScenes.last != null && sceneName != "Boot" && GameObject.Find(ObjectNames.Hud) is { } h && h.GetComponent<HUDScript>()!.spawnDoneAt >= 0, maxSeconds))
            throw new Xunit.Sdk.XunitException($"the stage did not start within {maxSeconds} s (scene '{sceneName}'); log: {string.Join(" | ", log.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).Take(8))}");
    }

    public List<(string name, KeyValuePair<string, AnalyticsValue>[] parameters)> Events(string name)
        => analytics.sent.Where(e => e.name == name).ToList();

    /// <summary>
    /// The engine goes first because its storage works in the directory deleted below; a folder
    /// that cannot be removed for an I/O reason does not fail the test.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        Log.listener = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
