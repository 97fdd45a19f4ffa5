using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tumblewick.Platform;

namespace Tumblewick.Game;

public partial class GameMaster
{
    /// <summary>
    /// The save record. The JSON text holds exactly these members in this order. The start values
    /// are those of a new save, so a member missing from an older file reads as a new save has it.
    /// </summary>
    public sealed class GameData
    {
        public int totalGems;
        public int maxHP = 3;
        public int currentHP = 3;
        public int currentMana = 100;
        public int skillLvlFB = 1;
        public int skillLvlMag = 1;
        public int skillLvlStomp = 1;
        public int skillLvlManaPot = 1;
        public int skillLvlJumpOn = 1;
        public int totalStars;
        public int currentHat;
        public int currentJacket;
        public bool[] unlockedHats = NewOwnedFlags();
        public bool[] unlockedJackets = NewOwnedFlags();
        public bool[] unlockedWorlds = NewWorldFlags();
        public bool[] unlockedRandom = new bool[WorldSlots];
        public int[] worldGrass = new int[StageSlots];
        public int[] worldWinter = new int[StageSlots];
        public int[] worldCave = new int[StageSlots];
        public int[] worldJungle = new int[StageSlots];
        public int[] worldDungeon = new int[StageSlots];
        public int[] worldDesert = new int[StageSlots];
        public int[] totRndStars = new int[WorldSlots];
        public int maxXp = 300;
        public int currentXp;
        public int xpLevel;
        public int avPresents;
        public int presentsOpened;
        [JsonConverter(typeof(LenientIntArrayConverter))]
        public int[] iInventory = new int[InventorySlots];
        [JsonConverter(typeof(LenientFloatArrayConverter))]
        public float[] iDurationRemain = new float[ItemSlots];
        public bool[] iInUse = new bool[ItemSlots];
        public int levelsPlayed;
        public int enemiesKilled;
    }

    public const int CostumeSlots = 21, WorldSlots = 9, StageSlots = 20, InventorySlots = 9, ItemSlots = 4;

    private static bool[] NewOwnedFlags() { var a = new bool[CostumeSlots]; a[0] = true; return a; }
    private static bool[] NewWorldFlags() { var a = new bool[WorldSlots]; a[1] = true; return a; }

    /// <summary>Largest save file read; a save is about 1 kB, so anything this big is damaged.</summary>
    public const long MaxSaveBytes = 1024 * 1024;

    /// <summary>True when the save on disk must not be written over in this run: it could not be read and could
    /// not be moved aside, or a directory stands in its place.</summary>
    public bool saveWritesBlocked { get; private set; }

    /// <summary>Why progress cannot be saved in this run, naming where (the data folder or the save file);
    /// null while saves go through. The title screen tells the player once.</summary>
    public static string? saveProblem { get; private set; }
    /// <summary>Set once the title screen has shown <see cref="saveProblem"/>.</summary>
    public static bool saveProblemShown;

    /// <summary>Boot's look at the data folder: a folder that cannot be written is said once in the log and
    /// kept for the title screen; the game plays on with its state in memory.</summary>
    private void CheckDataFolder()
    {
        var problem = engine.storage.WriteProblem();
        if (problem == null) return;
        NoteSaveProblem(engine.storage.directory);
        Log.Error($"data folder {problem}: progress, settings and the log are kept for this run only");
    }

    private static void NoteSaveProblem(string where) => saveProblem ??= where;

    /// <summary>Reads the save at boot. A file that cannot be read, deciphered or parsed is kept beside
    /// the save under a new name, the fault is logged, and a new save is made. A directory in its place
    /// is named and left alone, and nothing is written over it.</summary>
    private void LoadGame()
    {
        string path = engine.storage.FullPath(SaveFileName);
        if (engine.storage.KindOf(SaveFileName) == EntryKind.Directory)
        {
            saveWritesBlocked = true;
            NoteSaveProblem(path);
            Log.Error($"save file {path} is a directory, not a file; it is left as it is, and this run plays on a new save that is not written");
            MakeNewSave();
            return;
        }
        string reason;
        try
        {
            var text = engine.storage.ReadAllText(SaveFileName, MaxSaveBytes);
            Log.Debug(text);
            var json = EncryptionHelper.Decrypt(text.Trim());
            var data = SaveJson.Parse(json);
            var clamped = SaveRanges.Clamp(data);
            if (clamped.Count > 0) Log.Warning($"save file {path}: values outside their range were brought into it: {string.Join(", ", clamped)}");
            Apply(data);
            CountStars();
            return;
        }
        catch (FileTooLargeException e) { reason = "too large to be a save (" + e.Message + ")"; }
        catch (FormatException e) { reason = "not Base64 text (" + e.Message + ")"; }
        catch (CryptographicException e) { reason = "cannot be deciphered: wrong key or damaged (" + e.Message + ")"; }
        catch (ArgumentException e) { reason = "not UTF-8 text after deciphering (" + e.Message + ")"; }
        catch (JsonException e) { reason = "broken save record (" + e.Message + ")"; }
        catch (IOException e) { reason = "cannot be read (" + e.Message + ")"; }
        catch (UnauthorizedAccessException e) { reason = "cannot be read (" + e.Message + ")"; }

        try
        {
            var kept = engine.storage.KeepAside(SaveFileName, "damaged");
            Log.Error($"save file {path} is damaged: {reason}; kept as {kept}, starting a new save");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveWritesBlocked = true;
            NoteSaveProblem(path);
            Log.Error($"save file {path} is damaged: {reason}; it could not be moved aside ({e.Message}), " +
                      "so this run plays on a new save that is not written");
        }
        MakeNewSave();
    }

