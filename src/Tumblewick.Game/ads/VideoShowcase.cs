/*
 * Plays a short scripted run as a rewarded video and tells its caller through two callbacks when
 * the reward is earned and when the screen is gone. Build puts the component on the owner and
 * makes a separate hidden screen; Present starts a run, and from then on Update reads the keys,
 * lets Step move things and lets Draw put the new state on the images and texts. Step calls the
 * watched callback once when the countdown ends, Close calls the closed callback, so a full
 * viewing gives watched and then closed, an early exit closed alone. Game time is held at zero
 * between Present and Close.
 */
using System.Numerics;
using Tumblewick.Platform;
using static Tumblewick.Game.MenuUi;

namespace Tumblewick.Game;

/// <summary>
/// The offline networks' "video": a 15-second full-screen showcase of a Hills run, drawn by the game.
/// A scripted hero runs over a scrolling stage, jumps the walkers that come at him and takes the
/// coins above them; a countdown and a bar show how long is left. The close button ends it at any
/// time: closed before the end, the reward is forfeited. The game's time stands still while it shows.
/// It runs on real time, draws from cached texts and allocates nothing per frame.
/// </summary>
public sealed class VideoShowcase : Component, IVideoPresenter
{
    public const float Length = 15f;
    /// <summary>
    /// Positions count from the middle of the canvas. The hero never moves sideways: the stage and
    /// coins travel left at Scroll, the walkers at the faster WalkerSpeed.
    /// </summary>
    private const float HeroX = -150f, GroundTop = -100f, Scroll = 120f, WalkerSpeed = 150f;
    /// <summary>
    /// A jump peaks after 520 / 1400 = 0.37 s at 96.6 units and lasts 0.74 s. In that time the
    /// walker covers 111 units, more than the 90 at which the jump starts, so it has passed the
    /// hero's middle when he lands. Check this again when changing any of these numbers.
    /// </summary>
    private const float JumpSpeed = 520f, Gravity = 1400f, JumpAt = 90f, SpawnX = 380f;
    private const float HeroHalf = 24f, WalkerHalf = 20f, CoinHalf = 12f, LayerW = 320f;

    public GameObject? screen;
    public Text? countdown, caption, coinCount;
    public Slider? bar;
    public Image? hero, walker;
    public Image?[] coins = new Image?[3];
    public Image?[] ground = Array.Empty<Image?>();
    public Image?[] far = new Image?[3], mid = new Image?[3], near = new Image?[3];
    public Button? closeButton;
    public Text? closeCaption;

    public bool presenting { get; private set; }
    /// <summary>Seconds of the current presentation shown so far (real time).</summary>
    public float elapsed { get; private set; }
    /// <summary>The countdown reached its end in the current (or last) presentation.</summary>
    public bool finished { get; private set; }
    public int coinsTaken { get; private set; }
    /// <summary>The frame in which the last presentation closed.</summary>
    public int closedFrame { get; private set; } = -1;

    /// <summary>
    /// Step clears _watched before calling it, so the reward is reported at most once per
    /// presentation.
    /// </summary>
    private Action? _watched, _closed;
    private float _savedTimeScale = 1f;
    /// <summary>
    /// _heroY is the height above the running position, 0 on the ground; _walkerX is a canvas
    /// position.
    /// </summary>
    private float _heroY, _heroVy, _walkerX, _scrollX, _runClock;
    private bool _airborne;
    private readonly Vector2[] _coinPos = new Vector2[3];
    private readonly bool[] _coinTaken = new bool[3];
    private Sprite[] _run = Array.Empty<Sprite>(), _walk = Array.Empty<Sprite>(), _coinSpin = Array.Empty<Sprite>();
    private Sprite? _jump, _fall;
    /// <summary>
    /// What the texts show now; Draw sets a text just when its number differs. -1 matches no
    /// starting value and so forces the first draw.
    /// </summary>
    private int _shownSecond = -1, _shownCoins = -1;

