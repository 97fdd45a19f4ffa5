namespace Tumblewick.Platform;

/// <summary>A loaded scene: the objects built by one scene definition.</summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>What the definition's prepare step produced (parsed stage files and the like).</summary>
    public object? preparedData { get; internal set; }
    /// <summary>What the definition's build-ahead steps made (kept for its build step).</summary>
    public object? builtAhead { get; set; }
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    public override string ToString() => $"Scene({buildIndex}:{name})";
}

/// <summary>
/// How to make a scene: an optional prepare step that may run off the game thread (file
/// reading, parsing: no scene objects), then a build step on the game thread that makes the
/// objects. The build runs inside a build batch, so every Awake runs after the whole scene exists.
/// </summary>
public sealed class SceneDefinition
{
    public int buildIndex;
    public string name = "";
    public Action<Scene> build = _ => { };
    public Func<SceneLoadContext, object?>? prepare;
    /// <summary>
    /// Optional, asynchronous loads only: after the preparation, on the game thread while the old
    /// scene (the loading screen) still runs, makes the new scene's objects a little at a time. Each
    /// step of the sequence makes some and returns; steps run until a frame's share of time is
    /// spent, the rest in the next frames, and the build step runs once the sequence is over. What
    /// it makes must stay inactive (nothing wakes before the build) and belongs to the new scene:
    /// the old scene's unload leaves it. A load without a loading screen runs every step at once.
    /// </summary>
    public Func<Scene, IEnumerable<bool>>? buildAhead;
}

/// <summary>Passed to a prepare step so it can report how far it got (0..1).</summary>
public sealed class SceneLoadContext
{
    internal volatile float fraction;
    /// <summary>True when the step runs off the game thread (an asynchronous load); it may then wait.</summary>
    public bool background { get; internal set; }
    public void Report(float value) => fraction = Mathf.Clamp01(value);
}

/// <summary>An asynchronous scene load: progress rises to 0.9 while preparing, then the scene is built and it is done.</summary>
public sealed class SceneLoadOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation = true;
    internal SceneDefinition definition = null!;
    internal Task<object?>? prepareTask;
    internal SceneLoadContext context = new();
    internal int requestFrame;
    internal int readyFrame = -1;
    internal Scene? scene;
    internal IEnumerator<bool>? ahead;
    public string sceneName => definition.name;
}

/// <summary>Scene registry and loading. Loads happen at the end of a frame; the old scene's objects
/// are destroyed except those marked to survive.</summary>
public sealed class SceneSystem
{
    private readonly Engine _engine;
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new();
    private SceneDefinition? _pendingSync;
    private readonly List<SceneLoadOperation> _async = new();

    public Scene activeScene { get; private set; }
    /// <summary>Where surviving objects live.</summary>
    public Scene persistentScene { get; }
    internal Scene sceneForNewObjects;

    /// <summary>Called after a scene has been built and woken.</summary>
    public event Action<Scene>? sceneLoaded;

    public int sceneCountInBuildSettings => _byIndex.Count;

    /// <summary>Game-thread time a frame gives to a scene's build-ahead steps (ms).</summary>
    public double buildAheadBudgetMs = 6;

    internal SceneSystem(Engine engine)
    {
        _engine = engine;
        activeScene = new Scene("Untitled", -1) { isLoaded = true };
        persistentScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        sceneForNewObjects = activeScene;
    }

    public void Register(SceneDefinition def)
    {
        if (_byIndex.ContainsKey(def.buildIndex)) throw new InvalidOperationException($"build index {def.buildIndex} is already '{_byIndex[def.buildIndex].name}'");
        _byIndex[def.buildIndex] = def;
        _byName[def.name] = def;
    }

    public bool Has(int buildIndex) => _byIndex.ContainsKey(buildIndex);
    public bool Has(string name) => _byName.ContainsKey(name);
    public SceneDefinition? Definition(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);

    private SceneDefinition Resolve(int buildIndex) =>
        _byIndex.TryGetValue(buildIndex, out var d) ? d : throw new ArgumentException($"no scene with build index {buildIndex}");
    private SceneDefinition Resolve(string name) =>
        _byName.TryGetValue(name, out var d) ? d : throw new ArgumentException($"no scene named '{name}'");

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => _pendingSync = Resolve(buildIndex);
    public void LoadScene(string name) => _pendingSync = Resolve(name);

    /// <summary>Loads now, in the middle of a frame (boot and tests).</summary>
    public void LoadSceneImmediate(int buildIndex) => Load(Resolve(buildIndex), null);
    public void LoadSceneImmediate(string name) => Load(Resolve(name), null);

    public SceneLoadOperation LoadSceneAsync(int buildIndex) => StartAsync(Resolve(buildIndex));
    public SceneLoadOperation LoadSceneAsync(string name) => StartAsync(Resolve(name));

    private SceneLoadOperation StartAsync(SceneDefinition def)
    {
        var op = new SceneLoadOperation { definition = def, requestFrame = _engine.clock.frameCount };
        if (def.prepare != null)
        {
            var ctx = op.context;
            ctx.background = true;
            var prep = def.prepare;
            op.prepareTask = Task.Run(() => prep(ctx));
        }
        _async.Add(op);
        return op;
    }

