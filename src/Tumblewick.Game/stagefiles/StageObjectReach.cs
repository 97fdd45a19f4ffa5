using System.Numerics;
using Tumblewick.Game.Stages;

namespace Tumblewick.Game;

/// <summary>
/// Proves a stage playable with its objects in place: coin blocks, falling blocks and pipes are
/// solid; bricks are open, since the hero can always break one (a bump from below, a stomp from
/// above, a fireball from the side), and nothing counts on standing on one; a moving platform
/// carries the hero from one end to the other, and a pipe takes him to its exit. With
/// that, the goal and the checkpoints must still be reachable and every star must be touchable from
/// a reachable place, standing or jumping straight up. Spring pads are not counted: they may offer
/// a shortcut, never the only way. A timed trap (crusher, blade, rotor, spikes, spike wall) is a way only when the
/// hero can pass it within its cycle (<see cref="StageHazardReach"/>); otherwise it stands as a wall.
/// </summary>
public static class StageObjectReach
{
    // A grid cell that no stage file can hold: objects that stand solid in the reach grid.
    private const char ObjectSolid = (char)0x2588;

    private readonly record struct Link(int x0, int x1, int y, Vector2 to, Func<HashSet<(int, int)>, bool>? open = null);

    public static List<StageProblem> Check(StageFile s)
    {
        var problems = Buried(s);
        var solid = WithObjects(s, out var links);
        // The plain check first (start inside tiles, no ground under the start), then the goal and
        // the checkpoints again with platforms and pipes in play.
        var plain = new StageReach(solid).Check();
        var reached = ReachAll(solid, links.Select(l => (l.x0, l.x1, l.y, l.to)).ToList(), out bool goal, links.Select(l => l.open).ToList());
        foreach (var p in plain)
        {
            if (p.line == s.goalLine && p.reason.StartsWith("the goal", StringComparison.Ordinal) && goal) continue;
            // stars are judged below, with platforms and pipes in play
            if (p.reason.StartsWith("the star at", StringComparison.Ordinal)) continue;
            if (p.reason.StartsWith("the checkpoint", StringComparison.Ordinal) && CheckpointReached(p.reason, s, reached)) continue;
            problems.Add(p);
        }
        if (problems.Count > 0) return problems;

        var jump = StageReach.JumpProfile(int.MaxValue).height * StageReach.JumpMargin;
        var grid = new StageReach(solid);
        foreach (var o in s.objects)
        {
            if (StageObjectKinds.RoleOf(o.kind) != ReachRole.Star) continue;
            if (!Touchable(o.position, reached, jump, grid))
                problems.Add(new StageProblem(o.file, o.line, $"the star at ({o.position.X}, {o.position.Y}) cannot be reached: no place the hero can get to is below it within a jump"));
        }
        return problems;
    }

    /// <summary>
    /// Objects whose body overlaps a solid tile: a foe or a pickup inside the rock is drawn in it,
    /// drifts out of it or can never be taken. Touching a tile's edge is fine.
    /// </summary>
    public static List<StageProblem> Buried(StageFile s)
    {
        const float Touch = 0.02f;
        var problems = new List<StageProblem>();
        var tiles = new HashSet<(int, int)>();
        foreach (var band in s.bands)
            for (int r = 0; r < band.height; r++)
                for (int c = 0; c < band.width; c++)
                    if (s.legend.TryGetValue(band.At(c, r), out var d) && d.kind == TileKind.Solid)
                        tiles.Add(((int)band.origin.X + c, (int)band.origin.Y + r));
        foreach (var o in s.objects)
        {
            if (StageObjectKinds.BodyOf(o) is not { } body) continue;
            int x0 = (int)MathF.Floor(body.x + Touch), x1 = (int)MathF.Floor(body.xMax - Touch);
            int y0 = (int)MathF.Floor(body.y + Touch), y1 = (int)MathF.Floor(body.yMax - Touch);
            (int x, int y)? hit = null;
            for (int cx = x0; cx <= x1 && hit == null; cx++)
                for (int cy = y0; cy <= y1 && hit == null; cy++)
                    if (tiles.Contains((cx, cy))) hit = (cx, cy);
            if (hit is { } h)
                problems.Add(new StageProblem(o.file, o.line, $"the {o.kind} at ({o.position.X}, {o.position.Y}) lies inside the solid tile at ({h.x}, {h.y})"));
        }
        problems.AddRange(FlightsThroughSolid(s, tiles));
        return problems;
    }

