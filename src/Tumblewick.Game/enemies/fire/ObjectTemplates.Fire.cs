using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>
    /// A hopping fire resting on (x, y): a body with solid feet on the foe layer (it lands on the
    /// ground and passes through the hero and the foes), a trigger tagged "EnemyFB" round its
    /// flame, and the flame burst it shows on the hero, beside it in the stage.
    /// </summary>
    private const float HoppingFireRadius = 0.4f;

    /// <summary>Where a hopping fire resting on <paramref name="feet"/> has its body (its flame's circle).</summary>
    public static Rect HoppingFireBody(Vector2 feet) => new(feet.X - HoppingFireRadius, feet.Y, 2 * HoppingFireRadius, 2 * HoppingFireRadius);

    public static GameObject HoppingFire(Transform parent, AssetLibrary assets, Vector2 feet, float verticalForce, float initDelay, float delay)
    {
        const float radius = HoppingFireRadius;
        var go = Make("HoppingFire", parent, feet + new Vector2(0, radius), Tags.EnemyFB);
        go.SetActive(false);
        Body(go, RigidbodyType2D.Dynamic, 1.5f);
        var feetGo = Make("Feet", go.transform, Vector2.Zero, GameObject.Untagged, FoeLayer);
        Circle(feetGo, radius * 0.9f, trigger: false);
        Circle(go, radius, trigger: true);
        var look = Make("Sprite", go.transform, new Vector2(0, -radius));
        Sprite(look, assets, "foe/fireball_0", order: 7);
        Animate(go, new AnimatorController("fire").State("burn", SpriteClip(assets, "foe/fireball", "foe/fireball_0", loop: true, path: "Sprite")));
        Particles(go, assets, "Glow", "fx/flame", Vector2.Zero, 0, 0.6f, new Color(1f, 0.5f, 0.15f), loop: true, lifetime: 0.3f);
        go.AddComponent<AudioSource>().clip = assets.Clip("sfx/lava_hop");

        var f = go.AddComponent<EnemyFB>();
        f.verticalForce = verticalForce;
        f.initDelay = initDelay;
        f.delay = delay;
        var burst = Make("FlameBurst", parent, feet);
        f.exploFX = burst;
        f.explosion = Particles(burst, assets, "Flames", "fx/flame", new Vector2(0, 0.7f), 16, 3.5f, new Color(1f, 0.5f, 0.1f), lifetime: 0.5f, gravity: -2f);
        go.SetActive(true);
        return go;
    }
}
