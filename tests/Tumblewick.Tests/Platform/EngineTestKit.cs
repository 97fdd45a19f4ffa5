/*
 * Gives platform tests an engine they step by hand and two ways to observe it: log messages
 * captured while the engine lives, and a component that journals its callbacks. A test creates the
 * engine first, adds objects, calls Tick, then disposes it.
 */
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

/// <summary>A fresh headless engine with its own data directory, removed afterwards.</summary>
public sealed class TestEngine : IDisposable
{
    public readonly Engine engine;
    public readonly string dataDirectory;
    public readonly List<(LogLevel level, string text)> log = new();
    /// <summary>
    /// Kept in a field so Dispose unsubscribes the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public TestEngine(int seed = 1, string? dataDirectory = null)
    {
        this.dataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tw-test-" + Guid.NewGuid().ToString("N"));
        _listener = (l, m) => { lock (log) log.Add((l, m)); };
        // Subscribed before the engine is built, so messages from its construction are captured
        // too.
        Log.listener += _listener;
        engine = new Engine(new EngineOptions { seed = seed, dataDirectory = this.dataDirectory });
    }

    public void Tick(float dt = 0.02f, int frames = 1) { for (int i = 0; i < frames; i++) engine.Tick(dt); }

    public int Count(LogLevel level, string contains) { lock (log) return log.Count(e => e.level == level && e.text.Contains(contains)); }

    public void Dispose()
    {
        Log.listener -= _listener;
        engine.Dispose();
        // Runs after the engine is disposed, and also deletes a directory the caller passed in. An
        // IOException leaves the directory behind without failing the test.
        try { if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }
}

/// <summary>Writes every callback it gets to a shared journal, prefixed with its object's name.</summary>
public sealed class Journal : Component
{
    /// <summary>
    /// Assign one list to several journals to see their relative order; callbacks that ran before
    /// the assignment stay in the old list.
    /// </summary>
    public List<string> into = new();
    private void Note(string s) => into.Add(gameObject.name + "." + s);
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
