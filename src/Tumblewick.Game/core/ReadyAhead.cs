using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Work an object would otherwise do the first time something happens in play (a state's first
/// showing, a pooled piece's first switch-on), done while a stage, the hero or the HUD is built or in
/// the stage's first frame, so that first time allocates nothing.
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
    /// (a pool's coins, a block's content and kill box, a foe's shots) aside, out of the world, so their
    /// first switch-on takes them back instead of building them. Nothing in the world is touched, so a
    /// stage already on plays exactly as it would without.
    /// </summary>
    public static void SwitchedOffPieces(GameObject root) => Engine.Current.physics.PrepareSwitchedOff(root);
}
