using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A fireball: the hero's (tag "FireBall") or a gunner's (tag "EnemyFB"). It flies a fixed
/// distance per physics step in the direction its shooter faced when it was enabled, bursts on
/// weak points, walls, ground, triggers and bomb pickups, and returns to its pool 2 s later.
/// </summary>
public class FireBall : Component
{
    public const float PlayerSpeed = 0.84f, FoeSpeed = 0.64f;
    /// <summary>A fireball that meets nothing goes back to its pool this far from where it started,
    /// well outside the view, so endless misses cannot empty the pool.</summary>
    public const float MaxRange = 48f;
    /// <summary>How long a burst shows before the fireball is free in its pool again.</summary>
    public const float BurstTime = 2f;

    public float speed;
    public PlayerControl? playerfaceing;
    public EnemyWalker? enemyfacing;
    public bool isCannonFB;
    public Vector3 origin;
    public AudioSource? audi;
    public SpriteRenderer? spriti;
    public ParticleSystem? trail, explosion;
    public BoxCollider2D? boxi;
    public AudioClip? s_fireOut, s_fireHit;
    /// <summary>The stage's bounds; a fireball made without the stage looks them up when first shot.</summary>
    public ShotBounds? bounds;

    private float _travelled, _born;
    private bool _boundsLooked;
    // the burst's delayed call, its delegate made with the fireball: a pooled shot's first burst allocates nothing
    private readonly Action _disableYourself;

    public FireBall() { _disableYourself = DisableYourself; }

    protected override void OnEnable()
    {
        if (boxi != null) boxi.enabled = true;
        if (GameMaster.isSoundOn == 0 && audi != null && s_fireOut != null) { audi.clip = s_fireOut; audi.Play(); }
        transform.position = origin;
        if (spriti != null) spriti.enabled = true;
        trail?.Play();
        if (isCannonFB) speed = enemyfacing != null && enemyfacing.facingRight ? FoeSpeed : -FoeSpeed;
        else speed = playerfaceing != null && playerfaceing.facingRight ? PlayerSpeed : -PlayerSpeed;
        _travelled = 0;
        _born = Time.time;
        if (bounds == null && !_boundsLooked) { _boundsLooked = true; bounds = ShotBounds.Find(); }
    }

    protected override void FixedUpdate()
    {
        if (!ShotBounds.MayFly(bounds, transform.position, _born)) { gameObject.SetActive(false); return; }
        if (speed == 0) return;
        transform.Translate(speed, 0);
        _travelled += MathF.Abs(speed);
        if (_travelled > MaxRange) gameObject.SetActive(false);
    }

    /// <summary>The tags a fireball bursts on (it passes through everything else, the hero included).</summary>
    public static bool BurstsOn(string tag) => tag is Tags.WeakPoint or Tags.Trigger or Tags.Ground or Tags.Wall or Tags.BombPickup;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!BurstsOn(other.tag)) return;
        speed = 0;
        Explode();
    }

    /// <summary>The burst: its sound, the trail out and the flash, then back to the pool after <see cref="BurstTime"/>.</summary>
    public void Explode()
    {
        if (GameMaster.isSoundOn == 0 && audi != null && s_fireHit != null) { audi.clip = s_fireHit; audi.Play(); }
        if (boxi != null) boxi.enabled = false;
        if (spriti != null) spriti.enabled = false;
        trail?.Stop();
        explosion?.Play();
        Invoke(nameof(DisableYourself), _disableYourself, BurstTime);
    }

    /// <summary>Back to the pool.</summary>
    public void DisableYourself() => gameObject.SetActive(false);
}
