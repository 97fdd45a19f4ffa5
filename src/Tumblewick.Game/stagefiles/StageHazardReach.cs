using System.Numerics;
using Tumblewick.Platform;
using Tumblewick.Game.Stages;

namespace Tumblewick.Game;

/// <summary>
/// A trap as the stage checker sees it: its cycle, and the harmful shapes it holds at a time of that
/// cycle (from the same motion the trap's behaviour or animation uses). A trap built to be jumped
/// (a spike block sliding along the road) says so with <see cref="jump"/>; the others are run past.
/// </summary>
public sealed record TimedHazard(float cycle, float left, float right, float lowest, Action<float, List<Rect>> harm)
{
    public bool jump { get; init; }
    /// <summary>
    /// A trap the hero sets off (a crusher): it waits armed and harmless until his body enters this
    /// zone; its cycle then runs from 0, and when it ends with him inside the zone it starts again at
    /// once. Without a zone the trap runs its cycle by itself.
    /// </summary>
    public Rect? zone { get; init; }
}

/// <summary>
/// Judges whether the hero can get past a trap on the floor under it: waiting outside its reach for
/// the right moment, he runs through at the checker's walking speed, on the floor or, past a trap
/// built to be jumped, with one full jump (cut short by the ceiling over it) taken on the way from a
/// run-up of <see cref="RunUp"/>; the way is open when some start in the cycle takes his body
/// (0.8 × 1.4) through without touching a harmful shape, in one direction or the other. A trap that cannot be passed so stands in the checker's grid as a wall too tall to jump over.
/// </summary>
public static class StageHazardReach
{
    /// <summary>The hero's walking speed in the checker, kept below the game's by the checker's margin.</summary>
    public static float RunSpeed => PlayerTuning.walkStep / GameClock.StepTime * StageReach.JumpMargin;
    private const float HalfWidth = 0.4f, Height = 1.4f, Sample = 0.01f, TakeOffEvery = 0.04f;
    /// <summary>How far before (and after) a trap built to be jumped the hero's run starts: room to leave the floor.</summary>
    public const float RunUp = 1.5f;
    /// <summary>How tall a wall an impassable trap makes: higher than any jump can clear.</summary>
    public const int WallHeight = 12;

    /// <summary>The heights of a full jump after each checker step, kept below the game's by the checker's margin.</summary>
    private static readonly float[] Arc = MakeArc();

    private static float[] MakeArc()
    {
        var heights = new List<float>();
        StageReach.JumpProfile(int.MaxValue, heights);
        return heights.Select(y => y * StageReach.JumpMargin).ToArray();
    }

    /// <summary>
    /// True when the hero standing on <paramref name="floor"/> can pass under, through or over the trap;
    /// <paramref name="headroom"/> is how high his feet can rise before his head meets the ceiling (open sky when null).
    /// </summary>
    public static bool Passable(TimedHazard h, float floor, Headroom? headroom = null)
    {
        var shapes = new List<Rect>();
        // the run starts and ends outside the trap's reach, and outside its zone for one the hero sets off
        float reachLeft = h.zone is { } z0 ? MathF.Min(h.left, z0.x) : h.left, reachRight = h.zone is { } z1 ? MathF.Max(h.right, z1.xMax) : h.right;
        // no jump first, then (with a run-up on each side) a jump taken at each moment of the run
        int jumps = h.jump ? 1 + (int)((reachRight - reachLeft + 2 * (HalfWidth + RunUp)) / RunSpeed / TakeOffEvery) + 1 : 1;
        for (int j = 0; j < jumps; j++)
        {
            float runUp = j == 0 ? 0 : RunUp;
            float from = reachLeft - HalfWidth - 0.01f - runUp, to = reachRight + HalfWidth + 0.01f + runUp;
            float cross = (to - from) / RunSpeed;
            float takeOff = j == 0 ? float.PositiveInfinity : (j - 1) * TakeOffEvery;
            foreach (int dir in Directions)
            {
                // a trap the hero sets off is met armed, or at any moment of its cycle once he has set it off
                // from its zone's edge and stepped back; one that runs by itself, at any moment of its cycle
                bool anyMoment = h.zone == null || CanSetOff(h, dir, floor, shapes);
                if (h.zone != null && Crosses(h, dir, from, to, cross, takeOff, floor, headroom, armed: true, 0, shapes)) return true;
                if (!anyMoment) continue;
                for (float start = 0; start < h.cycle; start += Sample)
                    if (Crosses(h, dir, from, to, cross, takeOff, floor, headroom, armed: false, start, shapes)) return true;
            }
        }
        return false;
    }

