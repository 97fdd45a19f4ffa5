using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The ad controller on the persistent "GameMaster" object: offers rewarded videos for coins and for
/// skipping a stage through two networks (the ad-unit network first, the placement network when the
/// first has nothing loaded), applies the player's data-use consent to both and turns the networks'
/// reward callbacks into rewards in its per-frame work.
/// </summary>
public partial class AdMaster : Component
{
    /// <summary>The second network's placement for coins videos.</summary>
    public const string DefaultPlacement = "Default";
    /// <summary>The second network's placement for stage-skip videos.</summary>
    public const string LevelCompletePlacement = "Level Complete";

    public GameMaster? gmObject;
    /// <summary>Pause after a coins reward before the next coins video is offered (seconds of game time).</summary>
    public float rvCoinsRate = 30f;
    /// <summary>Pause after a skip before the next skip video is offered (seconds of game time).</summary>
    public float rvSkipRate = 30f;
    public float nextCoinsIn, nextSkipIn;
    public bool uniadRdyCoins, uniadRdySkip, cbadRdyCoins, cbadRdySkip;
    public bool admFirstCached;
    public bool isRewSkip;
    public bool rewarded, rewardedSkip;
    /// <summary>Stored consent: 0 = personalised videos allowed, 1 = not allowed.</summary>
    public int userConsentGiven;
    /// <summary>Stage starts since installation, read from "cScene" at start; the HUD adds 1 per stage start and stores it back.</summary>
    public int counterScene;
    public IRewardedAd? rewardedAd;
    /// <summary>The reward popup; its <see cref="RewardGems"/> pays the coins each time it is shown.</summary>
    public GameObject? coinreward;
    /// <summary>The first network's rewarded ad unit (a configuration value).</summary>
    public string adUnitId = GameConfig.DefaultAdUnitId;

    private IAdUnitNetwork? _main;
    private IPlacementVideoNetwork? _second;
    private bool _secondRegistered;
    // Which video this controller started and is now on screen: a reward callback for anything else grants nothing.
    private IRewardedAd? _mainShowing;
    private string? _secondShowing;

    protected override void Awake()
    {
        _main = engine.services.Get<IAdUnitNetwork>();
        _second = engine.services.Get<IPlacementVideoNetwork>();
        if (_main == null) Log.Warning("AdMaster: no ad-unit video network is registered; its videos are never offered");
        if (_second == null) Log.Warning("AdMaster: no placement video network is registered; its videos are never offered");
        _main?.Initialize(() => Log.Debug("rewarded ad network initialised"));
    }

    protected override void OnEnable()
    {
        if (_second == null || _secondRegistered) return;
        _second.RewardedVideoCompleted += HandleRewardedVideoCompleted;
        _second.RewardedVideoDismissed += HandleRewardedVideoDismissed;
        _secondRegistered = true;
    }

    protected override void OnDisable()
    {
        if (_second == null || !_secondRegistered) return;
        _second.RewardedVideoCompleted -= HandleRewardedVideoCompleted;
        _second.RewardedVideoDismissed -= HandleRewardedVideoDismissed;
        _secondRegistered = false;
    }

    protected override void Start()
    {
        gmObject ??= GetComponent<GameMaster>();
        var prefs = engine.settings;
        counterScene = prefs.GetInt(SettingsKeys.StageStarts);
        nextCoinsIn = engine.clock.time + 60f;
        nextSkipIn = engine.clock.time + 100f;
        int boots = prefs.GetInt(SettingsKeys.AdBoots) + 1;
        if (gmObject != null) gmObject.nrBU = boots;
        prefs.SetInt(SettingsKeys.AdBoots, boots);
        userConsentGiven = ReadConsent(prefs.GetInt(SettingsKeys.Consent));
        Invoke(nameof(BootUpCache), 0.8f);
    }

    /// <summary>The stored consent value: 0 means consent given; anything else (1, or a damaged value) counts as refused.</summary>
    public static int ReadConsent(int stored)
    {
        if (stored == 0 || stored == 1) return stored;
        Log.Warning($"stored consent '{SettingsKeys.Consent}' = {stored} is neither 0 nor 1; read as no consent given");
        return 1;
    }

    /// <summary>After the first launch the stored choice is applied again and videos are requested;
    /// on the first launch the menu's consent dialog asks first.</summary>
    public void BootUpCache()
    {
        if (GameMaster.nrBootUps > 0) Consent(userConsentGiven == 0);
    }

    /// <summary>Records and applies the consent, asks both networks for videos and lets the game's time run again.</summary>
    public void Consent(bool consentGiven)
    {
        if (consentGiven)
        {
            userConsentGiven = 0;
            engine.settings.SetInt(SettingsKeys.Consent, 0);
            _second?.SetGdprConsent(true);
            _second?.SetCcpaConsent(true);
        }
        else
        {
            userConsentGiven = 1;
            engine.settings.SetInt(SettingsKeys.Consent, 1);
            _second?.SetGdprConsent(false);
            _second?.SetCcpaConsent(false);
        }
        RequestRewardedAd();
        _second?.CacheRewardedVideo(LevelCompletePlacement);
        _second?.CacheRewardedVideo(DefaultPlacement);
        engine.clock.timeScale = 1f;
    }

