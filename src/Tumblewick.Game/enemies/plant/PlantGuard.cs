using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The top of a plant's pipe: while the hero stands there the plant stays down in its pipe.</summary>
public class PlantGuard : Component
{
    public PlantoScript? plant;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (plant != null && other.CompareTag(Tags.Player)) plant.playerOn = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (plant != null && other.CompareTag(Tags.Player)) plant.playerOn = false;
    }
}
