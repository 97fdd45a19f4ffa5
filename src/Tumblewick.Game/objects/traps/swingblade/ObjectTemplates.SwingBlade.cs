using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>The harmful circle of a swinging blade and of a rotor's saw.</summary>
    public const float BladeRadius = 0.8f;
    /// <summary>Keys per swing of the blade's animation (linear between them).</summary>
    private const int SwingKeys = 32;

    /// <summary>
    /// A blade hanging from <paramref name="pivot"/> on a chain <paramref name="length"/> units long,
    /// swinging <paramref name="amplitude"/> degrees each way once every <paramref name="period"/> seconds
    /// after <paramref name="delay"/>. Idle it hangs still at the end it starts from.
    /// </summary>
    public static GameObject SwingingBlade(Transform parent, AssetLibrary assets, Vector2 pivot, float length, float period,
        float amplitude, float delay, bool leftFirst)
    {
        var go = Make("SwingBlade", parent, pivot);
        go.SetActive(false);
        var arm = Make("Arm", go.transform, Vector2.Zero);
        arm.transform.localRotation = SwingBlade.Angle(0, period, amplitude, leftFirst);
        Chain(arm, assets, length);
        // the blade's picture hangs from its top: moved up by half its height, it sits round the harmful circle
        Saw(arm, assets, length, "foe/blade", new Vector2(0, 0.55f));

        AnimationClip Swing(string name, bool left)
        {
            var keys = new (float, float)[SwingKeys + 1];
            for (int i = 0; i <= SwingKeys; i++)
            {
                float t = period * i / SwingKeys;
                keys[i] = (t, SwingBlade.Angle(t, period, amplitude, left));
            }
            return new AnimationClip(name, loop: true).Rotation("Arm", Interpolation.Linear, keys).Length(period);
        }
        var anim = Animate(go, new AnimatorController("swingblade").Trigger("lr").Trigger("rl")
            .State("idle")
            .State("lr", Swing("lr", true))
            .State("rl", Swing("rl", false))
            .AnyState("lr", t => t.Trigger("lr"))
            .AnyState("rl", t => t.Trigger("rl")));
        var s = go.AddComponent<SwingBlade>();
        s.animator = anim;
        s.delay = delay;
        s.lr = leftFirst;
        go.SetActive(true);
        return go;
    }

    /// <summary>Chain links from the pivot down to the blade, on the arm that turns.</summary>
    private static void Chain(GameObject arm, AssetLibrary assets, float length)
    {
        for (float y = 0.2f; y < length - 0.3f; y += 0.4f)
            Sprite(Make("Link", arm.transform, new Vector2(0, -y)), assets, "foe/blade_chain", order: 3);
    }

    /// <summary>The harmful saw at the end of an arm: its own kinematic body, a trigger circle tagged "Enemy".</summary>
    private static GameObject Saw(GameObject arm, AssetLibrary assets, float length, string sprite, Vector2 spriteAt)
    {
        var saw = Make("Blade", arm.transform, new Vector2(0, -length), Tags.Enemy);
        Body(saw, RigidbodyType2D.Kinematic, 0);
        Circle(saw, BladeRadius, trigger: true);
        Sprite(Make("Sprite", saw.transform, spriteAt), assets, sprite, order: 4);
        return saw;
    }
}
