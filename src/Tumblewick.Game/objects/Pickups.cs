using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// What every magnet-pulled pickup shares: while the "Magnet" zone around the hero keeps touching
/// it, it waits a moment, fires "mag", waits again and then flies to the hero every frame until
/// the ordinary contact collects it.
/// </summary>
public abstract class MagnetPickup : Component
{
    public bool canMagnet = true;
    public bool collected;
    public Transform? playerTrans;
    public Animator? anim;

    /// <summary>False while something (a brick around a hidden coin) keeps the magnet off.</summary>
    protected virtual bool magnetAllowed => true;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag("Magnet") && canMagnet && magnetAllowed)
        {
            canMagnet = false;
            StartSequence(MagnetPull.Rent(this));
        }
    }

    /// <summary>
    /// The pull: a short wait, "mag", a second wait, then the pickup flies. A pooled sequence object
    /// (two pulls may overlap on one pickup), so a pull allocates nothing.
    /// </summary>
    private sealed class MagnetPull : IRecycledSequence
    {
        private static readonly Stack<MagnetPull> Pool = new();
        private MagnetPickup? _pickup;
        private int _state;

        public static MagnetPull Rent(MagnetPickup pickup)
        {
            var p = Pool.Count > 0 ? Pool.Pop() : new MagnetPull();
            p._pickup = pickup;
            p._state = 0;
            p.Current = null;
            return p;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    Current = Wait.Seconds(Rng.Range(0.1f, 0.4f));
                    return true;
                case 1:
                    _state = 2;
                    _pickup!.anim?.SetTrigger("mag");
                    Current = Wait.Seconds(Rng.Range(0.3f, 1.0f));
                    return true;
                case 2:
                    _state = 3;
                    Current = null;
                    _pickup!.collected = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Recycle()
        {
            _pickup = null;
            Current = null;
            _state = 3;
            Pool.Push(this);
        }
    }

    protected override void Update()
    {
        if (!collected) return;
        // a pickup made before the hero finds him when it first flies to him
        playerTrans ??= FindPlayer();
        if (playerTrans == null) return;
        var pos = transform.position;
        float t = Mathf.Clamp01(Time.deltaTime * 12f);
        var next = pos + (playerTrans.position - pos) * t;
        transform.position = new Vector3(next.X, next.Y, 0);
    }

    protected static Transform? FindPlayer() => GameObject.Find("Player")?.transform;

    /// <summary>Coins are worth twice their face value, four times while the double-coins item runs.</summary>
    public static int CoinValue(int gemWorth) => gemWorth * (PlayerControl.doubleGemMode ? 4 : 2);
}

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
        _destroy ??= Destroy;
    }

    private Action? _destroy;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player") || !canBePickedUp) return;
        if (circli != null) circli.enabled = false;
        canBePickedUp = false;
        GameMaster.totalCoins += CoinValue(gemWorth);
        if (worthSprite != null) worthSprite.sprite = PlayerControl.doubleGemMode ? gemTripple : gemDouble;
        if (GameMaster.isSoundOn == 0) SoundMaster.playCoin = true;
        anim?.SetTrigger("pu");
        Invoke(nameof(Destroy), _destroy ??= Destroy, 2f);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag("Block"))
        {
            stayHidden = true;
            if (anim != null) anim.enabled = false;
            return;
        }
        base.OnTriggerStay2D(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag("Block")) return;
        stayHidden = false;
        if (anim != null) anim.enabled = true;
    }

    public void Destroy() => gameObject.SetActive(false);
}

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

    protected override void Awake()
    {
        rigi ??= GetComponent<Rigidbody2D>();
        circly ??= GetComponent<CircleCollider2D>();
        anim ??= GetComponent<Animator>();
        // the delayed calls' delegates, made once per coin: a pooled coin's rounds allocate nothing
        _enableCollis = EnableCollis;
        _timeout = Timeout;
        _puff = Puff;
        _destroy = Destroy;
    }

    private Action? _enableCollis, _timeout, _puff, _destroy;

    protected override void OnEnable()
    {
        collected = false;
        playerTrans ??= FindPlayer();
        hudi ??= GameObject.Find("HUD")?.GetComponent<HUDScript>();
        Invoke(nameof(EnableCollis), _enableCollis ??= EnableCollis, 0.2f);
        Invoke(nameof(Timeout), _timeout ??= Timeout, 18f);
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
        if (!other.CompareTag("Player") || !canPickup) return;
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

        Invoke(nameof(Puff), _puff ??= Puff, 0.75f);
        Invoke(nameof(Destroy), _destroy ??= Destroy, 2f);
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

    protected override void OnEnable()
    {
        audi ??= GetComponent<AudioSource>();
        rigi ??= GetComponent<Rigidbody2D>();
        circi ??= GetComponent<CircleCollider2D>();
        anim ??= GetComponent<Animator>();
        Invoke(nameof(EnableCollis), 0.5f);
        var player = GameObject.Find("Player");
        playerTrans = player?.transform;
        pHealth = player?.GetComponent<PlayerHealth>();
        if (isItem) itemConsi = FindItemController();
    }

    private static IItemPowerUps? FindItemController()
    {
        var hud = GameObject.Find("HUD");
        if (hud == null) return null;
        foreach (var c in hud.GetComponents<Component>()) if (c is IItemPowerUps p) return p;
        return null;
    }

    public void EnableCollis() => canPickUp = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player") || !canPickUp) return;
        if (isHeart) { Collect(); pHealth?.HealthUp(); }
        if (isAmmo)
        {
            Collect();
            var pc = other.GetComponentInParent<PlayerControl>() ?? GameObject.Find("Player")?.GetComponent<PlayerControl>();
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
        if (rigi != null) { rigi.bodyType = RigidbodyType2D.Static; rigi.velocity = Vector2.Zero; }
        Invoke(nameof(DisableYourself), 1.3f);
    }

    public void DisableYourself() => gameObject.SetActive(false);
}

