using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The hopping mummy. It never walks: a repeating call "Jump" tries a hop every 1.6 s, and a hop
/// ("Jumping", then "Hop" one second later) throws it up and toward the side it faces. It takes
/// hits through its weak point like the walking foe (fire, enemy fire, box, stomp, jump), recovers
/// in steps, reports its kill and experience once and drops loot. Anything tagged "BombPickup"
/// pushes it away, once per hop.
/// </summary>
public class MummyScript : FoeHealth
{
    public BoxCollider2D? boxi;
    public PolygonCollider2D? boxo;
    public Animator? anim;
    public Rigidbody2D? rigi;
    public AudioSource? audi;
    public float initDelay = 1f;
    public float jumpForce = 1500f;
    public float jumpForceH = 600f;
    public AudioClip? jumpS, hitS;
    public bool facingRight;
    public SensorBot? groundSensor;
    public bool grounded;
    public Transform? wallSensor;
    public bool wallDetected;
    public bool isDead;
    public bool canBoost = true;
    public Transform? spriteTrans;
    public bool isHit;
    public bool isDisabling;
    public EnemyLoot? looti;

    /// <summary>Seconds between two hop attempts.</summary>
    public const float HopInterval = 1.6f;
    /// <summary>Seconds from "jump" (the crouch) to the hop itself.</summary>
    public const float HopWindup = 1f;
    /// <summary>The hop forces every mummy has after its first recovery, whatever its template says.</summary>
    public const float RecoveredJumpForce = 1700f, RecoveredJumpForceH = 700f;
    /// <summary>The push away from a "BombPickup" object.</summary>
    public static readonly Vector2 PushBack = new(650, 500);

    private int _groundMask;
    private bool _stopped;

    public MummyScript() : base(scoreValue: 20, counterSlot: 1, currentHP: 12) { _hop = Hop; }

    // the hop's delayed call, its delegate made with the mummy: its first hop allocates nothing
    private readonly Action _hop;

    protected override void Awake() { _groundMask = 1 << GameLayers.Ground; }

    protected override void Start()
    {
        looti ??= GetComponent<EnemyLoot>();
        rigi ??= GetComponent<Rigidbody2D>();
        audi ??= GetComponent<AudioSource>();
        anim ??= GetComponent<Animator>();
        boxo ??= GetComponent<PolygonCollider2D>();
        FillBar();
        canBoost = true;
        InvokeRepeating(nameof(Jump), initDelay, HopInterval);
    }

    /// <summary>A hop attempt: hops when standing, alive and not hit; otherwise starts the attempts over after <see cref="initDelay"/>.</summary>
    public void Jump()
    {
        if (!isDead && grounded && !isHit)
        {
            Jumping();
            return;
        }
        CancelInvoke(nameof(Jump));
        InvokeRepeating(nameof(Jump), initDelay, HopInterval);
    }

    /// <summary>The hop: the crouch now ("jump"), the leap itself one second later ("Hop").</summary>
    public void Jumping()
    {
        anim?.SetTrigger("jump");
        Invoke(nameof(Hop), _hop, HopWindup);
    }

    /// <summary>The second step of the hop. A hit in between (jump or fire) cancels it.</summary>
    public void Hop()
    {
        if (!isHit)
        {
            if (GameMaster.isSoundOn == 0 && !isDead && audi != null) { audi.clip = jumpS; audi.Play(); }
            rigi?.AddForce(new Vector2(facingRight ? jumpForceH : -jumpForceH, jumpForce));
        }
        canBoost = true;
    }

    /// <summary>Cancels the hop that is winding up.</summary>
    private void CancelHop() => CancelInvoke(nameof(Hop));

    protected override void Update()
    {
        if (_stopped || wp == null) return;
        if (!isDead)
        {
            if (wallSensor != null) wallDetected = Physics2D.Linecast(transform.position.XY(), wallSensor.position.XY(), _groundMask);
            grounded = groundSensor != null && groundSensor.trigGroundHit;
        }
        TakeHits();
        if (wallDetected) Flip();
    }

    protected override Rigidbody2D? Body => rigi;