    /// <summary>A new rewarded ad of the first network, with its six callbacks, loaded with a request that
    /// asks for non-personalised ads when consent was refused.</summary>
    private void RequestRewardedAd()
    {
        if (_main == null) return;
        var ad = _main.CreateRewardedAd(adUnitId);
        rewardedAd = ad;
        ad.Loaded += () => Log.Debug("rew ad loaded");
        ad.FailedToLoad += _ => { };
        ad.Opening += () => Log.Debug("HandleRewardedAdOpening event received");
        ad.FailedToShow += message =>
        {
            Log.Debug("HandleRewardedAdFailedToShow event received with message: " + message);
            if (_mainShowing == ad) _mainShowing = null;
        };
        ad.UserEarnedReward += () =>
        {
            if (_mainShowing != ad) { Log.Warning("AdMaster: a reward was reported for no video on screen; nothing granted"); return; }
            if (isRewSkip) rewardedSkip = true; else rewarded = true;
        };
        ad.Closed += () =>
        {
            if (_mainShowing == ad) _mainShowing = null;
            RequestRewardedAd();
            Log.Debug("requesting new ad");
        };
        Log.Debug("AAAAAAAAAAAAAA");
        var request = new AdRequest();
        if (userConsentGiven == 1) request.AddExtra("npa", "1");
        ad.Load(request);
        admFirstCached = true;
    }

    private void HandleRewardedVideoCompleted(string placement, int reward)
    {
        if (_secondShowing != placement) { Log.Warning($"AdMaster: a finished video at '{placement}' was reported while none was on screen; nothing granted"); return; }
        if (placement == DefaultPlacement)
        {
            Log.Debug("did finish qeusts");
            rewarded = true;
        }
        else if (placement == LevelCompletePlacement)
        {
            Log.Debug("idk...something else...skip.." + placement + reward);
            rewardedSkip = true;
        }
    }

    private void HandleRewardedVideoDismissed(string placement)
    {
        if (_secondShowing == placement) _secondShowing = null;
    }

    /// <summary>Shows a coins video if one is ready (the first network first).</summary>
    public void ShowRewardCoin() => ShowReward(false, DefaultPlacement);

    /// <summary>Shows a stage-skip video if one is ready (the first network first).</summary>
    public void ShowRewardSkip() => ShowReward(true, LevelCompletePlacement);

    private void ShowReward(bool skip, string placement)
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            isRewSkip = skip;
            _mainShowing = rewardedAd;
            rewardedAd.Show();
        }
        else if (_second != null && _second.HasRewardedVideo(placement))
        {
            _secondShowing = placement;
            _second.ShowRewardedVideo(placement);
            _second.CacheRewardedVideo(placement);
        }
    }

    /// <summary>The popup's keys, readiness flags, then at most one coins reward and one skip per frame.</summary>
    protected override void Update()
    {
        ReadPopupKeys();
        if (_second != null)
        {
            cbadRdyCoins = _second.HasRewardedVideo(DefaultPlacement);
            cbadRdySkip = _second.HasRewardedVideo(LevelCompletePlacement);
        }
        if (admFirstCached)
        {
            bool loaded = rewardedAd != null && rewardedAd.IsLoaded();
            uniadRdyCoins = loaded;
            uniadRdySkip = loaded;
        }
        if (rewarded)
        {
            Log.Debug("aua");
            rewarded = false;
            nextCoinsIn = engine.clock.time + rvCoinsRate;
            ShowRewardPopup();
        }
        if (rewardedSkip)
        {
            isRewSkip = false;
            rewardedSkip = false;
            nextSkipIn = engine.clock.time + rvSkipRate;
            if (gmObject != null)
            {
                gmObject.skipped = true;
                gmObject.ToNextStage();
            }
        }
    }

    /// <summary>Shows the reward popup. A popup still open from an earlier reward is shown afresh, so its
    /// coin grant runs for this reward too.</summary>
    private void ShowRewardPopup()
    {
        if (coinreward == null) { Log.Warning("AdMaster: no reward popup; the coins reward is lost"); return; }
        if (coinreward.activeSelf) coinreward.SetActive(false);
        coinreward.SetActive(true);
    }

    /// <summary>The reward popup's close button (a click, or Enter or A on its focus frame). The key that
    /// pressed it does not also press what lies behind the popup.</summary>
    public void CloseReward()
    {
        if (coinreward == null || !coinreward.activeSelf) return;
        coinreward.SetActive(false);
        engine.input.ConsumeKeys();
    }

    private static readonly Key[] PopupKeys = { Key.Enter, Key.Escape, Key.PadA, Key.PadB };

    /// <summary>Enter, Escape and the pad's A and B close the reward popup too; the key that closes it is
    /// its own, so it does not also press the screen behind (the boot object's components run first).</summary>
    private void ReadPopupKeys()
    {
        if (coinreward == null || !coinreward.activeSelf) return;
        // the key that closed a video in this frame is not also the one that closes the popup under it
        var video = GetComponent<VideoShowcase>();
        if (video != null && (video.presenting || video.closedFrame == engine.clock.frameCount)) return;
        var input = engine.input;
        foreach (var k in PopupKeys)
        {
            if (!input.GetKeyDown(k)) continue;
            CloseReward();
            break;
        }
        // the popup covers the screen: no key of this frame reaches what lies behind it (the menu's focus, its back key)
        input.ConsumeKeys();
    }
}
