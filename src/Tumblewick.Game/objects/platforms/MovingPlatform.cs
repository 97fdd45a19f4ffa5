using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A platform or spike wall that shuttles between two points and carries the hero while the hero
/// touches it. A spike wall keeps a clock of its own: it waits <see cref="initDelay"/> before its first
/// move and <see cref="waitDelay"/> at each end (<see cref="SpikeWallAlong"/>, which the stage checker
/// times its way past it with); a player-triggered platform moves only while the hero is on it.
/// </summary>
public class MovingPlatform : Component
{
    public Transform? point1, point2;
    public bool isSpikeWall;
    public float initDelay, waitDelay;
    /// <summary>p1: heading for point2; p2: heading for point1.</summary>
    public bool p1, p2;
    public float speed, tmpSpeed = 2f;
    public bool playerIsOn, playerTriggered;

    private const float ArrivedSq = 0.00001f * 0.00001f;
    /// <summary>The spike wall's own clock: seconds since it started.</summary>
    private float _clock;

    protected override void Start()
    {
        p1 = !isSpikeWall; p2 = false;
    }

    /// <summary>
    /// How far along its way a spike wall is (0 at its start, 1 at its end) <paramref name="t"/> seconds
    /// after it started: still for <paramref name="init"/>, then out in <paramref name="travel"/> seconds,
    /// a wait, back, a wait, over and over (<see cref="SpikeWallCycle"/>).
    /// </summary>
    public static float SpikeWallAlong(float t, float travel, float init, float wait)
    {
        if (t < init || travel <= 0) return 0;
        t = (t - init) % SpikeWallCycle(travel, wait);
        if (t < travel) return t / travel;
        t -= travel;
        if (t < wait) return 1;
        t -= wait;
        return t < travel ? 1 - t / travel : 0;
    }

    /// <summary>One whole round of a spike wall once under way: out, wait, back, wait.</summary>
    public static float SpikeWallCycle(float travel, float wait) => 2 * (travel + wait);

    /// <summary>The seconds a spike wall takes from one end to the other.</summary>
    public static float SpikeWallTravel(Vector2 from, Vector2 to, float speed) => Vector2.Distance(from, to) / speed;

    protected override void Update()
    {
        if (point1 == null || point2 == null) return;
        if (isSpikeWall)
        {
            _clock += Time.deltaTime;
            Vector3 a = point1.position, b = point2.position;
            float travel = SpikeWallTravel(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), tmpSpeed);
            transform.position = Vector3.Lerp(a, b, SpikeWallAlong(_clock, travel, initDelay, waitDelay));
            return;
        }
        float step = speed * Time.deltaTime;
        speed = playerTriggered && !playerIsOn ? 0f : tmpSpeed;

        var pos = transform.position;
        if ((pos - point1.position).LengthSquared() < ArrivedSq) { p1 = true; p2 = false; }
        if ((pos - point2.position).LengthSquared() < ArrivedSq) { p1 = false; p2 = true; }
        if (p1 && !p2) transform.position = VectorExt.MoveTowards(transform.position, point2.position, step);
        if (p2 && !p1) transform.position = VectorExt.MoveTowards(transform.position, point1.position, step);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        playerIsOn = true;
        Carry.Attach(other, transform);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        playerIsOn = false;
        Carry.Detach(other, transform);
    }
}
