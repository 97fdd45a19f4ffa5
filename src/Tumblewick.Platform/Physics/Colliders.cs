using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Tumblewick.Platform;

/// <summary>
/// A collision shape on an object. It attaches to the nearest enabled <see cref="Rigidbody2D"/>
/// on its object or up the hierarchy; without one it stands on an implicit static body at the
/// object's pose. The shape follows the object's transform relative to that body: scale,
/// rotation and mirroring (a negative x scale flips the shape and its offset).
/// A trigger takes no part in pushing; it reports begin, stay and end of overlaps instead.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;
    internal readonly int id = Interlocked.Increment(ref _nextId);

    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _material;

    // Bookkeeping of the world.
    internal int worldIndex = -1;
    /// <summary>New each time the collider enters the world, so a disable and enable in one frame ends its pairs and begins new ones.</summary>
    internal int pairId;
    internal bool inDirty;
    internal bool built;
    internal Rigidbody2D? attachedBody;
    internal Body? staticBody;
    /// <summary>A body-less collider's own static body kept out of the world with its fixtures (in
    /// <see cref="spareFixtures"/>) while it is off, for its next switch-on.</summary>
    internal Body? spareStatic;
    internal readonly List<Fixture> fixtures = new(1);
    internal float[] signature = new float[16];
    internal int signatureLength = -1;
    /// <summary>Fixtures taken off a body when the collider was switched off, put back when it comes on with the same shape.</summary>
    internal readonly List<Fixture> spareFixtures = new(1);
    internal int spareLength = -1;
    /// <summary>The shape (body-space parts) the kept fixtures were made for.</summary>
    internal float[] spareSignature = new float[16];
    /// <summary>Fixtures in no body for a shape the collider has not had yet (see PhysicsWorld2D.Reshape.cs).</summary>
    internal readonly List<Fixture> freeFixtures = new(0);
    internal bool freeMade;
    internal int seenVersion = -1;
    /// <summary>What the shape was last worked out from: the own changes of the transforms between the
    /// collider and its body's object, and that object's turn and scale in the world.</summary>
    internal int shapeChain = -1;
    internal float shapeM11, shapeM12, shapeM21, shapeM22, shapeMirror;
    internal int seenLayer = -1;
    internal bool builtTrigger;
    /// <summary>Where the trigger pass keeps this body-less collider: list 1 triggers, 2 solids, 0 none; and its index there.</summary>
    internal byte staticList;
    internal int staticSlot = -1;
    internal bool staticMoved;
    /// <summary>The last trigger pass in which this collider's box was made anew (it or its body moved).</summary>
    internal int movedPass;

    public bool isTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }

    /// <summary>Shift of the shape in the object's local space (mirrored with the object).</summary>
    public Vector2 offset { get => _offset; set { if (_offset == value) return; _offset = value; Changed(); } }

    /// <summary>Friction and bounciness; null takes the body's material, else frictionless and dead.</summary>
    public PhysicsMaterial2D? sharedMaterial { get => _material; set { _material = value; Changed(); } }

    /// <summary>The body this collider moves with, or null when it stands on its own (static).</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (worldIndex >= 0 && built && !inDirty) return attachedBody;
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody2D>();
                if (rb != null && rb.enabled) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the shape (empty when the collider is not in the world).</summary>
    public Rect bounds
    {
        get
        {
            if (worldIndex >= 0) engine.physics.SyncForQuery();
            return PhysicsWorld2D.Bounds(this, out var r) ? r : new Rect(transform.position.X, transform.position.Y, 0, 0);
        }
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (worldIndex < 0) return false;
        engine.physics.SyncForQuery();
        var p = Rigidbody2D.Aeth(point);
        for (int i = 0; i < fixtures.Count; i++) if (fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Tells the world that the shape changed; it is rebuilt before the next step or query.</summary>
    protected void Changed() { if (worldIndex >= 0) engine.physics.MarkDirty(this); }

    /// <summary>Writes the shape, mapped by <paramref name="toBody"/> from local to body space, as parts.</summary>
    internal abstract void Describe(in Matrix3x2 toBody, ShapeParts parts);

    /// <summary>
    /// For a collider that is switched off (a part shown later, a piece of a stage built ahead):
    /// builds its fixtures now and keeps them, so its first switch-on takes them back instead of
    /// building them. Under a body in the world they are built on that body; with no body above it
    /// at all, on a static body of its own kept out of the world. Nothing touches anything meanwhile;
    /// a collider already on, or under a body that is itself off, is left as it is.
    /// </summary>
    public void PrepareFixtures() => engine.physics.PrepareFixtures(this);

    internal override void OnAttached() => engine.physics.PartMade(body: false);
    internal override void OnDestroyed() => engine.physics.PartGone(body: false);
    protected override void OnEnable() => engine.physics.AddCollider(this);
    protected override void OnDisable() => engine.physics.RemoveCollider(this);
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    public Vector2 size { get => _size; set { if (_size == value) return; _size = value; Changed(); } }

    internal override void Describe(in Matrix3x2 m, ShapeParts parts)
    {
        parts.Rectangle(offset, _size * 0.5f, m);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; Changed(); } }

    internal override void Describe(in Matrix3x2 m, ShapeParts parts)
        => parts.Circle(Vector2.Transform(offset, m), _radius * ShapeParts.MaxScale(m));
}

