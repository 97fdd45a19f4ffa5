using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The coin shop window: opening it at a page, closing it, and the four coin goods with their counts and prices.</summary>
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

    /// <summary>Count of item i owned, at index i (0..3).</summary>
    public Text?[] itemAmounts = new Text?[4];
    /// <summary>Price labels of the shop goods: 0 shield, 1 chilli, 2 refill, 4 multi pack.</summary>
    public Text?[] inAppPrices = new Text?[5];
    /// <summary>The coin shop window's page switcher (told which page to open before the window comes on).</summary>
    public ShopWindow? shopWindow;
    /// <summary>Shown for a moment when a purchase could not be saved (nothing was bought).</summary>
    public GameObject? notSavedNotice;
    /// <summary>"Not enough coins", shown for a moment when a good costs more than the player has.</summary>
    public ShortNotice? noCoinsNotice;

    private readonly int[] _shownItems = { int.MinValue, int.MinValue, int.MinValue, int.MinValue };

    // ------------------------------------------------------------------ coin goods

    public void BuyItemShield() => BuyGood(CoinShop.Good.Shield);
    public void BuyItemChilli() => BuyGood(CoinShop.Good.Chilli);
    public void BuyItemRefill() => BuyGood(CoinShop.Good.Refill);
    public void BuyItemMulti5() => BuyGood(CoinShop.Good.Multi);

    private void BuyGood(CoinShop.Good good)
    {
        var result = CoinShop.Buy(good, gmObject);
        if (result == CoinShop.Result.NotSaved) NotSaved();
        if (result == CoinShop.Result.Bought) PurchaseSound();
        if (result == CoinShop.Result.TooFewCoins) { ErrorSound(); noCoinsNotice?.Show(); }
    }

    /// <summary>Developer operation: 2000 coins (stored under "Coins"). Reached only through the developer
    /// switch (--gibmedats on the command line, or "gibmedats = true" in game.cfg), never by a player control.</summary>
    public void Gibmedats() => CoinShop.Gibmedats(engine);

    private void NotSaved()
    {
        ErrorSound();
        if (notSavedNotice == null) return;
        notSavedNotice.SetActive(true);
        Invoke(nameof(HideNotSaved), _hideNotSaved ??= HideNotSaved, 2f);
    }

    private Action? _hideNotSaved;
    private void HideNotSaved() => notSavedNotice?.SetActive(false);

    /// <summary>Item counts on the shop's goods (only rebuilt when a count changes).</summary>
    partial void UpdateItemCounts()
    {
        var inv = GameMaster.itemInventory;
        for (int i = 0; i < 4 && i < inv.Length; i++)
        {
            if (inv[i] == _shownItems[i]) continue;
            _shownItems[i] = inv[i];
            SetText(itemAmounts[i], SmallNumbers.Text(inv[i]));
        }
    }

    /// <summary>Start-up: the goods' price labels.</summary>
    partial void WriteShopPrices()
    {
        SetText(inAppPrices[0], N(CoinShop.Offers[0].price));
        SetText(inAppPrices[1], N(CoinShop.Offers[1].price));
        SetText(inAppPrices[2], N(CoinShop.Offers[2].price));
        SetText(inAppPrices[4], N(CoinShop.Offers[3].price));
    }

    partial void SelectShopPage(int shoptoOpen)
    {
        if (shopWindow != null) shopWindow.currentShop = shoptoOpen;
    }
}
