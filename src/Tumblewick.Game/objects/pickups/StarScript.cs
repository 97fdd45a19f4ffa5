/*
 * Counts a star into the HUD on the player's first contact, then plays it out in timed steps: the
 * animation at once, Puff after 1.25 s, destruction after 4.6 s.
 */
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>One of the three stars of a stage. Never pulled by the magnet.</summary>
public class StarScript : Component
{
    public HUDScript? hudi;
    public bool canPickup;
    public Animator? anim;
    public ParticleSystem? pFx, puffFx, puffShockwave;
    public AudioSource? plopi;
    private readonly Action _puff;

    public StarScript() { _puff = Puff; }

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        canPickup = true;
        hudi = GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || !canPickup) return;
        canPickup = false;
        if (hudi != null) hudi.totalStars++;
        anim?.SetTrigger("pu");
        if (pFx != null) pFx.loop = false;
        if (GameMaster.isSoundOn == 0) GetComponent<AudioSource>()?.Play();
        if (hudi != null)
        {
            // The count is already raised here, so the HUD stars play in order of collection,
            // whichever star was touched: the second one taken triggers star2.
            if (hudi.totalStars == 1) hudi.star1?.SetTrigger("pu");
            else if (hudi.totalStars == 2) hudi.star2?.SetTrigger("pu");
            else if (hudi.totalStars == 3) hudi.star3?.SetTrigger("pu");
        }
        Invoke(nameof(Puff), _puff, 1.25f);
        // Must come later than Puff: 4.6 s less 1.25 s leaves its particles and sound 3.35 s
        // before they go with the object.
        GameObject.Destroy(gameObject, 4.6f);
    }

    public void Puff()
    {
        puffFx?.Play();
        puffShockwave?.Play();
        if (GameMaster.isSoundOn == 0) plopi?.Play();
    }
}
