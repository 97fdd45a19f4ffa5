using System.Text;

namespace Tumblewick.Platform;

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

    public string ReadAllText(string relative) => File.ReadAllText(FullPath(relative), Encoding.UTF8);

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

    /// <summary>Writes a file by temporary file, flush and rename.</summary>
    public static void WriteAtomically(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
