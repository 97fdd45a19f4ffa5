using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game.Stages;

/// <summary>One finding of the stage checker.</summary>
public sealed record StageProblem(string file, int line, string reason)
{
    public override string ToString() => line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}";
}

/// <summary>
/// Proves that the goal of a stage can be reached from its start with the hero's own movement:
/// walking, walking off edges and jump arcs (tapped to full, with and without a run-up, steering
/// released part way) flown over the tile grid with the tuned values of <see cref="PlayerTuning"/>.
/// The arcs use a slightly weaker jump than the game, so a pass has a margin.
/// </summary>
public sealed class StageReach
{
    public const float Dt = 0.02f;
    /// <summary>Safety margin: the checker jumps a little lower than the hero does.</summary>
    public const float JumpMargin = 0.96f;
    private const float HalfW = 0.4f, Height = 1.4f;

    private readonly StageFile _s;
    private readonly HashSet<(int, int)> _solid = new();
    /// <summary>Cells of quicksand: feet in one are sunk, with no ground to jump from, so no arc goes on from there.</summary>
    private readonly HashSet<(int, int)> _sand = new();
    private readonly float _deathY;
    private readonly Rect _goalRect;
    /// <summary>Places to reach: 0 is the goal, then every star of the stage.</summary>
    private readonly List<(Rect area, string what, int line)> _targets = new();
    private bool[] _touched = Array.Empty<bool>();

    public StageReach(StageFile s)
    {
        _s = s;
        float low = float.MaxValue;
        foreach (var b in s.bands)
        {
            low = Math.Min(low, b.origin.Y);
            int ox = (int)b.origin.X, oy = (int)b.origin.Y;
            for (int r = 0; r < b.height; r++)
                for (int c = 0; c < b.width; c++)
                    if (s.legend.TryGetValue(b.At(c, r), out var d) && d.kind == TileKind.Solid) _solid.Add((ox + c, oy + r));
        }
        AddSandCells(s, _sand);
        foreach (var o in s.objects)
        {
            int ox0 = (int)MathF.Floor(o.position.X), oy0 = (int)MathF.Floor(o.position.Y);
            // kinds count as their row in StageObjectKinds says: solid and breakable ones stand like a solid tile,
            // one cell with its lower-left corner at the object's point
            var role = StageObjectKinds.RoleOf(o.kind);
            if (role is ReachRole.Solid or ReachRole.Breakable) _solid.Add((ox0, oy0));
            else if (role == ReachRole.Pipe)
            {
                // a pipe stands two tiles wide and h tall on its point
                int h = o.Int("h");
                for (int px = 0; px < 2; px++) for (int py = 0; py < h; py++) _solid.Add((ox0 + px, oy0 + py));
            }
        }
        _deathY = low - 2f;
        _goalRect = GoalTrigger(s.goal!.Value);
        _targets.Add((_goalRect, "the goal", s.goalLine));
        foreach (var o in s.objects)
            if (StageObjectKinds.RoleOf(o.kind) == ReachRole.Star)
                _targets.Add((new Rect(o.position.X - 0.5f, o.position.Y - 0.5f, 1f, 1f), $"the star at ({o.position.X}, {o.position.Y})", o.line));
    }

