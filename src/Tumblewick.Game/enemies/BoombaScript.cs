/*
 * Turns hits on a walking foe into its reactions: stagger, recovery or death. Update hands over to
 * the inherited TakeHits; DeadFire and DeadPlayer then read currentHP to choose between a stagger
 * that starts a recovery and a death that ends in DisableMe. The recovery overrides undo what a
 * stagger switched off. EnemyWalker carries the shared state, isHit, isDead and walkSpeed, so the
 * death paths set isDead before anything else.
 */
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The common walking foe. Each frame it takes the hits its weak point collected, in a fixed
/// order (fire, enemy fire, box, stomp, jump), recovers in steps, and at 0 health or less dies:
/// the kill and its experience go to the HUD once, the loot drops and the foe is removed.
/// </summary>
public class BoombaScript : FoeHealth
{
    public EnemyWalker? walki;
    public GameObject? wpObj;
    public CircleCollider2D? boxi;
    public BoxCollider2D? boxo;
    public Animator? anim;
    public bool isCannonTombi;
    public bool isSpikey;
    public Rigidbody2D? eRigi;
    public AudioSource? eAudi;
    public int enemyType;
    public EnemyLoot? looti;
    public float stopSpeed = 1.5f;

    private bool _removing;

    public BoombaScript() : base(scoreValue: 10, counterSlot: 0, currentHP: 20) { }

    protected override void Start()
    {
        FillBar();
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
        // CanBurn and OnHit use walki without a null check, so TakeHits must not run before a
        // walker is found.
        if (wp == null || walki == null) return;
        TakeHits();
    }

    protected override Rigidbody2D? Body => eRigi;
    protected override bool CanBurn => !walki!.isDead;
    protected override bool TakesJumps => !isSpikey;

    protected override void OnHit(Hit hit)
    {
        walki!.isHit = true;
        // A stomp or jump switches the box off until StandAgain; a fire hit leaves it on.
        if ((hit is Hit.Stomp or Hit.Jump) && boxo != null) boxo.enabled = false;
    }

    protected override void HeroHit(bool stomped) => DeadPlayer(stomped);

    private void PlayHitSound() { if (GameMaster.isSoundOn == 0) eAudi?.Play(); }

    public override void DeadFire(bool didCrit)
    {
        // Health of 1 still staggers; exactly 0 falls through to the death below.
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
        // StandAgain does not check isDead, so a recovery left running would switch the box back
        // on and set the corpse walking.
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
            // Restarts the recovery from this hit; otherwise an earlier one could get the foe
            // walking too soon.
            StopRecoveries();
            PlayHitSound();
            anim?.SetTrigger("PHit");
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            if (walki != null && walki.walkSpeed > 0) walki.walkSpeed = 0;
            if (stomped)
            {
                // Only a stomp hides the weak point during the stagger; Recovered shows it again.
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

    protected override void StandAgain()
    {
        if (boxo != null) boxo.enabled = true;
        // Walking resumes at stopSpeed, 1.5 unless set otherwise, whatever the speed was before
        // the hit.
        if (walki != null) walki.walkSpeed = stopSpeed;
    }

    protected override void Recovered() { if (walki != null && !walki.isDead) wpObj?.SetActive(true); }

    protected override void HitOver() { if (walki != null) walki.isHit = false; }

    /// <summary>Removal: reports the kill once, drops the loot, then deactivates the foe.</summary>
    public void DisableMe(bool dropLoot)
    {
        // The first call decides the loot: a foe that enters a fall zone and then dies of a hit
        // still drops none.
        if (_removing) return;
        _removing = true;
        StartCoroutine(FoeRemoval.Run(gameObject, counterSlot, scoreValue, looti, dropLoot));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A fall bypasses health and leaves isDead unset, yet the removal still receives the
        // counter slot and score.
        if (other.CompareTag(Tags.FallZone)) DisableMe(false);
    }
}
