using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Tumblewick.Platform;

/// <summary>
/// A rigid body on this object; colliders on it and on children without a body of their own
/// attach to it. Dynamic bodies fall and are pushed, kinematic ones move only by their velocity
/// (or by code), static ones never move by themselves. Angles are in degrees, angular velocity
/// in degrees per second. Values set before the body exists (an inactive object, a component
/// still being built) are kept and applied when it wakes.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Body? body;
    /// <summary>The body this component had before it was switched off, taken out of the world and kept for its next switch-on.</summary>
    internal Body? spareBody;
    internal int worldIndex = -1;
    /// <summary>Colliders whose fixtures live on this body.</summary>
    internal readonly List<Collider2D> attached = new(2);
    /// <summary>Colliders (and their fixtures) made ready for this body while switched off: they join it later, at once.</summary>
    internal int preparedColliders, preparedFixtures;
    /// <summary>The transform version after the last time physics and the transform agreed.</summary>
    internal int syncedVersion = -1;
    internal Vector2 prePosition, preVelocity;
    internal Vector2 pendingForce;
    internal float pendingTorque;
    internal bool hasMoveTarget;
    internal Vector2 moveTarget;
    internal Vector2 velocityBeforeMove;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private CollisionDetectionMode2D _detection = CollisionDetectionMode2D.Discrete;

    /// <summary>Multiplies the world's gravity for this body (0 = floats).</summary>
    public float gravityScale = 1f;
    /// <summary>Used by colliders on this body that have no material of their own.</summary>
    public PhysicsMaterial2D? sharedMaterial;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body == null) return;
            if (value == RigidbodyType2D.Static) _velocity = Vector2.Zero;
            body.BodyType = ToAether(value);
            engine.physics.IndexChanged();
            engine.physics.ApplyMass(this);
            body.Awake = true;
        }
    }

    public bool isKinematic { get => bodyType == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => body != null ? Num(body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (body != null && _bodyType != RigidbodyType2D.Static) body.LinearVelocity = Aeth(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body != null && _bodyType != RigidbodyType2D.Static) body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a body's mass must be positive");
            _mass = value;
            if (body != null) engine.physics.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + step · drag).</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0, value); }
    /// <summary>Angular drag: each step the angular velocity is divided by (1 + step · angularDrag).</summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0, value); }
    public bool freezeRotation { get => _freezeRotation; set { _freezeRotation = value; if (body != null) { body.FixedRotation = value; engine.physics.ApplyMass(this); } } }

    /// <summary>False takes the body and its colliders out of the world (no contacts, triggers or query hits) without disabling anything.</summary>
    public bool simulated { get => _simulated; set { if (_simulated == value) return; _simulated = value; if (body != null) { body.Enabled = value; engine.physics.IndexChanged(); engine.physics.PosesChanged(); } } }

    /// <summary>
    /// Discrete (the default): the body is swept along its path only in steps where it moves faster
    /// than <see cref="PhysicsWorld2D.continuousAbove"/> (10 units per second); slower, contacts are
    /// checked at the end of each step. Continuous: swept in every step, against walls and other
    /// bodies alike.
    /// </summary>
    public CollisionDetectionMode2D collisionDetectionMode { get => _detection; set => _detection = value; }

    /// <summary>The body's world position; setting it moves the object at once.</summary>
    public Vector2 position
    {
        get => body != null ? Num(body.Position) : transform.position.XY();
        set
        {
            transform.position = value.WithZ(transform.position.Z);
            if (body != null) engine.physics.PushPose(this);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * Mathf.Rad2Deg : transform.rotation;
        set
        {
            transform.rotation = value;
            if (body != null) engine.physics.PushPose(this);
        }
    }

    /// <summary>A force adds F·step/mass to the velocity at the next step; an impulse adds F/mass at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) { velocity += force / _mass; return; }
        pendingForce += force;
    }

    /// <summary>Torque in the same units as the physics (N·m); an impulse changes the angular velocity at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic || _freezeRotation) return;
        if (mode == ForceMode2D.Impulse)
        {
            if (body != null) body.ApplyAngularImpulse(torque);
            return;
        }
        pendingTorque += torque;
    }

    /// <summary>
    /// Moves the body to a point during the next step. A kinematic body sweeps there (it pushes
    /// and triggers what lies on the way, and carries its riders); any other body is placed there.
    /// </summary>
    public void MovePosition(Vector2 p)
    {
        if (_bodyType == RigidbodyType2D.Kinematic && body != null)
        {
            hasMoveTarget = true;
            moveTarget = p;
            return;
        }
        position = p;
    }

    public void MoveRotation(float degrees) => rotation = degrees;

    /// <summary>Speed of the body, handy for game code that only needs the length.</summary>
    public float speed => velocity.Length();

    /// <summary>
    /// For a body that is switched off (a piece of a stage built ahead): makes its physics body and its
    /// colliders' fixtures now and keeps them out of the world, so its first switch-on takes them back
    /// instead of making them. A body already on is left as it is.
    /// </summary>
    public void Prepare() => engine.physics.PrepareBody(this);

    internal override void OnAttached() => engine.physics.PartMade(body: true);
    internal override void OnDestroyed() => engine.physics.PartGone(body: true);
    protected override void OnEnable() => engine.physics.AddBody(this);
    protected override void OnDisable() => engine.physics.RemoveBody(this);

    // Values stored while there is no body, read by the world when it makes one.
    internal Vector2 storedVelocity => _velocity;
    internal float storedAngularVelocity => _angularVelocity;

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Dynamic => BodyType.Dynamic,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };

    internal static Vector2 Num(AVec v) => new(v.X, v.Y);
    internal static AVec Aeth(Vector2 v) => new(v.X, v.Y);
}
