using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The one game controller. It lives on the persistent object "GameMaster" of the boot scene and
/// holds the game state every other part reads and writes directly (the class-wide fields), the
/// save file, the stage and menu transitions, the star bookkeeping and the background music.
/// </summary>
public partial class GameMaster : Component
{
    // ----- game state (class-wide). All zero/empty until the boot steps fill them. -----

    public static int totalCoins;
    public static int totalStars;
    /// <summary>0 = sound effects play, 1 = muted.</summary>
    public static int isSoundOn;
    /// <summary>0 = music plays, 1 = muted (volume 0).</summary>
    public static int isMusicOn;
    public static int nrBootUps;
    /// <summary>Where the main menu opens: 1 title, 2 world select, 3..6 stage list of world 1..4, 9 random worlds.</summary>
    public static int menuPoint;
    public static int rated;
    public static int playerMaxHealth;
    public static int playerHealth;
    public static int playerMana;
    public static int skillvlFireBall;
    public static int skillvlMagnet;
    public static int skillvlStomp;
    public static int skillvlManaPot;
    public static int skillvlJumpOn;
    /// <summary>The device's system language (a <see cref="SystemLanguage"/> value).</summary>
    public static int sLang;
    /// <summary>0 English and all others, 1 German, 2 Portuguese, 3 Spanish, 4 Russian, 5 French, 6 Japanese.</summary>
    public static int langID;
    /// <summary>Stage number inside the current world; in a random world the random world's number 1..4.</summary>
    public static int stageID;
    public static int currentCostume;
    public static int currentHat;
    public static bool[] unlockedHats = Array.Empty<bool>();
    public static bool[] unlockedJackets = Array.Empty<bool>();
    public static int uCmar, uCtux, uCast, uCnin, uCtim, uCsan, uCwiz, uCbob;
    public static int nrOfCostUnlocked;
    /// <summary>Request to write the save file in the next frame's work; many requests, one write.</summary>
    public static bool doSave;
    public static int toGrassStars, toWinterStars, toJungleStars, toCastleStars;
    public static int xpLevel;
    public static int currentXp;
    public static int nextCurrentXp;
    public static int maxXp;
    public static int presentsOpened;
    public static int presentsAvailable;
    public static int itemTutorial;
    /// <summary>Count owned per item index: 0 shield, 1 chilli, 2 mana refill, 3 double coins (4..8 unused).</summary>
    public static int[] itemInventory = Array.Empty<int>();
    public static bool[] itemInUse = Array.Empty<bool>();
    public static float[] itemDurationRemain = Array.Empty<float>();
    public static int rateEnabled;
    public static bool cameOutofStage;
    public static int gpsLoggedIn;
    public static int usCons;

    // ----- per-object fields -----

    public string worldID = "";
    public int levelToLoad;
    public bool[] unlockedWorlds = Array.Empty<bool>();
    public bool[] unlockedRandom = Array.Empty<bool>();
    public int[] worldGrass = Array.Empty<int>();
    public int[] worldWinter = Array.Empty<int>();
    public int[] worldJungle = Array.Empty<int>();
    public int[] worldDungeon = Array.Empty<int>();
    public int[] worldCave = Array.Empty<int>();
    public int[] worldDesert = Array.Empty<int>();
    public int[] totalRndStars = Array.Empty<int>();
    /// <summary>Star total of world n last shown by the random-world buttons (index 1..4).</summary>
    public int[] lastKnownStarScores = new int[5];
    public int curStarScore;
    public int songToPlay, lastSong;
    public int levelsplayed;
    public int levelsplayedsession;
    public int enemiesKilled;
    public int nrBU;
    /// <summary>Set when a watched skip video skipped a stage in this launch.</summary>
    public bool skipped;
    public bool juststarted;
    public bool pressedPlay;
    public SceneLoadOperation? operation;
    public AdMaster? addi;
    public AudioSource? audiGM;
    public AudioClip? hillMusic, hillMusic2, caveMusic, castleMusic, desertMusic, desertCastleMusic;
    public Slider? slider;
    public Canvas? loadCanvas;
    public GameObject? loadingScreen;
    public GameObject? ratePlz;
    public Template? revManager;

    /// <summary>Writes of the save file since boot (diagnostics and tests).</summary>
    public int saveWrites { get; private set; }

    private SceneFading? _fading;
    private IAnalyticsService? _analytics;

    public const string SaveFileName = "/kelbor.json";

    // ----- boot -----

    protected override void Awake()
    {
        // A fresh launch: the game state starts empty, as it does when the process starts.
        ResetGameState();

        juststarted = true;
        audiGM = GetComponent<AudioSource>();
        addi ??= GetComponent<AdMaster>();
        _fading = GetComponent<SceneFading>();
        _analytics = engine.services.Get<IAnalyticsService>();
        sLang = (int)SystemLanguages.FromName((engine.services.Get<IDeviceInfo>() ?? new SystemDeviceInfo()).systemLanguage);
        GameObject.DontDestroyOnLoad(gameObject);
        menuPoint = 1;

        var prefs = engine.settings;
        usCons = prefs.GetInt(SettingsKeys.Consent);
        nrBootUps = prefs.GetInt(SettingsKeys.Boots);
        rated = prefs.GetInt(SettingsKeys.Rated);
        gpsLoggedIn = prefs.GetInt(SettingsKeys.GameServicesLoggedIn);
        itemTutorial = 0;

        CheckDataFolder();
        // anything standing at the save's name is looked at (a directory there is named and left alone)
        if (engine.storage.KindOf(SaveFileName) != EntryKind.Missing) LoadGame();
        else CreateSave();

        if (nrBootUps == 1)
        {
            playerMana = 100;
            playerHealth = 3;
        }

        rateEnabled = prefs.GetInt(SettingsKeys.RateEnabled);
        isMusicOn = prefs.GetInt(SettingsKeys.Music);
        isSoundOn = prefs.GetInt(SettingsKeys.Sound);

        StartCoroutine(BootUp());

        langID = SystemLanguages.LangIdOf((SystemLanguage)sLang);

        if (nrBootUps >= 1)
        {
            Send("GameStarted",
                ("Total Gems", totalCoins),
                ("nrOfBootUps", nrBootUps),
                ("levels Played", levelsplayed),
                ("presentsOpened", presentsOpened),
                ("shields", itemInventory[0]),
                ("chillis", itemInventory[1]),
                ("refills", itemInventory[2]),
                ("deoublegems", itemInventory[3]),
                ("usercon", usCons));
        }
    }

