using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// One run of the game, shared by the window and the headless mode: the data directory and its
/// log, the content, the engine with the game configured and the boot scene loaded, and the
/// scripted input if any.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFile = "logs/tumblewick.log";

    public readonly DesktopOptions options;
    public readonly Engine engine;
    public readonly InputScript script;
    public readonly Stopwatch sinceLaunch;
    public int frame { get; private set; }
    private int _nextEvent;

    /// <param name="warmUpAfter">the code warm-up starts when this completes (at once without it)</param>
    public GameSession(DesktopOptions options, Stopwatch sinceLaunch, InputScript? preloaded = null, Action<IReadOnlyList<Texture>>? contentLoaded = null, Task? warmUpAfter = null)
    {
        this.options = options;
        this.sinceLaunch = sinceLaunch;
        var dataDir = DataDirectory(options);
        // a folder that cannot be made or written is played from all the same: the game says so once
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Tumblewick: data folder {dataDir} cannot be made: {e.Message}"); }
        bool logged = Log.OpenFile(Path.Combine(dataDir, LogFile));
        Log.Info($"Tumblewick starting ({(options.headless ? "headless" : "window")}), data in {dataDir}{(logged ? "" : " (log kept in memory only)")}");

        // the save's JSON and cipher libraries are set up beside the content's loading
        SaveJson.WarmUp();
        // A script that does not parse is a usage fault, found before anything runs.
        script = preloaded ?? (options.inputScript != null ? LoadScript(options.inputScript) : InputScript.Empty);

        engine = new Engine(new EngineOptions { seed = options.seed, dataDirectory = dataDir, headless = options.headless, loadsWaitForPreparation = options.headless });
        var content = options.contentDir ?? ContentLoader.FindContentDirectory();
        if (content == null) Log.Warning("no content folder found; every picture and sound is a placeholder");
        else
        {
            if (!Directory.Exists(content)) throw new UsageException($"--content-dir '{content}' does not exist");
            ContentLoader.LoadInto(engine.assets, content, TumblewickGame.FirstMusicClip);
        }
        // the sprite and font sources are garbage once packed: give their memory back before the
        // window's graphics driver and the sound renders take theirs (the launch's peak)
        MemoryTidy.GiveBack("the content loaded");
        contentLoaded?.Invoke(engine.assets.sprites.Select(s => s.texture).Concat(engine.assets.fonts.Select(f => f.texture)).Distinct().ToList());
        // A windowed run hands links to the system's handler; a headless run only records them.
        engine.services.Register<IUrlOpener>(options.headless ? new RecordingUrlOpener() : new SystemUrlOpener());
        TumblewickGame.Configure(engine, new GameLaunchOptions { contentDirectory = content ?? "", seed = options.seed, startStage = options.stage });
        engine.scenes.LoadSceneImmediate(0);
        Log.Info($"boot scene ready after {sinceLaunch.Elapsed.TotalMilliseconds:0} ms");
        // while the boot picture waits, the game's code is compiled in the background
        if (warmUpAfter == null) TumblewickGame.WarmUpCode();
        else warmUpAfter.ContinueWith(_ => TumblewickGame.WarmUpCode(), TaskScheduler.Default);
    }

    /// <summary>--data-dir, else $TUMBLEWICK_DATA_DIR, else the per-user folder (<see cref="Launcher.DataDirectory"/>).</summary>
    public static string DataDirectory(DesktopOptions options) => Launcher.DataDirectory(options.dataDir);

    public static InputScript LoadScript(string path)
    {
        try { return InputScript.Load(path, GameControls.Table); }
        catch (InputScriptException e) { throw new UsageException("--input: " + e.Message); }
    }

    /// <summary>True once the run should end: the game asked to quit or --frames ran out.</summary>
    public bool finished => engine.quitRequested || (options.frames.HasValue && frame >= options.frames.Value);

    /// <summary>One frame: this frame's scripted input, then the engine's tick.</summary>
    public void Step(float frameTime)
    {
        engine.MakeCurrent();
        var ev = script.events;
        while (_nextEvent < ev.Count && ev[_nextEvent].frame <= frame)
        {
            var e = ev[_nextEvent++];
            if (e.pointer) engine.input.SetPointer(e.position, e.press);
            else engine.input.SetKey(e.key, e.press);
        }
        engine.Tick(frameTime);
        frame++;
    }

    /// <summary>True while scripted events are still to come (the devices then leave the keys alone).</summary>
    public bool scripted => script.events.Count > 0;

    public void Dispose()
    {
        engine.Dispose();
    }
}
