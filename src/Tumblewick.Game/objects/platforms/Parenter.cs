using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A zone that carries the hero along; a foe's zone detaches itself from the foe when enabled.</summary>
public class Parenter : Component
{
    public bool isEnemy;

    protected override void OnEnable() { if (isEnemy) transform.SetParent(null, true); }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player)) Carry.Attach(other, transform);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player)) Carry.Detach(other, transform);
    }
}
