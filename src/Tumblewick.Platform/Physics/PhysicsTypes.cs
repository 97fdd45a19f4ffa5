using System.Numerics;

namespace Tumblewick.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }
public enum CapsuleDirection2D { Vertical, Horizontal }


/// <summary>
/// What a solid contact reports to one side. <see cref="collider"/> is the OTHER collider,
/// <see cref="otherCollider"/> the receiver's own; <see cref="normal"/> points from the other
/// collider towards the receiver (a body landing on the ground reads (0, 1));
/// <see cref="relativeVelocity"/> is the other body's velocity minus the receiver's, taken before
/// the step in which the contact began (for enter) or after the step (for stay and exit).
/// The engine reuses these objects between callbacks: keep the values, not the object.
/// </summary>
public sealed class Collision2D
{
    public Collider2D collider = null!;
    public Collider2D otherCollider = null!;
    public Vector2 relativeVelocity;
    public Vector2 normal;
    /// <summary>A contact point in world space (the middle of the contact when there are two).</summary>
    public Vector2 point;
    public int contactCount;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
}

/// <summary>Surface of a collider: friction (0 = ice) and bounciness (0 = dead, 1 = full rebound).</summary>
public sealed class PhysicsMaterial2D
{
    public string name;
    public float friction;
    public float bounciness;
    public PhysicsMaterial2D(string name = "material", float friction = 0f, float bounciness = 0f)
    {
        this.name = name; this.friction = friction; this.bounciness = bounciness;
    }
}

/// <summary>Discrete bodies can pass through other moving bodies at high speed; continuous ones cannot.</summary>
public enum CollisionDetectionMode2D { Discrete, Continuous }

/// <summary>The result of a ray or segment cast; converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point, normal;
    public float distance, fraction;
    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}

/// <summary>
/// Layer names: the engine's own (0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water",
/// 5 "UI"); a game names its layers once at start with <see cref="SetName"/>.
/// </summary>
public static class LayerMask
{
    private static readonly string[] Names = new string[32];
    static LayerMask()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
    }
    public const int Everything = ~0;
    public static int NameToLayer(string name) { for (int i = 0; i < 32; i++) if (Names[i] == name) return i; return -1; }
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers run 0..31");
        Names[layer] = name;
    }
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}

/// <summary>The current engine's physics, in the names game code expects.</summary>
public static class Physics2D
{
    private static PhysicsWorld2D W => Engine.Current.physics;
    public static Vector2 gravity { get => W.gravity; set => W.gravity = value; }
    /// <summary>Whether ray casts and overlap tests see trigger colliders (default true).</summary>
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }
    /// <summary>Whether a cast that starts inside a collider reports it at distance 0 (default true).</summary>
    public static bool queriesStartInColliders { get => W.queriesStartInColliders; set => W.queriesStartInColliders = value; }
    /// <summary>Whether queries first push transforms moved by code to their bodies (default true).</summary>
    public static bool autoSyncTransforms { get => W.autoSyncTransforms; set => W.autoSyncTransforms = value; }
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything) => W.Raycast(origin, direction, distance, layerMask);
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = LayerMask.Everything) => W.Linecast(start, end, layerMask);
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.Everything) => W.OverlapCircle(point, radius, layerMask);
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = LayerMask.Everything) => W.OverlapCircleAll(point, radius, layerMask);
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = LayerMask.Everything) => W.OverlapCircleNonAlloc(point, radius, results, layerMask);
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = LayerMask.Everything) => W.OverlapBox(point, size, angle, layerMask);
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything) => W.OverlapPoint(point, layerMask);
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);
    /// <summary>Pushes transforms moved by code to their bodies now (the step does this by itself).</summary>
    public static void SyncTransforms() => W.SyncTransforms();
}
