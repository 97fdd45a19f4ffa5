namespace Tumblewick.Platform;

/// <summary>
/// Game time, frame time and step time (scaled by <see cref="timeScale"/>) and real time (not scaled).
/// The frame time is capped at <see cref="maximumDeltaTime"/> so a stall never fires a burst of steps.
/// </summary>
public sealed class GameClock
{
    public const float StepTime = 0.02f;
    /// <summary>Slack when comparing a due time with the clock: frame times are floats, so five frames of
    /// 0.02 s come to a hair under 0.1 s; a wait of 0.1 s must still end in the fifth frame.</summary>
    internal const double DueSlack = 1e-5;

    public float timeScale = 1f;
    public float maximumDeltaTime = 0.1f;
    public readonly float fixedDeltaTime = StepTime;

    internal double timeD, realtimeD, deltaTimeD, accumulator, fixedTime;
    internal bool inFixedStep;

    /// <summary>Game time; inside a physics step, the time of that step.</summary>
    public float time => inFixedStep ? (float)fixedTime : (float)timeD;
    public double timeAsDouble => inFixedStep ? fixedTime : timeD;
    /// <summary>Scaled frame time; inside a physics step it is the step time.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : (float)deltaTimeD;
    public float unscaledDeltaTime { get; private set; }
    public float realtimeSinceStartup => (float)realtimeD;
    public double realtimeAsDouble => realtimeD;
    public int frameCount { get; private set; }
    public float fixedTimeNow => (float)fixedTime;

    internal void BeginFrame(float unscaledDt)
    {
        if (!(unscaledDt >= 0) || float.IsInfinity(unscaledDt)) unscaledDt = 0;
        unscaledDeltaTime = unscaledDt;
        realtimeD += unscaledDt;
        float capped = MathF.Min(unscaledDt, maximumDeltaTime);
        deltaTimeD = capped * (double)MathF.Max(0, timeScale);
        timeD += deltaTimeD;
        frameCount++;
    }
}

/// <summary>Time of the current engine, in the names game code expects.</summary>
public static class Time
{
    private static GameClock C => Engine.Current.clock;
    public static float time => C.time;
    public static float deltaTime => C.deltaTime;
    public static float fixedDeltaTime => C.fixedDeltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}
