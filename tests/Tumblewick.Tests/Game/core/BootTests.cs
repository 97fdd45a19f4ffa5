/*
 * Boots the game in a CoreHarness and checks what a launch leaves behind: the save file, the
 * GameMaster fields, the analytics events, the language index and the order of scenes. A test
 * first puts files, settings or launch options in place, then calls Boot, which loads scene 0 at
 * once, and steps frames with Frame or RunUntil where time matters. Much of the result is read
 * from static GameMaster fields, which all harnesses share, so the values belong to the latest
 * boot. The tests of the start stage text need no engine and call ParseStage directly.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Core;

public class BootTests
{
    /// <summary>
    /// Single throws when the key is missing or was sent twice, so each lookup also proves that the
    /// key occurs exactly once.
    /// </summary>
    private static int Param(KeyValuePair<string, AnalyticsValue>[] ps, string key) => (int)ps.Single(p => p.Key == key).Value.value;

    [Fact]
    public void First_launch_writes_a_new_save_before_the_first_frame_and_sends_only_startUp()
    {
        using var h = new CoreHarness();
        var gm = h.Boot();

        // Boot only loads the scene and ticks no frame, so the save has to be written during the
        // load itself.
        Assert.True(File.Exists(h.SavePath));
        Assert.Equal(1, gm.saveWrites);
        Assert.Contains(h.log, l => l.text == "save file not found... crating new save file");
        Assert.Equal(0, GameMaster.nrBootUps);
        Assert.Empty(h.Events("GameStarted"));
        var startUp = Assert.Single(h.Events("startUp")).parameters;
        Assert.Equal(new[] { "bootups", "coins" }, startUp.Select(p => p.Key));
        Assert.Equal(0, Param(startUp, "bootups"));
        Assert.Equal(0, Param(startUp, "coins"));

        // The new save.
        Assert.Equal(3, GameMaster.playerMaxHealth);
        Assert.Equal(3, GameMaster.playerHealth);
        Assert.Equal(100, GameMaster.playerMana);
        Assert.All(new[] { GameMaster.skillvlFireBall, GameMaster.skillvlMagnet, GameMaster.skillvlStomp, GameMaster.skillvlManaPot, GameMaster.skillvlJumpOn }, v => Assert.Equal(1, v));
        Assert.Equal(0, GameMaster.totalCoins);
        Assert.Equal(300, GameMaster.maxXp);
        // Turns the flags into the list of indices that are set: { 1 } means that slot 1 alone is
        // unlocked and that slot 0 is not.
        Assert.Equal(new[] { 1 }, gm.unlockedWorlds.Select((u, i) => (u, i)).Where(x => x.u).Select(x => x.i));
        Assert.True(GameMaster.unlockedHats[0] && GameMaster.unlockedJackets[0]);
        // Slot 0 is unlocked, so this count fails when another hat comes unlocked and also when
        // the array changes its length.
        Assert.Equal(20, GameMaster.unlockedHats.Count(x => !x));
        Assert.Equal(1, GameMaster.menuPoint);
        Assert.True(gm.juststarted);
        Assert.Same(gm.GetComponent<AudioSource>(), gm.audiGM);
        Assert.True(gm.gameObject.isAlive);
    }

    /// <summary>Launch n (counted by the menu in "boots"): the second launch resets mana and hearts, others keep them.</summary>
    [Theory]
    [InlineData(1, 100, 3)]
    [InlineData(2, 40, 2)]
    [InlineData(5, 40, 2)]
    public void Later_launches_load_the_save_and_the_second_resets_mana_and_hearts(int boots, int mana, int hearts)
    {
        using var h = new CoreHarness();
        h.Boot();
        GameMaster.playerMana = 40;
        GameMaster.playerHealth = 2;
        GameMaster.totalCoins = 77;
        GameMaster.itemInventory[0] = 3;
        h.gm.levelsplayed = 9;
        // The second harness opens the same directory, so the changed values must be on disk
        // before it boots.
        h.gm.SaveGame();
        // The stored number counts the launches already made. With 1, h2 is the second launch and
        // gets mana 100 and 3 hearts in place of the saved 40 and 2; with 2 or 5 the saved values
        // stay.
        h.engine.settings.SetInt(SettingsKeys.Boots, boots);
        h.engine.settings.SetInt(SettingsKeys.Consent, 1);
        h.engine.settings.SetInt(SettingsKeys.ItemTutorial, 2);
        h.engine.settings.SetInt(SettingsKeys.Music, 1);
        h.analytics.sent.Clear();

        // A new launch on the same data directory.
        using var h2 = new CoreHarness(h.dir);
        var gm = h2.Boot();
        // The existing save is only read: a write here would mean that the boot had taken the
        // directory for a first launch.
        Assert.Equal(0, gm.saveWrites);
        Assert.Equal(mana, GameMaster.playerMana);
        Assert.Equal(hearts, GameMaster.playerHealth);
        Assert.Equal(77, GameMaster.totalCoins);
        // The stored 2 does not come back in this field, unlike the music setting below, which
        // returns as the stored 1.
        Assert.Equal(0, GameMaster.itemTutorial);
        Assert.Equal(1, GameMaster.isMusicOn);
        var started = h2.Events("GameStarted");
        Assert.Single(started);
        var ps = started[0].parameters;
        // Names and order are both compared, spelling included, so renaming or moving a parameter
        // of the event breaks this line.
        Assert.Equal(new[] { "Total Gems", "nrOfBootUps", "levels Played", "presentsOpened", "shields", "chillis", "refills", "deoublegems", "usercon" },
            ps.Select(p => p.Key));
        Assert.Equal(77, Param(ps, "Total Gems"));
        Assert.Equal(boots, Param(ps, "nrOfBootUps"));
        Assert.Equal(9, Param(ps, "levels Played"));
        // The shields count is itemInventory[0], set to 3 before the save.
        Assert.Equal(3, Param(ps, "shields"));
        Assert.Equal(1, Param(ps, "usercon"));
        // The boot sequence starts (and sends "startUp") before "GameStarted" goes out.
        Assert.Equal(new[] { "startUp", "GameStarted" }, h2.analytics.sent.Select(e => e.name));
    }

    /// <summary>
    /// Italian has no index of its own and falls back to 0, the index that English has; the last
    /// row does the same.
    /// </summary>
    [Theory]
    [InlineData("English", 0)]
    [InlineData("German", 1)]
    [InlineData("Portuguese", 2)]
    [InlineData("Spanish", 3)]
    [InlineData("Russian", 4)]
    [InlineData("French", 5)]
    [InlineData("Japanese", 6)]
    [InlineData("Italian", 0)]
    [InlineData("", 0)]
    public void Language_index_follows_the_device_language(string language, int langId)
    {
        using var h = new CoreHarness(language: language);
        h.Boot();
        Assert.Equal(langId, GameMaster.langID);
    }

    [Fact]
    public void Boot_reads_its_settings_keys_and_the_ad_counters()
    {
        using var h = new CoreHarness();
        var st = h.engine.settings;
        st.SetInt("rate", 1); st.SetInt("gpslog", 1); st.SetInt("Sound", 1); st.SetInt("cScene", 4); st.SetInt("nrbu", 6);
        var gm = h.Boot();
        h.Frame();
        Assert.Equal(1, GameMaster.rated);
        Assert.Equal(0, GameMaster.rateEnabled); // "Rate" is another key
        Assert.Equal(1, GameMaster.gpsLoggedIn);
        Assert.Equal(1, GameMaster.isSoundOn);
        // Music was not set above, and a setting that is missing reads as 0.
        Assert.Equal(0, GameMaster.isMusicOn);
        Assert.Equal(4, gm.addi!.counterScene);
        // The stored 6 is raised by one for this launch, and the new count must be both in the
        // field and in the settings.
        Assert.Equal(7, gm.nrBU);
        Assert.Equal(7, st.GetInt("nrbu"));
    }

    [Fact]
    public void Analytics_operations_send_their_events()
    {
        using var h = new CoreHarness();
        var gm = h.Boot();
        // Three different numbers, so that two parameters swapped in the quit event would show.
        GameMaster.currentHat = 4; GameMaster.currentCostume = 2; gm.levelsplayedsession = 3;
        gm.ReportConsumablePurchase("pChilli+5");
        gm.ExitAnalytics();
        var buy = Assert.Single(h.Events("Consumable Purchase")).parameters;
        Assert.Equal("pChilli+5", Assert.Single(buy).Key);
        Assert.Equal(1, (int)buy[0].Value.value);
        var quit = Assert.Single(h.Events("AppQuit")).parameters;
        Assert.Equal(new[] { ("curHat", 4), ("curCos", 2), ("lvlPlayedSession", 3) }, quit.Select(p => (p.Key, (int)p.Value.value)));
    }

    /// <summary>
    /// A null error marks a row that must parse. Blanks around the world and the number are
    /// trimmed, and 18 is the last stage accepted. The worlds RGrass, RWinter and RCastle each take
    /// a single number. A third part is allowed but is not in the result: "RWinter:2:106" gives
    /// ("RWinter", 2), while "RWinter:1:106" fails on its stage number.
    /// </summary>
    [Theory]
    [InlineData("Grass:1", "Grass", 1, null)]
    [InlineData(" Castle : 18 ", "Castle", 18, null)]
    [InlineData("RJungle:3", "RJungle", 3, null)]
    [InlineData("Grass", null, 0, "expected WORLD:NUMBER")]
    [InlineData("Moon:1", null, 0, "unknown world 'Moon'")]
    [InlineData("Grass:x", null, 0, "'x' is not a stage number")]
    [InlineData("Grass:19", null, 0, "outside 1..18")]
    [InlineData("RGrass:5", null, 0, "RGrass has one stage, number 1 (RGrass:1)")]
    [InlineData("RWinter:1:106", null, 0, "RWinter has one stage, number 2 (RWinter:2)")]
    [InlineData("RCastle:3", null, 0, "RCastle has one stage, number 4")]
    [InlineData("RWinter:2:106", "RWinter", 2, null)]
    public void The_start_stage_option_names_a_world_and_a_stage(string text, string? world, int stage, string? error)
    {
        if (error != null)
        {
            // Throws accepts this exact exception type only; a derived one such as
            // ArgumentOutOfRangeException would fail the test.
            var e = Assert.Throws<ArgumentException>(() => GameLaunchOptions.ParseStage(text));
            Assert.Contains(error, e.Message);
            return;
        }
        Assert.Equal((world!, stage), GameLaunchOptions.ParseStage(text));
    }

    [Fact]
    public void A_start_stage_replaces_scene_1_after_the_boot_sequence()
    {
        using var h = new CoreHarness();
        // The option must be in place before Boot. The finally block hands in empty options again
        // whether the test passes or not, so that no later test starts at Winter:2.
        TumblewickGame.ConfigureServices(h.engine, new GameLaunchOptions { startStage = "Winter:2" });
        try
        {
            var gm = h.Boot();
            bool forwarded = false;
            // RunUntil evaluates the condition before each tick, so the lambda doubles as a watch:
            // it remembers a visit to "Forward" even when that scene is gone by the end.
            float t = h.RunUntil(() => { forwarded |= h.sceneName == "Forward"; return h.sceneName == "Winter"; });
            Assert.False(forwarded);
            // Accepts 3.85 to 4.0 s, about three frames early and six frames late at 1/60 s each.
            Assert.InRange(t, 3.1f + 0.8f - 0.05f, 3.1f + 0.8f + 0.1f); // 2.3 s, the fade, then the loading screen's 0.8 s
            Assert.Equal(2, GameMaster.stageID);
            // The test worlds build their stages inactive, so an active Stage2 shows that the
            // loader has switched it on.
            Assert.True(GameObject.Find("Stage2")!.activeSelf);
        }
        finally { TumblewickGame.ConfigureServices(h.engine, new GameLaunchOptions()); }
    }

    [Fact]
    public void The_boot_picture_is_drawn_from_the_first_frame_and_leaves_with_the_boot_scene()
    {
        using var h = new CoreHarness(realScenes: true);
        h.Boot();
        h.Frame();
        var picture = GameObject.Find("BootPicture");
        Assert.True(picture is { activeInHierarchy: true });
        var items = h.engine.rendering.BuildFrame().items.ToArray();
        // the sky plate covers the whole screen, with the hint on it (this harness has no pictures or fonts to draw the logo with)
        var sky = Color.FromHex("#6fb7ee");
        // Source size times scale is the size drawn, and it must come within 1 of 640 by 360; a 1
        // by 1 source scaled by 640 and 360 would pass.
        Assert.Contains(items, it => it.pass == DrawPass.Interface && it.color.Equals(sky)
            && MathF.Abs(it.source.width * it.scale.X - 640) < 1 && MathF.Abs(it.source.height * it.scale.Y - 360) < 1);
        Assert.Contains(picture!.GetComponentsInChildren<Text>(), t => t.text.StartsWith(BootPicture.Hint));

        // the boot's steps keep their timing: the next scene comes after 2.3 s and the fade, and the picture goes with the boot scene
        float t = h.RunUntil(() => h.sceneName != "Boot");
        // Accepts 3.05 to 3.2 s.
        Assert.InRange(t, 2.3f + 0.8f - 0.05f, 2.3f + 0.8f + 0.1f);
        h.Frame();
        Assert.Null(GameObject.Find("BootPicture"));
    }
}
