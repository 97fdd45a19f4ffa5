using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A walking foe that shoots: the common walker (its <see cref="BoombaScript"/> takes the hits)
/// that watches ahead along a ray and, when the ray meets what it looks for, stands still, charges
/// and fires a fireball 1 s later; it looks again at the earliest 2.4 s after the charge began.
/// A gunner hit during its charge does not shoot.
/// </summary>
public class TombiGunner : Component, IStepped
{
    public bool canShoot;
    public Animator? anim;
    public float rayLenght = 7f;
    public GameObject[] fireballs = Array.Empty<GameObject>();
    public Transform? rayStart;
    public Transform? shootHere;
    public int whatToSpot;
    public EnemyWalker? enemyW;
    public BoombaScript? boombi;

    /// <summary>From the charge's start to the shot, and to the next look.</summary>
    public const float ShotAfter = 1f, ChargeLength = 2.4f;

    private const int Charge = 0;
    private float _speedBefore;

    protected override void Start()
    {
        boombi ??= GetComponent<BoombaScript>();
        enemyW ??= GetComponent<EnemyWalker>();
        anim ??= GetComponent<Animator>();
        canShoot = true;
    }

    protected override void OnDisable() => canShoot = true;

    protected override void Update()
    {
        if (enemyW == null) return;
        anim?.SetBool("recovering", enemyW.isHit);
        if (!canShoot || enemyW.isDead || enemyW.isHit) return;
        var from = (rayStart != null ? rayStart.position : transform.position).XY();
        var dir = enemyW.facingRight ? Vector2.UnitX : -Vector2.UnitX;
        if (!Physics2D.Raycast(from, dir, rayLenght, whatToSpot)) return;
        canShoot = false;
        ChargeShoot();
    }

    /// <summary>Starts the charge (a timed sequence of 2.4 s: stand, shoot at 1 s, walk on, look again).</summary>
    public void ChargeShoot() => StepSequence.Start(this, Charge);

    private bool Ready => enemyW != null && !enemyW.isDead && !enemyW.isHit;

    public float Step(int sequence, ref int step)
    {
        var w = enemyW!;
        switch (step++)
        {
            case 0:
                if (w.isHit) return StepSequence.Frame; // the speed is taken one frame later
                anim?.SetTrigger("Shoot");
                _speedBefore = w.walkSpeed;
                step = 2;
                return 0.1f;
            case 1:
                _speedBefore = w.walkSpeed;
                return 0.1f;
            case 2:
                w.walkSpeed = 0;
                return ShotAfter - 0.1f;
            case 3:
                if (!Ready) return StepSequence.Frame;
                ShootFireBall();
                step = 5;
                return 0.4f;
            case 4:
                return 0.4f;
            case 5:
                // a recovery under way gives the speed back itself
                if (!w.isDead && (boombi == null || !boombi.recovering)) w.walkSpeed = _speedBefore;
                return 1f;
            default:
                canShoot = true;
                return StepSequence.End;
        }
    }

    /// <summary>A free fireball of the pool to the muzzle; it flies the way the gunner faces.</summary>
    public void ShootFireBall()
    {
        var ball = Pools.TakeInactive(fireballs, draws: 4);
        if (ball == null) { PoolDry.Report("gunner fireball"); return; }
        ball.SetActive(true);
        if (shootHere != null) ball.transform.position = shootHere.position;
    }
}
