using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>How far the plant sinks into its pipe: its whole height and a little more.</summary>
    public const float PlantDepth = 1.8f;
    /// <summary>The plant's picture and hurt box: 22 × 34 art pixels.</summary>
    public static readonly Vector2 PlantSize = new(1.1f, 1.7f);

    /// <summary>
    /// A pipe plant living in the pipe whose top middle is <paramref name="pipeTop"/>: it starts
    /// withdrawn <see cref="PlantDepth"/> below the top and rises at once. Drawn behind the pipe and
    /// the ground, so it is hidden while down. Its weak point refuses jumps (only fire counts), and a
    /// guard zone on the pipe's top keeps it down while the hero stands there. The stage builder
    /// tells the pipe's zone of its plant (<see cref="SeatPlant"/>).
    /// </summary>
    public static GameObject Plant(Transform parent, AssetLibrary assets, Vector2 pipeTop, float speed = 1.5f)
    {
        var down = pipeTop - new Vector2(0, PlantDepth);
        var go = Make("Planto", parent, down, Tags.Enemy);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Kinematic, 0);
        var boxi = Box(go, new Vector2(0.9f, 1.5f), new Vector2(0, 0.75f), trigger: true);

        var whole = Make("Plant", go.transform, Vector2.Zero);
        Sprite(Make("Look", whole.transform, new Vector2(0, PlantSize.Y / 2)), assets, "foe/plant_bite_0", order: -2);
        var lower = Make("LowerStem", go.transform, new Vector2(0, -0.6f));
        Sprite(lower, assets, "foe/plant_stump", order: -3);
        var stump = Make("Stump", go.transform, new Vector2(0, PlantSize.Y / 2));
        Sprite(stump, assets, "foe/plant_stump", order: -2);
        stump.SetActive(false);

        var head = Make("Head", go.transform, new Vector2(0, 1.2f));
        Sprite(Make("Look", head.transform, Vector2.Zero), assets, "foe/plant_head", order: 7);
        var hb = Body(head, RigidbodyType2D.Dynamic, CoinGravityScale);
        hb.freezeRotation = false;
        Circle(head, 0.45f, trigger: true);
        head.AddComponent<AutoDisable>().after = 4f; // long out of view by then
        head.SetActive(false);

        var wpGo = Make("WeakPoint", go.transform, new Vector2(0, 0.85f), Tags.WeakPoint);
        Box(wpGo, new Vector2(1f, 1.6f), Vector2.Zero, trigger: true);
        var wp = wpGo.AddComponent<WeakPointScript>();
        wp.isSpikey = true;

        var p1 = Make("PlantDown", parent, down).transform;
        var p2 = Make("PlantUp", parent, pipeTop).transform;

        var plant = go.AddComponent<PlantoScript>();
        plant.point1 = p1; plant.point2 = p2;
        plant.p1 = true; plant.p2 = false;
        plant.speed = speed;
        plant.wp = wp; plant.wpObj = wpGo;
        plant.boxi = boxi;
        plant.plantcomplete = whole; plant.lowerStump = lower;
        plant.plantoStump = stump; plant.plantoHead = head;

        var guard = Make("PlantGuard", parent, pipeTop);
        Box(guard, new Vector2(2f, 0.5f), new Vector2(0, 0.25f), trigger: true);
        guard.AddComponent<PlantGuard>().plant = plant;

        Animate(whole, new AnimatorController("plant").State("bite", SpriteClip(assets, "foe/plant_bite", "foe/plant_bite_0", loop: true, path: "Look")));
        go.SetActive(true);
        return go;
    }

    /// <summary>A pipe with a plant: its zone stays closed while the plant lives.</summary>
    public static void SeatPlant(UGZone zone, PlantoScript plant)
    {
        zone.hasPlant = true;
        zone.planti = plant;
        zone.boxi = zone.GetComponent<BoxCollider2D>();
        if (zone.boxi != null) zone.boxi.enabled = false;
        zone.hint?.SetActive(false);
    }
}
