using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the coin shop window.</summary>
public static partial class MenuScene
{
    private static void BuildCoinShop(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("CoinShop", root, 460, 270, "Coin shop", S);
        var p = panel.transform;
        string[] tabs = { "Coins", "Items", "Upgrades" };
        for (int i = 0; i < tabs.Length; i++)
            ImageRect("Tab" + tabs[i], p, -140 + i * 140, 88, 130, 24, i == 0 ? ButtonFace : PanelLight, S("ui/tab"));
        for (int i = 0; i < tabs.Length; i++) Label("TabText" + i, p, -140 + i * 140, 88, 130, 20, tabs[i], "small", Paper);
        // four goods slots, empty until the shop's goods are stocked
        for (int i = 0; i < 4; i++)
        {
            var slot = ImageRect("Slot" + i, p, -165 + i * 110, -10, 96, 130, PanelLight, S("ui/slot"));
            Label("Empty", slot.transform, 0, 0, 90, 16, "-", "small", Paper);
        }
        Button("Close", p, 210, 115, 28, 28, ButtonRed, "X", menu.But_CoinShopOUT, S("ui/button_close"), null, "large");
        menu.storeWindow = win;
        menu.coinshopWin = win.AddComponent<Animator>(); // on the window: it fades the shade and grows the panel
    }
}
