using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>A walking cannon standing on (x, y): a gunner with the cannon's look firing cannon balls, marked by <see cref="CannonBoomba"/>.</summary>
    public static GameObject CannonWalker(Transform parent, AssetLibrary assets, Vector2 feet, int hp, float speed, bool facingRight,
        bool useEdges, int score, int counterSlot, ShotBounds? bounds)
    {
        var go = Gunner(parent, assets, feet, hp, speed, facingRight, useEdges, score, counterSlot, bounds,
            look: "foe/cannon_", shot: "foe/cannonball", shootAnim: "foe/cannon_fire");
        go.name = "CannonWalker";
        go.GetComponent<BoombaScript>()!.isCannonTombi = true;
        go.AddComponent<CannonBoomba>();
        return go;
    }
}
