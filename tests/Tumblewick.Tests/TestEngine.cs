using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests;

/// <summary>How much of the game a <see cref="TestEngine"/> is given before the test starts.</summary>
public enum GameSetup
{
    /// <summary>A bare engine: no game at all (engine tests).</summary>
    None,
    /// <summary>The game's controls and layers (<see cref="TumblewickGame.ConfigureEngine"/>): for building stage objects by hand.</summary>
    Engine,
    /// <summary>Also the game's services and configuration (<see cref="TumblewickGame.ConfigureServices"/>); the test registers scenes.</summary>
    Services,
    /// <summary>The whole configuration step with the game's own scenes (<see cref="TumblewickGame.Configure"/>).</summary>
    Full,
}

/// <summary>What a <see cref="TestEngine"/> starts with.</summary>
public sealed record TestEngineOptions
{
    public int seed { get; init; } = 1;
    /// <summary>The data directory; null makes a fresh temporary one, removed at the end.</summary>
    public string? dataDirectory { get; init; }
    /// <summary>How much of the game is configured.</summary>
    public GameSetup game { get; init; } = GameSetup.None;
    /// <summary>Launch options for <see cref="GameSetup.Services"/> and <see cref="GameSetup.Full"/> (stage, seed, content folder).</summary>
    public GameLaunchOptions? launch { get; init; }
    /// <summary>The game's real content, loaded once per test run and shared by every engine that asks.</summary>
    public bool content { get; init; }
    /// <summary>Registers an analytics service that keeps events in memory (read them with <see cref="TestEngine.Events"/>).</summary>
    public bool analytics { get; init; }
    /// <summary>Device facts (language, clock) registered before the game's configuration.</summary>
    public IDeviceInfo? device { get; init; }
    /// <summary>Silent stand-ins for the game's music and stage sounds, so the sound players have clips.</summary>
    public bool silentClips { get; init; }
    /// <summary>Scripted input: each event is applied before the frame it names, as the executable does.</summary>
    public InputScript? input { get; init; }
    /// <summary>Runs on the data directory before the engine opens it (a save or settings to start from, ...).</summary>
    public Action<string>? prepare { get; init; }
    /// <summary>Frame time of <see cref="TestEngine.Tick"/>, <see cref="TestEngine.Run"/> and <see cref="TestEngine.RunUntil"/>.</summary>
    public float frame { get; init; } = 0.02f;
}

/// <summary>
/// The one test engine: a real headless engine with its own data directory, the log captured,
/// and as much of the game as the options ask for. The older harness names (CoreHarness,
/// StageWorld, MenuWorld, HeroRig, StageObjectFixture) are presets of it: they pick options
/// and add the look-ups of their area.
/// </summary>
public class TestEngine : IDisposable
{
    public readonly TestEngineOptions options;
    public readonly Engine engine;
    public readonly string dataDirectory;
    public readonly List<(LogLevel level, string text)> log = new();
    /// <summary>The in-memory analytics service, when <see cref="TestEngineOptions.analytics"/> asked for one.</summary>
    public readonly LocalAnalytics? analytics;
    /// <summary>Frames ticked so far (scripted input counts by it).</summary>
    public int frameCount { get; private set; }
    private readonly bool _ownDirectory;
    private readonly Action<LogLevel, string> _listener;
    private int _nextEvent;

    public TestEngine(int seed = 1, string? dataDirectory = null) : this(new TestEngineOptions { seed = seed, dataDirectory = dataDirectory }) { }

