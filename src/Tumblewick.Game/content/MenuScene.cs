/*
 * Creates the whole menu as one tree of objects in code and hands the parts that change at run
 * time to the menu controller. BuildMenu makes the controller first, then the canvas, the screens,
 * the bar and the windows, because each builder stores references in the controller or in the
 * Built record that later steps read. Motion and focus come last, since they work on the finished
 * tree. Worlds and stages count from 1, so the tables and arrays keep slot 0 as a filler. S looks
 * up a sprite by name and gives null when there is none; several builders then choose a plain
 * colour or text instead.
 */
using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// Builds the "Menu" scene: the sky, the title screen, the world-select screen, a stage list per
/// world, the random-world list, the top bar, the back button and the windows the menu opens
/// (coin shop, wardrobe, information panel, world unlock dialogs, consent dialog), all wired to
/// one <see cref="MainMenu"/>. Laid out in the 640 × 360 virtual screen, y up, origin in the middle.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Raising this takes more than the number: the tables below, the sky names, the handlers in
    /// BuildWorldSelect and the price fields in BuildUnlockDialogs are written out per world, slot
    /// 5 is taken by the "? ? ?" entry, and four cards fill the row.
    /// </summary>
    public const int WorldCount = 4;
    /// <summary>
    /// Laid out as three rows of six. With three stars a stage this makes 54, the number written
    /// into the world buttons' star labels.
    /// </summary>
    public const int StagesPerWorld = 18;
    /// <summary>Coin price of worlds 2..4.</summary>
    public static readonly int[] WorldPrices = { 0, 0, 1500, 4000, 8000 };
    /// <summary>Star total of the hand-built world at which its random world opens.</summary>
    public const int RandomUnlockAt = 40;

    /// <summary>
    /// Internal names: they go to the stage buttons and, in lower case, into sprite names such as
    /// "ui/world_grass". The player sees WorldTitles instead, where world 1 is "Hills", not
    /// "Grass".
    /// </summary>
    public static readonly string[] WorldIds = { "", "Grass", "Winter", "Jungle", "Castle" };
    public static readonly string[] WorldTitles = { "", "Hills", "Winter", "Jungle", "Castle" };
    /// <summary>
    /// Names handed to the random-world buttons, kept apart from those of the hand-built worlds.
    /// </summary>
    public static readonly string[] RandomIds = { "", "RGrass", "RWinter", "RJungle", "RCastle" };
    /// <summary>Scene build index of each hand-built world, handed to the stage start as the level to load.</summary>
    public static readonly int[] WorldScenes = { 0, 2, 3, 4, 8 };
    /// <summary>
    /// Tints the world and random cards and the ground under each sky; on stage buttons it is used
    /// just when their art is missing.
    /// </summary>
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
        /// <summary>
        /// Indexed by world number; slot 0 stays null, here and in the two arrays below. The inner
        /// arrays of stageButtons are indexed by stage number in the same way.
        /// </summary>
        public GameObject[] stageLists = new GameObject[WorldCount + 1];
        public StageButton[][] stageButtons = new StageButton[WorldCount + 1][];
        public RandomWorldButton[] randomButtons = new RandomWorldButton[WorldCount + 1];
        public Button play = null!, settings = null!, info = null!, exit = null!;
        /// <summary>
        /// One slot more than the worlds need, for the fifth entry "? ? ?", which has a button but
        /// no stage list.
        /// </summary>
        public Button[] worldButtons = new Button[WorldCount + 2];
        public Button randomEntry = null!, wardrobe = null!, coinShop = null!;
        public GameObject settingsWindow = null!;
        public MenuFocus focus = null!;
        public Transform screens = null!;
    }

    /// <summary>The last scene built (tests and the screenshot tool read it).</summary>
    public static Built? last { get; private set; }

    /// <summary>
    /// The result is kept in "last" here and not in BuildMenu, so calling BuildMenu directly leaves
    /// "last" as it was.
    /// </summary>
    public static void Build(Scene scene) => last = BuildMenu();

    public static Built BuildMenu()
    {
        var assets = Engine.Current.assets;
        Sprite? S(string name) => assets.TrySprite(name);
        AudioClip? Clip(string name) => assets.Clip(name);
        var b = new Built();

        // ----- the menu controller's object: the menu animator and its audio source -----
        var menuGo = new GameObject("MainMenu");
        var menuAnim = menuGo.AddComponent<Animator>();
        var audi = menuGo.AddComponent<AudioSource>();
        var menu = menuGo.AddComponent<MainMenu>();
        b.menu = menu;
        menu.anim = menuAnim;
        menu.audi = audi;
        menu.buttonsound = Clip("sfx/click");
        menu.errorsound = Clip("sfx/error");
        menu.chaching = Clip("sfx/chaching");
        // A second source with a fixed clip, so the locked sound does not depend on what the
        // general source is playing.
        menu.slocked = menuGo.AddComponent<AudioSource>();
        menu.slocked.clip = Clip("sfx/locked");
        menu.waitDelay = 0.5f;
        // A copy, so that a price changed in the menu does not alter the shared table for the next
        // menu built.
        menu.worldPrices = (int[])WorldPrices.Clone();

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
        // The screens share one container, apart from the top bar, the back button and the
        // windows, which hang directly on the canvas. BuildFocus hands this container to the focus
        // as its preferred place.
        b.screens = screens;
        b.title = BuildTitle(screens, menu, b, S);
        b.worldSelect = BuildWorldSelect(screens, menu, b, S);
        for (int w = 1; w <= WorldCount; w++) b.stageLists[w] = BuildStageList(screens, menu, b, w, S);
        b.randomList = BuildRandomList(screens, menu, b, S);
        // Only the title screen is on when the scene opens; the menu animator switches screens on as they come in.
        b.worldSelect.SetActive(false);
        for (int w = 1; w <= WorldCount; w++) b.stageLists[w].SetActive(false);
        b.randomList.SetActive(false);

        // ----- top bar and back button -----
        BuildTopBar(root, menu, b, S);
        // One back button serves every screen; menu.Back has to work out where it leads. The menu
        // gets both the object and its Button component.
        var back = Button("BackButton", root, 30, -20, 44, 28, ButtonBlue, "<", menu.Back, S("ui/button_back"), TopLeft, "large");
        menu.backButton = back.gameObject;
        menu.backback = back;

        // ----- windows -----
        BuildUnlockDialogs(root, menu, S);
        BuildCoinShop(root, menu, S);
        BuildWardrobe(root, menu, S);
        BuildInfoPanel(root, menu, S);
        b.settingsWindow = BuildSettings(root, menu, b, S);
        BuildConsentDialog(root, menu, S);

        // Needs the finished screens and windows in b. b.focus is still null at this point,
        // because the focus is built afterwards.
        MenuMotion.Attach(b);
        b.focus = BuildFocus(menuGo, canvasGo, menu, b);
        return b;
    }

    // ------------------------------------------------------------------ keyboard and gamepad focus

    /// <summary>The focus frame (four edges around the focused button) and the lists it moves over.</summary>
    private static MenuFocus BuildFocus(GameObject menuGo, GameObject canvasGo, MainMenu menu, Built b)
    {
        var focus = menuGo.AddComponent<MenuFocus>();
        // The screens and windows that are switched off count too, or just the title, top bar and
        // back button would be reachable. The list is taken once: a button created after this line
        // has to be added by hand.
        focus.buttons.AddRange(canvasGo.GetComponentsInChildren<Button>(includeInactive: true));
        focus.preferred = b.screens;
        // a window that is open keeps the focus; the consent question comes before everything
        if (menu.consentDialog != null) focus.windows.Add(menu.consentDialog);
        // The null check is needed: the dialogs are stored under world numbers 2 to 5, so the
        // lower slots are not filled here.
        foreach (var d in menu.worldunlockDialogs) if (d != null) focus.windows.Add(d);
        // The settings window comes from b because it is not stored in the menu, unlike the other
        // three.
        foreach (var w in new[] { menu.storeWindow, menu.wardrobeWindow, menu.infoDialog, b.settingsWindow })
            if (w != null) focus.windows.Add(w);

        var frame = new GameObject("FocusFrame");
        frame.transform.SetParent(canvasGo.transform, false);
        var fr = frame.AddComponent<UIRect>();
        fr.anchorMin = Vector2.Zero; fr.anchorMax = Vector2.One;
        // With the anchors in opposite corners this size is added to the parent's: around a button
        // of 150 × 46 the frame measures 158 × 54.
        fr.sizeDelta = new Vector2(8, 8);
        Image Edge(string name, Vector2 min, Vector2 max, Vector2 size)
        {
            var e = new GameObject(name);
            e.transform.SetParent(frame.transform, false);
            var r = e.AddComponent<UIRect>();
            // Each edge stretches along one side of the frame through its anchors and has a fixed
            // thickness of 3 across it, so it follows the frame's size without being set again.
            r.anchorMin = min; r.anchorMax = max; r.sizeDelta = size;
            var img = e.AddComponent<Image>();
            img.color = focus.frameColor;
            // The edges lie around a button and must not catch the clicks meant for it.
            img.raycastTarget = false;
            return img;
        }
        focus.frameEdges = new Image?[]
        {
            Edge("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 3)),
            Edge("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 3)),
            Edge("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(3, 0)),
            Edge("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(3, 0)),
        };
        focus.frame = frame;
        frame.SetActive(false);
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
        // Same order as the layer names above; both are indexed by world number, with an empty
        // slot 0.
        string[] sprites = { "", "ui/sky_hills", "ui/sky_winter", "ui/sky_jungle", "ui/sky_castle" };
        var tint = SkyColors;
        for (int w = 1; w <= WorldCount; w++)
        {
            var layer = Fill(layers[w], sky.transform);
            // Each layer starts fully transparent, so the plain sky shows until one is faded in.
            var c = tint[w]; c.a = 0f;
            Image(layer, c, S(sprites[w]));
            // Ground silhouette that rises with its sky.
            var ground = Rect("Ground", layer.transform, 0, -150, 660, 60, Center);
            var gc = WorldColors[w]; gc.a = 1f;
            // Lower-casing that ignores the system's language, so the sprite name comes out the
            // same on every computer.
            Image(ground, gc, S("ui/ground_" + WorldIds[w].ToLowerInvariant()));
        }
        return sky;
    }

    // ------------------------------------------------------------------ title screen

    private static GameObject BuildTitle(Transform screens, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var title = Fill("TitleScreen", screens);
        var logo = S("ui/logo");
        // The logo is drawn at its sprite's own size; without the sprite the name is written as
        // text in the same place.
        if (logo != null) ImageRect("Logo", title.transform, 0, 95, logo.rect.width, logo.rect.height, Color.White, logo);
        else Label("Logo", title.transform, 0, 95, 400, 60, "Tumblewick", "large", Gold);
        Label("Tagline", title.transform, 0, 60, 400, 16, "a tumbling little adventure", "small", Paper);
        b.play = Button("PlayButton", title.transform, 0, -5, 150, 46, ButtonGreen, "Play", menu.But_Play, S("ui/button_play"), null, "large");
        // No handler yet, because the settings window does not exist at this point. BuildSettings
        // adds it later through b.settings, so the title has to be built first.
        b.settings = Button("SettingsButton", title.transform, -120, -80, 100, 30, ButtonBlue, "Settings", null, S("ui/button"));
        b.info = Button("InfoButton", title.transform, 0, -80, 100, 30, ButtonBlue, "Info", () => menu.But_info(true), S("ui/button"));
        b.exit = Button("ExitButton", title.transform, 120, -80, 100, 30, ButtonRed, "Exit", menu.Exit, S("ui/button"));
        return title;
    }

    // ------------------------------------------------------------------ world select

    private static GameObject BuildWorldSelect(Transform screens, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var ws = Fill("WorldSelect", screens);
        Label("Heading", ws.transform, 0, 118, 400, 24, "Choose a world", "large", Paper);
        // The empty first entry keeps the index equal to the world number.
        Action[] handlers = { () => { }, menu.But_World1, menu.But_World2, menu.But_World3, menu.But_World4 };
        for (int wi = 1; wi <= WorldCount; wi++)
        {
            // A "for" variable is shared by all rounds of the loop. Without this copy each unlock
            // button would see its final value and ask for dialog 5.
            int w = wi; // captured by the unlock button's handler
            // Centres at -222, -74, 74 and 222: cards 132 wide with gaps of 16, centred on the
            // screen.
            float x = -222 + (w - 1) * 148;
            var btn = Button("World" + w, ws.transform, x, 20, 132, 150, WorldColors[w], null, handlers[w], S("ui/world_" + WorldIds[w].ToLowerInvariant()));
            b.worldButtons[w] = btn;
            var t = btn.transform;
            Label("Name", t, 0, 58, 120, 20, WorldTitles[w], "large", Paper);
            ImageRect("StarIcon", t, -26, -52, 14, 14, Gold, S("ui/star_small"));
            menu.butWorldStars[w] = Label("Stars", t, 10, -52, 70, 16, "0 / 54", "small", Paper, TextAnchor.MiddleLeft);
            // World 1 has no lock and is finished here, so the menu's lock object, padlock, price
            // text and unlock button are not set for index 1.
            if (w == 1) continue;

            // lock overlay: shade, padlock and the unlock button with its price
            var locked = Fill("Locked", t);
            Image(locked, Shade);
            menu.lockedObj[w] = locked;
            var pad = Rect("Padlock", locked.transform, 0, 14, 28, 32, Center);
            // White leaves the sprite's own colours alone; without the sprite the plain rectangle
            // is made gold so that it shows against the shade. The other padlocks follow the same
            // rule.
            Image(pad, S("ui/padlock") != null ? Color.White : Gold, S("ui/padlock"));
            menu.padlocks[w] = pad.AddComponent<Animator>();
            // Sits inside the lock overlay, so hiding the overlay for an opened world removes the
            // price and this button with it.
            var unlock = Button("UnlockButton", locked.transform, 0, -28, 104, 24, ButtonFace, null, () => menu.OpenDialogWorlds(w), S("ui/button"));
            ImageRect("Coin", unlock.transform, -36, 0, 12, 12, Gold, S("ui/coin_small"));
            menu.wPriceText[w] = Label("Price", unlock.transform, 8, 0, 76, 18, "0", "small", Ink, TextAnchor.MiddleCenter, null, false);
            menu.lockedButtons[w] = unlock.gameObject;
        }

        // the random-world entry, the fifth world and the wardrobe
        b.randomEntry = Button("RandomWorlds", ws.transform, -170, -102, 200, 34, Color.FromHex("#8e5bd6"), null, menu.But_WorldX, S("ui/button"));
        Label("Caption", b.randomEntry.transform, -24, 0, 140, 20, "Random worlds", "small", Paper);
        ImageRect("StarIcon", b.randomEntry.transform, 58, 0, 14, 14, Gold, S("ui/star_small"));
        // Slot 0, free because worlds count from 1, holds the star label of the random worlds.
        menu.butWorldStars[0] = Label("Stars", b.randomEntry.transform, 82, 0, 36, 18, "0", "small", Paper, TextAnchor.MiddleLeft);
        // Index 5 lies beyond WorldCount: the world tables have no entry for it, so it must stay
        // out of loops that read them. Its dialog is made at the end of BuildUnlockDialogs.
        b.worldButtons[5] = Button("World5", ws.transform, 40, -102, 150, 34, PanelLight, "? ? ?", menu.But_World5, S("ui/button"));
        b.wardrobe = Button("WardrobeButton", ws.transform, 215, -102, 130, 34, ButtonBlue, "Wardrobe", menu.But_WardrobeIN, S("ui/button"));
        return ws;
    }

    // ------------------------------------------------------------------ stage lists

    private static GameObject BuildStageList(Transform screens, MainMenu menu, Built b, int w, Func<string, Sprite?> S)
    {
        var list = Fill("StageList" + w, screens);
        Label("Heading", list.transform, 0, 118, 300, 24, WorldTitles[w], "large", Paper);
        // One slot more than there are stages, so that buttons[i] is stage i and slot 0 stays
        // null.
        var buttons = new StageButton[StagesPerWorld + 1];
        for (int i = 1; i <= StagesPerWorld; i++)
        {
            // Six to a row, filled from the left and then downwards. Stage 8 gives column 1, row
            // 1, and so x = -225 + 90 = -135 and y = 62 - 78 = -16.
            int col = (i - 1) % 6, row = (i - 1) / 6;
            float x = -225 + col * 90, y = 62 - row * 78;
            var btnGo = Rect("Stage" + i, list.transform, x, y, 74, 66, Center);
            var face = Image(btnGo, Color.White, S("ui/stage_button"), raycast: true);
            var tint = WorldColors[w];
            if (S("ui/stage_button") == null) face.color = tint;
            var button = btnGo.AddComponent<Button>();
            button.targetGraphic = face;
            // Each button gets the one before it as prevStage, which works because the loop runs
            // upwards and has already stored that one. Stage 1 has none and starts unlocked; the
            // others start locked.
            var sb = new StageButton
            {
                sbWorldID = WorldIds[w],
                sbStageID = i,
                stageNr = WorldScenes[w],
                menu = menu,
                prevStage = i > 1 ? buttons[i - 1] : null,
                isUnlocked = i == 1,
                beNew = true,
                spriteImage = face,
                enabledCol = S("ui/stage_button") == null ? tint : Color.White,
                disabledCol = Color.FromHex("#5a5f6e"),
            };
            // World, stage number, predecessor and colours are set before the component is
            // attached. The star rows, badge and lock icon are filled in below, once those
            // children exist.
            btnGo.AddComponent(sb);
            button.onClick.AddListener(sb.Clicked);
            Label("Number", btnGo.transform, 0, 8, 60, 26, i.ToString(), "large", Paper);
            // Four rows lie in the same place, one for each result from 0 to 3 stars, and start
            // hidden. Showing a result means switching on one object, with no need to recolour
            // single stars.
            sb.star0 = StarRow("Stars0", btnGo.transform, 0, S);
            sb.star1 = StarRow("Stars1", btnGo.transform, 1, S);
            sb.star2 = StarRow("Stars2", btnGo.transform, 2, S);
            sb.star3 = StarRow("Stars3", btnGo.transform, 3, S);
            var badge = Rect("New", btnGo.transform, 26, 28, 34, 14, Center);
            Image(badge, ButtonRed, S("ui/badge_new"));
            Label("Text", badge.transform, 0, 0, 34, 14, "NEW", "small", Paper);
            badge.SetActive(false);
            sb.newNotice = badge;
            var lockIcon = ImageRect("Lock", btnGo.transform, -26, 22, 14, 16, S("ui/padlock") != null ? Color.White : Gold, S("ui/padlock"));
            // Left switched on, unlike the star rows and the badge.
            sb.lockIcon = lockIcon.gameObject;
            buttons[i] = sb;
        }
        b.stageButtons[w] = buttons;
        return list;
    }

    /// <summary>Three star slots, the first <paramref name="filled"/> of them lit.</summary>
    private static GameObject StarRow(string name, Transform parent, int filled, Func<string, Sprite?> S)
    {
        var row = Rect(name, parent, 0, -20, 54, 16, Center);
        for (int k = 0; k < 3; k++)
        {
            // With filled = 2, slots 0 and 1 are lit and slot 2 is empty.
            bool lit = k < filled;
            ImageRect("Star" + k, row.transform, -18 + k * 18, 0, 14, 14, lit ? Gold : Color.FromHex("#00000060"),
                S(lit ? "ui/star_small" : "ui/star_small_empty"));
        }
        row.SetActive(false);
        return row;
    }

    // ------------------------------------------------------------------ random worlds

    private static GameObject BuildRandomList(Transform screens, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var list = Fill("RandomList", screens);
        Label("Heading", list.transform, 0, 118, 300, 24, "Random worlds", "large", Paper);
        for (int w = 1; w <= WorldCount; w++)
        {
            // The same four columns as on the world-select screen.
            float x = -222 + (w - 1) * 148;
            var btnGo = Rect("Random" + w, list.transform, x, 10, 132, 170, Center);
            var face = Image(btnGo, WorldColors[w], S("ui/world_" + WorldIds[w].ToLowerInvariant()), raycast: true);
            var button = btnGo.AddComponent<Button>();
            button.targetGraphic = face;
            var t = btnGo.transform;
            Label("Name", t, 0, 66, 124, 18, "Random", "small", Paper);
            Label("World", t, 0, 48, 124, 20, WorldTitles[w], "large", Paper);

            var totalObj = Rect("TotalStars", t, 0, -10, 100, 24, Center);
            ImageRect("StarIcon", totalObj.transform, -24, 0, 18, 18, Gold, S("ui/star"));
            var totalText = Label("Count", totalObj.transform, 12, 0, 50, 20, "0", "large", Paper, TextAnchor.MiddleLeft);
            // The card has two faces: the star total, hidden at first, and the lock overlay built
            // next, which starts visible.
            totalObj.SetActive(false);

            var locked = Fill("Locked", t);
            Image(locked, Shade);
            var pad = Rect("Padlock", locked.transform, 0, 4, 28, 32, Center);
            Image(pad, S("ui/padlock") != null ? Color.White : Gold, S("ui/padlock"));
            var padAnim = pad.AddComponent<Animator>();
            // The bar's range is counted in stars, and the text below it uses the same constant,
            // so the two agree when the threshold changes.
            var bar = Bar("UnlockBar", locked.transform, 0, -42, 110, 12, Color.FromHex("#00000080"), Gold, RandomUnlockAt);
            var barText = Label("BarText", locked.transform, 0, -60, 110, 16, "0 / " + RandomUnlockAt, "small", Paper);
            ImageRect("StarIcon", locked.transform, -62, -42, 12, 12, Gold, S("ui/star_small"));
            var fx = Rect("StarGather", locked.transform, 0, -42, 120, 30, Center);
            Image(fx, Color.FromHex("#fff3a0a0"), S("fx/sparkle"));
            fx.SetActive(false);

            // "padlock" and "padLock" are two fields that differ in one letter's case: the first
            // is the padlock's object, the second the Animator on it.
            var rwb = new RandomWorldButton
            {
                worldID = w,
                worldName = RandomIds[w],
                mMenu = menu,
                unlockedAt = RandomUnlockAt,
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
            // Two sources on each card, so the filling sound and the locked sound can run without
            // cutting each other off.
            var lockedSrc = btnGo.AddComponent<AudioSource>();
            lockedSrc.clip = Engine.Current.assets.Clip("sfx/locked");
            var fillSrc = btnGo.AddComponent<AudioSource>();
            fillSrc.clip = Engine.Current.assets.Clip("sfx/fill_loop");
            rwb.slocked = lockedSrc;
            rwb.sfillbar = fillSrc;
            // Attached after its sources and all the references above are set, so the component
            // starts out complete.
            btnGo.AddComponent(rwb);
            button.onClick.AddListener(rwb.ButtonPressed);
            b.randomButtons[w] = rwb;
        }
        return list;
    }

    // ------------------------------------------------------------------ top bar

    private static void BuildTopBar(Transform root, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        // The bar is 640 wide and its children are placed from its centre, so x runs from -320 at
        // the left edge to 320 at the right.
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
        // The range of 300 and the "0 / 300" in the text below are separate values and have to be
        // changed together.
        menu.expBar = Bar("ExpBar", t, 30, 0, 140, 12, Color.FromHex("#00000080"), Color.FromHex("#6fd16f"), 300);
        menu.xpBarText = Label("ExpText", t, 30, 0, 140, 14, "0 / 300", "small", Paper);
        // stars
        ImageRect("StarIcon", t, 200, 0, 18, 18, Gold, S("ui/star"));
        menu.totalStars = Label("Stars", t, 240, 0, 60, 20, "0", "large", Paper, TextAnchor.MiddleLeft);
    }

    // ------------------------------------------------------------------ windows

    /// <summary>A modal window: a shade over the screen and a panel; the panel carries the window's animator.</summary>
    private static (GameObject window, GameObject panel) Window(string name, Transform root, float w, float h, string heading, Func<string, Sprite?> S)
    {
        // Callers get two objects: the window, which they switch on and off and store, and the
        // panel, which they fill. No animator is added here; callers that want one put it on the
        // window, so that it can reach the shade as well as the panel.
        var win = Fill(name, root);
        Image(win, Shade).raycastTarget = true; // the shade keeps clicks from reaching the screen behind
        var panel = Rect("Panel", win.transform, 0, 0, w, h, Center);
        Image(panel, Panel, S("ui/panel"));
        Label("Heading", panel.transform, 0, h / 2 - 18, w - 20, 22, heading, "large", Gold);
        // Windows start hidden, so opening one is up to the button handlers and the menu.
        win.SetActive(false);
        return (win, panel);
    }

    private static void BuildUnlockDialogs(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        for (int w = 2; w <= WorldCount; w++)
        {
            // The handlers need their own copy of the loop variable; otherwise each dialog would
            // buy and close number 5.
            int n = w;
            var (win, panel) = Window("UnlockDialog" + w, root, 300, 150, "Unlock " + WorldTitles[w] + "?", S);
            var p = panel.transform;
            Label("Text", p, 0, 18, 260, 18, "Open this world for", "small", Paper);
            ImageRect("Coin", p, -30, -4, 16, 16, Gold, S("ui/coin"));
            var price = Label("Price", p, 14, -4, 80, 20, "0", "large", Gold, TextAnchor.MiddleLeft);
            // The menu has a separate price field for each of these worlds. The last branch stands
            // for world 4, so a further world would overwrite its field unless it gets a branch of
            // its own.
            if (w == 2) menu.w2PriceText = price; else if (w == 3) menu.w3PriceText = price; else menu.w4PriceText = price;
            Button("Buy", p, -60, -48, 100, 28, ButtonGreen, "Unlock", () => menu.UnlockWorld(n), S("ui/button"));
            Button("Close", p, 60, -48, 100, 28, ButtonRed, "Not now", () => menu.CloseDialogWorlds(n), S("ui/button"));
            menu.worldunlockDialogs[w] = win;
        }
        // The fifth entry has nothing to buy, so its dialog has no price and a single button. It
        // is stored under 5 like the others, which lets CloseDialogWorlds take it by number.
        var (w5, p5) = Window("UnlockDialog5", root, 300, 140, "More worlds", S);
        Label("Text", p5.transform, 0, 8, 260, 40, "New worlds are on their way.\nKeep collecting stars!", "small", Paper, TextAnchor.MiddleCenter, null, true).wrap = true;
        Button("Close", p5.transform, 0, -44, 100, 28, ButtonBlue, "OK", () => menu.CloseDialogWorlds(5), S("ui/button"));
        menu.worldunlockDialogs[5] = w5;
    }

    private static void BuildCoinShop(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("CoinShop", root, 460, 270, "Coin shop", S);
        var p = panel.transform;
        string[] tabs = { "Coins", "Items", "Upgrades" };
        // The first tab gets the brighter face, which marks it as the chosen one.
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
        // The menu holds the window twice: storeWindow is the object, which the focus list also
        // uses, and coinshopWin the Animator on it. The wardrobe does the same.
        menu.storeWindow = win;
        menu.coinshopWin = win.AddComponent<Animator>(); // on the window: it fades the shade and grows the panel
    }

    private static void BuildWardrobe(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("Wardrobe", root, 460, 270, "Wardrobe", S);
        var p = panel.transform;
        var stage = ImageRect("HeroFrame", p, 0, 10, 120, 150, PanelLight, S("ui/slot"));
        var hero = S("hero/idle_0");
        // Drawn at three times the sprite's own size; without the sprite the frame stays empty.
        if (hero != null) ImageRect("Hero", stage.transform, 0, 0, hero.rect.width * 3, hero.rect.height * 3, Color.White, hero);
        Label("Hats", p, -150, 50, 120, 18, "Hats", "small", Paper);
        Button("HatPrev", p, -190, 20, 32, 32, ButtonBlue, "<", null, S("ui/button"), null, "large");
        Button("HatNext", p, -110, 20, 32, 32, ButtonBlue, ">", null, S("ui/button"), null, "large");
        Label("Jackets", p, 150, 50, 120, 18, "Jackets", "small", Paper);
        Button("JacketPrev", p, 110, 20, 32, 32, ButtonBlue, "<", null, S("ui/button"), null, "large");
        Button("JacketNext", p, 190, 20, 32, 32, ButtonBlue, ">", null, S("ui/button"), null, "large");
        Button("Close", p, 210, 115, 28, 28, ButtonRed, "X", menu.But_WardrobeOUT, S("ui/button_close"), null, "large");
        menu.wardrobeWindow = win;
        menu.wardrobeWin = win.AddComponent<Animator>();
    }

    private static void BuildInfoPanel(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("InfoPanel", root, 420, 250, "About Tumblewick", S);
        var t = Label("Text", panel.transform, 0, 10, 380, 150,
            "Run, jump and stomp through four worlds.\n" +
            "Find the three stars of every stage.\n\n" +
            "Keys: arrows move, Space jumps.\n" +
            "Menus: arrows choose, Enter presses,\nEscape goes back.\n\n" +
            "Made with care by the Tumblewick team.",
            "small", Paper, TextAnchor.UpperCenter);
        t.wrap = true;
        // The same method opens and closes this panel: the title's Info button passes true, this
        // one false.
        Button("Close", panel.transform, 0, -100, 100, 28, ButtonBlue, "OK", () => menu.But_info(false), S("ui/button"));
        menu.infoDialog = win;
        win.AddComponent<Animator>();
    }

    private static GameObject BuildSettings(Transform root, MainMenu menu, Built b, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("Settings", root, 300, 170, "Settings", S);
        var p = panel.transform;
        Label("SoundLabel", p, -50, 26, 120, 20, "Sound", "large", Paper, TextAnchor.MiddleLeft);
        Label("MusicLabel", p, -50, -10, 120, 20, "Music", "large", Paper, TextAnchor.MiddleLeft);
        ImageRect("SoundSwitch", p, 80, 26, 60, 26, ButtonGreen, S("ui/button"));
        ImageRect("MusicSwitch", p, 80, -10, 60, 26, ButtonGreen, S("ui/button"));
        // Opening and closing are done by these two handlers and not by a method of the menu,
        // which just supplies the click sound.
        Button("Close", p, 0, -60, 100, 28, ButtonBlue, "OK", () => { menu.ClickSound(); win.SetActive(false); }, S("ui/button"));
        b.settings.onClick.AddListener(() => { menu.ClickSound(); win.SetActive(true); });
        win.AddComponent<Animator>();
        return win;
    }

    private static void BuildConsentDialog(Transform root, MainMenu menu, Func<string, Sprite?> S)
    {
        var (win, panel) = Window("ConsentDialog", root, 380, 190, "Your data", S);
        var t = Label("Text", panel.transform, 0, 18, 340, 80,
            "Tumblewick can show reward videos for coins.\nMay the video partners use your data\nto choose videos for you?",
            "small", Paper, TextAnchor.MiddleCenter);
        t.wrap = true;
        // Both answers go to the same menu method, and the dialog has no close button, so neither
        // choice is taken for granted.
        Button("Yes", panel.transform, -70, -60, 120, 30, ButtonGreen, "Yes, fine", () => menu.ConsentGiven(true), S("ui/button"));
        Button("No", panel.transform, 70, -60, 120, 30, ButtonRed, "No, thanks", () => menu.ConsentGiven(false), S("ui/button"));
        // Must be set before BuildFocus runs, which puts this dialog first in its list of windows.
        menu.consentDialog = win;
        var a = win.AddComponent<Animator>();
        a.unscaledTime = true; // the dialog holds the game's time still, its animation runs on
    }
}
