using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Carrying: the hero's transform becomes a child of what carries it, and a root again when it leaves.</summary>
internal static class Carry
{
    /// <summary>The hero's root object, whichever of its colliders touched.</summary>
    private static Transform? HeroRoot(Collider2D other)
    {
        var body = other.attachedRigidbody;
        return body != null ? body.transform : other.transform;
    }

    public static void Attach(Collider2D other, Transform carrier)
    {
        var hero = HeroRoot(other);
        if (hero != null && hero.parent != carrier) hero.SetParent(carrier, true);
    }

    public static void Detach(Collider2D other, Transform carrier)
    {
        var hero = HeroRoot(other);
        // Only let go of a hero this carrier holds, so leaving one platform for the next keeps the new parent.
        if (hero != null && hero.parent == carrier) hero.SetParent(null, true);
    }
}
