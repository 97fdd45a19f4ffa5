using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public static partial class ObjectTemplates
{
    /// <summary>How deep the spikes sink into the floor between thrusts (they stand 0.7 tall when out).</summary>
    public const float SpikeSunk = -0.65f;
    /// <summary>How high the thrust's harmful part reaches: above the tips, up into the hero's side sensor
    /// (which does not reach down to his feet), so a hero standing on the spikes is always hurt.</summary>
    public const float SpikeReach = 1.0f;

    /// <summary>
    /// A spike trap <paramref name="width"/> tiles wide on the floor whose lower-left corner is
    /// <paramref name="corner"/>: between thrusts the spikes sit sunk in the floor tile under them
    /// (drawn behind it), harmless.
    /// </summary>
    public static GameObject SpikeTrap(Transform parent, AssetLibrary assets, Vector2 corner, int width, float delay, float every)
    {
        var go = Make("SpikeTrap", parent, corner);
        go.SetActive(false);
        var spikes = Make("Spikes", go.transform, new Vector2(0, SpikeSunk));
        for (int x = 0; x < width; x++)
            Sprite(Make("Tile", spikes.transform, new Vector2(x, 0)), assets, "foe/spikes_3", order: -1);
        // The harmful part stands where the spikes are when out, on the trap's body (which stays on, so
        // switching the part on and off keeps its fixtures); the animation switches it.
        Body(go, RigidbodyType2D.Kinematic, 0);
        var killer = Make("Killer", go.transform, Vector2.Zero, Tags.Enemy);
        Box(killer, new Vector2(width - 0.2f, SpikeReach), new Vector2(width / 2f, SpikeReach / 2), trigger: true);
        killer.SetActive(false);

        var sunk = new Vector2(0, SpikeSunk);
        var inClip = new AnimationClip("in").LocalPosition("Spikes", Interpolation.Step, (0f, sunk)).Active("Killer", (0f, false));
        var outClip = new AnimationClip("out")
            .LocalPosition("Spikes", Interpolation.Linear, (0f, sunk), (0.08f, Vector2.Zero), (0.9f, Vector2.Zero), (AutoSpikeScript.ThrustTime, sunk))
            .Active("Killer", (0f, false), (AutoSpikeScript.HarmFrom, true), (AutoSpikeScript.HarmUntil, false))
            .Length(AutoSpikeScript.ThrustTime);
        var anim = Animate(go, new AnimatorController("spikes").Trigger("out")
            .State("in", inClip)
            .State("out", outClip)
            .AnyState("out", t => t.Trigger("out").AllowSelf())
            .Transition("out", "in", t => t.ExitTime(1f)));
        var audi = go.AddComponent<AudioSource>();
        audi.clip = assets.Clip("sfx/spike");
        var s = go.AddComponent<AutoSpikeScript>();
        s.delay = delay;
        s.waitDelay = every;
        s.anim = anim;
        s.audi = audi;
        go.SetActive(true);
        return go;
    }
}
