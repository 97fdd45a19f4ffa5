/*
 * Exercises the static Log and LocalAnalytics against real files in a temporary folder. Log is
 * shared by the whole process, so the constructor sets its level, and Dispose puts the level back,
 * closes the file and turns debug logging off. Each test opens or prepares its file, writes lines,
 * and reads back the files or the lines held in memory.
 */
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

/// <summary>The log file stays bounded: long lines are cut, the file rotates with two old files kept,
/// debug lines reach it only when debug logging is on, and a file it cannot write stops nothing.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_dir, "logs", "tumblewick.log");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the level from before the
    /// test.
    /// </summary>
    private readonly LogLevel _level = Log.minimumLevel;

    public LogFileTests() { Log.minimumLevel = LogLevel.Info; }

    public void Dispose()
    {
        Log.minimumLevel = _level;
        Log.CloseFile();
        Log.debugEnabled = false;
        // Write access has to return before the folder can be deleted. A delete that still fails
        // with an IOException leaves a temporary folder behind but does not fail the test.
        ReadOnlyFolder.Undo(Path.Combine(_dir, "logs"));
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_file_rotates_at_its_size_keeping_two_old_files_and_every_line_is_cut_to_its_cap()
    {
        Assert.True(Log.OpenFile(LogPath));
        var line = new string('x', 1000);
        // More than the three kept files can hold, so rotation has to drop the oldest lines.
        int lines = (int)(Log.RotateAtBytes * 4 / 1000);   // four files' worth
        for (int i = 0; i < lines; i++) Log.Info($"{i:D6} {line}");
        Log.Info(new string('y', 50_000));
        Log.CloseFile();

        var files = Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "tumblewick.1.log", "tumblewick.2.log", "tumblewick.log" }, files);
        foreach (var f in files)
            Assert.InRange(new FileInfo(Path.Combine(_dir, "logs", f!)).Length, 1, Log.RotateAtBytes + 2 * Log.MaxLineLength);
        // the newest lines are in the current file, the one before it in .1, in order
        var current = File.ReadAllLines(LogPath);
        // The last line is the one of 50,000 characters; the last numbered line stands just before
        // it.
        var cut = current[^1];
        Assert.Contains($"… ({50_000 - Log.MaxLineLength} more characters cut)", cut);
        Assert.True(cut.Length < Log.MaxLineLength + 100);
        Assert.Contains($"{lines - 1:D6} ", current[^2]);
        var older = File.ReadAllLines(Log.OldFile(LogPath, 1));
        // The number is the third word, after two words of prefix. Empty entries are removed
        // because the level can be followed by two spaces, which would shift the index.
        static int Number(string l) => int.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2]);
        int lastOlder = Number(older[^1]);
        int firstCurrent = Number(current[0]);
        // Consecutive numbers across the two files show that rotation neither loses nor repeats a
        // line.
        Assert.Equal(lastOlder + 1, firstCurrent);
    }

    [Fact]
    public void Debug_lines_reach_the_file_only_when_debug_logging_is_switched_on()
    {
        Log.debugEnabled = false;
        Assert.True(Log.OpenFile(LogPath));
        Log.Debug("quiet detail");
        Log.Info("plain line");
        // Switched on while the file is open, so the setting must count for each line and not just
        // at opening.
        Log.debugEnabled = true;
        Log.Debug("loud detail");
        Log.CloseFile();
        var text = File.ReadAllText(LogPath);
        Assert.DoesNotContain("quiet detail", text);
        Assert.Contains("INFO  plain line", text);
        Assert.Contains("DEBUG loud detail", text);
    }

    [Fact]
    public void The_analytics_file_is_bounded_too()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, LocalAnalytics.FileName);
        // One byte over the limit with its newline, so the next event must move this text to the
        // old file and start a new one.
        var old = new string('x', (int)Log.RotateAtBytes) + "\n";
        File.WriteAllText(path, old);
        var analytics = new LocalAnalytics(new DataStorage(_dir), "https://example.invalid/privacy");
        analytics.CustomEvent("startUp", new[] { new KeyValuePair<string, AnalyticsValue>("coins", float.NaN) });
        Assert.Equal(old, File.ReadAllText(Path.Combine(_dir, "analytics.1.log")));
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Contains("\"event\":\"startUp\",\"params\":{\"coins\":null}", line);   // no not-a-number in the file
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_keeps_the_lines_in_memory()
    {
        var logs = Path.Combine(_dir, "logs");
        Directory.CreateDirectory(logs);
        if (!ReadOnlyFolder.Make(logs)) { Console.WriteLine("not run: this system lets the test process write every folder"); return; }
        // Failure is reported by the return value, not by an exception, and logging carries on in
        // memory.
        Assert.False(Log.OpenFile(LogPath));
        Log.Info("kept in the ring");
        Assert.Contains(Log.RecentLines(5), l => l.EndsWith("kept in the ring"));
        Assert.Contains(Log.RecentLines(5), l => l.Contains("cannot be written") && l.Contains(LogPath));
    }
}
