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
    /// <summary>Start of the ground test: the crusher's middle (its position is the middle of its top, which
    /// touches the ceiling a crusher hangs from; a test from there would meet that ceiling and never let it drop).</summary>
    public Transform? rayFrom;
    public bool hitGround;
    public GameObject? killer;
    public GameObject? trigger;
    public bool canDust = true;
    public bool canTrig;
    public AudioSource? audi;

    private int _groundMask;
    private FallSequence? _fall;

    protected override void Awake() { _groundMask = 1 << GameLayers.Ground; }

    protected override void Start()
    {
        canTrig = true;
        audi ??= GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (rayTarget != null)
            hitGround = Physics2D.Linecast((rayFrom ?? transform).position.XY(), rayTarget.position.XY(), _groundMask);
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
            StartSequence((FallSequence)Fall());
        }
    }

    /// <summary>The drop-and-return timed sequence (one per crusher, reused, so a drop allocates nothing).</summary>
    public IEnumerator Fall() => (_fall ??= new FallSequence(this)).Restart();

    /// <summary>
    /// Wait <see cref="stompDelay"/> with the harmful part on; drop every frame until the ground test meets
    /// ground; rest 1.6 s; harmful part off, rise to <see cref="origin"/>; pause 0.6 s; armed again.
    /// </summary>
    private sealed class FallSequence : IRecycledSequence
    {
        private readonly StomperScript _s;
        private int _step;
        public FallSequence(StomperScript s) { _s = s; }
        public object? Current { get; private set; }
        public FallSequence Restart() { _step = 0; Current = null; return this; }
        public void Reset() => Restart();
        public void Recycle() { }

        public bool MoveNext()
        {
            var s = _s;
            switch (_step)
            {
                case 0:
                    s.trigger?.SetActive(false);
                    s.canDust = true;
                    s.killer?.SetActive(true);
                    _step = 1;
                    Current = Wait.Seconds(s.stompDelay);
                    return true;
                case 1:
                    if (!s.hitGround)
                    {
                        var p = s.transform.position;
                        s.transform.position = new Vector3(p.X, p.Y + s.fallspeed * Time.deltaTime, p.Z);
                        Current = null;
                        return true;
                    }
                    _step = 2;
                    Current = Wait.Seconds(RestTime);
                    return true;
                case 2:
                    s.killer?.SetActive(false);
                    _step = 3;
                    goto case 3;
                case 3:
                    if (s.origin != null && s.transform.position != s.origin.position)
                    {
                        s.transform.position = VectorExt.MoveTowards(s.transform.position, s.origin.position, RiseSpeed * Time.deltaTime);
                        Current = null;
                        return true;
                    }
                    _step = 4;
                    Current = Wait.Seconds(PauseTime);
                    return true;
                case 4:
                    s.trigger?.SetActive(true);
                    s.canTrig = true;
                    _step = 5;
                    return false;
                default:
                    return false;
            }
        }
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
