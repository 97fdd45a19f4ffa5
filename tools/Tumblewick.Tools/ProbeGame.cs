/*
 * Starts a game for a tool and gathers its logged errors in faults. The constructor loads content
 * if a folder is found, configures the game, then opens scene 0; the caller drives it through
 * runner and disposes it at the end.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>The real game headless in this process, on a data folder, with the game's content: what the probes drive.</summary>
internal sealed class ProbeGame : IDisposable
{
    public readonly Engine engine;
    public readonly HeadlessRunner runner;
    public readonly List<string> faults = new();

    public ProbeGame(string dataDir, int seed, string? stage = null)
    {
        // Hooked up before the engine is built, so start-up errors are caught too.
        Log.listener = (level, text) => { if (level >= LogLevel.Error) lock (faults) faults.Add(text); };
        engine = new Engine(new EngineOptions { seed = seed, dataDirectory = dataDir });
        var content = ContentLoader.FindContentDirectory();
        if (content != null) ContentLoader.LoadInto(engine.assets, content);
        TumblewickGame.Configure(engine, new GameLaunchOptions { contentDirectory = content ?? "", seed = seed, startStage = stage });
        runner = new HeadlessRunner(engine, 1f / 60f);
        engine.scenes.LoadSceneImmediate(0);
    }

    public GameMaster? gm => GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();
    public string scene => engine.scenes.activeScene.name;

    public void Dispose()
    {
        engine.Dispose();
        // Cleared last, so errors logged during engine disposal still reach faults.
        Log.listener = null;
    }
}
