namespace Tumblewick.Game;

/// <summary>
/// Every key the game keeps in the settings store. Keys are case-sensitive ("rate" and "Rate" are
/// different keys). A key never written reads 0, or "0" for the text key <see cref="ChestLastOpened"/>.
/// </summary>
public static class SettingsKeys
{
    /// <summary>int: launches that reached the main menu (<c>nrBootUps</c>). Written by the menu once per launch.</summary>
    public const string Boots = "boots";
    /// <summary>int: <c>isSoundOn</c>, 0 = effects play, 1 = muted.</summary>
    public const string Sound = "Sound";
    /// <summary>int: <c>isMusicOn</c>, 0 = music plays, 1 = muted.</summary>
    public const string Music = "Music";
    /// <summary>int: <c>rated</c>, 1 = the player has been sent to rate the game.</summary>
    public const string Rated = "rate";
    /// <summary>int: <c>rateEnabled</c>, 1 = the player has passed the rating trigger in a stage.</summary>
    public const string RateEnabled = "Rate";
    /// <summary>int: data-use choice, 0 = personalised ads allowed (also before any choice), 1 = declined (<c>usCons</c>).</summary>
    public const string Consent = "gcg";
    /// <summary>int: <c>gpsLoggedIn</c>, 1 = signed in to game services. Read only.</summary>
    public const string GameServicesLoggedIn = "gpslog";
    /// <summary>int: launches counted by the ad controller (<c>nrBU</c>), +1 each launch.</summary>
    public const string AdBoots = "nrbu";
    /// <summary>int: stage starts since installation (<c>AdMaster.counterScene</c>); never reset.</summary>
    public const string StageStarts = "cScene";
    /// <summary>int: the HUD's item inventory panel was left open (1) or closed (0).</summary>
    public const string InventoryOpen = "invopen";
    /// <summary>int: item tutorial progress; written only, each launch starts with <c>itemTutorial</c> = 0.</summary>
    public const string ItemTutorial = "iTut";
    /// <summary>int: copy of <c>totalCoins</c> after a developer credit. Written only.</summary>
    public const string Coins = "Coins";
    /// <summary>int: copy of <c>currentHat</c> when the in-stage wardrobe closes. Written only.</summary>
    public const string CurrentHat = "cuH";
    /// <summary>int: copy of <c>currentCostume</c> when the in-stage wardrobe closes. Written only.</summary>
    public const string CurrentCostume = "cuC";
    /// <summary>int: copy of <c>nrOfCostUnlocked</c> after each costume purchase. Written only.</summary>
    public const string CostumesUnlocked = "noCos";
    /// <summary>text: local time the timed chest was last opened, in 100-ns ticks since 1 January of year 1, decimal.</summary>
    public const string ChestLastOpened = "LCO";
    /// <summary>int: the stage's on-screen controls, 0 = shown while touch or the mouse on them is used (the
    /// default), 1 = always shown, 2 = never shown. The desktop's own addition.</summary>
    public const string TouchControls = "touchctl";
    /// <summary>Default of <see cref="ChestLastOpened"/> and <see cref="ChestClockSeen"/>.</summary>
    public const string ChestLastOpenedDefault = "0";
    /// <summary>text: the latest local time the timed chest has seen since it was last opened, in the same ticks;
    /// it lets the chest tell a clock set back from a stored time nobody wrote.</summary>
    public const string ChestClockSeen = "LCOs";

    public enum KeyType { Int, Text }

    /// <summary>The whole catalogue: key, type and default.</summary>
    public static readonly (string key, KeyType type, string defaultValue)[] All =
    {
        (Boots, KeyType.Int, "0"), (Sound, KeyType.Int, "0"), (Music, KeyType.Int, "0"),
        (Rated, KeyType.Int, "0"), (RateEnabled, KeyType.Int, "0"), (Consent, KeyType.Int, "0"),
        (GameServicesLoggedIn, KeyType.Int, "0"), (AdBoots, KeyType.Int, "0"), (StageStarts, KeyType.Int, "0"),
        (InventoryOpen, KeyType.Int, "0"), (ItemTutorial, KeyType.Int, "0"), (Coins, KeyType.Int, "0"),
        (CurrentHat, KeyType.Int, "0"), (CurrentCostume, KeyType.Int, "0"), (CostumesUnlocked, KeyType.Int, "0"),
        (ChestLastOpened, KeyType.Text, ChestLastOpenedDefault), (ChestClockSeen, KeyType.Text, ChestLastOpenedDefault),
        (TouchControls, KeyType.Int, "0"),
    };
}