/// <summary>A box with round ends: vertical capsules round top and bottom, horizontal ones left and right.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;
    public Vector2 size { get => _size; set { if (_size == value) return; _size = value; Changed(); } }
    public CapsuleDirection2D direction { get => _direction; set { if (_direction == value) return; _direction = value; Changed(); } }

    internal override void Describe(in Matrix3x2 m, ShapeParts parts)
    {
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float across = vertical ? _size.X : _size.Y, along = vertical ? _size.Y : _size.X;
        float r = across * 0.5f;
        float scale = ShapeParts.MaxScale(m);
        var o = offset;
        if (along <= across)
        {
            parts.Circle(Vector2.Transform(o, m), r * scale);
            return;
        }
        float half = (along - across) * 0.5f;
        var axis = vertical ? new Vector2(0, half) : new Vector2(half, 0);
        parts.Circle(Vector2.Transform(o + axis, m), r * scale);
        parts.Circle(Vector2.Transform(o - axis, m), r * scale);
        // The middle box is a little narrower than the round ends, so a ledge's corner against the
        // capsule's side meets a round end, never the box: the box's flat bottom lies across the
        // lower round end's centre, and a corner caught under it there (the hero falling close
        // past a wall's top) would hold the whole body up in the air. The box's own skin of 0.01
        // still leaves it short of the side by 0.02.
        float inset = MathF.Min(0.03f / MathF.Max(scale, 1e-6f), r * 0.25f);
        parts.Rectangle(o, vertical ? new Vector2(r - inset, half) : new Vector2(half, r - inset), m);
    }
}

/// <summary>
/// A polygon given by its outline in local space (either winding). Concave outlines and outlines
/// of more than eight points are split into pieces. Assign a new array to change the shape.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();
    private List<Vector2[]>? _pieces;

    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); _pieces = null; Changed(); }
    }

    /// <summary>Sets the outline (same as assigning <see cref="points"/>).</summary>
    public void SetPath(Vector2[] outline) => points = outline;

    internal override void Describe(in Matrix3x2 m, ShapeParts parts)
    {
        _pieces ??= PolygonPieces.Split(_points);
        var o = offset;
        Span<Vector2> buf = stackalloc Vector2[8];
        foreach (var piece in _pieces)
        {
            var p = buf[..piece.Length];
            for (int i = 0; i < piece.Length; i++) p[i] = Vector2.Transform(piece[i] + o, m);
            parts.Polygon(p);
        }
    }
}

/// <summary>
/// A collider's shape in body space as a flat list of numbers, so two builds can be compared
/// cheaply (a mirrored symmetric box is the same box). Circle: 1, r, x, y. Polygon: 2, n, then
/// n points counter-clockwise starting at the lowest-left one.
/// </summary>
internal sealed class ShapeParts
{
    public float[] data = new float[64];
    public int length;
    /// <summary>
    /// How far two numbers of a shape may differ and still be the same shape. A shape is worked out
    /// in its body's space from world matrices, so its numbers carry the rounding of the world
    /// position: a few steps of a float at that distance from the origin (about 1.5e-5 at 128 units).
    /// Below 20 units it is 1e-5.
    /// </summary>
    public float tolerance = 1e-5f;

    public void Clear() => length = 0;

