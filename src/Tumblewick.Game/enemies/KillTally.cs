using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>What a beaten foe reports: one more in its kind's slot of the HUD's tally, and its experience.</summary>
public static class KillTally
{
    public static void Report(int counterSlot, int scoreValue)
    {
        var hud = GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
        if (hud != null && counterSlot >= 0 && counterSlot < hud.enemyCounter.Length) hud.enemyCounter[counterSlot]++;
        HUDScript.enemyXpRecieved += scoreValue;
    }
}

/// <summary>
/// The lowest height of the stage being played: a foe or shell below it has left every band
/// (a pit without a fall zone under it, or off the end of a band) and is taken out, so nothing
/// falls or slides on forever. Set by the stage builder; no bound until a stage is built.
/// </summary>
public static class StageBounds
{
    /// <summary>How far below the lowest band the bound lies (below the automatic fall zones).</summary>
    public const float Margin = 12f;

    public static float floor = float.NegativeInfinity;

    public static bool IsBelow(Transform t) => t.position.Y < floor;
}
