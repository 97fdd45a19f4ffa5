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
    /// <summary>Parameters that are points (by the kind's row): they move with their part, but a pipe's exit lies in the other frame.</summary>
    public static bool IsPointParameter(string kind, string key, out bool otherFrame)
    {
        otherFrame = StageObjectKinds.RoleOf(kind) == ReachRole.Pipe && key == "exit";
        return StageObjectKinds.Row(kind)?.Param(key) is { type: ParamType.Point };
    }

    /// <summary>The stage file of a drawn stage, in stage coordinates.</summary>
    public static StageFile Compose(ChainPlan plan) => Compose(plan, 0, plan.chain.Count, null);

    /// <summary>
    /// The stage file of the segments [from, to) of a plan. With <paramref name="only"/> set, the
    /// checkpoints and stars are those of that segment alone and its neighbours only lend their ground.
    /// </summary>
    public static StageFile Compose(ChainPlan plan, int from, int to, PlacedSegment? only)
    {
        var pool = plan.pool;
        var s = new StageFile { file = plan.name, world = pool.twin, number = 1, title = plan.name };
        foreach (var (c, d) in pool.legend) s.legend[c] = d;
        s.autoFallZone = false;
        var kinds = pool.BlockKinds().ToArray();
        for (int n = from; n < to; n++)
        {
            var p = plan.chain[n];
            bool mine = only == null || only == p;
            foreach (var part in p.active)
            {
                if (part.underground && !mine) continue;
                var off = ChainModel.FrameOf(p, part);
                // a surface pipe leads into the underworld; in a segment without one (whose underground
                // frame is never moved) it leads to a place of the segment itself
                var other = part.underground || !p.segment.hasUnderWorld ? p.origin : p.ugPos;
                var c = part.content;
                foreach (var b in c.bands)
                    s.bands.Add(new StageBand { name = $"{p.chainIndex}:{p.segment.name}:{b.name}", origin = b.origin + off, rows = b.rows, line = b.line });
                foreach (var o in c.objects)
                    if (mine || o.kind != "star") s.objects.Add(Moved(o, off, other));
                if (mine)
                    for (int i = 0; i < c.checkpoints.Count; i++) { s.checkpoints.Add(c.checkpoints[i] + off); s.checkpointLines.Add(c.checkpointLines[i]); }
            }
            if (p.segment.start is { } st && p.chainIndex == 0) { s.start = st + p.origin; s.startLine = p.segment.startLine; }
            if (p.segment.goal is { } g) { s.goal = g + p.origin; s.goalLine = p.segment.goalLine; }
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
                var pt = o.Point(k) + (otherFrame ? other : off);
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
        // Each segment is judged on its own between two pieces of road: from just inside its left end the
        // hero must get to the same place of the next segment (the last one: to the goal), and to
        // its checkpoints and stars. Every segment begins on the road, so the links make the stage.
        for (int k = 0; k + 1 < plan.chain.Count; k++)
        {
            var key = WindowKey(plan, k);
            int kk = k;
            var found = Judged.GetValue(plan.pool, _ => new()).GetOrAdd(key, _ => JudgeWindow(plan, kk));
            foreach (var p in found) problems.Add(p with { reason = $"{plan.name} ({plan}), segment {k} '{plan.chain[k].segment.name}': {p.reason}" });
        }
        // the goal comes after a segment that stands at x = 400 or beyond, unless the pool ran out of segments to chain
        if (plan.hasGoal && plan.chain.Count > 1 && plan.chain[^2].origin.X < ChainRules.GoalX)
            problems.Add(new StageProblem(plan.pool.file, 1, $"the pool ran out of segments: the chain ends at x = {plan.chain[^1].origin.X}, short of {ChainRules.GoalX} ({plan})"));
        return problems;
    }

    /// <summary>Windows already judged, per pool (the same segments with the same variants and blocks give the same
    /// answer; two pools may hold different segments under the same file name).</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SegmentPool, System.Collections.Concurrent.ConcurrentDictionary<string, List<StageProblem>>> Judged = new();

    /// <summary>Where the hero stands when he enters a segment: just inside its left end, on the road.</summary>
    public static Vector2 Entry(PlacedSegment p) => p.chainIndex == 0 && p.segment.start is { } st ? st + p.origin : p.origin + new Vector2(1f, -7f);

    private static string WindowKey(ChainPlan plan, int k)
    {
        var sb = new System.Text.StringBuilder();
        var kinds = plan.pool.BlockKinds().ToArray();
        var p = plan.chain[k];
        sb.Append(p.segment.file).Append(k == 0 ? "!" : "").Append(plan.chain[k + 1].segment.beGoal ? "$" : "").Append('[');
        foreach (var part in p.active) sb.Append(p.segment.variants.IndexOf(part)).Append(',');
        sb.Append(']');
        foreach (var (_, pick) in p.blocks) sb.Append(pick < 0 ? '-' : kinds[pick][0]);
        if (plan.chain[k + 1].segment.beGoal)
            foreach (var part in plan.chain[k + 1].active) sb.Append(plan.chain[k + 1].segment.variants.IndexOf(part)).Append(',');
        return sb.ToString();
    }

    /// <summary>Road the checker lays before and after a segment it judges on its own: every segment meets its neighbours on the road.</summary>
    public const int RoadLength = 6;

    /// <summary>A segment begins and ends on the road: ground with its top at y = -8 and room above it, two tiles wide at each end.</summary>
    public static StageProblem? Joins(SegmentFile seg, IReadOnlyDictionary<char, TileDef> legend)
    {
        var cells = SurfaceCells(new PlacedSegment { segment = seg, active = { seg.surface } }, legend);
        int w = (int)seg.attach.X;
        foreach (int x in new[] { 0, 1, w - 2, w - 1 })
        {
            if ((seg.beGoal && x >= w - 2) || (seg.start != null && x < 2)) continue;
            if (!cells.Contains((x, -9)) || !cells.Contains((x, -8)) || cells.Contains((x, -7)) || cells.Contains((x, -6)))
                return new StageProblem(seg.file, 1, $"the segment does not meet the road at x = {x}: its base needs ground up to y = -8 and two free tiles above, two tiles wide at each end");
        }
        return null;
    }

    private static List<StageProblem> JudgeWindow(ChainPlan plan, int k)
    {
        var me = plan.chain[k];
        var next = plan.chain[k + 1];
        bool last = next.segment.beGoal;
        var s = Compose(plan, k, last ? k + 2 : k + 1, me);
        s.start = Entry(me);
        s.startLine = me.segment.startLine;
        var found = new List<StageProblem>();
        if (Joins(me.segment, plan.pool.legend) is { } j) found.Add(j);
        // the road around it
        var road = new StageBand { name = "road", origin = new Vector2(me.origin.X - RoadLength, -9), rows = { new string('#', RoadLength), new string('#', RoadLength) } };
        if (k > 0) s.bands.Add(road);
        if (!last)
        {
            s.bands.Add(new StageBand { name = "road2", origin = new Vector2(next.origin.X, -9), rows = road.rows });
            s.goal = Entry(next) + new Vector2(1, 0);
            s.goalLine = 1;
        }
        found.AddRange(StageObjectReach.Check(s));
        if (!last)
            for (int i = 0; i < found.Count; i++)
                if (found[i].reason.StartsWith("the goal", StringComparison.Ordinal))
                    found[i] = found[i] with { file = me.segment.file, line = 1, reason = "the hero cannot get through to the next segment: " + found[i].reason };
        return found;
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
