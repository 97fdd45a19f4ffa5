using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// check-stages: reads every stage file (or the files and folders given) and proves with the
/// hero's tuned jump that each goal, checkpoint and star can be reached from the start. Prints
/// one line per problem as FILE:LINE: REASON and exits with 1 when there is any.
/// </summary>
public sealed class StageCheck : ITool
{
    public string Name => "check-stages";
    public string Summary => "parse every stage and prove its goal and stars reachable with the hero's jump";

    public int Run(string[] args)
    {
        var files = new List<string>();
        bool quiet = false;
        foreach (var a in args)
        {
            if (a is "-q" or "--quiet") { quiet = true; continue; }
            if (Directory.Exists(a)) files.AddRange(Directory.GetFiles(a, "*.stage", SearchOption.AllDirectories));
            else if (File.Exists(a)) files.Add(a);
            else throw new ArgumentException($"'{a}' is neither a stage file nor a folder");
        }
        if (args.Count(a => !a.StartsWith('-')) == 0)
        {
            var dir = ContentLoader.FindContentDirectory() ?? throw new IOException("no content folder found; give the stage files or folders");
            var stages = Path.Combine(dir, "stages");
            if (Directory.Exists(stages)) files.AddRange(Directory.GetFiles(stages, "*.stage", SearchOption.AllDirectories));
        }
        files.Sort(StringComparer.Ordinal);
        var (problems, passed) = Check(files);
        foreach (var p in problems) Console.WriteLine(p);
        if (!quiet) Console.WriteLine($"check-stages: {files.Count} stage files, {passed} pass, {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }

    public static (List<StageProblem> problems, int passed) Check(IEnumerable<string> files) => StageReach.CheckFiles(files);
}
