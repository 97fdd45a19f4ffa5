namespace Tumblewick.Platform;

/// <summary>
/// Runs the real frame loop without a window: every frame is one <see cref="Engine.Tick"/> with a
/// fixed frame time, fed with scripted input. Tests, soak runs, benchmarks and the executable's
/// headless mode use it.
/// <code>
/// var runner = new HeadlessRunner(engine, frameTime: 1 / 60f);
/// runner.Run(600, InputScript.Load("jump.input"));
/// bool landed = runner.RunUntil(() => player.grounded, maxFrames: 300);
/// </code>
/// </summary>
public sealed class HeadlessRunner
{
    public readonly Engine engine;
    public readonly float frameTime;
    /// <summary>Frames run so far; scripted frame numbers count these.</summary>
    public int frame { get; private set; }
    private InputScript _script = InputScript.Empty;
    private int _next;

    public HeadlessRunner(Engine engine, float frameTime = 1 / 60f)
    {
        if (!(frameTime > 0) || float.IsInfinity(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime), "the frame time must be positive");
        this.engine = engine;
        this.frameTime = frameTime;
    }

    /// <summary>The script events come from; replacing it skips its events for frames already run.</summary>
    public InputScript script
    {
        get => _script;
        set
        {
            _script = value ?? InputScript.Empty;
            _next = 0;
            var ev = _script.events;
            while (_next < ev.Count && ev[_next].frame < frame) _next++;
        }
    }

    /// <summary>Runs a number of frames (fewer when the game asks to quit).</summary>
    public void Run(int frames, InputScript? script = null)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        if (script != null) this.script = script;
        for (int i = 0; i < frames && !engine.quitRequested; i++) Step();
    }

    /// <summary>Runs frames until the condition holds after a frame (true) or maxFrames have run (false).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, InputScript? script = null)
    {
        if (script != null) this.script = script;
        for (int i = 0; i < maxFrames && !engine.quitRequested; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>One frame: apply this frame's scripted input, then tick.</summary>
    public void Step()
    {
        engine.MakeCurrent();
        var input = engine.input;
        var ev = _script.events;
        while (_next < ev.Count && ev[_next].frame <= frame)
        {
            var e = ev[_next++];
            if (e.pointer) input.SetPointer(e.position, e.press);
            else input.SetKey(e.key, e.press);
        }
        engine.Tick(frameTime);
        frame++;
    }
}
