using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// One running game world: objects, time, sequences, physics, animation, audio, interface,
/// input, storage and scenes. The host (the desktop window or the headless runner) calls
/// <see cref="Tick"/> once per frame. One engine is current per thread; the static
/// conveniences (<see cref="Time"/>, <see cref="GameObject.Find"/>, ...) act on it.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    /// <summary>The engine of this thread. Throws when none was made, which is a setup fault.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running on this thread");
    public static Engine? CurrentOrNull => _current;

    public readonly EngineOptions options;
    public readonly GameClock clock = new();
    internal readonly ObjectRegistry objects;
    internal readonly Lifecycle lifecycle;
    internal readonly Scheduler scheduler;
    public readonly SceneSystem scenes;
    public readonly GameRandom random;
    public readonly InputState input = new();
    public readonly PhysicsWorld2D physics;
    public readonly AnimationSystem animation;
    public readonly AudioSystem audio;
    public readonly RenderSystem rendering;
    public readonly UISystem ui;
    public readonly DataStorage storage;
    public readonly SettingsStore settings;
    public readonly ServiceRegistry services = new();
    /// <summary>Loaded assets; hosts may share one library between engines (tests load content once).</summary>
    public AssetLibrary assets = new();

    /// <summary>Called by <see cref="Tick"/> between late work and scene loading: the host draws here.</summary>
    public Action<Engine>? onDraw;

    public bool quitRequested { get; private set; }

    public Engine(EngineOptions? options = null)
    {
        this.options = options ?? new EngineOptions();
        _current = this;
        random = new GameRandom(this.options.seed);
        objects = new ObjectRegistry(this);
        lifecycle = new Lifecycle(this);
        scheduler = new Scheduler(this);
        scenes = new SceneSystem(this);
        storage = new DataStorage(this.options.dataDirectory ?? Path.Combine(Path.GetTempPath(), "engine-" + Guid.NewGuid().ToString("N")));
        settings = new SettingsStore(storage);
        physics = new PhysicsWorld2D(this);
        animation = new AnimationSystem(this);
        audio = new AudioSystem(this);
        rendering = new RenderSystem(this);
        ui = new UISystem(this);
    }

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame with the given real frame time in seconds.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        _current = this;
        clock.BeginFrame(unscaledDeltaTime);

        // (1) input
        input.BeginFrame();
        ui.ProcessInput();

        // (2) physics steps
        lifecycle.RunStarts();
        clock.accumulator += clock.deltaTimeD;
        while (clock.accumulator >= clock.fixedDeltaTime - 1e-7)
        {
            clock.accumulator -= clock.fixedDeltaTime;
            clock.fixedTime += clock.fixedDeltaTime;
            clock.inFixedStep = true;
            lifecycle.RunFixedUpdates();
            physics.Step(clock.fixedDeltaTime);
            rendering.AfterPhysicsStep();
            clock.inFixedStep = false;
            lifecycle.RunStarts();
        }
        if (clock.accumulator < 0) clock.accumulator = 0;

        // (3) start, then per-frame work
        lifecycle.RunStarts();
        lifecycle.RunUpdates();

        // (4) due delayed calls, then due sequences
        scheduler.Run();

        // (5) animators, then late work; destruction at the end of the frame
        animation.Advance(clock.deltaTime, clock.unscaledDeltaTime);
        lifecycle.RunLateUpdates();
        audio.Update(clock.unscaledDeltaTime);
        lifecycle.ProcessDestroys();

        // (6) drawing
        onDraw?.Invoke(this);

        // (7) scene loading
        scenes.Process();
        lifecycle.Compact();
        objects.Compact();
    }

    /// <summary>Asks the host to end the app after this frame.</summary>
    public void Quit() { quitRequested = true; Log.Info("quit requested"); }

    public GameObject Instantiate(Template template, Vector3? position = null, Transform? parent = null)
    {
        lifecycle.BeginBatch();
        GameObject go;
        try
        {
            go = template.Build();
            if (parent != null) go.transform.SetParent(parent, false);
            if (position.HasValue) go.transform.position = position.Value;
        }
        finally { lifecycle.EndBatch(); }
        return go;
    }

    /// <summary>Runs a builder with the lifecycle held back, so all objects it makes wake together afterwards.</summary>
    public T Build<T>(Func<T> builder)
    {
        lifecycle.BeginBatch();
        try { return builder(); }
        finally { lifecycle.EndBatch(); }
    }

    /// <summary>
    /// Makes room in the frame's lists (sprites, animators, particle effects, per-frame and per-step
    /// work, things to start, delayed calls) for everything under <paramref name="root"/> to come on
    /// at once, so pieces made switched off (a random stage's segments, pools) grow no list when
    /// they come on in play. Delayed calls get room for one per game component, at most
    /// <see cref="CallsMadeRoomFor"/>.
    /// </summary>
    public void MakeRoomFor(GameObject root)
    {
        int sprites = 0, particleSystems = 0, animators = 0, updates = 0, fixedUpdates = 0, lateUpdates = 0, game = 0;
        var all = root.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var c in all)
        {
            if (c is SpriteRenderer) sprites++;
            else if (c is ParticleSystem) particleSystems++;
            else if (c is Animator) animators++;
            else if (c.GetType().Assembly != typeof(Engine).Assembly) game++;
            if (c.traits is { } t)
            {
                if (t.update) updates++;
                if (t.fixedUpdate) fixedUpdates++;
                if (t.lateUpdate) lateUpdates++;
            }
        }
        rendering.MakeRoom(sprites, particleSystems);
        animation.MakeRoom(animators);
        lifecycle.MakeRoom(updates, fixedUpdates, lateUpdates, all.Count);
        scheduler.MakeRoom(Math.Min(game, CallsMadeRoomFor));
    }

    /// <summary>The most pending delayed calls <see cref="MakeRoomFor"/> makes room for.</summary>
    public const int CallsMadeRoomFor = 1024;

    /// <summary>First component of a type on any active object (slow: a full scan; use at start-up).</summary>
    public T? FindObjectOfType<T>() where T : class => objects.FindComponent<T>();
    public List<T> FindObjectsOfType<T>() where T : class => objects.FindComponents<T>();

    /// <summary>Reports an exception thrown by a component once per object, component and callback; the frame goes on.</summary>
    internal void ReportComponentFault(Component c, string callback, Exception e) => lifecycle.ReportFault(c, callback, e);

    public void Dispose()
    {
        audio.Dispose();
        physics.Dispose();
        if (_current == this) _current = null;
    }
}

/// <summary>How an engine is set up by its host.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the game's random source; null picks one from the clock.</summary>
    public int? seed;
    /// <summary>Where saves, settings and logs live, named by the host (see <see cref="DataStorage.DefaultDirectory"/>); null means a fresh folder in the system's temporary directory.</summary>
    public string? dataDirectory;
    /// <summary>True for the headless runner and tests: no window, no audio device.</summary>
    public bool headless = true;
    /// <summary>True where frames are counted, not timed (headless runs, tests, replays): an asynchronous
    /// scene load waits for its preparation step in the first frame after the request, so the frame a
    /// scene arrives in never depends on the machine's speed. The window sets it false: there the
    /// loading screen keeps drawing while the preparation runs.</summary>
    public bool loadsWaitForPreparation = true;
}
