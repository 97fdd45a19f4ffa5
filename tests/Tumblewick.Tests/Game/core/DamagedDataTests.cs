/*
 * Puts a damaged, out-of-range or unusable save or settings file into a harness's directory,
 * boots, and checks what the game holds, logs and leaves on disk. Three outcomes are told apart: a
 * save that parses is corrected in place, a file that cannot be used is kept aside under a
 * ".damaged-" name, and a directory standing at the file's path is left untouched. The files must
 * be written before Boot, because loading is part of the boot. SaveWith builds the saves with one
 * bad member, and State says where each member ends up in the game.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Core;

/// <summary>Saves and settings files that are damaged, out of range, unwritable or not files at all:
/// the game reaches the menu, keeps what it cannot use, and loses nothing it can.</summary>
public class DamagedDataTests
{
    /// <summary>A save with 4321 coins and one member replaced by <paramref name="member"/>:<paramref name="value"/>.</summary>
    private static string SaveWith(string member, string value)
    {
        var json = SaveJson.Write(new GameMaster.GameData { totalGems = 4321 });
        // The 3 covers the two quotes and the colon: for maxHP the search text is 8 characters
        // long, so the index lands on the first character of the value. The member has to exist in
        // the written save, as a failed search is not caught here.
        int at = json.IndexOf($"\"{member}\":", StringComparison.Ordinal) + member.Length + 3;
        // An array holds commas of its own, so it is cut after its closing bracket; another value
        // ends before the next comma or brace. This works for numbers and flat arrays, not for
        // nested arrays or texts that hold these characters.
        int end = json[at] == '[' ? json.IndexOf(']', at) + 1 : json.IndexOfAny(new[] { ',', '}' }, at);
        return json[..at] + value + json[end..];
    }

    /// <summary>
    /// Maps a member's name in the save to the place where the game holds it after loading. Static
    /// fields ignore the argument. For iInventory the smallest slot is read, so one negative slot
    /// is enough to fail. Each member used in a row of the theory below needs an entry here.
    /// </summary>
    private static readonly Dictionary<string, Func<GameMaster, int>> State = new()
    {
        ["skillLvlManaPot"] = _ => GameMaster.skillvlManaPot,
        ["skillLvlFB"] = _ => GameMaster.skillvlFireBall,
        ["skillLvlMag"] = _ => GameMaster.skillvlMagnet,
        ["skillLvlStomp"] = _ => GameMaster.skillvlStomp,
        ["skillLvlJumpOn"] = _ => GameMaster.skillvlJumpOn,
        ["maxHP"] = _ => GameMaster.playerMaxHealth,
        ["currentHP"] = _ => GameMaster.playerHealth,
        ["currentMana"] = _ => GameMaster.playerMana,
        ["currentHat"] = _ => GameMaster.currentHat,
        ["currentJacket"] = _ => GameMaster.currentCostume,
        ["totalGems"] = _ => GameMaster.totalCoins,
        ["iInventory"] = _ => GameMaster.itemInventory.Min(),
        ["worldGrass"] = g => g.worldGrass[1],
        ["maxXp"] = _ => GameMaster.maxXp,
        ["currentXp"] = _ => GameMaster.currentXp,
        ["iDurationRemain"] = _ => (int)GameMaster.itemDurationRemain[0],
        ["enemiesKilled"] = g => g.enemiesKilled,
    };

    /// <summary>
    /// Not each value goes to its nearest bound. A skill level of 7 becomes 6 and -1 becomes 1, but
    /// hat 25 falls back to hat 0 rather than to the highest one, and a maxXp of 0 becomes 300. A
    /// duration that is not finite becomes 0.
    /// </summary>
    [Theory]
    // member, value in the file, value the game holds after the load
    [InlineData("skillLvlManaPot", "7", 6)]
    [InlineData("skillLvlFB", "-1", 1)]
    [InlineData("skillLvlMag", "2147483647", 6)]
    [InlineData("skillLvlStomp", "-2147483648", 1)]
    [InlineData("skillLvlJumpOn", "0", 1)]
    [InlineData("maxHP", "99", 6)]
    [InlineData("currentHP", "-4", 1)]
    [InlineData("currentMana", "5000", 200)]
    [InlineData("currentHat", "25", 0)]
    [InlineData("currentJacket", "-3", 0)]
    [InlineData("totalGems", "-5", 0)]
    [InlineData("iInventory", "[-4,1,1,1,0,0,0,0,0]", 0)]
    [InlineData("worldGrass", "[0,9,0]", 4)]
    [InlineData("maxXp", "0", 300)]
    [InlineData("currentXp", "5000", 300)]
    [InlineData("iDurationRemain", "[1e39,0,0,0]", 0)]   // reads as infinity
    [InlineData("iDurationRemain", "[-3.5,0,0,0]", 0)]
    [InlineData("enemiesKilled", "-1", 0)]
    public void A_value_out_of_range_is_brought_into_it_on_load_and_the_rest_of_the_save_survives(string member, string value, int expected)
    {
        using var h = new CoreHarness();
        // The text is encrypted as a real save is, so the load gets through decryption and parsing
        // and meets only the bad value.
        File.WriteAllText(h.SavePath, EncryptionHelper.Encrypt(SaveWith(member, value)));
        var gm = h.BootToMenu();
        Assert.Equal(expected, State[member](gm));
        // The 4321 coins show that the other members survived; in the totalGems row that number is
        // itself the one replaced.
        if (member != "totalGems") Assert.Equal(4321, GameMaster.totalCoins);
        Assert.Empty(Directory.GetFiles(h.dir, "kelbor.json.damaged-*"));   // a usable save is not put aside
        // the item members are put in range by their own lenient reader as they are parsed; the rest is said in the log
        if (member is not ("iInventory" or "iDurationRemain"))
            Assert.Contains(h.log, l => l.level == LogLevel.Warning && l.text.Contains("brought into") && l.text.Contains(member));
        Assert.All(GameMaster.itemDurationRemain, s => Assert.True(float.IsFinite(s)));
        // what the game writes back is in range and parses again
        gm.SaveGame();
        var again = SaveJson.Parse(EncryptionHelper.Decrypt(File.ReadAllText(h.SavePath)));
        // An empty result means that Clamp found nothing left to correct in the save just written.
        Assert.Empty(SaveRanges.Clamp(again));
    }

    [Fact]
    public void A_number_gone_wrong_in_play_is_never_written_and_the_save_goes_through()
    {
        using var h = new CoreHarness();
        var gm = h.Boot();
        // JSON has no notation for infinity or NaN, so these three must be written as 0, while the
        // finite 12.5 is kept.
        GameMaster.itemDurationRemain = new[] { float.PositiveInfinity, float.NaN, float.NegativeInfinity, 12.5f };
        // The boot has already written a new save, so the count is compared with this value and
        // not with zero.
        int writes = gm.saveWrites;
        gm.SaveGame();
        Assert.Equal(writes + 1, gm.saveWrites);
        Assert.Contains("\"iDurationRemain\":[0,0,0,12.5]", EncryptionHelper.Decrypt(File.ReadAllText(h.SavePath)));
    }

    /// <summary>
    /// The first three contents are encrypted, so they decrypt well and fail on the text inside;
    /// the last two are written raw. The last is 4 characters over the size limit.
    /// </summary>
    public static TheoryData<string, string> MoreDamagedSaves => new()
    {
        { "a JSON array", EncryptionHelper.Encrypt("[1,2,3]") },
        { "nested deeper than any save", EncryptionHelper.Encrypt(new string('[', 5000) + new string(']', 5000)) },
        { "a number too big for its member", EncryptionHelper.Encrypt("{\"totalGems\":99999999999}") },
        { "binary noise", "\u0001\u00ff\u0000PK\u0003\u0004" },
        { "larger than any save", new string('A', (int)GameMaster.MaxSaveBytes + 4) },
    };

    [Theory]
    [MemberData(nameof(MoreDamagedSaves))]
    public void More_damaged_saves_are_kept_aside_whole_and_the_menu_is_reached(string what, string content)
    {
        using var h = new CoreHarness();
        File.WriteAllText(h.SavePath, content);
        var gm = h.BootToMenu();
        // Single also proves that the file was put aside only once on the way to the menu.
        var kept = Assert.Single(Directory.GetFiles(h.dir, "kelbor.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Equal("Menu", h.sceneName);
        // With the damaged file moved away, the game must have written a save of its own.
        Assert.True(gm.saveWrites >= 1, what);
    }

    [Fact]
    public void A_directory_in_place_of_the_save_is_named_kept_and_never_written_over()
    {
        using var h = new CoreHarness();
        Directory.CreateDirectory(h.SavePath);
        // A file inside makes any deletion or replacement of the directory visible.
        File.WriteAllText(Path.Combine(h.SavePath, "inside.txt"), "mine");
        var gm = h.BootToMenu();
        GameMaster.totalCoins = 10;
        gm.SaveGame();
        h.Frame();

        Assert.Equal("mine", File.ReadAllText(Path.Combine(h.SavePath, "inside.txt")));
        Assert.Equal(new[] { "inside.txt" }, Directory.GetFileSystemEntries(h.SavePath).Select(Path.GetFileName));
        // Neither a temporary file nor a ".damaged-" copy may remain beside the directory; the
        // next line checks this for all names that begin like the save.
        Assert.False(Path.Exists(h.SavePath + ".tmp"));
        Assert.Equal(new[] { "kelbor.json" }, Directory.GetFileSystemEntries(h.dir, "kelbor.json*").Select(Path.GetFileName));
        // SaveGame was called above, yet a save that cannot reach the disk must not be counted as
        // written.
        Assert.Equal(0, gm.saveWrites);
        Assert.Contains(h.log, l => l.level == LogLevel.Error && l.text.Contains($"{h.SavePath} is a directory, not a file"));
        Assert.DoesNotContain(h.log, l => l.text.Contains("not found") || l.text.Contains("previous save"));
        Assert.Equal(h.SavePath, GameMaster.saveProblem);
        Assert.Equal(100, GameMaster.playerMana);   // plays on a new save
    }

    /// <summary>
    /// The form of a valid file: whole numbers under "ints" and strings under "texts". Its first 20
    /// characters, used below as the file cut short, end just after boots:4 and an opened quote.
    /// </summary>
    private const string GoodSettings = "{\"ints\":{\"boots\":4,\"Sound\":1},\"texts\":{\"LCO\":\"12\"}}";

    public static TheoryData<string, string> DamagedSettings => new()
    {
        { "a key given twice", "{\"ints\":{\"boots\":4,\"boots\":5},\"texts\":{}}" },
        { "a key in both sections", "{\"ints\":{\"LCO\":4},\"texts\":{\"LCO\":\"5\"}}" },
        { "not JSON", "boots=4" },
        { "cut short", GoodSettings[..20] },
        { "a number beyond 32 bits", "{\"ints\":{\"boots\":4294967296}}" },
        { "a fraction", "{\"ints\":{\"boots\":1.5}}" },
        { "a text among the numbers", "{\"ints\":{\"boots\":\"four\"}}" },
        { "a number among the texts", "{\"texts\":{\"LCO\":12}}" },
        { "a section that is a list", "{\"ints\":[1,2]}" },
        { "a list", "[]" },
        { "nested too deep", new string('[', 3000) + new string(']', 3000) },
        { "an empty file", "" },
        { "larger than any settings file", "{\"texts\":{\"x\":\"" + new string('a', (int)SettingsStore.MaxFileBytes) + "\"}}" },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void A_damaged_settings_file_is_kept_aside_the_game_starts_on_defaults_and_the_save_survives(string what, string content)
    {
        using var h = new CoreHarness();
        // A good save lies beside the damaged settings, to show that trouble with one file does
        // not cost the other.
        File.WriteAllText(h.SavePath, EncryptionHelper.Encrypt(SaveWith("totalGems", "4321")));
        var settings = Path.Combine(h.dir, SettingsStore.FileName);
        File.WriteAllText(settings, content);
        h.BootToMenu();

        var kept = Assert.Single(Directory.GetFiles(h.dir, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(h.log, l => l.level == LogLevel.Error && l.text.Contains("is damaged") && l.text.Contains(Path.GetFileName(kept)));
        Assert.Equal(4321, GameMaster.totalCoins);
        // Nothing is salvaged from a damaged file: the row with boots given as 4 and 5 yields 0,
        // not one of the two.
        Assert.Equal((0, 0), (GameMaster.isSoundOn, GameMaster.nrBootUps));   // defaults
        h.engine.settings.SetInt("Music", 1);                                  // and a new file is written
        Assert.Contains("\"Music\": 1", File.ReadAllText(settings));
        // Checked again after the new settings were written, since that write must not touch the
        // copy put aside.
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.True(h.sceneName == "Menu", what);
    }

    [Fact]
    public void A_good_settings_file_is_read_as_it_was_written()
    {
        using var h = new CoreHarness();
        File.WriteAllText(Path.Combine(h.dir, SettingsStore.FileName), GoodSettings);
        h.Boot();
        // The launch count stays at the stored 4, as the boot scene reads it without raising it.
        Assert.Equal((4, 1, "12"), (GameMaster.nrBootUps, GameMaster.isSoundOn, h.engine.settings.GetString("LCO")));
        Assert.Empty(Directory.GetFiles(h.dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void A_directory_in_place_of_the_settings_file_is_left_alone_and_the_game_plays_on_defaults()
    {
        using var h = new CoreHarness();
        var settings = Path.Combine(h.dir, SettingsStore.FileName);
        Directory.CreateDirectory(settings);
        h.BootToMenu();
        h.engine.settings.SetInt("Sound", 1);
        Assert.Equal(1, h.engine.settings.GetInt("Sound"));          // held for this run
        // The value set above lives in memory only; nothing may be written into the directory or
        // next to it.
        Assert.Empty(Directory.GetFileSystemEntries(settings));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(h.dir, "settings.json*").Select(Path.GetFileName));
        // The error must be logged exactly once, although a setting is changed after the load.
        Assert.Single(h.log, l => l.level == LogLevel.Error && l.text.Contains($"{settings} is a directory"));
    }
}
