using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Desktop;

namespace Tumblewick.Tests.Levels;

/// <summary>
/// The keys a scripted hero pressed in a stage, played again by the real executable headless: it runs the stage
/// to the same last frame without an error and draws a picture (kept in TW_KEEP_SHOTS when that names a folder).
/// </summary>
internal static class StageReplay
{
    /// <summary>Plays <paramref name="script"/> in <paramref name="stage"/> (e.g. "Jungle:2") and gives the run's log.</summary>
    public static string Play(string dir, string name, string stage, string what, string script, int lastFrame)
    {
        var scriptPath = Path.Combine(dir, name + ".input");
        File.WriteAllText(scriptPath, $"# {what}\n" + script);
        var shot = Path.Combine(dir, name + ".png");
        var data = Path.Combine(dir, "data-" + name);
        var (code, _, err) = ExecutableTests.Run(new[] { "--headless", "--stage", stage, "--seed", "7", "--frames", lastFrame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", scriptPath, "--screenshot", shot, "--data-dir", data });
        Assert.True(code == 0, err);
        var log = File.ReadAllText(Path.Combine(data, "logs", "tumblewick.log"));
        Assert.Contains($"headless run: {lastFrame} frames", log);
        Assert.DoesNotContain("ERROR", log);
        Assert.True(new FileInfo(shot).Length > 1000, "no screenshot");
        var keep = Environment.GetEnvironmentVariable("TW_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep)) { File.Copy(shot, Path.Combine(keep, name + ".png"), true); File.Copy(scriptPath, Path.Combine(keep, name + ".input"), true); }
        return log;
    }
}
