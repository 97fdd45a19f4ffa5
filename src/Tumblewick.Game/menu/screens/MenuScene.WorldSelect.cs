/*
 * Creates the world-select screen and the world dialogs, and wires their buttons to MainMenu
 * handlers. BuildWorldSelect stores the labels, lock overlays and animators it makes in MainMenu's
 * arrays under the world's number. BuildUnlockDialogs files its windows under the same numbers,
 * which the unlock buttons pass to OpenDialogWorlds. Both only assign into those arrays, so they
 * must already exist and be long enough.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the world-select screen and the world unlock dialogs.</summary>
public static partial class MenuScene
{
    private static GameObject BuildWorldSelect(Transform screens, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var ws = Fill("WorldSelect", screens);
        Label("Heading", ws.transform, 0, 118, 400, 24, "Choose a world", "large", Paper);
        // Slot 0 is a filler so that the world number indexes the handler directly. The list ends
        // at 4, so a larger WorldCount needs another entry here or the loop throws.
        Action[] handlers = { () => { }, menu.But_World1, menu.But_World2, menu.But_World3, menu.But_World4 };
        for (int wi = 1; wi <= WorldCount; wi++)
        {
            int w = wi; // captured by the unlock button's handler
            // Centres fall at -222, -74, 74 and 222 for worlds 1 to 4; with buttons 132 wide, a
            // step of 148 leaves gaps of 16.
            float x = -222 + (w - 1) * 148;
            var btn = Button("World" + w, ws.transform, x, 20, 132, 150, WorldColors[w], null, handlers[w], S(WorldPicture(w)));
            b.worldButtons[w] = btn;
            var t = btn.transform;
            Label("Name", t, 0, 58, 120, 20, World(w).title, "large", Paper);
            // the star, a gap of 4, then the count ("12 / 54") left-aligned after it
            var starIcon = ImageRect("StarIcon", t, -30, -52, 14, 14, Gold, S("ui/star_small"));
            menu.butWorldStars[w] = Label("Stars", t, 16, -52, 70, 16, "0 / " + World(w).maxStars, "small", Paper, TextAnchor.MiddleLeft);
            // in place of the stars while the world has nothing to play
            var soon = Label("ComingSoon", t, 0, -52, 120, 16, ComingSoon, "small", Paper);
            soon.gameObject.SetActive(false);
            menu.worldComingSoon[w] = soon.gameObject;
            menu.worldStarIcons[w] = starIcon.gameObject;
            // World 1 gets no lock, so slot 1 of lockedObj, padlocks, wPriceText and lockedButtons
            // is not set here.
            if (w == 1) continue;

            // lock overlay: shade, padlock and the unlock button with its price
            var locked = Fill("Locked", t);
            Image(locked, Shade);
            menu.lockedObj[w] = locked;
            var pad = Rect("Padlock", locked.transform, 0, 14, 28, 32, Center);
            // White leaves the padlock picture in its own colours; without the picture the plain
            // rectangle is gold.
            Image(pad, S("ui/padlock") != null ? Color.White : Gold, S("ui/padlock"));
            menu.padlocks[w] = pad.AddComponent<Animator>();
            var unlock = Button("UnlockButton", locked.transform, 0, -28, 104, 24, ButtonFace, null, () => menu.OpenDialogWorlds(w), S("ui/button"));
            ImageRect("Coin", unlock.transform, -36, 0, 12, 12, Gold, S("ui/coin_small"));
            menu.wPriceText[w] = Label("Price", unlock.transform, 8, 0, 76, 18, "0", "small", Ink, TextAnchor.MiddleCenter, null, false);
            menu.lockedButtons[w] = unlock.gameObject;
        }

        // the random-world entry, the fifth world and the wardrobe
        b.randomEntry = Button("RandomWorlds", ws.transform, -170, -102, 200, 34, Color.FromHex("#8e5bd6"), null, menu.But_WorldX, S("ui/button"));
        Label("Caption", b.randomEntry.transform, -24, 0, 140, 20, "Random worlds", "small", Paper);
        ImageRect("StarIcon", b.randomEntry.transform, 58, 0, 14, 14, Gold, S("ui/star_small"));
        // Slot 0 of the star labels belongs to the random worlds, as the numbered ones start at 1.
        menu.butWorldStars[0] = Label("Stars", b.randomEntry.transform, 87, 0, 36, 18, "0", "small", Paper, TextAnchor.MiddleLeft);
        b.worldButtons[5] = Button("World5", ws.transform, 40, -102, 150, 34, PanelLight, "? ? ?", menu.But_World5, S("ui/button"));
        b.wardrobe = Button("WardrobeButton", ws.transform, 215, -102, 130, 34, ButtonBlue, "Wardrobe", menu.But_WardrobeIN, S("ui/button"));
        return ws;
    }

    private static void BuildUnlockDialogs(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        for (int w = 2; w <= WorldCount; w++)
        {
            // A for loop has one variable for all its passes, so handlers capturing w itself would
            // all see its final value, WorldCount + 1.
            int n = w;
            var (win, panel) = Window("UnlockDialog" + w, root, 300, 150, "Unlock " + World(w).title + "?", S);
            var p = panel.transform;
            Label("Text", p, 0, 18, 260, 18, "Open this world for", "small", Paper);
            // the coin, 5 px, then the price ("1500"), the two about the middle
            ImageRect("Coin", p, -27, -4, 16, 16, Gold, S("ui/coin"));
            var price = Label("Price", p, 26, -4, 80, 20, "0", "large", Gold, TextAnchor.MiddleLeft);
            // The last branch takes every number above 3, so a further world would overwrite world
            // 4's price label.
            if (w == 2) menu.w2PriceText = price; else if (w == 3) menu.w3PriceText = price; else menu.w4PriceText = price;
            Button("Buy", p, -60, -48, 100, 28, ButtonGreen, "Unlock", () => menu.UnlockWorld(n), S("ui/button"));
            Button("Close", p, 60, -48, 100, 28, ButtonRed, "Not now", () => menu.CloseDialogWorlds(n), S("ui/button"));
            menu.worldunlockDialogs[w] = win;
        }
        // World 5 has nothing to buy: its dialog only informs, yet it sits in slot 5 so that it
        // closes by number like the others.
        var (w5, p5) = Window("UnlockDialog5", root, 300, 140, "More worlds", S);
        Label("Text", p5.transform, 0, 8, 260, 40, "New worlds are on their way.\nKeep collecting stars!", "small", Paper, TextAnchor.MiddleCenter, null, true).wrap = true;
        Button("Close", p5.transform, 0, -44, 100, 28, ButtonBlue, "OK", () => menu.CloseDialogWorlds(5), S("ui/button"));
        menu.worldunlockDialogs[5] = w5;
    }
}
