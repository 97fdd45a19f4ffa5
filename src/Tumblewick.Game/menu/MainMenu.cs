using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The main menu's controller. It moves the player between the title screen, the world-select
/// screen, the stage list of each world and the random-world list by firing triggers on the menu
/// animator and the sky animator and waiting for their animations; it also sells worlds, keeps
/// the top bar current, opens the coin shop and wardrobe windows and starts stages.
/// Menu positions: 1 title, 2 world select, 3..6 stage list of world 1..4, 9 random worlds.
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
    public int[] worldPrices = { 0, 0, 2000, 5000, 9000 };
    public Text?[] wPriceText = new Text?[5];
    public Text? w2PriceText, w3PriceText, w4PriceText;

    public Text? coinText;
    public Slider? expBar;
    public Text? xpBarText;
    public Text? totalStars;
    /// <summary>Index 0: random-world stars; 1..4: stars of world n.</summary>
    public Text?[] butWorldStars = new Text?[5];
    public Text? textAllRandomStars;

    public GameObject? storeWindow;
    public Animator? coinshopWin;
    public GameObject? wardrobeWindow;
    public Animator? wardrobeWin;
    public GameObject? infoDialog;
    public GameObject? consentDialog;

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

    private static readonly string[] WorldIds = { "", "Grass", "Winter", "Jungle", "Castle" };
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

    protected override void Start()
    {
        // 1. experience bar
        if (expBar != null) { expBar.maxValue = GameMaster.maxXp; expBar.value = GameMaster.currentXp; }
        if (xpBarText != null) xpBarText.text = GameMaster.currentXp + " / " + GameMaster.maxXp;

        // 2.
        gmObject = GameObject.Find("GameMaster")?.GetComponent<GameMaster>();
        if (gmObject == null) { Log.Error("MainMenu: no object named 'GameMaster' with a GameMaster; the menu cannot start"); return; }

        // 3. once per launch
        if (gmObject.juststarted)
        {
            if (GameMaster.nrBootUps == 0) Invoke("JustStarted", 0.4f);
            if ((GameMaster.nrBootUps == 3 || GameMaster.nrBootUps == 7 || GameMaster.nrBootUps == 12) && GameMaster.rated != 1) Rate();
            if (GameMaster.toGrassStars >= 40) gmObject.unlockedRandom[1] = true;
            if (GameMaster.toWinterStars >= 40) gmObject.unlockedRandom[2] = true;
            if (GameMaster.toJungleStars >= 40) gmObject.unlockedRandom[3] = true;
            if (GameMaster.toCastleStars >= 40) gmObject.unlockedRandom[4] = true;
            gmObject.juststarted = false;
            GameMaster.nrBootUps += 1;
            PlayerPrefs.SetInt("boots", GameMaster.nrBootUps);
            Invoke("GPSLogin", 1f);
        }

        // 4. grand star total (the fourth world and the fourth random world are not counted)
        var rnd = gmObject.totalRndStars;
        grandStarTotal = rnd[1] + rnd[2] + rnd[3] + GameMaster.toGrassStars + GameMaster.toWinterStars + GameMaster.toJungleStars;
        if (totalStars != null) totalStars.text = grandStarTotal.ToString();

        // 5. star totals on the world buttons
        SetText(butWorldStars[0], (rnd[1] + rnd[2] + rnd[3]).ToString());
        SetText(butWorldStars[1], GameMaster.toGrassStars + " / 54");
        SetText(butWorldStars[2], GameMaster.toWinterStars + " / 54");
        SetText(butWorldStars[3], GameMaster.toJungleStars + " / 54");
        SetText(butWorldStars[4], GameMaster.toCastleStars + " / 54");

        // 6.
        UpdatePrices();

        // 7.
        audi = GetComponent<AudioSource>();
        canBack = true;
        canShop = true;
        gmObject.songToPlay = 1;
        gmObject.ChangeMusic();

        // 8.
        anim = GetComponent<Animator>();

        // 9.
        if (!GameMaster.cameOutofStage) gmObject.lastKnownStarScores[1] = GameMaster.toGrassStars;

        // 10. world prices
        SetText(w2PriceText, worldPrices[2].ToString());
        SetText(w3PriceText, worldPrices[3].ToString());
        SetText(w4PriceText, worldPrices[4].ToString());
        for (int n = 2; n <= 4; n++) SetText(wPriceText[n], worldPrices[n].ToString());

        // 11.
        SetText(textAllRandomStars, (rnd[1] + rnd[2]).ToString());

        // 12. opening at a stage list or the random-world list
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

        // 13.
        for (int n = 2; n <= 4; n++) if (gmObject.unlockedWorlds[n]) lockedObj[n]?.SetActive(false);

        // 14.
        if (GameMaster.gpsLoggedIn == 1) gmObject.GPSPostStarScoreToLeaderboard(grandStarTotal);

        // 15.
        WriteShopPrices();
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        UpdateRewardButton();
        UpdateDailyPresentButton();
        UpdateItemCounts();
        UpdatePresentNotice();
        UpdateUpgradeLabels();

        // 6. coin balance (written only when it changed, so a calm frame allocates nothing)
        int coins = GameMaster.totalCoins;
        if (coins != _shownCoins && coinText != null) { _shownCoins = coins; coinText.text = coins.ToString(); }

        // 7. top bar and back button from the world-select screen on
        bool show = currentPosition >= 2;
        if (!_barsKnown || show != _barsShown)
        {
            _barsKnown = true;
            _barsShown = show;
            topBar?.SetActive(show);
            backButton?.SetActive(show);
        }

        // 8. the back key (Escape; the gamepad's B and Back buttons too)
        var input = engine.input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB) || input.GetKeyDown(Key.PadBack)) Back();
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

    public void But_Play()
    {
        ClickSound();
        bool pressed = gmObject != null && gmObject.pressedPlay;
        int firstScore = gmObject != null ? gmObject.worldGrass[1] : 0;
        Log.Info("Starting Level 1-1 " + GameMaster.nrBootUps + " " + (pressed ? "True" : "False") + " " + firstScore);
        if (gmObject == null) return;
        if (GameMaster.nrBootUps == 1 && !gmObject.pressedPlay && gmObject.worldGrass[1] == 0)
        {
            gmObject.pressedPlay = true;
            But_Stage(2, 1, "Grass");
            return;
        }
        gmObject.pressedPlay = true;
        StartCoroutine(PlaySequence());
    }

    private IEnumerator PlaySequence()
    {
        Fire(anim, "MainO");
        yield return Wait.Seconds(waitDelay);
        currentPosition = 2;
        Fire(padlocks[2], "dangle");
        yield return Wait.Seconds(0.4f);
        Fire(padlocks[3], "dangle");
        Fire(anim, "WSelI");
    }

    public void But_World1() { ClickSound(); StartCoroutine(WorldEntry(1)); }
    public void But_World2() => WorldButton(2);
    public void But_World3() => WorldButton(3);
    public void But_World4() => WorldButton(4);

    public void But_World5()
    {
        ClickSound();
        OpenDialogWorlds(5);
    }

    private void WorldButton(int n)
    {
        ClickSound();
        if (gmObject != null && gmObject.unlockedWorlds[n]) { StartCoroutine(WorldEntry(n)); return; }
        LockedSound();
        Fire(padlocks[n], "dangle");
    }

    private IEnumerator WorldEntry(int n)
    {
        Fire(anim, "WSelO");
        Fire(skies, SkyIn[n]);
        yield return Wait.Seconds(2.35f);
        GameMaster.menuPoint = currentPosition = n + 2;
        Fire(anim, WorldIn[n]);
    }

    public void But_WorldX()
    {
        ClickSound();
        StartCoroutine(RandomWorldsEntry());
    }

    private IEnumerator RandomWorldsEntry()
    {
        Fire(anim, "WSelO");
        yield return Wait.Seconds(1f);
        GameMaster.menuPoint = currentPosition = 9;
        Fire(anim, "WXI");
    }

    // ------------------------------------------------------------------ worlds for coins

    public void OpenDialogWorlds(int worldID)
    {
        if ((uint)worldID < (uint)worldunlockDialogs.Length) worldunlockDialogs[worldID]?.SetActive(true);
    }

    public void CloseDialogWorlds(int worldID)
    {
        if ((uint)worldID < (uint)worldunlockDialogs.Length) worldunlockDialogs[worldID]?.SetActive(false);
    }

    public void UnlockWorld(int worldID)
    {
        if (gmObject == null || worldID < 2 || worldID > 4) return;
        if (GameMaster.totalCoins < worldPrices[worldID])
        {
            CloseDialogWorlds(worldID);
            ErrorSound();
            return;
        }
        gmObject.unlockedWorlds[worldID] = true;
        GameMaster.totalCoins -= worldPrices[worldID];
        CloseDialogWorlds(worldID);
        lockedButtons[worldID]?.SetActive(false);
        Fire(padlocks[worldID], "unlock");
        gmObject.SaveGame();
        StartCoroutine(RemoveLock(worldID));
        PurchaseSound();
    }

    private IEnumerator RemoveLock(int worldID)
    {
        yield return Wait.Seconds(2.4f);
        lockedObj[worldID]?.SetActive(false);
    }

    // ------------------------------------------------------------------ stages

    public void But_Stage(int levelnr, int stageID, string worldID)
    {
        ClickSound();
        if (gmObject == null) return;
        gmObject.levelToLoad = levelnr;
        gmObject.ToStage(stageID, worldID);
    }

    // ------------------------------------------------------------------ windows

    public void But_CoinShopIN(int shoptoOpen)
    {
        if (!canShop || storeWindow == null) return;
        SelectShopPage(shoptoOpen);
        canShop = false;
        storeWindow.SetActive(true);
        ClickSound();
        StartCoroutine(CoinShopIn());
    }

    private IEnumerator CoinShopIn()
    {
        yield return Wait.Seconds(0.1f);
        Fire(coinshopWin, "WIn");
        yield return Wait.Seconds(0.4f);
        canShop = true;
    }

    public void But_CoinShopOUT()
    {
        ClickSound();
        StartCoroutine(CoinShopOut());
    }

    private IEnumerator CoinShopOut()
    {
        yield return Wait.Seconds(0.1f);
        Fire(coinshopWin, "WOut");
        yield return Wait.Seconds(0.4f);
        storeWindow?.SetActive(false);
        canShop = true;
    }

    public void But_WardrobeIN()
    {
        if (!canShop || wardrobeWindow == null) return;
        wardrobeWindow.SetActive(true);
        canShop = false;
        Fire(wardrobeWin, "WIn");
        ClickSound();
        StartCoroutine(WardrobeIn());
    }

    private IEnumerator WardrobeIn()
    {
        yield return Wait.Seconds(0.4f);
        canShop = true;
    }

    public void But_WardrobeOUT()
    {
        ClickSound();
        StartCoroutine(WardrobeOut());
    }

    private IEnumerator WardrobeOut()
    {
        yield return Wait.Seconds(0.1f);
        Fire(wardrobeWin, "WOut");
        GameMaster.doSave = true;
        yield return Wait.Seconds(1f);
        wardrobeWindow?.SetActive(false);
    }

    public void But_info(bool open)
    {
        infoDialog?.SetActive(open);
        ClickSound();
    }

    public void Exit()
    {
        gmObject?.ExitAnalytics();
        engine.Quit();
    }

    /// <summary>Developer operation: back to the boot scene. The running game controller goes first, so the
    /// boot makes the only one (two would each save, play music and run the boot sequence).</summary>
    public void GimmeDat()
    {
        if (gmObject != null) GameObject.Destroy(gmObject.gameObject);
        SceneManager.LoadScene(0);
    }

    /// <summary>Developer operation: forgets every stored setting.</summary>
    public void DeleteAll() => PlayerPrefs.DeleteAll();

    // ------------------------------------------------------------------ consent dialog (first launch)

    /// <summary>Run 0.4 s after the first menu start of the very first launch: asks for the data-use consent.</summary>
    public void JustStarted() => OpenConsentDialog(true);

    /// <summary>Shows or hides the consent dialog; the game's time stands still while it is shown.</summary>
    public void OpenConsentDialog(bool open)
    {
        consentDialog?.SetActive(open);
        engine.clock.timeScale = open ? 0f : 1f;
    }

    /// <summary>The consent dialog's answer buttons.</summary>
    public void ConsentGiven(bool given)
    {
        ApplyConsent(given);
        OpenConsentDialog(false);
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
    partial void ApplyConsent(bool given);
    /// <summary>Tells the coin shop window which page to open with (1: the coin goods).</summary>
    partial void SelectShopPage(int shoptoOpen);
    partial void MakeReviewRequest();

    /// <summary>Rating request: remembered as rated, then the store's review flow is asked for.</summary>
    public void Rate()
    {
        GameMaster.rated = 1;
        PlayerPrefs.SetInt("rate", 1);
        MakeReviewRequest();
    }

    /// <summary>Game-services sign-in: a hook kept for its button; the game never signs in.</summary>
    public void GPSLogin() { }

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
