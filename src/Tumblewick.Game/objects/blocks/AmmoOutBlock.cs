/*
 * Start schedules both PopUp, which plays the sound and animation after 0.2 s, and the object's
 * destruction at 2 s.
 */
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The short popup shown when a fireball charge comes back.</summary>
public class AmmoOutBlock : Component
{
    public Animator? anim;
    public ParticleSystem? pFx;

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        Invoke(nameof(PopUp), 0.2f);
        GameObject.Destroy(gameObject, 2f);
    }

    public void PopUp()
    {
        var audi = GetComponent<AudioSource>();
        if (audi != null)
        {
            // Zero means sound on, so any other value disables the source and skips Play.
            audi.enabled = GameMaster.isSoundOn == 0;
            if (audi.enabled) audi.Play();
        }
        anim?.SetTrigger("pu");
        pFx?.Stop();
    }
}
