using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>Hooks of the random-stage generator that the HUD calls at stage start.</summary>
public static class RandomStageHooks
{
    /// <summary>Clears the generator's "an underground section is present" flag.</summary>
    public static Action? ClearUnderground;
}
