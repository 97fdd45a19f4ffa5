using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The coin shop window: opening it at a page and closing it.</summary>
public sealed partial class MainMenu
{
    public void But_CoinShopIN(int shoptoOpen)
    {
        if (!canShop || storeWindow == null) return;
        SelectShopPage(shoptoOpen);
        canShop = false;
        storeWindow.SetActive(true);
        ClickSound();
        StartCoroutine(CoinShopIn());
    }

    private IEnumerator CoinShopIn()
    {
        yield return Wait.Seconds(0.1f);
        Fire(coinshopWin, "WIn");
        yield return Wait.Seconds(0.4f);
        canShop = true;
    }

    public void But_CoinShopOUT()
    {
        ClickSound();
        StartCoroutine(CoinShopOut());
    }

    private IEnumerator CoinShopOut()
    {
        yield return Wait.Seconds(0.1f);
        Fire(coinshopWin, "WOut");
        yield return Wait.Seconds(0.4f);
        storeWindow?.SetActive(false);
        canShop = true;
    }
}
