using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The snail: a walker that a jump or a fireball knocks into its shell ("ShellKO"). A kick on
/// either side of the shell sends it sliding away from that side for good ("Moving"): it no
/// longer turns at ledges, still turns at walls, and strikes foes with its striking collider.
/// It has no health, reports no kill and drops no loot.
/// </summary>
public class SnailScript : Component
{
    public WeakPointScript? wp;
    public EnemyWalker? walki;
    public CircleCollider2D? boxi;
    public BoxCollider2D? boxo;
    public GameObject? turtlesprite;
    public GameObject? shell;
    public GameObject? fbCollider;
    public ShellSensor? sensorRight, sensorLeft;
    /// <summary>Spins the shell while it slides (trigger "spin").</summary>
    public Animator? anim;

    /// <summary>Walking speed of a kicked shell (the walker's sign: negative runs backwards).</summary>
    public const float SlideSpeed = 12.2f;
    /// <summary>Seconds after the slide begins, and after every later knock-out, until the body and hurt box are back.</summary>
    public const float BodyBackAfter = 0.5f;
    /// <summary>Seconds a snail lasts once it has fallen into a pit.</summary>
    public const float PitFor = 0.4f;

    /// <summary>True from the first kick on.</summary>
    public bool sliding;

    private bool _gone;
    // the delayed calls' delegates, made once with the snail
    private Action? _moving, _vanish;

    protected override void Awake()
    {
        _moving = Moving;
        _vanish = Vanish;
    }

    protected override void Start()
    {
        walki ??= GetComponent<EnemyWalker>();
        boxo ??= GetComponent<BoxCollider2D>();
        ShellScript.PrepareHiddenColliders(this);
    }

    protected override void Update()
    {
        if (wp != null)
        {
            if (wp.hitFire) { wp.hitFire = false; DeadFire(); }
            if (wp.hitPlayer) { wp.hitPlayer = false; ShellKO(); }
        }
        // a kick sensor stays fired for good: the slide speed is set again every frame
        if (sensorRight != null && sensorRight.gotHit) Slide(-SlideSpeed);
        if (sensorLeft != null && sensorLeft.gotHit) Slide(SlideSpeed);
        if (!_gone && StageBounds.IsBelow(transform)) Gone(0f);
    }

    private void Slide(float speed)
    {
        if (walki == null) return;
        walki.walkSpeed = speed;
        if (sliding) return;
        sliding = true;
        walki.useEdgeDetection = false;
        fbCollider?.SetActive(true);
        anim?.SetTrigger("spin");
        Invoke(nameof(Moving), _moving!, BodyBackAfter);
    }

    /// <summary>Knock-out by fire: into the shell, and thrown up.</summary>
    public void DeadFire()
    {
        ShellKO();
        GetComponent<Rigidbody2D>()?.AddForce(new System.Numerics.Vector2(Rng.Range(-100, 100), 500));
    }

    /// <summary>Into the shell: the walk stops, body and hurt box go, the shell shows instead of the snail.</summary>
    public void ShellKO()
    {
        if (walki != null) walki.walkSpeed = 0;
        if (boxi != null) boxi.enabled = false;
        if (boxo != null) boxo.enabled = false;
        turtlesprite?.SetActive(false);
        shell?.SetActive(true);
        if (sliding) Invoke(nameof(Moving), _moving!, BodyBackAfter);
    }

    /// <summary>
    /// The slide's step, a delayed call made 0.5 s after the slide begins and after every later
    /// knock-out: body and hurt box come back. (A named call with its delegate made once rather
    /// than a sequence: a sliding shell is knocked often, and such a call costs nothing.)
    /// </summary>
    public void Moving()
    {
        if (boxi != null) boxi.enabled = true;
        if (boxo != null) boxo.enabled = true;
    }

    private void Gone(float after)
    {
        if (_gone) return;
        _gone = true;
        if (walki != null) walki.walkSpeed = 0;
        if (after <= 0) gameObject.SetActive(false);
        else Invoke(nameof(Vanish), _vanish!, after);
    }

    /// <summary>Takes the snail out of the stage.</summary>
    public void Vanish() => gameObject.SetActive(false);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.FallZone)) Gone(PitFor);
    }
}
