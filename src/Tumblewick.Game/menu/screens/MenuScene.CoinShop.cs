using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the coin shop window: the coin goods page behind its tab, each good with its picture,
/// what it does, how many are owned, its price and its Buy button (where the focus starts), and the close button.</summary>
public static partial class MenuScene
{
    /// <summary>The item icon of each good, by shop slot.</summary>
    public static readonly string[] GoodIcons = { "ui/item_shield", "ui/item_chilli", "ui/item_refill", "ui/item_double" };
    public static readonly string[] GoodNames = { "shop.shield", "shop.chilli", "shop.refill", "shop.multi" };
    public static readonly Color[] GoodColours =
    {
        Color.FromHex("#7fd3ff"), Color.FromHex("#ff7a45"), Color.FromHex("#7dff9a"), Color.FromHex("#ffd54a"),
    };

    private static string T(string id) => GameTexts.Get(id);

    // ------------------------------------------------------------------ coin shop window

    /// <summary>The coin shop window: heading, the goods page behind its tab, and the close button.</summary>
    private static void BuildCoinShop(Transform root, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("CoinShop", root, 480, 280, T("shop.title"), S);
        var p = panel.transform;
        var tab = ImageRect("TabItems", p, -160, 104, 130, 24, PanelLight, S("ui/tab"));
        Label("TabText", tab.transform, 0, 0, 126, 20, T("shop.tab.coins"), "small", Paper);

        var page = Rect("GoodsPage", p, 0, -14, 470, 220, Center);
        for (int i = 0; i < 4; i++)
            b.shopBuy[i] = GoodSlot(page.transform, menu, i, -174 + i * 116, S);
        page.SetActive(false);

        var shop = win.AddComponent<ShopWindow>();
        shop.shopGem = page;
        shop.shopGemButton = tab;
        shop.butActive = ButtonFace;
        menu.shopWindow = shop;

        var notice = Label("NotSaved", p, 0, -126, 440, 16, T("shop.notsaved"), "small", HudRed);
        notice.gameObject.SetActive(false);
        menu.notSavedNotice = notice.gameObject;
        menu.noCoinsNotice = ShortNotice.Build(p, 0, -126, 440, T("shop.nocoins"));

        b.shopClose = Button("Close", p, 220, 120, 28, 28, ButtonRed, "X", menu.But_CoinShopOUT, S("ui/button_close"), null, "large");
        menu.storeWindow = win;
        menu.coinshopWin = win.AddComponent<Animator>(); // on the window: it fades the shade and grows the panel
    }

    private static readonly Color HudRed = Color.FromHex("#ff6b6b");

    private static Button GoodSlot(Transform page, MainMenu menu, int i, float x, Func<string, Sprite?> S)
    {
        var slot = ImageRect("Good" + i, page, x, 0, 108, 206, PanelLight, S("ui/slot"));
        var t = slot.transform;
        var icon = S(GoodIcons[i]);
        ImageRect("Icon", t, 0, 66, icon != null ? icon.rect.width * 2 : 32, icon != null ? icon.rect.height * 2 : 32,
            icon != null ? Color.White : GoodColours[i], icon);
        Label("Name", t, 0, 30, 104, 16, T(GoodNames[i]), "small", Gold);
        Label("About", t, 0, 6, 100, 30, T(GoodNames[i] + ".about"), "small", Paper).wrap = true;
        Label("OwnedLabel", t, -22, -22, 60, 14, T("shop.owned"), "small", Paper, TextAnchor.MiddleRight);
        menu.itemAmounts[i] = Label("Owned", t, 36, -22, 40, 14, "0", "small", Paper, TextAnchor.MiddleLeft);
        ImageRect("Coin", t, -32, -46, 12, 12, Gold, S("ui/coin_small"));
        int priceSlot = i == 3 ? 4 : i;
        menu.inAppPrices[priceSlot] = Label("Price", t, 10, -46, 60, 16, "0", "large", Gold, TextAnchor.MiddleLeft);
        Action buy = i switch
        {
            0 => menu.BuyItemShield,
            1 => menu.BuyItemChilli,
            2 => menu.BuyItemRefill,
            _ => menu.BuyItemMulti5,
        };
        return Button("Buy", t, 0, -80, 90, 28, ButtonGreen, T("shop.buy"), buy, S("ui/button"));
    }
}
