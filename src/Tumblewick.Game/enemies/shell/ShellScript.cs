using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A shell lying in the stage. A kick on either side ("EnemyKill" on a kick sensor) sends it
/// sliding away from that side; it rebounds from walls, strikes what it meets, and a jump on it
/// or a fireball while it slides destroys it. A shell placed mirrored (x scale -0.2 or less)
/// slides away from the kicked side all the same.
/// </summary>
public class ShellScript : Component, IStepped
{
    public GameObject? sensorR, sensorL;
    public GameObject? groundCol;
    public GameObject? wpObj;
    public ShellSensor? ssR, ssL;
    public GameObject? sensors;
    public Transform? wsL, wsR;
    public bool wallL, wallR;
    public bool itsGoTime;
    public bool mirrored;
    public float speed = 12f;
    public float dirMulti;
    public bool canSound = true;
    public Animator? anim;
    public WeakPointScript? wp;
    public BoxCollider2D? boxi;
    public AudioSource? audi;

    /// <summary>Seconds from a kick to the striking colliders, and from those to the weak point and body.</summary>
    public const float SensorsAfter = 0.1f, BodyAfter = 0.2f;
    /// <summary>Seconds a destroyed shell stays (dropping out of the stage) and a shell in a pit lasts.</summary>
    public const float DeadFor = 2.4f, PitFor = 0.4f;

    private int _groundMask;
    private bool _gone;
    // the delayed calls' delegates, made once with the shell
    private Action? _active, _resetSound;

    protected override void Awake()
    {
        _groundMask = 1 << GameLayers.Ground;
        _active = Active;
        _resetSound = ResetSound;
    }

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        boxi ??= GetComponent<BoxCollider2D>();
        audi ??= GetComponent<AudioSource>();
        sensors?.SetActive(false);
        // it slides on its own, whatever it was placed under
        transform.SetParent(null, true);
        PrepareHiddenColliders(this);
        Invoke(nameof(Active), _active!, 0.2f);
        itsGoTime = false;
        dirMulti = 0;
        canSound = true;
        mirrored = transform.localScale.X <= -0.2f;
    }

    /// <summary>
    /// The colliders of a shell's parts that show later (kick sensors, striker, weak point, hurt
    /// box, a snail's shell) get their fixtures made now, as the object starts, so a kick or a
    /// knock-out in the middle of play builds none.
    /// </summary>
    internal static void PrepareHiddenColliders(Component owner)
    {
        foreach (var c in owner.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.PrepareFixtures();
    }

    /// <summary>Arms the kick sensors.</summary>
    public void Active()
    {
        sensorR?.SetActive(true);
        sensorL?.SetActive(true);
    }

    protected override void Update()
    {
        if (wp != null && itsGoTime)
        {
            if (wp.hitFire) { wp.hitFire = false; itsGoTime = false; Dead(); }
            if (wp.hitPlayer) { wp.hitPlayer = false; itsGoTime = false; Dead(); }
        }
        if (ssR != null && ssR.gotHit)
        {
            ssR.gotHit = false;
            dirMulti = mirrored ? 1 : -1;
            StartMoving();
        }
        if (ssL != null && ssL.gotHit)
        {
            ssL.gotHit = false;
            dirMulti = mirrored ? -1 : 1;
            StartMoving();
        }
        var from = transform.position.XY();
        if (wsL != null) wallL = Physics2D.Linecast(from, wsL.position.XY(), _groundMask);
        if (wsR != null) wallR = Physics2D.Linecast(from, wsR.position.XY(), _groundMask);
        if (wallL)
        {
            Knock();
            wallL = false;
            dirMulti = mirrored ? -1 : 1;
        }
        if (wallR)
        {
            Knock();
            wallR = false;
            dirMulti = mirrored ? 1 : -1;
        }
        if (!_gone && StageBounds.IsBelow(transform)) Gone(0f);
    }

    protected override void FixedUpdate()
    {
        if (itsGoTime) transform.Translate(speed * Time.fixedDeltaTime * dirMulti, 0);
    }

    /// <summary>The wall knock, at most once every 0.2 s.</summary>
    private void Knock()
    {
        if (GameMaster.isSoundOn != 0 || !canSound) return;
        canSound = false;
        audi?.Play();
        Invoke(nameof(ResetSound), _resetSound!, 0.2f);
    }

    /// <summary>Lets the wall knock sound again.</summary>
    public void ResetSound() => canSound = true;

    public void StartMoving()
    {
        sensorR?.SetActive(false);
        sensorL?.SetActive(false);
        if (GameMaster.isSoundOn == 0) audi?.Play();
        itsGoTime = true;
        StepSequence.Start(this, 0);
        anim?.SetTrigger("spin");
    }

    /// <summary>After a kick (its only sequence, on a recycled record): the striking colliders come on, then the weak point and the body.</summary>
    public float Step(int sequence, ref int step)
    {
        switch (step++)
        {
            case 0: return SensorsAfter;
            case 1: sensors?.SetActive(true); return BodyAfter;
            default:
                wpObj?.SetActive(true);
                if (boxi != null) boxi.enabled = true;
                return StepSequence.End;
        }
    }

    /// <summary>Destroyed: it loses its ground and drops out of the stage.</summary>
    public void Dead()
    {
        if (GameMaster.isSoundOn == 0) audi?.Play();
        wpObj?.SetActive(false);
        groundCol?.SetActive(false);
        sensors?.SetActive(false);
        if (boxi != null) boxi.enabled = false;
        itsGoTime = false;
        dirMulti = 0;
        Gone(DeadFor);
    }

    private void Gone(float after)
    {
        if (_gone) return;
        _gone = true;
        GameObject.Destroy(gameObject, after);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.FallZone)) Gone(PitFor);
    }
}
