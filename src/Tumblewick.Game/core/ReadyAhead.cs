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
}
