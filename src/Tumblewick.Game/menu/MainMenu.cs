using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The main menu's controller. It moves the player between the title screen, the world-select
/// screen, the stage list of each world and the random-world list by firing triggers on the menu
/// animator and the sky animator and waiting for their animations; it also sells worlds, keeps
/// the top bar current, opens the coin shop and wardrobe windows and starts stages.
/// Menu positions: 1 title, 2 world select, 3..6 stage list of world 1..4, 9 random worlds.
/// This file holds the start-up, the frame and the way back; each screen's buttons are in its own
/// file under menu/screens/ (MainMenu.Title.cs, MainMenu.WorldSelect.cs, ...).
/// </summary>
public sealed partial class MainMenu : Component
{
    public static MainMenu? Instance { get; private set; }

    public GameMaster? gmObject;
    public Animator? anim;
    public Animator? skies;

    public int currentPosition;
    /// <summary>Wait after leaving the title screen or the world-select screen.</summary>
    public float waitDelay = 0.5f;
    public bool canBack;
    public bool canShop;

    public Button? backback;
    public GameObject? backButton, topBar;

    // Worlds are numbered 1..4 in every array; index 0 is unused (index 5: the fifth world button's dialog).
    public Animator?[] padlocks = new Animator?[5];
    public GameObject?[] lockedObj = new GameObject?[5];
    public GameObject?[] lockedButtons = new GameObject?[5];
    public GameObject?[] worldunlockDialogs = new GameObject?[6];
    public int[] worldPrices = new int[5]; // coins for worlds 2..4: a scene value (the world catalogue's prices)
    public Text?[] wPriceText = new Text?[5];
    public Text? w2PriceText, w3PriceText, w4PriceText;

    public Text? coinText;
    public Slider? expBar;
    public Text? xpBarText;
    public Text? totalStars;
    /// <summary>Index 0: random-world stars; 1..4: stars of world n.</summary>
    public Text?[] butWorldStars = new Text?[5];
    /// <summary>World n's "Coming soon" label and star icon: the label replaces the stars while the world has no stages.</summary>
    public GameObject?[] worldComingSoon = new GameObject?[5], worldStarIcons = new GameObject?[5];
    public Text? textAllRandomStars;

    public GameObject? storeWindow;
    public Animator? coinshopWin;
    public GameObject? wardrobeWindow;
    public Animator? wardrobeWin;
    public GameObject? infoDialog;
    public GameObject? consentDialog;
    /// <summary>The keyboard and pad focus; the back key asks it to close the open window first.</summary>
    public MenuFocus? focus;

    public AudioSource? audi;
    public AudioClip? buttonsound, errorsound, chaching;
    public AudioSource? slocked;

    /// <summary>The grand star total shown in the top bar, as counted at start-up.</summary>
    public int grandStarTotal { get; private set; }

    /// <summary>When set, every trigger the menu fires is recorded here (tests and the debug overlay read it).</summary>
    public List<(Animator animator, string trigger)>? triggerTrail;

    private int _shownCoins = int.MinValue;
    private bool _barsShown;
    private bool _barsKnown;

    private static readonly string[] SkyIn = { "", "HillI", "WinI", "JunI", "CasI" };
    private static readonly string[] SkyOut = { "", "HillO", "WinO", "JunO", "CasO" };
    private static readonly string[] SkyIdle = { "", "IdleHill", "IdleWin", "IdleJun", "IdleCas" };
    private static readonly string[] WorldIn = { "", "W1I", "W2I", "W3I", "W4I" };
    private static readonly string[] WorldOut = { "", "W1O", "W2O", "W3O", "W4O" };

    // ------------------------------------------------------------------ creation and start-up

