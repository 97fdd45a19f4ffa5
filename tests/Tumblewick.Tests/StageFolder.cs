using Tumblewick.Game;

namespace Tumblewick.Tests;

/// <summary>
/// A content folder of its own for a test: stage files for the hand-built worlds it names, so
/// worlds that are still being made (no stage files in the game's content yet) can be played in
/// tests. The hills get the game's own files; other worlds get files that only mark the stage as
/// there (enough for the menu and the stage transitions, not for building the stage).
/// </summary>
internal sealed class StageFolder : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "tw-content-" + Guid.NewGuid().ToString("N"));

    /// <param name="without">A hand-built world left out entirely, as if it were still being made.</param>
    public StageFolder(int stagesPerWorld = WorldCatalogue.StagesPerWorld, string? without = null)
    {
        foreach (var w in WorldCatalogue.All.Where(w => !w.random && w.id != without))
        {
            var folder = Directory.CreateDirectory(Path.Combine(dir, "stages", w.folder)).FullName;
            for (int n = 1; n <= stagesPerWorld; n++)
            {
                var own = Path.Combine(RepoPaths.Content, "stages", w.folder, n.ToString("00") + ".stage");
                var to = Path.Combine(folder, n.ToString("00") + ".stage");
                if (File.Exists(own)) File.Copy(own, to);
                else File.WriteAllText(to, "// a stage of a world still being made\n");
            }
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>For one test, the catalogue says whether the game's generator builds this random world.</summary>
internal sealed class GeneratorFor : IDisposable
{
    private readonly int _row;
    private readonly WorldCatalogue.World _was;

    public GeneratorFor(string randomWorld, bool has = true)
    {
        _row = Array.FindIndex(WorldCatalogue.All, w => w.id == randomWorld);
        _was = WorldCatalogue.All[_row];
        WorldCatalogue.All[_row] = _was with { generator = has };
    }

    public void Dispose() => WorldCatalogue.All[_row] = _was;
}
