using System.Diagnostics;

namespace Tumblewick.Tests;

/// <summary>
/// Makes a folder (or a file) one this process really cannot write: its permission bits are taken
/// away, and where that does not stop the process (it runs as root) the immutable flag is set with
/// chattr. Each use checks that a write now fails; <see cref="Make"/> returns false when the system
/// allows neither, and the calling test then says it was not run.
/// </summary>
internal static class ReadOnlyFolder
{
    private static readonly HashSet<string> Made = new();

    public static bool Make(string path)
    {
        lock (Made) Made.Add(Path.GetFullPath(path));
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                                      UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        if (OperatingSystem.IsWindows()) return false;
        File.SetUnixFileMode(path, Directory.Exists(path) ? readOnly : readOnly & ~(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));
        if (!Writable(path)) return true;
        Chattr("+i", path);
        if (!Writable(path)) return true;
        Undo(path);
        return false;
    }

    /// <summary>Gives back write permission to a path <see cref="Make"/> took it from (others are left alone).</summary>
    public static void Undo(string path)
    {
        lock (Made) if (!Made.Remove(Path.GetFullPath(path))) return;
        if (OperatingSystem.IsWindows() || !Path.Exists(path)) return;
        Chattr("-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                   UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }

    /// <summary>The folder and every file and folder in it made read-only.</summary>
    public static bool MakeAll(string dir)
        => Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Append(dir).All(Make);

    /// <summary>Gives back what <see cref="Make"/> took from the folder and anything in it.</summary>
    public static void UndoAll(string dir)
    {
        string root = Path.GetFullPath(dir);
        string[] made;
        lock (Made) made = Made.Where(p => p == root || p.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToArray();
        foreach (var p in made.OrderBy(p => p.Length)) Undo(p);
    }

    private static bool Writable(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                var probe = Path.Combine(path, ".probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(probe, "x");
                File.Delete(probe);
            }
            else using (new FileStream(path, FileMode.Append, FileAccess.Write)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void Chattr(string flag, string path)
    {
        try
        {
            var psi = new ProcessStartInfo("chattr", $"{flag} \"{path}\"") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            p?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { /* no chattr on this system */ }
    }
}
