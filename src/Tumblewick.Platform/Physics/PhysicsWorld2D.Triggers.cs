using nkast.Aether.Physics2D.Collision;

namespace Tumblewick.Platform;

/// <summary>
/// The trigger pass: colliders on bodies are swept along x against each other and against the
/// sorted lists of body-less colliders (rebuilt only when one of those comes, goes or moves), and
/// each overlapping pair the layer matrix allows is recorded for this step's begin / stay / end.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private void CollectTriggers()
    {
        _trigNowCount = 0;
        _pass++;
        if (_staticDirty) RebuildStatics();
        else if (_staticMovedCount > 0) UpdateMovedStatics();

        // Colliders on bodies, with fresh boxes.
        if (_movingDirty || !reuseRestingProxies) GatherMoving();
        else RenewMoving();
        bool everything = _pairAll || !reuseRestingPairs;
        _pairAll = false;
        if (everything) PairAll();
        else PairMoved();
        SortAndDedupe(ref _trigNow, ref _trigNowCount);
    }

    /// <summary>Every collider on a body against the others and against the body-less ones.</summary>
    private void PairAll()
    {
        var moving = _moving.AsSpan(0, _movingCount);
        for (int i = 0; i < moving.Length; i++)
        {
            ref var m = ref moving[i];
            // Against other colliders on bodies.
            for (int j = i + 1; j < moving.Length && moving[j].x0 <= m.x1; j++)
            {
                ref var o = ref moving[j];
                if (o.y0 > m.y1 || o.y1 < m.y0) continue;
                if (!m.trigger && !o.trigger) continue;
                if (m.body == o.body) continue;
                TryPair(ref m, ref o);
            }
            // Against body-less triggers, and body-less solids when this one is a trigger.
            Scan(ref m, _staticTriggers, _staticTriggerCount, _staticTriggerWidth);
            if (m.trigger) Scan(ref m, _staticSolids, _staticSolidCount, _staticSolidWidth);
        }
    }

    /// <summary>
    /// Whether a pair of colliders that both kept their box, layer and trigger flag since the last
    /// step (a coin hidden in a brick, a resting block on a switch) keeps last step's answer instead of
    /// being tested again; only pairs with a moved collider in them are tested. The pairs found are the
    /// same, and in the same order (they are sorted by key).
    /// </summary>
    public bool reuseRestingPairs = true;
    /// <summary>The sets of colliders or the layer matrix changed: every pair is tested at the next pass.</summary>
    private bool _pairAll = true;
    /// <summary>Counts trigger passes; a collider found at rest in a pass carries its number.</summary>
    private int _pass;
    private float _movingWidth;
    private Collider2D[] _staticsRenewed = new Collider2D[16];
    private int _staticsRenewedCount;
    /// <summary>Trigger pairs kept from the step before without a test (for tests and the benchmarks).</summary>
    public long triggerPairsKept { get; private set; }

    /// <summary>At rest since the last pass: a collider on a body whose entry kept its box, or a body-less
    /// one not moved (between two gatherings every collider of last step's pairs is still in the lists).</summary>
    private bool Resting(Collider2D c) => c.movedPass != _pass;

    /// <summary>
    /// Last step's pairs of two resting colliders stand; every pair with a moved collider in it is
    /// tested with the same argument order as <see cref="PairAll"/> (the earlier along x first, a
    /// collider on a body before a body-less one), so each answer is the one it would give.
    /// </summary>
    private void PairMoved()
    {
        for (int k = 0; k < _trigPrevCount; k++)
        {
            ref var p = ref _trigPrev[k];
            if (!Resting(p.a) || !Resting(p.b)) continue;
            Grow(ref _trigNow, _trigNowCount + 1);
            _trigNow[_trigNowCount++] = p;
            triggerPairsKept++;
        }
        var moving = _moving.AsSpan(0, _movingCount);
        for (int i = 0; i < moving.Length; i++)
        {
            ref var m = ref moving[i];
            if (!m.moved) continue;
            // resting ones before it along x (moved ones found it going forward)
            for (int j = FirstReaching(moving, i, m.x0 - _movingWidth); j < i; j++)
            {
                ref var o = ref moving[j];
                if (o.moved || o.x1 < m.x0 || o.y0 > m.y1 || o.y1 < m.y0) continue;
                if (!m.trigger && !o.trigger) continue;
                if (m.body == o.body) continue;
                TryPair(ref o, ref m);
            }
            for (int j = i + 1; j < moving.Length && moving[j].x0 <= m.x1; j++)
            {
                ref var o = ref moving[j];
                if (o.y0 > m.y1 || o.y1 < m.y0) continue;
                if (!m.trigger && !o.trigger) continue;
                if (m.body == o.body) continue;
                TryPair(ref m, ref o);
            }
            Scan(ref m, _staticTriggers, _staticTriggerCount, _staticTriggerWidth);
            if (m.trigger) Scan(ref m, _staticSolids, _staticSolidCount, _staticSolidWidth);
        }
        // body-less colliders moved by code against the resting colliders on bodies
        for (int k = 0; k < _staticsRenewedCount; k++)
        {
            var c = _staticsRenewed[k];
            ref var s = ref (c.staticList == 1 ? _staticTriggers : _staticSolids)[c.staticSlot];
            for (int j = FirstReaching(moving, moving.Length, s.x0 - _movingWidth); j < moving.Length && moving[j].x0 <= s.x1; j++)
            {
                ref var o = ref moving[j];
                if (o.moved || o.x1 < s.x0 || o.y0 > s.y1 || o.y1 < s.y0) continue;
                if (c.staticList == 2 && !o.trigger) continue;
                TryPair(ref o, ref s);
            }
        }
        Array.Clear(_staticsRenewed, 0, _staticsRenewedCount);
        _staticsRenewedCount = 0;
    }

    /// <summary>The first of the first <paramref name="count"/> entries whose box starts at or after x.</summary>
    private static int FirstReaching(Span<Proxy> list, int count, float x)
    {
        int lo = 0, hi = count;
        while (lo < hi) { int mid = (lo + hi) >> 1; if (list[mid].x0 < x) lo = mid + 1; else hi = mid; }
        return lo;
    }

    /// <summary>Whether the colliders on bodies keep last step's entries (box and order) while their
    /// body has not moved, instead of being boxed and sorted anew every step; the pairs found are the same.</summary>
    public bool reuseRestingProxies = true;
    /// <summary>A collider came or went on a body, or a body was switched on or off: gather them all again.</summary>
    private bool _movingDirty = true;

    private void GatherMoving()
    {
        _movingDirty = false;
        _pairAll = true;
        Array.Clear(_moving, 0, _movingCount);
        _movingCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.simulated || rb.attached.Count == 0) continue;
            var att = rb.attached;
            for (int k = 0; k < att.Count; k++)
            {
                Grow(ref _moving, _movingCount + 1);
                if (MakeProxy(att[k], out _moving[_movingCount])) _movingCount++;
            }
        }
        SortProxies(_moving, _movingCount);
        _movingWidth = 0;
        for (int i = 0; i < _movingCount; i++) _movingWidth = MathF.Max(_movingWidth, _moving[i].x1 - _moving[i].x0);
    }

    /// <summary>
    /// The same colliders as last step: only those whose body moved are boxed again (a body at rest,
    /// a coin, a resting block, keeps its box), and an insertion sort restores the order along x.
    /// A collider whose layer or trigger flag changes is built anew and so gathers every entry again.
    /// </summary>
    private void RenewMoving()
    {
        bool moved = false;
        float widest = 0;
        for (int i = 0; i < _movingCount; i++)
        {
            ref var m = ref _moving[i];
            // the body's pose, read straight from the body the entry was made on
            ref readonly var xf = ref BodyTransform(m.owner);
            if (xf.p != m.xf.p || xf.q.R != m.xf.q.R || xf.q.i != m.xf.q.i)
            {
                MakeProxy(m.c, out m);
                m.moved = true;
                m.c.movedPass = _pass;
                moved = true;
            }
            else m.moved = false;
            if (m.x1 - m.x0 > widest) widest = m.x1 - m.x0;
        }
        _movingWidth = widest;
        if (moved) InsertionSort(_moving, _movingCount, keepSlots: false);
    }

    private void Scan(ref Proxy m, Proxy[] list, int count, float maxWidth)
    {
        if (count == 0) return;
        // First entry that could reach m: x0 >= m.x0 - widest.
        float from = m.x0 - maxWidth;
        int lo = 0, hi = count;
        while (lo < hi) { int mid = (lo + hi) >> 1; if (list[mid].x0 < from) lo = mid + 1; else hi = mid; }
        for (int j = lo; j < count && list[j].x0 <= m.x1; j++)
        {
            ref var s = ref list[j];
            if (s.x1 < m.x0 || s.y0 > m.y1 || s.y1 < m.y0) continue;
            TryPair(ref m, ref s);
        }
    }

    private void TryPair(ref Proxy px, ref Proxy py)
    {
        if ((_collides[px.layer] & (1 << py.layer)) == 0) return;
        if (px.single != null && py.single != null)
        {
            if (!ShapeOverlap.Test(px.single, px.xf, py.single, py.xf)) return;
        }
        else if (!Overlap(ref px, ref py)) return;
        var x = px.c; var y = py.c;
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
        return false;
    }

    private static bool MakeProxy(Collider2D c, out Proxy p)
    {
        p = default;
        var f = c.fixtures;
        if (f.Count == 0) return false;
        f[0].Body.GetTransform(out ATransform xf);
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
        p.owner = f[0].Body;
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
        if (_staticDirty || c.staticMoved) return;
        c.staticMoved = true;
        Grow(ref _staticMovedList, _staticMovedCount + 1);
        _staticMovedList[_staticMovedCount++] = c;
    }

    private void ClearStaticMoved()
    {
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
            if (list == null || c.staticSlot < 0 || c.staticSlot >= count || list[c.staticSlot].c != c || !MakeProxy(c, out var p))
            {
                // Not where we expected it: rebuild everything, which is always right.
                ClearStaticMoved();
                RebuildStatics();
                return;
            }
            list[c.staticSlot] = p;
            c.movedPass = _pass;
            Grow(ref _staticsRenewed, _staticsRenewedCount + 1);
            _staticsRenewed[_staticsRenewedCount++] = c;
            float w = p.x1 - p.x0;
            if (c.staticList == 1) { triggers = true; if (w > _staticTriggerWidth) _staticTriggerWidth = w; }
            else { solids = true; if (w > _staticSolidWidth) _staticSolidWidth = w; }
        }
        ClearStaticMoved();
        // A few entries moved a little: insertion sort puts them back in order cheaply.
        if (triggers) InsertionSort(_staticTriggers, _staticTriggerCount);
        if (solids) InsertionSort(_staticSolids, _staticSolidCount);
    }

    private static void InsertionSort(Proxy[] list, int count, bool keepSlots = true)
    {
        for (int i = 1; i < count; i++)
        {
            if (list[i].x0 >= list[i - 1].x0) continue;
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].x0 > item.x0)
            {
                list[j + 1] = list[j];
                if (keepSlots) list[j + 1].c.staticSlot = j + 1;
                j--;
            }
            list[j + 1] = item;
            if (keepSlots) item.c.staticSlot = j + 1;
        }
    }

    private void RebuildStatics()
    {
        _staticDirty = false;
        _pairAll = true;
        Array.Clear(_staticsRenewed, 0, _staticsRenewedCount);
        _staticsRenewedCount = 0;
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
        for (int i = 0; i < _staticTriggerCount; i++) { _staticTriggers[i].c.staticList = 1; _staticTriggers[i].c.staticSlot = i; }
        for (int i = 0; i < _staticSolidCount; i++) { _staticSolids[i].c.staticList = 2; _staticSolids[i].c.staticSlot = i; }
    }
}
