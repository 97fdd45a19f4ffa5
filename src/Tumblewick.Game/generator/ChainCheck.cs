using System.Numerics;
using Tumblewick.Game.Stages;

namespace Tumblewick.Game;

/// <summary>
/// Proves drawn stages playable: each plan is composed into one stage file (every switched-on
/// part at its place, the coins and blocks on their spawn points) and judged by the stage checker
/// with its objects in place; neighbouring segments may not share a solid cell, the chain must end
/// with the goal, and every star must be touchable.
/// </summary>
public static class ChainCheck
{
    /// <summary>Object parameters that are points: "to" moves with its own part, a pipe's "exit" lies in the other frame.</summary>
    public static bool IsPointParameter(string kind, string key, out bool otherFrame)
    {
        otherFrame = kind == "pipe" && key == "exit";
        return key == "to" || otherFrame;
    }

    /// <summary>The stage file of a drawn stage, in stage coordinates.</summary>
    public static StageFile Compose(ChainPlan plan)
    {
        var pool = plan.pool;
        var s = new StageFile { file = plan.name, world = pool.twin, number = 1, title = plan.name };
        foreach (var (c, d) in pool.legend) s.legend[c] = d;
        s.autoFallZone = false;
        foreach (var p in plan.chain)
        {
            foreach (var part in p.active)
            {
                var off = ChainModel.FrameOf(p, part);
                var other = part.underground ? p.origin : p.ugPos;
                var c = part.content;
                foreach (var b in c.bands)
                    s.bands.Add(new StageBand { name = $"{p.chainIndex}:{p.segment.name}:{b.name}", origin = b.origin + off, rows = b.rows, line = b.line });
                foreach (var o in c.objects) s.objects.Add(Moved(o, off, other));
                for (int i = 0; i < c.checkpoints.Count; i++) { s.checkpoints.Add(c.checkpoints[i] + off); s.checkpointLines.Add(c.checkpointLines[i]); }
            }
            if (p.segment.start is { } st && p.chainIndex == 0) { s.start = st + p.origin; s.startLine = p.segment.startLine; }
            if (p.segment.goal is { } g) { s.goal = g + p.origin; s.goalLine = p.segment.goalLine; }
            var kinds = pool.BlockKinds().ToArray();
            foreach (var (at, pick) in p.coins)
                if (pick >= 0) s.objects.Add(new StageObject { kind = "coin", position = at, file = p.segment.file });
            foreach (var (at, pick) in p.blocks)
                if (pick >= 0) s.objects.Add(new StageObject { kind = kinds[pick], position = at, file = p.segment.file });
        }
        // the main grid is the first segment's first band
        if (s.bands.Count > 0) s.bands[0].name = "main";
        float left = s.bands.Count == 0 ? 0 : s.bands.Min(b => b.origin.X), right = s.bands.Count == 0 ? 0 : s.bands.Max(b => b.origin.X + b.width);
        s.cameraMin = new Vector2(left + Tumblewick.Platform.Camera.ViewWidth / 2, 0);
        s.cameraMax = new Vector2(Math.Max(s.cameraMin.X, right - Tumblewick.Platform.Camera.ViewWidth / 2), 0);
        s.levelID = pool.world + " Completed";
        return s;
    }

    private static StageObject Moved(StageObject o, Vector2 off, Vector2 other)
    {
        var m = new StageObject { kind = o.kind, position = o.position + off, file = o.file, line = o.line };
        foreach (var (k, v) in o.parameters)
        {
            if (IsPointParameter(o.kind, k, out bool otherFrame))
            {
                var pt = ObjectTemplates.Point(o, k, Vector2.Zero) + (otherFrame ? other : off);
                m.parameters[k] = FormattableString.Invariant($"{pt.X},{pt.Y}");
            }
            else m.parameters[k] = v;
        }
        return m;
    }

    /// <summary>Solid cells of a placed segment's switched-on surface parts, in stage coordinates.</summary>
    public static HashSet<(int, int)> SurfaceCells(PlacedSegment p, IReadOnlyDictionary<char, TileDef> legend)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var part in p.active)
        {
            if (part.underground) continue;
            foreach (var b in part.content.bands)
                for (int r = 0; r < b.height; r++)
                    for (int c = 0; c < b.width; c++)
                        if (legend.TryGetValue(b.At(c, r), out var d) && d.kind == TileKind.Solid)
                            cells.Add(((int)(b.origin.X + p.origin.X) + c, (int)(b.origin.Y + p.origin.Y) + r));
        }
        return cells;
    }

    /// <summary>Everything wrong with one drawn stage; empty when it can be played to the goal.</summary>
    public static List<StageProblem> Check(ChainPlan plan)
    {
        var problems = new List<StageProblem>();
        if (!plan.hasGoal) problems.Add(new StageProblem(plan.name, 0, "the chain ends without the goal: " + plan));
        var legend = plan.pool.legend;
        HashSet<(int, int)>? before = null;
        for (int i = 0; i < plan.chain.Count; i++)
        {
            var cells = SurfaceCells(plan.chain[i], legend);
            if (before != null && before.Overlaps(cells))
                problems.Add(new StageProblem(plan.chain[i].segment.file, 1, $"{plan.name}: segment '{plan.chain[i].segment.name}' overlaps '{plan.chain[i - 1].segment.name}' before it"));
            before = cells;
        }
        if (problems.Count > 0) return problems;
        var stage = Compose(plan);
        foreach (var p in StageObjectReach.Check(stage))
            problems.Add(p with { reason = $"{plan.name} ({plan}): {p.reason}" });
        return problems;
    }

    /// <summary>Draws and checks <paramref name="count"/> stages from the seeds first, first + 1, ...</summary>
    public static (int checkedCount, List<StageProblem> problems) CheckMany(SegmentPool pool, int first, int count, int maxProblems = 20)
    {
        var problems = new List<StageProblem>();
        var lockObj = new object();
        int done = 0;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var found = Check(ChainModel.Run(pool, first + i));
            lock (lockObj)
            {
                done++;
                if (problems.Count < maxProblems) problems.AddRange(found.Take(maxProblems - problems.Count));
            }
        });
        return (done, problems);
    }
}
