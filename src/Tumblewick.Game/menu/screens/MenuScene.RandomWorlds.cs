/*
 * Builds one card per world for its random variant, each with a title, a star total and a locked
 * cover that holds a padlock and an unlock bar. The parts are then handed to a RandomWorldButton
 * on the card, which receives the presses. The finished buttons go into b.randomButtons under
 * their world number, so slot 0 is left alone.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>Builds the random-world list.</summary>
public static partial class MenuScene
{
    private static GameObject BuildRandomList(Transform screens, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var list = Fill("RandomList", screens);
        Label("Heading", list.transform, 0, 118, 300, 24, "Random worlds", "large", Paper);
        for (int w = 1; w <= WorldCount; w++)
        {
            // Cards are 148 apart and 132 wide, which leaves a gap of 16. Worlds 1 to 4 land at
            // -222, -74, 74 and 222, centred on the list; a fifth would start a column at 370.
            float x = -222 + (w - 1) * 148;
            var btnGo = Rect("Random" + w, list.transform, x, 10, 132, 170, Center);
            var face = Image(btnGo, WorldColors[w], S(WorldPicture(w)), raycast: true);
            var button = btnGo.AddComponent<Button>();
            button.targetGraphic = face;
            var t = btnGo.transform;
            Label("Name", t, 0, 66, 124, 18, "Random", "small", Paper);
            Label("World", t, 0, 48, 124, 20, World(w).title, "large", Paper);

            var totalObj = Rect("TotalStars", t, 0, -10, 100, 24, Center);
            ImageRect("StarIcon", totalObj.transform, -24, 0, 18, 18, Gold, S("ui/star"));
            var totalText = Label("Count", totalObj.transform, 12, 0, 50, 20, "0", "large", Paper, TextAnchor.MiddleLeft);
            totalObj.SetActive(false);

            // Padlock, bar, count and sparkle are all children of this cover, so hiding lockedObj
            // removes them in one step.
            var locked = Fill("Locked", t);
            Image(locked, Shade);
            var pad = Rect("Padlock", locked.transform, 0, 4, 28, 32, Center);
            // White keeps the picture's own colours; with no picture the plain image turns gold so
            // that a lock mark still shows.
            Image(pad, S("ui/padlock") != null ? Color.White : Gold, S("ui/padlock"));
            var padAnim = pad.AddComponent<Animator>();
            // the star inside the card's edge, a gap of 4, then the bar
            var bar = Bar("UnlockBar", locked.transform, 6, -42, 104, 12, Color.FromHex("#00000080"), Gold, WorldCatalogue.RandomUnlockStars);
            var barText = Label("BarText", locked.transform, 0, -60, 110, 16, "0 / " + WorldCatalogue.RandomUnlockStars, "small", Paper);
            ImageRect("StarIcon", locked.transform, -56, -42, 12, 12, Gold, S("ui/star_small"));
            var fx = Rect("StarGather", locked.transform, 0, -42, 120, 30, Center);
            Image(fx, Color.FromHex("#fff3a0a0"), S("fx/sparkle"));
            fx.SetActive(false);

            var soon = Label("ComingSoon", t, 0, -84, 124, 16, ComingSoon, "small", Gold).gameObject;

            // The fields are filled before the component joins the card, so its callbacks never
            // see them half set. WorldCatalogue.Random must have an entry for each world up to
            // WorldCount, because Value throws on null.
            var rwb = new RandomWorldButton
            {
                comingSoon = soon,
                worldID = w,
                worldName = WorldCatalogue.Random(w)!.Value.id,
                mMenu = menu,
                unlockedAt = WorldCatalogue.RandomUnlockStars,
                countRate = 1,
                starSlider = bar,
                textStarSlider = barText,
                textTotalStars = totalText,
                totalStarsObj = totalObj,
                lockedObj = locked,
                padlock = pad,
                padLock = padAnim,
                stargatherFx = fx,
            };
            // Each clip has its own source, so the fill loop can start and stop without cutting
            // off the locked sound.
            var lockedSrc = btnGo.AddComponent<AudioSource>();
            lockedSrc.clip = Engine.Current.assets.Clip("sfx/locked");
            var fillSrc = btnGo.AddComponent<AudioSource>();
            fillSrc.clip = Engine.Current.assets.Clip("sfx/fill_loop");
            rwb.slocked = lockedSrc;
            rwb.sfillbar = fillSrc;
            btnGo.AddComponent(rwb);
            button.onClick.AddListener(rwb.ButtonPressed);
            b.randomButtons[w] = rwb;
        }
        return list;
    }
}
