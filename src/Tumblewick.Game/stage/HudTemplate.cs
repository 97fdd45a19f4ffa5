using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// The stage HUD as the player sees it at 640 × 360: hearts, coins, mana, stars, title and
/// experience along the top; the item panel on the left; the on-screen controls along the bottom;
/// and the pause, stage-clear and game-over screens, the black cover and the loading cover.
/// Everything is wired to one <see cref="HUDScript"/> on the object "HUD". The in-stage windows
/// (pause, stage clear, game over) are built in stage/windows/, one file each.
/// </summary>
public static partial class HudTemplate
{
    public static readonly Color HeartRed = Color.FromHex("#e8434b");
    public static readonly Color HeartEmpty = Color.FromHex("#3b2430");
    public static readonly Color Locked = Color.FromHex("#ffffff30");
    /// <summary>Mana's colour: violet, so the bar never melts into the sky's blue.</summary>
    public static readonly Color ManaViolet = Color.FromHex("#b77bff");
    /// <summary>The dark glass plates under the top displays, so they read on any sky.</summary>
    public static readonly Color Plate = Color.FromHex("#0b0f1a6c");
    public static readonly Color BarBack = Color.FromHex("#0b0f1a");
    public static readonly Color XpGreen = Color.FromHex("#8be04e");
    /// <summary>A star not found yet: the star itself is clear over its dark slot.</summary>
    public static readonly Color StarOff = Color.FromHex("#ffffff00");
    public static readonly Color StarSlot = Color.FromHex("#7d879cd0");

    /// <summary>The foe shown beside each defeat counter slot of the clear screen.</summary>
    public static readonly string[] FoeIcons =
    {
        "foe/walker_walk_0", "foe/mummy_walk_0", "foe/snail_walk_0", "foe/shell_0",
        "foe/bee_fly_0", "foe/plant_head", "foe/gunner_walk_0", "foe/lord_walk_0",
    };

    /// <summary>What tests and tools look at besides the HUDScript's own fields.</summary>
    public sealed class Built
    {
        public HUDScript hud = null!;
        public GameObject canvas = null!;
        public Button left = null!, right = null!, jump = null!, fire = null!, stomp = null!, magnet = null!, dig = null!, climb = null!;
        public Button pause = null!, resume = null!;
        public Button next = null!, clearStageSel = null!, clearHome = null!;
        public Button respawn = null!, retry = null!, overStageSel = null!, overHome = null!;
        public Button pauseRetry = null!, pauseStageSel = null!, pauseHome = null!;
        public Button present = null!, invUp = null!, invDown = null!;
        /// <summary>The item half: item buttons, coin-shop and wardrobe windows, the hint board.</summary>
        public HudItemsTemplate.Built items = new();
        /// <summary>The keyboard and pad focus of the stage's windows and screens (the items' focus).</summary>
        public MenuFocus focus => items.focus;
        public TouchControls touch = null!;
    }

