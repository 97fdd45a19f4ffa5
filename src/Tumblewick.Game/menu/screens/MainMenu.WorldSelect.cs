/*
 * Takes the player from the world-select screen into a world's stage list or the random worlds,
 * and sells worlds for coins. Worlds 1 to 4 share one path that checks the unlock flag and the
 * catalogue, then a coroutine plays the transition. World 5's button goes to the dialog check
 * instead. A purchase changes the same unlock flags that the buttons read.
 */
using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The world-select screen: entering a world, its stage list or the random worlds, and buying a world for coins.</summary>
public sealed partial class MainMenu
{
    public void But_World1() => WorldButton(1);

    public void But_World2() => WorldButton(2);

    public void But_World3() => WorldButton(3);

    public void But_World4() => WorldButton(4);

    public void But_World5()
    {
        ClickSound();
        OpenDialogWorlds(5);
    }

    /// <summary>World <paramref name="n"/> has stages to play (a world still being made has none).</summary>
    private static bool Playable(int n) => WorldCatalogue.HandBuilt(n) is { } w && WorldCatalogue.Playable(w);

    private void WorldButton(int n)
    {
        ClickSound();
        if (gmObject != null && gmObject.unlockedWorlds[n] && Playable(n)) { StartCoroutine(WorldEntry(n)); return; }
        LockedSound();
        Fire(padlocks[n], "dangle");
    }

    private IEnumerator WorldEntry(int n)
    {
        Fire(anim, "WSelO");
        Fire(skies, SkyIn[n]);
        yield return Wait.Seconds(2.35f);
        // Set only after the wait, so the menu keeps its old position during the transition.
        // HandBuilt cannot be null here because WorldButton has checked Playable.
        GameMaster.menuPoint = currentPosition = WorldCatalogue.HandBuilt(n)!.Value.menuPosition;
        Fire(anim, WorldIn[n]);
    }

    public void But_WorldX()
    {
        ClickSound();
        StartCoroutine(RandomWorldsEntry());
    }

    private IEnumerator RandomWorldsEntry()
    {
        Fire(anim, "WSelO");
        yield return Wait.Seconds(1f);
        GameMaster.menuPoint = currentPosition = WorldCatalogue.RandomListPosition;
        Fire(anim, "WXI");
    }

    /// <summary>
    /// Ids above WorldCount skip the stage check and need only a slot in the dialog array.
    /// </summary>
    public void OpenDialogWorlds(int worldID)
    {
        // a world without stages is not for sale
        if (worldID <= WorldCatalogue.WorldCount && !Playable(worldID)) { LockedSound(); Fire(padlocks[worldID], "dangle"); return; }
        if ((uint)worldID < (uint)worldunlockDialogs.Length) worldunlockDialogs[worldID]?.SetActive(true);
    }

    public void CloseDialogWorlds(int worldID)
    {
        // As uint, -1 becomes 4294967295, so one comparison rejects both ends.
        if ((uint)worldID < (uint)worldunlockDialogs.Length) worldunlockDialogs[worldID]?.SetActive(false);
    }

    public void UnlockWorld(int worldID)
    {
        if (gmObject == null || worldID < 2 || worldID > 4 || !Playable(worldID)) return;
        // Exact money is enough: 300 coins at a price of 300 leave 0.
        if (GameMaster.totalCoins < worldPrices[worldID])
        {
            CloseDialogWorlds(worldID);
            ErrorSound();
            return;
        }
        gmObject.unlockedWorlds[worldID] = true;
        GameMaster.totalCoins -= worldPrices[worldID];
        CloseDialogWorlds(worldID);
        lockedButtons[worldID]?.SetActive(false);
        Fire(padlocks[worldID], "unlock");
        // Saved after both the flag and the coins have changed, so neither is stored without the
        // other.
        gmObject.SaveGame();
        StartCoroutine(RemoveLock(worldID));
        PurchaseSound();
    }

    /// <summary>
    /// Purely visual: the world is already unlocked while the padlock's animation runs.
    /// </summary>
    private IEnumerator RemoveLock(int worldID)
    {
        yield return Wait.Seconds(2.4f);
        lockedObj[worldID]?.SetActive(false);
    }
}
