using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Work an object would otherwise do the first time something happens in play (a state's first
/// showing), done while a stage, the hero or the HUD is built, so that first time allocates nothing.
/// </summary>
public static class ReadyAhead
{
    /// <summary>Binds every animation state of every animator under <paramref name="root"/>, switched off or not.</summary>
    public static void AnimatorStates(GameObject root)
    {
        foreach (var a in root.GetComponentsInChildren<Animator>(includeInactive: true)) a.PrepareStates();
    }

    /// <summary>
    /// Makes the physics bodies and colliders of every switched-off piece under <paramref name="root"/>
    /// (a pool's coins, a block's content and kill box, a foe's shots) and keeps them out of the world,
    /// so their first switch-on takes them back instead of building them. Called once everything that
    /// starts on is in the world: the pieces that are on are left as they are.
    /// </summary>
    public static void SwitchedOffPieces(GameObject root)
    {
        foreach (var rb in root.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
            if (!rb.isActiveAndEnabled) rb.Prepare();
        foreach (var c in root.GetComponentsInChildren<Collider2D>(includeInactive: true))
            if (!c.isActiveAndEnabled) c.PrepareFixtures();
    }
}
