using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A spike trap in the floor: first after <see cref="delay"/> s, then every <see cref="waitDelay"/> s,
/// <see cref="SpikeAni"/> fires the animation trigger "out"; the thrust is the animation (the spikes
/// rise, stay out, sink back, their harmful part on from <see cref="HarmFrom"/> to <see cref="HarmUntil"/>).
/// </summary>
public class AutoSpikeScript : Component
{
    /// <summary>The thrust's animation: harmful from, harmful until, and its whole length (seconds).</summary>
    public const float HarmFrom = 0.04f, HarmUntil = 1.0f, ThrustTime = 1.1f;

    public float delay;
    public float waitDelay = 2f;
    public AudioSource? audi;
    public Animator? anim;

    protected override void Start() { InvokeRepeating(nameof(SpikeAni), delay, waitDelay); }

    public void SpikeAni()
    {
        anim?.SetTrigger("out");
        if (GameMaster.isSoundOn == 0) audi?.Play();
    }

    /// <summary>Whether the spikes are out <paramref name="t"/> seconds after the stage started (the checker's clock).</summary>
    public static bool Harmful(float t, float delay, float every)
    {
        if (t < delay) return false;
        float into = (t - delay) % every;
        // a thrust cut short by the next one starts over, harmless for its first moment
        return into >= HarmFrom && into < HarmUntil;
    }
}
