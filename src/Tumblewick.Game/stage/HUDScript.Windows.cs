using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The HUD's wardrobe and coin-shop windows. They share one lock (<see cref="canShop"/>): while the
/// coin shop is open the wardrobe button does nothing, and for 0.4 s of real time after the wardrobe
/// opens (also while play is paused) the coin-shop button does nothing.
/// </summary>
public partial class HUDScript
{
    /// <summary>Where hint zones show their hints (under the experience bar).</summary>
    public Transform? hintBoard;

    public void But_WardrobeIN()
    {
        if (!canShop) return;
        canShop = false;
        Click();
        wardrobeWindow?.SetActive(true);
        wardrobeWin?.SetTrigger("WIn");
        StartCoroutine(WardrobeLock());
    }

    private IEnumerator WardrobeLock()
    {
        yield return Wait.Realtime(0.4f);
        canShop = true;
    }

    /// <summary>Closes the wardrobe: the chosen hat and jacket are stored and put on at once; the window slides
    /// out and is switched off a second (of game time) later.</summary>
    public void But_WardrobeOUT()
    {
        Click();
        wardrobeWin?.SetTrigger("WOut");
        engine.settings.SetInt(SettingsKeys.CurrentHat, GameMaster.currentHat);
        engine.settings.SetInt(SettingsKeys.CurrentCostume, GameMaster.currentCostume);
        if (playerCostume is IWornCostume worn) { worn.ChangeHat(); worn.ChangeCostume(); }
        StartCoroutine(WardrobeOff());
    }

    private IEnumerator WardrobeOff()
    {
        yield return Wait.Seconds(1f);
        wardrobeWindow?.SetActive(false);
    }

    public void But_CoinShopIN()
    {
        if (!canShop) return;
        canShop = false;
        Click();
        coinshopWin?.SetTrigger("WIn");
    }

    public void But_CoinShopOUT()
    {
        Click();
        coinshopWin?.SetTrigger("WOut");
        canShop = true;
    }
}

/// <summary>What the wardrobe asks of the hero's costume when it closes: put the chosen hat and jacket on.</summary>
public interface IWornCostume
{
    void ChangeHat();
    void ChangeCostume();
}