    /// <summary>
    /// Foes that fly to and fro between their point and 'to=' (bees): the body stays clear of solid
    /// tiles, blocks and pipes all the way, or the foe is drawn passing through them.
    /// </summary>
    private static IEnumerable<StageProblem> FlightsThroughSolid(StageFile s, HashSet<(int, int)> tiles)
    {
        const float Touch = 0.02f, Step = 0.05f;
        HashSet<(int, int)>? solid = null;
        foreach (var o in s.objects)
        {
            if (StageObjectKinds.Row(o.kind) is not { foe: true } row || row.Param("to") is not { type: ParamType.Point }) continue;
            if (StageObjectKinds.BodyOf(o) is not { } body) continue;
            solid ??= SolidWithObjects(s, tiles);
            var to = o.Point("to");
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(o.position, to) / Step));
            (int x, int y)? hit = null;
            for (int i = 0; i <= steps && hit == null; i++)
            {
                var d = (to - o.position) * (i / (float)steps);
                int x0 = (int)MathF.Floor(body.x + d.X + Touch), x1 = (int)MathF.Floor(body.xMax + d.X - Touch);
                int y0 = (int)MathF.Floor(body.y + d.Y + Touch), y1 = (int)MathF.Floor(body.yMax + d.Y - Touch);
                for (int cx = x0; cx <= x1 && hit == null; cx++)
                    for (int cy = y0; cy <= y1 && hit == null; cy++)
                        if (solid.Contains((cx, cy))) hit = (cx, cy);
            }
            if (hit is { } h)
                yield return new StageProblem(o.file, o.line, $"the {o.kind} at ({o.position.X}, {o.position.Y}) flies through the solid cell at ({h.x}, {h.y}) on its way to ({to.X}, {to.Y})");
        }
    }

    /// <summary>The solid tiles with the cells of blocks and pipes.</summary>
    private static HashSet<(int, int)> SolidWithObjects(StageFile s, HashSet<(int, int)> tiles)
    {
        var solid = new HashSet<(int, int)>(tiles);
        foreach (var o in s.objects)
        {
            int x = (int)MathF.Floor(o.position.X), y = (int)MathF.Floor(o.position.Y);
            switch (StageObjectKinds.RoleOf(o.kind))
            {
                case ReachRole.Solid or ReachRole.Breakable or ReachRole.Falling: solid.Add((x, y)); break;
                case ReachRole.Pipe:
                    for (int px = 0; px < 2; px++) for (int py = 0; py < o.Int("h"); py++) solid.Add((x + px, y + py));
                    break;
            }
        }
        return solid;
    }

    /// <summary>A stage of the game has three stars to find.</summary>
    public static StageProblem? StarCount(StageFile s)
    {
        int stars = s.objects.Count(o => StageObjectKinds.RoleOf(o.kind) == ReachRole.Star);
        return stars == 3 ? null : new StageProblem(s.file, s.goalLine, $"the stage has {stars} stars; it needs three");
    }

    /// <summary>The star's trigger (radius 0.5) meets the hero's body standing on a reached place or at the top of a straight jump.</summary>
    private static bool Touchable(Vector2 star, HashSet<(int, int)> reached, float jump, StageReach grid)
    {
        foreach (var (cx, cy) in reached)
        {
            float x = cx + 0.5f;
            if (MathF.Abs(star.X - x) > 0.4f + 0.5f) continue;
            float low = cy - 0.5f, high = cy + jump + 1.4f + 0.5f;
            if (star.Y < low || star.Y > high) continue;
            // nothing solid between the feet and the star in the hero's column
            bool clear = true;
            int top = (int)MathF.Ceiling(star.Y - 0.5f - 1e-3f);
            for (int y = cy; y < top; y++)
                if (grid.Solid(cx, y)) { clear = false; break; }
            if (clear) return true;
        }
        return false;
    }

    /// <summary>Every standing place reachable from the start, following platforms and pipes.</summary>
    private static bool CheckpointReached(string reason, StageFile s, HashSet<(int, int)> reached)
    {
        foreach (var cp in s.checkpoints)
        {
            if (!reason.Contains($"({cp.X}, {cp.Y})", StringComparison.Ordinal)) continue;
            var cell = ((int)MathF.Floor(cp.X), (int)MathF.Round(cp.Y));
            foreach (var r in reached) if (r.Item2 == cell.Item2 && Math.Abs(r.Item1 - cell.Item1) <= 1) return true;
        }
        return false;
    }

    /// <summary>Every standing place reachable from the start, following platforms and pipes. A link with a
    /// condition (<paramref name="opens"/>, by index; a pipe whose plant lives) is taken only once the places
    /// reached so far meet it.</summary>
    public static HashSet<(int, int)> ReachAll(StageFile solid, IReadOnlyList<(int x0, int x1, int y, Vector2 to)> links, out bool goal,
        IReadOnlyList<Func<HashSet<(int, int)>, bool>?>? opens = null)
    {
        goal = false;
        var all = new HashSet<(int, int)>();
        var starts = new Queue<Vector2>();
        var tried = new HashSet<Vector2>();
        var taken = new bool[links.Count];
        starts.Enqueue(solid.start!.Value);
        tried.Add(solid.start.Value);
        while (true)
        {
            while (starts.Count > 0)
            {
                var from = starts.Dequeue();
                var copy = Copy(solid);
                copy.start = from;
                var got = new StageReach(copy).Explore(out bool g, out _);
                goal |= g;
                all.UnionWith(got);
            }
            // every link whose entry is reached (and whose condition holds) leads on
            bool more = false;
            for (int i = 0; i < links.Count; i++)
            {
                var l = links[i];
                if (taken[i]) continue;
                bool at = false;
                foreach (var (cx, cy) in all) if (cy == l.y && cx >= l.x0 && cx <= l.x1) { at = true; break; }
                if (!at) continue;
                if (opens != null && i < opens.Count && opens[i] is { } open && !open(all)) continue;
                taken[i] = true;
                if (tried.Add(l.to)) { starts.Enqueue(l.to); more = true; }
            }
            if (!more) return all;
        }
    }

    /// <summary>A copy of the stage whose grid also holds the solid objects, and the links platforms and pipes make.</summary>
    private static StageFile WithObjects(StageFile s, out List<Link> links)
    {
        var c = Copy(s);
        c.legend[ObjectSolid] = new TileDef(ObjectSolid, TileKind.Solid, "");
        links = new List<Link>();
        void Cell(int x, int y) => c.bands.Add(new StageBand { name = $"obj{x},{y}", origin = new Vector2(x, y), rows = { ObjectSolid.ToString() } });
        foreach (var o in s.objects)
        {
            int x = (int)MathF.Floor(o.position.X), y = (int)MathF.Floor(o.position.Y);
            switch (StageObjectKinds.RoleOf(o.kind))
            {
                case ReachRole.Solid:
                case ReachRole.Falling:
                    Cell(x, y);
                    break;
                case ReachRole.Pipe:
                {
                    int h = o.Int("h");
                    for (int k = 0; k < h; k++) { Cell(x, y + k); Cell(x + 1, y + k); }
                    var exit = o.Point("exit");
                    // a pipe whose plant lives is closed: a way only once a fireball can reach the plant
                    var plant = s.objects.FirstOrDefault(p => StageObjectKinds.RoleOf(p.kind) == ReachRole.Plant && StageObjectKinds.PipeOf(p, s) == o);
                    Func<HashSet<(int, int)>, bool>? open = null;
                    if (plant != null)
                    {
                        StageReach? grid = null; // made once every object of the copy is in
                        open = reached => PlantInFireRange(plant.position, reached, grid ??= new StageReach(c));
                    }
                    links.Add(new Link(x - 1, x + 2, y + h, exit, open));
                    break;
                }
                case ReachRole.Hazard:
                {
                    if (StageObjectKinds.Row(o.kind)?.timed is not { } timed) break;
                    var h = timed(o, s);
                    if (StageHazardReach.FloorBelow(s, (h.left + h.right) / 2, o.position.Y) is not { } floor) break;
                    if (StageHazardReach.Passable(h, floor, StageHazardReach.RoomOver(s, h.left, h.right, floor))) break;
                    int fy = (int)MathF.Round(floor);
                    for (int cx = (int)MathF.Floor(h.left); cx <= (int)MathF.Floor(h.right - 1e-3f); cx++)
                        for (int k = 0; k < StageHazardReach.WallHeight; k++) Cell(cx, fy + k);
                    break;
                }
                case ReachRole.Platform:
                {
                    int w = o.Int("w");
                    var to = o.Point("to");
                    int tx = (int)MathF.Floor(to.X), ty = (int)MathF.Floor(to.Y);
                    for (int k = 0; k < w; k++) { Cell(x + k, y - 1); Cell(tx + k, ty - 1); }
                    links.Add(new Link(x, x + w - 1, y, new Vector2(tx + w / 2f, ty)));
                    links.Add(new Link(tx, tx + w - 1, ty, new Vector2(x + w / 2f, y)));
                    break;
                }
            }
        }
        return c;
    }

    /// <summary>How far the checker lets a fireball fly to a plant: within half a screen, so the hero sees it.</summary>
    public const int FireRange = 14;
    /// <summary>The height of the hero's shot point over his feet.</summary>
    public const float ShotHeight = 0.75f;

    /// <summary>A fireball can reach the raised plant standing on <paramref name="top"/>: from a reached place
    /// (not in quicksand, where no fireball is fired) on either side, standing or at some height of a straight
    /// jump, the shot's row between the hero and the plant is clear. The checker takes the mana for one shot
    /// as at hand; a stage may place a mana refill to make sure of it.</summary>
    private static bool PlantInFireRange(Vector2 top, HashSet<(int, int)> reached, StageReach grid)
    {
        float jump = StageReach.JumpProfile(int.MaxValue).height * StageReach.JumpMargin;
        int px = (int)MathF.Floor(top.X);
        // the rows where the raised plant is (its lowest row is just over the pipe's top)
        int r0 = (int)MathF.Floor(top.Y + 0.1f), r1 = (int)MathF.Floor(top.Y + ObjectTemplates.PlantSize.Y - 0.1f);
        foreach (var (cx, cy) in reached)
        {
            // not from the pipe's own top, where the plant rises into the hero
            if (Math.Abs(cx - px) > FireRange || MathF.Abs(cx + 0.5f - top.X) < 1.5f || grid.Sand(cx, cy)) continue;
            int lo = Math.Max(r0, (int)MathF.Floor(cy + ShotHeight)), hi = Math.Min(r1, (int)MathF.Floor(cy + ShotHeight + jump));
            for (int row = lo; row <= hi; row++)
            {
                bool clear = true;
                int step = cx < px ? 1 : -1;
                for (int k = cx; k != px; k += step)
                    if (grid.Solid(k, row)) { clear = false; break; }
                // and nothing over the hero's head below the shot's row
                for (int k = cy; k < row && clear; k++)
                    if (grid.Solid(cx, k)) clear = false;
                if (clear) return true;
            }
        }
        return false;
    }

    private static StageFile Copy(StageFile s)
    {
        var c = new StageFile { file = s.file, world = s.world, number = s.number, start = s.start, startLine = s.startLine, goal = s.goal, goalLine = s.goalLine };
        foreach (var kv in s.legend) c.legend[kv.Key] = kv.Value;
        c.bands.AddRange(s.bands);
        c.checkpoints.AddRange(s.checkpoints);
        // bricks stay out: they can always be broken, so they are open here (the plain grid check
        // would count them solid)
        foreach (var o in s.objects) if (StageObjectKinds.RoleOf(o.kind) != ReachRole.Breakable) c.objects.Add(o);
        return c;
    }
}
