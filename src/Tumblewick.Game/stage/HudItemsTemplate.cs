using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// The HUD's item half: the item controller with its sounds and durations, the item buttons' counts
/// and actions, the chilli look of the mana bar and the fireball button, the coin-shop and wardrobe
/// windows opened from the pause screen, and the board where hint zones show their hints.
/// </summary>
public static class HudItemsTemplate
{
    public static readonly Color ChilliRed = Color.FromHex("#ff5a2a");
    public static readonly Color ManaBlue = Color.FromHex("#4fa3ff");

    /// <summary>What tests and tools press.</summary>
    public sealed class Built
    {
        public ItemConsumables items = null!;
        public Button[] itemButtons = new Button[4];
        public Button openShop = null!, openWardrobe = null!, closeShop = null!, closeWardrobe = null!;
        public Button[] buy = new Button[4];
        public GameObject shopWindow = null!, wardrobeWindow = null!;
        /// <summary>The wardrobe's inside: preview, pages, buy dialogs.</summary>
        public WardrobeTemplate.Built? wardrobe;
        public GameObject hintBoard = null!;
        public MenuFocus focus = null!;
    }

    private static string T(string id) => GameTexts.Get(id);

    /// <summary>Puts the item controller on the HUD object and wires the item panel's four buttons to it.</summary>
    public static ItemConsumables Items(GameObject hudGo, HUDScript hud, Button[] slots, AssetLibrary assets, Built b)
    {
        Sprite? S(string n) => assets.TrySprite(n);
        var ic = hudGo.AddComponent<ItemConsumables>();
        b.items = ic;
        ic.hudi = hud;
        ic.itemSounds = hudGo.AddComponent<AudioSource>();
        ic.sShieldStart = assets.Clip("sfx/shield_start");
        ic.sShieldEnd = assets.Clip("sfx/shield_end");
        ic.sChilliStart = assets.Clip("sfx/chilli_start");
        ic.sRefill = assets.Clip("sfx/refill_ready");
        ic.sChaching = assets.Clip("sfx/chaching");
        for (int k = 0; k < 4 && k < slots.Length; k++)
        {
            int i = k;
            var slot = slots[i];
            b.itemButtons[i] = slot;
            slot.onClick.AddListener(() => ic.UseItem(i));
            var plate = ImageRect("CountPlate", slot.transform, 12, -11, 16, 11, Color.FromHex("#000000a0"));
            ic.itemAmounts[i] = Label("Count", plate.transform, 0, 0, 22, 11, "0", "small", Paper);
        }

        // the mana bar's two looks: its fill and the little handle beside it
        if (hud.manaBar?.fill is { } fill)
        {
            ic.mBarFill = fill;
            ic.fillNormal = fill.sprite;
            ic.fillNormalColour = fill.color;
            ic.fillChilli = S("ui/bar_hp") ?? fill.sprite;
            ic.fillChilliColour = ChilliRed;
            var handle = ImageRect("ManaHandle", hud.manaBar.transform, -60, 0, 11, 14, Color.White, S("ui/mana"));
            ic.mBarHandle = handle;
            ic.handleNormal = S("ui/mana");
            ic.handleChilli = S("ui/item_chilli");
            ic.chilliBarFX = Flames("ChilliBarFX", hud.manaBar.transform, 110, 14, S);
        }
        if (hud.buttonShoot != null) ic.chilliButFX = Flames("ChilliButFX", hud.buttonShoot.transform, 46, 46, S);
        return ic;
    }

