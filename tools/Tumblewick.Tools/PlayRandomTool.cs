using System.Globalization;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// play-random: the real game headless plays random stages drawn from fixed seeds with the
/// <see cref="ChainPilot"/>, from the start to the goal, and reports each run (stars, hits, or why it
/// did not get through). Segment authors run it beside check-segments: the checker proves a way
/// exists, this shows the hero's own controls find it.
/// </summary>
public sealed class PlayRandomTool : ITool
{
    public string Name => "play-random";
    public string Summary => "play random stages from fixed seeds with the scripted pilot: [--count N] [--seed FIRST] [--trace SEED] [--debug] [--script DIR] [WORLD]";

    public int Run(string[] args)
    {
        int count = 20, first = 1;
        int? traceSeed = null;
        string? scriptDir = null;
        bool debug = false;
        string world = "RGrass";
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--count": count = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": first = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--trace": traceSeed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--script": scriptDir = Next(); break;
                case "--debug": debug = true; break;
                default:
                    if (args[i].StartsWith('-') || WorldCatalogue.Find(args[i]) is not { random: true }) throw new ArgumentException($"unknown option or random world '{args[i]}'");
                    world = args[i];
                    break;
            }
        }
        if (count < 1) throw new ArgumentException("--count must be at least 1");
        int done = 0;
        var total = System.Diagnostics.Stopwatch.StartNew();
        for (int seed = first; seed < first + count; seed++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "tw-play-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var game = new ProbeGame(dir, PilotSeed, $"{world}:{WorldCatalogue.Find(world)!.Value.number}:{seed}");
                var plan = ChainPilot.WaitForStage(game.engine, game.runner);
                if (plan == null) { Console.WriteLine($"{world} seed {seed}: the stage did not start ({string.Join(" | ", game.faults.Take(3))})"); continue; }
                var pilot = new ChainPilot(game.engine, game.runner, plan);
                if (traceSeed == seed) pilot.trace = Console.WriteLine;
                if (traceSeed == seed && debug) pilot.debug = Console.WriteLine;
                var r = pilot.Run();
                if (r.reachedGoal) done++;
                Console.WriteLine($"{world} seed {seed}: {r}  [{plan}]");
                if (scriptDir != null)
                {
                    Directory.CreateDirectory(scriptDir);
                    File.WriteAllText(Path.Combine(scriptDir, $"{world}-{seed}.input"), $"# {world}:{WorldCatalogue.Find(world)!.Value.number}:{seed} --seed {PilotSeed}: {r}\n" + pilot.script);
                }
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        Console.WriteLine($"{done} of {count} stages played to the goal in {total.Elapsed.TotalSeconds:0} s");
        return done == count ? 0 : 1;
    }

    /// <summary>The game's random seed for the pilot's runs (the stage's own seed is the one drawn from).</summary>
    public const int PilotSeed = 7;
}
