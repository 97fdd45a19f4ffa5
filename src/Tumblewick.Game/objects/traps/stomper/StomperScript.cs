using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The crusher: a heavy block that waits over the road. When the hero steps into its zone its
/// harmful part comes on, it waits <see cref="stompDelay"/>, drops at <see cref="fallspeed"/> until
/// its ground test meets the ground, rests there 1.6 s, then rises harmless at 8 units a second
/// back to <see cref="origin"/>, pauses 0.6 s and is armed again. Dust, a camera shake and the
/// impact sound come once per drop, in the first frame the ground test meets ground.
/// </summary>
public class StomperScript : Component
{
    /// <summary>Rest on the ground, rise speed and the pause at the top: the crusher's fixed rhythm.</summary>
    public const float RestTime = 1.6f, RiseSpeed = 8f, PauseTime = 0.6f;

    public Transform? origin;
    public float stompDelay = 0.4f;
    public ParticleSystem? dustFx;
    /// <summary>Added to y every second of the drop (negative to fall).</summary>
    public float fallspeed = -12f;
    public BlockTrigger? triggerbox;
    public Transform? rayTarget;
    public bool hitGround;
    public GameObject? killer;
    public GameObject? trigger;
    public bool canDust = true;
    public bool canTrig;
    public AudioSource? audi;

    private int _groundMask;

    protected override void Awake() { _groundMask = 1 << GameLayers.Ground; }

    protected override void Start()
    {
        canTrig = true;
        audi ??= GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (rayTarget != null)
            hitGround = Physics2D.Linecast(transform.position.XY(), rayTarget.position.XY(), _groundMask);
        if (hitGround && canDust)
        {
            canDust = false;
            dustFx?.Play();
            CameraFollow.ShakeCamera(0.2f, 0.1f);
            if (GameMaster.isSoundOn == 0) audi?.Play();
        }
        if (triggerbox != null && triggerbox.triggered && canTrig)
        {
            triggerbox.triggered = false;
            canTrig = false;
            StartCoroutine(Fall());
        }
    }

    public IEnumerator Fall()
    {
        trigger?.SetActive(false);
        canDust = true;
        killer?.SetActive(true);
        yield return Wait.Seconds(stompDelay);
        while (!hitGround)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, p.Y + fallspeed * Time.deltaTime, p.Z);
            yield return null;
        }
        yield return Wait.Seconds(RestTime);
        killer?.SetActive(false);
        if (origin != null)
        {
            while (transform.position != origin.position)
            {
                transform.position = VectorExt.MoveTowards(transform.position, origin.position, RiseSpeed * Time.deltaTime);
                yield return null;
            }
        }
        yield return Wait.Seconds(PauseTime);
        trigger?.SetActive(true);
        canTrig = true;
    }

    /// <summary>
    /// Where the crusher's bottom is, below its resting place, <paramref name="t"/> seconds after the
    /// hero entered its zone, and whether its harmful part is on; a crusher whose zone the hero
    /// stays in drops again as soon as it is armed, so this repeats every <see cref="Cycle"/>.
    /// The stage checker times its way past a crusher with this.
    /// </summary>
    public static (float drop, bool harmful) At(float t, float delay, float speed, float depth)
    {
        float fall = depth / speed, rise = depth / RiseSpeed;
        t %= Cycle(delay, speed, depth);
        if (t < delay) return (0, true);
        t -= delay;
        if (t < fall) return (t * speed, true);
        t -= fall;
        if (t < RestTime) return (depth, true);
        t -= RestTime;
        if (t < rise) return (depth - t * RiseSpeed, false);
        return (0, false);
    }

    /// <summary>One whole drop of a crusher <paramref name="depth"/> units above the ground: wait, drop, rest, rise, pause.</summary>
    public static float Cycle(float delay, float speed, float depth) => delay + depth / speed + RestTime + depth / RiseSpeed + PauseTime;
}