    public void MarkPersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root != go) Log.Warning($"'{go.path}' is not a root object; its root '{root.name}' survives instead");
        MarkTree(root);
    }

    private void MarkTree(GameObject g)
    {
        g.persistent = true;
        g.scene = persistentScene;
        foreach (var c in g.transform.children) MarkTree(c.gameObject);
    }

    internal void Process()
    {
        if (_pendingSync != null)
        {
            var d = _pendingSync;
            _pendingSync = null;
            Load(d, null);
        }
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.requestFrame == _engine.clock.frameCount) continue; // spread over frames: never done in the frame that asked
            if (op.prepareTask != null && !op.prepareTask.IsCompleted && _engine.options.loadsWaitForPreparation)
                ((IAsyncResult)op.prepareTask).AsyncWaitHandle.WaitOne();
            bool ready = op.prepareTask == null || op.prepareTask.IsCompleted;
            float prepared = ready ? 1f : op.context.fraction;
            op.progress = Math.Max(op.progress, 0.9f * prepared);
            // The frame that sees the preparation finished shows 0.9; the scene is built in a later one.
            if (!ready || !op.allowSceneActivation) { op.readyFrame = -1; continue; }
            if (op.readyFrame < 0) { op.readyFrame = _engine.clock.frameCount; continue; }
            object? data = null;
            if (op.prepareTask != null)
            {
                if (op.prepareTask.IsFaulted)
                {
                    _async.RemoveAt(i--);
                    var err = op.prepareTask.Exception!.GetBaseException();
                    Log.Error($"scene '{op.definition.name}' could not be prepared: {err.Message}");
                    throw new SceneLoadException(op.definition.name, err);
                }
                data = op.prepareTask.Result;
            }
            if (op.definition.buildAhead is { } ahead)
            {
                if (op.scene == null)
                {
                    op.scene = new Scene(op.definition.name, op.definition.buildIndex) { preparedData = data };
                    op.ahead = ahead(op.scene).GetEnumerator();
                    if (!_engine.options.loadsWaitForPreparation)
                    {
                        // a full collection first, in a loading frame of its own: the new scene's objects
                        // (a random stage's 11 MB) then come without one (a collection in the middle of
                        // them held a frame for 30-40 ms, copying what had just been made)
                        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                        continue;
                    }
                }
                if (op.ahead != null)
                {
                    // where loads wait (headless), all of it now and the build in the same frame, so the
                    // frame the scene arrives in stays the same; else a frame's share, the build in a frame of its own
                    bool all = _engine.options.loadsWaitForPreparation;
                    bool over = RunAhead(op.scene, op.ahead, all ? double.PositiveInfinity : buildAheadBudgetMs);
                    if (over) op.ahead = null;
                    if (!all) continue;
                }
            }
            _async.RemoveAt(i--);
            Load(op.definition, data, prepared: true, op.scene);
            op.progress = 1f;
            op.isDone = true;
        }
    }

    /// <summary>Runs build-ahead steps with new objects made in <paramref name="scene"/> until the time is spent; true when the sequence is over.</summary>
    private bool RunAhead(Scene scene, IEnumerator<bool> steps, double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var was = sceneForNewObjects;
        sceneForNewObjects = scene;
        try
        {
            while (true)
            {
                if (!steps.MoveNext()) { steps.Dispose(); return true; }
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return false;
            }
        }
        finally { sceneForNewObjects = was; }
    }

    private void Load(SceneDefinition def, object? data, bool prepared = false, Scene? ahead = null)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        if (!prepared && def.prepare != null) data = def.prepare(new SceneLoadContext());
        var scene = ahead ?? new Scene(def.name, def.buildIndex) { preparedData = data };
        if (ahead == null && def.buildAhead != null) RunAhead(scene, def.buildAhead(scene).GetEnumerator(), double.PositiveInfinity);

        // Unload: every object that does not survive goes, at once (but what was made ahead for the new scene).
        foreach (var go in _engine.objects.Snapshot())
            if (!go.persistent && go.transform.parent == null && go.scene != scene) _engine.lifecycle.DestroyNow(go);
        activeScene.isLoaded = false;

        activeScene = scene;
        sceneForNewObjects = scene;
        _engine.lifecycle.BeginBatch();
        try { def.build(scene); }
        finally { _engine.lifecycle.EndBatch(); }
        scene.isLoaded = true;
        Log.Info($"scene {def.buildIndex} '{def.name}' loaded in {sw.Elapsed.TotalMilliseconds:0.0} ms");
        sceneLoaded?.Invoke(scene);
    }
}

public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string scene, Exception inner) : base($"scene '{scene}' failed to load: {inner.Message}", inner) { }
}

/// <summary>Scene loading of the current engine, in the names game code expects.</summary>
public static class SceneManager
{
    private static SceneSystem S => Engine.Current.scenes;
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static void LoadScene(string name) => S.LoadScene(name);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
    public static SceneLoadOperation LoadSceneAsync(string name) => S.LoadSceneAsync(name);
    public static Scene GetActiveScene() => S.activeScene;
}
