using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The helmeted lord: a walker in armour. Fire, enemy fire and box hits wear its health down as on
/// the common walker; a single jump or stomp ends it whatever health it has left. However it ends,
/// its helmet flies off and 0.5 s later a common walker (a copy of <see cref="boomba"/>) stands at
/// <see cref="spawnPoint"/> and fights on. It reports its kill once and drops no loot.
/// </summary>
public class LordHelmi : FoeHealth
{
    public Animator? anim;
    public EnemyWalker? walki;
    public BoxCollider2D? boxo;
    public GameObject? wpObj;
    public Template? boomba;
    public Transform? spawnPoint;
    public bool cannotsound;
    public bool alreadyDead;
    public float stopSpeed = 1.2f;
    public AudioSource? eAudi;
    public Rigidbody2D? eRigi;
    /// <summary>The loose helmet that flies off when the lord ends (inactive until then).</summary>
    public GameObject? helmet;
    /// <summary>Where the walker it leaves is made (the stage's root).</summary>
    public Transform? spawnParent;
    /// <summary>The walker it left, once made.</summary>
    public GameObject? spawned;

    /// <summary>From the end to the walker it leaves, and to its own removal.</summary>
    public const float SpawnAfter = 0.5f, RemoveAfter = 2.1f, WeakPointGoneAfter = 0.2f;
    public static readonly Vector2 HelmetThrow = new(80, 420);

    private bool _removing;

    public LordHelmi() : base(scoreValue: 30, counterSlot: 0, currentHP: 30)
    {
        _spawnBoomba = SpawnBoomba;
        _destroyWeakPoint = DestroyWeakPoint;
    }

    // the delayed calls' delegates, made with the lord: its defeat allocates nothing for them
    private readonly Action _spawnBoomba, _destroyWeakPoint;

    protected override void Start()
    {
        FillBar();
        eAudi ??= GetComponent<AudioSource>();
        eRigi ??= GetComponent<Rigidbody2D>();
        anim ??= GetComponent<Animator>();
        walki ??= GetComponent<EnemyWalker>();
        boxo ??= GetComponent<BoxCollider2D>();
    }

    protected override void Update()
    {
        if (alreadyDead || wp == null || walki == null) return;
        TakeHits();
    }

    protected override Rigidbody2D? Body => eRigi;
    protected override bool Ended => alreadyDead;

    protected override void OnHit(Hit hit)
    {
        walki!.isHit = true;
        if ((hit is Hit.Stomp or Hit.Jump) && boxo != null) boxo.enabled = false;
    }

    protected override void HeroHit(bool stomped) => DeadPlayer();

    private void PlaySound() { if (GameMaster.isSoundOn == 0) eAudi?.Play(); }

    /// <summary>After a fire, enemy-fire or box hit; at 0 health or less the lord burns up. The argument has no effect.</summary>
    public override void DeadFire(bool didCrit)
    {
        if (currentHP > 0)
        {
            PlaySound();
            anim?.SetTrigger("FHit");
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            if (walki != null) walki.walkSpeed = 0;
            StartRecovery();
            return;
        }
        alreadyDead = true;
        StopRecoveries();
        PlaySound();
        anim?.SetTrigger("die");
        Invoke(nameof(SpawnBoomba), _spawnBoomba, SpawnAfter);
        CameraFollow.ShakeCamera(0.3f, 0.4f);
        if (walki != null) { walki.isDead = true; walki.walkSpeed = 0; }
        wpObj?.SetActive(false);
        if (boxo != null) boxo.enabled = false;
        eRigi?.AddForce(new Vector2(Rng.Range(-100, 100), 500));
        ThrowHelmet();
        DisableMe();
    }

    /// <summary>The end by a jump or stomp, whatever health is left: the lord stops where it stands.</summary>
    public void DeadPlayer()
    {
        alreadyDead = true;
        StopRecoveries();
        if (walki != null) walki.useEdgeDetection = false;
        if (GameMaster.isSoundOn == 0 && !cannotsound)
        {
            cannotsound = true;
            eAudi?.Play();
        }
        CameraFollow.ShakeCamera(0.2f, 0.3f);
        if (walki != null) walki.walkSpeed = 0;
        Invoke(nameof(SpawnBoomba), _spawnBoomba, SpawnAfter);
        Invoke(nameof(DestroyWeakPoint), _destroyWeakPoint, WeakPointGoneAfter);
        anim?.SetTrigger("die");
        if (boxo != null) boxo.enabled = false;
        ThrowHelmet();
        DisableMe();
    }

    public void DestroyWeakPoint() { if (wpObj != null) GameObject.Destroy(wpObj); }

    /// <summary>The walker left behind, at the spawn point as it is now, facing the way the lord faced.</summary>
    public void SpawnBoomba()
    {
        if (boomba == null || spawned != null) return;
        var at = spawnPoint != null ? spawnPoint.position : transform.position;
        spawned = GameObject.Instantiate(boomba, at, spawnParent);
        spawned.transform.localRotation = 0;
    }

    private void ThrowHelmet()
    {
        if (helmet == null || helmet.activeSelf) return;
        helmet.transform.position = transform.position + new Vector3(0, 0.7f, 0);
        helmet.SetActive(true);
        var body = helmet.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            bool right = walki != null && walki.facingRight;
            body.AddForce(new Vector2(right ? -HelmetThrow.X : HelmetThrow.X, HelmetThrow.Y));
        }
    }

    protected override void StandAgain()
    {
        if (boxo != null) boxo.enabled = true;
        if (walki != null) walki.walkSpeed = stopSpeed;
    }

    protected override void Recovered() { if (currentHP != 0) wpObj?.SetActive(true); }

    protected override void HitOver() { if (walki != null) walki.isHit = false; }

    /// <summary>Reports the kill once, then takes the lord out of the stage 2.1 s later.</summary>
    public void DisableMe()
    {
        if (_removing) return;
        _removing = true;
        StartCoroutine(Removal());
    }

    private IEnumerator Removal()
    {
        KillTally.Report(counterSlot, scoreValue);
        yield return Wait.Seconds(RemoveAfter);
        gameObject.SetActive(false);
    }
}
