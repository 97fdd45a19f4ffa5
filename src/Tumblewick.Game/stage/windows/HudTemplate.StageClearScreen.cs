/*
 * Builds the stage-clear window under the HUD's root and hands its widgets to the HUDScript, which
 * fills them in later. Nothing is counted here: the texts start at "x0", "+0" or empty, and the
 * earned stars, the present button and its badge start switched off. The whole window is switched
 * off last and stored as the HUD's clear screen. Parts made later are drawn over earlier ones, so
 * the order of the calls matters where widgets overlap.
 */
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

public static partial class HudTemplate
{
    /// <summary>The stage-clear window: stars, foes defeated, the experience bar, next / stages / home and the present button. Its tally runs in HUDScript.Tally.cs.</summary>
    private static void BuildStageClearScreen(Transform root, HUDScript hud, Built b, AssetLibrary assets, Func<string, Sprite?> S)
    {
        var sc = Fill("StageClearScreen", root);
        Image(sc, Shade, null, raycast: true);
        var panel = ImageRect("Panel", sc.transform, 0, 0, 380, 300, Panel, S("ui/panel"));
        var pt = panel.transform;
        Label("Heading", pt, 0, 128, 300, 28, "Stage Clear!", "large", Gold);
        var bigStar = StarController();
        // Star n sits at x = -70 + (n - 1) * 70, which gives -70, 0 and 70. Its sound plays on
        // awake, so switching the star on is enough to sound it.
        GameObject ClearStar(int n)
        {
            var s = ImageRect("ScStar" + n, pt, -70 + (n - 1) * 70, 84, 44, 44, S("ui/star_gold") != null ? Color.White : Gold, S("ui/star_gold")).gameObject;
            s.AddComponent<AudioSource>().clip = assets.Clip("sfx/star");
            s.GetComponent<AudioSource>()!.playOnAwake = true;
            s.SetActive(false);
            return s;
        }
        // The empty slots use the same positions as the stars and are made first, so an earned
        // star covers its slot.
        for (int n = 1; n <= 3; n++) ImageRect("StarSlot" + n, pt, -70 + (n - 1) * 70, 84, 44, 44, S("ui/star_empty") != null ? Color.White : Color.FromHex("#ffffff25"), S("ui/star_empty"));
        hud.scStar1 = ClearStar(1); hud.scStar2 = ClearStar(2); hud.scStar3 = ClearStar(3);
        Label("Defeated", pt, 0, 44, 300, 16, "Foes defeated", "small", Paper);
        // Texts and counters share one index, so enemyCounter must have its final length before
        // this runs.
        hud.enemyAmountext = new Text?[hud.enemyCounter.Length];
        for (int i = 0; i < hud.enemyCounter.Length; i++)
        {
            // Eight counters run from x = -150 to 151; a ninth would be centred at 194, past the
            // panel's half width of 190.
            float x = -150 + i * 43;
            ImageRect("Foe" + i, pt, x, 22, 20, 20, Color.White, S(FoeIcons[i % FoeIcons.Length]));
            hud.enemyAmountext[i] = Label("FoeCount" + i, pt, x, 4, 40, 14, "x0", "small", Paper);
        }
        hud.enemyXpText = Label("EnemyXp", pt, 120, -18, 100, 16, "+0", "small", XpGreen);
        hud.eXpAnimator = hud.enemyXpText.gameObject.AddComponent<Animator>();
        hud.eXpAnimator.controller = PopController("goxp");
        // The clear screen shows the same experience bar, moved into the panel.
        var scBar = Bar("ScXpBar", pt, 0, -40, 260, 12, Color.FromHex("#1b2a1b"), XpGreen, 300);
        var scBarText = Label("ScXpText", pt, 0, -56, 200, 14, "", "small", Paper);
        sc.AddComponent<MirrorBar>().Set(hud, scBar, scBarText);
        // Both sources sit on the same object, so the HUD keeps a reference to each; a plain
        // GetComponent could not tell them apart.
        var fill = sc.AddComponent<AudioSource>();
        fill.clip = assets.Clip("sfx/xpfill");
        hud.fillAudio = fill;
        var lvl = sc.AddComponent<AudioSource>();
        lvl.clip = assets.Clip("sfx/levelup");
        hud.levelUpSound = lvl;
        b.next = Button("Next", pt, 110, -110, 110, 34, ButtonGreen, "Next", hud.BUT_Next, S("ui/button"), null, "large");
        b.clearStageSel = Button("StageSelect", pt, -10, -110, 100, 30, ButtonBlue, "Stages", hud.BUT_StageSel, S("ui/button"));
        b.clearHome = Button("Home", pt, -125, -110, 90, 30, ButtonRed, "Home", hud.BUT_Home, S("ui/button"));
        b.present = Button("PresentButton", pt, 150, 120, 40, 40, ButtonFace, null, hud.OpenPresent, S("ui/present"));
        hud.presentbutton = b.present.gameObject;
        // the rate button: shown once the player has passed the rating trigger (openReviewManager hides it before)
        var rate = Button("RateButton", pt, -150, 120, 36, 36, ButtonFace, null, hud.BUT_Rate, S("ui/star"));
        LangDisplay.For(Label("Caption", rate.transform, 0, -26, 70, 12, "", "small", Paper), "settings.rate");
        // A second listener beside hud.BUT_Rate, so one press reaches both.
        rate.onClick.AddListener(rate.gameObject.AddComponent<openReviewManager>().Clicked);
        hud.firstPresent = PresentTemplates.First(assets);
        hud.secondPresent = PresentTemplates.Second(assets);
        hud.dailyPresent = PresentTemplates.Daily(assets);
        // The badge is a child of the panel, not of the present button, so it has to be shown and
        // hidden on its own.
        var notif = ImageRect("PresentNotif", pt, 166, 136, 16, 16, ButtonRed, S("ui/badge_new"));
        hud.presentNotif = notif.gameObject;
        hud.presAvailable = Label("Count", notif.transform, 0, 0, 16, 16, "0", "small", Paper);
        hud.presentbutton.SetActive(false);
        hud.presentNotif.SetActive(false);
        sc.SetActive(false);
        hud.scScreen = sc;
    }
}