    /// <summary>A new save: 3 of 3 hearts, 100 mana, skills at level 1, world 1 open, hat and jacket 0 owned; written at once.</summary>
    public void CreateSave()
    {
        Log.Info("save file not found... crating new save file");
        MakeNewSave();
    }

    /// <summary>The new-save state, written at once (when writes are allowed).</summary>
    private void MakeNewSave()
    {
        playerHealth = 3;
        playerMana = 100;
        playerMaxHealth = 3;
        skillvlFireBall = skillvlMagnet = skillvlStomp = skillvlManaPot = skillvlJumpOn = 1;

        worldGrass = new int[StageSlots];
        worldWinter = new int[StageSlots];
        worldCave = new int[StageSlots];
        worldJungle = new int[StageSlots];
        worldDungeon = new int[StageSlots];
        worldDesert = new int[StageSlots];
        unlockedHats = NewOwnedFlags();
        unlockedJackets = NewOwnedFlags();
        unlockedWorlds = NewWorldFlags();
        unlockedRandom = new bool[WorldSlots];
        totalRndStars = new int[WorldSlots];
        itemInventory = new int[InventorySlots];
        itemDurationRemain = new float[ItemSlots];
        itemInUse = new bool[ItemSlots];

        currentXp = 0;
        maxXp = 300;
        xpLevel = 0;
        presentsOpened = 0;
        CountStars();
        SaveGame();
    }

    /// <summary>Writes the whole game state to the save file (replacing it atomically). A write that fails
    /// (disk full, no permission, anything else) is logged and leaves the previous file as it was; it never
    /// throws. Returns whether the file now holds this state (purchases use it to take back what could not be saved).</summary>
    public bool SaveGame()
    {
        var data = new GameData
        {
            totalGems = totalCoins,
            maxHP = playerMaxHealth,
            currentHP = playerHealth,
            currentMana = playerMana,
            skillLvlFB = skillvlFireBall,
            skillLvlMag = skillvlMagnet,
            skillLvlStomp = skillvlStomp,
            skillLvlManaPot = skillvlManaPot,
            skillLvlJumpOn = skillvlJumpOn,
            totalStars = totalStars,
            currentHat = currentHat,
            currentJacket = currentCostume,
            unlockedHats = unlockedHats,
            unlockedJackets = unlockedJackets,
            unlockedWorlds = unlockedWorlds,
            unlockedRandom = unlockedRandom,
            worldGrass = worldGrass,
            worldWinter = worldWinter,
            worldCave = worldCave,
            worldJungle = worldJungle,
            worldDungeon = worldDungeon,
            worldDesert = worldDesert,
            totRndStars = totalRndStars,
            maxXp = maxXp,
            currentXp = currentXp,
            xpLevel = xpLevel,
            avPresents = presentsAvailable,
            presentsOpened = presentsOpened,
            iInventory = itemInventory,
            iDurationRemain = itemDurationRemain,
            iInUse = itemInUse,
            levelsPlayed = levelsplayed,
            enemiesKilled = enemiesKilled,
        };
        // a timer gone wrong in play must not make the writer throw: the file only ever holds finite numbers
        for (int i = 0; i < itemDurationRemain.Length; i++) itemDurationRemain[i] = SaveRanges.Seconds(itemDurationRemain[i]);
        string path = engine.storage.FullPath(SaveFileName);
        try
        {
            var json = SaveJson.Write(data);
            Log.Debug(json);
            if (saveWritesBlocked)
            {
                Log.Debug("save not written: the file in the save's place is kept as it is");
                return false;
            }
            engine.storage.WriteAllText(SaveFileName, EncryptionHelper.Encrypt(json));
            saveWrites++;
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the sequence that asked for the save goes on (the clear tally, a purchase):
            // the file on disk is still the previous save (the write goes through a temporary file), the game
            // plays on with its state in memory, and the next save tries again.
            saveFailures++;
            if (saveFailures == 1 || saveFailures % 100 == 0)
                Log.Error($"save file {path} could not be written ({e.GetType().Name}: {e.Message}); " +
                          (engine.storage.KindOf(SaveFileName) == EntryKind.File ? "the save on disk is unchanged" : "nothing is saved yet") +
                          (saveFailures > 1 ? $" ({saveFailures} failed saves in this run)" : ""));
            if (saveProblem == null) NoteSaveProblem(engine.storage.WriteProblem() != null ? engine.storage.directory : path);
            return false;
        }
    }

