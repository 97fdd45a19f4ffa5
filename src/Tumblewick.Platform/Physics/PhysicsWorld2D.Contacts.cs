using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform;

/// <summary>
/// Contact reporting after each step. Solid contacts come from Aether's contact list; trigger
/// overlaps from our own pass (PhysicsWorld2D.Triggers.cs). Both keep last step's pairs sorted by key and
/// merge them with this step's: new pairs begin, kept ones stay, missing ones end (a disabled or
/// destroyed collider's pairs end at the next step). Everything is found first and delivered
/// afterwards, so callbacks may change the world freely. No allocation once the buffers have grown.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private struct Pair
    {
        public long key;
        public Collider2D a, b;          // a has the lower pair id
        public Rigidbody2D? rbA, rbB;    // the bodies at the time of the contact
        public Vector2 normal;           // from a towards b
        public Vector2 point;
        public Vector2 relative;         // b's velocity minus a's
        public int count;
    }

    private struct Proxy
    {
        public Collider2D c;
        public float x0, y0, x1, y1;
        public ATransform xf;            // the body's pose this step
        public Body owner;               // the library's body the fixtures are on
        public nkast.Aether.Physics2D.Collision.Shapes.Shape? single;  // the only shape, when there is one
        public Rigidbody2D? body;
        public int layer;
        public bool trigger;
        public bool moved;               // boxed anew (or its layer or trigger flag changed) this pass
    }


    private const byte Enter = 0, Stay = 1, Exit = 2;

    private struct Event { public byte kind; public bool solid; public Pair pair; }

    private Pair[] _solidNow = new Pair[64], _solidPrev = new Pair[64];
    private int _solidNowCount, _solidPrevCount;
    private Pair[] _trigNow = new Pair[64], _trigPrev = new Pair[64];
    private int _trigNowCount, _trigPrevCount;
    private Event[] _events = new Event[64];
    private int _eventCount;

    private Proxy[] _moving = new Proxy[64];
    private int _movingCount;
    private Proxy[] _staticTriggers = new Proxy[64], _staticSolids = new Proxy[64];
    private int _staticTriggerCount, _staticSolidCount;
    private float _staticTriggerWidth, _staticSolidWidth;

    private readonly Collision2D _toA = new(), _toB = new();

    /// <summary>Trigger pairs overlapping after the last step (for tests and the debug overlay).</summary>
    public int triggerPairCount => _trigPrevCount;
    /// <summary>Solid contacts touching after the last step.</summary>
    public int contactPairCount => _solidPrevCount;

    private void ReportContacts()
    {
        _eventCount = 0;
        CollectSolids();
        Merge(ref _solidNow, ref _solidNowCount, ref _solidPrev, ref _solidPrevCount, solid: true);
        CollectTriggers();
        Merge(ref _trigNow, ref _trigNowCount, ref _trigPrev, ref _trigPrevCount, solid: false);
        Deliver();
    }

    private static long Key(Collider2D a, Collider2D b) => ((long)a.pairId << 32) | (uint)b.pairId;

    /// <summary>
    /// Keeps room in the contact reports for two touching pairs per body, made as the bodies come (a
    /// stage's bodies come when it loads). Without it the lists start small and double in play the first
    /// time a crowd of foes bunches up, tens of kB in one frame a minute into a stage.
    /// </summary>
    private void ReserveContactRoom(int bodies)
    {
        int room = bodies * 2;
        if (room <= _solidNow.Length) return;
        Grow(ref _solidNow, room); Grow(ref _solidPrev, room);
        Grow(ref _trigNow, room); Grow(ref _trigPrev, room);
        Grow(ref _events, room * 2);
        Grow(ref _sortKeys, room); Grow(ref _sortOrder, room); Grow(ref _sortScratch, room);
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    // ----- solid contacts -----

    private void CollectSolids()
    {
        _solidNowCount = 0;
        var head = world.ContactList;
        for (var ct = head.Next; ct != head; ct = ct.Next)
        {
            if (!ct.IsTouching) continue;
            if (ct.FixtureA.Tag is not Collider2D ca || ct.FixtureB.Tag is not Collider2D cb || ca == cb) continue;
            ct.GetWorldManifold(out AVec n, out FixedArray2<AVec> pts);
            int count = ct.Manifold.PointCount;
            var point = count >= 2 ? new Vector2((pts[0].X + pts[1].X) * 0.5f, (pts[0].Y + pts[1].Y) * 0.5f) : new Vector2(pts[0].X, pts[0].Y);
            var normal = new Vector2(n.X, n.Y);
            if (ca.pairId > cb.pairId) { (ca, cb) = (cb, ca); normal = -normal; }
            Grow(ref _solidNow, _solidNowCount + 1);
            ref var p = ref _solidNow[_solidNowCount++];
            p.key = Key(ca, cb);
            p.a = ca; p.b = cb;
            p.rbA = ca.attachedBody; p.rbB = cb.attachedBody;
            p.normal = normal;
            p.point = point;
            p.count = count;
        }
        SortAndDedupe(ref _solidNow, ref _solidNowCount);
    }

    private long[] _sortKeys = new long[64];
    private int[] _sortOrder = new int[64];
    private Pair[] _sortScratch = new Pair[64];
    private float[] _proxyKeys = new float[64];

    /// <summary>Sorts pairs by key (sorting keys and indices, not the large structs) and merges duplicates.</summary>
    private void SortAndDedupe(ref Pair[] pairs, ref int count)
    {
        if (count < 2) return;
        Grow(ref _sortKeys, count);
        Grow(ref _sortOrder, count);
        Grow(ref _sortScratch, count);
        for (int i = 0; i < count; i++) { _sortKeys[i] = pairs[i].key; _sortOrder[i] = i; }
        _sortKeys.AsSpan(0, count).Sort(_sortOrder.AsSpan(0, count));
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            ref var p = ref pairs[_sortOrder[r]];
            if (w > 0 && _sortScratch[w - 1].key == p.key) { _sortScratch[w - 1].count += p.count; continue; }
            _sortScratch[w++] = p;
        }
        Array.Clear(pairs, 0, count);
        (pairs, _sortScratch) = (_sortScratch, pairs);
        count = w;
    }

    /// <summary>
    /// The code warm-up's exercise: the sorts of the step pick their sorter for the key and item types
    /// at run time, so compiling the calls does not compile them; sorting scratch lists (longer than
    /// the sorts' short-list cut) does. Touches nothing of any world.
    /// </summary>
    internal static void WarmUpSorts()
    {
        const int n = 64;
        var xs = new float[n];
        var proxies = new Proxy[n];
        var keys = new long[n];
        var order = new int[n];
        for (int i = 0; i < n; i++) { xs[i] = (i * 37) % n; keys[i] = (i * 41) % n; order[i] = i; }
        xs.AsSpan().Sort(proxies.AsSpan());
        keys.AsSpan().Sort(order.AsSpan());
    }

    private void SortProxies(Proxy[] proxies, int count)
    {
        Grow(ref _proxyKeys, count);
        for (int i = 0; i < count; i++) _proxyKeys[i] = proxies[i].x0;
        _proxyKeys.AsSpan(0, count).Sort(proxies.AsSpan(0, count));
    }

    // ----- begin / stay / end -----

    private void Merge(ref Pair[] now, ref int nowCount, ref Pair[] prev, ref int prevCount, bool solid)
    {
        int i = 0, j = 0;
        while (i < nowCount || j < prevCount)
        {
            byte kind;
            Pair p;
            if (j >= prevCount || (i < nowCount && now[i].key < prev[j].key)) { kind = Enter; p = now[i++]; }
            else if (i >= nowCount || prev[j].key < now[i].key) { kind = Exit; p = prev[j++]; }
            else { kind = Stay; p = now[i++]; j++; }
            if (solid) p.relative = kind == Enter ? Velocity(p.rbB, true) - Velocity(p.rbA, true) : Velocity(p.rbB, false) - Velocity(p.rbA, false);
            Grow(ref _events, _eventCount + 1);
            ref var e = ref _events[_eventCount++];
            e.kind = kind; e.solid = solid; e.pair = p;
        }
        // This step's pairs become last step's; the old buffer is cleared so it holds no objects.
        Array.Clear(prev, 0, prevCount);
        (prev, now) = (now, prev);
        prevCount = nowCount;
        nowCount = 0;
    }

    private static Vector2 Velocity(Rigidbody2D? rb, bool beforeStep)
    {
        if (rb == null || rb.body == null) return beforeStep && rb != null ? rb.preVelocity : Vector2.Zero;
        return beforeStep ? rb.preVelocity : Rigidbody2D.Num(rb.body.LinearVelocity);
    }

    /// <summary>Ends first, then begins and stays, each in key order, so leaving one zone for the next reads in that order.</summary>
    private void Deliver()
    {
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < _eventCount; i++)
        {
            ref var e = ref _events[i];
            if ((e.kind == Exit) != (pass == 0)) continue;
            var p = e.pair;
            if (e.solid)
            {
                Fill(_toA, p.b, p.a, -p.normal, p.point, p.relative, p.count);
                Send(p.a, p.rbA, e.kind, null, _toA);
                Fill(_toB, p.a, p.b, p.normal, p.point, -p.relative, p.count);
                Send(p.b, p.rbB, e.kind, null, _toB);
            }
            else
            {
                Send(p.a, p.rbA, e.kind, p.b, null);
                Send(p.b, p.rbB, e.kind, p.a, null);
            }
        }
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    private static void Fill(Collision2D c, Collider2D other, Collider2D self, Vector2 normal, Vector2 point, Vector2 relative, int count)
    {
        c.collider = other;
        c.otherCollider = self;
        c.normal = normal;
        c.point = point;
        c.relativeVelocity = relative;
        c.contactCount = count;
    }

    /// <summary>Reports to the components of the collider's object and, when it differs, of its body's object.</summary>
    private void Send(Collider2D self, Rigidbody2D? body, byte kind, Collider2D? other, Collision2D? collision)
    {
        var go = self.gameObject;
        SendTo(go, kind, other, collision);
        if (body != null && body.gameObject != go) SendTo(body.gameObject, kind, other, collision);
    }

    private void SendTo(GameObject go, byte kind, Collider2D? other, Collision2D? collision)
    {
        int listeners = other != null
            ? (kind == Stay ? go.triggerStayListeners : go.triggerListeners)
            : (kind == Stay ? go.collisionStayListeners : go.collisionListeners);
        if (go.destroyed || listeners == 0 || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            // a stay report skips the components that leave the stay callback empty
            if (other != null)
            {
                if (!(kind == Stay ? c.traits.triggerStay : c.traits.triggers)) continue;
                try
                {
                    if (kind == Enter) c.CallTriggerEnter(other);
                    else if (kind == Stay) c.CallTriggerStay(other);
                    else c.CallTriggerExit(other);
                }
                catch (Exception ex) { _engine.ReportComponentFault(c, kind == Enter ? "OnTriggerEnter2D" : kind == Stay ? "OnTriggerStay2D" : "OnTriggerExit2D", ex); }
            }
            else
            {
                if (!(kind == Stay ? c.traits.collisionStay : c.traits.collisions)) continue;
                try
                {
                    if (kind == Enter) c.CallCollisionEnter(collision!);
                    else if (kind == Stay) c.CallCollisionStay(collision!);
                    else c.CallCollisionExit(collision!);
                }
                catch (Exception ex) { _engine.ReportComponentFault(c, kind == Enter ? "OnCollisionEnter2D" : kind == Stay ? "OnCollisionStay2D" : "OnCollisionExit2D", ex); }
            }
        }
    }
}
