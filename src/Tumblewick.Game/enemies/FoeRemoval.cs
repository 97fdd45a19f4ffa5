using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The removal every foe with a kill tally runs once: the kill and its experience go to the HUD,
/// 0.2 s later the loot drops (when asked and due), 1.8 s after that the foe is switched off.
/// </summary>
public static class FoeRemoval
{
    public const float LootDelay = 0.2f, OffDelay = 1.8f;

    public static IEnumerator Run(GameObject foe, int counterSlot, int scoreValue, EnemyLoot? looti, bool dropLoot)
    {
        KillTally.Report(counterSlot, scoreValue);
        yield return Wait.Seconds(LootDelay);
        if (dropLoot && looti != null && looti.nrOfGems > 0) looti.GetGem();
        yield return Wait.Seconds(OffDelay);
        foe.SetActive(false);
    }
}
