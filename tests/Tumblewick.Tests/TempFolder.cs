namespace Tumblewick.Tests;

/// <summary>A folder of its own under the system's temporary folder, removed with everything in it at the end
/// (a data directory that several launches of one test share, say).</summary>
internal sealed class TempFolder : IDisposable
{
    public readonly string dir;

    public TempFolder(string prefix)
    {
        dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        ReadOnlyFolder.UndoAll(dir);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
