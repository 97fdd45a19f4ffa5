using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform;

/// <summary>
/// Ray casts, line casts and overlap tests against the world's colliders, filtered by a layer mask.
/// The callbacks are made once and the query state lives in fields, so queries allocate nothing
/// (except the ...All forms, which return a new array).
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private int _qMask;
    private RaycastHit2D _qHit;
    private float _qBestFraction;
    private Shape? _qShape;
    private ATransform _qTransform;
    private AVec _qPoint;
    private bool _qPointMode;
    private Collider2D? _qFirst;
    private Collider2D[]? _qResults;
    private List<Collider2D>? _qList;
    private int _qCount;
    private readonly CircleShape _qCircle = new(0.5f, 1f);

    private bool Accept(Fixture f, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        if (c == null || c.worldIndex < 0) return false;
        if ((_qMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        return true;
    }

    private float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accept(f, out var c)) return -1;
        if (fraction < _qBestFraction)
        {
            _qBestFraction = fraction;
            _qHit.collider = c;
            _qHit.point = new Vector2(point.X, point.Y);
            _qHit.normal = new Vector2(normal.X, normal.Y);
        }
        return fraction;
    }

    private bool OverlapReport(Fixture f)
    {
        if (!Accept(f, out var c)) return true;
        bool hit;
        if (_qPointMode) hit = f.TestPoint(ref _qPoint);
        else
        {
            f.Body.GetTransform(out var xf);
            hit = ShapeOverlap.Test(_qShape!, _qTransform, f.Shape, xf);
        }
        if (!hit) return true;
        if (_qResults != null)
        {
            for (int i = 0; i < _qCount; i++) if (_qResults[i] == c) return true;
            if (_qCount < _qResults.Length) _qResults[_qCount++] = c;
            return _qCount < _qResults.Length;
        }
        if (_qList != null) { if (!_qList.Contains(c)) _qList.Add(c); return true; }
        if (_qFirst == null || c.id < _qFirst.id) _qFirst = c;
        return true;
    }

    /// <summary>The first collider on a layer of the mask that the ray meets; a ray starting inside one hits it at distance 0.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        var dir = direction.Normalized();
        if (dir == Vector2.Zero || !(distance >= 0)) return default;
        if (float.IsPositiveInfinity(distance) || distance > 100000f) distance = 100000f;
        return Cast(origin, origin + dir * distance, dir, distance, layerMask);
    }

    /// <summary>The first collider on a layer of the mask between two points.</summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = LayerMask.Everything)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f)
        {
            var c = OverlapPoint(start, layerMask);
            return c == null ? default : new RaycastHit2D { collider = c, point = start, normal = Vector2.Zero, distance = 0, fraction = 0 };
        }
        return Cast(start, end, d / len, len, layerMask);
    }

    private RaycastHit2D Cast(Vector2 from, Vector2 to, Vector2 dir, float length, int mask)
    {
        SyncForQuery();
        if (useQueryIndex)
        {
            // one pass over the index answers both: a collider holding the start, else the nearest hit
            _qMask = mask;
            _qHit = default;
            _qBestFraction = float.MaxValue;
            var holder = IndexRayCast(Rigidbody2D.Aeth(from), Rigidbody2D.Aeth(to), mask, queriesStartInColliders);
            if (holder != null)
            {
                _qHit = default;
                return new RaycastHit2D { collider = holder, point = from, normal = -dir, distance = 0, fraction = 0 };
            }
        }
        else
        {
            if (queriesStartInColliders)
            {
                var inside = OverlapPoint(from, mask);
                if (inside != null) return new RaycastHit2D { collider = inside, point = from, normal = -dir, distance = 0, fraction = 0 };
            }
            _qMask = mask;
            _qHit = default;
            _qBestFraction = float.MaxValue;
            world.RayCast(_rayCallback, Rigidbody2D.Aeth(from), Rigidbody2D.Aeth(to));
        }
        var hit = _qHit;
        _qHit = default;
        if (hit.collider == null) return default;
        hit.fraction = _qBestFraction;
        hit.distance = _qBestFraction * length;
        return hit;
    }

    /// <summary>A collider on a layer of the mask that contains the point (the oldest one when several do).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything)
    {
        SyncForQuery();
        if (useQueryIndex) return IndexPoint(Rigidbody2D.Aeth(point), layerMask);
        _qPointMode = true;
        _qPoint = Rigidbody2D.Aeth(point);
        var box = new AABB(new AVec(point.X - 1e-4f, point.Y - 1e-4f), new AVec(point.X + 1e-4f, point.Y + 1e-4f));
        return RunOverlap(ref box, layerMask);
    }

    /// <summary>A collider on a layer of the mask that overlaps the circle (the oldest one when several do).</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.Everything)
    {
        SyncForQuery();
        var box = PrepareCircle(point, radius);
        return RunOverlap(ref box, layerMask);
    }

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = LayerMask.Everything)
    {
        SyncForQuery();
        var box = PrepareCircle(point, radius);
        var list = new List<Collider2D>();
        _qList = list;
        RunOverlap(ref box, layerMask);
        _qList = null;
        list.Sort((a, b) => a.id.CompareTo(b.id));
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders overlapping the circle; returns how many (allocation-free).</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = LayerMask.Everything)
    {
        SyncForQuery();
        var box = PrepareCircle(point, radius);
        _qResults = results;
        _qCount = 0;
        RunOverlap(ref box, layerMask);
        int n = _qCount;
        _qResults = null;
        return n;
    }

    /// <summary>A collider on a layer of the mask that overlaps the box of the given size, turned by an angle in degrees.</summary>
    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = LayerMask.Everything)
    {
        SyncForQuery();
        var h = size * 0.5f;
        var verts = new Vertices(4) { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        _qShape = new PolygonShape(verts, 1f);
        _qTransform = new ATransform(Rigidbody2D.Aeth(point), angle * Mathf.Deg2Rad);
        _qPointMode = false;
        _qShape.ComputeAABB(out var box, ref _qTransform, 0);
        return RunOverlap(ref box, layerMask);
    }

    private AABB PrepareCircle(Vector2 point, float radius)
    {
        _qCircle.Radius = MathF.Max(radius, 1e-5f);
        _qShape = _qCircle;
        _qTransform = new ATransform(Rigidbody2D.Aeth(point), 0f);
        _qPointMode = false;
        return new AABB(new AVec(point.X - radius, point.Y - radius), new AVec(point.X + radius, point.Y + radius));
    }

    private Collider2D? RunOverlap(ref AABB box, int mask)
    {
        _qMask = mask;
        _qFirst = null;
        world.QueryAABB(_overlapCallback, ref box);
        var r = _qFirst;
        _qFirst = null;
        _qShape = null;
        return r;
    }

    /// <summary>The world box around a collider's shapes; false when it has none.</summary>
    internal static bool Bounds(Collider2D c, out Rect r)
    {
        r = default;
        if (c.fixtures.Count == 0) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        c.fixtures[0].Body.GetTransform(out var xf);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            c.fixtures[i].Shape.ComputeAABB(out var a, ref xf, 0);
            x0 = MathF.Min(x0, a.LowerBound.X); y0 = MathF.Min(y0, a.LowerBound.Y);
            x1 = MathF.Max(x1, a.UpperBound.X); y1 = MathF.Max(y1, a.UpperBound.Y);
        }
        r = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }
}