    public static Built Build(AssetLibrary assets, bool randomWorld)
    {
        Sprite? S(string n) => assets.TrySprite(n);
        var b = new Built();
        var go = new GameObject(ObjectNames.Hud);
        var audi = go.AddComponent<AudioSource>();
        var hud = new HUDScript { beRandomWorld = randomWorld, buttonsound = assets.Clip("sfx/click") };
        b.hud = hud;

        var canvasGo = new GameObject("HUDCanvas");
        canvasGo.transform.SetParent(go.transform, false);
        canvasGo.AddComponent<Canvas>().sortingOrder = 10;
        canvasGo.AddComponent<UIRect>().sizeDelta = new Vector2(UISystem.VirtualWidth, UISystem.VirtualHeight);
        b.canvas = canvasGo;
        var root = canvasGo.transform;

        // ----- in-play overlay -----
        var overlay = Fill("HudOverlay", root);
        hud.hudOverlay = overlay;
        var ot = overlay.transform;

        // dark plates under the three groups along the top: hearts, coins and mana; title and experience; stars and pause
        ImageRect("PlateLeft", ot, 70, -36, 136, 68, Plate, S("ui/panel"), TopLeft);
        ImageRect("PlateCentre", ot, 0, -29, 226, 54, Plate, S("ui/panel"), Top);
        ImageRect("PlateRight", ot, -70, -18, 136, 34, Plate, S("ui/panel"), TopRight);

        var heartCtl = HeartController();
        for (int i = 1; i <= 6; i++)
        {
            var h = ImageRect("Heart" + i, ot, 18 + (i - 1) * 22, -16, 18, 16, Locked, S("ui/heart"), TopLeft);
            var a = h.gameObject.AddComponent<Animator>();
            a.controller = heartCtl;
            hud.uihearts[i] = a;
        }

        var coinIcon = ImageRect("CoinIcon", ot, 16, -38, 14, 14, Gold, S("ui/coin"), TopLeft);
        hud.guiCoin = coinIcon.gameObject.AddComponent<Animator>();
        hud.guiCoin.controller = PopController();
        hud.textCoins = Label("Coins", ot, 62, -38, 70, 16, "0", "small", Paper, TextAnchor.MiddleLeft, TopLeft);

        hud.manaBar = Bar("ManaBar", ot, 66, -58, 110, 10, BarBack, ManaViolet, 100, TopLeft);
        // The bar's label and the mana text say the same ("40 / 100"): one label on the bar serves both.
        hud.manaBarText = Label("ManaBarText", ot, 66, -58, 110, 12, "0 / 100", "small", Paper, TextAnchor.MiddleCenter, TopLeft);
        hud.textAmmo = hud.manaBarText;

        hud.stageText = Label("StageTitle", ot, 0, -14, 220, 18, "", "large", Paper, TextAnchor.MiddleCenter, Top);
        Label("XpLabel", ot, -96, -34, 24, 12, "XP", "small", XpGreen, TextAnchor.MiddleCenter, Top);
        hud.xpBar = Bar("XpBar", ot, 6, -34, 160, 8, BarBack, XpGreen, 300, Top);
        hud.xpBarText = Label("XpBarText", ot, 6, -46, 160, 12, "0 / 300", "small", Paper, TextAnchor.MiddleCenter, Top);

        var starCtl = StarController();
        Animator Star(int n)
        {
            // the empty slot stays under the star, so the stars still to find show as grey stars on the plate
            ImageRect("StarSlot" + n, ot, -132 + (n - 1) * 20, -16, 16, 16, StarSlot, S("ui/star"), TopRight);
            var img = ImageRect("Star" + n, ot, -132 + (n - 1) * 20, -16, 16, 16, StarOff, S("ui/star"), TopRight);
            var a = img.gameObject.AddComponent<Animator>();
            a.controller = starCtl;
            return a;
        }
        hud.star1 = Star(1); hud.star2 = Star(2); hud.star3 = Star(3);

        b.pause = Button("PauseButton", ot, -20, -18, 28, 26, ButtonBlue, "II", hud.BUT_Pause, S("ui/ctrl_pause"), TopRight);

        // item panel: slots fold away behind the arrows
        var inv = Rect("ItemPanel", ot, 24, 30, 40, 150, new Vector2(0, 0.5f));
        Image(inv, Color.FromHex("#00000055"));
        hud.inventory = inv;
        hud.invAnim = inv.AddComponent<Animator>();
        hud.invAnim.controller = FoldController();
        string[] itemNames = { "shield", "chilli", "refill", "double" };
        var slots = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var slot = Button("Item" + i, inv.transform, 0, 54 - i * 36, 32, 32, new Color(1f, 1f, 1f, 0.9f), null, null, S("ui/item_" + itemNames[i]));
            slots[i] = slot;
            // the time left: a bar that empties beside the slot and the seconds under it
            var dur = Rect("Duration" + i, slot.transform, 24, 0, 6, 30);
            Image(dur, Color.FromHex("#00000090"));
            var sl = dur.AddComponent<Slider>();
            sl.maxValue = 1;
            var durFill = Image(Fill("Fill", dur.transform), Gold);
            durFill.type = ImageType.Filled;
            durFill.fillMethod = FillMethod.Vertical;
            sl.fill = durFill;
            hud.itemDurations[i] = dur;
            hud.itemDurationSlider[i] = sl;
            var plate = ImageRect("TimePlate", dur.transform, 14, 0, 20, 12, Color.FromHex("#000000a0"));
            hud.itemDurationText[i] = Label("Text", plate.transform, 0, 0, 24, 12, "", "small", Paper);
            dur.SetActive(false);
        }
        b.invDown = Button("InvArrowDown", ot, 24, -60, 28, 16, ButtonBlue, "v", () => hud.OpenInventory(1), S("ui/arrow_down"), new Vector2(0, 0.5f));
        b.invUp = Button("InvArrowUp", ot, 24, -60, 28, 16, ButtonBlue, "^", () => hud.OpenInventory(0), S("ui/arrow_up"), new Vector2(0, 0.5f));
        hud.invArrowDown = b.invDown.gameObject;
        hud.invArrowUp = b.invUp.gameObject;

