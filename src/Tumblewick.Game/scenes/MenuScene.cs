using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// Builds the "Menu" scene: the sky, the title screen, the world-select screen, a stage list per
/// world, the random-world list, the top bar, the back button and the windows the menu opens
/// (coin shop, wardrobe, information panel, world unlock dialogs, consent dialog), all wired to
/// one <see cref="MainMenu"/>. Laid out in the 640 × 360 virtual screen, y up, origin in the middle.
/// This file holds the frame (menu object, canvas, sky, top bar, focus, the window helper); each
/// screen and window is built in its own file under menu/screens/ (MenuScene.Title.cs, ...).
/// </summary>
public static partial class MenuScene
{
    public const int WorldCount = WorldCatalogue.WorldCount;

    /// <summary>Hand-built world <paramref name="n"/> (1..4) of the catalogue.</summary>
    private static WorldCatalogue.World World(int n) => WorldCatalogue.HandBuilt(n)!.Value;

    /// <summary>The world buttons' and lists' picture names: "ui/world_grass" ...</summary>
    private static string WorldPicture(int n) => "ui/world_" + World(n).id.ToLowerInvariant();

    /// <summary>What a world button says instead of its stars while the world has nothing to play.</summary>
    public const string ComingSoon = "Coming soon";
    public static readonly Color[] WorldColors =
    {
        Color.White, Color.FromHex("#58b94a"), Color.FromHex("#8fc7e8"), Color.FromHex("#2f8f5b"), Color.FromHex("#7a6a7f"),
    };

    /// <summary>The sky of each world, laid over the plain menu sky.</summary>
    public static readonly Color[] SkyColors =
    {
        Color.White, Color.FromHex("#7ccfff"), Color.FromHex("#d9ecf7"), Color.FromHex("#3e7d5a"), Color.FromHex("#3a2f45"),
    };

    /// <summary>Everything the builder made that tests and tools look at.</summary>
    public sealed class Built
    {
        public MainMenu menu = null!;
        public GameObject canvas = null!;
        public GameObject sky = null!;
        public GameObject title = null!, worldSelect = null!, randomList = null!;
        public GameObject[] stageLists = new GameObject[WorldCount + 1];
        public StageButton[][] stageButtons = new StageButton[WorldCount + 1][];
        public RandomWorldButton[] randomButtons = new RandomWorldButton[WorldCount + 1];
        public Button play = null!, settings = null!, info = null!, exit = null!;
        public Button[] worldButtons = new Button[WorldCount + 2];
        public Button randomEntry = null!, wardrobe = null!, coinShop = null!;
        public GameObject settingsWindow = null!;
        public SoundButtons soundSwitch = null!, musicSwitch = null!;
        public Button rateLink = null!, mailLink = null!, privacyLink = null!, recordsLink = null!;
        public MenuFocus focus = null!;
        public Transform screens = null!;
        // the coin shop and the upgrade panel
        public Button[] shopBuy = new Button[4];
        public Button shopClose = null!;
        public Button[] upgrade = new Button[7];
        public Button[] confirm = new Button[7];
        public Button[] cancel = new Button[7];
        public Button openUpgrades = null!, closeUpgrades = null!;
        public UpgradeWindow upgradeWindow = null!;
        /// <summary>The part of the upgrade panel shown while it is open (it keeps the focus then).</summary>
        public GameObject upgradeBody = null!;
        public WardrobeTemplate.Built? wardrobeInside;
        public Button present = null!, chest = null!;
    }

    /// <summary>The last scene built (tests and the screenshot tool read it).</summary>
    public static Built? last { get; private set; }

    public static void Build(Scene scene) => last = BuildMenu();

