using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The common walking foe. Each frame it takes the hits its weak point collected, in a fixed
/// order (fire, enemy fire, box, stomp, jump), recovers in steps, and at 0 health or less dies:
/// the kill and its experience go to the HUD once, the loot drops and the foe is removed.
/// </summary>
public class BoombaScript : Component
{
    public int scoreValue = 10;
    public int counterSlot;
    public WeakPointScript? wp;
    public GameObject? wpObj;
    public EnemyWalker? walki;
    public CircleCollider2D? boxi;
    public BoxCollider2D? boxo;
    public Animator? anim;
    public bool isCannonTombi;
    public bool isSpikey;
    public Rigidbody2D? eRigi;
    public AudioSource? eAudi;
    public int enemyType;
    public EnemyLoot? looti;
    public int currentHP = 20;
    public float recoveryDelay = 0.6f;
    public float stopSpeed = 1.5f;
    public GameObject[] dmgPop = Array.Empty<GameObject>();
    public GameObject? hpbarObj;
    public Slider? hpBar;
    public bool recovering;

    /// <summary>Damage of an enemy-fire hit and of a box hit.</summary>
    public const int EnemyFireDamage = 10, BoxDamage = 10;

    private readonly List<Coroutine> _recoveries = new(2);
    private bool _removing;

    /// <summary>The critical roll of fire hits: an integer in [0, 20) of 5, 14 or 18.</summary>
    public static bool RollCritical()
    {
        int r = Rng.Range(0, 20);
        return r == 5 || r == 14 || r == 18;
    }

    protected override void Start()
    {
        if (hpBar != null) { hpBar.maxValue = currentHP; hpBar.value = currentHP; }
        eRigi ??= GetComponent<Rigidbody2D>();
        eAudi ??= GetComponent<AudioSource>();
        looti ??= GetComponent<EnemyLoot>();
        anim ??= GetComponent<Animator>();
        walki ??= GetComponent<EnemyWalker>();
        boxo ??= GetComponent<BoxCollider2D>();
        anim?.SetInteger("EType", enemyType);
    }

    protected override void Update()
    {
        if (wp == null || walki == null) return;
        if (wp.hitFire)
        {
            wp.hitFire = false;
            if (!walki.isDead) TakeFire(PlayerControl.fbDmg);
        }
        if (wp.hitEFire)
        {
            wp.hitEFire = false;
            if (!walki.isDead) TakeFire(EnemyFireDamage);
        }
        if (wp.hitBox)
        {
            wp.hitBox = false;
            if (!walki.isDead)
            {
                walki.isHit = true;
                currentHP -= BoxDamage;
                PopDmg(BoxDamage, false);
                UpdateBar();
                DeadFire(false);
                eRigi?.AddForce(new Vector2(Rng.Range(-100, 100), 500));
            }
        }
        if (wp.playerStomped)
        {
            wp.playerStomped = false;
            if (boxo != null) boxo.enabled = false;
            walki.isHit = true;
            currentHP -= PlayerControl.stompDmg;
            PopDmg(PlayerControl.stompDmg, false);
            UpdateBar();
            DeadPlayer(true);
        }
        if (wp.hitPlayer && !isSpikey)
        {
            wp.hitPlayer = false;
            walki.isHit = true;
            if (boxo != null) boxo.enabled = false;
            currentHP -= PlayerControl.jumpDm;
            PopDmg(PlayerControl.jumpDm, false);
            UpdateBar();
            DeadPlayer(false);
        }
    }

    private void TakeFire(int baseDamage)
    {
        walki!.isHit = true;
        bool crit = RollCritical();
        int dmg = crit ? baseDamage * 2 : baseDamage;
        currentHP -= dmg;
        PopDmg(dmg, crit);
        UpdateBar();
        DeadFire(false);
    }

    private void UpdateBar() { if (hpBar != null) hpBar.value = currentHP; }

    public void PopDmg(int dmgRecieved, bool critted) => DmgPop.Show(dmgPop, dmgRecieved, critted);

    private void PlayHitSound() { if (GameMaster.isSoundOn == 0) eAudi?.Play(); }

    /// <summary>After a fire, enemy-fire or box hit. The argument has no effect.</summary>
    public void DeadFire(bool didCrit)
    {
        if (currentHP > 0)
        {
            PlayHitSound();
            anim?.SetTrigger("FHit");
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            if (walki != null) walki.walkSpeed = 0;
            StartRecovery(); // a recovery already running goes on beside it
            return;
        }
        if (walki != null) walki.isDead = true;
        wpObj?.SetActive(false);
        StopRecoveries();
        PlayHitSound();
        anim?.SetTrigger("Fdie");
        CameraFollow.ShakeCamera(0.3f, 0.4f);
        if (walki != null) walki.walkSpeed = 0;
        if (boxi != null) boxi.enabled = false;
        if (boxo != null) boxo.enabled = false;
        eRigi?.AddForce(new Vector2(Rng.Range(-100, 100), 500));
        DisableMe(true);
    }

    /// <summary>After a stomp (true) or jump hit (false).</summary>
    public void DeadPlayer(bool stomped)
    {
        if (currentHP > 0)
        {
            StopRecoveries();
            PlayHitSound();
            anim?.SetTrigger("PHit");
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            if (walki != null && walki.walkSpeed > 0) walki.walkSpeed = 0;
            if (stomped)
            {
                wpObj?.SetActive(false);
                eRigi?.AddForce(new Vector2(Rng.Range(-200, 200), 500));
            }
            else eRigi?.AddForce(new Vector2(Rng.Range(-100, 100), 300));
            StartRecovery();
            return;
        }
        if (walki != null) walki.isDead = true;
        wpObj?.SetActive(false);
        StopRecoveries();
        PlayHitSound();
        anim?.SetTrigger(isCannonTombi ? "PdieCannon" : "Pdie");
        CameraFollow.ShakeCamera(0.2f, 0.3f);
        if (walki != null) walki.walkSpeed = 0;
        if (boxo != null) boxo.enabled = false;
        DisableMe(true);
    }

    private void StartRecovery()
    {
        _recoveries.RemoveAll(static c => !c.isRunning);
        _recoveries.Add(StartCoroutine(HitRecover()));
    }

    private void StopRecoveries()
    {
        foreach (var c in _recoveries) StopCoroutine(c);
        _recoveries.Clear();
    }

    public IEnumerator HitRecover()
    {
        recovering = true;
        hpbarObj?.SetActive(true);
        if (wp != null) wp.canBoost = true;
        yield return Wait.Seconds(0.1f);
        if (wp != null) wp.canbeHit = true;
        yield return Wait.Seconds(recoveryDelay);
        if (currentHP > 0)
        {
            if (boxo != null) boxo.enabled = true;
            if (walki != null) walki.walkSpeed = stopSpeed;
        }
        yield return Wait.Seconds(0.1f);
        recovering = false;
        if (walki != null && !walki.isDead) wpObj?.SetActive(true);
        yield return Wait.Seconds(0.4f);
        if (walki != null) walki.isHit = false;
    }

    /// <summary>Removal: reports the kill once, drops the loot, then deactivates the foe.</summary>
    public void DisableMe(bool dropLoot)
    {
        if (_removing) return;
        _removing = true;
        StartCoroutine(FoeRemoval.Run(gameObject, counterSlot, scoreValue, looti, dropLoot));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.FallZone)) DisableMe(false);
    }
}