    /// <summary>Flickering flames laid over an element (the chilli's look), off until the chilli runs.</summary>
    private static GameObject Flames(string name, Transform parent, float w, float h, Func<string, Sprite?> S)
    {
        var fx = Rect(name, parent, 0, h * 0.35f, w, h, Center);
        var flame = S("fx/flame_trail_0");
        int n = Math.Max(2, (int)(w / 14));
        for (int k = 0; k < n; k++)
        {
            var f = ImageRect("Flame" + k, fx.transform, -w / 2 + (k + 0.5f) * w / n, 0, 12, 12, new Color(1f, 0.55f, 0.15f, 0.9f), flame);
            var a = f.gameObject.AddComponent<Animator>();
            float phase = 0.07f * (k % 3);
            a.controller = new AnimatorController("flame" + k)
                .State("burn", new AnimationClip("burn", loop: true)
                    .LocalScale("", Interpolation.Linear, (0f, new Vector2(0.8f, 0.8f)), (0.12f + phase, new Vector2(1.15f, 1.35f)), (0.3f + phase, new Vector2(0.8f, 0.8f)))
                    .Colour("", Interpolation.Linear, (0f, new Color(1f, 0.8f, 0.2f, 0.9f)), (0.15f + phase, new Color(1f, 0.35f, 0.1f, 0.8f)), (0.3f + phase, new Color(1f, 0.8f, 0.2f, 0.9f))));
        }
        fx.SetActive(false);
        return fx;
    }

    // ------------------------------------------------------------------ windows

    /// <summary>The coin-shop and wardrobe windows, opened from the pause screen's buttons, and the HUD's
    /// references to them. Their animations run in real time, so they open and close while play is paused.</summary>
    public static void Windows(Transform root, Transform pauseScreen, HUDScript hud, AssetLibrary assets, Built b)
    {
        Sprite? S(string n) => assets.TrySprite(n);
        b.openShop = Button("ShopButton", pauseScreen, -60, -84, 100, 28, ButtonFace, T("hud.shop"), hud.But_CoinShopIN, S("ui/button"));
        b.openWardrobe = Button("WardrobeButton", pauseScreen, 60, -84, 100, 28, ButtonBlue, T("hud.wardrobe"), hud.But_WardrobeIN, S("ui/button"));

        // the coin shop: always there, its animator shows and hides shade and panel
        var shop = Fill("CoinShopWindow", root);
        b.shopWindow = shop;
        var shade = Fill("Shade", shop.transform);
        Image(shade, Shade, null, raycast: true);
        var panel = Rect("Panel", shop.transform, 0, 0, 480, 250, Center);
        Image(panel, Panel, S("ui/panel"), raycast: true);
        var p = panel.transform;
        Label("Heading", p, 0, 104, 300, 22, T("shop.title"), "large", Gold);
        ImageRect("CoinIcon", p, -200, 104, 14, 14, Gold, S("ui/coin"));
        var coins = Label("Coins", p, -150, 104, 70, 16, "0", "small", Paper, TextAnchor.MiddleLeft);
        var counts = new Text?[4];
        for (int k = 0; k < 4; k++)
        {
            int i = k;
            float x = -174 + i * 116;
            var slot = ImageRect("Good" + i, p, x, -10, 108, 180, PanelLight, S("ui/slot"));
            var t = slot.transform;
            var icon = S(MenuScene.GoodIcons[i]);
            ImageRect("Icon", t, 0, 56, icon != null ? icon.rect.width * 2 : 32, icon != null ? icon.rect.height * 2 : 32,
                icon != null ? Color.White : MenuScene.GoodColours[i], icon);
            Label("Name", t, 0, 20, 104, 16, T(MenuScene.GoodNames[i]), "small", Gold);
            Label("OwnedLabel", t, -22, -2, 60, 14, T("shop.owned"), "small", Paper, TextAnchor.MiddleRight);
            counts[i] = Label("Owned", t, 36, -2, 40, 14, "0", "small", Paper, TextAnchor.MiddleLeft);
            ImageRect("Coin", t, -32, -28, 12, 12, Gold, S("ui/coin_small"));
            Label("Price", t, 10, -28, 60, 16, SmallNumbers.Text(CoinShop.Offers[i].price), "large", Gold, TextAnchor.MiddleLeft);
            b.buy[i] = Button("Buy", t, 0, -64, 90, 28, ButtonGreen, T("shop.buy"), null, S("ui/button"));
        }
        var notice = Label("NotSaved", p, 0, -112, 440, 14, T("shop.notsaved"), "small", Color.FromHex("#ff6b6b"));
        notice.gameObject.SetActive(false);
        b.closeShop = Button("Close", p, 222, 108, 28, 28, ButtonRed, "X", hud.But_CoinShopOUT, S("ui/button_close"), null, "large");
        var counter = shop.AddComponent<HudShopWindow>();
        counter.coins = coins;
        counter.counts = counts;
        counter.notSaved = notice.gameObject;
        counter.noCoins = ShortNotice.Build(p, 0, -112, 440, T("shop.nocoins"));
        counter.purchase = shop.AddComponent<AudioSource>();
        counter.chaching = assets.Clip("sfx/chaching");
        counter.error = assets.Clip("sfx/error");
        for (int k = 0; k < 4; k++) { int i = k; b.buy[i].onClick.AddListener(() => counter.Buy((CoinShop.Good)i)); }
        hud.coinshopWin = shop.AddComponent<Animator>();
        hud.coinshopWin.unscaledTime = true;
        hud.coinshopWin.controller = WindowController();
        shade.SetActive(false);
        panel.SetActive(false);

        // the wardrobe: switched on to open, off a second after it closes
        const float ww = 460, wh = 270;
        var (ward, wp) = Modal("WardrobeWindow", root, ww, wh, T("hud.wardrobe"), S);
        b.wardrobeWindow = ward;
        b.wardrobe = WardrobeTemplate.Build(wp.transform, ww, wh, assets);
        b.closeWardrobe = Button("Close", wp.transform, ww / 2 - 20, wh / 2 - 20, 28, 28, ButtonRed, "X", hud.But_WardrobeOUT, S("ui/button_close"), null, "large");
        b.wardrobe.DialogsInFront();
        hud.wardrobeWindow = ward;
        hud.wardrobeWin = ward.AddComponent<Animator>();
        hud.wardrobeWin.unscaledTime = true;
        // switched off a second of game time after it closes; its shade and panel go as soon as it has
        // shrunk, so a wardrobe closed over the pause screen leaves the pause screen's buttons free
        hud.wardrobeWin.controller = WindowController();
        ward.SetActive(false);
    }

