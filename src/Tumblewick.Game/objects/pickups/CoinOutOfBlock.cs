using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A flying coin from the "BoxGems" pool: out of a block or a defeated foe, collectable after 0.2 s, gone after 18 s.</summary>
public class CoinOutOfBlock : MagnetPickup
{
    public HUDScript? hudi;
    public bool canPickup;
    public int gemWorth = 1;
    public CircleCollider2D? circly;
    public Rigidbody2D? rigi;
    /// <summary>Child holding the solid collider the coin bounces with.</summary>
    public GameObject? collis;
    public SpriteRenderer? worthSprite;
    public Sprite? gemDouble, gemTripple;
    /// <summary>The coin's picture (the child the "pu" animation swells and fades).</summary>
    public SpriteRenderer? face;

    // the picture's and the worth mark's places at rest, taken before the first flight
    private System.Numerics.Vector3 _faceRest, _worthRest;

    protected override void Awake()
    {
        if (face != null) _faceRest = face.transform.localPosition;
        if (worthSprite != null) _worthRest = worthSprite.transform.localPosition;
        rigi ??= GetComponent<Rigidbody2D>();
        circly ??= GetComponent<CircleCollider2D>();
        anim ??= GetComponent<Animator>();
    }

    // the delayed calls' delegates, made with the coin (a pool coin wakes first in play): its rounds allocate nothing
    private readonly Action _enableCollis, _timeout, _puff, _destroy;

    public CoinOutOfBlock()
    {
        _enableCollis = EnableCollis;
        _timeout = Timeout;
        _puff = Puff;
        _destroy = Destroy;
    }

    protected override void OnEnable()
    {
        // a pool coin out again: the last pick-up left its picture swollen and clear and its worth mark up high
        if (face != null)
        {
            face.transform.localPosition = _faceRest;
            face.transform.localScale = System.Numerics.Vector3.One;
            face.color = Color.White;
        }
        if (worthSprite != null)
        {
            worthSprite.transform.localPosition = _worthRest;
            worthSprite.color = Color.White with { a = 0 };
        }
        collected = false;
        playerTrans ??= FindPlayer();
        hudi ??= GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
        Invoke(nameof(EnableCollis), _enableCollis, 0.2f);
        Invoke(nameof(Timeout), _timeout, 18f);
    }

    public void EnableCollis()
    {
        collis?.SetActive(true);
        if (circly != null) circly.enabled = true;
        canPickup = true;
        canMagnet = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || !canPickup) return;
        canPickup = false;
        if (circly != null) circly.enabled = false;
        if (rigi != null) { rigi.bodyType = RigidbodyType2D.Static; rigi.velocity = Vector2.Zero; }
        CancelInvoke(nameof(Timeout));
        collected = false;
        canMagnet = true;
        collis?.SetActive(false);

        anim?.SetTrigger("pu");
        GameMaster.totalCoins += CoinValue(gemWorth);
        if (worthSprite != null) worthSprite.sprite = PlayerControl.doubleGemMode ? gemTripple : gemDouble;
        if (GameMaster.isSoundOn == 0) SoundMaster.playCoin2 = true;

        Invoke(nameof(Puff), _puff, 0.75f);
        Invoke(nameof(Destroy), _destroy, 2f);
    }

    public void Puff() => hudi?.PlopCoin();
    public void Destroy() => ReturnToPool();
    public void Timeout() => ReturnToPool();

    private void ReturnToPool()
    {
        if (rigi != null) rigi.bodyType = RigidbodyType2D.Dynamic;
        // Back in the pool the coin must wait its 0.2 s again before it can be taken.
        canPickup = false;
        canMagnet = false;
        if (circly != null) circly.enabled = false;
        gameObject.SetActive(false);
    }
}
