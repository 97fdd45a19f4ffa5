using System.Text;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// Written when the game dies of an exception: what was thrown, where in the scene it was, and
/// the log lines leading up to it, in DATA/logs/crash-TIME.txt. Nothing else is written, so the
/// save stays as the last successful save left it.
/// </summary>
public static class CrashReport
{
    public static string? Write(string? dataDir, Exception e, Engine? engine)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Tumblewick crashed.");
        sb.AppendLine($"time: {DateTime.Now:yyyy-MM-dd HH:mm:ss}");
        sb.AppendLine($"exception: {e.GetType().FullName}: {e.Message}");
        if (engine != null)
        {
            sb.AppendLine($"frame: {engine.clock.frameCount}");
            try { sb.AppendLine($"scene: {engine.scenes.activeScene}"); } catch { /* the report goes on without it */ }
        }
        sb.AppendLine($"object: {ObjectPath(e) ?? "(not inside a scene object's code)"}");
        sb.AppendLine();
        sb.AppendLine(e.ToString());
        sb.AppendLine();
        sb.AppendLine("last log lines:");
        foreach (var l in Log.RecentLines(60)) sb.AppendLine("  " + l);
        var text = sb.ToString();
        try
        {
            var dir = Path.Combine(Launcher.DataDirectory(dataDir), "logs");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}.txt");
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(text);
            return null;
        }
    }

    /// <summary>The scene object named by the exception (engine faults carry it in their data) or by the last component failure in the log.</summary>
    private static string? ObjectPath(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x.Data["object"] is string p) return p;
        var lines = Log.RecentLines(60);
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            int on = lines[i].IndexOf(" on '", StringComparison.Ordinal);
            if (on < 0 || !lines[i].Contains(" failed: ", StringComparison.Ordinal)) continue;
            int end = lines[i].IndexOf('\'', on + 5);
            if (end > on) return lines[i][(on + 5)..end];
        }
        return null;
    }
}
