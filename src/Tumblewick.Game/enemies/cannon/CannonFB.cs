using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A cannon's shot (tag "EnemyFB"): flies straight along its cannon's direction, bursts on weak
/// points, triggers, ground and walls (not on bomb pickups), and bursts by itself 2 s after it was
/// fired; 2 s after its burst it is free in its cannon's pool again.
/// </summary>
public class CannonFB : Component
{
    public const float Speed = 0.64f;
    /// <summary>A shot that meets nothing bursts this long after it was fired.</summary>
    public const float TimeOut = 2f;

    public float speed;
    public StationaryCannon? stcannon;
    public Vector3 origin;
    public AudioSource? audi;
    public SpriteRenderer? spriti;
    public ParticleSystem? trail, explosion;
    public BoxCollider2D? boxi;
    public AudioClip? s_fireOut, s_fireHit;
    public bool exploding;
    public ShotBounds? bounds;

    private int _direction;
    private float _born;
    // the delayed calls' delegates, made with the shot: a pooled shot's first flight allocates nothing
    private readonly Action _disableYourself, _burstOver;

    public CannonFB()
    {
        _disableYourself = DisableYourself;
        _burstOver = BurstOver;
    }

    /// <summary>Speed per physics step by the cannon's direction: 0 right, 1 left, 2 up, 3 down; any other leaves it.</summary>
    public static float SpeedFor(int fireDirection, float current) => fireDirection switch
    {
        0 or 2 => Speed,
        1 or 3 => -Speed,
        _ => current,
    };

    protected override void OnEnable()
    {
        exploding = false;
        Invoke(nameof(DisableYourself), _disableYourself, TimeOut);
        if (boxi != null) boxi.enabled = true;
        if (GameMaster.isSoundOn == 0 && audi != null && s_fireOut != null) { audi.clip = s_fireOut; audi.Play(); }
        transform.position = origin;
        if (spriti != null) spriti.enabled = true;
        trail?.Play();
        _direction = stcannon != null ? stcannon.fireDirection : -1;
        speed = SpeedFor(_direction, speed);
        _born = Time.time;
    }

    protected override void FixedUpdate()
    {
        if (!ShotBounds.MayFly(bounds, transform.position, _born)) { gameObject.SetActive(false); return; }
        if (speed == 0) return;
        if (_direction is 0 or 1) transform.Translate(speed, 0);
        else if (_direction is 2 or 3) transform.Translate(0, speed);
    }

    /// <summary>The tags a cannon shot bursts on: a fireball's, without bomb pickups.</summary>
    public static bool BurstsOn(string tag) => tag is Tags.WeakPoint or Tags.Trigger or Tags.Ground or Tags.Wall;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!BurstsOn(other.tag)) return;
        speed = 0;
        exploding = true;
        Explode();
    }

    /// <summary>The time-out: a shot that has not burst yet bursts now.</summary>
    public void DisableYourself()
    {
        if (!exploding) Explode();
    }

    public void Explode()
    {
        if (GameMaster.isSoundOn == 0 && audi != null && s_fireHit != null) { audi.clip = s_fireHit; audi.Play(); }
        speed = 0;
        if (boxi != null) boxi.enabled = false;
        if (spriti != null) spriti.enabled = false;
        trail?.Stop();
        explosion?.Play();
        Invoke(nameof(BurstOver), _burstOver, FireBall.BurstTime);
    }

    /// <summary>Back to the pool.</summary>
    public void BurstOver() => gameObject.SetActive(false);
}
