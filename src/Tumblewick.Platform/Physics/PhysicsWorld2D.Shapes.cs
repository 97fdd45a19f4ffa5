using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Tumblewick.Platform;

/// <summary>
/// The shape cache: colliders that changed are rebuilt into fixtures on their body (or on a
/// static body of their own), only when their shape in body space really changed; a pooled
/// collider switched on again takes back its kept fixtures. Transforms moved by code reach their
/// bodies here, before each step and before queries.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>Pushes transforms moved by code to their bodies now (the step does this by itself).</summary>
    public void SyncTransforms()
    {
        ResolveDirty();
        // Only objects whose transform (or layer) changed since the last sync are looked at.
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.physicsQueued = false;
            // only the object's bodies and colliders in the world, not all its components
            for (var part = t.physicsParts; part != null; part = part.nextPhysicsPart)
            {
                if (part is Rigidbody2D rb)
                {
                    if (t.version != rb.syncedVersion) PushPose(rb);
                }
                else
                {
                    var c = (Collider2D)part;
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
            if (b.Position != p || MathF.Abs(b.Rotation - r) > 1e-6f) { b.SetTransform(p, r); StaticMoved(c); PosesChanged(); }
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

        // The fixtures taken off a body are kept with their shape: a part that changes between two
        // shapes and back (mirrored with its turning sprite) swaps between two sets, building none.
        _outgoing.Clear();
        IndexChanged();
        bool keep = c.staticBody == null && c.signatureLength >= 0;
        if (keep) _outgoing.AddRange(c.fixtures);
        for (int i = 0; i < c.fixtures.Count; i++) body.Remove(c.fixtures[i]);
        c.fixtures.Clear();
        var material = c.sharedMaterial ?? c.attachedBody?.sharedMaterial;
        float friction = material?.friction ?? 0f, bounce = material?.bounciness ?? 0f;
        if (keep) CopySignature(c.signature, c.signatureLength, ref _outgoingSignature);
        int outgoingLength = c.signatureLength;
        if (TakeSpares(c, body, friction, bounce))
        {
            KeepOutgoing(c, outgoingLength);
            return true;
        }
        c.spareFixtures.Clear();
        c.spareLength = -1;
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
        KeepOutgoing(c, outgoingLength);
        ApplyFilter(c);
        if (c.attachedBody != null) ApplyMass(c.attachedBody);
        else _staticDirty = true;
        return true;
    }

    /// <summary>Builds a switched-off collider's fixtures on the body it would join and takes them off
    /// again at once, kept for its switch-on (no step runs between, so no contact sees them).</summary>
    internal void PrepareFixtures(Collider2D c)
    {
        if (c.worldIndex >= 0 || c.spareFixtures.Count > 0) return;
        var rb = FindBody(c);
        if (rb == null) return;
        c.attachedBody = rb;
        rb.attached.Add(c);
        c.built = true;
        BuildShape(c, force: true);
        ReserveForPrepared(rb);
        rb.preparedColliders++;
        rb.preparedFixtures += c.fixtures.Count;
        DestroyFixtures(c);
    }

    private static readonly FieldInfo? FixtureListItems =
        typeof(FixtureCollection).GetField("_list", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// Sizes the body's collider and fixture lists for everything on it now plus every part made
    /// ready earlier, so when those parts come on together in play (a kicked shell's kick sensors,
    /// striker, weak point and hurt box) neither list grows to a new largest size mid-stage.
    /// </summary>
    private static void ReserveForPrepared(Rigidbody2D rb)
    {
        // the body's own colliders may not have joined it yet: room for every collider under it
        int colliders = Math.Max(rb.attached.Count + rb.preparedColliders, rb.gameObject.GetComponentsInChildren<Collider2D>(includeInactive: true).Count);
        if (rb.attached.Capacity < colliders) rb.attached.Capacity = colliders;
        if (rb.body == null || FixtureListItems?.GetValue(rb.body.FixtureList) is not List<Fixture> fixtures) return;
        int count = fixtures.Count + rb.preparedFixtures;
        if (fixtures.Capacity < count) fixtures.Capacity = count;
    }

    private readonly List<Fixture> _outgoing = new(4);
    private float[] _outgoingSignature = new float[16];

    internal static void CopySignature(float[] from, int length, ref float[] to)
    {
        if (to.Length < length) to = new float[from.Length];
        Array.Copy(from, to, length);
    }

    /// <summary>The fixtures just taken off become the collider's kept ones, with the shape they were made for.</summary>
    private void KeepOutgoing(Collider2D c, int length)
    {
        if (_outgoing.Count == 0) return;
        c.spareFixtures.Clear();
        c.spareFixtures.AddRange(_outgoing);
        CopySignature(_outgoingSignature, length, ref c.spareSignature);
        c.spareLength = length;
        _outgoing.Clear();
    }

    /// <summary>Puts the collider's kept fixtures on the body when its shape there is the one they were made for.</summary>
    private bool TakeSpares(Collider2D c, Body body, float friction, float bounce)
    {
        var spare = c.spareFixtures;
        if (spare.Count == 0 || c.staticBody != null || !_parts.SameAs(c.spareSignature, c.spareLength)) return false;
        for (int i = 0; i < spare.Count; i++) if (spare[i].Body != null) return false;
        for (int i = 0; i < spare.Count; i++)
        {
            var f = spare[i];
            body.Add(f);
            f.Tag = c;
            f.Friction = friction;
            f.Restitution = bounce;
            c.fixtures.Add(f);
        }
        spare.Clear();
        CopySignature(c.spareSignature, c.spareLength, ref c.signature);
        c.signatureLength = c.spareLength;
        c.spareLength = -1;
        ApplyFilter(c);
        ApplyMass(c.attachedBody!);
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
        PosesChanged();
        if (rb.bodyType != RigidbodyType2D.Static) b.Awake = true;
    }
}
