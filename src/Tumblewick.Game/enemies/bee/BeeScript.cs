using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The bee: flies back and forth between two points, mirrored at the ends when it does flips.
/// Each frame it first takes the hits its weak point collected (fire always; enemy fire, box,
/// jump and stomp only while it can die), then flies. A hit stops it until its recovery; at 0
/// health or less it turns into a falling body, reports its kill and experience once and drops
/// its loot. Its hurt box stays on after a jump: only death turns it off.
/// </summary>
public class BeeScript : Component, IStepped
{
    public int scoreValue = 15;
    public int counterSlot = 1;
    public bool p1 = true;
    public bool p2;
    public Transform? point1, point2;
    public float speed = 2f;
    public bool doFlips = true;
    public WeakPointScript? wp;
    public bool canDie = true;
    public SpriteRenderer? flipTrans, flipWing;
    public BoxCollider2D? boxo;
    public Animator? anim;
    public Rigidbody2D? eRigi;
    public AudioSource? audi;
    public EnemyLoot? looti;
    public int currentHP = 10;
    public float recoveryDelay = 0.6f;
    public float stopSpeed = 2f;
    public GameObject[] dmgPop = Array.Empty<GameObject>();
    public GameObject? hpbarObj;
    public Slider? hpBar;

    /// <summary>Closer than this to an end point counts as standing on it.</summary>
    private const float AtPoint = 1e-5f;

    private bool _removing;

    protected override void Start()
    {
        if (hpBar != null) { hpBar.maxValue = currentHP; hpBar.value = currentHP; }
        looti ??= GetComponent<EnemyLoot>();
        eRigi ??= GetComponent<Rigidbody2D>();
        audi ??= GetComponent<AudioSource>();
        anim ??= GetComponent<Animator>();
        boxo ??= GetComponent<BoxCollider2D>();
        p1 = true;
        p2 = false;
    }

    protected override void Update()
    {
        TakeHits();
        Fly();
    }

    private void TakeHits()
    {
        if (wp == null) return;
        if (wp.hitFire)
        {
            wp.hitFire = false;
            TakeFire(PlayerControl.fbDmg);
        }
        if (wp.hitEFire && canDie)
        {
            wp.hitEFire = false;
            TakeFire(FoeHealth.EnemyFireDamage);
        }
        if (wp.hitBox && canDie)
        {
            wp.hitBox = false;
            Take(FoeHealth.BoxDamage, false);
            DeadFire(false);
        }
        if (wp.hitPlayer && canDie)
        {
            wp.hitPlayer = false;
            Take(PlayerControl.jumpDm, false);
            DeadPlayer();
        }
        if (wp.playerStomped && canDie)
        {
            wp.playerStomped = false;
            Take(PlayerControl.stompDmg, false);
            DeadPlayer();
        }
    }

    private void TakeFire(int baseDamage)
    {
        var (damage, crit) = FoeHealth.FireDamage(baseDamage);
        Take(damage, crit);
        DeadFire(false);
    }

    private void Take(int damage, bool crit) => FoeHealth.TakeDamage(ref currentHP, dmgPop, hpBar, damage, crit);

    /// <summary>The flight: turn at an end (mirrored at point 2), then on toward the target, never past it.</summary>
    private void Fly()
    {
        if (point1 == null || point2 == null) return;
        var pos = transform.position;
        var a = point1.position;
        var b = point2.position;
        if (Vector3.DistanceSquared(pos, a) < AtPoint * AtPoint)
        {
            p1 = true; p2 = false;
            if (doFlips) Mirror(false);
        }
        if (Vector3.DistanceSquared(pos, b) < AtPoint * AtPoint)
        {
            p1 = false; p2 = true;
            if (doFlips) Mirror(true);
        }
        float step = speed * Time.deltaTime;
        if (p1 && !p2) transform.position = VectorExt.MoveTowards(pos, b, step);
        else if (p2 && !p1) transform.position = VectorExt.MoveTowards(pos, a, step);
    }

    private void Mirror(bool mirrored)
    {
        if (flipTrans != null) flipTrans.flipX = mirrored;
        if (flipWing != null) flipWing.flipX = mirrored;
    }

    public void PopDmg(int dmgRecieved, bool critted) => DmgPop.Show(dmgPop, dmgRecieved, critted);

    private void PlaySound() { if (GameMaster.isSoundOn == 0) audi?.Play(); }

    /// <summary>After a fire, enemy-fire or box hit. The argument has no effect.</summary>
    public void DeadFire(bool didCrit)
    {
        if (currentHP > 0)
        {
            anim?.SetTrigger("Fhit");
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            speed = 0;
            PlaySound();
            StepSequence.Start(this, 0);
            return;
        }
        anim?.SetTrigger("Fdie");
        CameraFollow.ShakeCamera(0.2f, 0.3f);
        wp?.gameObject.SetActive(false);
        Fall(300);
        PlaySound();
        DisableMe(true);
    }

    /// <summary>After a jump or a stomp hit.</summary>
    public void DeadPlayer()
    {
        if (currentHP > 0)
        {
            anim?.SetTrigger("Phit");
            PlaySound();
            speed = 0;
            CameraFollow.ShakeCamera(0.2f, 0.3f);
            StepSequence.Start(this, 0);
            return;
        }
        anim?.SetTrigger("Pdie");
        CameraFollow.ShakeCamera(0.2f, 0.3f);
        Fall(600);
        wp?.gameObject.SetActive(false);
        PlaySound();
        DisableMe(true);
    }

    /// <summary>Death: the hurt box goes, the body turns dynamic and is thrown up; speed is kept, so a
    /// bee killed in flight drifts on toward its target while it falls.</summary>
    private void Fall(float up)
    {
        if (boxo != null) boxo.enabled = false;
        if (eRigi != null)
        {
            eRigi.bodyType = RigidbodyType2D.Dynamic;
            eRigi.AddForce(new Vector2(Rng.Range(-100, 100), up));
        }
    }

    /// <summary>The hit recovery on a pooled sequence (a hit allocates nothing): the weak point can be
    /// hit again after 0.1 s, the bee flies on after <see cref="recoveryDelay"/> more.</summary>
    public float Step(int sequence, ref int step)
    {
        switch (step++)
        {
            case 0:
                hpbarObj?.SetActive(true);
                if (wp != null) wp.canBoost = true;
                return 0.1f;
            case 1:
                if (currentHP != 0 && wp != null) wp.canbeHit = true;
                return recoveryDelay;
            default:
                if (currentHP > 0) speed = stopSpeed;
                return StepSequence.End;
        }
    }

    /// <summary>Removal, once per bee: kill and experience reported, loot, then switched off.</summary>
    public void DisableMe(bool dropLoot)
    {
        if (_removing) return;
        _removing = true;
        FoeRemoval.Start(this, counterSlot, scoreValue, looti, dropLoot);
    }
}