    private void Touch(float x, float y)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_touched[i]) continue;
            var r = _targets[i].area;
            if (x + HalfW > r.x && x - HalfW < r.xMax && y + Height > r.y && y < r.yMax) _touched[i] = true;
        }
    }

    /// <summary>The goal's trigger area: one tile wide, five tall, standing on the goal point.</summary>
    public static Rect GoalTrigger(Vector2 goal) => new(goal.X - 0.5f, goal.Y, 1f, 5f);

    public bool Solid(int x, int y) => _solid.Contains((x, y));
    public bool Sand(int x, int y) => _sand.Contains((x, y));

    /// <summary>Adds the cells the stage's quicksand pools fill (w × h from each pool's lower-left corner).</summary>
    public static void AddSandCells(StageFile s, HashSet<(int, int)> into)
    {
        foreach (var o in s.objects)
        {
            if (StageObjectKinds.RoleOf(o.kind) != ReachRole.Quicksand) continue;
            int x0 = (int)MathF.Floor(o.position.X), y0 = (int)MathF.Floor(o.position.Y), w = o.Int("w"), h = o.Int("h");
            for (int px = 0; px < w; px++) for (int py = 0; py < h; py++) into.Add((x0 + px, y0 + py));
        }
    }

    private bool Blocked(float x, float y)
    {
        int x0 = (int)MathF.Floor(x - HalfW + 1e-4f), x1 = (int)MathF.Floor(x + HalfW - 1e-4f);
        int y0 = (int)MathF.Floor(y + 1e-4f), y1 = (int)MathF.Floor(y + Height - 1e-4f);
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
                if (IsSolid(cx, cy)) return true;
        return false;
    }

    /// <summary>A solid tile, or a cell that <see cref="moving"/> fills at the time of the arc being flown.</summary>
    private bool IsSolid(int cx, int cy) => _solid.Contains((cx, cy)) || (moving != null && moving(cx, cy, _flightTime));

    /// <summary>Cells filled by things that move (platforms, blocks that fall): (x, y, seconds from the arc's start) →
    /// solid. Used by <see cref="Arc"/> only; the stage check itself never sets it.</summary>
    public Func<int, int, float, bool>? moving;
    private float _flightTime;

    private bool Standable(int cx, int cy) => IsSolid(cx, cy - 1) && !_sand.Contains((cx, cy)) && !Blocked(cx + 0.5f, cy);

    /// <summary>Arcs flown by <see cref="Arc"/> stop their steps as the hero's control does: when one of its two
    /// wall rays (from the feet to 0.55 ahead at the height of the shins and of the head) meets a solid tile.
    /// The check keeps to the body alone, which lets the hero a little closer to a wall.</summary>
    public bool wallRays;

    private bool WallRay(float x, float y, int dir)
    {
        var (a, b) = (PlayerTuning.rayOrigin, PlayerTuning.rayOrigin2);
        for (int k = 1; k <= 4; k++)
        {
            float f = k / 4f;
            if (IsSolid((int)MathF.Floor(x + dir * a.X * f), (int)MathF.Floor(y + a.Y * f))) return true;
            if (IsSolid((int)MathF.Floor(x + dir * b.X * f), (int)MathF.Floor(y + b.Y * f))) return true;
        }
        return false;
    }

    /// <summary>A place the hero can stand on (with <see cref="moving"/> at the given time).</summary>
    public bool StandableAt(int cx, int cy, float time = 0)
    {
        _flightTime = time;
        bool ok = Standable(cx, cy);
        _flightTime = 0;
        return ok;
    }

    /// <summary>One move flown exactly as the check flies it, from the hero's real place (x, y) with his present
    /// ramp: the jump (0: a walk off an edge) held for <paramref name="holdSteps"/> physics steps, steering in
    /// <paramref name="dir"/> from <paramref name="steerFrom"/> to <paramref name="steerSteps"/>. Gives the place
    /// it lands on (null: out of the stage), the time it takes, and which targets it touched (0 the goal, then
    /// the stars in file order: <see cref="TargetCount"/>).</summary>
    public (int x, int y)? Arc(float x, float y, int dir, float ramp, float jumpV, int holdSteps, int steerSteps, int steerFrom, out float seconds, out float landX, bool[] touched)
    {
        _touched = touched;
        var landed = Fly(x, y, dir, ramp, jumpV, holdSteps, steerSteps, steerFrom);
        seconds = _flightTime;
        landX = _landX;
        _flightTime = 0;
        return landed;
    }

    /// <summary>Where the last arc came down (the middle of the hero's feet).</summary>
    private float _landX;

    /// <summary>Told of every step of a move flown by <see cref="Arc"/>: (seconds from its start, x, feet y). A player
    /// that times its way past foes and traps checks the hero's body along it; the stage check never sets it.</summary>
    public Action<float, float, float>? path;

    /// <summary>How many places <see cref="Arc"/> can touch: the goal and the stars.</summary>
    public int TargetCount => _targets.Count;

    /// <summary>The feet at (x, y) are in quicksand.</summary>
    private bool InSand(float x, float y) => _sand.Count > 0 && _sand.Contains(((int)MathF.Floor(x), (int)MathF.Floor(y + 1e-4f)));


    /// <summary>Runs the check; an empty list means the stage passes.</summary>
    public List<StageProblem> Check()
    {
        var problems = new List<StageProblem>();
        var start = _s.start!.Value;
        if (Blocked(start.X, start.Y)) problems.Add(new(_s.file, _s.startLine, $"the start ({start.X}, {start.Y}) is inside solid tiles"));
        if (Blocked(_s.goal!.Value.X, _s.goal.Value.Y)) problems.Add(new(_s.file, _s.goalLine, "the goal is inside solid tiles"));
        if (problems.Count > 0) return problems;

        var reached = Explore(out bool goal, out var startCell);
        bool[] touched = _touched;
        if (startCell == null)
        {
            problems.Add(new(_s.file, _s.startLine, "the hero falls out of the stage from the start: no ground below it"));
            return problems;
        }
        for (int i = 1; i < _targets.Count; i++)
            if (!touched[i]) problems.Add(new(_s.file, _targets[i].line, $"{_targets[i].what} cannot be reached with the hero's jump"));
        if (!goal)
            problems.Add(new(_s.file, _s.goalLine, $"the goal at ({_s.goal.Value.X}, {_s.goal.Value.Y}) cannot be reached from the start with the hero's jump ({reached.Count} places reachable, the farthest at x = {(reached.Count == 0 ? 0 : reached.Max(c => c.Item1))})"));
        for (int i = 0; i < _s.checkpoints.Count; i++)
        {
            var cp = _s.checkpoints[i];
            int cpLine = i < _s.checkpointLines.Count ? _s.checkpointLines[i] : _s.startLine;
            var cell = ((int)MathF.Floor(cp.X), (int)MathF.Round(cp.Y));
            bool ok = false;
            foreach (var r in reached) if (r.Item2 == cell.Item2 && Math.Abs(r.Item1 - cell.Item1) <= 1) { ok = true; break; }
            if (!ok) problems.Add(new(_s.file, cpLine, $"the checkpoint at ({cp.X}, {cp.Y}) cannot be reached from the start"));
        }
        return problems;
    }

    /// <summary>Every standing place the hero can get to; <paramref name="goal"/> tells whether an arc or a place touched the goal.</summary>
    public HashSet<(int, int)> Explore(out bool goal, out (int, int)? startCell)
    {
        goal = false;
        _touched = new bool[_targets.Count];
        var seen = new HashSet<(int, int)>();
        var start = _s.start!.Value;
        startCell = Fly(start.X, start.Y, 0, 0, 0, int.MaxValue, int.MaxValue);
        if (startCell == null) return seen;
        var queue = new Queue<(int, int)>();
        seen.Add(startCell.Value);
        queue.Enqueue(startCell.Value);
        int[] holds = { 1, 4, 8, 12, int.MaxValue };
        int[] steers = { int.MaxValue, 6, 12, 18, 24 };
        int[] lateStarts = { 8, 14 };
        while (queue.Count > 0)
        {
            var (cx, cy) = queue.Dequeue();
            float x = cx + 0.5f, y = cy;
            Touch(x, y);
            void Add((int, int)? c) { if (c is { } v && seen.Add(v)) queue.Enqueue(v); }
            for (int d = -1; d <= 1; d += 2)
            {
                // walk to the next tile, or off the edge
                if (Standable(cx + d, cy)) Add((cx + d, cy));
                else if (!Blocked(x + d, y))
                    Add(Fly(x, y, d, RunUp(cx, cy, d), 0, int.MaxValue, int.MaxValue));
            }
            for (int d = -1; d <= 1; d++)
            {
                float ramp = d == 0 ? 0 : RunUp(cx, cy, d);
                foreach (var hold in holds)
                    foreach (var steer in d == 0 ? new[] { int.MaxValue } : steers)
                    {
                        Add(Fly(x, y, d, ramp, PlayerTuning.jumpForce * JumpMargin, hold, steer));
                        if (ramp > 0) Add(Fly(x, y, d, 0, PlayerTuning.jumpForce * JumpMargin, hold, steer));
                    }
                // jump straight up and steer once in the air (over a wall just in front)
                if (d != 0)
                    foreach (var from in lateStarts)
                        Add(Fly(x, y, d, 0, PlayerTuning.jumpForce * JumpMargin, int.MaxValue, int.MaxValue, from));
            }
        }
        goal = _touched[0];
        return seen;
    }

    /// <summary>The walking ramp the hero can have at this place when running in direction d, from the
    /// run-up the ground behind it allows (the ramp is full after about 3.8 tiles).</summary>
    private float RunUp(int cx, int cy, int d)
    {
        int n = 0;
        for (int k = 1; k <= 4; k++) { if (Standable(cx - d * k, cy)) n++; else break; }
        return RampAfter(n);
    }

    /// <summary>The ramp reached after walking <paramref name="distance"/> tiles from standstill.</summary>
    public static float RampAfter(float distance)
    {
        float per = PlayerTuning.walkStep * PlayerTuning.rampStep;
        int k = (int)MathF.Floor((-1 + MathF.Sqrt(1 + 8 * distance / per)) / 2);
        return Math.Min(1f, k * PlayerTuning.rampStep);
    }

    /// <summary>Flies one move from a standing or hanging point and returns the place it ends on, or null when it falls out.</summary>
    private (int, int)? Fly(float x, float y, int dir, float ramp, float jumpV, int holdSteps, int steerSteps, int steerFrom = 0)
    {
        float vy = jumpV;
        bool airborne = jumpV > 0;
        float g = PlayerTuning.worldGravity * PlayerTuning.gravityScale;
        for (int step = 0; step < 400; step++)
        {
            _flightTime = step * Dt;
            int h = step >= steerFrom && step < steerSteps ? dir : 0;
            if (h == 0) ramp = 0;
            else if (ramp <= 0.99f) ramp += PlayerTuning.rampStep;
            else ramp = 1f;
            float nx = x + h * PlayerTuning.walkStep * Math.Min(ramp, 1.015f);
            if (h != 0 && wallRays && WallRay(x, y, h)) { }
            else if (!Blocked(nx, y)) x = nx;
            else if (h != 0)
            {
                // against a wall: stand flush with it
                float edge = h > 0 ? MathF.Floor(nx + HalfW) - HalfW - 1e-3f : MathF.Ceiling(nx - HalfW) + HalfW + 1e-3f;
                if (!Blocked(edge, y)) x = edge;
            }
            bool cut = false;
            if (step == holdSteps && vy > PlayerTuning.jumpShort) { vy = PlayerTuning.jumpShort; cut = true; }
            vy += g * Dt;
            if (vy < 0) vy += PlayerTuning.worldGravity * (PlayerTuning.fallMulti - 1) * Dt;
            else if (cut) vy += PlayerTuning.worldGravity * (PlayerTuning.lowJumpMulti - 1) * Dt;
            float ny = y + vy * Dt;
            if (Blocked(x, ny))
            {
                if (vy < 0)
                {
                    float top = MathF.Floor(ny) + 1f;
                    if (!Blocked(x, top)) y = top; else y = MathF.Floor(y);
                    _landX = x;
                    Touch(x, y);
                    path?.Invoke(_flightTime, x, y);
                    int cx = (int)MathF.Floor(x), cy = (int)MathF.Round(y);
                    // stand on the tile under the middle, or the nearer edge tile
                    if (!IsSolid(cx, cy - 1))
                        cx = IsSolid((int)MathF.Floor(x - HalfW + 1e-3f), cy - 1) ? (int)MathF.Floor(x - HalfW + 1e-3f) : (int)MathF.Floor(x + HalfW - 1e-3f);
                    if (airborne || h == 0) return Standable(cx, cy) ? (cx, cy) : NearestStandable(cx, cy);
                    y = top;
                    vy = 0;
                }
                else
                {
                    // head against a ceiling
                    vy = 0;
                }
            }
            else
            {
                if (ny < y - 1e-4f) airborne = true;
                y = ny;
            }
            Touch(x, y);
            path?.Invoke(_flightTime, x, y);
            if (y < _deathY || InSand(x, y)) return null;
        }
        return null;
    }

    private (int, int)? NearestStandable(int cx, int cy)
    {
        if (Standable(cx - 1, cy)) return (cx - 1, cy);
        if (Standable(cx + 1, cy)) return (cx + 1, cy);
        return null;
    }

    /// <summary>Parses and checks stage files (the check-stages tool); returns the problems and how many files passed.</summary>
    public static (List<StageProblem> problems, int passed) CheckFiles(IEnumerable<string> files)
    {
        var problems = new List<StageProblem>();
        int passed = 0;
        foreach (var f in files)
        {
            StageFile s;
            try { s = StageFile.Load(f); }
            catch (StageFormatException e) { problems.Add(new StageProblem(e.file, e.line, e.reason)); continue; }
            // with the stage objects in place: blocks and pipes are solid, platforms carry, pipes lead on
            var found = StageObjectReach.Check(s);
            if (found.Count == 0) passed++;
            problems.AddRange(found);
        }
        return (problems, passed);
    }

    /// <summary>Height and duration of a jump held for the given number of physics steps (tuning docs and tests).</summary>
    public static (float height, float airTime) JumpProfile(int holdSteps) => JumpProfile(holdSteps, null);

    /// <summary>The same jump, its height after each step of <see cref="Dt"/> put into <paramref name="heights"/>.</summary>
    public static (float height, float airTime) JumpProfile(int holdSteps, List<float>? heights)
    {
        float vy = PlayerTuning.jumpForce, y = 0, top = 0, g = PlayerTuning.worldGravity * PlayerTuning.gravityScale;
        for (int step = 0; step < 1000; step++)
        {
            bool cut = false;
            if (step == holdSteps && vy > PlayerTuning.jumpShort) { vy = PlayerTuning.jumpShort; cut = true; }
            vy += g * Dt;
            if (vy < 0) vy += PlayerTuning.worldGravity * (PlayerTuning.fallMulti - 1) * Dt;
            else if (cut) vy += PlayerTuning.worldGravity * (PlayerTuning.lowJumpMulti - 1) * Dt;
            y += vy * Dt;
            heights?.Add(Math.Max(y, 0));
            top = Math.Max(top, y);
            if (y <= 0) return (top, (step + 1) * Dt);
        }
        return (top, 1000 * Dt);
    }
}
