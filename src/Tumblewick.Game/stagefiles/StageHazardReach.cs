using System.Numerics;
using Tumblewick.Platform;
using Tumblewick.Game.Stages;

namespace Tumblewick.Game;

/// <summary>
/// A trap as the stage checker sees it: its cycle, and the harmful shapes it holds at a time of that
/// cycle (from the same motion the trap's behaviour or animation uses).
/// </summary>
public sealed record TimedHazard(float cycle, float left, float right, float lowest, Action<float, List<Rect>> harm);

/// <summary>
/// Judges whether the hero can get past a trap on the floor under it: waiting outside its reach for
/// the right moment, he runs through at the checker's walking speed; the way is open when some start
/// in the cycle takes his body (0.8 × 1.4) through without touching a harmful shape, in one direction
/// or the other. A trap that cannot be passed so stands in the checker's grid as a wall too tall to
/// jump over.
/// </summary>
public static class StageHazardReach
{
    /// <summary>The hero's walking speed in the checker, kept below the game's by the checker's margin.</summary>
    public static float RunSpeed => PlayerTuning.walkStep / GameClock.StepTime * StageReach.JumpMargin;
    private const float HalfWidth = 0.4f, Height = 1.4f, Sample = 0.01f;
    /// <summary>How tall a wall an impassable trap makes: higher than any jump can clear.</summary>
    public const int WallHeight = 12;

    /// <summary>True when the hero standing on <paramref name="floor"/> can pass under or through the trap.</summary>
    public static bool Passable(TimedHazard h, float floor)
    {
        float from = h.left - HalfWidth - 0.01f, to = h.right + HalfWidth + 0.01f;
        float cross = (to - from) / RunSpeed;
        var shapes = new List<Rect>();
        for (float start = 0; start < h.cycle; start += Sample)
        {
            foreach (int dir in new[] { 1, -1 })
            {
                bool hit = false;
                for (float t = 0; t <= cross && !hit; t += Sample)
                {
                    float x = dir > 0 ? from + t * RunSpeed : to - t * RunSpeed;
                    var body = new Rect(x - HalfWidth, floor, 2 * HalfWidth, Height);
                    shapes.Clear();
                    h.harm(start + t, shapes);
                    foreach (var r in shapes) if (r.Overlaps(body)) { hit = true; break; }
                }
                if (!hit) return true;
            }
        }
        return false;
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
