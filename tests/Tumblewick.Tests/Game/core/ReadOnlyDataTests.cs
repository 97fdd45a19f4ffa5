using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Stage;

namespace Tumblewick.Tests.Core;

/// <summary>A data folder the game cannot write: it reaches the menu, says so once on the title screen,
/// plays a stage to its clear, and leaves every file in the folder as it was.</summary>
public class ReadOnlyDataTests
{
    private static void PlayerData(string dir)
    {
        File.WriteAllText(Path.Combine(dir, "kelbor.json"), EncryptionHelper.Encrypt(SaveJson.Write(new GameMaster.GameData { totalGems = 4321 })));
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), "{\"ints\":{\"boots\":3,\"gcg\":1},\"texts\":{}}");
        File.WriteAllText(Path.Combine(dir, "analytics.log"), "");
    }

    private static Dictionary<string, byte[]> Files(string dir)
        => Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    [Fact]
    public void The_menu_is_reached_the_title_screen_says_once_where_progress_cannot_be_saved_and_nothing_is_written()
    {
        using var h = new CoreHarness(realScenes: true);
        PlayerData(h.dir);
        if (!ReadOnlyFolder.MakeAll(h.dir)) { Console.WriteLine("not run: this system lets the test process write every folder"); return; }
        var before = Files(h.dir);
        h.analytics.writeToFile = true;   // the events go to analytics.log as in the game

        var gm = h.BootToMenu();
        h.Run(1f);
        var notice = MenuScene.last!.menu.saveNotice!;
        Assert.True(notice.gameObject.activeInHierarchy);
        Assert.Equal(MainMenu.SaveNoticeText(h.dir), notice.text);
        Assert.Equal(4321, GameMaster.totalCoins);                       // the save was read
        Assert.Equal(4, GameMaster.nrBootUps);                           // and the settings
        Assert.Single(h.log, l => l.level == LogLevel.Error && l.text.StartsWith($"data folder {h.dir} cannot be written"));

        // the game plays on: saves, settings and analytics fail quietly, each said once
        GameMaster.totalCoins += 5;
        gm.SaveGame();
        GameMaster.doSave = true;
        h.engine.settings.SetInt(SettingsKeys.Sound, 1);
        h.engine.settings.SetInt(SettingsKeys.Music, 1);
        gm.ExitAnalytics();
        h.Frame();
        Assert.Equal(0, gm.saveWrites);
        Assert.Single(h.log, l => l.level == LogLevel.Error && l.text.Contains("could not be written"));
        Assert.Single(h.log, l => l.level == LogLevel.Error && l.text.StartsWith("settings file"));
        Assert.Single(h.log, l => l.level == LogLevel.Warning && l.text.StartsWith("analytics events are not written"));

        // back to the title from the menu scene once more: the notice is not repeated
        gm.ToMain();
        h.RunUntil(() => MenuScene.last!.menu != null && MenuScene.last.menu.saveNotice != notice);
        h.Run(1f);
        Assert.False(MenuScene.last!.menu.saveNotice!.gameObject.activeSelf);
        Assert.Equal("Menu", h.sceneName);

        ReadOnlyFolder.UndoAll(h.dir);
        var after = Files(h.dir);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (f, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[f]), f);
    }

    [Fact]
    public void Damaged_files_in_a_folder_that_cannot_be_written_are_left_exactly_as_they_are()
    {
        using var h = new CoreHarness(realScenes: true);
        File.WriteAllText(h.SavePath, "not a save");
        File.WriteAllText(Path.Combine(h.dir, SettingsStore.FileName), "{\"ints\":{\"boots\":1,\"boots\":2}}");
        if (!ReadOnlyFolder.MakeAll(h.dir)) { Console.WriteLine("not run: this system lets the test process write every folder"); return; }
        var before = Files(h.dir);

        var gm = h.BootToMenu();
        h.Run(1f);
        Assert.Equal(100, GameMaster.playerMana);                          // plays on a new save
        Assert.Contains(h.log, l => l.text.Contains("is damaged") && l.text.Contains("could not be moved aside") && l.text.StartsWith($"save file {h.SavePath}"));
        Assert.Contains(h.log, l => l.text.Contains("is damaged") && l.text.Contains("could not be moved aside") && l.text.StartsWith("settings file"));
        Assert.True(gm.saveWritesBlocked);
        Assert.NotNull(h.engine.settings.writesBlocked);
        Assert.True(MenuScene.last!.menu.saveNotice!.gameObject.activeInHierarchy);

        ReadOnlyFolder.UndoAll(h.dir);
        var after = Files(h.dir);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (f, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[f]), f);
    }

    [Fact]
    public void A_stage_is_played_and_cleared_and_its_failing_save_does_not_stop_the_tally()
    {
        bool readOnly = false;
        using var w = new StageWorld("Grass:1", prepare: dir => { PlayerData(dir); readOnly = ReadOnlyFolder.MakeAll(dir); });
        if (!readOnly) { Console.WriteLine("not run: this system lets the test process write every folder"); return; }
        w.EnterStage();
        Assert.Equal(4321, GameMaster.totalCoins);
        w.Run(1f);
        // a timer gone wrong in play as well: nothing on the way to the file may throw
        GameMaster.itemDurationRemain[1] = float.NaN;
        w.hud.stageClear = true;
        Assert.True(w.RunUntil(() => w.hud.tallyLog.Exists(t => t.step == "done"), 30), "the clear tally did not finish");
        Assert.Equal(1, w.gm.levelsplayed);
        Assert.Contains(w.log, l => l.level == LogLevel.Error && l.text.Contains("could not be written"));
        Assert.DoesNotContain(w.log, l => l.text.Contains(" failed: "));   // no component fault anywhere
    }
}