    /// <summary>Leaves the boot scene: "startUp", 2.3 s, fade out, scene 1 (or the stage asked for on the command line).</summary>
    private IEnumerator BootUp()
    {
        Send("startUp", ("bootups", nrBootUps), ("coins", totalCoins));
        yield return Wait.Seconds(2.3f);
        float wait = _fading != null ? _fading.BeginFade(1) : 0.8f;
        yield return Wait.Seconds(wait);
        var start = TumblewickGame.startStage;
        if (start != null)
        {
            levelToLoad = WorldCatalogue.BuildIndexOf(start.Value.worldId) ?? levelToLoad;
            FloorManager.nextSeed = TumblewickGame.startSeed;
            ToStage(start.Value.stage, start.Value.worldId);
        }
        else SceneManager.LoadScene(1);
    }

    // ----- per-frame work -----

    protected override void Update()
    {
        if (doSave)
        {
            doSave = false;
            SaveGame();
        }
        ApplyMusicVolume();
    }

    // ----- analytics and game services -----

    public void ReportConsumablePurchase(string consumable) => Send("Consumable Purchase", (consumable, 1));

    public void ExitAnalytics() => Send("AppQuit",
        ("curHat", currentHat), ("curCos", currentCostume), ("lvlPlayedSession", levelsplayedsession));

    // Game services in their local form: the records of LocalRecords in the data directory; the menu shows them.
    public void GPSLogin() => MainMenu.Instance?.GPSLogin();
    public void GPSShowLeaderboard() => MainMenu.Instance?.GPSLeaderboards();
    public void GPSShowAchievement() => MainMenu.Instance?.GPSAchievement();
    public void GPSIncrementAchStars(int starscore) { }
    /// <summary>Posts the grand star total to the local leaderboard (and the achievements it reaches) while signed in.</summary>
    public void GPSPostStarScoreToLeaderboard(int starScore)
    {
        if (gpsLoggedIn != 1) return;
        LocalRecords.Post(engine.storage, starScore, DateTime.Now);
    }

    private void Send(string eventName, params (string key, int value)[] parameters)
    {
        var analytics = _analytics ?? engine.services.Get<IAnalyticsService>();
        if (analytics == null) return;
        var list = new KeyValuePair<string, AnalyticsValue>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) list[i] = new(parameters[i].key, parameters[i].value);
        // an outside service that fails must never stop the boot or any other sequence that reports to it
        try { analytics.CustomEvent(eventName, list); }
        catch (Exception e) { Log.Warning($"analytics event '{eventName}' not sent: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// Puts every class-wide field of the game back as it is at process start: the game state
    /// below and the class-wide fields of the stage (goal, hero, camera shake, foe experience,
    /// sound requests). The boot, the developer reboot and every test harness use this one reset.
    /// </summary>
    public static void ResetGameState()
    {
        SoundMaster.ResetRequests();
        StageBounds.floor = float.NegativeInfinity;
        GoalScript.goalReached = false;
        PlayerHealth.isAlive = false;
        PlayerControl.ResetClassWide();
        CameraFollow.shakeAmount = CameraFollow.shakeTimer = 0;
        HUDScript.enemyXpRecieved = 0;
        FloorManager.ResetClassWide();
        PlayDevice.current = PlayDevice.Kind.Keyboard;

        totalCoins = totalStars = isSoundOn = isMusicOn = nrBootUps = menuPoint = rated = 0;
        playerMaxHealth = playerHealth = playerMana = 0;
        skillvlFireBall = skillvlMagnet = skillvlStomp = skillvlManaPot = skillvlJumpOn = 0;
        sLang = langID = stageID = currentCostume = currentHat = 0;
        unlockedHats = Array.Empty<bool>();
        unlockedJackets = Array.Empty<bool>();
        uCmar = uCtux = uCast = uCnin = uCtim = uCsan = uCwiz = uCbob = 0;
        nrOfCostUnlocked = 0;
        doSave = false;
        toGrassStars = toWinterStars = toJungleStars = toCastleStars = 0;
        xpLevel = currentXp = nextCurrentXp = maxXp = presentsOpened = presentsAvailable = itemTutorial = 0;
        itemInventory = Array.Empty<int>();
        itemInUse = Array.Empty<bool>();
        itemDurationRemain = Array.Empty<float>();
        rateEnabled = 0;
        cameOutofStage = false;
        gpsLoggedIn = usCons = 0;
        saveProblem = null;
        saveProblemShown = false;
    }
}
