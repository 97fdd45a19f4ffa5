/*
 * Checks how progress is kept on disk: SaveJson turns the game state into JSON, EncryptionHelper
 * enciphers it to one Base64 line, GameMaster.SaveGame writes it, and booting reads it back. The
 * tests put a file at SavePath or set GameMaster's state, then boot, save or run a frame and look
 * at the state, the log and the folder. A file has to be in place before the boot, since that is
 * when it is loaded. Much of GameMaster is static, and so is EncryptionHelper.hash, so the code
 * here that changes the pass phrase puts it back in a finally block.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Core;

public class SaveFileTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and takes the nearest ancestor
    /// that holds tests/fixtures/save, so the depth of the build output does not matter. At the
    /// root Parent is null and the loop ends; the exception then names the starting folder instead
    /// of letting a later file read fail.
    /// </summary>
    internal static string FixtureDir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "tests", "fixtures", "save");
                if (Directory.Exists(p)) return p;
            }
            throw new DirectoryNotFoundException("tests/fixtures/save not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Compared as a whole string, so member order, the lack of spaces and the array lengths count
    /// as much as the values: 21 hats and jackets, 9 worlds, 20 stages per world, 9 inventory slots
    /// and 4 running items. A member added to the record or moved within it has to be changed here
    /// too.
    /// </summary>
    private const string NewSaveJson =
        "{\"totalGems\":0,\"maxHP\":3,\"currentHP\":3,\"currentMana\":100,\"skillLvlFB\":1,\"skillLvlMag\":1,\"skillLvlStomp\":1," +
        "\"skillLvlManaPot\":1,\"skillLvlJumpOn\":1,\"totalStars\":0,\"currentHat\":0,\"currentJacket\":0," +
        "\"unlockedHats\":[true,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false]," +
        "\"unlockedJackets\":[true,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false]," +
        "\"unlockedWorlds\":[false,true,false,false,false,false,false,false,false],\"unlockedRandom\":[false,false,false,false,false,false,false,false,false]," +
        "\"worldGrass\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],\"worldWinter\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]," +
        "\"worldCave\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],\"worldJungle\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]," +
        "\"worldDungeon\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],\"worldDesert\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]," +
        "\"totRndStars\":[0,0,0,0,0,0,0,0,0],\"maxXp\":300,\"currentXp\":0,\"xpLevel\":0,\"avPresents\":0,\"presentsOpened\":0," +
        "\"iInventory\":[0,0,0,0,0,0,0,0,0],\"iDurationRemain\":[0,0,0,0],\"iInUse\":[false,false,false,false],\"levelsPlayed\":0,\"enemiesKilled\":0}";

    /// <summary>
    /// SaveGame is not called here: booting on a folder without a save must itself write the file
    /// that is read below.
    /// </summary>
    [Fact]
    public void A_new_save_file_is_the_compact_record_in_member_order_enciphered_as_one_Base64_line()
    {
        using var h = new CoreHarness();
        h.Boot();
        var text = File.ReadAllText(h.SavePath);
        Assert.Matches("^[A-Za-z0-9+/]+=*$", text);
        Assert.Equal(NewSaveJson, EncryptionHelper.Decrypt(text));
        // Snapshot relies on this log line: it catches the plain JSON there instead of deciphering
        // the file.
        Assert.Contains(h.log, l => l.text == NewSaveJson); // written to the debug log
    }

    /// <summary>
    /// Saves in one harness and boots a second on the same folder. The two JSON texts must be
    /// equal, and a few fields are then checked one by one, because two members swapped both in
    /// writing and in reading would still give equal texts.
    /// </summary>
    [Fact]
    public void Saving_then_loading_restores_every_member()
    {
        using var h = new CoreHarness();
        var gm = h.Boot();
        // A distinct value in every saved member.
        GameMaster.totalCoins = 1001; GameMaster.playerMaxHealth = 6; GameMaster.playerHealth = 5; GameMaster.playerMana = 73;
        GameMaster.skillvlFireBall = 2; GameMaster.skillvlMagnet = 3; GameMaster.skillvlStomp = 4; GameMaster.skillvlManaPot = 5; GameMaster.skillvlJumpOn = 6;
        GameMaster.totalStars = 8; GameMaster.currentHat = 9; GameMaster.currentCostume = 10;
        GameMaster.unlockedHats[20] = true; GameMaster.unlockedJackets[7] = true;
        gm.unlockedWorlds[4] = true; gm.unlockedRandom[2] = true;
        gm.worldGrass[18] = 3; gm.worldWinter[1] = 2; gm.worldCave[19] = 1; gm.worldJungle[5] = 4; gm.worldDungeon[15] = 2; gm.worldDesert[3] = 1;
        gm.totalRndStars[4] = 37; GameMaster.maxXp = 555; GameMaster.currentXp = 44; GameMaster.xpLevel = 3;
        GameMaster.presentsAvailable = 2; GameMaster.presentsOpened = 12;
        GameMaster.itemInventory = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        // These floats show up a writer that rounds: 1e-7 needs an exponent or many decimals, and
        // 29.999998 is the float just below 30. The comparison after loading is exact, with no
        // tolerance.
        GameMaster.itemDurationRemain = new[] { 0.1f, 12.345678f, 1e-7f, 29.999998f };
        GameMaster.itemInUse = new[] { true, false, true, false };
        gm.levelsplayed = 31; gm.enemiesKilled = 402;
        gm.SaveGame();
        var json = EncryptionHelper.Decrypt(File.ReadAllText(h.SavePath));

        using var h2 = new CoreHarness(h.dir);
        var g2 = h2.Boot();
        Assert.Equal(json, SaveJson.Write(Snapshot(g2)));
        Assert.Equal(new[] { 0.1f, 12.345678f, 1e-7f, 29.999998f }, GameMaster.itemDurationRemain);
        Assert.Equal(1001, GameMaster.totalCoins);
        Assert.Equal(37, g2.totalRndStars[4]);
        Assert.Equal(402, g2.enemiesKilled);
        // Star totals are not members of the save; they follow from the stage arrays. Grass has 3
        // and Winter 2, while Jungle's single 4 adds nothing. The Castle total on the next line
        // comes from worldDungeon, where stage 15 was given 2.
        Assert.Equal(3 + 2 + 0, GameMaster.toGrassStars + GameMaster.toWinterStars + GameMaster.toJungleStars); // 4 is a skip
        Assert.Equal(2, GameMaster.toCastleStars);
    }

    /// <summary>The save record as the game state now holds it.</summary>
    private static GameMaster.GameData Snapshot(GameMaster gm)
    {
        // Gets the record by really saving and catching the JSON that SaveGame logs, so a call has
        // side effects: the save file is rewritten and saveWrites goes up by one.
        var before = gm.saveWrites;
        string? captured = null;
        var old = Log.listener;
        // The prefix picks the save record out of other log lines. Each line is passed on to the
        // former listener, so the harness's own log stays complete.
        Log.listener = (l, t) => { if (t.StartsWith("{\"totalGems\"")) captured = t; old?.Invoke(l, t); };
        gm.SaveGame();
        Log.listener = old;
        // Checked after the listener is back in place, so a failure here does not leave the
        // capturing one installed.
        Assert.Equal(before + 1, gm.saveWrites);
        return SaveJson.Parse(captured!);
    }

    /// <summary>
    /// The cipher works on blocks of 8 bytes and adds 1 to 8 bytes of padding. So 7 characters fill
    /// one block, 8 need a second block of padding only, and 1201 = 150 * 8 + 1 goes up to 151 * 8
    /// = 1208.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 8)]
    [InlineData(7, 8)]
    [InlineData(8, 16)]
    [InlineData(16, 24)]
    [InlineData(1201, 1208)]
    public void Cipher_pads_to_whole_blocks_and_a_full_block_for_whole_texts(int length, int cipherBytes)
    {
        var text = new string('x', length);
        var b64 = EncryptionHelper.Encrypt(text);
        Assert.Equal(cipherBytes, Convert.FromBase64String(b64).Length);
        // Base64 turns each started group of 3 bytes into 4 characters; adding 2 before the
        // integer division rounds up. For 8 bytes that is 10 / 3 = 3 groups, or 12 characters.
        Assert.Equal((cipherBytes + 2) / 3 * 4, b64.Length);
        if (length == 0) Assert.Equal(12, b64.Length);
        Assert.Equal(text, EncryptionHelper.Decrypt(b64));
    }

    /// <summary>
    /// Writing and reading with the same code could agree on a wrong format, so this loads a file
    /// enciphered elsewhere. The fixture folder holds the cipher text in kelbor.json and its plain
    /// JSON in save.json.
    /// </summary>
    [Fact]
    public void A_save_enciphered_by_another_implementation_loads()
    {
        using var h = new CoreHarness();
        File.Copy(Path.Combine(FixtureDir, "kelbor.json"), h.SavePath);
        var gm = h.Boot();
        Assert.Equal(0, gm.saveWrites); // loaded, not replaced
        Assert.Equal(1234, GameMaster.totalCoins);
        Assert.Equal(5, GameMaster.playerMaxHealth);
        Assert.Equal(6, GameMaster.skillvlJumpOn);
        Assert.True(GameMaster.unlockedHats[20]);
        Assert.Equal(new[] { 0f, 12.5f, 0f, 3.25f }, GameMaster.itemDurationRemain);
        Assert.Equal(new[] { false, true, false, true }, GameMaster.itemInUse);
        Assert.Equal(3, gm.worldGrass[18]);
        // The fixture's Grass stages hold 3, 2, 1 and 3 stars, 9 together; the 3 at stage 18 is
        // checked above.
        Assert.Equal(3 + 2 + 1 + 3, GameMaster.toGrassStars);
        Assert.Equal(0, GameMaster.toCastleStars);
        Assert.Equal(42, gm.enemiesKilled);
        // Our writer gives back the very text the fixture was made from.
        Assert.Equal(File.ReadAllText(Path.Combine(FixtureDir, "save.json")), SaveJson.Write(Snapshot(gm)));
    }

    /// <summary>
    /// The opposite direction to the fixture test: a file written by the game must be readable by a
    /// separate program. It needs openssl on the path.
    /// </summary>
    [Fact]
    public void Our_save_deciphers_with_openssl()
    {
        using var h = new CoreHarness();
        h.Boot();
        GameMaster.totalCoins = 4321;
        h.gm.SaveGame();
        var cipher = Convert.FromBase64String(File.ReadAllText(h.SavePath));
        // The key is the 16-byte MD5 digest of the pass phrase followed by its first 8 bytes,
        // which makes the 24 bytes of triple DES, with the third part equal to the first. Here
        // openssl takes it as 48 hex digits; des-ede3 does not chain blocks, so no starting vector
        // is passed.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes("quartzplinkbog4817$"));
        var key = Convert.ToHexString(digest.Concat(digest.Take(8)).ToArray());
        var psi = new ProcessStartInfo("openssl", $"enc -d -des-ede3 -nosalt -K {key}")
        { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("openssl did not start");
        // The bytes go to the underlying stream because StandardInput itself is a text writer.
        // Closing it afterwards tells openssl that the input has ended, so that it can finish the
        // last block and exit.
        p.StandardInput.BaseStream.Write(cipher);
        p.StandardInput.Close();
        // Output is read before WaitForExit, since a child blocked on a full pipe would not exit.
        var plain = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "openssl: " + err);
        Assert.StartsWith("{\"totalGems\":4321,\"maxHP\":3,", plain);
        Assert.EndsWith("\"enemiesKilled\":0}", plain);
    }

    /// <summary>
    /// doSave is only a flag: setting it again before the frame changes nothing, and the frame does
    /// one save and clears it.
    /// </summary>
    [Fact]
    public void Many_save_requests_in_one_frame_write_once()
    {
        using var h = new CoreHarness();
        var gm = h.Boot();
        // Lets a request left from the boot be dealt with first, so that the count taken next is
        // steady.
        h.Frame();
        int before = gm.saveWrites;
        // The coins change after the first request and must still reach the file, because the
        // record is built when the frame saves and not when the flag is set.
        GameMaster.doSave = true; GameMaster.totalCoins = 5; GameMaster.doSave = true; GameMaster.doSave = true;
        h.Frame();
        Assert.Equal(before + 1, gm.saveWrites);
        Assert.False(GameMaster.doSave);
        h.Frame();
        Assert.Equal(before + 1, gm.saveWrites);
        Assert.Contains("\"totalGems\":5,", EncryptionHelper.Decrypt(File.ReadAllText(h.SavePath)));
        // A save goes through a .tmp file beside the real one, which must be gone afterwards.
        Assert.False(File.Exists(h.SavePath + ".tmp"));
    }

    /// <summary>
    /// The save is built in a temporary file first, so a failure there leaves the file with 77
    /// coins untouched. saveWrites counts finished writes and stays the same.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_leaves_the_previous_file_whole()
    {
        using var h = new CoreHarness();
        var gm = h.Boot();
        GameMaster.totalCoins = 77;
        gm.SaveGame();
        var before = File.ReadAllText(h.SavePath);
        Directory.CreateDirectory(h.SavePath + ".tmp"); // the temporary file cannot be made: the write fails half way
        GameMaster.totalCoins = 78;
        int writes = gm.saveWrites;
        gm.SaveGame();                                  // logged, not thrown into the caller
        Assert.Equal(writes, gm.saveWrites);
        Assert.Equal(before, File.ReadAllText(h.SavePath));
        Assert.Contains(h.log, l => l.level == LogLevel.Error && l.text.Contains("could not be written"));

        // With the obstacle gone the same state is saved, which shows that one failure does not
        // block later saves.
        Directory.Delete(h.SavePath + ".tmp");
        gm.SaveGame();                                  // the next save goes through
        Assert.Contains("\"totalGems\":78,", EncryptionHelper.Decrypt(File.ReadAllText(h.SavePath)));
    }

    /// <summary>
    /// Each row fails at a different step of loading. The first text has 14 letters without its
    /// spaces, not a multiple of 4, so it is no Base64 even if white space is skipped. The cut one
    /// is valid Base64, but its 40 characters give 30 bytes, which is 3 blocks and 6 bytes over.
    /// JSON null parses but holds no record.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not Base64", "this is not a save" },
        { "cipher text cut short", EncryptionHelper.Encrypt(NewSaveJson)[..40] },
        { "another pass phrase", WithKey("someone-elses-key", NewSaveJson) },
        { "broken JSON", EncryptionHelper.Encrypt("{\"totalGems\":12,\"maxHP\":") },
        { "JSON null", EncryptionHelper.Encrypt("null") },
        { "wrong member type", EncryptionHelper.Encrypt("{\"totalGems\":\"many\"}") },
        { "empty file", "" },
    };

    /// <summary>
    /// Encrypt takes its key from the static hash, so the phrase is swapped for one call. The
    /// finally block restores it even if Encrypt throws; otherwise later saves would use the wrong
    /// key.
    /// </summary>
    private static string WithKey(string phrase, string text)
    {
        var old = EncryptionHelper.hash;
        EncryptionHelper.hash = phrase;
        try { return EncryptionHelper.Encrypt(text); } finally { EncryptionHelper.hash = old; }
    }

    /// <summary>
    /// Whatever the damage, booting has to keep the old content under a new name, put a new save in
    /// its place and go on to the menu.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_is_kept_aside_logged_replaced_and_the_menu_is_reached(string what, string content)
    {
        using var h = new CoreHarness();
        File.WriteAllText(h.SavePath, content);
        var gm = h.BootToMenu();

        var kept = Directory.GetFiles(h.dir, "kelbor.json.damaged-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));
        // The log has to name the kept copy, so that it can be found.
        Assert.Contains(h.log, l => l.level == LogLevel.Error && l.text.Contains("is damaged") && l.text.Contains(Path.GetFileName(kept[0])));
        Assert.Equal(NewSaveJson, EncryptionHelper.Decrypt(File.ReadAllText(h.SavePath)));
        Assert.Equal(100, GameMaster.playerMana);
        Assert.Equal("Menu", h.sceneName);
        Assert.True(gm.saveWrites >= 1, what);
    }

    /// <summary>
    /// Absent members and a null array take the values of a new save, and short arrays keep what
    /// they have and are filled to full length. So maxHP becomes 3 beside a stored currentHP of 2,
    /// and worldGrass [0,3,3] grows to 20 entries with a total of 6 stars.
    /// </summary>
    [Fact]
    public void An_older_save_without_some_members_and_with_short_arrays_loads_with_new_save_values()
    {
        using var h = new CoreHarness();
        File.WriteAllText(h.SavePath, EncryptionHelper.Encrypt(
            "{\"totalGems\":50,\"currentHP\":2,\"unlockedHats\":[true,true],\"worldGrass\":[0,3,3],\"iInventory\":[1,1,1,1],\"iDurationRemain\":null}"));
        var gm = h.Boot();
        Assert.Equal(50, GameMaster.totalCoins);
        Assert.Equal(2, GameMaster.playerHealth);
        Assert.Equal(3, GameMaster.playerMaxHealth);
        Assert.Equal(100, GameMaster.playerMana);
        Assert.Equal(300, GameMaster.maxXp);
        Assert.Equal(1, GameMaster.skillvlStomp);
        Assert.Equal(21, GameMaster.unlockedHats.Length);
        Assert.True(GameMaster.unlockedHats[1]);
        Assert.Equal(21, GameMaster.unlockedJackets.Length);
        Assert.True(GameMaster.unlockedJackets[0]);
        Assert.Equal(20, gm.worldGrass.Length);
        Assert.Equal(6, GameMaster.toGrassStars);
        Assert.Equal(new[] { 1, 1, 1, 1, 0, 0, 0, 0, 0 }, GameMaster.itemInventory);
        Assert.Equal(4, GameMaster.itemDurationRemain.Length);
        Assert.Equal(4, GameMaster.itemInUse.Length);
        Assert.True(gm.unlockedWorlds[1]);
        // An incomplete record does not count as damage, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(h.dir, "kelbor.json.damaged-*"));
        // Later parts index freely.
        gm.worldID = "Grass"; GameMaster.stageID = 18; gm.LoadStageScore();
        // Stage 18 lies beyond the three stored entries and reads the filled-in 0 instead of
        // running off the array.
        Assert.Equal(0, gm.curStarScore);
    }

    /// <summary>
    /// Apply sets EncryptionHelper.hash and returns the name of the source it used. The sources are
    /// added from weakest to strongest, each while the weaker ones are still there.
    /// </summary>
    [Fact]
    public void The_pass_phrase_comes_from_the_environment_then_the_config_file_then_the_default()
    {
        using var h = new CoreHarness();
        var storage = h.engine.storage;
        var old = Environment.GetEnvironmentVariable(GameConfig.SaveKeyVariable);
        try
        {
            // Setting null removes the variable, so one defined on the machine running the tests
            // cannot decide the result.
            Environment.SetEnvironmentVariable(GameConfig.SaveKeyVariable, null);
            Assert.Equal("default", GameConfig.Apply(storage));
            Assert.Equal("quartzplinkbog4817$", EncryptionHelper.hash);

            File.WriteAllText(Path.Combine(h.dir, "game.cfg"), "# keys\nnonsense line\ncolour = red\nsave_key =\nsave_key = from-file-key\n");
            Assert.Equal("game.cfg", GameConfig.Apply(storage));
            Assert.Equal("from-file-key", EncryptionHelper.hash);
            Assert.Contains(h.log, l => l.level == LogLevel.Error && l.text.EndsWith("game.cfg:2: expected 'name = value', found 'nonsense line'; line ignored"));
            Assert.Contains(h.log, l => l.text.Contains("game.cfg:3: unknown setting 'colour'"));
            Assert.Contains(h.log, l => l.text.Contains("game.cfg:4: 'save_key' has no value"));

            Environment.SetEnvironmentVariable(GameConfig.SaveKeyVariable, "from-env-key");
            Assert.Equal("environment", GameConfig.Apply(storage));
            Assert.Equal("from-env-key", EncryptionHelper.hash);
        }
        finally
        {
            // The variable belongs to the whole process and hash is static, so both are put back;
            // a phrase left behind could make other tests fail to read their saves.
            Environment.SetEnvironmentVariable(GameConfig.SaveKeyVariable, old);
            EncryptionHelper.hash = EncryptionHelper.DefaultPassPhrase;
        }
    }
}