    public static Built BuildMenu()
    {
        var assets = Engine.Current.assets;
        Sprite? S(string name) => assets.TrySprite(name);
        AudioClip? Clip(string name) => assets.Clip(name);
        var b = new Built();

        // ----- the menu controller's object: the menu animator and its audio source -----
        var menuGo = new GameObject(ObjectNames.MainMenu);
        var menuAnim = menuGo.AddComponent<Animator>();
        var audi = menuGo.AddComponent<AudioSource>();
        var menu = menuGo.AddComponent<MainMenu>();
        b.menu = menu;
        menu.anim = menuAnim;
        menu.audi = audi;
        menu.buttonsound = Clip("sfx/click");
        menu.errorsound = Clip("sfx/error");
        menu.chaching = Clip("sfx/chaching");
        menu.slocked = menuGo.AddComponent<AudioSource>();
        menu.slocked.clip = Clip("sfx/locked");
        menu.waitDelay = 0.5f;
        for (int w = 1; w <= WorldCount; w++) menu.worldPrices[w] = World(w).price;
        GiveTables(menu);

        var canvasGo = new GameObject("MenuCanvas");
        canvasGo.transform.SetParent(menuGo.transform, false);
        canvasGo.AddComponent<Canvas>();
        var canvasRect = canvasGo.AddComponent<UIRect>();
        canvasRect.sizeDelta = new Vector2(UISystem.VirtualWidth, UISystem.VirtualHeight);
        b.canvas = canvasGo;
        var root = canvasGo.transform;

        // ----- sky -----
        b.sky = BuildSky(root, menu, S);

        // ----- screens -----
        var screens = Fill("Screens", root).transform;
        b.screens = screens;
        b.title = BuildTitle(screens, menu, b, S);
        b.worldSelect = BuildWorldSelect(screens, menu, b, S);
        for (int w = 1; w <= WorldCount; w++) b.stageLists[w] = BuildStageList(screens, menu, b, w, S);
        b.randomList = BuildRandomList(screens, menu, b, S);
        BuildPresents(b.worldSelect.transform, menu, b, assets, S);
        // Only the title screen is on when the scene opens; the menu animator switches screens on as they come in.
        b.worldSelect.SetActive(false);
        for (int w = 1; w <= WorldCount; w++) b.stageLists[w].SetActive(false);
        b.randomList.SetActive(false);

        // ----- top bar and back button -----
        BuildTopBar(root, menu, b, S);
        var back = Button("BackButton", root, 30, -20, 44, 28, ButtonBlue, "<", menu.Back, S("ui/button_back"), TopLeft, "large");
        menu.backButton = back.gameObject;
        menu.backback = back;

        // ----- windows -----
        BuildUnlockDialogs(root, menu, S);
        BuildCoinShop(root, menu, b, S);
        BuildUpgradeDialogs(root, menu, b, S);
        BuildWardrobe(root, menu, b, S);
        BuildInfoPanel(root, menu, S);
        b.settingsWindow = BuildSettings(root, menu, b, S);
        BuildRateDialog(root, menu, S);
        BuildRecordsWindow(root, menu, S);
        BuildConsentDialog(root, menu, S);

        MenuMotion.Attach(b);
        b.focus = BuildFocus(menuGo, canvasGo, menu, b);
        return b;
    }

    // ------------------------------------------------------------------ keyboard and gamepad focus

    /// <summary>The focus frame (four edges around the focused button) and the lists it moves over.</summary>
    private static MenuFocus BuildFocus(GameObject menuGo, GameObject canvasGo, MainMenu menu, Built b)
    {
        var focus = menuGo.AddComponent<MenuFocus>();
        menu.focus = focus;
        focus.mainButton = () => NextStageButton(menu, b);
        focus.buttons.AddRange(canvasGo.GetComponentsInChildren<Button>(includeInactive: true));
        focus.preferred = b.screens;
        // a window that is open keeps the focus; the consent question comes before everything
        if (menu.consentDialog != null) focus.windows.Add(menu.consentDialog);
        foreach (var d in menu.worldunlockDialogs) if (d != null) focus.windows.Add(d);
        foreach (var d in menu.upgradeDialogs) if (d != null) { focus.windows.Add(d); focus.givesFocusBack.Add(d); }
        if (menu.rateDialog != null) focus.windows.Add(menu.rateDialog);
        if (menu.recordsWindow != null) focus.windows.Add(menu.recordsWindow);
        if (b.wardrobeInside != null) { focus.windows.Add(b.wardrobeInside.hatDialog); focus.windows.Add(b.wardrobeInside.jacketDialog); }
        foreach (var w in new[] { menu.storeWindow, menu.wardrobeWindow, menu.infoDialog, b.settingsWindow })
            if (w != null) focus.windows.Add(w);
        if (b.upgradeBody != null) { focus.windows.Add(b.upgradeBody); focus.closers[b.upgradeBody] = b.closeUpgrades; }

        focus.BuildFrame(canvasGo);
        return focus;
    }

