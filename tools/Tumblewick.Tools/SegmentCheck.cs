/*
 * Parses the options, then takes the chosen random worlds one at a time, loading each pool and
 * drawing stages from it. Without --show, ChainCheck.CheckMany sweeps a run of seeds per world;
 * with it, ChainModel.Run builds the single stage of that seed, which is printed and checked. Both
 * paths, and pools that fail to load, add to one problem count that decides the exit code.
 */
using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// check-segments: reads each random world's pool and segment files, draws many stages from fixed
/// seeds and proves each one playable with the stage checker (goal and checkpoints reachable,
/// every star touchable, neighbouring segments never overlapping). Prints FILE:LINE: REASON per
/// problem and exits with 1 when there is any.
/// </summary>
public sealed class SegmentCheck : ITool
{
    public string Name => "check-segments";
    public string Summary => "draw many random stages per world from fixed seeds and prove each playable (--count N, --seed FIRST, --show SEED, worlds)";

    public int Run(string[] args)
    {
        int count = 1000, first = 1;
        // Null means a sweep, so seed 0 can still be shown.
        int? show = null;
        var worlds = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index past the value: in "--count 200 RGrass" i goes from 0 to
            // 1, and the loop resumes at RGrass. With no value left i stays put, so the error
            // names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--count": count = int.Parse(Next()); break;
                case "--seed": first = int.Parse(Next()); break;
                case "--show": show = int.Parse(Next()); break;
                default:
                    // The pattern also rejects null, so unknown names and worlds that aren't
                    // random fail alike.
                    if (WorldCatalogue.Find(args[i]) is not { random: true }) throw new ArgumentException($"'{args[i]}' is not a random world (RGrass, RWinter, RJungle, RCastle)");
                    worlds.Add(args[i]);
                    break;
            }
        }
        var dir = ContentLoader.FindContentDirectory() ?? throw new IOException("no content folder found");
        // Only this default list skips worlds without a pool file; a world named by the user is
        // always tried.
        if (worlds.Count == 0)
            worlds.AddRange(WorldCatalogue.All.Where(w => w.random && File.Exists(SegmentPool.PathOf(dir, w.id))).Select(w => w.id));
        int bad = 0;
        var total = Stopwatch.StartNew();
        foreach (var w in worlds)
        {
            SegmentPool pool;
            try { pool = SegmentPool.Load(SegmentPool.PathOf(dir, w)); }
            catch (Tumblewick.Game.Stages.StageFormatException e) { Console.WriteLine(e.Message); bad++; continue; }
            // Showing a seed replaces the sweep, leaving --count and --seed without effect.
            if (show is { } seed)
            {
                var plan = ChainModel.Run(pool, seed);
                Console.WriteLine(plan);
                foreach (var p in plan.chain)
                    Console.WriteLine($"  {p.chainIndex,2} x={p.origin.X,5} {p.segment.name,-10} {string.Join(", ", p.active.Select(a => a.label))}{(p.spawnCheckP ? " (checkpoint)" : "")} coins {p.coins.Count(c => c.pick >= 0)} blocks {p.blocks.Count(c => c.pick >= 0)}");
                foreach (var pr in ChainCheck.Check(plan)) { Console.WriteLine(pr); bad++; }
                continue;
            }
            var sw = Stopwatch.StartNew();
            var (done, problems) = ChainCheck.CheckMany(pool, first, count);
            foreach (var p in problems) Console.WriteLine(p);
            bad += problems.Count;
            Console.WriteLine($"check-segments: {w}: {pool.segments.Count} segments, {done} stages from seed {first}, {problems.Count} problems, {sw.Elapsed.TotalSeconds:0.00} s");
        }
        if (show == null) Console.WriteLine($"check-segments: {total.Elapsed.TotalSeconds:0.00} s in all");
        return bad == 0 ? 0 : 1;
    }
}
