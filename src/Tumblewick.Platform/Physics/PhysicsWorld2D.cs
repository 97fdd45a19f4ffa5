using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tumblewick.Platform;

/// <summary>
/// The physics world of one engine, on Aether.Physics2D. Each step: pending shape changes are
/// built, transforms moved by code reach their bodies, gravity and forces go into velocities,
/// the world steps, poses come back to the transforms, then solid contacts and trigger overlaps
/// are reported (begin, stay every step, end). The trigger pass is our own: Aether only pairs
/// dynamic bodies, the game needs every pairing where at least one side has a body.
/// </summary>
public sealed partial class PhysicsWorld2D : IDisposable
{
    private readonly Engine _engine;
    internal readonly World world;

    /// <summary>World gravity; each dynamic body feels it times its gravity scale.</summary>
    public Vector2 gravity = new(0, -9.81f);
    /// <summary>Whether ray casts and overlap tests see trigger colliders (default true).</summary>
    public bool queriesHitTriggers = true;
    /// <summary>Whether a cast that starts inside a collider reports it at distance 0 (default true).</summary>
    public bool queriesStartInColliders = true;
    /// <summary>Solver passes per step for velocities (default 8; more is stiffer stacking, and slower).</summary>
    public int velocityIterations = 8;
    /// <summary>Solver passes per step for positions (default 3).</summary>
    public int positionIterations = 3;
    private SolverIterations _iterations = new() { TOIVelocityIterations = 8, TOIPositionIterations = 20 };
    /// <summary>Whether queries first push transforms moved by code to their bodies (default true).</summary>
    public bool autoSyncTransforms = true;

    private readonly List<Rigidbody2D> _bodies = new(256);
    private readonly List<Collider2D> _colliders = new(512);
    private readonly List<Collider2D> _dirty = new(256);
    /// <summary>Bit b of row a: layers a and b touch.</summary>
    private readonly int[] _collides = new int[32];
    private readonly ShapeParts _parts = new();
    private readonly List<Transform> _moved = new(512);
    private int _nextPairId;
    private bool _staticDirty = true;

    internal PhysicsWorld2D(Engine engine)
    {
        _engine = engine;
        // Gravity is applied per body (gravity scale), so Aether's own is off.
        world = new World(new AVec(0, 0));
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        for (int i = 0; i < 32; i++) _collides[i] = ~0;
        _rayCallback = RayReport;
        _overlapCallback = OverlapReport;
        FillContactPool(32);
    }