    /// <summary>One run past the trap, from <paramref name="from"/> to <paramref name="to"/> (or back), with the trap
    /// armed or at <paramref name="start"/> in its cycle when the run begins: true when no harmful shape touches the hero.</summary>
    private static bool Crosses(TimedHazard h, int dir, float from, float to, float cross, float takeOff, float floor, Headroom? headroom,
        bool armed, float start, List<Rect> shapes)
    {
        float phase = start;
        for (float t = 0; t <= cross; t += Sample)
        {
            float x = dir > 0 ? from + t * RunSpeed : to - t * RunSpeed;
            var body = new Rect(x - HalfWidth, floor + Lift(t - takeOff, headroom?.At(x) ?? float.PositiveInfinity), 2 * HalfWidth, Height);
            if (h.zone is { } zone)
            {
                if (armed && zone.Overlaps(body)) { armed = false; phase = 0; }
                if (armed) continue;
            }
            shapes.Clear();
            h.harm(phase, shapes);
            foreach (var r in shapes) if (r.Overlaps(body)) return false;
            phase += Sample;
            if (h.zone != null && phase >= h.cycle) armed = true; // its cycle is over: armed again (and set off again if he is in its zone)
        }
        return true;
    }

    /// <summary>How long the hero takes to set a trap off from its zone's edge: one step in, one step back.</summary>
    private const float DipTime = 2 * StageReach.Dt + Sample;

    /// <summary>The hero can set the trap off by stepping just into its zone from the side he comes from and
    /// back out, untouched: it is then his to choose the moment of its cycle at which he runs past.</summary>
    private static bool CanSetOff(TimedHazard h, int dir, float floor, List<Rect> shapes)
    {
        var zone = h.zone!.Value;
        const float Into = 0.05f;
        float x = dir > 0 ? zone.x + Into - HalfWidth : zone.xMax - Into + HalfWidth;
        var body = new Rect(x - HalfWidth, floor, 2 * HalfWidth, Height);
        if (!zone.Overlaps(body)) return false; // the zone lies above the road: he cannot step into it
        for (float t = 0; t <= DipTime; t += Sample)
        {
            shapes.Clear();
            h.harm(t, shapes);
            foreach (var r in shapes) if (r.Overlaps(body)) return false;
        }
        return true;
    }

    private static readonly int[] Directions = { 1, -1 };

    /// <summary>How high the hero's feet are <paramref name="air"/> seconds after a jump (0 before it and once landed).</summary>
    private static float Lift(float air, float headroom)
    {
        if (air < 0) return 0;
        int step = (int)(air / StageReach.Dt);
        return step < Arc.Length ? MathF.Min(Arc[step], headroom) : 0;
    }

    /// <summary>
    /// How high the hero's feet can rise over <paramref name="floor"/> in each column around a trap
    /// (with its run-ups) before his head meets a solid tile or block: infinity under open sky. A solid
    /// lower than the hero's height is a wall beside the road, not a ceiling: he comes over it from above.
    /// </summary>
    public static Headroom RoomOver(StageFile s, float left, float right, float floor)
    {
        int c0 = (int)MathF.Floor(left - HalfWidth - RunUp), c1 = (int)MathF.Floor(right + HalfWidth + RunUp);
        var room = new float[c1 - c0 + 1];
        Array.Fill(room, float.PositiveInfinity);
        void Solid(int cx, float bottom)
        {
            if (cx < c0 || cx > c1 || bottom < floor + Height - 1e-3f) return;
            room[cx - c0] = MathF.Min(room[cx - c0], bottom - floor - Height);
        }
        foreach (var b in s.bands)
            for (int cx = c0; cx <= c1; cx++)
            {
                int col = cx - (int)b.origin.X;
                if (col < 0 || col >= b.width) continue;
                for (int r = 0; r < b.height; r++)
                    if (s.legend.TryGetValue(b.At(col, r), out var d) && d.kind == TileKind.Solid) Solid(cx, b.origin.Y + r);
            }
        foreach (var o in s.objects)
            if (StageObjectKinds.RoleOf(o.kind) is ReachRole.Solid or ReachRole.Breakable or ReachRole.Falling)
                Solid((int)MathF.Floor(o.position.X), MathF.Floor(o.position.Y));
        return new Headroom(c0, room);
    }

    /// <summary>The room over the floor column by column from <paramref name="c0"/> on.</summary>
    public sealed record Headroom(int c0, float[] room)
    {
        /// <summary>The room for the hero's body centred on <paramref name="x"/>: the least over the columns it spans.</summary>
        public float At(float x)
        {
            float least = float.PositiveInfinity;
            for (int cx = (int)MathF.Floor(x - HalfWidth); cx <= (int)MathF.Floor(x + HalfWidth - 1e-3f); cx++)
                if (cx - c0 >= 0 && cx - c0 < room.Length) least = MathF.Min(least, room[cx - c0]);
            return least;
        }
    }

    /// <summary>The top of the highest solid tile under (x, y) in the stage's grids, or null over a gap.</summary>
    public static float? FloorBelow(StageFile s, float x, float y)
    {
        int cx = (int)MathF.Floor(x);
        float? best = null;
        foreach (var b in s.bands)
        {
            int col = cx - (int)b.origin.X;
            if (col < 0 || col >= b.width) continue;
            for (int r = b.height - 1; r >= 0; r--)
            {
                float top = b.origin.Y + r + 1;
                if (top > y + 1e-3f) continue;
                if (s.legend.TryGetValue(b.At(col, r), out var d) && d.kind == TileKind.Solid)
                {
                    if (best == null || top > best) best = top;
                    break;
                }
            }
        }
        return best;
    }

    /// <summary>A circle's bounding square, for the harm of saws and blades.</summary>
    public static Rect Round(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);
}
