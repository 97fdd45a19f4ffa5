using Tumblewick.Game;
using Tumblewick.Platform;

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

    public StageWorld(string stage = "Grass:1", int seed = 7, Action? beforeBoot = null)
        : base(new TestEngineOptions
        {
            seed = seed, content = true, analytics = true, game = GameSetup.Full,
            launch = new GameLaunchOptions { startStage = stage }, frame = Dt,
        })
    {
        runner = new HeadlessRunner(engine, Dt);
        engine.scenes.LoadSceneImmediate(0);
        beforeBoot?.Invoke();
    }

    public GameMaster gm => GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
    public GameObject? player => GameObject.Find(ObjectNames.Player);
    public PlayerControl pc => player!.GetComponent<PlayerControl>()!;
    public PlayerHealth health => player!.GetComponent<PlayerHealth>()!;
    public HUDScript hud => GameObject.Find(ObjectNames.Hud)!.GetComponent<HUDScript>()!;

    public new bool RunUntil(Func<bool> condition, float maxSeconds) => runner.RunUntil(condition, (int)(maxSeconds / Dt));
    public new void Run(float seconds) => runner.Run((int)MathF.Round(seconds / Dt));

    /// <summary>Boots on into the stage and waits until the hero is let go by the spawn sequence.</summary>
    public void EnterStage(float maxSeconds = 15f)
    {
        if (!RunUntil(() => WorldScenes.last != null && sceneName != "Boot" && GameObject.Find(ObjectNames.Hud) is { } h && h.GetComponent<HUDScript>()!.spawnDoneAt >= 0, maxSeconds))
            throw new Xunit.Sdk.XunitException($"the stage did not start within {maxSeconds} s (scene '{sceneName}'); log: {string.Join(" | ", log.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).Take(8))}");
    }
}
