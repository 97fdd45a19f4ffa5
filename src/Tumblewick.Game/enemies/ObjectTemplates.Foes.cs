using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The pieces every foe with health shares: its weak point, its health bar and its pool of damage pop-ups.</summary>
public static partial class ObjectTemplates
{
    /// <summary>A foe's weak point: a trigger box of <paramref name="size"/> at <paramref name="at"/> on the foe,
    /// with the little burst of stars a jump or stomp on it gives.</summary>
    internal static WeakPointScript WeakPoint(GameObject foe, AssetLibrary assets, Vector2 at, Vector2 size)
    {
        var wpGo = Make("WeakPoint", foe.transform, at, Tags.WeakPoint);
        Box(wpGo, size, Vector2.Zero, trigger: true);
        var wp = wpGo.AddComponent<WeakPointScript>();
        wp.hasParticle = true;
        wp.partFX = Particles(wpGo, assets, "StompFx", "fx/star_small", Vector2.Zero, 6, 2.5f, new Color(1f, 1f, 0.6f), lifetime: 0.4f);
        return wp;
    }

    /// <summary>Where a foe standing on <paramref name="feet"/>, its body centre <paramref name="centre"/> above them,
    /// has its body: a feet circle round the centre and a hurt box together.</summary>
    internal static Rect FeetAndHurtBox(Vector2 feet, float centre, float feetRadius, Vector2 hurtSize, Vector2 hurtOffset)
    {
        float half = MathF.Max(feetRadius, hurtSize.X / 2);
        float low = MathF.Min(-feetRadius, hurtOffset.Y - hurtSize.Y / 2);
        float high = MathF.Max(feetRadius, hurtOffset.Y + hurtSize.Y / 2);
        return new Rect(feet.X - half, feet.Y + centre + low, 2 * half, high - low);
    }

    /// <summary>A foe's health bar over its head, hidden until the first hit.</summary>
    internal static (GameObject bar, Slider slider) HealthBar(GameObject foe, AssetLibrary assets, float height)
    {
        var bar = Make("HpBar", foe.transform, new Vector2(0, height));
        Sprite(Make("Back", bar.transform, new Vector2(-0.5f, 0)), assets, "foe/hpbar_bg", order: 20);
        var fill = Make("Fill", bar.transform, new Vector2(0, -0.05f));
        Sprite(fill, assets, "foe/hpbar_fill", order: 21);
        var slider = bar.AddComponent<Slider>();
        bar.AddComponent<WorldBar>().fill = fill.transform;
        bar.SetActive(false);
        return (bar, slider);
    }

    /// <summary>A foe's damage pop-ups: they live beside the foe, not under it, since they fly on their own.</summary>
    internal static GameObject[] DamagePops(Transform parent, GameObject foe, float height)
    {
        var origin = Make("PopOrigin", foe.transform, new Vector2(0, height));
        var pops = new GameObject[DmgPopsPerFoe];
        for (int i = 0; i < DmgPopsPerFoe; i++)
        {
            var pop = Make("DmgPop", parent, Vector2.Zero);
            pop.SetActive(false);
            var pr = Body(pop, RigidbodyType2D.Dynamic, 2f);
            var dp = pop.AddComponent<DmgPop>();
            dp.rigi = pr;
            dp.origin = origin.transform;
            dp.dmgLabel = pop.AddComponent<DigitDisplay>();
            dp.anim = Animate(pop, new AnimatorController("dmgpop").Trigger("crit").Trigger("noncrit")
                .State("idle")
                .State("noncrit", new AnimationClip("noncrit").LocalScale("", Interpolation.Linear, (0f, new Vector2(0.6f, 0.6f)), (0.15f, Vector2.One)).Length(1.6f))
                .State("crit", new AnimationClip("crit").LocalScale("", Interpolation.Linear, (0f, new Vector2(0.6f, 0.6f)), (0.15f, new Vector2(1.5f, 1.5f)), (0.3f, new Vector2(1.3f, 1.3f))).Length(1.6f))
                .AnyState("crit", t => t.Trigger("crit").AllowSelf())
                .AnyState("noncrit", t => t.Trigger("noncrit").AllowSelf()));
            pops[i] = pop;
        }
        return pops;
    }
}
