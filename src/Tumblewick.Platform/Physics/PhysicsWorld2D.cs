using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform;

/// <summary>
/// The physics world of one engine, on Aether.Physics2D. Each step: pending shape changes are
/// built, transforms moved by code reach their bodies, gravity and forces go into velocities,
/// the world steps, poses come back to the transforms, then solid contacts and trigger overlaps
/// are reported (begin, stay every step, end). The trigger pass is our own: Aether only pairs
/// dynamic bodies, the game needs every pairing where at least one side has a body.
/// This file holds the step and the registry of bodies and colliders; beside it are the layer
/// matrix (.Layers), the shape cache (.Shapes), queries (.Queries), the trigger pass (.Triggers)
/// and contact reporting (.Contacts).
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
    private readonly ContinuousPass _continuous;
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
        _continuous = new ContinuousPass(world);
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

    // ----- bodies and colliders coming and going -----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.worldIndex >= 0) return;
        rb.worldIndex = _bodies.Count;
        _bodies.Add(rb);
        ReserveContactRoom(_bodies.Count);
        var t = rb.transform;
        t.physicsUsers++;
        LinkPart(t, rb);
        // A body switched on again (a pooled shot, a coin) gets the body it had: nothing is allocated.
        var b = rb.spareBody;
        rb.spareBody = null;
        if (b != null)
        {
            // back into the world first: a body outside it cannot be moved or retyped
            world.Add(b);
            b.BodyType = Rigidbody2D.ToAether(rb.bodyType);
            b.SetTransform(Rigidbody2D.Aeth(t.position.XY()), t.rotation * Mathf.Deg2Rad);
            b.LinearVelocity = default;
            b.AngularVelocity = 0;
            b.Awake = true;
        }
        else b = world.CreateBody(Rigidbody2D.Aeth(t.position.XY()), t.rotation * Mathf.Deg2Rad, Rigidbody2D.ToAether(rb.bodyType));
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
        IndexChanged();
        PosesChanged();
    }

    /// <summary>
    /// A dynamic body sweeps along its path (Aether's bullets: no passing through walls or other
    /// bodies) while it is Continuous or moves faster than this, in units per second. Slower
    /// bodies take no time-of-impact pass at all (it costs time per contact). At
    /// 10 units per second a body moves 0.2 units per step: contacts at the end of the step still
    /// catch it on anything at least 0.4 units thick (a walking body is slower, a jump or fall faster).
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
        if (rb.body != null)
        {
            world.Remove(rb.body);
            // its fixtures are off it (kept by their colliders); the bare body waits for the next switch-on
            if (rb.body.FixtureList.Count == 0 && !rb.destroyed) rb.spareBody = rb.body;
        }
        rb.body = null;
        IndexChanged();
        rb.transform.physicsUsers--;
        UnlinkPart(rb.transform, rb);
        rb.velocity = v;
        rb.angularVelocity = w;
        SwapRemove(_bodies, rb, static b => ref b.worldIndex);
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.worldIndex >= 0) return;
        c.worldIndex = _colliders.Count;
        c.pairId = ++_nextPairId;
        _colliders.Add(c);
        c.transform.physicsUsers++;
        LinkPart(c.transform, c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.worldIndex < 0) return;
        DestroyFixtures(c);
        c.transform.physicsUsers--;
        UnlinkPart(c.transform, c);
        SwapRemove(_colliders, c, static k => ref k.worldIndex);
    }

    /// <summary>Adds a body or collider at the end of its object's chain (they are looked at in the order they came).</summary>
    private static void LinkPart(Transform t, Component part)
    {
        part.nextPhysicsPart = null;
        if (t.physicsParts == null) { t.physicsParts = part; return; }
        var last = t.physicsParts;
        while (last.nextPhysicsPart != null) last = last.nextPhysicsPart;
        last.nextPhysicsPart = part;
    }

    private static void UnlinkPart(Transform t, Component part)
    {
        if (t.physicsParts == part) t.physicsParts = part.nextPhysicsPart;
        else
            for (var p = t.physicsParts; p != null; p = p.nextPhysicsPart)
                if (p.nextPhysicsPart == part) { p.nextPhysicsPart = part.nextPhysicsPart; break; }
        part.nextPhysicsPart = null;
    }

    /// <summary>Takes an item out of an unordered list: the last one moves into its place.</summary>
    private static void SwapRemove<T>(List<T> list, T item, SlotOf<T> slot)
    {
        int idx = slot(item), last = list.Count - 1;
        list[idx] = list[last];
        slot(list[idx]) = idx;
        list.RemoveAt(last);
        slot(item) = -1;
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
        if (c.fixtures.Count > 0 || c.staticBody != null) IndexChanged();
        if (c.staticBody != null)
        {
            world.Remove(c.staticBody);
            // Kept with its fixtures: switched on again with the same shape, it goes back as it is.
            if (!c.destroyed && c.fixtures.Count > 0 && c.signatureLength >= 0)
            {
                c.spareStatic = c.staticBody;
                FreeSpares(c);
                c.spareFixtures.AddRange(c.fixtures);
                CopySignature(c.signature, c.signatureLength, ref c.spareSignature);
                c.spareLength = c.signatureLength;
            }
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
                // Kept: a collider switched on again with the same shape (a pooled pickup's) gets them back.
                if (c.fixtures.Count > 0 && c.signatureLength >= 0)
                {
                    FreeSpares(c);
                    c.spareFixtures.AddRange(c.fixtures);
                    CopySignature(c.signature, c.signatureLength, ref c.spareSignature);
                    c.spareLength = c.signatureLength;
                }
            }
        }
        c.fixtures.Clear();
        c.attachedBody = null;
        c.built = false;
        c.signatureLength = -1;
        c.shapeChain = -1;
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


    // ----- the step -----

    /// <summary>One step: shapes and moved transforms reach their bodies, the world steps, poses come back, then contacts are reported.</summary>
    internal void Step(float dt)
    {
        SyncTransforms();
        var g = gravity;
        bool anySweep = false;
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
            anySweep |= sweep;
        }

        _iterations.VelocityIterations = Math.Max(1, velocityIterations);
        _iterations.PositionIterations = Math.Max(1, positionIterations);
        world.Step(dt, ref _iterations);
        _continuous.Solve(dt, ref _iterations, anySweep);
        WriteBack();
        // a step moves no static body
        MovingPosesChanged();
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
                    Teleport(b, Rigidbody2D.Aeth(p), rot);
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


    public void Dispose()
    {
        world.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _dirty.Clear();
        _moved.Clear();
    }
}