    /// <summary>
    /// The index is the number of seconds, so 16 texts cover 15 down to 0; a longer Length needs
    /// more of them.
    /// </summary>
    private static readonly string[] Countdown = BuildTexts(16, n => "Reward in " + n + " s");
    private static readonly string[] CoinTexts = BuildTexts(100, n => "Coins " + n);
    private static string[] BuildTexts(int count, Func<int, string> f) { var a = new string[count]; for (int i = 0; i < count; i++) a[i] = f(i); return a; }

    protected override void Awake()
    {
        // A missing animation leaves an empty array or null; Draw then keeps the sprite that Build
        // put on the image.
        var assets = engine.assets;
        _run = assets.Animation("hero/run")?.frames ?? Array.Empty<Sprite>();
        _walk = assets.Animation("foe/walker_walk")?.frames ?? Array.Empty<Sprite>();
        _coinSpin = assets.Animation("obj/coin")?.frames ?? Array.Empty<Sprite>();
        _jump = assets.Animation("hero/jump")?.frames[0];
        _fall = assets.Animation("hero/fall")?.frames[0] ?? _jump;
    }

    public void Present(string caption, Action watched, Action closed)
    {
        // A second call while one is running is dropped, callbacks included. Otherwise it would
        // save the time scale of 0 set below, and Close would leave the game standing still.
        if (presenting) return;
        _watched = watched;
        _closed = closed;
        presenting = true;
        finished = false;
        elapsed = 0f;
        coinsTaken = 0;
        _shownSecond = -1;
        _shownCoins = -1;
        _heroY = 0f; _heroVy = 0f; _airborne = false;
        _scrollX = 0f; _runClock = 0f;
        SpawnWalker();
        // The parameter hides the field of the same name, hence "this".
        if (this.caption != null) this.caption.text = "Sample video - " + caption;
        if (closeCaption != null) closeCaption.text = "X";
        _savedTimeScale = engine.clock.timeScale;
        engine.clock.timeScale = 0f;
        screen?.SetActive(true);
        Draw();
    }

    /// <summary>The close button: before the end the reward is forfeited.</summary>
    public void Close()
    {
        // Also makes a repeated close harmless: the time scale is restored and the callback called
        // once.
        if (!presenting) return;
        presenting = false;
        closedFrame = engine.clock.frameCount;
        screen?.SetActive(false);
        engine.clock.timeScale = _savedTimeScale;
        // The callback runs last, with state, screen and time scale already put back, so it can
        // call Present again without its new callbacks being wiped.
        var closed = _closed;
        _watched = null;
        _closed = null;
        closed?.Invoke();
    }