    protected override void Awake()
    {
        Instance = this;
        currentPosition = GameMaster.menuPoint;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The menu's start, step by step; the order matters (the prices need the game controller, the
    /// saved screen needs the animators).</summary>
    protected override void Start()
    {
        ShowExperience();
        if (!FindGameController()) return;
        if (gmObject.juststarted) FirstMenuOfLaunch();
        ShowStarTotals();
        UpdatePrices();
        StartMenuMusic();
        anim = GetComponent<Animator>();
        if (!GameMaster.cameOutofStage) gmObject.lastKnownStarScores[1] = GameMaster.toGrassStars;
        ShowWorldPrices();
        SetText(textAllRandomStars, (gmObject.totalRndStars[1] + gmObject.totalRndStars[2]).ToString());
        OpenAtSavedScreen();
        for (int n = 2; n <= 4; n++)
        {
            // a world without stages keeps its lock and offers no purchase
            if (!Playable(n)) { lockedObj[n]?.SetActive(true); lockedButtons[n]?.SetActive(false); }
            else if (gmObject.unlockedWorlds[n]) lockedObj[n]?.SetActive(false);
        }
        if (GameMaster.gpsLoggedIn == 1) gmObject.GPSPostStarScoreToLeaderboard(grandStarTotal);
        WriteShopPrices();
        ShowSaveNotice();
    }

    private void ShowExperience()
    {
        if (expBar != null) { expBar.maxValue = GameMaster.maxXp; expBar.value = GameMaster.currentXp; }
        if (xpBarText != null) xpBarText.text = GameMaster.currentXp + " / " + GameMaster.maxXp;
    }

    [MemberNotNullWhen(true, nameof(gmObject))]
    private bool FindGameController()
    {
        gmObject = GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();
        if (gmObject == null) { Log.Error("MainMenu: no object named 'GameMaster' with a GameMaster; the menu cannot start"); return false; }
        return true;
    }

    /// <summary>Once per launch: the consent question on the very first, rating requests, random worlds opened by stars.</summary>
    private void FirstMenuOfLaunch()
    {
        var gm = gmObject!;
        if (GameMaster.nrBootUps == 0) Invoke("JustStarted", 0.4f);
        if ((GameMaster.nrBootUps == 3 || GameMaster.nrBootUps == 7 || GameMaster.nrBootUps == 12) && GameMaster.rated != 1) Rate();
        for (int n = 1; n <= WorldCatalogue.WorldCount; n++)
            if (RandomWorldButton.WorldStars(n) >= WorldCatalogue.RandomUnlockStars) gm.unlockedRandom[n] = true;
        gm.juststarted = false;
        GameMaster.nrBootUps += 1;
        PlayerPrefs.SetInt("boots", GameMaster.nrBootUps);
        Invoke("GPSLogin", 1f);
        if (GameConfig.gibmedats) Gibmedats(); // developer switch of game.cfg only
    }

    /// <summary>The grand star total (the fourth world and the fourth random world are not counted) and the totals on the world buttons.</summary>
    private void ShowStarTotals()
    {
        var rnd = gmObject!.totalRndStars;
        grandStarTotal = rnd[1] + rnd[2] + rnd[3] + GameMaster.toGrassStars + GameMaster.toWinterStars + GameMaster.toJungleStars;
        if (totalStars != null) totalStars.text = grandStarTotal.ToString();
        SetText(butWorldStars[0], (rnd[1] + rnd[2] + rnd[3]).ToString());
        for (int n = 1; n <= WorldCatalogue.WorldCount; n++)
        {
            var w = WorldCatalogue.HandBuilt(n)!.Value;
            bool playable = WorldCatalogue.Playable(w);
            SetText(butWorldStars[n], RandomWorldButton.WorldStars(n) + " / " + w.maxStars);
            butWorldStars[n]?.gameObject.SetActive(playable);
            worldStarIcons[n]?.SetActive(playable);
            worldComingSoon[n]?.SetActive(!playable);
        }
    }

    private void StartMenuMusic()
    {
        audi = GetComponent<AudioSource>();
        canBack = true;
        canShop = true;
        gmObject!.songToPlay = 1;
        gmObject.ChangeMusic();
    }

    private void ShowWorldPrices()
    {
        SetText(w2PriceText, worldPrices[2].ToString());
        SetText(w3PriceText, worldPrices[3].ToString());
        SetText(w4PriceText, worldPrices[4].ToString());
        for (int n = 2; n <= 4; n++) SetText(wPriceText[n], worldPrices[n].ToString());
    }

    /// <summary>Coming back from a stage, the menu opens at that world's stage list or at the random-world list.</summary>
    private void OpenAtSavedScreen()
    {
        switch (currentPosition)
        {
            case 3: case 4: case 5: case 6:
                int w = currentPosition - 2;
                Fire(skies, SkyIdle[w]);
                Fire(anim, WorldIn[w]);
                break;
            case 9:
                Fire(skies, "RanI");
                Fire(anim, "WXI");
                break;
        }
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        UpdateRewardButton();
        UpdateDailyPresentButton();
        UpdateItemCounts();
        UpdatePresentNotice();
        UpdateUpgradeLabels();

        ShowCoins();
        ShowTopBar();
        ReadBackKey();
    }

    /// <summary>The coin balance, written only when it changed, so a calm frame allocates nothing.</summary>
    private void ShowCoins()
    {
        int coins = GameMaster.totalCoins;
        if (coins != _shownCoins && coinText != null) { _shownCoins = coins; coinText.text = coins.ToString(); }
    }

    /// <summary>The top bar and the back button show from the world-select screen on.</summary>
    private void ShowTopBar()
    {
        bool show = currentPosition >= 2;
        if (!_barsKnown || show != _barsShown)
        {
            _barsKnown = true;
            _barsShown = show;
            topBar?.SetActive(show);
            backButton?.SetActive(show);
        }
    }

    /// <summary>The back key: Escape, and the gamepad's B and Back buttons. It closes the open window
    /// first; with none open it goes back a screen.</summary>
    private void ReadBackKey()
    {
        var input = engine.input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.PadB) && !input.GetKeyDown(Key.PadBack)) return;
        // the open window goes first (the information panel, a dialog): the screen behind stays
        if (focus != null && focus.CloseTop()) return;
        Back();
    }

    // ------------------------------------------------------------------ navigation

    public void Back()
    {
        if (!canBack) return;
        if (backback != null) backback.interactable = false;
        canBack = false;
        ClickSound();
        StartCoroutine(BackSequence(currentPosition));
    }

    private IEnumerator BackSequence(int from)
    {
        switch (from)
        {
            case 2:
                Fire(anim, "WSelO");
                yield return Wait.Seconds(waitDelay);
                currentPosition = 1;
                ShowSaveNotice();
                Fire(anim, "MainI");
                BackReady();
                break;
            case 3: case 4: case 5:
                Fire(anim, WorldOut[from - 2]);
                Fire(skies, SkyOut[from - 2]);
                yield return Wait.Seconds(1f);
                currentPosition = 2;
                Fire(anim, "WSelI");
                Fire(padlocks[2], "dangle");
                BackReady();
                yield return Wait.Seconds(0.4f);
                Fire(padlocks[3], "dangle");
                break;
            case 6:
                Fire(anim, "W4O");
                Fire(skies, "CasO");
                yield return Wait.Seconds(1f);
                currentPosition = 2;
                Fire(anim, "WSelI");
                BackReady();
                break;
            case 9:
                Fire(anim, "WXO");
                yield return Wait.Seconds(1f);
                currentPosition = 2;
                Fire(anim, "WSelI");
                BackReady();
                break;
            default:
                BackReady();
                break;
        }
    }

    private void BackReady()
    {
        if (backback != null) backback.interactable = true;
        canBack = true;
    }

    // ------------------------------------------------------------------ work of the shop, presents, settings and ads
    // These belong to the coin shop, presents, rating and ads; their files fill them in.

    /// <summary>Refills the upgrade panel, hearts and mana bar.</summary>
    public void UpdatePrices() => RefreshUpgradePanel();
    partial void RefreshUpgradePanel();
    partial void WriteShopPrices();
    partial void UpdateRewardButton();
    partial void UpdateDailyPresentButton();
    partial void UpdateItemCounts();
    partial void UpdatePresentNotice();
    partial void UpdateUpgradeLabels();
    /// <summary>Tells the coin shop window which page to open with (1: the coin goods).</summary>
    partial void SelectShopPage(int shoptoOpen);


    // ------------------------------------------------------------------ helpers

    private void Fire(Animator? a, string trigger)
    {
        if (a == null) return;
        a.SetTrigger(trigger);
        triggerTrail?.Add((a, trigger));
    }

    private static void SetText(Text? t, string s) { if (t != null) t.text = s; }

    private bool SoundOn => GameMaster.isSoundOn == 0;

    public void ClickSound() => PlayOnMenuSource(buttonsound);
    private void ErrorSound() => PlayOnMenuSource(errorsound);
    private void PurchaseSound() => PlayOnMenuSource(chaching);

    private void LockedSound()
    {
        if (SoundOn && slocked != null) slocked.Play();
    }

    private void PlayOnMenuSource(AudioClip? clip)
    {
        if (!SoundOn || clip == null) return;
        audi ??= GetComponent<AudioSource>();
        if (audi == null) return;
        audi.clip = clip;
        audi.Play();
    }
}