    /// <summary>
    /// Lets Aether make n·(n+1)/2 contacts once and hand them back to its pool, so a crowded moment
    /// later in the game reuses them instead of allocating.
    /// </summary>
    private void FillContactPool(int n)
    {
        var ground = world.CreateBody(new AVec(0, 0), 0, BodyType.Static);
        ground.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(1, 1), 1f));
        var temp = new Body[n];
        for (int i = 0; i < n; i++)
        {
            temp[i] = world.CreateBody(new AVec(0, 0), 0, BodyType.Dynamic);
            temp[i].CreateFixture(new CircleShape(0.5f, 1f));
        }
        world.Step(0f);
        for (int i = 0; i < n; i++) world.Remove(temp[i]);
        world.Remove(ground);
    }

    public int bodyCount => _bodies.Count;
    public int colliderCount => _colliders.Count;

    // ----- layer matrix -----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "layers run 0..31");
        if (ignore) { _collides[a] &= ~(1 << b); _collides[b] &= ~(1 << a); }
        else { _collides[a] |= 1 << b; _collides[b] |= 1 << a; }
        for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_collides[a & 31] & (1 << (b & 31))) == 0;

    private bool LayersTouch(int a, int b) => (_collides[a] & (1 << b)) != 0;

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.gameObject.layer;
        var cat = (Category)(1 << layer);
        var with = c.isTrigger ? Category.None : (Category)_collides[layer];
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.IsSensor = c.isTrigger;
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
        c.seenLayer = layer;
        c.builtTrigger = c.isTrigger;
    }

    // ----- bodies and colliders coming and going -----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.worldIndex >= 0) return;
        rb.worldIndex = _bodies.Count;
        _bodies.Add(rb);
        var t = rb.transform;
        t.physicsUsers++;
        var b = world.CreateBody(Rigidbody2D.Aeth(t.position.XY()), t.rotation * Mathf.Deg2Rad, Rigidbody2D.ToAether(rb.bodyType));
        b.Tag = rb;
        // Drag is applied by the step itself (v / (1 + step · drag)); Aether's own damping stays off.
        b.LinearDamping = 0;
        b.AngularDamping = 0;
        b.FixedRotation = rb.freezeRotation;
        SetContinuous(b, rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous);
        b.Enabled = rb.simulated;
        rb.body = b;
        if (rb.bodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = Rigidbody2D.Aeth(rb.storedVelocity);
            b.AngularVelocity = rb.storedAngularVelocity * Mathf.Deg2Rad;
        }
        ApplyMass(rb);
        rb.syncedVersion = t.version;
        MarkSubtreeDirty(rb.transform);
    }

    /// <summary>
    /// A dynamic body sweeps along its path (Aether's bullets: no passing through walls or other
    /// bodies) while it is Continuous or moves faster than this, in units per second. Slower
    /// bodies take no time-of-impact pass at all (it costs time and allocates per contact). At
    /// 10 units per second a body moves 0.2 units per step: contacts at the end of the step still
    /// catch it on anything at least 0.4 units thick (a running hero is slower, a jump or fall faster).
    /// </summary>
    public float continuousAbove = 10f;

    internal static void SetContinuous(Body b, bool on)
    {
        b.IsBullet = on;
        b.IgnoreCCD = !on;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.worldIndex < 0) return;
        var v = rb.velocity;
        float w = rb.angularVelocity;
        for (int i = rb.attached.Count - 1; i >= 0; i--)
        {
            var c = rb.attached[i];
            DestroyFixtures(c);
            MarkDirty(c);
        }
        rb.attached.Clear();
        if (rb.body != null) world.Remove(rb.body);
        rb.body = null;
        rb.transform.physicsUsers--;
        rb.velocity = v;
        rb.angularVelocity = w;
        int idx = rb.worldIndex, last = _bodies.Count - 1;
        _bodies[idx] = _bodies[last];
        _bodies[idx].worldIndex = idx;
        _bodies.RemoveAt(last);
        rb.worldIndex = -1;
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.worldIndex >= 0) return;
        c.worldIndex = _colliders.Count;
        c.pairId = ++_nextPairId;
        _colliders.Add(c);
        c.transform.physicsUsers++;
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.worldIndex < 0) return;
        DestroyFixtures(c);
        c.transform.physicsUsers--;
        int idx = c.worldIndex, last = _colliders.Count - 1;
        _colliders[idx] = _colliders[last];
        _colliders[idx].worldIndex = idx;
        _colliders.RemoveAt(last);
        c.worldIndex = -1;
    }

    internal void MarkDirty(Collider2D c)
    {
        if (c.inDirty || c.worldIndex < 0) return;
        c.inDirty = true;
        _dirty.Add(c);
    }

    /// <summary>Called when an object changes parent: the colliders under it may belong to another body now.</summary>
    internal void HierarchyChanged(GameObject go) => MarkSubtreeDirty(go.transform);

    private void MarkSubtreeDirty(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider2D c) MarkDirty(c);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) MarkSubtreeDirty(kids[i]);
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.body != null) return rb;
        }
        return null;
    }

    private void DestroyFixtures(Collider2D c)
    {
        if (c.staticBody != null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
            _staticDirty = true;
        }
        else if (c.attachedBody != null)
        {
            var rb = c.attachedBody;
            if (rb.body != null)
            {
                for (int i = 0; i < c.fixtures.Count; i++) rb.body.Remove(c.fixtures[i]);
                rb.attached.Remove(c);
                ApplyMass(rb);
            }
        }
        c.fixtures.Clear();
        c.attachedBody = null;
        c.built = false;
        c.signatureLength = -1;
    }

    /// <summary>Gives a dynamic body its mass; the spread over its shapes (inertia) follows their areas.</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b == null || rb.bodyType != RigidbodyType2D.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass, i0 = b.Inertia;
        b.Mass = rb.mass;
        if (!rb.freezeRotation && m0 > 0 && i0 > 0) b.Inertia = i0 * rb.mass / m0;
    }

    // ----- keeping shapes and poses in step with the objects -----

    /// <summary>Pushes transforms moved by code to their bodies now (the step does this by itself).</summary>
    public void SyncTransforms()
    {
        ResolveDirty();
        // Only objects whose transform (or layer) changed since the last sync are looked at.
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.physicsQueued = false;
            var comps = t.gameObject.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Rigidbody2D rb)
                {
                    if (rb.worldIndex >= 0 && t.version != rb.syncedVersion) PushPose(rb);
                }
                else if (comps[k] is Collider2D c && c.worldIndex >= 0)
                {
                    if (t.version != c.seenVersion || c.gameObject.layer != c.seenLayer || c.isTrigger != c.builtTrigger) Refresh(c);
                }
            }
        }
        _moved.Clear();
    }

    internal void TransformMoved(Transform t) => _moved.Add(t);

    internal void SyncForQuery()
    {
        if (_dirty.Count > 0 || (autoSyncTransforms && _moved.Count > 0)) SyncTransforms();
    }

    private void ResolveDirty()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.inDirty = false;
            if (c.worldIndex < 0) continue;
            var target = FindBody(c);
            if (!c.built || target != c.attachedBody)
            {
                DestroyFixtures(c);
                if (target == null)
                {
                    var t = c.transform;
                    c.staticBody = world.CreateBody(Rigidbody2D.Aeth(t.position.XY()), t.rotation * Mathf.Deg2Rad, BodyType.Static);
                    c.staticBody.Tag = c;
                    c.staticBody.IgnoreCCD = true;
                    _staticDirty = true;
                }
                else
                {
                    c.attachedBody = target;
                    target.attached.Add(c);
                }
                c.built = true;
            }
            BuildShape(c, force: true);
        }
        _dirty.Clear();
    }

    private void Refresh(Collider2D c)
    {
        c.seenVersion = c.transform.version;
        if (!c.built) return;
        if (c.staticBody != null)
        {
            var t = c.transform;
            var p = Rigidbody2D.Aeth(t.position.XY());
            float r = t.rotation * Mathf.Deg2Rad;
            var b = c.staticBody;
            if (b.Position != p || MathF.Abs(b.Rotation - r) > 1e-6f) { b.SetTransform(p, r); StaticMoved(c); }
        }
        bool filter = c.gameObject.layer != c.seenLayer || c.isTrigger != c.builtTrigger;
        if (!BuildShape(c, force: false) && filter)
        {
            ApplyFilter(c);
            if (c.staticBody != null) _staticDirty = true;
        }
    }

    /// <summary>Builds the collider's fixtures when its shape in body space changed (or always when forced).</summary>
    private bool BuildShape(Collider2D c, bool force)
    {
        var body = c.staticBody ?? c.attachedBody?.body;
        if (body == null) return false;
        var owner = c.staticBody != null ? c.transform : c.attachedBody!.transform;
        var frame = Matrix3x2.CreateRotation(owner.rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(owner.position.XY());
        Matrix3x2.Invert(frame, out var inv);
        var toBody = c.transform.localToWorld * inv;
        _parts.Clear();
        c.Describe(toBody, _parts);
        c.seenVersion = c.transform.version;
        if (!force && _parts.SameAs(c.signature, c.signatureLength)) return false;

        for (int i = 0; i < c.fixtures.Count; i++) body.Remove(c.fixtures[i]);
        c.fixtures.Clear();
        var material = c.sharedMaterial ?? c.attachedBody?.sharedMaterial;
        float friction = material?.friction ?? 0f, bounce = material?.bounciness ?? 0f;
        var d = _parts.data;
        int k = 0;
        while (k < _parts.length)
        {
            Shape shape;
            if (d[k] == 1)
            {
                var circle = new CircleShape(d[k + 1], 1f) { Position = new AVec(d[k + 2], d[k + 3]) };
                shape = circle;
                k += 4;
            }
            else
            {
                int n = (int)d[k + 1];
                var verts = new Vertices(n);
                for (int j = 0; j < n; j++) verts.Add(new AVec(d[k + 2 + 2 * j], d[k + 3 + 2 * j]));
                shape = new PolygonShape(verts, 1f);
                k += 2 + 2 * n;
            }
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.Friction = friction;
            f.Restitution = bounce;
            c.fixtures.Add(f);
        }
        if (c.signature.Length < _parts.length) c.signature = new float[_parts.data.Length];
        Array.Copy(_parts.data, c.signature, _parts.length);
        c.signatureLength = _parts.length;
        ApplyFilter(c);
        if (c.attachedBody != null) ApplyMass(c.attachedBody);
        else _staticDirty = true;
        return true;
    }

    /// <summary>Moves a body to its transform's pose (a teleport that keeps the velocity).</summary>
    internal void PushPose(Rigidbody2D rb)
    {
        var b = rb.body;
        var t = rb.transform;
        rb.syncedVersion = t.version;
        if (b == null) return;
        var p = Rigidbody2D.Aeth(t.position.XY());
        float r = t.rotation * Mathf.Deg2Rad;
        if (b.Position == p && MathF.Abs(b.Rotation - r) < 1e-6f) return;
        b.SetTransform(p, r);
        if (rb.bodyType != RigidbodyType2D.Static) b.Awake = true;
    }

    // ----- the step -----

    /// <summary>One step: shapes and moved transforms reach their bodies, the world steps, poses come back, then contacts are reported.</summary>
    internal void Step(float dt)
    {
        SyncTransforms();
        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            rb.prePosition = Rigidbody2D.Num(b.Position);
            if (!rb.simulated) continue;
            if (rb.bodyType == RigidbodyType2D.Dynamic)
            {
                bool push = rb.pendingForce != Vector2.Zero;
                if (b.Awake || push)
                {
                    var v = Rigidbody2D.Num(b.LinearVelocity) + g * (rb.gravityScale * dt) + rb.pendingForce * (dt / rb.mass);
                    if (rb.drag > 0) v /= 1f + dt * rb.drag;
                    b.LinearVelocity = Rigidbody2D.Aeth(v);
                    if (rb.angularDrag > 0 && b.AngularVelocity != 0) b.AngularVelocity /= 1f + dt * rb.angularDrag;
                }
                rb.pendingForce = Vector2.Zero;
                if (rb.pendingTorque != 0) { b.ApplyTorque(rb.pendingTorque); rb.pendingTorque = 0; }
            }
            else if (rb.bodyType == RigidbodyType2D.Kinematic && rb.hasMoveTarget)
            {
                rb.velocityBeforeMove = Rigidbody2D.Num(b.LinearVelocity);
                b.LinearVelocity = Rigidbody2D.Aeth((rb.moveTarget - rb.prePosition) / dt);
            }
            rb.preVelocity = Rigidbody2D.Num(b.LinearVelocity);
            bool sweep = rb.bodyType == RigidbodyType2D.Dynamic
                         && (rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous || rb.preVelocity.LengthSquared() > continuousAbove * continuousAbove);
            if (b.IsBullet != sweep) SetContinuous(b, sweep);
        }

        _iterations.VelocityIterations = Math.Max(1, velocityIterations);
        _iterations.PositionIterations = Math.Max(1, positionIterations);
        world.Step(dt, ref _iterations);
        WriteBack();
        ReportContacts();
    }

    private bool[] _clean = new bool[8];

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.bodyType == RigidbodyType2D.Static || !rb.simulated) continue;
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                b.LinearVelocity = Rigidbody2D.Aeth(rb.velocityBeforeMove);
            }
            var t = rb.transform;
            var p = Rigidbody2D.Num(b.Position);
            float rot = b.Rotation;
            if (t.version != rb.syncedVersion)
            {
                // A parent body wrote its pose back first: ride along with it.
                var delta = t.position.XY() - rb.prePosition;
                if (delta != Vector2.Zero)
                {
                    p += delta;
                    b.SetTransform(Rigidbody2D.Aeth(p), rot);
                }
            }
            else if (p == rb.prePosition && MathF.Abs(rot * Mathf.Rad2Deg - t.rotation) < 1e-4f) continue;

            var att = rb.attached;
            if (_clean.Length < att.Count) _clean = new bool[att.Count * 2];
            var clean = _clean;
            for (int k = 0; k < att.Count; k++) clean[k] = att[k].seenVersion == att[k].transform.version;
            t.SetWorldPose(p, rot * Mathf.Rad2Deg);
            rb.syncedVersion = t.version;
            // Moving the body does not change its colliders' shapes relative to it.
            for (int k = 0; k < att.Count; k++) if (clean[k]) att[k].seenVersion = att[k].transform.version;
        }
    }

    // ----- queries -----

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
        if (queriesStartInColliders)
        {
            var inside = OverlapPoint(from, mask);
            if (inside != null) return new RaycastHit2D { collider = inside, point = from, normal = -dir, distance = 0, fraction = 0 };
        }
        _qMask = mask;
        _qHit = default;
        _qBestFraction = float.MaxValue;
        world.RayCast(_rayCallback, Rigidbody2D.Aeth(from), Rigidbody2D.Aeth(to));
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

    public void Dispose()
    {
        world.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _dirty.Clear();
        _moved.Clear();
    }
}
