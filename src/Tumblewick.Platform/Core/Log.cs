using System.Text;

namespace Tumblewick.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The debug log: a ring of recent lines (for crash reports), an optional log file in the data
/// directory and, in development, the console. Safe to call from any thread.
/// The file stays bounded: a line longer than <see cref="MaxLineLength"/> is cut (the cut is said
/// in the line), and once the file reaches <see cref="RotateAtBytes"/> it is renamed to NAME.1.log
/// (the older NAME.1.log to NAME.2.log, the oldest dropped) and a new file is started.
/// Debug lines (the save text, for one) reach the file only while <see cref="debugEnabled"/> is on.
/// A file that cannot be written never stops the game: the log then lives in the ring only.
/// </summary>
public static class Log
{
    /// <summary>Longest line kept, in characters; the rest is replaced by a note of how much was cut.</summary>
    public const int MaxLineLength = 4096;
    /// <summary>Size at which the log file is rotated.</summary>
    public const long RotateAtBytes = 1024 * 1024;
    /// <summary>Old files kept beside the current one (NAME.1.log, NAME.2.log).</summary>
    public const int KeptFiles = 2;

    private static readonly object Gate = new();
    private static readonly string[] Ring = new string[200];
    private static int _ringNext, _ringCount;
    private static StreamWriter? _file;
    private static string? _path;
    private static long _fileBytes;
    private static bool _fileFailed;

    /// <summary>Echo to the console (development runs and tools; the host decides).</summary>
    public static bool toConsole;
    /// <summary>Lowest level written; tests raise it to keep their output quiet. Debug lines also need <see cref="debugEnabled"/>.</summary>
    public static LogLevel minimumLevel = LogLevel.Info;
    /// <summary>Debug lines are written (ring, file, console) only while this is on; the game's configuration switches it.</summary>
    public static bool debugEnabled;
    /// <summary>Extra listener (tests capture lines with it); it hears every line, debug ones included, before the cut.</summary>
    public static Action<LogLevel, string>? listener;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        listener?.Invoke(level, message);
        if (level == LogLevel.Debug ? !debugEnabled : level < minimumLevel) return;
        string line = $"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {Cut(message)}";
        lock (Gate)
        {
            Ring[_ringNext] = line;
            _ringNext = (_ringNext + 1) % Ring.Length;
            if (_ringCount < Ring.Length) _ringCount++;
            WriteToFile(line);
        }
        if (toConsole) Console.Error.WriteLine(line);
    }

    /// <summary>The message as the log keeps it: at most <see cref="MaxLineLength"/> characters, one line.</summary>
    public static string Cut(string message)
    {
        if (message.Length <= MaxLineLength) return message;
        return string.Concat(message.AsSpan(0, MaxLineLength), $" … ({message.Length - MaxLineLength} more characters cut)");
    }

    private static string Tag(LogLevel l) => l switch { LogLevel.Debug => "DEBUG", LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };

    private static void WriteToFile(string line)
    {
        if (_file == null) return;
        try
        {
            if (_fileBytes >= RotateAtBytes) Rotate();
            if (_file == null) return;
            _file.WriteLine(line);
            _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // a full disk or a folder that turned read-only must not stop the game: the ring keeps the lines
            FileFailed(e);
        }
    }

    private static void FileFailed(Exception e)
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
        if (_fileFailed) return;
        _fileFailed = true;
        var note = $"{DateTime.Now:HH:mm:ss.fff} {Tag(LogLevel.Warning)} log file {_path} cannot be written ({e.Message}); the log is kept in memory only";
        Ring[_ringNext] = note;
        _ringNext = (_ringNext + 1) % Ring.Length;
        if (_ringCount < Ring.Length) _ringCount++;
        Console.Error.WriteLine(note);
    }

    /// <summary>NAME.log → NAME.1.log → NAME.2.log (the oldest goes), then a new NAME.log.</summary>
    private static void Rotate()
    {
        _file!.Dispose();
        _file = null;
        var path = _path!;
        File.Delete(OldFile(path, KeptFiles));
        for (int i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists(OldFile(path, i))) File.Move(OldFile(path, i), OldFile(path, i + 1), overwrite: true);
        File.Move(path, OldFile(path, 1), overwrite: true);
        Open(path);
    }

    /// <summary>The n-th older file beside a log: logs/tumblewick.log → logs/tumblewick.1.log.</summary>
    public static string OldFile(string path, int n)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    private static void Open(string path)
    {
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false)) { AutoFlush = true };
        _fileBytes = _file.BaseStream.Length;
    }

    /// <summary>Opens (appends to) a log file; the previous one is closed. Returns false, and keeps the log in
    /// memory only, when the file cannot be opened (a read-only data folder).</summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _path = path;
            _fileFailed = false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                Open(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileFailed(e);
                return false;
            }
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
