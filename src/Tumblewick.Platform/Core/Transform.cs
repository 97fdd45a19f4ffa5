using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object, relative to its parent.
/// World values are derived through a cached 2D affine matrix; a negative x scale mirrors the
/// object and everything under it. z does not take part in the matrix: world z is the sum of
/// the local z values up the chain (it orders parallax and sorting).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private bool _dirty = true;
    // scale times rotation changes far less often than the position: kept between refreshes
    private Matrix3x2 _scaleRotation;
    private bool _scaleRotationDirty = true;
    // the world rotation read back from the matrix, kept until the next change
    private float _worldRotation;
    private bool _worldRotationKnown;

    /// <summary>Rises whenever this transform or one of its ancestors changes; physics uses it to notice moves made by code.</summary>
    public int version { get; private set; }
    /// <summary>Rises when this transform's own position, rotation, scale or parent changes (not when an ancestor moves).</summary>
    internal int localVersion;

    /// <summary>Bodies and colliders on this object; while any, changes are queued for the physics world.</summary>
    internal int physicsUsers;
    /// <summary>The first of the bodies and colliders in the world on this object, linked through <see cref="Component.nextPhysicsPart"/>.</summary>
    internal Component? physicsParts;
    internal bool physicsQueued;

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) { gameObject = owner; }

    public string name => gameObject.name;
    public Transform? parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPosition; set { if (_localPosition != value) { _localPosition = value; localVersion++; MarkDirty(); } } }
    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float localRotation { get => _localRotation; set { if (_localRotation != value) { _localRotation = value; _scaleRotationDirty = true; localVersion++; MarkDirty(); } } }
    public Vector3 localScale { get => _localScale; set { if (_localScale != value) { if (_localScale.X != value.X || _localScale.Y != value.Y) _scaleRotationDirty = true; _localScale = value; localVersion++; MarkDirty(); } } }

    /// <summary>The matrix from this object's local space to world space (x, y only).</summary>
    public Matrix3x2 localToWorld { get { Refresh(); return _world; } }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            var pm = _parent.localToWorld;
            Matrix3x2.Invert(pm, out var inv);
            var lp = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(lp.X, lp.Y, value.Z - _parent.worldZ);
        }
    }

    public float worldZ { get { Refresh(); return _worldZ; } }

    /// <summary>World rotation about z in degrees (for a mirrored chain, the angle of the mirrored x axis).</summary>
    public float rotation
    {
        get
        {
            Refresh();
            if (_worldRotationKnown) return _worldRotation;
            float sx = MathF.Sign(lossyScale.X);
            _worldRotation = MathF.Atan2(_world.M12 * sx, _world.M11 * sx) * Mathf.Rad2Deg;
            _worldRotationKnown = true;
            return _worldRotation;
        }
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    /// <summary>World scale, the product of the local scales up the chain (sign included).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>True when an odd number of negative x scales stand above and on this object.</summary>
    public bool isMirrored => lossyScale.X < 0;

    public Vector2 right { get { Refresh(); var v = new Vector2(_world.M11, _world.M12); return v.Normalized(); } }
    public Vector2 up { get { Refresh(); var v = new Vector2(_world.M21, _world.M22); return v.Normalized(); } }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorld);
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, localToWorld);
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(localToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(float dx, float dy) => localPosition = _localPosition + new Vector3(dx, dy, 0);

    /// <summary>Re-parents the object. With worldPositionStays the world position is kept (rotation and scale stay local).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");
        var world = position;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        localVersion++;
        MarkDirty();
        if (worldPositionStays) position = world;
        gameObject.OnParentChanged();
    }

    public Transform? parentTransform { get => _parent; set => SetParent(value); }

    /// <summary>Finds a direct or nested child by name; "a/b" walks a path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search for a descendant with the name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? 0;
    public void SetAsLastSibling() { if (_parent == null) return; _parent.children.Remove(this); _parent.children.Add(this); }
    public void SetAsFirstSibling() { if (_parent == null) return; _parent.children.Remove(this); _parent.children.Insert(0, this); }

    public bool IsChildOf(Transform other) { for (var t = this; t != null; t = t._parent) if (t == other) return true; return false; }

    internal void MarkDirty()
    {
        _dirty = true;
        _worldRotationKnown = false;
        version++;
        if (physicsUsers > 0) QueueForPhysics();
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
    }

    /// <summary>Tells the physics world that this object's bodies or colliders need a look before the next step or query.</summary>
    internal void QueueForPhysics()
    {
        if (physicsQueued) return;
        physicsQueued = true;
        gameObject.engine.physics.TransformMoved(this);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_scaleRotationDirty)
        {
            _scaleRotation = Matrix3x2.CreateScale(_localScale.X, _localScale.Y) * Matrix3x2.CreateRotation(_localRotation * Mathf.Deg2Rad);
            _scaleRotationDirty = false;
        }
        var local = _scaleRotation * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent != null)
        {
            _world = local * _parent.localToWorld;
            _worldZ = _parent.worldZ + _localPosition.Z;
        }
        else
        {
            _world = local;
            _worldZ = _localPosition.Z;
        }
        _dirty = false;
    }

    /// <summary>Sets the world position without re-deriving anything else; used by physics to write body poses back.</summary>
    internal void SetWorldPose(Vector2 p, float rotationDegrees)
    {
        if (_parent == null)
        {
            _localPosition = new Vector3(p.X, p.Y, _localPosition.Z);
            if (_localRotation != rotationDegrees) { _localRotation = rotationDegrees; _scaleRotationDirty = true; }
        }
        else
        {
            Matrix3x2.Invert(_parent.localToWorld, out var inv);
            var lp = Vector2.Transform(p, inv);
            _localPosition = new Vector3(lp.X, lp.Y, _localPosition.Z);
            float r = rotationDegrees - _parent.rotation;
            if (_localRotation != r) { _localRotation = r; _scaleRotationDirty = true; }
        }
        localVersion++;
        MarkDirty();
    }

    public string path => _parent == null ? name : _parent.path + "/" + name;
    public override string ToString() => path;
}