    protected override void OnHit(Hit hit)
    {
        switch (hit)
        {
            case Hit.Fire: isHit = true; CancelHop(); break;
            case Hit.Stomp: if (boxo != null) boxo.enabled = false; break;
            case Hit.Jump: CancelHop(); isHit = true; break;
        }
    }

    protected override void HeroHit(bool stomped) => Dead();

    /// <summary>Turns about (nothing once dying): the sprite, and the wall sensor under it, are mirrored.</summary>
    public void Flip()
    {
        if (isDead) return;
        facingRight = !facingRight;
        EnemyWalker.Mirror(spriteTrans);
    }

    private void NoHops() { jumpForce = 0; jumpForceH = 0; }

    /// <summary>After a fire, enemy-fire or box hit. The argument has no effect. A death by fire leaves <see cref="isDead"/> clear.</summary>
    public override void DeadFire(bool didCrit)
    {
        StopRecoveries();
        if (GameMaster.isSoundOn == 0) audi?.Play();
        if (currentHP > 0)
        {
            anim?.SetTrigger("Fhit");
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            NoHops();
            rigi?.AddForce(new Vector2(Rng.Range(-100, 100), 500));
            StartRecovery();
            return;
        }
        anim?.SetTrigger("Fdie");
        CameraFollow.ShakeCamera(0.3f, 0.4f);
        NoHops();
        wp?.gameObject.SetActive(false);
        if (boxi != null) boxi.enabled = false;
        if (boxo != null) boxo.enabled = false;
        rigi?.AddForce(new Vector2(Rng.Range(-100, 100), 500));
        DisableMe(true);
    }

    /// <summary>After a stomp or jump hit.</summary>
    public void Dead()
    {
        CancelHop();
        if (currentHP <= 0)
        {
            wp?.gameObject.SetActive(false);
            StopRecoveries();
            isDead = true;
            anim?.SetTrigger("Pdie");
            NoHops();
            // both colliders go: a mummy beaten by the hero drops out of the stage
            if (boxi != null) boxi.enabled = false;
            if (boxo != null) boxo.enabled = false;
            _stopped = true;
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            canBoost = false;
            DisableMe(true);
        }
        else
        {
            StopRecoveries();
            anim?.SetTrigger("Phit");
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            NoHops();
            if (boxo != null) boxo.enabled = false;
            rigi?.AddForce(new Vector2(Rng.Range(-100, 100), 300));
            StartRecovery();
        }
        if (GameMaster.isSoundOn == 0 && audi != null)
        {
            audi.pitch = 1.2f;
            audi.clip = hitS;
            audi.Play();
        }
    }

    protected override void StandAgain() { if (boxo != null) boxo.enabled = true; }

    /// <summary>Every mummy hops harder after its first recovery.</summary>
    protected override void Recovered()
    {
        jumpForce = RecoveredJumpForce;
        jumpForceH = RecoveredJumpForceH;
    }

    protected override float HitLastsAfterRecovery => 0.2f;

    protected override void HitOver() => isHit = false;

    /// <summary>Removal, run once: reports the kill, drops the loot, then deactivates the mummy.</summary>
    public void DisableMe(bool dropLoot)
    {
        if (isDisabling) return;
        isDisabling = true;
        FoeRemoval.Start(this, counterSlot, scoreValue, looti, dropLoot);
    }

    public IEnumerator PushBackR()
    {
        yield return Wait.Seconds(0.1f);
        Push(-PushBack.X);
    }

    public IEnumerator PushBackL()
    {
        yield return Wait.Seconds(0.1f);
        Push(PushBack.X);
    }

    private void Push(float x)
    {
        if (rigi == null) return;
        rigi.velocity = Vector2.Zero;
        rigi.AddForce(new Vector2(x, PushBack.Y));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.BombPickup) && canBoost)
        {
            canBoost = false;
            StartCoroutine(other.transform.position.X >= transform.position.X ? PushBackR() : PushBackL());
        }
        else if (other.CompareTag(Tags.FallZone) && !isDisabling)
        {
            isDead = true;
            DisableMe(false);
        }
    }
}
