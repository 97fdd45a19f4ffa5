using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A fixed cannon. While the hero is in its range it charges and fires straight shots in one
/// direction: the first shot <see cref="initialDelay"/> + 1 s after he comes in, then one every
/// 1.1 s + <see cref="shootDelay"/>. A charge under way when he leaves is still fired; coming back
/// starts a new first charge.
/// </summary>
public class StationaryCannon : Component, IStepped
{
    public ParticleSystem? particlesys;
    public AudioSource? shootSound;
    public int fireDirection;
    public Animator? anim;
    public float initialDelay = 0.5f;
    public float shootDelay = 1.5f;
    public bool firstshot;
    public bool playerinRange;
    public GameObject[] fireballs = Array.Empty<GameObject>();
    public Transform? shootHere;
    public bool canShoot;

    /// <summary>Time from the "Shoot" trigger to the shot leaving the muzzle.</summary>
    public const float ChargeTime = 1f;
    /// <summary>Wait before a charge that is not the first since the hero came in.</summary>
    public const float NextChargeWait = 0.1f;

    private const int Charge = 0;
    private bool _chargeIsFirst;
    // The hero has more than one collider tagged "Player"; he is out of range when the last one leaves.
    private int _heroParts;

    protected override void Start()
    {
        canShoot = true;
        firstshot = true;
    }

    protected override void OnDisable()
    {
        // Switched off mid-charge (with the stage), the cannon starts afresh when it is back.
        _heroParts = 0;
        playerinRange = false;
        firstshot = true;
        canShoot = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player)) _heroParts++;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Player)) playerinRange = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (_heroParts > 0) _heroParts--;
        if (_heroParts > 0) return;
        firstshot = true;
        playerinRange = false;
    }

    protected override void Update()
    {
        if (!canShoot || !playerinRange) return;
        canShoot = false;
        ChargeShoot();
    }

    /// <summary>Starts the charge (a timed sequence: wait, "Shoot", 1 s, the shot, <see cref="shootDelay"/>).</summary>
    public void ChargeShoot() => StepSequence.Start(this, Charge);

    public float Step(int sequence, ref int step)
    {
        switch (step++)
        {
            case 0:
                _chargeIsFirst = firstshot;
                return firstshot ? initialDelay : NextChargeWait;
            case 1:
                if (_chargeIsFirst) firstshot = false;
                anim?.SetTrigger("Shoot");
                return ChargeTime;
            case 2:
                particlesys?.Play();
                if (GameMaster.isSoundOn == 0) shootSound?.Play();
                ShootFireBall();
                return shootDelay;
            default:
                canShoot = true;
                return StepSequence.End;
        }
    }

    /// <summary>A free shot of the pool to the muzzle; with every shot still out this one is skipped.</summary>
    public void ShootFireBall()
    {
        var shot = Pools.TakeInactive(fireballs, draws: 4);
        if (shot == null) { PoolDry.Report("cannon shot"); return; }
        shot.SetActive(true);
        if (shootHere != null) shot.transform.position = shootHere.position;
    }

    /// <summary>A hook for stage logic: lets a new charge begin.</summary>
    public void StartShooting() => canShoot = true;
}