    // ------------------------------------------------------------------ sky

    private static GameObject BuildSky(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var sky = Fill("Sky", root);
        Image(sky, Color.FromHex("#6fb7ee"), S("ui/sky"));
        menu.skies = sky.AddComponent<Animator>();
        // One layer per world; the sky animator fades them in and out.
        string[] layers = { "", "HillSky", "WinterSky", "JungleSky", "CastleSky" };
        string[] sprites = { "", "ui/sky_hills", "ui/sky_winter", "ui/sky_jungle", "ui/sky_castle" };
        var tint = SkyColors;
        for (int w = 1; w <= WorldCount; w++)
        {
            var layer = Fill(layers[w], sky.transform);
            var c = tint[w]; c.a = 0f;
            Image(layer, c, S(sprites[w]));
            // Ground silhouette that rises with its sky.
            var ground = Rect("Ground", layer.transform, 0, -150, 660, 60, Center);
            var gc = WorldColors[w]; gc.a = 1f;
            Image(ground, gc, S("ui/ground_" + World(w).id.ToLowerInvariant()));
        }
        return sky;
    }

    /// <summary>On a stage list, the button of the stage to play next: the first open stage not played
    /// yet, else the last open one. Null elsewhere.</summary>
    private static Button? NextStageButton(MainMenu menu, Built b)
    {
        int w = menu.currentPosition - 2;
        if (w < 1 || w > WorldCount || b.stageButtons[w] is not { } list) return null;
        StageButton? next = null;
        for (int i = 1; i < list.Length; i++)
        {
            var sb = list[i];
            // a list just shown may not have opened its buttons yet: the stage before decides
            if (sb == null || !(sb.isUnlocked || sb.prevStage is { nrOfStars: > 0 })) continue;
            next = sb;
            if (sb.nrOfStars == 0) break;
        }
        return next?.GetComponent<Button>();
    }

    // ------------------------------------------------------------------ top bar

    private static void BuildTopBar(Transform root, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var bar = Rect("TopBar", root, 0, -18, 640, 36, Top);
        Image(bar, Color.FromHex("#1b1f2a90"), S("ui/topbar"));
        menu.topBar = bar;
        var t = bar.transform;
        // coins and the way to the coin shop
        ImageRect("CoinIcon", t, -250, 0, 16, 16, Gold, S("ui/coin"));
        menu.coinText = Label("Coins", t, -200, 0, 80, 20, "0", "large", Paper, TextAnchor.MiddleLeft);
        b.coinShop = Button("CoinShopButton", t, -140, 0, 24, 24, ButtonGreen, "+", () => menu.But_CoinShopIN(1), S("ui/button_plus"), null, "large");
        // experience
        Label("Level", t, -62, 0, 40, 16, "XP", "small", Paper);
        menu.expBar = Bar("ExpBar", t, 30, 0, 140, 12, Color.FromHex("#00000080"), Color.FromHex("#6fd16f"), 300);
        menu.xpBarText = Label("ExpText", t, 30, 0, 140, 14, "0 / 300", "small", Paper);
        // stars
        ImageRect("StarIcon", t, 200, 0, 18, 18, Gold, S("ui/star"));
        menu.totalStars = Label("Stars", t, 240, 0, 60, 20, "0", "large", Paper, TextAnchor.MiddleLeft);
        // the upgrade panel folds out below the bar
        BuildUpgradePanel(t, menu, b, S);
    }

    // ------------------------------------------------------------------ windows

    /// <summary>A modal window: a shade over the screen and a panel; the panel carries the window's animator.</summary>
    private static (GameObject window, GameObject panel) Window(string name, Transform root, float w, float h, string heading, Func<string, Sprite?> S)
    {
        var win = Fill(name, root);
        Image(win, Shade).raycastTarget = true; // the shade keeps clicks from reaching the screen behind
        var panel = Rect("Panel", win.transform, 0, 0, w, h, Center);
        Image(panel, Panel, S("ui/panel"));
        Label("Heading", panel.transform, 0, h / 2 - 18, w - 20, 22, heading, "large", Gold);
        win.SetActive(false);
        return (win, panel);
    }

}
