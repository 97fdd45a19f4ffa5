using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>
/// A preset of <see cref="TestEngine"/> (kept so tests written against it compile; a later pass may
/// fold it in): the real game headless, booted straight into a stage (as --stage does), with the
/// game's own content (loaded once and shared) and in-memory analytics. Frames are 1/60 s and go
/// through a <see cref="HeadlessRunner"/>, whose frame count scripted pilots read.
/// </summary>
internal sealed class StageWorld : TestEngine
{
    public const float Dt = 1f / 60f;
    public string dir => dataDirectory;
    public new LocalAnalytics analytics => base.analytics!;
    public readonly HeadlessRunner runner;

    public static AssetLibrary SharedAssets() => SharedContent();

    /// <param name="stage">the stage to start in after boot, or null for the menu</param>
    /// <param name="dataDir">a data directory to launch on again (kept at the end); null makes a fresh one</param>
    /// <param name="contentDirectory">the content folder the game reads stages and segments from; empty finds the repository's</param>
    /// <param name="beforeConfigure">runs before the game starts, on the data directory (settings, game.cfg)</param>
    /// <param name="prepare">runs on the data directory's files before the engine opens it (a save to start from, ...)</param>
    public StageWorld(string? stage = "Grass:1", int seed = 7, Action? beforeBoot = null, string? dataDir = null, Action<Engine>? beforeConfigure = null,
        Action<string>? prepare = null, string contentDirectory = "")
        : base(Prepare(new TestEngineOptions
        {
            seed = seed, content = true, analytics = true, game = GameSetup.Full, dataDirectory = dataDir, prepare = prepare,
            launch = new GameLaunchOptions { startStage = stage, contentDirectory = contentDirectory }, frame = Dt,
        }, beforeConfigure))
    {
        runner = new HeadlessRunner(engine, Dt);
        SetUp(() =>
        {
            engine.scenes.LoadSceneImmediate(0);
            beforeBoot?.Invoke();
        });
    }

    /// <summary>Runs <paramref name="beforeConfigure"/> on an engine of its own over the same data directory
    /// (what it stores is there when the game starts on it, as after an earlier launch).</summary>
    private static TestEngineOptions Prepare(TestEngineOptions o, Action<Engine>? beforeConfigure)
    {
        if (beforeConfigure == null) return o;
        if (o.dataDirectory == null) throw new ArgumentException("preparing a launch needs the data directory it prepares");
        using var e = new Engine(new EngineOptions { seed = o.seed, dataDirectory = o.dataDirectory });
        beforeConfigure(e);
        return o;
    }

    public GameObject? player => GameObject.Find(ObjectNames.Player);
    public PlayerControl pc => player!.GetComponent<PlayerControl>()!;
    public PlayerHealth health => player!.GetComponent<PlayerHealth>()!;

    public new bool RunUntil(Func<bool> condition, float maxSeconds) => runner.RunUntil(condition, (int)(maxSeconds / Dt));
    public new void Run(float seconds) => runner.Run((int)MathF.Round(seconds / Dt));

    /// <summary>Runs until the condition holds; fails naming what was awaited and the scene it got to.</summary>
    public void Until(Func<bool> condition, float seconds, string what) =>
        Assert.True(RunUntil(condition, seconds), $"not reached within {seconds} s: {what} (scene '{sceneName}')");

    /// <summary>A frame through the runner, whose frame count scripted pilots read.</summary>
    public override void Step() => runner.Step();

    /// <summary>Boots on into the stage and waits until the hero is let go by the spawn sequence.</summary>
    public void EnterStage(float maxSeconds = 15f)
    {
        if (!RunUntil(() => WorldScenes.last != null && sceneName != "Boot" && GameObject.Find(ObjectNames.Hud) is { } h && h.GetComponent<HUDScript>()!.spawnDoneAt >= 0, maxSeconds))
            throw new Xunit.Sdk.XunitException($"the stage did not start within {maxSeconds} s (scene '{sceneName}'); log: {string.Join(" | ", log.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).Take(8))}");
    }
}
