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
        // no jump first, then (with a run-up on each side) a jump taken at each moment of the run
        int jumps = h.jump ? 1 + (int)((h.right - h.left + 2 * (HalfWidth + RunUp)) / RunSpeed / TakeOffEvery) + 1 : 1;
        for (int j = 0; j < jumps; j++)
        {
            float runUp = j == 0 ? 0 : RunUp;
            float from = h.left - HalfWidth - 0.01f - runUp, to = h.right + HalfWidth + 0.01f + runUp;
            float cross = (to - from) / RunSpeed;
            float takeOff = j == 0 ? float.PositiveInfinity : (j - 1) * TakeOffEvery;
            for (float start = 0; start < h.cycle; start += Sample)
            {
                foreach (int dir in Directions)
                {
                    bool hit = false;
                    for (float t = 0; t <= cross && !hit; t += Sample)
                    {
                        float x = dir > 0 ? from + t * RunSpeed : to - t * RunSpeed;
                        var body = new Rect(x - HalfWidth, floor + Lift(t - takeOff, headroom?.At(x) ?? float.PositiveInfinity), 2 * HalfWidth, Height);
                        shapes.Clear();
                        h.harm(start + t, shapes);
                        foreach (var r in shapes) if (r.Overlaps(body)) { hit = true; break; }
                    }
                    if (!hit) return true;
                }
            }
        }
        return false;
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
