/*
 * Turns one contact with the player into health, mana or an item effect, chosen by flags set
 * before the pickup is activated. Each activation looks up the player again and starts a 0.5 s
 * wait, after which a contact counts. That contact closes the pickup through Collect, applies the
 * effect, and 1.3 s later the object is switched off, not destroyed. Item effects go through an
 * interface, so the pickup needs only some HUD component that offers them.
 */
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The item effects a power-up pickup can start; the HUD's item controller provides them.</summary>
public interface IItemPowerUps
{
    void PUItemShield();
    void PUItemChilli();
    void PUItemDoubleGem();
}

/// <summary>A heart, a mana bottle or an item power-up: the hidden content of coin blocks and foe drops.</summary>
public class HeartScript : MagnetPickup
{
    public bool canPickUp;
    public bool isAmmo, isHeart, isItem, isShield, isChilli, isDoubleGem;
    public PlayerHealth? pHealth;
    public CircleCollider2D? circi;
    public Rigidbody2D? rigi;
    public AudioSource? audi;
    public IItemPowerUps? itemConsi;

    // the delayed calls' delegates, made with the pickup: its first showing and pick-up in play allocate nothing
    private readonly Action _enableCollis, _disableYourself;

    public HeartScript()
    {
        _enableCollis = EnableCollis;
        _disableYourself = DisableYourself;
    }

    protected override void OnEnable()
    {
        audi ??= GetComponent<AudioSource>();
        rigi ??= GetComponent<Rigidbody2D>();
        circi ??= GetComponent<CircleCollider2D>();
        anim ??= GetComponent<Animator>();
        Invoke(nameof(EnableCollis), _enableCollis, 0.5f);
        var player = GameObject.Find(ObjectNames.Player);
        playerTrans = player?.transform;
        pHealth = player?.GetComponent<PlayerHealth>();
        // isItem decides only this lookup: a shield, chilli or double-gem pickup without it is
        // still collected, but with itemConsi left null its effect is skipped.
        if (isItem) itemConsi = FindItemController();
    }

    private static IItemPowerUps? FindItemController()
    {
        var hud = GameObject.Find(ObjectNames.Hud);
        if (hud == null) return null;
        foreach (var c in hud.GetComponents<Component>()) if (c is IItemPowerUps p) return p;
        return null;
    }

    public void EnableCollis() => canPickUp = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || !canPickUp) return;
        // canPickUp was tested once above, so Collect clearing it does not stop the later
        // branches: with two flags set, both effects run.
        if (isHeart) { Collect(); pHealth?.HealthUp(); }
        if (isAmmo)
        {
            Collect();
            var pc = other.GetComponentInParent<PlayerControl>() ?? GameObject.Find(ObjectNames.Player)?.GetComponent<PlayerControl>();
            if (pc != null) pc.currentMana += pc.ManaRestored;
        }
        if (isShield) { Collect(); itemConsi?.PUItemShield(); }
        if (isChilli) { Collect(); itemConsi?.PUItemChilli(); }
        if (isDoubleGem) { Collect(); itemConsi?.PUItemDoubleGem(); }
    }

    private void Collect()
    {
        canPickUp = false;
        anim?.SetTrigger("pu");
        if (circi != null) circi.enabled = false;
        if (GameMaster.isSoundOn == 0) audi?.Play();
        // Made static, the body no longer falls during the 1.3 s before the switch-off.
        if (rigi != null) { rigi.bodyType = RigidbodyType2D.Static; rigi.velocity = Vector2.Zero; }
        Invoke(nameof(DisableYourself), _disableYourself, 1.3f);
    }

    public void DisableYourself() => gameObject.SetActive(false);
}
