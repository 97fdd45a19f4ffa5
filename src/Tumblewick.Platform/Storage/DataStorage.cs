using System.Text;

namespace Tumblewick.Platform;

/// <summary>A data file larger than its kind may be; it is treated as damaged, never read whole.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>What stands at a name in the data directory.</summary>
public enum EntryKind { Missing, File, Directory }

/// <summary>
/// Whole-file text reads and writes in the app's data directory. Writes are atomic: the text goes
/// to a temporary file that is flushed to disk and then renamed over the old one, so a crash
/// mid-write leaves the previous file intact. File names are relative to the directory and may
/// not climb out of it.
/// </summary>
public sealed class DataStorage
{
    public string directory { get; }

    public DataStorage(string directory)
    {
        this.directory = Path.GetFullPath(directory);
    }

    /// <summary>
    /// The host's data directory: the environment variable it names, if set, else the per-user data
    /// folder of this system with the application's folder name in it (lower case on Linux, as is usual there).
    /// </summary>
    public static string DefaultDirectory(string appFolder, string? environmentVariable = null)
    {
        var env = environmentVariable == null ? null : Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appFolder);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", appFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, appFolder.ToLowerInvariant());
    }

    /// <summary>Full path of a file in the data directory. "/save.json" and "save.json" are the same file.</summary>
    public string FullPath(string relative)
    {
        var rel = relative.Replace('\\', '/').TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(directory, rel));
        var root = directory.EndsWith(Path.DirectorySeparatorChar) ? directory : directory + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' lies outside the data directory");
        return full;
    }

    public bool Exists(string relative) => File.Exists(FullPath(relative));

    /// <summary>What stands at a name: nothing, a file, or a directory (a file name the game can neither read nor write).</summary>
    public EntryKind KindOf(string relative)
    {
        var p = FullPath(relative);
        if (File.Exists(p)) return EntryKind.File;
        if (Directory.Exists(p)) return EntryKind.Directory;
        return EntryKind.Missing;
    }

    /// <summary>Null when files can be made in the directory, else why not (it is read-only, it is a file, ...).
    /// Tried by making and deleting a small file, so it tells what the system really allows.</summary>
    public string? WriteProblem()
    {
        if (File.Exists(directory)) return $"{directory} is a file, not a folder";
        var probe = Path.Combine(directory, $".write-test-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(directory);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return $"{directory} cannot be written ({e.Message})";
        }
    }

    public string ReadAllText(string relative) => File.ReadAllText(FullPath(relative), Encoding.UTF8);

    /// <summary>Reads a whole file that may not be larger than <paramref name="maxBytes"/>; a bigger one
    /// throws <see cref="FileTooLargeException"/> before anything is read.</summary>
    public string ReadAllText(string relative, long maxBytes)
    {
        var p = FullPath(relative);
        using var fs = new FileStream(p, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length > maxBytes) throw new FileTooLargeException($"{fs.Length} bytes, more than the {maxBytes} a file of this kind may have");
        using var reader = new StreamReader(fs, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public void WriteAllText(string relative, string text) => WriteAtomically(FullPath(relative), text);

    public void Delete(string relative) { var p = FullPath(relative); if (File.Exists(p)) File.Delete(p); }

    /// <summary>Renames a file beside itself with a time stamp ("save.json.damaged-20261222-210100") and returns the new name.</summary>
    public string KeepAside(string relative, string reason)
    {
        var p = FullPath(relative);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        var target = $"{p}.{reason}-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{p}.{reason}-{stamp}-{i}";
        File.Move(p, target);
        return Path.GetFileName(target);
    }

    /// <summary>Writes a file by temporary file, flush and rename. A directory standing at the name is
    /// refused (IOException) and left as it is; a write that fails takes its temporary file away again.</summary>
    public static void WriteAtomically(string path, string text)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a directory, not a file");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the first fault is the one to report */ }
            throw;
        }
    }
}
