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
        bool quiet = args.Any(a => a is "-q" or "--quiet");
        var names = args.Where(a => a is not ("-q" or "--quiet")).ToList();
        if (names.Count == 0)
        {
            var dir = ContentLoader.FindContentDirectory() ?? throw new IOException("no content folder found; give the stage files or folders");
            var stages = Path.Combine(dir, "stages");
            if (Directory.Exists(stages)) names.Add(stages);
        }
        var files = StageFile.Find(names);
        var (problems, passed) = Check(files);
        foreach (var p in problems) Console.WriteLine(p);
        if (!quiet) Console.WriteLine($"check-stages: {files.Count} stage files, {passed} pass, {problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    }

    public static (List<StageProblem> problems, int passed) Check(IEnumerable<string> files) => StageReach.CheckFiles(files);
}
