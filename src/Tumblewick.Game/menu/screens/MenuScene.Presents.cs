/*
 * Builds two controls that start hidden, the present button and the timed chest, and stores them
 * on the menu, which decides when they show. The menu also receives its three present screens
 * here, built from the asset library. A press on the chest has two listeners, the chest's own
 * TimedReward and the menu's GetDailyPresent.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the present button with its badge and the timed chest under the world cards, and gives the menu the present screens.</summary>
public static partial class MenuScene
{
    private static void BuildPresents(Transform ws, MainMenu menu, Built b, AssetLibrary assets, Func<string, Sprite?> S)
    {
        menu.firstPresent = PresentTemplates.First(assets);
        menu.secondPresent = PresentTemplates.Second(assets);
        menu.dailyPresesnt = PresentTemplates.Daily(assets);

        // The button gets no caption of its own, since the label below sits off centre to leave
        // room for the box picture.
        b.present = Button("PresentButton", ws, -170, -146, 150, 30, ButtonGreen, null, menu.GetPresent, S("ui/button"));
        var present = S("ui/present");
        ImageRect("Box", b.present.transform, -52, 2, 26, 24, Color.White, present);
        Label("Caption", b.present.transform, 10, 0, 100, 18, "Open present", "small", Paper);
        var notif = ImageRect("Badge", b.present.transform, 70, 12, 18, 18, ButtonRed, S("ui/notif"));
        menu.presentAvailableText = Label("Count", notif.transform, 0, 0, 18, 14, "0", "small", Paper);
        menu.presentButton = b.present.gameObject;
        // The badge is handed over separately, so the count can disappear while the button stays.
        menu.presentNotif = notif.gameObject;
        menu.presentButton.SetActive(false);

        // the chest: shown once two presents have been opened; ready every twelve hours with a daily present
        var chestGo = Rect("Chest", ws, 150, -146, 190, 30);
        var chestButton = Button("ChestButton", chestGo.transform, 0, 0, 190, 30, Color.White, null, null, S("ui/button"));
        var timed = chestGo.AddComponent<TimedReward>();
        // The button was built without an action because the timer did not exist yet. The timer is
        // added as a listener ahead of the menu, so keep this order when adding more.
        chestButton.onClick.AddListener(timed.ButtonClick);
        chestButton.onClick.AddListener(menu.GetDailyPresent);
        b.chest = chestButton;
        timed.button = chestButton;
        // The cast throws if the button's target graphic is anything but an Image.
        timed.buttonlong = (Image)chestButton.targetGraphic!;
        chestButton.normalColor = Color.White;
        chestButton.disabledColor = Color.White; // the chest tints itself while it waits
        var chestPic = S("ui/chest");
        timed.chest = ImageRect("ChestPicture", chestButton.transform, -76, 2, 28, 22, Color.White, chestPic);
        timed.buttonround = ImageRect("Clock", chestButton.transform, -44, 0, 14, 14, Color.White, S("ui/clock"));
        timed.chestTimer = Label("Timer", chestButton.transform, 20, 0, 110, 18, "", "small", Paper, TextAnchor.MiddleLeft);
        var coins = ImageRect("Coins", chestButton.transform, 74, 0, 14, 14, Gold, S("ui/coin"));
        timed.coinText = coins.gameObject;
        timed.enabledCol = ButtonFace;
        timed.disabledCol = PanelLight;
        menu.chest = timed;
        menu.dailyPresButton = chestGo;
        chestGo.SetActive(false);
    }
}
