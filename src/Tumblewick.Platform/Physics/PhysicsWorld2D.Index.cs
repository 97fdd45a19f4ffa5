using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Tumblewick.Platform;

/// <summary>
/// The query index: every fixture of every collider in the world, in one list per layer, sorted
/// along x by its box in the broad phase. A ray or point query looks only at the layers of its mask
/// and, within a layer, only at the entries whose boxes reach the query's x range, so a foe's short
/// ground and wall tests no longer walk the whole tree (coins, triggers and foes of other layers
/// included) as the physics library's own ray cast does. The answers are the library's: the same
/// exact shape tests, the nearest hit, the oldest collider containing a point.
/// The lists are rebuilt when a fixture comes or goes or changes layer, and their boxes are read
/// again from the broad phase (with an insertion sort, as the order barely changes) when any body
/// moved since they were last read.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>Whether ray and point queries use the layer index (default) or the library's tree;
    /// both give the same answers, the switch is there to prove it.</summary>
    public bool useQueryIndex = true;

    private struct IndexEntry
    {
        public float x0, y0, x1, y1;
        public Fixture fixture;
        public bool still;               // on a static body: its box changes only when a static body is moved
    }

    /// <summary>Whether the index keeps the boxes nothing can have moved: those on static bodies while no
    /// static body moved (the ground of a stage, read once instead of after every step), and a whole
    /// layer's while only bodies without a fixture on it were teleported (a walker's step leaves the
    /// ground's list as it was). The boxes read are the same.</summary>
    public bool keepQueryBoxes = true;

    private sealed class LayerIndex
    {
        public IndexEntry[] entries = new IndexEntry[16];
        public int count;
        public float maxWidth;
        public int epoch = -1, staticEpoch = -1, layerEpoch = -1;
        /// <summary>The widest box on a static body, and where the entries on moving bodies stand.</summary>
        public float stillWidth;
        public int[] movers = new int[16];
        public int moverCount;
    }

    private readonly LayerIndex[] _layerIndex = new LayerIndex[32];
    private int _usedLayers;
    private bool _indexDirty = true;
    /// <summary>Counts every change of a body's pose in the world (steps, teleports, moved statics).</summary>
    private int _poseEpoch;
    /// <summary>Counts the changes that may have moved a static body (teleports of static bodies, bodies
    /// coming, going or switched): steps move no static body.</summary>
    private int _staticEpoch;

    /// <summary>A fixture came, went or changed layer: the lists are made again before the next query.</summary>
    internal void IndexChanged() { _indexDirty = true; _movingDirty = true; }

    /// <summary>A body's pose changed in the world, perhaps a static one's: boxes are read again before the next query.</summary>
    internal void PosesChanged() { _poseEpoch++; _staticEpoch++; }

    /// <summary>Bodies that are not static moved (a step, a teleport of a moving body): only their boxes are read again.</summary>
    internal void MovingPosesChanged() => _poseEpoch++;

    /// <summary>Counts, per layer, the teleports of moving bodies with a fixture on it.</summary>
    private readonly int[] _layerEpoch = new int[32];

    /// <summary>A moving body with fixtures on the layers of the mask was teleported: only those layers are read again.</summary>
    internal void LayersMoved(int layers)
    {
        if (!keepQueryBoxes) { _poseEpoch++; return; }
        while (layers != 0)
        {
            _layerEpoch[System.Numerics.BitOperations.TrailingZeroCount(layers)]++;
            layers &= layers - 1;
        }
    }

    private void RebuildIndex()
    {
        _indexDirty = false;
        for (int l = 0; l < 32; l++)
        {
            var li = _layerIndex[l];
            if (li == null) continue;
            Array.Clear(li.entries, 0, li.count);
            li.count = 0;
            li.epoch = -1;
            li.staticEpoch = -1;
        }
        _usedLayers = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var fx = c.fixtures;
            if (fx.Count == 0) continue;
            int layer = c.gameObject.layer & 31;
            var li = _layerIndex[layer] ??= new LayerIndex();
            _usedLayers |= 1 << layer;
            for (int k = 0; k < fx.Count; k++)
            {
                Grow(ref li.entries, li.count + 1);
                ref var en = ref li.entries[li.count++];
                en.fixture = fx[k];
                en.still = fx[k].Body.BodyType == BodyType.Static;
            }
        }
    }

    /// <summary>
    /// Reads the entries' boxes from the broad phase and puts the list back in order along x. While no
    /// static body moved, only the entries on moving bodies are read, and the list is sorted only when
    /// one of their boxes changed: the same boxes and the same order as reading them all.
    /// </summary>
    private void RefreshLayer(LayerIndex li, int layer)
    {
        li.epoch = _poseEpoch;
        li.layerEpoch = _layerEpoch[layer];
        bool staticsKept = keepQueryBoxes && li.staticEpoch == _staticEpoch;
        li.staticEpoch = _staticEpoch;
        var e = li.entries;
        var broadPhase = world.ContactManager.BroadPhase;
        if (staticsKept)
        {
            bool changed = false;
            float widest = li.stillWidth;
            for (int k = 0; k < li.moverCount; k++)
            {
                ref var en = ref e[li.movers[k]];
                changed |= ReadBox(broadPhase, ref en);
                if (en.x1 - en.x0 > widest) widest = en.x1 - en.x0;
            }
            li.maxWidth = widest;
            if (changed && SortLayer(li)) FindMovers(li);
            return;
        }
        float all = 0, still = 0;
        for (int i = 0; i < li.count; i++)
        {
            ref var en = ref e[i];
            ReadBox(broadPhase, ref en);
            float w = en.x1 - en.x0;
            if (w > all) all = w;
            if (en.still && w > still) still = w;
        }
        li.maxWidth = all;
        li.stillWidth = still;
        SortLayer(li);
        FindMovers(li);
    }

    /// <summary>The box the library's tree holds for the entry's fixture (a little larger than the shape); true when it changed.</summary>
    private static bool ReadBox(IBroadPhase broadPhase, ref IndexEntry en)
    {
        float x0, y0, x1, y1;
        var f = en.fixture;
        if (f.ProxyCount == 0)
        {
            // not in the broad phase (its body is switched off): never met, kept at the far end
            x0 = x1 = y0 = y1 = float.MaxValue;
        }
        else
        {
            broadPhase.GetFatAABB(f.Proxies[0].ProxyId, out AABB b);
            x0 = b.LowerBound.X; y0 = b.LowerBound.Y;
            x1 = b.UpperBound.X; y1 = b.UpperBound.Y;
        }
        bool changed = x0 != en.x0 || y0 != en.y0 || x1 != en.x1 || y1 != en.y1;
        en.x0 = x0; en.y0 = y0; en.x1 = x1; en.y1 = y1;
        return changed;
    }

    /// <summary>Insertion sort along x (the order barely changes between reads); true when an entry moved.</summary>
    private static bool SortLayer(LayerIndex li)
    {
        var e = li.entries;
        bool shifted = false;
        for (int i = 1; i < li.count; i++)
        {
            if (e[i].x0 >= e[i - 1].x0) continue;
            var item = e[i];
            int j = i - 1;
            while (j >= 0 && e[j].x0 > item.x0) { e[j + 1] = e[j]; j--; }
            e[j + 1] = item;
            shifted = true;
        }
        return shifted;
    }

    /// <summary>Notes where the entries on moving bodies stand in the list.</summary>
    private static void FindMovers(LayerIndex li)
    {
        // as long as the entries (whose room is made ahead): a list that fills up in play allocates nothing
        if (li.movers.Length < li.entries.Length) li.movers = new int[li.entries.Length];
        li.moverCount = 0;
        for (int i = 0; i < li.count; i++)
            if (!li.entries[i].still) li.movers[li.moverCount++] = i;
    }

    private LayerIndex? Layer(int layer)
    {
        var li = _layerIndex[layer];
        if (li == null || li.count == 0) return null;
        if (li.epoch != _poseEpoch || li.layerEpoch != _layerEpoch[layer]) RefreshLayer(li, layer);
        return li;
    }

    /// <summary>The first entry whose box may reach x (boxes start no further left than x − the widest).</summary>
    private static int FirstReaching(LayerIndex li, float x)
    {
        float from = x - li.maxWidth;
        var e = li.entries;
        int lo = 0, hi = li.count;
        while (lo < hi) { int mid = (lo + hi) >> 1; if (e[mid].x0 < from) lo = mid + 1; else hi = mid; }
        return lo;
    }

    /// <summary>
    /// The nearest hit of the segment on the mask's layers, as the library's ray cast reports it; with
    /// <paramref name="holders"/>, also the oldest collider whose shape holds the start (returned, and
    /// then the hit does not count), found in the same pass: a shape holding the start is on the ray's way.
    /// </summary>
    private Collider2D? IndexRayCast(AVec p1, AVec p2, int mask, bool holders)
    {
        if (_indexDirty) RebuildIndex();
        _qPointMode = true;
        _qPoint = p1;
        _qFirst = null;
        var input = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = 1f };
        float rx0 = MathF.Min(p1.X, p2.X), rx1 = MathF.Max(p1.X, p2.X);
        float ry0 = MathF.Min(p1.Y, p2.Y), ry1 = MathF.Max(p1.Y, p2.Y);
        int layers = mask & _usedLayers;
        while (layers != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var li = Layer(layer);
            if (li == null) continue;
            var e = li.entries;
            for (int i = FirstReaching(li, rx0); i < li.count && e[i].x0 <= rx1; i++)
            {
                ref var en = ref e[i];
                if (en.x1 < rx0 || en.y0 > ry1 || en.y1 < ry0) continue;
                var f = en.fixture;
                if (f.ProxyCount == 0) continue;
                if (holders && en.x0 <= p1.X && p1.X <= en.x1 && en.y0 <= p1.Y && p1.Y <= en.y1) OverlapReport(f);
                if (!f.RayCast(out var output, ref input, 0)) continue;
                float fraction = output.Fraction;
                // the same point the library reports
                AVec point = (1f - fraction) * input.Point1 + fraction * input.Point2;
                float clip = RayReport(f, point, output.Normal, fraction);
                if (clip >= 0 && clip < input.MaxFraction) input.MaxFraction = clip;
            }
        }
        var holder = _qFirst;
        _qFirst = null;
        return holder;
    }

    /// <summary>The oldest collider on the mask's layers whose shape holds the point.</summary>
    private Collider2D? IndexPoint(AVec p, int mask)
    {
        if (_indexDirty) RebuildIndex();
        _qMask = mask;
        _qPointMode = true;
        _qPoint = p;
        _qFirst = null;
        float x0 = p.X - 1e-4f, x1 = p.X + 1e-4f, y0 = p.Y - 1e-4f, y1 = p.Y + 1e-4f;
        int layers = mask & _usedLayers;
        while (layers != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var li = Layer(layer);
            if (li == null) continue;
            var e = li.entries;
            for (int i = FirstReaching(li, x0); i < li.count && e[i].x0 <= x1; i++)
            {
                ref var en = ref e[i];
                if (en.x1 < x0 || en.y0 > y1 || en.y1 < y0 || en.fixture.ProxyCount == 0) continue;
                OverlapReport(en.fixture);
            }
        }
        var r = _qFirst;
        _qFirst = null;
        return r;
    }
}
