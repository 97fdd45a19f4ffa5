using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Quicksand (tag "QSand"): a foe's body inside it sinks heavy and slow, with the sand's gravity
/// scale and drag, set again every physics step while the contact lasts. A foe that leaves it
/// gets the foe body's usual values back. The hero's side of the sand is his own control's.
/// </summary>
public class Quicksand : Component
{
    public float linDrag = 6f;
    public float gravScale = 0.5f;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Enemy) || other.attachedRigidbody is not { } body) return;
        body.gravityScale = gravScale;
        body.drag = linDrag;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Enemy) || other.attachedRigidbody is not { } body) return;
        body.gravityScale = ObjectTemplates.FoeGravityScale;
        body.drag = ObjectTemplates.FoeDrag;
    }
}
