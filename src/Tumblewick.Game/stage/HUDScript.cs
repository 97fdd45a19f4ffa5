using System.Collections;
using System.Globalization;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The in-stage controller on the object "HUD": brings the hero in, keeps hearts, coins, mana,
/// costs and experience on screen, pauses, pops the coin icon, folds the item panel, opens presents
/// and notices the goal and the hero's death (the tally in HUDScript.Tally.cs, the stage end in HUDScript.StageEnd.cs, the item panel in HUDScript.Items.cs).
/// </summary>
public partial class HUDScript : Component
{
    public bool reportDeath;
    public Animator?[] uihearts = new Animator?[7];
    public bool beRandomWorld;
    public bool canShop;
    public GameObject? wardrobeWindow;
    public Animator? wardrobeWin, coinshopWin;
    public Component? playerCostume;
    public GameObject? blackMask;
    public Animator? bmAni;
    public bool canplop = true;
    public GameObject?[] coinPlop = Array.Empty<GameObject?>();
    public bool noLevelSkip;
    public Text? textCoins, textAmmo;
    public bool canNext;
    public Animator? guiCoin;
    public int totalStars;
    public Animator? star1, star2, star3;
    public Text? stageText;
    /// <summary>The pause screen's line with the seed a random stage was drawn from.</summary>
    public Text? seedText;
    public bool pause, gameOver, stageClear;
    public GameObject? scScreen, pausScreen, goScreen;
    public GameObject? hudOverlay, controlButtons;
    public GameObject? scStar1, scStar2, scStar3;
    /// <summary>Slots of the kill tally, one per foe kind; a placed foe names its slot.</summary>
    public const int CounterSlots = 8;
    public int[] enemyCounter = new int[CounterSlots];
    public Text?[] enemyAmountext = Array.Empty<Text?>();
    public Text? enemyXpText;
    public float enemyDelay = 0.3f;
    public bool countEnemyXP;
    public int enemyXpCount = 10;
    public Animator? eXpAnimator;
    public AudioSource? fillAudio, levelUpSound;
    public Slider? xpBar;
    public Text? xpBarText;
    public bool countXP;
    public int enemyTotalXp;
    public int xpCount = 5;
    public int starXpTotal;
    public int tmpnextlvlxp;
    public int totalXpGained;
    public GameObject? loadingsc;
    public GameObject? stageSkipButton, rewardCoinButton;
    public Image? skipButtonImage;
    public AudioClip? buttonsound;
    public int songNr;
    public Image? buttonShoot, buttonStomp, buttonMagnet;
    public Color bcFireball = new(1f, 0.45f, 0.2f), bcStomp = new(0.55f, 0.4f, 1f), bcMagnet = new(0.3f, 0.8f, 1f);
    public Color enCol = Color.White, disCol = new(0.45f, 0.45f, 0.45f, 0.6f);
    public int deathCounter;
    public AudioSource? audi;
    public GameMaster? gmObject;
    public AdMaster? addi;
    public PlayerControl? playercon;
    public PlayerHealth? playerhealth;
    public Slider? manaBar;
    public Text? manaBarText;
    public int gmcurrentXp, gmmaxXp;
    public GameObject? presentNotif;
    public int presentsavab;
    public Text? presAvailable;
    public GameObject? presentbutton;
    public Template? firstPresent, secondPresent, dailyPresent;
    public GameObject? inventory;
    public Animator? invAnim;
    public GameObject? invArrowUp, invArrowDown;
    public bool canOpenInv = true;
    public bool pauseItem;
    public GameObject?[] itemDurations = new GameObject?[4];
    public Slider?[] itemDurationSlider = new Slider?[4];
    public Text?[] itemDurationText = new Text?[4];
    public Text? mCostFB, mCostStomp, mCostMagnet;

    /// <summary>Experience earned from foes in this stage visit.</summary>
    public static int enemyXpRecieved;

    /// <summary>When the spawn sequence let the hero go (tests, diagnostics).</summary>
    public float spawnDoneAt = -1f;
    /// <summary>The track a random stage plays (its pool brings tiles and backdrop, not music).</summary>
    public const int RandomStageTrack = 1;
    /// <summary>How often the coin icon has popped in this stage visit (tests, diagnostics).</summary>
    public int coinPops;

    protected override void Awake()
    {
        var gm = GameObject.Find(ObjectNames.GameMaster);
        gmObject = gm?.GetComponent<GameMaster>();
        addi = gm?.GetComponent<AdMaster>();
    }

    private static bool SoundOn => GameMaster.isSoundOn == 0;

