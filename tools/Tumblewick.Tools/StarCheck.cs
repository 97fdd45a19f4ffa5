using Tumblewick.Game;
using Tumblewick.Game.Stages;

namespace Tumblewick.Tools;

/// <summary>
/// Checks stage files with their objects in place: blocks and pipes are solid, platforms carry,
/// pipes lead to their exits, and every star must be reachable. Prints file:line: reason.
/// </summary>
public sealed class StarCheck : ITool
{
    public string Name => "star-check";
    public string Summary => "prove goal, checkpoints and all three stars reachable with the stage objects (files or folders)";

    public int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: star-check FILE|FOLDER..."); return 2; }
        List<string> files;
        try { files = StageFile.Find(args); }
        catch (ArgumentException e) { Console.Error.WriteLine($"star-check: {e.Message}"); return 2; }
        int bad = 0;
        foreach (var f in files)
        {
            List<StageProblem> problems;
            try
            {
                var s = StageFile.Load(f);
                problems = StageObjectReach.Check(s);
                if (StageObjectReach.StarCount(s) is { } count) problems.Add(count);
            }
            catch (StageFormatException e) { problems = new() { new StageProblem(e.file, e.line, e.reason) }; }
            foreach (var p in problems) Console.WriteLine(p);
            if (problems.Count > 0) bad++;
            else Console.WriteLine($"{f}: ok");
        }
        Console.WriteLine($"{files.Count} stage(s), {bad} with problems");
        return bad == 0 ? 0 : 1;
    }
}
