namespace Tumblewick.Tests;

/// <summary>
/// The repository the tests run from. The test output holds a copy of content/ (it comes with the
/// executable the end-to-end tests start), so tests that read docs/ or src/ beside the sources
/// find the repository by its solution file instead of going up from the content folder.
/// </summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();
    public static string Content => Path.Combine(Root, "content");
    public static string Docs => Path.Combine(Root, "docs");

    private static string FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tumblewick.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository (Tumblewick.sln) was not found above " + AppContext.BaseDirectory);
    }
}
