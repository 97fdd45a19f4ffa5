using System.Reflection;
using Tumblewick.Game;

namespace Tumblewick.Tests;

/// <summary>
/// Runs around every test of the assembly. After it: a test that leaves its game's launch options
/// behind (its content folder, its start stage or seed: a test engine not disposed, a harness whose
/// set-up failed half way) fails itself, naming what it left, and the options are forgotten, so the
/// next test reads the game's own content whatever this one did. Before it: a test engine an earlier
/// test never disposed is disposed.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class LaunchLeftBehind : Xunit.Sdk.BeforeAfterTestAttribute
{
    /// <summary>The test engines still running when the last test ended: its class's own engines (the
    /// class's <c>Dispose</c> runs after <see cref="After"/>) or engines it never disposed.</summary>
    private static TestEngine[] _runningAtLastEnd = Array.Empty<TestEngine>();

    /// <summary>An engine the last test left running after its class was disposed as well is disposed now,
    /// before this test starts (its class's own engines, made before this runs, are not touched), so no
    /// test finds another's engine current or its objects.</summary>
    public override void Before(MethodInfo methodUnderTest)
    {
        foreach (var e in _runningAtLastEnd) e.Dispose();
        _runningAtLastEnd = Array.Empty<TestEngine>();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        lock (TestEngine.Live) _runningAtLastEnd = TestEngine.Live.ToArray();
        var left = Describe();
        if (left == null) return;
        TumblewickGame.ForgetLaunch();
        throw new InvalidOperationException($"{methodUnderTest.DeclaringType?.Name}.{methodUnderTest.Name} left its game's launch behind ({left}): dispose every test engine it makes");
    }

    /// <summary>What of a launch is set now, or null when nothing is.</summary>
    public static string? Describe()
    {
        var o = TumblewickGame.options;
        if (o == null && TumblewickGame.startStage == null && TumblewickGame.startSeed == null) return null;
        return $"content folder '{o?.contentDirectory}', start stage {TumblewickGame.startStage?.ToString() ?? "none"}, seed {TumblewickGame.startSeed?.ToString() ?? "none"}";
    }
}
