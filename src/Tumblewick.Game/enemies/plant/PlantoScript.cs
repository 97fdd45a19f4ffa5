using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The pipe plant: rises out of its pipe to the raised point, waits 2.2 s, sinks to the withdrawn
/// point, waits 2.6 s, and again; it always faces the hero. It reads only fire hits, and one
/// fireball kills it: the head flies off spinning, the stump stays and the dead plant sinks back,
/// gone 2.4 s later. It has no health and reports no kill. While it lives its pipe stays closed
/// (<see cref="UGZone"/>); while the hero stands on the pipe (<see cref="playerOn"/>) it stays down.
/// </summary>
public class PlantoScript : Component, IPipePlant
{
    public Transform? playerPos;
    public GameObject? plantoHead, plantoStump, plantcomplete, lowerStump;
    public WeakPointScript? wp;
    public Transform? point1, point2;
    public bool p1, p2;
    public float speed = 1.5f;
    public bool playerOn;
    public GameObject? wpObj;
    public BoxCollider2D? boxi;
    public bool alive { get; private set; } = true;

    /// <summary>Pauses at the raised and at the withdrawn end.</summary>
    public const float RaisedWait = 2.2f, WithdrawnWait = 2.6f;
    /// <summary>The loose head's throw: up 600 with a random sideways part, and its spin.</summary>
    public const float HeadThrowUp = 600f, HeadTorque = 220f;
    public const float WeakPointGone = 0.2f, PlantGone = 2.4f;

    private const float AtPoint = 1e-5f;
    private bool _waiting, _raised;
    private float _waitEnds;

    protected override void Start()
    {
        boxi ??= GetComponent<BoxCollider2D>();
        playerPos = GameObject.Find(ObjectNames.Player)?.transform;
        alive = true;
    }

    protected override void Update()
    {
        if (wp != null && wp.hitFire)
        {
            wp.hitFire = false;
            if (alive) Dead();
        }

        if (playerPos != null)
        {
            var s = transform.localScale;
            float x = playerPos.position.X >= transform.position.X ? -1f : 1f;
            if (s.X != x) transform.localScale = new Vector3(x, s.Y, s.Z);
        }

        if (point1 == null || point2 == null) return;
        var pos = transform.position;
        WaitSec(pos);

        float step = speed * Time.deltaTime;
        if (alive)
        {
            if (p1 && !p2) transform.position = VectorExt.MoveTowards(pos, point2.position, step);
            else if (p2 && !p1) transform.position = VectorExt.MoveTowards(pos, point1.position, step);
        }
        if (playerOn) { p1 = false; p2 = true; }
        if (!alive) transform.position = VectorExt.MoveTowards(transform.position, point1.position, step);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < AtPoint * AtPoint;

    /// <summary>The pause at an end: arrived at the raised point while heading for it, the plant waits 2.2 s and
    /// then heads down; arrived at the withdrawn point, 2.6 s and then up. A clock, not a coroutine, so the
    /// plant's endless cycle allocates nothing.</summary>
    private void WaitSec(Vector3 pos)
    {
        if (!_waiting)
        {
            bool up = p1 && Near(pos, point2!.position), down = p2 && Near(pos, point1!.position);
            if (!up && !down) return;
            _waiting = true;
            _raised = up;
            _waitEnds = Time.time + (up ? RaisedWait : WithdrawnWait);
            return;
        }
        if (Time.time < _waitEnds) return;
        if (_raised) { p1 = false; p2 = true; }
        else { p1 = true; p2 = false; }
        _waiting = false;
    }

    /// <summary>One fireball: the head flies off with a spin, the stump shows, the plant sinks and goes.</summary>
    public void Dead()
    {
        alive = false;
        if (boxi != null) boxi.enabled = false;
        CameraFollow.ShakeCamera(0.2f, 0.3f);
        if (wpObj != null) GameObject.Destroy(wpObj, WeakPointGone);
        plantcomplete?.SetActive(false);
        lowerStump?.SetActive(false);
        plantoStump?.SetActive(true);
        if (plantoHead != null)
        {
            plantoHead.SetActive(true);
            // the head stays in the stage after the plant is gone
            plantoHead.transform.SetParent(transform.parent, true);
            var rb = plantoHead.GetComponent<Rigidbody2D>();
            if (rb != null)
            {
                rb.AddForce(new Vector2(Rng.Range(-200, 200), HeadThrowUp));
                rb.AddTorque(HeadTorque);
            }
        }
        GameObject.Destroy(gameObject, PlantGone);
    }
}