/// <summary>A mana refill placed in the stage.</summary>
public class AmmoPickup : MagnetPickup
{
    public bool canBePickedUp;
    public ParticleSystem? partFx;
    public PlayerControl? playercon;

    protected override void Start()
    {
        var player = GameObject.Find("Player");
        playercon = player?.GetComponent<PlayerControl>();
        playerTrans = player?.transform;
        anim ??= GetComponent<Animator>();
        canBePickedUp = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player") || !canBePickedUp) return;
        canBePickedUp = false;
        anim?.SetTrigger("pu");
        partFx?.Stop();
        if (GameMaster.isSoundOn == 0) GetComponent<AudioSource>()?.Play();
        if (playercon != null) playercon.currentMana += playercon.ManaRestored;
        GameObject.Destroy(gameObject, 1.5f);
    }
}

/// <summary>One of the three stars of a stage. Never pulled by the magnet.</summary>
public class StarScript : Component
{
    public HUDScript? hudi;
    public bool canPickup;
    public Animator? anim;
    public ParticleSystem? pFx, puffFx, puffShockwave;
    public AudioSource? plopi;

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        canPickup = true;
        hudi = GameObject.Find("HUD")?.GetComponent<HUDScript>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player") || !canPickup) return;
        canPickup = false;
        if (hudi != null) hudi.totalStars++;
        anim?.SetTrigger("pu");
        if (pFx != null) pFx.loop = false;
        if (GameMaster.isSoundOn == 0) GetComponent<AudioSource>()?.Play();
        if (hudi != null)
        {
            if (hudi.totalStars == 1) hudi.star1?.SetTrigger("pu");
            else if (hudi.totalStars == 2) hudi.star2?.SetTrigger("pu");
            else if (hudi.totalStars == 3) hudi.star3?.SetTrigger("pu");
        }
        Invoke(nameof(Puff), 1.25f);
        GameObject.Destroy(gameObject, 4.6f);
    }

    public void Puff()
    {
        puffFx?.Play();
        puffShockwave?.Play();
        if (GameMaster.isSoundOn == 0) plopi?.Play();
    }
}
