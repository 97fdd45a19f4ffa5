using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Where projectiles may be: one box per grid of the stage (from a little below its fall zone to
/// well above the top of the view) and at most <see cref="MaxLife"/> seconds of flight. A shot
/// outside every box, or older than that, ends at once, so no shot flies on without limit.
/// </summary>
public class ShotBounds : Component
{
    /// <summary>No projectile lives longer than this, bursting included.</summary>
    public const float MaxLife = 10f;

    public Rect[] areas = Array.Empty<Rect>();

    public bool Contains(Vector2 p)
    {
        foreach (var a in areas) if (a.Contains(p)) return true;
        return false;
    }

    /// <summary>True while a shot enabled at <paramref name="born"/> may go on: young enough and inside the stage
    /// (a stage without bounds only limits the age).</summary>
    public static bool MayFly(ShotBounds? bounds, Vector3 at, float born)
        => Time.time - born <= MaxLife && (bounds == null || bounds.Contains(at.XY()));

    /// <summary>The stage's bounds, found once by name (the hero's fireballs are made without the stage).</summary>
    public static ShotBounds? Find() => GameObject.Find(ObjectNames.ShotBounds)?.GetComponent<ShotBounds>();
}