    /// <summary>Sets the tolerance for shapes worked out at this distance from the world's origin.</summary>
    public void ToleranceAt(float distance) => tolerance = MathF.Max(1e-5f, distance * 5e-7f);

    private void Add(float v)
    {
        if (length == data.Length) Array.Resize(ref data, data.Length * 2);
        data[length++] = v;
    }

    public void Circle(Vector2 c, float r)
    {
        if (!(r > 1e-6f)) return;
        Add(1); Add(r); Add(c.X); Add(c.Y);
    }

    /// <summary>The box of half size <paramref name="h"/> round <paramref name="o"/>, through the matrix.</summary>
    public void Rectangle(Vector2 o, Vector2 h, in Matrix3x2 m)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = Vector2.Transform(o + new Vector2(-h.X, -h.Y), m);
        p[1] = Vector2.Transform(o + new Vector2(h.X, -h.Y), m);
        p[2] = Vector2.Transform(o + new Vector2(h.X, h.Y), m);
        p[3] = Vector2.Transform(o + new Vector2(-h.X, h.Y), m);
        Polygon(p);
    }

    public void Polygon(ReadOnlySpan<Vector2> p)
    {
        int n = p.Length;
        if (n < 3) return;
        float area = 0;
        for (int i = 0; i < n; i++) { var a = p[i]; var b = p[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        if (MathF.Abs(area) < 1e-8f) return;
        bool ccw = area > 0;
        int start = 0;
        for (int i = 1; i < n; i++)
        {
            // the lowest point (of a row within the tolerance, the leftmost) starts the list
            float tie = tolerance <= 1e-5f ? 1e-6f : tolerance;
            if (p[i].Y < p[start].Y - tie || (MathF.Abs(p[i].Y - p[start].Y) <= tie && p[i].X < p[start].X)) start = i;
        }
        Add(2); Add(n);
        for (int k = 0; k < n; k++)
        {
            int i = ccw ? (start + k) % n : ((start - k) % n + n) % n;
            Add(p[i].X); Add(p[i].Y);
        }
    }

    public bool SameAs(float[] other, int otherLength)
    {
        if (otherLength != length) return false;
        for (int i = 0; i < length; i++) if (MathF.Abs(data[i] - other[i]) > tolerance) return false;
        return true;
    }

    public static float MaxScale(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return MathF.Max(sx, sy);
    }
}

/// <summary>Splits an outline into convex pieces of at most eight points (ear clipping for concave ones).</summary>
internal static class PolygonPieces
{
    public static List<Vector2[]> Split(Vector2[] outline)
    {
        var result = new List<Vector2[]>();
        var pts = new List<Vector2>(outline.Length);
        foreach (var v in outline)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], v) > 1e-12f) pts.Add(v);
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) return result;
        if (Area(pts) < 0) pts.Reverse();
        if (IsConvex(pts))
        {
            // Fan a large convex outline into pieces of at most 8 points sharing the first point.
            if (pts.Count <= 8) { result.Add(pts.ToArray()); return result; }
            int i = 1;
            while (i < pts.Count - 1)
            {
                int end = Math.Min(i + 6, pts.Count - 1);
                var piece = new List<Vector2> { pts[0] };
                for (int k = i; k <= end; k++) piece.Add(pts[k]);
                result.Add(piece.ToArray());
                i = end;
            }
            return result;
        }
        // Ear clipping into triangles.
        var ring = new List<Vector2>(pts);
        int guard = ring.Count * ring.Count;
        while (ring.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[(i + ring.Count - 1) % ring.Count];
                var b = ring[i];
                var c = ring[(i + 1) % ring.Count];
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                for (int k = 0; k < ring.Count && !inside; k++)
                {
                    var q = ring[k];
                    if (q == a || q == b || q == c) continue;
                    inside = InTriangle(q, a, b, c);
                }
                if (inside) continue;
                result.Add(new[] { a, b, c });
                ring.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (ring.Count == 3 && Area(ring) > 1e-9f) result.Add(ring.ToArray());
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Area(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) a += Cross(p[i], p[(i + 1) % p.Count]);
        return a * 0.5f;
    }

    private static bool IsConvex(List<Vector2> p)
    {
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Count]; var c = p[(i + 2) % p.Count];
            if (Cross(b - a, c - b) < -1e-9f) return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;
}
