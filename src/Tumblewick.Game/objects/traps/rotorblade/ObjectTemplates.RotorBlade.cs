using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>
    /// A rotor: a saw at the end of an arm <paramref name="length"/> units long (0: a saw turning on its
    /// own hub) round <paramref name="hub"/>, starting pointing down and turning at <paramref name="speed"/>
    /// degrees a second after <paramref name="delay"/>.
    /// </summary>
    public static GameObject Rotor(Transform parent, AssetLibrary assets, Vector2 hub, float length, float speed, float delay, bool goCW)
    {
        var go = Make("Rotor", parent, hub);
        go.SetActive(false);
        var arm = Make("Arm", go.transform, Vector2.Zero);
        Chain(arm, assets, length);
        var saw = Saw(arm, assets, length, "foe/rotor_0", Vector2.Zero);
        if (assets.HasAnimation("foe/rotor"))
            Animate(saw, new AnimatorController("rotor").State("spin", SpriteClip(assets, "foe/rotor", "foe/rotor_0", loop: true, path: "Sprite")));
        var r = arm.AddComponent<RotorBlade>();
        r.speed = speed;
        r.delay = delay;
        r.goCW = goCW;
        go.SetActive(true);
        return go;
    }
}