    /// <summary>Keyboard and pad focus for the stage's windows: the coin shop and the wardrobe (over the pause
    /// screen) and the pause screen itself. It acts only while one of them is open, so in play the arrows
    /// still walk; the frame starts on each window's first button (Buy, Close, Resume).</summary>
    public static MenuFocus Focus(GameObject hudGo, GameObject canvasGo, HUDScript hud, Built b)
    {
        var focus = hudGo.AddComponent<MenuFocus>();
        focus.windowsOnly = true;
        focus.buttons.AddRange(canvasGo.GetComponentsInChildren<Button>(includeInactive: true));
        focus.windows.Add(b.shopWindow.transform.Find("Panel")!.gameObject);
        if (b.wardrobe != null) { focus.windows.Add(b.wardrobe.hatDialog); focus.windows.Add(b.wardrobe.jacketDialog); }
        focus.windows.Add(b.wardrobeWindow.transform.Find("Panel")!.gameObject);
        if (hud.pausScreen != null) focus.windows.Add(hud.pausScreen);
        foreach (var w in focus.windows) if (w != hud.pausScreen) focus.givesFocusBack.Add(w);
        focus.BuildFrame(canvasGo);
        b.focus = focus;
        return focus;
    }

    /// <summary>The board under the experience bar where hint zones show their hints: below the plates along
    /// the top (the hearts plate reaches 70 px down) and right of the item panel with its time bars.</summary>
    public static GameObject HintBoard(Transform overlay, HUDScript hud, Built b)
    {
        var board = Rect("HintBoard", overlay, 0, -88, HintWidth, 24, Top);
        board.AddComponent<PlayDevice>(); // the hints speak of the keys, the pad or the touch buttons, as the player plays
        b.hintBoard = board;
        hud.hintBoard = board.transform;
        return board;
    }

    /// <summary>Width of the hint board and of each hint's plate on it.</summary>
    public const float HintWidth = 400;

    private static (GameObject window, GameObject panel) Modal(string name, Transform root, float w, float h, string heading, Func<string, Sprite?> S)
    {
        var win = Fill(name, root);
        Image(Fill("Shade", win.transform), Shade, null, raycast: true);
        var panel = Rect("Panel", win.transform, 0, 0, w, h, Center);
        Image(panel, Panel, S("ui/panel"), raycast: true);
        Label("Heading", panel.transform, 0, h / 2 - 18, w - 20, 22, heading, "large", Gold);
        return (win, panel);
    }