    protected override void Start()
    {
        if (addi != null)
        {
            addi.counterScene++;
            engine.settings.SetInt(SettingsKeys.StageStarts, addi.counterScene);
        }
        pauseItem = true;
        enemyXpRecieved = 0;

        var player = GameObject.Find(ObjectNames.Player);
        playerCostume = player?.GetComponent<ICostumeRenderers>() as Component;
        playerhealth = player?.GetComponent<PlayerHealth>();
        playercon = player?.GetComponent<PlayerControl>();
        audi = GetComponent<AudioSource>();
        playercon?.BindHud(this);

        OpenInventory(engine.settings.GetInt(SettingsKeys.InventoryOpen));

        string world = gmObject?.worldID ?? "";
        if (beRandomWorld)
        {
            songNr = RandomStageTrack;
            string? title = WorldCatalogue.Find(world) is { random: true } rw ? "Random - " + rw.title : null;
            if (title != null && stageText != null) stageText.text = title;
            RandomStageHooks.ClearUnderground?.Invoke();
            if (gmObject != null) { gmObject.songToPlay = RandomStageTrack; gmObject.ChangeMusic(); }
        }
        else if (stageText != null)
        {
            stageText.text = StageTitle(world, GameMaster.stageID);
        }

        loadingsc?.SetActive(true);
        StartCoroutine(SpawnPlayer());
        gmObject?.LoadStageScore();
        canplop = true;
        canShop = true;
        gmcurrentXp = GameMaster.currentXp;
        gmmaxXp = GameMaster.maxXp;
        deathCounter = 0;
        pause = false;
        canNext = true;
        totalStars = 0;
    }

    /// <summary>"Hills - 3" in the hills, "Winter - 4" elsewhere.</summary>
    public static string StageTitle(string world, int stage) =>
        (WorldCatalogue.Find(world)?.title ?? world) + " - " + stage.ToString(CultureInfo.InvariantCulture);

    private void Heart(int i, string trigger)
    {
        if (i >= 1 && i < uihearts.Length) uihearts[i]?.SetTrigger(trigger);
    }

    /// <summary>Brings the hero in: hearts unlock, the hero is held 2.3 s, hearts fill, the hero is let go.</summary>
    public IEnumerator SpawnPlayer()
    {
        int max = GameMaster.playerMaxHealth;
        Heart(1, "unlocked"); Heart(2, "unlocked"); Heart(3, "unlocked");
        if (max > 3)
        {
            Heart(4, "unlocked");
            if (max > 4)
            {
                Heart(5, "unlocked");
                if (max > 5) Heart(6, "unlocked");
            }
        }
        var body = playercon?.rigi;
        if (playercon != null) playercon.goingDown = true;
        if (body != null) body.bodyType = RigidbodyType2D.Kinematic;
        yield return Wait.Seconds(2.3f);
        for (int k = 1; k <= 6; k++)
        {
            if (playerhealth == null || playerhealth.health < k) break;
            Heart(k, "Hgain");
            yield return Wait.Seconds(0.1f);
        }
        playercon?.anim?.SetTrigger("spawn");
        playercon?.PlaySpawnVfx();
        yield return Wait.Seconds(0.4f);
        if (body != null) body.bodyType = RigidbodyType2D.Dynamic;
        if (playercon != null) playercon.goingDown = false;
        pauseItem = false;
        spawnDoneAt = engine.clock.time;
    }

    // Last shown values, so steady frames build no text.
    private int _shownCoins = int.MinValue, _shownMana = int.MinValue, _shownCap = int.MinValue;
    private int _shownXp = int.MinValue, _shownMaxXp = int.MinValue, _shownPresents = int.MinValue;
    private int _shownFb = int.MinValue, _shownStomp = int.MinValue, _shownMagnet = int.MinValue;
    private int _shownEnemyXp = int.MinValue;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (addi != null)
        {
            float now = engine.clock.time;
            rewardCoinButton?.SetActive(addi.uniadRdyCoins && now > addi.nextCoinsIn);
            bool skip = (addi.uniadRdySkip || addi.cbadRdySkip) && now > addi.nextSkipIn && GameMaster.stageID != 18 && deathCounter > 1;
            stageSkipButton?.SetActive(skip);
            if (skipButtonImage != null) skipButtonImage.color = skip ? enCol : disCol;
        }

        if (countEnemyXP) CountEnemyXp();

        bool presents = presentsavab > 0;
        presentbutton?.SetActive(presents);
        presentNotif?.SetActive(presents);
        if (presents && presAvailable != null && _shownPresents != presentsavab) { _shownPresents = presentsavab; presAvailable.SetNumber(presentsavab); }

