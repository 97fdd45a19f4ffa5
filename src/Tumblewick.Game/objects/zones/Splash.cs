using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// On the trigger of a pool (quicksand now; water and lava take the same): the hero or a foe
/// falling in sends a ripple over the picture from where it broke the surface. One splash per pool
/// within a short while, so the hero's two colliders or a foe's hurt box and feet count once.
/// </summary>
public class Splash : Component
{
    /// <summary>Height of the pool's surface above the object's point.</summary>
    public float surface;
    public float strength = 1f;
    public const float Quiet = 0.3f;

    private float _last = float.NegativeInfinity;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) && !other.CompareTag(Tags.Enemy)) return;
        float now = Time.time;
        if (now - _last < Quiet) return;
        _last = now;
        var at = new Vector2(other.transform.position.X, transform.position.Y + surface);
        engine.rendering.ripple.Emit(at, now, strength);
    }
}
