using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The wardrobe window: opening it dressed in what is worn now, closing it asks for a save.</summary>
public sealed partial class MainMenu
{
    /// <summary>The wardrobe's preview, which runs the wardrobe.</summary>
    public PlayerCostumes? playerCostume;

    public void But_WardrobeIN()
    {
        if (!canShop || wardrobeWindow == null) return;
        wardrobeWindow.SetActive(true);
        canShop = false;
        Fire(wardrobeWin, "WIn");
        ClickSound();
        StartCoroutine(WardrobeIn());
    }

    private IEnumerator WardrobeIn()
    {
        yield return Wait.Seconds(0.4f);
        canShop = true;
    }

    public void But_WardrobeOUT()
    {
        ClickSound();
        StartCoroutine(WardrobeOut());
    }

    private IEnumerator WardrobeOut()
    {
        yield return Wait.Seconds(0.1f);
        Fire(wardrobeWin, "WOut");
        GameMaster.doSave = true;
        yield return Wait.Seconds(1f);
        wardrobeWindow?.SetActive(false);
    }
}
