using System.Numerics;

namespace Tumblewick.Platform;

// Shells of the physics surface. The physics owner replaces the bodies of these classes with the
// real Aether-backed implementation; the public names and members stay.

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }
public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>A rigid body on this object; colliders on it and on children without their own body attach to it.</summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public Vector2 velocity;
    public float angularVelocity;
    public float mass = 1f;
    public float gravityScale = 1f;
    /// <summary>Linear drag.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool freezeRotation;
    public bool simulated = true;
    public bool isKinematic { get => bodyType == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }
    public Vector2 position { get => transform.position.XY(); set => transform.position = value.WithZ(transform.position.Z); }
    public float rotation { get => transform.rotation; set => transform.rotation = value; }
    /// <summary>A force adds F·step/mass to the velocity at the next step; an impulse adds F/mass at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) { }
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force) { }
    public void MovePosition(Vector2 p) => position = p;
}

public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();
}

public sealed class BoxCollider2D : Collider2D { public Vector2 size = Vector2.One; }
public sealed class CircleCollider2D : Collider2D { public float radius = 0.5f; }
public sealed class CapsuleCollider2D : Collider2D { public Vector2 size = Vector2.One; public CapsuleDirection2D direction = CapsuleDirection2D.Vertical; }
public sealed class PolygonCollider2D : Collider2D { public Vector2[] points = Array.Empty<Vector2>(); }

/// <summary>What a solid contact reports.</summary>
public sealed class Collision2D
{
    public Collider2D collider = null!;
    public Collider2D otherCollider = null!;
    public Vector2 relativeVelocity;
    public Vector2 normal;
    public Vector2 point;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
}

public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point, normal;
    public float distance, fraction;
    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}

/// <summary>Layer names. Layer 12 is "Ground".</summary>
public static class LayerMask
{
    private static readonly string[] Names = new string[32];
    static LayerMask()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
        Names[12] = "Ground";
    }
    public const int Everything = ~0;
    public static int NameToLayer(string name) { for (int i = 0; i < 32; i++) if (Names[i] == name) return i; return -1; }
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
    public static void SetName(int layer, string name) => Names[layer] = name;
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}

/// <summary>The physics world of one engine.</summary>
public sealed class PhysicsWorld2D : IDisposable
{
    private readonly Engine _engine;
    public Vector2 gravity = new(0, -9.81f);
    internal PhysicsWorld2D(Engine engine) { _engine = engine; }
    /// <summary>One step: transforms moved by code reach their bodies, the world steps, poses come back, then triggers are reported.</summary>
    internal void Step(float dt) { }
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) { }
    public bool GetIgnoreLayerCollision(int a, int b) => false;
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything) => default;
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = LayerMask.Everything) => default;
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.Everything) => null;
    public void Dispose() { }
}

/// <summary>The current engine's physics, in the names game code expects.</summary>
public static class Physics2D
{
    private static PhysicsWorld2D W => Engine.Current.physics;
    public static Vector2 gravity { get => W.gravity; set => W.gravity = value; }
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything) => W.Raycast(origin, direction, distance, layerMask);
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = LayerMask.Everything) => W.Linecast(start, end, layerMask);
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.Everything) => W.OverlapCircle(point, radius, layerMask);
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);
}
