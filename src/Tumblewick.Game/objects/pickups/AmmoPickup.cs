/*
 * Gives the player mana once on contact: Start caches the player's control and opens the pickup,
 * the trigger pays out, and the object destroys itself 1.5 s later.
 */
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A mana refill placed in the stage.</summary>
public class AmmoPickup : MagnetPickup
{
    public bool canBePickedUp;
    public ParticleSystem? partFx;
    public PlayerControl? playercon;

    protected override void Start()
    {
        var player = GameObject.Find(ObjectNames.Player);
        playercon = player?.GetComponent<PlayerControl>();
        playerTrans = player?.transform;
        anim ??= GetComponent<Animator>();
        canBePickedUp = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || !canBePickedUp) return;
        // Cleared at once, since the object stays in the scene 1.5 s more and another contact must
        // not pay again.
        canBePickedUp = false;
        anim?.SetTrigger("pu");
        partFx?.Stop();
        if (GameMaster.isSoundOn == 0) GetComponent<AudioSource>()?.Play();
        if (playercon != null) playercon.currentMana += playercon.ManaRestored;
        GameObject.Destroy(gameObject, 1.5f);
    }
}
