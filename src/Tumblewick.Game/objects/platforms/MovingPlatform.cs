using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A platform or spike wall that shuttles between two points and carries the hero while the hero
/// touches it. A spike wall waits <see cref="initDelay"/> before its first move and
/// <see cref="waitDelay"/> at each end; a player-triggered platform moves only while the hero is on it.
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
    /// <summary>A spike wall still waits out its initial delay: standing on its start then schedules no turn.</summary>
    private bool _holding;

    protected override void Start()
    {
        if (isSpikeWall) { _holding = true; Invoke(nameof(WaitOnArrivalpOne), initDelay); }
        else { p1 = true; p2 = false; }
    }

    public void WaitOnArrivalpOne() { _holding = false; p1 = true; p2 = false; }
    public void WaitOnArrivalpTwo() { p1 = false; p2 = true; }

    protected override void Update()
    {
        if (point1 == null || point2 == null) return;
        float step = speed * Time.deltaTime;
        speed = playerTriggered && !playerIsOn ? 0f : tmpSpeed;

        var pos = transform.position;
        if ((pos - point1.position).LengthSquared() < ArrivedSq)
        {
            // A spike wall leaves its start for the first time after its initial delay, not after the
            // wait it keeps at the ends.
            // It sits at an end for the whole wait: one turn is scheduled, not one per frame.
            if (isSpikeWall) { if (!_holding && !IsInvoking(nameof(WaitOnArrivalpOne))) Invoke(nameof(WaitOnArrivalpOne), waitDelay); }
            else { p1 = true; p2 = false; }
        }
        if ((pos - point2.position).LengthSquared() < ArrivedSq)
        {
            if (isSpikeWall) { if (!IsInvoking(nameof(WaitOnArrivalpTwo))) Invoke(nameof(WaitOnArrivalpTwo), waitDelay); }
            else { p1 = false; p2 = true; }
        }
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
