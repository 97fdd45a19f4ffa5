/*
 * Turns the state the physics world is left in after a step into enter, stay and exit callbacks on
 * components. ReportContacts drives it: one collector fills a "now" buffer for solid contacts and
 * another for trigger overlaps, Merge compares that buffer with the one kept from the step before
 * and queues events, and Deliver sends the queue once both kinds are in it. Pair ids give the
 * buffers their order, so the collectors must sort and remove duplicates before Merge runs. The
 * lists of body-less colliders outlive the step and are rebuilt only when marked dirty, or patched
 * where a collider has moved.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tumblewick.Platform;

/// <summary>
/// Contact reporting after each step. Solid contacts come from Aether's contact list; trigger
/// overlaps from our own pass: colliders on bodies are swept along x against each other, and
/// against the sorted lists of body-less colliders. Both keep last step's pairs sorted by key and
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
        /// <summary>
        /// Kept with the pair so that an exit, which is built from last step's copy, still reaches
        /// the body the collider had then. Null stands for a collider without a body.
        /// </summary>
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
        /// <summary>
        /// Lets TryPair test two one-shape colliders directly. With several fixtures this is null
        /// and Overlap walks the fixture lists instead.
        /// </summary>
        public nkast.Aether.Physics2D.Collision.Shapes.Shape? single;  // the only shape, when there is one
        public Rigidbody2D? body;
        public int layer;
        public bool trigger;
    }


    private const byte Enter = 0, Stay = 1, Exit = 2;

    private struct Event { public byte kind; public bool solid; public Pair pair; }

    /// <summary>
    /// Between steps the "prev" array holds the last reported pairs, sorted by key with no key
    /// twice, and the "now" count is zero. Merge swaps the two arrays rather than copying them.
    /// </summary>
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
    /// <summary>
    /// An upper bound on the box widths in each list. Scan relies on it to know how far left of a
    /// collider it must begin, so it may be too large but must not be too small.
    /// </summary>
    private float _staticTriggerWidth, _staticSolidWidth;

    /// <summary>
    /// Refilled for each solid event, so a callback that keeps the object will see later contacts
    /// in it; values needed afterwards must be copied out.
    /// </summary>
    private readonly Collision2D _toA = new(), _toB = new();

    /// <summary>Trigger pairs overlapping after the last step (for tests and the debug overlay).</summary>
    public int triggerPairCount => _trigPrevCount;
    /// <summary>Solid contacts touching after the last step.</summary>
    public int contactPairCount => _solidPrevCount;

    private void ReportContacts()
    {
        // Solids are merged before triggers into the same queue, so within each delivery pass
        // solid events come first.
        _eventCount = 0;
        CollectSolids();
        Merge(ref _solidNow, ref _solidNowCount, ref _solidPrev, ref _solidPrevCount, solid: true);
        CollectTriggers();
        Merge(ref _trigNow, ref _trigNowCount, ref _trigPrev, ref _trigPrevCount, solid: false);
        Deliver();
    }

    /// <summary>
    /// The lower pair id must be passed first, or the same two colliders would get two different
    /// keys. It fills the high 32 bits, so keys sort by a's id and then by b's: ids 3 and 7 give 3
    /// × 2^32 + 7.
    /// </summary>
    private static long Key(Collider2D a, Collider2D b) => ((long)a.pairId << 32) | (uint)b.pairId;

    private static void Grow<T>(ref T[] array, int needed)
    {
        // At least doubles, so 64 entries become 128 when 65 are needed. Resizing replaces the
        // array, so callers grow first and take a ref to an element only afterwards.
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    // ----- solid contacts -----

    private void CollectSolids()
    {
        _solidNowCount = 0;
        // The contact list is a ring whose head carries no contact, so the walk starts after the
        // head and stops on coming back to it.
        var head = world.ContactList;
        for (var ct = head.Next; ct != head; ct = ct.Next)
        {
            if (!ct.IsTouching) continue;
            if (ct.FixtureA.Tag is not Collider2D ca || ct.FixtureB.Tag is not Collider2D cb || ca == cb) continue;
            ct.GetWorldManifold(out AVec n, out FixedArray2<AVec> pts);
            int count = ct.Manifold.PointCount;
            // Two manifold points are reported as their midpoint: (0, 1) and (2, 1) give (1, 1).
            // Otherwise the first point is used.
            var point = count >= 2 ? new Vector2((pts[0].X + pts[1].X) * 0.5f, (pts[0].Y + pts[1].Y) * 0.5f) : new Vector2(pts[0].X, pts[0].Y);
            var normal = new Vector2(n.X, n.Y);
            // The normal comes from the engine pointing from fixture A to fixture B, so swapping
            // the colliders must also flip it to keep it pointing from a towards b. With ids 9 and
            // 4 and normal (0, 1), the pair becomes 4, 9 with (0, -1).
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
        // A collider made of several fixtures can have several contacts with the same partner.
        // They become one pair here, which Merge needs to match pairs one to one.
        SortAndDedupe(ref _solidNow, ref _solidNowCount);
    }

    /// <summary>
    /// Work space shared by the solid and trigger passes, which run one after the other. The
    /// scratch array trades places with the sorted buffer, so neither may be held on to across a
    /// call.
    /// </summary>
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
            // Equal keys are neighbours after the sort, so comparing with the last pair written is
            // enough. Contact counts add up (1 and 2 points give 3), while normal and point stay
            // those of the pair written first.
            if (w > 0 && _sortScratch[w - 1].key == p.key) { _sortScratch[w - 1].count += p.count; continue; }
            _sortScratch[w++] = p;
        }
        // The old buffer becomes the next scratch array; clearing it drops its references to
        // colliders and bodies.
        Array.Clear(pairs, 0, count);
        (pairs, _sortScratch) = (_sortScratch, pairs);
        count = w;
    }

    private void SortProxies(Proxy[] proxies, int count)
    {
        // Orders by the left edge and moves whole entries along with their keys. It does not touch
        // staticSlot, so RebuildStatics numbers the slots after calling this.
        Grow(ref _proxyKeys, count);
        for (int i = 0; i < count; i++) _proxyKeys[i] = proxies[i].x0;
        _proxyKeys.AsSpan(0, count).Sort(proxies.AsSpan(0, count));
    }

    // ----- triggers -----

    private void CollectTriggers()
    {
        _trigNowCount = 0;
        // A full rebuild reads all the colliders again and so covers the moved ones too; the
        // cheaper update is only for when the lists are otherwise still valid.
        if (_staticDirty) RebuildStatics();
        else if (_staticMovedCount > 0) UpdateMovedStatics();

        // Colliders on bodies, with fresh boxes.
        _movingCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.simulated || rb.attached.Count == 0) continue;
            var att = rb.attached;
            for (int k = 0; k < att.Count; k++)
            {
                Grow(ref _moving, _movingCount + 1);
                // The entry is written straight into the next free slot, and the count goes up
                // only on success, so a collider without fixtures leaves a slot that the next one
                // overwrites.
                if (MakeProxy(att[k], out _moving[_movingCount])) _movingCount++;
            }
        }
        SortProxies(_moving, _movingCount);
        var moving = _moving.AsSpan(0, _movingCount);

        for (int i = 0; i < moving.Length; i++)
        {
            // Boxes are sorted by left edge, so the inner loop can stop at the first one starting
            // beyond m's right edge. If m spans 0 to 2 and later boxes start at 1, 2 and 3, the
            // first two are examined and the third ends the loop. Starting at i + 1 visits a pair
            // once.
            ref var m = ref moving[i];
            // Against other colliders on bodies.
            for (int j = i + 1; j < moving.Length && moving[j].x0 <= m.x1; j++)
            {
                ref var o = ref moving[j];
                if (o.y0 > m.y1 || o.y1 < m.y0) continue;
                if (!m.trigger && !o.trigger) continue;
                // Colliders on the same body do not report each other, even when one is a trigger.
                if (m.body == o.body) continue;
                TryPair(ref m, ref o);
            }
            // Against body-less triggers, and body-less solids when this one is a trigger.
            Scan(ref m, _staticTriggers, _staticTriggerCount, _staticTriggerWidth);
            // Solids are scanned only for a trigger, since two solids make no trigger pair.
            // Body-less colliders are never tested against one another, so a trigger overlap needs
            // at least one collider on a body.
            if (m.trigger) Scan(ref m, _staticSolids, _staticSolidCount, _staticSolidWidth);
        }
        SortAndDedupe(ref _trigNow, ref _trigNowCount);
    }

    private void Scan(ref Proxy m, Proxy[] list, int count, float maxWidth)
    {
        if (count == 0) return;
        // First entry that could reach m: x0 >= m.x0 - widest.
        float from = m.x0 - maxWidth;
        int lo = 0, hi = count;
        // Binary search for the first entry whose left edge is not below that limit; it ends at
        // count when there is none.
        while (lo < hi) { int mid = (lo + hi) >> 1; if (list[mid].x0 < from) lo = mid + 1; else hi = mid; }
        for (int j = lo; j < count && list[j].x0 <= m.x1; j++)
        {
            ref var s = ref list[j];
            // The left edge is checked again because a box narrower than the widest can start
            // inside the window and still end before m.
            if (s.x1 < m.x0 || s.y0 > m.y1 || s.y1 < m.y0) continue;
            TryPair(ref m, ref s);
        }
    }

    private void TryPair(ref Proxy px, ref Proxy py)
    {
        // The row of px's layer is a bit mask with one bit for each other layer; a clear bit rules
        // the pair out before the costlier shape test.
        if ((_collides[px.layer] & (1 << py.layer)) == 0) return;
        if (px.single != null && py.single != null)
        {
            if (!ShapeOverlap.Test(px.single, px.xf, py.single, py.xf)) return;
        }
        else if (!Overlap(ref px, ref py)) return;
        var x = px.c; var y = py.c;
        // Ordered by pair id, not by which proxy came first in the sweep. Otherwise two colliders
        // passing each other along x would change key and read as an exit and an enter.
        var (a, b) = x.pairId < y.pairId ? (x, y) : (y, x);
        Grow(ref _trigNow, _trigNowCount + 1);
        ref var p = ref _trigNow[_trigNowCount++];
        p.key = Key(a, b);
        p.a = a; p.b = b;
        p.rbA = a.attachedBody; p.rbB = b.attachedBody;
        p.count = 1;
        p.normal = default; p.point = default; p.relative = default;
    }

    private static bool Overlap(ref Proxy px, ref Proxy py)
    {
        var fx = px.c.fixtures; var fy = py.c.fixtures;
        for (int i = 0; i < fx.Count; i++)
            for (int j = 0; j < fy.Count; j++)
                if (ShapeOverlap.Test(fx[i].Shape, px.xf, fy[j].Shape, py.xf)) return true;
        // One touching pair of fixtures settles it; reaching this point means none of the
        // combinations overlapped.
        return false;
    }

    private static bool MakeProxy(Collider2D c, out Proxy p)
    {
        p = default;
        var f = c.fixtures;
        if (f.Count == 0) return false;
        // The first fixture's body gives the pose for the whole collider, so its fixtures must all
        // sit on that one body.
        f[0].Body.GetTransform(out ATransform xf);
        // Starts as an inside-out box, so the first fixture's bounds replace all four values and
        // later ones only widen it.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < f.Count; i++)
        {
            f[i].Shape.ComputeAABB(out AABB a, ref xf, 0);
            if (a.LowerBound.X < x0) x0 = a.LowerBound.X;
            if (a.LowerBound.Y < y0) y0 = a.LowerBound.Y;
            if (a.UpperBound.X > x1) x1 = a.UpperBound.X;
            if (a.UpperBound.Y > y1) y1 = a.UpperBound.Y;
        }
        p.c = c; p.x0 = x0; p.y0 = y0; p.x1 = x1; p.y1 = y1;
        p.xf = xf;
        p.single = f.Count == 1 ? f[0].Shape : null;
        p.body = c.attachedBody;
        p.layer = c.gameObject.layer;
        p.trigger = c.isTrigger;
        return true;
    }

    private Collider2D[] _staticMovedList = new Collider2D[16];
    private int _staticMovedCount;

    /// <summary>A body-less collider moved by code: only its entry is renewed before the next pass.</summary>
    private void StaticMoved(Collider2D c)
    {
        // Nothing to queue when a full rebuild is due anyway, and the flag keeps a collider moved
        // several times between passes from being queued twice.
        if (_staticDirty || c.staticMoved) return;
        c.staticMoved = true;
        Grow(ref _staticMovedList, _staticMovedCount + 1);
        _staticMovedList[_staticMovedCount++] = c;
    }

    private void ClearStaticMoved()
    {
        // The flags must be reset together with the list, because StaticMoved ignores a collider
        // whose flag is still set.
        for (int i = 0; i < _staticMovedCount; i++) _staticMovedList[i].staticMoved = false;
        Array.Clear(_staticMovedList, 0, _staticMovedCount);
        _staticMovedCount = 0;
    }

    private void UpdateMovedStatics()
    {
        bool triggers = false, solids = false;
        for (int i = 0; i < _staticMovedCount; i++)
        {
            var c = _staticMovedList[i];
            var list = c.staticList == 1 ? _staticTriggers : c.staticList == 2 ? _staticSolids : null;
            int count = c.staticList == 1 ? _staticTriggerCount : _staticSolidCount;
            // The slot is trusted only if it is in range and still holds this collider. The null
            // test comes first because the count above falls back to the solids' when the collider
            // is in neither list.
            if (list == null || c.staticSlot < 0 || c.staticSlot >= count || list[c.staticSlot].c != c || !MakeProxy(c, out var p))
            {
                // Not where we expected it: rebuild everything, which is always right.
                ClearStaticMoved();
                RebuildStatics();
                return;
            }
            // Replaced in place and sorted only after the loop, so the slots of the other moved
            // colliders stay valid meanwhile.
            list[c.staticSlot] = p;
            float w = p.x1 - p.x0;
            // The width only grows here, even if the widest box has shrunk; that costs Scan a few
            // extra entries. RebuildStatics works it out afresh.
            if (c.staticList == 1) { triggers = true; if (w > _staticTriggerWidth) _staticTriggerWidth = w; }
            else { solids = true; if (w > _staticSolidWidth) _staticSolidWidth = w; }
        }
        ClearStaticMoved();
        // A few entries moved a little: insertion sort puts them back in order cheaply.
        if (triggers) InsertionSort(_staticTriggers, _staticTriggerCount);
        if (solids) InsertionSort(_staticSolids, _staticSolidCount);
    }

    private static void InsertionSort(Proxy[] list, int count)
    {
        for (int i = 1; i < count; i++)
        {
            // An entry already in order costs one comparison. With left edges 1, 5, 3 only the
            // last is lifted out: 5 moves to slot 2 and 3 lands in slot 1.
            if (list[i].x0 >= list[i - 1].x0) continue;
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].x0 > item.x0)
            {
                list[j + 1] = list[j];
                // Each shifted entry's collider must learn its new slot, as UpdateMovedStatics
                // finds entries through it.
                list[j + 1].c.staticSlot = j + 1;
                j--;
            }
            list[j + 1] = item;
            item.c.staticSlot = j + 1;
        }
    }

    private void RebuildStatics()
    {
        _staticDirty = false;
        ClearStaticMoved();
        // Stale references must not keep destroyed colliders alive, nor claim slots.
        for (int i = 0; i < _staticTriggerCount; i++) { _staticTriggers[i].c.staticList = 0; _staticTriggers[i].c.staticSlot = -1; }
        for (int i = 0; i < _staticSolidCount; i++) { _staticSolids[i].c.staticList = 0; _staticSolids[i].c.staticSlot = -1; }
        Array.Clear(_staticTriggers, 0, _staticTriggerCount);
        Array.Clear(_staticSolids, 0, _staticSolidCount);
        _staticTriggerCount = _staticSolidCount = 0;
        _staticTriggerWidth = _staticSolidWidth = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Only colliders standing on a static body of their own belong in these lists; those
            // on bodies are gathered anew in CollectTriggers.
            if (c.staticBody == null) continue;
            if (!MakeProxy(c, out var p)) continue;
            float w = p.x1 - p.x0;
            if (c.isTrigger)
            {
                Grow(ref _staticTriggers, _staticTriggerCount + 1);
                _staticTriggers[_staticTriggerCount++] = p;
                if (w > _staticTriggerWidth) _staticTriggerWidth = w;
            }
            else
            {
                Grow(ref _staticSolids, _staticSolidCount + 1);
                _staticSolids[_staticSolidCount++] = p;
                if (w > _staticSolidWidth) _staticSolidWidth = w;
            }
        }
        SortProxies(_staticTriggers, _staticTriggerCount);
        SortProxies(_staticSolids, _staticSolidCount);
        // Slots are given out after sorting, since sorting moves the entries.
        for (int i = 0; i < _staticTriggerCount; i++) { _staticTriggers[i].c.staticList = 1; _staticTriggers[i].c.staticSlot = i; }
        for (int i = 0; i < _staticSolidCount; i++) { _staticSolids[i].c.staticList = 2; _staticSolids[i].c.staticSlot = i; }
    }

    // ----- begin / stay / end -----

    private void Merge(ref Pair[] now, ref int nowCount, ref Pair[] prev, ref int prevCount, bool solid)
    {
        // Walks both sorted lists at once, taking the smaller key. With 5, 8 now and 5, 6 before,
        // 5 stays, 6 exits and 8 enters. An exit carries the normal and point of the last step in
        // which the pair touched.
        int i = 0, j = 0;
        while (i < nowCount || j < prevCount)
        {
            byte kind;
            Pair p;
            if (j >= prevCount || (i < nowCount && now[i].key < prev[j].key)) { kind = Enter; p = now[i++]; }
            else if (i >= nowCount || prev[j].key < now[i].key) { kind = Exit; p = prev[j++]; }
            else { kind = Stay; p = now[i++]; j++; }
            // An enter uses the velocities from before the step, because the solver has already
            // changed the current ones. A body landing at (0, -5) on static ground then reports
            // (0, 5) with the ground as b, rather than something near zero.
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
        // No rigidbody counts as standing still. One that no longer has a physics body still
        // answers with its stored earlier velocity, but with zero for the current one.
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
            // The first pass lets through only exits, the second only enters and stays.
            if ((e.kind == Exit) != (pass == 0)) continue;
            var p = e.pair;
            if (e.solid)
            {
                // Both receivers get the event from their own side: the normal points from the
                // other collider towards the receiver, and the relative velocity is the other's
                // minus the receiver's. That is why a gets the normal flipped and b the velocity.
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
        // The comparison keeps an object that holds both collider and body from being told twice.
        if (body != null && body.gameObject != go) SendTo(body.gameObject, kind, other, collision);
    }

    private void SendTo(GameObject go, byte kind, Collider2D? other, Collision2D? collision)
    {
        // A destroyed or inactive object hears nothing, not even its own exit, while the other
        // side of the pair is still told because it is sent separately.
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            // A collider in "other" marks a trigger event; for solid events it is null and the
            // collision object is set.
            if (other != null)
            {
                if (!c.traits.triggers) continue;
                // Caught for each component, so one that throws is reported to the engine and the
                // remaining components and events still get their calls.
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
                if (!c.traits.collisions) continue;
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