    /// <summary>"WIn" switches shade and panel on and grows the panel; "WOut" shrinks it and switches both off,
    /// so a closed window takes no presses.</summary>
    private static AnimatorController WindowController()
    {
        var small = new Vector2(0.2f, 0.2f);
        var hidden = new AnimationClip("Hidden").LocalScale("Panel", Interpolation.Step, (0f, small));
        var open = new AnimationClip("WIn")
            .LocalScale("Panel", Interpolation.Linear, (0f, small), (0.25f, new Vector2(1.06f, 1.06f)), (0.35f, Vector2.One));
        var close = new AnimationClip("WOut")
            .LocalScale("Panel", Interpolation.Linear, (0f, Vector2.One), (0.08f, new Vector2(1.05f, 1.05f)), (0.3f, small));
        {
            hidden.Active("Panel", (0f, false)).Active("Shade", (0f, false));
            open.Active("Panel", (0f, true)).Active("Shade", (0f, true));
            close.Active("Panel", (0f, true), (0.3f, false)).Active("Shade", (0f, true), (0.3f, false));
        }
        return new AnimatorController("hudwindow")
            .Trigger("WIn").Trigger("WOut")
            .State("Hidden", hidden).State("Open", open).State("Closed", close)
            .AnyState("Open", t => t.Trigger("WIn").AllowSelf())
            .AnyState("Closed", t => t.Trigger("WOut").AllowSelf());
    }
}

/// <summary>The stage's coin-shop window: the coin balance and item counts it shows, and its Buy buttons.</summary>
public sealed class HudShopWindow : Component
{
    public Text? coins;
    public Text?[] counts = Array.Empty<Text?>();
    public GameObject? notSaved;
    /// <summary>"Not enough coins", shown for a moment when a good costs more than the coins held.</summary>
    public ShortNotice? noCoins;
    public AudioSource? purchase;
    public AudioClip? chaching, error;
    private int _coins = int.MinValue;
    private readonly int[] _shown = { int.MinValue, int.MinValue, int.MinValue, int.MinValue };

    /// <summary>Buys a good at the shop's price (saved at once; nothing changes when the save cannot be written).</summary>
    public void Buy(CoinShop.Good good)
    {
        var gm = GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();
        var result = CoinShop.Buy(good, gm);
        if (result == CoinShop.Result.Bought) Play(chaching);
        else if (result == CoinShop.Result.NotSaved) { Play(error); ShowNotSaved(); }
        else if (result == CoinShop.Result.TooFewCoins) { Play(error); noCoins?.Show(); }
    }

    private void Play(AudioClip? clip)
    {
        if (GameMaster.isSoundOn != 0 || purchase == null || clip == null) return;
        purchase.clip = clip;
        purchase.Play();
    }

    private void ShowNotSaved()
    {
        if (notSaved == null) return;
        notSaved.SetActive(true);
        if (noCoins?.label != null) noCoins.label.gameObject.SetActive(false);
        _notSavedLeft = NotSavedSeconds;
    }

    /// <summary>How long "Could not save" stays, in real time: the shop is open over the pause screen, where the game's time stands still.</summary>
    public const float NotSavedSeconds = 2f;
    private float _notSavedLeft;

    protected override void Update()
    {
        if (_notSavedLeft > 0f)
        {
            _notSavedLeft -= engine.clock.unscaledDeltaTime;
            if (_notSavedLeft <= 0f) notSaved?.SetActive(false);
        }
        if (coins != null && _coins != GameMaster.totalCoins) { _coins = GameMaster.totalCoins; coins.SetNumber(GameMaster.totalCoins); }
        var inv = GameMaster.itemInventory;
        for (int i = 0; i < counts.Length && i < inv.Length; i++)
        {
            if (_shown[i] == inv[i]) continue;
            _shown[i] = inv[i];
            if (counts[i] != null) counts[i]!.text = SmallNumbers.Text(inv[i]);
        }
    }
}
