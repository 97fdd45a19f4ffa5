using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The boot scene (build index 0): the persistent "GameMaster" object with the game controller,
/// the ad controller, the fader, the music player and the loading screen, and the boot picture
/// shown while the boot runs; and the forwarding
/// scene (build index 1), which goes straight on to the menu.
/// </summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var engine = Engine.Current;
        var go = new GameObject(ObjectNames.GameMaster, engine);
        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        music.playOnAwake = false;
        music.volume = 0.3f;
        go.AddComponent<ScreenOverlay>();
        var fading = go.AddComponent<SceneFading>();
        var gm = new GameMaster();
        var ads = new AdMaster { gmObject = gm, adUnitId = GameConfig.AdUnitId(GameConfig.loaded) };
        gm.addi = ads;
        gm.lastKnownStarScores = new int[5];
        BuildLoadingScreen(go.transform, gm);
        ads.coinreward = BuildRewardPopup(go.transform, ads);
        engine.services.Register<IVideoPresenter>(VideoShowcase.Build(go, go.transform));
        if (engine.services.Get<IReviewService>() is null or InGameReview) InGameReview.Build(go, go.transform);
        gm.revManager = new Template("ReviewRequest", () => new GameObject("ReviewRequest").AddComponent<iarManager>().gameObject);
        // the popup's focus reads the keys after a video on screen has held them, and before the ad controller takes them
        RewardPopupFocus(go, ads.coinreward);
        go.AddComponent(gm);
        go.AddComponent(ads);
        go.AddComponent<OptoutPrivacyManager>();
        _ = fading;
        BootPicture.Build(engine, Color.FromHex("#6fb7ee"));
    }

    /// <summary>The loading screen: a full-screen panel with a title, the progress bar and the rate-request panel.
    /// It is a child of the persistent object, so it outlives the load it covers.</summary>
    private static void BuildLoadingScreen(Transform parent, GameMaster gm)
    {
        var screen = new GameObject("LoadingScreen");
        screen.transform.SetParent(parent, false);
        var canvas = screen.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        SceneUi.Stretch(screen.AddComponent<UIRect>());
        var bg = screen.AddComponent<Image>();
        bg.color = new Color(0.08f, 0.1f, 0.18f, 1f);

        var title = SceneUi.Child(screen, "Title", new Vector2(0, 40), new Vector2(400, 40));
        var t = title.AddComponent<Text>();
        t.text = "Loading...";
        t.font = "large";
        t.outline = true;

        var bar = SceneUi.Child(screen, "Progress", new Vector2(0, -10), new Vector2(320, 16));
        var back = bar.AddComponent<Image>();
        back.color = new Color(0.2f, 0.22f, 0.3f, 1f);
        var slider = bar.AddComponent<Slider>();
        slider.interactable = false;
        var fillGo = new GameObject("Fill");
        fillGo.transform.SetParent(bar.transform, false);
        SceneUi.Stretch(fillGo.AddComponent<UIRect>());
        var fill = fillGo.AddComponent<Image>();
        fill.color = new Color(1f, 0.8f, 0.2f, 1f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        slider.fill = fill;

        var rate = SceneUi.Child(screen, "RatePlease", new Vector2(0, -80), new Vector2(460, 60));
        var rbg = rate.AddComponent<Image>();
        rbg.color = new Color(0f, 0f, 0f, 0.45f);
        var rt = SceneUi.Child(rate, "Text", Vector2.Zero, new Vector2(440, 50)).AddComponent<Text>();
        rt.text = GameTexts.AllForms("rate.please")[0];
        rt.wrap = true;
        var texts = new GameObject?[GameTexts.LanguageCount];
        texts[0] = rt.gameObject;
        var forms = GameTexts.AllForms("rate.please");
        for (int i = 1; i < texts.Length; i++)
        {
            var ti = SceneUi.Child(rate, "Text" + i, Vector2.Zero, new Vector2(440, 50)).AddComponent<Text>();
            ti.text = forms[i];
            ti.wrap = true;
            texts[i] = ti.gameObject;
        }
        rate.AddComponent<PlzRate>().textis = texts;
        rate.SetActive(false);

        screen.SetActive(false);
        gm.loadingScreen = screen;
        gm.loadCanvas = canvas;
        gm.slider = slider;
        gm.ratePlz = rate;
    }

    /// <summary>Coins paid for a watched coins video (the reward popup's grant).</summary>
    public const int VideoRewardCoins = 50;

    /// <summary>The reward popup after a coins video: its <see cref="RewardGems"/> pays each time it is shown;
    /// it sits on the persistent object, so it works over the menu and over a stage alike.</summary>
    private static GameObject BuildRewardPopup(Transform parent, AdMaster ads)
    {
        var assets = Engine.Current.assets;
        var popup = new GameObject("CoinReward");
        popup.transform.SetParent(parent, false);
        popup.SetActive(false);
        var canvas = popup.AddComponent<Canvas>();
        canvas.sortingOrder = 1400;
        SceneUi.Stretch(popup.AddComponent<UIRect>());
        MenuUi.Image(popup, MenuUi.Shade, raycast: true);
        var panel = MenuUi.Rect("Panel", popup.transform, 0, 0, 300, 150);
        MenuUi.Image(panel, MenuUi.Panel, assets.TrySprite("ui/panel"));
        MenuUi.Label("Heading", panel.transform, 0, 50, 280, 22, "Thanks for watching!", "large", MenuUi.Gold);
        // the coin and "+50" side by side about the middle, 6 px apart
        MenuUi.ImageRect("Coin", panel.transform, -20, 8, 28, 28, Color.White, assets.TrySprite("obj/coin_0"));
        MenuUi.Label("Amount", panel.transform, 50, 8, 100, 24, "+" + VideoRewardCoins, "large", MenuUi.Paper, TextAnchor.MiddleLeft);
        MenuUi.Button("Close", panel.transform, 0, -46, 110, 30, MenuUi.ButtonGreen, "Great!", ads.CloseReward, assets.TrySprite("ui/button"));
        var grant = new RewardGems { gemAmount = VideoRewardCoins };
        popup.AddComponent(grant);
        return popup;
    }

    /// <summary>The reward popup's keyboard and pad focus: the frame is round "Great!" as soon as the popup
    /// opens after keys or a pad were used, or with the first arrow, Tab or Enter, as in every other window.</summary>
    private static void RewardPopupFocus(GameObject owner, GameObject popup)
    {
        var focus = owner.AddComponent<MenuFocus>();
        focus.buttons.AddRange(popup.GetComponentsInChildren<Button>(includeInactive: true));
        focus.windows.Add(popup);
        focus.windowsOnly = true;
        focus.showOnOpen = true;
        focus.BuildFrame(popup);
    }

    /// <summary>Scene 1: one object with <see cref="DummyScene"/>, which asks for the menu at once.</summary>
    public static void BuildForward(Scene scene)
    {
        var go = new GameObject("DummyScene");
        go.AddComponent<DummyScene>();
    }
}