    public TestEngine(TestEngineOptions options)
    {
        this.options = options;
        _ownDirectory = options.dataDirectory == null;
        dataDirectory = options.dataDirectory ?? Path.Combine(Path.GetTempPath(), "tw-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        options.prepare?.Invoke(dataDirectory);
        _listener = (l, m) => { lock (log) log.Add((l, m)); };
        Log.listener += _listener;
        engine = new Engine(new EngineOptions { seed = options.seed, dataDirectory = dataDirectory });
        lock (Live) Live.Add(this);
        try
        {
            if (options.content) engine.assets = SharedContent();
            if (options.analytics)
            {
                analytics = new LocalAnalytics(engine.storage, TumblewickGame.PrivacyUrl) { writeToFile = false };
                engine.services.Register<IAnalyticsService>(analytics);
            }
            if (options.device != null) engine.services.Register(options.device);
            if (options.silentClips)
                foreach (var name in GameMaster.MusicClipNames.Skip(1).Concat(SoundMaster.ClipNames.Select(c => c.clip)))
                    engine.assets.AddClip(new AudioClip(name, new float[441]));
            var launch = options.launch ?? new GameLaunchOptions();
            switch (options.game)
            {
                case GameSetup.Engine: TumblewickGame.ConfigureEngine(engine); break;
                case GameSetup.Services: TumblewickGame.ConfigureServices(engine, launch); break;
                case GameSetup.Full: TumblewickGame.Configure(engine, launch); break;
            }
        }
        catch
        {
            // a launch refused half way (a start stage that does not parse, ...) leaves nothing behind
            Release();
            throw;
        }
    }

    /// <summary>For a preset's constructor: runs its own set-up after the engine's, and when that fails
    /// releases the engine (its launch, its data directory) before the failure goes on to the test.</summary>
    protected void SetUp(Action setUp) => SetUp(() => { setUp(); return 0; });

    protected T SetUp<T>(Func<T> setUp)
    {
        try { return setUp(); }
        catch { Dispose(); throw; }
    }

    private static AssetLibrary? _shared;
    private static readonly object Gate = new();

    /// <summary>The game's content, loaded on first use and shared (sprites and sounds do not change under a test).</summary>
    public static AssetLibrary SharedContent()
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

    /// <summary>The running game controller, on the persistent object the boot makes.</summary>
    public GameMaster gm => GameObject.Find(ObjectNames.GameMaster)!.GetComponent<GameMaster>()!;
    /// <summary>The stage's HUD controller.</summary>
    public virtual HUDScript hud => GameObject.Find(ObjectNames.Hud)!.GetComponent<HUDScript>()!;

    /// <summary>A collider on a fresh object with the tag (at a place), to hand to trigger callbacks.</summary>
    public static Collider2D Tagged(string tag, string name = "other", float x = 0, float y = 0)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new System.Numerics.Vector3(x, y, 0);
        return go.AddComponent<BoxCollider2D>();
    }

    public float time => engine.clock.time;
    public string sceneName => engine.scenes.activeScene.name;

    /// <summary>Ticks frames of <paramref name="dt"/> (the options' frame time when left out), applying scripted input first.</summary>
    public void Tick(float? dt = null, int frames = 1)
    {
        float step = dt ?? options.frame;
        for (int i = 0; i < frames; i++)
        {
            var ev = options.input?.events;
            while (ev != null && _nextEvent < ev.Count && ev[_nextEvent].frame <= frameCount)
            {
                var e = ev[_nextEvent++];
                if (e.pointer) engine.input.SetPointer(e.position, e.press);
                else engine.input.SetKey(e.key, e.press);
            }
            engine.Tick(step);
            frameCount++;
        }
    }

    /// <summary>One frame of the options' frame time.</summary>
    public void Frame() => Tick();

    /// <summary>One frame as this engine's tests step it (a preset with a runner of its own steps that).</summary>
    public virtual void Step() => Tick();

    /// <summary>A key tapped: down for a frame, then up for one.</summary>
    public void Tap(Key key)
    {
        engine.input.SetKey(key, true);
        Step();
        engine.input.SetKey(key, false);
        Step();
    }

    /// <summary>A click with the pointer on the element's centre: pressed one frame, released the next.</summary>
    public void Click(GameObject button)
    {
        var p = UILayout.ScreenCenter(button);
        engine.input.SetPointer(p, true);
        Step();
        engine.input.SetPointer(p, false);
        Step();
    }

    /// <summary>Runs whole frames covering this much game time (a frame that would end a hair past it still runs).</summary>
    public void Run(float seconds) => Tick(frames: (int)MathF.Ceiling(seconds / options.frame - 1e-3f));

    /// <summary>Ticks until the condition holds after a frame; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int n = (int)(maxSeconds / options.frame);
        for (int i = 0; i < n; i++) { Tick(); if (condition()) return true; }
        return false;
    }

    /// <summary>Where the game's save file lies in this engine's data directory.</summary>
    public string SavePath => Path.Combine(dataDirectory, GameMaster.SaveFileName.TrimStart('/'));

    /// <summary>The save file as it stands on disk, deciphered.</summary>
    public GameMaster.GameData SaveOnDisk() => SaveJson.Parse(EncryptionHelper.Decrypt(File.ReadAllText(SavePath).Trim()));

    public int Count(LogLevel level, string contains) { lock (log) return log.Count(e => e.level == level && e.text.Contains(contains)); }

    /// <summary>The analytics events of this name sent so far.</summary>
    public List<(string name, KeyValuePair<string, AnalyticsValue>[] parameters)> Events(string name)
        => (analytics ?? throw new InvalidOperationException("this test engine has no in-memory analytics")).sent.Where(e => e.name == name).ToList();

    public virtual void Dispose() => Release();

    /// <summary>Test engines made and not yet disposed (the check after every test reads it).</summary>
    internal static readonly HashSet<TestEngine> Live = new();

    private void Release()
    {
        if (_released) return;
        _released = true;
        lock (Live) Live.Remove(this);
        Log.listener -= _listener;
        engine.Dispose();
        // a later test that reads the content folder without a game of its own must not find this one's
        if (options.game != GameSetup.None) TumblewickGame.ForgetLaunch();
        ReadOnlyFolder.UndoAll(dataDirectory);   // a test that took write permission away gives it back
        if (_ownDirectory) try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    private bool _released;
}