        // coin-pop effects beside the coin counter, each plays the coin sound when switched on
        hud.coinPlop = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var p = ImageRect("CoinPlop" + i, ot, 16 + i * 6, -38, 18, 18, Color.FromHex("#fff6a0"), S("fx/sparkle_0"), TopLeft).gameObject;
            var src = p.AddComponent<AudioSource>();
            src.clip = assets.Clip("sfx/coin");
            src.playOnAwake = true;
            p.SetActive(false);
            hud.coinPlop[i] = p;
        }

        // ----- on-screen controls -----
        var controls = Fill("ControlButtons", root);
        hud.controlButtons = controls;
        // the controls themselves sit on their own layer, which the touch rule shows and hides
        var pad = Fill("TouchPad", controls.transform);
        var ct = pad.transform;
        b.left = HoldButton("Left", ct, 40, 40, "<", S("ui/ctrl_left"), new Vector2(0, 0), () => hud.playercon?.StartMoving(-1), () => hud.playercon?.StartMoving(0));
        b.right = HoldButton("Right", ct, 108, 40, ">", S("ui/ctrl_right"), new Vector2(0, 0), () => hud.playercon?.StartMoving(1), () => hud.playercon?.StartMoving(0));
        b.jump = HoldButton("Jump", ct, -46, 44, "Jump", S("ui/ctrl_jump"), new Vector2(1, 0), () => hud.playercon?.JumpButton(true), () => hud.playercon?.JumpButton(false), 64);
        (b.fire, hud.buttonShoot, hud.mCostFB) = Ability("Fireball", ct, -126, 30, hud.bcFireball, S("ui/ctrl_fire"), () => hud.playercon?.AbilityButton(0));
        (b.stomp, hud.buttonStomp, hud.mCostStomp) = Ability("Stomp", ct, -120, 88, hud.bcStomp, S("ui/ctrl_stomp"), () => hud.playercon?.AbilityButton(1));
        (b.magnet, hud.buttonMagnet, hud.mCostMagnet) = Ability("Magnet", ct, -62, 120, hud.bcMagnet, S("ui/ctrl_magnet"), () => hud.playercon?.AbilityButton(2));
        // the dig and climb offers stay on the control layer itself: they show where a pipe offers them, whatever is used
        b.dig = Button("DigButton", controls.transform, 0, 40, 70, 26, ButtonGreen, "Dig", () => hud.playercon?.AbilityButton(3), S("ui/button"), new Vector2(0.5f, 0));
        b.dig.gameObject.SetActive(false);
        b.climb = Button("ClimbButton", controls.transform, 0, 40, 70, 26, ButtonGreen, "Climb", () => hud.playercon?.AbilityButton(4), S("ui/button"), new Vector2(0.5f, 0));
        b.climb.gameObject.SetActive(false);
        var touch = go.AddComponent<TouchControls>();
        touch.pad = pad;
        foreach (var c in new[] { b.left, b.right, b.jump, b.fire, b.stomp, b.magnet }) touch.controls.Add(c.gameObject);
        b.touch = touch;
        var keys = go.AddComponent<StageKeys>();
        keys.hud = hud;
        keys.dig = b.dig.gameObject;
        keys.climb = b.climb.gameObject;
        HudItemsTemplate.HintBoard(ot, hud, b.items);

        // ----- present button (shown on the clear screen once presents are earned) -----

        BuildPauseScreen(root, hud, b, S);

        BuildStageClearScreen(root, hud, b, assets, S);

        BuildGameOverScreen(root, hud, b, S);

        // ----- the coin-shop and wardrobe windows, opened from the pause screen -----
        HudItemsTemplate.Windows(root, hud.pausScreen!.transform, hud, assets, b.items);

        // ----- covers -----
        var mask = Fill("BlackMask", root);
        Image(mask, Color.Black);
        hud.bmAni = mask.AddComponent<Animator>();
        hud.bmAni.controller = CoverController();
        mask.SetActive(false);
        hud.blackMask = mask;

        var loading = Fill("LoadingCover", root);
        Image(loading, Color.FromHex("#0b0f1a"));
        Label("Title", loading.transform, 0, 0, 300, 30, "", "large", Paper).gameObject.AddComponent<CoverTitle>().hud = hud;
        var la = loading.AddComponent<Animator>();
        la.controller = LoadingController();
        loading.SetActive(false);
        hud.loadingsc = loading;

        go.AddComponent(hud);
        keys.items = HudItemsTemplate.Items(go, hud, slots, assets, b.items);
        // one keyboard and pad focus for the stage's windows and screens: the frame starts on each one's
        // first button (Buy, Close, Resume, Respawn, Next), at once when keys or a pad were in use
        var focus = HudItemsTemplate.Focus(go, canvasGo, hud, b.items);
        foreach (var w in new[] { hud.goScreen, hud.scScreen }) if (w != null) focus.windows.Insert(focus.windows.Count - 1, w);
        focus.showOnOpen = true;
        keys.focus = focus;
        keys.pauseButton = b.pause;
        keys.resumeButton = b.resume;
        _ = audi;
        // the icons' states are bound now: the first coin, heart or star in play builds no cache
        ReadyAhead.AnimatorStates(go);
        return b;
    }

    private static Button HoldButton(string name, Transform parent, float x, float y, string caption, Sprite? sprite, Vector2 anchor, Action press, Action release, float size = 56)
    {
        var b = Button(name, parent, x, y, size, size, sprite != null ? new Color(1, 1, 1, 0.8f) : Color.FromHex("#ffffff70"), sprite != null ? null : caption, null, sprite, anchor, "large");
        b.onPress.AddListener(press);
        b.onRelease.AddListener(release);
        return b;
    }

    private static (Button, Image, Text) Ability(string name, Transform parent, float x, float y, Color colour, Sprite? sprite, Action click)
    {
        var b = Button(name, parent, x, y, 46, 46, colour, null, null, sprite, new Vector2(1, 0));
        b.onPress.AddListener(click);
        var img = (Image)b.targetGraphic!;
        if (sprite == null) Label("Caption", b.transform, 0, 6, 44, 14, name, "small", Paper);
        var cost = Label("Cost", b.transform, 0, -16, 44, 14, "-0", "small", Color.FromHex("#bfe3ff"));
        return (b, img, cost);
    }

    // ----- animations of the HUD pieces -----

    private static AnimatorController HeartController() => new AnimatorController("heart")
        .Trigger("unlocked").Trigger("Hgain").Trigger("Hlose")
        .State("locked", new AnimationClip("locked").Colour("", Interpolation.Step, (0f, Locked)))
        .State("empty", new AnimationClip("empty").Colour("", Interpolation.Step, (0f, HeartEmpty)).LocalScale("", Interpolation.Step, (0f, Vector2.One)))
        .State("full", new AnimationClip("gain").Colour("", Interpolation.Linear, (0f, Color.White), (0.15f, HeartRed))
            .LocalScale("", Interpolation.Linear, (0f, new Vector2(1.5f, 1.5f)), (0.15f, Vector2.One)))
        .State("lose", new AnimationClip("lose").Colour("", Interpolation.Linear, (0f, Color.White), (0.1f, HeartRed), (0.3f, HeartEmpty))
            .LocalScale("", Interpolation.Linear, (0f, new Vector2(1.3f, 1.3f)), (0.3f, new Vector2(0.8f, 0.8f))))
        .AnyState("full", t => t.Trigger("Hgain").AllowSelf())
        .AnyState("lose", t => t.Trigger("Hlose"))
        .Transition("locked", "empty", t => t.Trigger("unlocked"))
        .Transition("lose", "empty", t => t.ExitTime(1f));

    private static AnimatorController StarController() => new AnimatorController("hudstar")
        .Trigger("pu")
        .State("off", new AnimationClip("off").Colour("", Interpolation.Step, (0f, StarOff)))
        .State("on", new AnimationClip("on").Colour("", Interpolation.Linear, (0f, Color.White), (0.2f, Gold))
            .LocalScale("", Interpolation.Linear, (0f, new Vector2(1.8f, 1.8f)), (0.25f, Vector2.One)))
        .AnyState("on", t => t.Trigger("pu"));

    private static AnimatorController PopController(string trigger = "pop") => new AnimatorController("pop-" + trigger)
        .Trigger(trigger)
        .State("idle")
        .State("pop", new AnimationClip("pop").LocalScale("", Interpolation.Linear, (0f, new Vector2(1.4f, 1.4f)), (0.15f, Vector2.One)))
        .AnyState("pop", t => t.Trigger(trigger).AllowSelf())
        .Transition("pop", "idle", t => t.ExitTime(1f));

    private static AnimatorController FoldController() => new AnimatorController("fold")
        .Trigger("close")
        .State("open", new AnimationClip("open").LocalScale("", Interpolation.Step, (0f, Vector2.One)))
        .State("closing", new AnimationClip("closing").LocalScale("", Interpolation.Linear, (0f, Vector2.One), (0.45f, new Vector2(1f, 0.05f))))
        .AnyState("closing", t => t.Trigger("close"));

    private static AnimatorController CoverController() => new AnimatorController("cover")
        .Trigger("FO")
        .State("shown", new AnimationClip("shown").Colour("", Interpolation.Step, (0f, Color.Black)))
        .State("fadeOut", new AnimationClip("fadeOut").Colour("", Interpolation.Linear, (0f, Color.Black), (0.4f, Color.Clear)))
        .AnyState("fadeOut", t => t.Trigger("FO"));

    /// <summary>The loading cover shows the stage title, fades and switches itself off.</summary>
    private static AnimatorController LoadingController() => new AnimatorController("loading")
        .State("show", new AnimationClip("show")
            .Colour("", Interpolation.Linear, (0f, Color.FromHex("#0b0f1a")), (1.2f, Color.FromHex("#0b0f1a")), (1.8f, Color.FromHex("#0b0f1a00")))
            .Active("", (0f, true), (1.8f, false)));
}
