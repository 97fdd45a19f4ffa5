using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A hopping fire (tag "EnemyFB"): it jumps up and falls back in place every <see cref="delay"/>
/// seconds. Touching it hurts the hero (his side sensor reads the tag) and a flame bursts on him;
/// a foe it touches takes an enemy-fire hit through its weak point. The fire itself stays.
/// </summary>
public class EnemyFB : Component
{
    public ParticleSystem? explosion;
    public GameObject? exploFX;
    public float verticalForce = 450f;
    public float initDelay = 0.5f;
    public float delay = 2f;

    private Rigidbody2D? _body;
    private AudioSource? _audi;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody2D>();
        _audi = GetComponent<AudioSource>();
    }

    // Scheduled each time it is switched on (a delayed call ends with its object), so a fire
    // switched off with its stage hops again when the stage is back.
    protected override void OnEnable() => InvokeRepeating(nameof(ApplyForce), initDelay, delay);

    /// <summary>One hop.</summary>
    public void ApplyForce()
    {
        _body?.AddForce(new Vector2(0, verticalForce));
        if (GameMaster.isSoundOn == 0 && gameObject.activeInHierarchy) _audi?.Play();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (exploFX != null) exploFX.transform.position = other.transform.position;
        if (GameMaster.isSoundOn == 0) SoundMaster.playFlame = true;
        explosion?.Play();
    }
}
