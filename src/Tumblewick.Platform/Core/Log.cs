using System.Text;

namespace Tumblewick.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: a ring of recent lines (for crash reports), an optional log file in the data
/// directory and, in development, the console. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly string[] Ring = new string[200];
    private static int _ringNext, _ringCount;
    private static StreamWriter? _file;

    /// <summary>Echo to the console (development runs and tools; the host decides).</summary>
    public static bool toConsole;
    /// <summary>Lowest level written; tests raise it to keep their output quiet.</summary>
    public static LogLevel minimumLevel = LogLevel.Info;
    /// <summary>Extra listener (tests capture lines with it).</summary>
    public static Action<LogLevel, string>? listener;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        listener?.Invoke(level, message);
        if (level < minimumLevel) return;
        string line = $"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {message}";
        lock (Gate)
        {
            Ring[_ringNext] = line;
            _ringNext = (_ringNext + 1) % Ring.Length;
            if (_ringCount < Ring.Length) _ringCount++;
            try { _file?.WriteLine(line); } catch (IOException) { /* a full disk must not stop the game */ }
        }
        if (toConsole) Console.Error.WriteLine(line);
    }

    private static string Tag(LogLevel l) => l switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };

    /// <summary>Opens (appends to) a log file; the previous one is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), Encoding.UTF8) { AutoFlush = true };
        }
    }

    public static void CloseFile() { lock (Gate) { _file?.Dispose(); _file = null; } }

    /// <summary>The most recent lines, oldest first.</summary>
    public static string[] RecentLines(int max = 50)
    {
        lock (Gate)
        {
            int n = Math.Min(max, _ringCount);
            var r = new string[n];
            for (int i = 0; i < n; i++) r[i] = Ring[(_ringNext - n + i + Ring.Length) % Ring.Length];
            return r;
        }
    }
}
