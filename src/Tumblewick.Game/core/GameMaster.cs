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

    // ----- operations -----

    public void CreateSave() { }
    private void LoadGame() { }
    public void SaveGame() { }
    private void CountStars() { }
    public void LoadStageScore() { }
    public void SaveStageScore(int starScore) { }
    public void ToStage(int sID, string wID) { }
    public void ToNextStage() { }
    public void ToMain() { }
    private IEnumerator GoStage() { yield break; }
    private IEnumerator GoMain() { yield break; }
    private void UpdateLoadUIProgress(float progress) { if (slider != null) slider.value = progress; }
    public void ChangeMusic() { }
    public void ReportConsumablePurchase(string consumable) { }
    public void ExitAnalytics() { }
    public void GPSLogin() { }
    public void GPSShowLeaderboard() { }
    public void GPSShowAchievement() { }
    public void GPSIncrementAchStars(int starscore) { }
    public void GPSPostStarScoreToLeaderboard(int starScore) { }
}
