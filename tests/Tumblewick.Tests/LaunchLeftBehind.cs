using System.Reflection;
using Tumblewick.Game;

namespace Tumblewick.Tests;

/// <summary>
/// Runs after every test of the assembly: a test that leaves its game's launch options behind (its
/// content folder, its start stage or seed: a test engine not disposed, a harness whose set-up
/// failed half way) fails itself, naming what it left, and the options are forgotten, so the next
/// test reads the game's own content whatever this one did.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class LaunchLeftBehind : Xunit.Sdk.BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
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