    protected override void Update()
    {
        if (!presenting) return;
        float dt = engine.clock.unscaledDeltaTime;
        var input = engine.input;
        // Enter and A work only once the reward is earned, so a stray press does not forfeit it;
        // Escape and B close at any time.
        bool close = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB)
            || (finished && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA)));
        // the video covers everything: no key of this frame reaches the screen behind it, not even the one that closes it
        input.ConsumeKeys();
        // Closing skips the step, so a close in the frame that would reach the end still forfeits
        // the reward.
        if (close) { Close(); return; }
        Step(dt);
        Draw();
    }

    /// <summary>Advances the showcase by <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt)
    {
        if (!presenting) return;
        elapsed += dt;
        if (!finished && elapsed >= Length)
        {
            finished = true;
            elapsed = Length;
            if (closeCaption != null) closeCaption.text = "Close";
            // Called while the video is still on screen: AdMaster grants nothing for a reward
            // reported after the dismissal.
            var watched = _watched;
            _watched = null;
            watched?.Invoke();
        }
        _scrollX += Scroll * dt;
        _runClock += dt;
        _walkerX -= WalkerSpeed * dt;
        for (int i = 0; i < 3; i++) _coinPos[i].X -= Scroll * dt;

        // The walker must still be to the right of the hero, or he would jump again for one that
        // has already passed.
        if (!_airborne && _walkerX - HeroX < JumpAt && _walkerX > HeroX) { _airborne = true; _heroVy = JumpSpeed; }
        if (_airborne)
        {
            _heroVy -= Gravity * dt;
            _heroY += _heroVy * dt;
            if (_heroY <= 0f) { _heroY = 0f; _heroVy = 0f; _airborne = false; }
        }
        float heroCy = GroundTop + HeroHalf + _heroY;
        for (int i = 0; i < 3; i++)
        {
            if (_coinTaken[i]) continue;
            // The hero's box against the coin's: taken when closer than 24 sideways and 24 + 12 =
            // 36 up or down.
            var d = _coinPos[i] - new Vector2(HeroX, heroCy);
            if (MathF.Abs(d.X) < HeroHalf && MathF.Abs(d.Y) < HeroHalf + CoinHalf) { _coinTaken[i] = true; coinsTaken++; }
        }
        // A walker crosses 760 units in about 5.1 s. Its last coin reaches the hero after about
        // 3.5 s, so the coins can be laid out anew here.
        if (_walkerX < -SpawnX) SpawnWalker();
    }

    /// <summary>A walker enters at the right; three coins are laid on the arc of the jump that clears it.</summary>
    private void SpawnWalker()
    {
        _walkerX = SpawnX;
        // Seconds until the walker is JumpAt away from the hero: (380 + 150 - 90) / 150 = 2.93.
        float tJump = (SpawnX - HeroX - JumpAt) / WalkerSpeed;
        float tApex = JumpSpeed / Gravity;
        float apex = JumpSpeed * tApex - 0.5f * Gravity * tApex * tApex;
        for (int i = 0; i < 3; i++)
        {
            // The coins are met 0.22 s before the peak, at it and 0.22 s after it, at heights of
            // 62.7, 96.6 and 62.7. Each starts as far right as the stage scrolls until then: the
            // middle one at -150 + 120 × (2.93 + 0.37) = 247.
            float dtc = (i - 1) * 0.22f;
            float t = tApex + dtc;
            float h = JumpSpeed * t - 0.5f * Gravity * t * t;
            _coinPos[i] = new Vector2(HeroX + Scroll * (tJump + t), GroundTop + HeroHalf + (i == 1 ? apex : h));
            _coinTaken[i] = false;
        }
    }

    private void Draw()
    {
        // Rounded up, so 0.8 s left still reads 1 and 0 appears only at the end.
        int second = (int)MathF.Ceiling(Length - elapsed);
        if (second != _shownSecond && countdown != null)
        {
            _shownSecond = second;
            countdown.text = finished ? "Reward earned! Close the video." : Countdown[Math.Clamp(second, 0, Countdown.Length - 1)];
        }
        if (bar != null) bar.value = elapsed / Length;
        if (coinsTaken != _shownCoins && coinCount != null) { _shownCoins = coinsTaken; coinCount.text = CoinTexts[Math.Min(coinsTaken, CoinTexts.Length - 1)]; }

        // Farther layers take a smaller share of the scroll and so seem deeper.
        Loop(far, _scrollX * 0.2f, GroundTop + 70f + 60f);
        Loop(mid, _scrollX * 0.45f, GroundTop + 50f);
        Loop(near, _scrollX * 0.75f, GroundTop + 25f);
        float tile = 40f;
        float off = _scrollX % tile;
        for (int i = 0; i < ground.Length; i++)
        {
            var g = ground[i];
            if (g == null) continue;
            // Tiles are numbered down each column: even ones form the top row, odd ones the row
            // below.
            int col = i / 2;
            g.transform.localPosition = new Vector3(-320f + tile / 2 + col * tile - off, GroundTop - tile / 2 - (i % 2) * tile, 0);
        }
        if (hero != null)
        {
            hero.transform.localPosition = new Vector3(HeroX, GroundTop + HeroHalf + _heroY, 0);
            var s = _airborne ? (_heroVy > 0 ? _jump : _fall) : Frame(_run, _runClock, 12f);
            if (s != null) hero.sprite = s;
        }
        if (walker != null)
        {
            walker.transform.localPosition = new Vector3(_walkerX, GroundTop + WalkerHalf, 0);
            var s = Frame(_walk, _runClock, 8f);
            if (s != null) walker.sprite = s;
        }
        for (int i = 0; i < 3; i++)
        {
            var c = coins[i];
            if (c == null) continue;
            bool show = !_coinTaken[i];
            if (c.gameObject.activeSelf != show) c.gameObject.SetActive(show);
            c.transform.localPosition = new Vector3(_coinPos[i].X, _coinPos[i].Y, 0);
            var s = Frame(_coinSpin, _runClock, 8f);
            if (s != null) c.sprite = s;
        }
    }

    /// <summary>
    /// Loops through the frames: at 12 per second, clock 1.0 with 8 frames gives 12 % 8 = frame 4.
    /// </summary>
    private static Sprite? Frame(Sprite[] frames, float clock, float fps)
        => frames.Length == 0 ? null : frames[(int)(clock * fps) % frames.Length];

    private static void Loop(Image?[] layer, float scroll, float y)
    {
        // Three copies 320 wide slide left by up to one width and jump back unseen, covering the
        // 640 screen throughout.
        float off = scroll % LayerW;
        for (int i = 0; i < layer.Length; i++)
            if (layer[i] != null) layer[i]!.transform.localPosition = new Vector3(-LayerW + LayerW / 2 + i * LayerW - off, y, 0);
    }

    /// <summary>Builds the showcase's screen under <paramref name="parent"/> (hidden until a video is presented).</summary>
    public static VideoShowcase Build(GameObject owner, Transform parent)
    {
        var assets = Engine.Current.assets;
        Sprite? S(string n) => assets.TrySprite(n);
        // The component sits on the owner, not on the screen that gets switched off; AdMaster
        // looks for it on its own object.
        var show = owner.AddComponent<VideoShowcase>();
        var screen = new GameObject("VideoShowcase");
        screen.transform.SetParent(parent, false);
        var canvas = screen.AddComponent<Canvas>();
        canvas.sortingOrder = 1500;
        var r = screen.AddComponent<UIRect>();
        r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.sizeDelta = Vector2.Zero;
        Image(screen, Color.White, S("bg/hills/sky"), raycast: true);
        var t = screen.transform;
        for (int i = 0; i < 3; i++)
        {
            show.far[i] = ImageRect("Far" + i, t, 0, 0, LayerW, 140, Color.White, S("bg/hills/far"));
            show.mid[i] = ImageRect("Mid" + i, t, 0, 0, LayerW, 100, Color.White, S("bg/hills/mid"));
            show.near[i] = ImageRect("Near" + i, t, 0, 0, LayerW, 50, Color.White, S("bg/hills/near"));
        }
        // 16 columns fill the width; the spare ones cover the gap that opens on the right as the
        // row slides by up to a tile.
        int cols = 640 / 40 + 2;
        show.ground = new Image?[cols * 2];
        for (int i = 0; i < show.ground.Length; i++)
            show.ground[i] = ImageRect("Ground" + i, t, 0, 0, 40, 40, Color.White, S(i % 2 == 0 ? "tiles/hills/ground_top" : "tiles/hills/ground"));
        show.walker = ImageRect("Walker", t, 0, 0, 44, 40, Color.White, S("foe/walker_walk_0"));
        for (int i = 0; i < 3; i++) show.coins[i] = ImageRect("Coin" + i, t, 0, 0, 24, 24, Color.White, S("obj/coin_0"));
        show.hero = ImageRect("Hero", t, 0, 0, 40, 48, Color.White, S("hero/run_0"));

        ImageRect("TopShade", t, 0, -18, 640, 36, Shade, null, Top);
        show.caption = Label("Caption", t, 247, -18, 470, 20, "Sample video", "small", Paper, TextAnchor.MiddleLeft, TopLeft);
        show.coinCount = Label("Coins", t, 150, -18, 120, 20, "Coins 0", "small", Gold, TextAnchor.MiddleCenter, Top);
        var close = Button("Close", t, -40, -18, 64, 26, ButtonRed, "X", show.Close, S("ui/button"), TopRight);
        show.closeButton = close;
        show.closeCaption = close.transform.Find("Caption")?.gameObject.GetComponent<Text>();

        ImageRect("BottomShade", t, 0, 24, 640, 48, Shade, null, Bottom);
        show.countdown = Label("Countdown", t, 0, 34, 400, 20, "Reward in 15 s", "large", Paper, TextAnchor.MiddleCenter, Bottom);
        show.bar = Bar("Progress", t, 0, 12, 600, 8, PanelLight, Gold, 1f, Bottom);
        show.screen = screen;
        screen.SetActive(false);
        return show;
    }
}