    /// <summary>Saves that failed in this run.</summary>
    public int saveFailures { get; private set; }

    /// <summary>Copies a save record into the game state (arrays taken over as they are).</summary>
    private void Apply(GameData d)
    {
        totalCoins = d.totalGems;
        playerMaxHealth = d.maxHP;
        playerHealth = d.currentHP;
        playerMana = d.currentMana;
        skillvlFireBall = d.skillLvlFB;
        skillvlMagnet = d.skillLvlMag;
        skillvlStomp = d.skillLvlStomp;
        skillvlManaPot = d.skillLvlManaPot;
        skillvlJumpOn = d.skillLvlJumpOn;
        totalStars = d.totalStars;
        currentHat = d.currentHat;
        currentCostume = d.currentJacket;
        unlockedHats = d.unlockedHats;
        unlockedJackets = d.unlockedJackets;
        unlockedWorlds = d.unlockedWorlds;
        unlockedRandom = d.unlockedRandom;
        worldGrass = d.worldGrass;
        worldWinter = d.worldWinter;
        worldCave = d.worldCave;
        worldJungle = d.worldJungle;
        worldDungeon = d.worldDungeon;
        worldDesert = d.worldDesert;
        totalRndStars = d.totRndStars;
        maxXp = d.maxXp;
        currentXp = d.currentXp;
        xpLevel = d.xpLevel;
        presentsAvailable = d.avPresents;
        presentsOpened = d.presentsOpened;
        itemInventory = d.iInventory;
        itemDurationRemain = d.iDurationRemain;
        itemInUse = d.iInUse;
        levelsplayed = d.levelsPlayed;
        enemiesKilled = d.enemiesKilled;
    }
}

/// <summary>The save record's JSON text: compact, members in record order.</summary>
public static class SaveJson
{
    /// <summary>
    /// Runs the save's whole way once on a new-save record, on a worker: JSON text, cipher and back.
    /// The boot's first save (a new one) or load then finds the JSON library and the system's cipher
    /// library loaded and set up; their first use takes 30-60 ms, which the boot's first picture
    /// would otherwise wait for. Nothing is written; a fault shows where the real save meets it.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        try { Parse(EncryptionHelper.Decrypt(EncryptionHelper.Encrypt(Write(new GameMaster.GameData())))); }
        catch (Exception e) when (e is JsonException or CryptographicException) { Log.Debug($"save warm-up: {e.Message}"); }
    });

    public static string Write(GameMaster.GameData data) => JsonSerializer.Serialize(data, SaveJsonContext.Default.GameData);

    /// <summary>Parses a save record. Members missing from the text keep their new-save values; arrays that are
    /// missing, null or shorter than the game's are filled up to full length with new-save values.
    /// Throws <see cref="JsonException"/> for text that is not a save record.</summary>
    public static GameMaster.GameData Parse(string json)
    {
        var d = JsonSerializer.Deserialize(json, SaveJsonContext.Default.GameData)
                ?? throw new JsonException("the save record is null");
        var fresh = new GameMaster.GameData();
        d.unlockedHats = Fill(d.unlockedHats, fresh.unlockedHats);
        d.unlockedJackets = Fill(d.unlockedJackets, fresh.unlockedJackets);
        d.unlockedWorlds = Fill(d.unlockedWorlds, fresh.unlockedWorlds);
        d.unlockedRandom = Fill(d.unlockedRandom, fresh.unlockedRandom);
        d.worldGrass = Fill(d.worldGrass, fresh.worldGrass);
        d.worldWinter = Fill(d.worldWinter, fresh.worldWinter);
        d.worldCave = Fill(d.worldCave, fresh.worldCave);
        d.worldJungle = Fill(d.worldJungle, fresh.worldJungle);
        d.worldDungeon = Fill(d.worldDungeon, fresh.worldDungeon);
        d.worldDesert = Fill(d.worldDesert, fresh.worldDesert);
        d.totRndStars = Fill(d.totRndStars, fresh.totRndStars);
        d.iInventory = Fill(d.iInventory, fresh.iInventory);
        d.iDurationRemain = Fill(d.iDurationRemain, fresh.iDurationRemain);
        d.iInUse = Fill(d.iInUse, fresh.iInUse);
        SaveItemValues.Sanitize(d);
        return d;
    }

    /// <summary>The array from the file, extended to the new-save length with new-save values where it is shorter.</summary>
    private static T[] Fill<T>(T[]? fromFile, T[] fresh)
    {
        if (fromFile == null) return fresh;
        if (fromFile.Length >= fresh.Length) return fromFile;
        var a = new T[fresh.Length];
        Array.Copy(fresh, a, fresh.Length);
        Array.Copy(fromFile, a, fromFile.Length);
        return a;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(GameMaster.GameData))]
internal partial class SaveJsonContext : JsonSerializerContext { }
