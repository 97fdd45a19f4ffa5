/*
 * Latches enemy contacts from trigger callbacks into public flags for other code to poll; nothing
 * here clears the side flags.
 */
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Side sensor: a foe or foe fire touching the hero's body, and from which side.</summary>
public class SensorSides : Component
{
    public bool trigEnemy;
    public bool hitRight;
    public bool hitLeft;

    private void Touch(Collider2D other)
    {
        trigEnemy = true;
        // World X decides, not facing; equal X counts as right.
        if (other.transform.position.X >= transform.position.X) hitRight = true;
        else hitLeft = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.EnemyFB)) Touch(other);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Enemy)) Touch(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // With two foes overlapping, one leaving clears this, and the other's next stay callback
        // sets it again.
        if (other.CompareTag(Tags.Enemy)) trigEnemy = false;
    }
}
