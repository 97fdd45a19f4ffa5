using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A coin placed in the stage. A coin inside a brick stays hidden (and still) until the brick is gone.</summary>
public class CoinScript : MagnetPickup
{
    public bool canBePickedUp;
    public CircleCollider2D? circli;
    public int gemWorth = 1;
    public bool stayHidden;
    public SpriteRenderer? worthSprite;
    public Sprite? gemDouble, gemTripple;

    protected override bool magnetAllowed => !stayHidden;

    protected override void Start()
    {
        playerTrans = FindPlayer();
        circli ??= GetComponent<CircleCollider2D>();
        anim ??= GetComponent<Animator>();
        canBePickedUp = true;
    }

    // made with the coin, so a pool coin's first switch-on (a random stage's filling) makes nothing
    private readonly Action _destroy;

    public CoinScript() { _destroy = Destroy; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || !canBePickedUp) return;
        if (circli != null) circli.enabled = false;
        canBePickedUp = false;
        GameMaster.totalCoins += CoinValue(gemWorth);
        if (worthSprite != null) worthSprite.sprite = PlayerControl.doubleGemMode ? gemTripple : gemDouble;
        if (GameMaster.isSoundOn == 0) SoundMaster.playCoin = true;
        anim?.SetTrigger("pu");
        Invoke(nameof(Destroy), _destroy, 2f);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Block))
        {
            stayHidden = true;
            if (anim != null) anim.enabled = false;
            return;
        }
        base.OnTriggerStay2D(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Block)) return;
        stayHidden = false;
        if (anim != null) anim.enabled = true;
    }

    public void Destroy() => gameObject.SetActive(false);
}