        if (xpBar != null) { xpBar.maxValue = gmmaxXp; xpBar.value = gmcurrentXp; }
        if (xpBarText != null && (_shownXp != gmcurrentXp || _shownMaxXp != gmmaxXp))
        {
            _shownXp = gmcurrentXp; _shownMaxXp = gmmaxXp;
            xpBarText.SetNumbers(gmcurrentXp, " / ", gmmaxXp);
        }

        var ab = playercon?.Abilities() ?? default;
        int fbShown = ab.chilliMode ? -1 : ab.costFireball;
        if (mCostFB != null && _shownFb != fbShown) { _shownFb = fbShown; if (ab.chilliMode) mCostFB.text = "- 0"; else mCostFB.SetNumber(ab.costFireball, "-"); }
        if (mCostStomp != null && _shownStomp != ab.costStomp) { _shownStomp = ab.costStomp; mCostStomp.SetNumber(ab.costStomp, "-"); }
        if (mCostMagnet != null && _shownMagnet != ab.costMagnet) { _shownMagnet = ab.costMagnet; mCostMagnet.SetNumber(ab.costMagnet, "-"); }

        bool grounded = playercon?.grounded ?? true;
        if (buttonStomp != null) buttonStomp.color = ab.currentMana < ab.costStomp || grounded ? disCol : bcStomp;
        if (buttonMagnet != null) buttonMagnet.color = ab.currentMana < ab.costMagnet ? disCol : bcMagnet;
        if (buttonShoot != null) buttonShoot.color = ab.currentMana >= ab.costFireball || ab.chilliMode ? bcFireball : disCol;

        if (textCoins != null && _shownCoins != GameMaster.totalCoins) { _shownCoins = GameMaster.totalCoins; textCoins.SetNumber(GameMaster.totalCoins); }
        int cap = manaBar != null ? (int)manaBar.maxValue : ab.maxMana;
        if (textAmmo != null && (_shownMana != ab.currentMana || _shownCap != cap))
        {
            _shownMana = ab.currentMana; _shownCap = cap;
            textAmmo.SetNumbers(ab.currentMana, " / ", cap);
        }

        if (stageClear)
        {
            stageClear = false;
            pauseItem = true;
            StartCoroutine(StageClear());
        }

        if (!PlayerHealth.isAlive && !gameOver)
        {
            pauseItem = true;
            gameOver = true;
            StartCoroutine(GameOver());
        }
    }

    private void Click()
    {
        if (SoundOn && audi != null && buttonsound != null)
        {
            audi.clip = buttonsound;
            audi.Play();
        }
    }

    public void BUT_Pause()
    {
        Click();
        if (pause)
        {
            Time.timeScale = 1;
            controlButtons?.SetActive(true);
            pausScreen?.SetActive(false);
            pause = false;
        }
        else
        {
            Time.timeScale = 0;
            controlButtons?.SetActive(false);
            pausScreen?.SetActive(true);
            pause = true;
        }
    }

    /// <summary>Pops the coin icon (and, with sound on, one of the coin-pop effects, which plays the coin sound).</summary>
    public void PlopCoin()
    {
        if (!canplop || coinPlop.Length == 0) return;
        canplop = false;
        var fx = coinPlop[engine.random.Range(0, coinPlop.Length)];
        if (fx == null || fx.activeSelf) return;
        if (SoundOn)
        {
            fx.SetActive(true);
            _plopping = fx;
            Invoke(nameof(PlopOff), _plopOff, 0.1f);
        }
        else canplop = true;
        guiCoin?.SetTrigger("pop");
        coinPops++;
    }

    // The pop shows for 0.1 s; a delayed call with a delegate made once, so collecting coins costs
    // no allocation. Only one pop runs at a time (canplop), so one field holds it.
    private GameObject? _plopping;
    private readonly Action _plopOff;

    public HUDScript() { _plopOff = PlopOff; }

    private void PlopOff()
    {
        canplop = true;
        _plopping?.SetActive(false);
        _plopping = null;
    }

    public void RewardCoinsVideo() => addi?.ShowRewardCoin();
    public void StageSkipVideo() => addi?.ShowRewardSkip();
    /// <summary>Starts the game over from the boot scene. The running controller's object goes first (with
    /// the ad controller, the fader, the music, the loading screen and the review dialog it carries), so
    /// the boot makes the one controller anew rather than a second beside it; the clock runs again.</summary>
    public void Restart()
    {
        Time.timeScale = 1;
        GameObject.Destroy(GameObject.Find(ObjectNames.GameMaster));
        engine.scenes.LoadScene(WorldCatalogue.BootScene);
    }
    public void BUT_Rate() => Click();
    public void BUT_FBLike() => Click();

}
