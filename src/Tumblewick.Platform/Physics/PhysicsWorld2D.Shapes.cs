using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Collision;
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
                    if (TakeSpareStatic(c)) continue;
                    var t = c.transform;
                    c.staticBody = TakeBareStatic(c) ?? world.CreateBody(Rigidbody2D.Aeth(t.position.XY()), t.rotation * Mathf.Deg2Rad, BodyType.Static);
                    c.staticBody.Tag = c;
                    c.staticBody.IgnoreCCD = true;
                    _staticDirty = true;
                }
                else
                {
                    DropSpareStatic(c);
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
            if (b.Position != p || MathF.Abs(b.Rotation - r) > 1e-6f) { Teleport(b, p, r); StaticMoved(c); PosesChanged(); }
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
        // Nothing between the collider and its body's object changed by itself, and that object only
        // moved (its turn and scale in the world are as they were): the shape in body space is the same.
        int chain = 0;
        for (var t = c.transform; t != owner && t != null; t = t.parent) chain += t.localVersion + 1;
        var ow = owner.localToWorld;
        float mirror = MathF.Sign(owner.lossyScale.X);
        if (!force && c.signatureLength >= 0 && chain == c.shapeChain && ow.M11 == c.shapeM11 && ow.M12 == c.shapeM12 && ow.M21 == c.shapeM21 && ow.M22 == c.shapeM22 && mirror == c.shapeMirror)
        {
            c.seenVersion = c.transform.version;
            return false;
        }
        c.shapeChain = chain;
        c.shapeM11 = ow.M11; c.shapeM12 = ow.M12; c.shapeM21 = ow.M21; c.shapeM22 = ow.M22; c.shapeMirror = mirror;
        var frame = Matrix3x2.CreateRotation(owner.rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(owner.position.XY());
        Matrix3x2.Invert(frame, out var inv);
        var toBody = c.transform.localToWorld * inv;
        _parts.Clear();
        var at = c.transform.localToWorld;
        _parts.ToleranceAt(MathF.Max(MathF.Max(MathF.Abs(at.M31), MathF.Abs(at.M32)), MathF.Max(MathF.Abs(frame.M31), MathF.Abs(frame.M32))));
        c.Describe(toBody, _parts);
        c.seenVersion = c.transform.version;
        if (!force && _parts.SameAs(c.signature, c.signatureLength)) return false;

        // The fixtures taken off a body are kept with their shape: a part that changes between two
        // shapes and back (mirrored with its turning sprite) swaps between two sets, building none.
        _outgoing.Clear();
        IndexChanged();
        bool keep = c.signatureLength >= 0 && (c.staticBody == null || reshapeInPlace);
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
        // the kept set does not fit this shape: its fixtures are free for the next one
        FreeSpares(c);
        c.spareLength = -1;
        var d = _parts.data;
        int k = 0;
        while (k < _parts.length)
        {
            // a free fixture made over for the part, else a new one (the library's fixture of the shape)
            Fixture? f;
            if (d[k] == 1)
            {
                var centre = new AVec(d[k + 2], d[k + 3]);
                f = reshapeInPlace ? FreeCircle(c, d[k + 1], centre) : null;
                f ??= new Fixture(new CircleShape(d[k + 1], 1f) { Position = centre });
                k += 4;
            }
            else
            {
                int n = (int)d[k + 1];
                f = reshapeInPlace ? FreePolygon(c, d, k + 2, n) : null;
                if (f == null)
                {
                    var verts = new Vertices(n);
                    for (int j = 0; j < n; j++) verts.Add(new AVec(d[k + 2 + 2 * j], d[k + 3 + 2 * j]));
                    f = new Fixture(new PolygonShape(verts, 1f));
                }
                k += 2 + 2 * n;
            }
            body.Add(f);
            f.Tag = c;
            f.Friction = friction;
            f.Restitution = bounce;
            c.fixtures.Add(f);
        }
        if (c.signature.Length < _parts.length) c.signature = new float[_parts.data.Length];
        Array.Copy(_parts.data, c.signature, _parts.length);
        c.signatureLength = _parts.length;
        KeepOutgoing(c, outgoingLength);
        if (reshapeInPlace) MakeFreeUnlessSymmetric(c);
        ApplyFilter(c);
        if (c.attachedBody != null) ApplyMass(c.attachedBody);
        else _staticDirty = true;
        return true;
    }

    /// <summary>A body-less collider's bare static body made aside, into the world at the collider's place
    /// (it holds no fixtures yet, so nothing meets it before they are on it); null when there is none.</summary>
    private Body? TakeBareStatic(Collider2D c)
    {
        var b = c.spareStatic;
        if (b == null || b.FixtureList.Count != 0) return null;
        c.spareStatic = null;
        var t = c.transform;
        world.Add(b);
        b.SetTransform(Rigidbody2D.Aeth(t.position.XY()), t.rotation * Mathf.Deg2Rad);
        return b;
    }

    /// <summary>The shape written at <paramref name="k"/> in a collider's parts; <paramref name="k"/> moves past it.</summary>
    private static Shape NextShape(float[] d, ref int k)
    {
        if (d[k] == 1)
        {
            var circle = new CircleShape(d[k + 1], 1f) { Position = new AVec(d[k + 2], d[k + 3]) };
            k += 4;
            return circle;
        }
        int n = (int)d[k + 1];
        var verts = new Vertices(n);
        for (int j = 0; j < n; j++) verts.Add(new AVec(d[k + 2 + 2 * j], d[k + 3 + 2 * j]));
        k += 2 + 2 * n;
        return new PolygonShape(verts, 1f);
    }

    /// <summary>
    /// Makes the bodies and fixtures of every switched-off body and collider under <paramref name="root"/>
    /// aside, touching nothing in the world: bare bodies and fixtures on no body, none of them in the
    /// library's tree (a body-less collider's static body is bare and put in place when it comes on). Their first switch-on takes them
    /// back instead of making them. Unlike <see cref="PrepareBody"/> nothing goes into the world and out
    /// again, so the tree's free nodes, and with them the order new contacts are found in, stay exactly
    /// as they were: a stage that is already playing plays on the same.
    /// </summary>
    public void PrepareSwitchedOff(GameObject root)
    {
        int bodies = 0, fixtures = 0;
        foreach (var rb in root.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            if (rb.isActiveAndEnabled || rb.worldIndex >= 0 || rb.spareBody != null || rb.destroyed) continue;
            // placed when it goes into the world (a body out of it cannot be moved)
            rb.spareBody = new Body { BodyType = Rigidbody2D.ToAether(rb.bodyType) };
            bodies++;
        }
        foreach (var c in root.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            if (c.isActiveAndEnabled || c.worldIndex >= 0 || c.spareFixtures.Count > 0 || c.spareStatic != null || c.destroyed) continue;
            Rigidbody2D? rb = null;
            for (var t = c.transform; t != null && rb == null; t = t.parent) rb = t.gameObject.GetComponent<Rigidbody2D>();
            var owner = rb != null ? rb.transform : c.transform;
            var frame = Matrix3x2.CreateRotation(owner.rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(owner.position.XY());
            Matrix3x2.Invert(frame, out var inv);
            var at = c.transform.localToWorld;
            _parts.Clear();
            _parts.ToleranceAt(MathF.Max(MathF.Max(MathF.Abs(at.M31), MathF.Abs(at.M32)), MathF.Max(MathF.Abs(frame.M31), MathF.Abs(frame.M32))));
            c.Describe(at * inv, _parts);
            if (_parts.length == 0) continue;
            var material = c.sharedMaterial ?? rb?.sharedMaterial;
            var d = _parts.data;
            int k = 0;
            while (k < _parts.length)
            {
                var shape = NextShape(d, ref k);
                var f = new Fixture(shape);
                f.Tag = c;
                f.Friction = material?.friction ?? 0f;
                f.Restitution = material?.bounciness ?? 0f;
                c.spareFixtures.Add(f);
                fixtures++;
            }
            CopySignature(_parts.data, _parts.length, ref c.spareSignature);
            c.spareLength = _parts.length;
            if (rb == null) c.spareStatic = new Body { BodyType = BodyType.Static };
            // the lists they join on the switch-on have room for them already
            if (c.fixtures.Capacity < c.spareFixtures.Count) c.fixtures.Capacity = c.spareFixtures.Count;
            if (rb != null)
            {
                rb.preparedColliders++;
                rb.preparedFixtures += c.spareFixtures.Count;
                ReserveForPrepared(rb);
                if (rb.spareBody != null && FixtureListItems?.GetValue(rb.spareBody.FixtureList) is List<Fixture> onSpare && onSpare.Capacity < rb.preparedFixtures)
                    onSpare.Capacity = rb.preparedFixtures;
            }
            _preparedLayers[c.gameObject.layer & 31] += c.spareFixtures.Count;
        }
        // room for all pieces made aside so far, any of which may come on together
        _asideBodies += bodies;
        _asideFixtures += fixtures;
        SizeListsFor(_asideBodies + _asideFixtures, _asideFixtures); // a body-less collider brings a static body of its own
        ReserveContactRoom(_bodies.Count + _asideBodies);
        GrowTreeInOrder(_asideFixtures);
    }

    /// <summary>Bodies and fixtures made aside (<see cref="PrepareSwitchedOff"/>) so far.</summary>
    private int _asideBodies, _asideFixtures;
    private static readonly FieldInfo? MoveBuffer = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_moveBuffer", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? MoveCapacity = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_moveCapacity", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? BroadPhaseTree = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_tree", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? TreeNodes = typeof(DynamicTree<FixtureProxy>).GetField("_nodes", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? TreeNodeCount = typeof(DynamicTree<FixtureProxy>).GetField("_nodeCount", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? TreeNodeCapacity = typeof(DynamicTree<FixtureProxy>).GetField("_nodeCapacity", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? TreeFreeList = typeof(DynamicTree<FixtureProxy>).GetField("_freeList", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// Room in the library's tree for <paramref name="proxies"/> more proxies (a leaf and a branch each),
    /// made the way the tree grows by itself: its node array doubled as often as needed and the new nodes
    /// put in order behind the free ones it has. The tree hands out exactly the nodes it would have handed
    /// out growing on its own, so the order contacts are found in, and play, stay the same.
    /// </summary>
    private void GrowTreeInOrder(int proxies)
    {
        // the broad phase's list of proxies moved in a step holds every new one of a step
        var bp = world.ContactManager.BroadPhase;
        if (MoveBuffer?.GetValue(bp) is int[] moves && moves.Length < proxies * 2)
        {
            var more = new int[proxies * 2];
            moves.CopyTo(more, 0);
            MoveBuffer.SetValue(bp, more);
            MoveCapacity?.SetValue(bp, more.Length);
        }
        var tree = BroadPhaseTree?.GetValue(bp);
        if (tree == null || TreeNodes?.GetValue(tree) is not Array old || TreeNodeCount?.GetValue(tree) is not int count
            || TreeNodeCapacity?.GetValue(tree) is not int capacity || TreeFreeList?.GetValue(tree) is not int free) return;
        var nodeType = old.GetType().GetElementType()!;
        var next = nodeType.GetField("Parent", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var height = nodeType.GetField("Height", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (next == null || height == null || capacity < 1) return;
        int needed = count + 2 * proxies;
        if (needed <= capacity) return;
        int grown = capacity;
        while (grown < needed) grown *= 2;
        var nodes = Array.CreateInstance(nodeType, grown);
        Array.Copy(old, nodes, capacity);
        for (int i = capacity; i < grown; i++)
        {
            object n = nodes.GetValue(i)!;
            next.SetValue(n, i + 1 < grown ? i + 1 : -1);
            height.SetValue(n, -1);
            nodes.SetValue(n, i);
        }
        if (free == -1) TreeFreeList!.SetValue(tree, capacity);
        else
        {
            int tail = free;
            for (int n = (int)next.GetValue(nodes.GetValue(tail))!; n != -1; n = (int)next.GetValue(nodes.GetValue(tail))!) tail = n;
            object last = nodes.GetValue(tail)!;
            next.SetValue(last, capacity);
            nodes.SetValue(last, tail);
        }
        TreeNodes.SetValue(tree, nodes);
        TreeNodeCapacity.SetValue(tree, grown);
    }

    /// <summary>
    /// A body-less collider switched on again: its kept static body goes back into the world at the
    /// collider's pose with its fixtures, when its shape is still the one they were made for (nothing
    /// is allocated). False when there is none or the shape changed (it is then let go).
    /// </summary>
    private bool TakeSpareStatic(Collider2D c)
    {
        var b = c.spareStatic;
        // a bare one was made aside: ResolveDirty puts it in place and the fixtures made aside on it
        if (b == null || b.FixtureList.Count == 0) return false;
        var t = c.transform;
        var frame = Matrix3x2.CreateRotation(t.rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(t.position.XY());
        Matrix3x2.Invert(frame, out var inv);
        _parts.Clear();
        var at = t.localToWorld;
        _parts.ToleranceAt(MathF.Max(MathF.Abs(at.M31), MathF.Abs(at.M32)));
        c.Describe(at * inv, _parts);
        if (!_parts.SameAs(c.spareSignature, c.spareLength)) { DropSpareStatic(c); return false; }
        c.spareStatic = null;
        world.Add(b);
        b.SetTransform(Rigidbody2D.Aeth(t.position.XY()), t.rotation * Mathf.Deg2Rad);
        c.staticBody = b;
        c.fixtures.AddRange(c.spareFixtures);
        c.spareFixtures.Clear();
        CopySignature(c.spareSignature, c.spareLength, ref c.signature);
        c.signatureLength = c.spareLength;
        c.spareLength = -1;
        c.shapeChain = -1;
        c.seenVersion = t.version;
        c.built = true;
        ApplyFilter(c);
        IndexChanged();
        _staticDirty = true;
        return true;
    }

    /// <summary>Fixtures made ready on static bodies kept out of the world (they may all come on).</summary>
    private int _preparedStatics;
    private int _roomFor;
    private static readonly FieldInfo? BodyListItems =
        typeof(BodyCollection).GetField("_list", BindingFlags.Instance | BindingFlags.NonPublic);
    private readonly int[] _roomProxies = new int[64];
    private readonly int[] _preparedLayers = new int[32];
    /// <summary>The count of <see cref="_preparedLayers"/> each layer's index was last sized for.</summary>
    private readonly int[] _layerSizedFor = new int[32];
    /// <summary>The entries each layer's index was last given room for.</summary>
    private readonly int[] _layerRoom = new int[32];
    private static readonly FieldInfo? WorldStack = typeof(World).GetField("_stack", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? PairBuffer = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_pairBuffer", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? PairCapacity = typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_pairCapacity", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// Room for everything made ready to be in the world at once: the library's tree and move buffer,
    /// its body list and the world's own lists are sized now, so pieces of a stage built ahead (a random
    /// stage's segments) that come on in play grow none of them. Sized in doublings, so preparing many
    /// costs little.
    /// </summary>
    private void MakeRoomForPrepared()
    {
        SizeLayers();
        int need = world.ProxyCount + _preparedStatics;
        if (need <= _roomFor) return;
        _roomFor = need * 2;
        SizeListsFor(_preparedStatics, _preparedStatics);
        // the tree keeps its nodes once made: proxies added and taken away again leave room for as many
        var bp = world.ContactManager.BroadPhase;
        var box = new nkast.Aether.Physics2D.Collision.AABB(new AVec(-1e6f, -1e6f), new AVec(-1e6f + 1, -1e6f + 1));
        int extra = _roomFor - world.ProxyCount;
        var ids = extra <= _roomProxies.Length ? _roomProxies : new int[extra];
        for (int i = 0; i < extra; i++) ids[i] = bp.AddProxy(ref box);
        for (int i = 0; i < extra; i++) bp.RemoveProxy(ids[i]);
    }

    /// <summary>
    /// Sizes the library's body list, island and pair buffer and the world's own lists for
    /// <paramref name="preparedBodies"/> bodies and <paramref name="preparedFixtures"/> fixtures more
    /// than there are now, so their coming on in play grows none of them. The tree is not touched.
    /// </summary>
    private void SizeListsFor(int preparedBodies, int preparedFixtures)
    {
        int bodies = world.BodyList.Count + preparedBodies;
        if (BodyListItems?.GetValue(world.BodyList) is List<Body> list && list.Capacity < bodies) list.Capacity = bodies * 2;
        if (_colliders.Capacity < _colliders.Count + preparedFixtures * 2) _colliders.Capacity = _colliders.Count + preparedFixtures * 2;
        if (_dirty.Capacity < preparedFixtures * 2) _dirty.Capacity = preparedFixtures * 2;
        Grow(ref _staticSolids, _staticSolidCount + preparedFixtures * 2);
        Grow(ref _staticTriggers, _staticTriggerCount + preparedFixtures * 2);
        Grow(ref _proxyKeys, _staticSolidCount + preparedFixtures * 2);
        // this step's and last step's pairs, the events and the sorting scratch of the contact reports
        int room = preparedFixtures * 2;
        Grow(ref _moving, _movingCount + room);
        Grow(ref _solidNow, room); Grow(ref _solidPrev, room);
        Grow(ref _trigNow, room); Grow(ref _trigPrev, room);
        Grow(ref _events, room * 2);
        Grow(ref _sortKeys, room); Grow(ref _sortOrder, room); Grow(ref _sortScratch, room);
        SizeLayers();
        // the solver's island holds every body and contact of a step; the broad phase's pair list every new pair
        // grown only when short of the bodies there may be, and then to twice that: made to exactly twice
        // the bodies there are at every call, they were made anew when a piece was made aside in play
        var island = world.Island;
        int contacts = world.ContactCount + preparedFixtures * 4;
        if (island.Bodies == null || island.BodyCapacity < bodies || island.ContactCapacity < contacts)
        {
            island.Reset(Math.Max(bodies * 2, island.BodyCapacity), Math.Max(contacts, island.ContactCapacity), 0, world.ContactManager);
            island.Clear();
        }
        if (WorldStack?.GetValue(world) is Body[] stack && stack.Length < bodies) WorldStack.SetValue(world, new Body[bodies * 2]);
        if (PairBuffer?.GetValue(world.ContactManager.BroadPhase) is Array pairs && pairs.Length < preparedFixtures * 4)
        {
            PairBuffer.SetValue(world.ContactManager.BroadPhase, Array.CreateInstance(pairs.GetType().GetElementType()!, preparedFixtures * 4));
            PairCapacity?.SetValue(world.ContactManager.BroadPhase, preparedFixtures * 4);
        }
    }

    /// <summary>
    /// Gives each layer's index room for twice the pieces newly made ready in it, on top of the room it
    /// had, as they are made ready. Sized only when a later piece was made aside (a foe copy's shots in
    /// play), the index of a whole random stage's layer was made anew in that frame (up to 1.8 MB); and
    /// pieces made ready that have come on count in its entries and among those made ready both, so
    /// room worked out from the two together grew as a stage's segments came on.
    /// </summary>
    private void SizeLayers()
    {
        for (int l = 0; l < 32; l++)
        {
            int more = _preparedLayers[l] - _layerSizedFor[l];
            if (more == 0) continue;
            _layerSizedFor[l] = _preparedLayers[l];
            var li = _layerIndex[l] ??= new LayerIndex();
            _layerRoom[l] = Math.Max(li.count, _layerRoom[l]) + more * 2;
            Grow(ref li.entries, _layerRoom[l]);
        }
    }

    /// <summary>
    /// Once every body and collider is gone (a scene change), the counts of pieces made ready start
    /// again: they are the stage's, not the session's. Kept, each load of a random stage added its
    /// pieces to them, and the lists and the layers' index sized from them grew for good, load after
    /// load. The lists keep the room they have, so the next stage like it grows nothing.
    /// </summary>
    private void ForgetPrepared()
    {
        _preparedStatics = 0;
        _asideBodies = _asideFixtures = 0;
        Array.Clear(_preparedLayers);
        Array.Clear(_layerSizedFor);
        Array.Clear(_layerRoom);
    }

    private static void DropSpareStatic(Collider2D c)
    {
        if (c.spareStatic == null) return;
        c.spareStatic = null;
        c.spareFixtures.Clear();
        c.spareLength = -1;
    }

    /// <summary>
    /// Makes a switched-off body and the fixtures of the colliders that would ride on it, then takes
    /// it out again at once: the bare body and each collider's fixtures are kept for their switch-on
    /// (no step runs between, so no contact sees them).
    /// </summary>
    internal void PrepareBody(Rigidbody2D rb)
    {
        if (rb.worldIndex >= 0 || rb.spareBody != null || rb.destroyed) return;
        AddBody(rb);
        var under = rb.gameObject.GetComponentsInChildren<Collider2D>(includeInactive: true);
        int fixtures = 0;
        foreach (var c in under)
        {
            if (c.worldIndex >= 0 || c.spareFixtures.Count > 0 || c.attachedBody != null) continue;
            // a collider rides on the nearest body above it
            Rigidbody2D? nearest = null;
            for (var t = c.transform; t != null && nearest == null; t = t.parent) nearest = t.gameObject.GetComponent<Rigidbody2D>();
            if (nearest != rb) continue;
            c.attachedBody = rb;
            rb.attached.Add(c);
            c.built = true;
            BuildShape(c, force: true);
            fixtures += c.fixtures.Count;
            _preparedLayers[c.gameObject.layer & 31] += c.fixtures.Count;
        }
        ReserveForPrepared(rb);
        _preparedStatics += fixtures;
        RemoveBody(rb);
        MakeRoomForPrepared();
    }

    /// <summary>Builds a switched-off collider's fixtures on the body it would join (or on a static body
    /// of its own when there is none above it) and takes them off again at once, kept for its
    /// switch-on (no step runs between, so no contact sees them).</summary>
    internal void PrepareFixtures(Collider2D c)
    {
        if (c.worldIndex >= 0 || c.spareFixtures.Count > 0 || c.spareStatic != null) return;
        var rb = FindBody(c);
        if (rb == null)
        {
            // under a body that is off, it will join that body: nothing to do now
            if (c.GetComponentInParent<Rigidbody2D>() != null) return;
            var t = c.transform;
            c.staticBody = world.CreateBody(Rigidbody2D.Aeth(t.position.XY()), t.rotation * Mathf.Deg2Rad, BodyType.Static);
            c.staticBody.Tag = c;
            c.staticBody.IgnoreCCD = true;
            c.built = true;
            BuildShape(c, force: true);
            _preparedStatics += c.fixtures.Count;
            _preparedLayers[c.gameObject.layer & 31] += c.fixtures.Count;
            DestroyFixtures(c);
            MakeRoomForPrepared();
            return;
        }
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
        if (spare.Count == 0 || (c.staticBody != null && !reshapeInPlace) || !_parts.SameAs(c.spareSignature, c.spareLength)) return false;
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
        Teleport(b, p, r);
        if (b.BodyType == BodyType.Static) PosesChanged();
        else
        {
            // the query index groups fixtures by layer, which each fixture carries as its category
            int layers = 0;
            var fixtures = b.FixtureList;
            for (int i = 0; i < fixtures.Count; i++) layers |= (int)fixtures[i].CollisionCategories;
            LayersMoved(layers);
        }
        if (rb.bodyType != RigidbodyType2D.Static) b.Awake = true;
    }
}
