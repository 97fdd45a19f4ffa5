using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>
/// A present as a player earns and opens it, on the real game from its boot: a returning player one
/// point short of the next level runs Hills 1 to the goal, the clear's experience brings the level and
/// a present, the home button leads to the title, Play to the world select, and the present is opened
/// there with the pointer; the prize and the counters are in the save.
/// </summary>
public class PresentEndToEndTests
{
    private static void Click(StageWorld w, GameObject button)
    {
        var p = UILayout.ScreenCenter(button);
        w.engine.input.SetPointer(p, true);
        w.runner.Step();
        w.engine.input.SetPointer(p, false);
        w.runner.Step();
    }

    private static GameMaster.GameData OnDisk(StageWorld w) =>
        SaveJson.Parse(EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(w.dir, "kelbor.json")).Trim()));

    private static void Until(StageWorld w, Func<bool> condition, float seconds, string what) =>
        Assert.True(w.RunUntil(condition, seconds), $"not reached within {seconds} s: {what} (scene '{w.sceneName}')");

    [Fact]
    public void Level_up_through_a_stage_clear_then_open_the_present_in_the_menu_with_the_pointer_and_find_the_prize_saved()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-present-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var w = new StageWorld(stage: "Grass:1", dataDir: dir, beforeConfigure: e =>
            {
                e.settings.SetInt(SettingsKeys.Boots, 1);
                var save = new GameMaster.GameData { currentXp = 299, maxXp = 300 };
                e.storage.WriteAllText(GameMaster.SaveFileName, EncryptionHelper.Encrypt(SaveJson.Write(save)));
            });
            w.EnterStage();
            Assert.Equal(299, GameMaster.currentXp);
            var pilot = new Pilot(w, WorldScenes.last!.stage!);
            pilot.Start();
            for (int i = 0; i < 60 * 60 && !GoalScript.goalReached; i++)
            {
                pilot.Step();
                Assert.True(PlayerHealth.isAlive, $"the hero died at x = {w.player!.transform.position.X}");
            }
            Assert.True(GoalScript.goalReached);
            Until(w, () => w.hud.tallyLog.Exists(t => t.step == "done"), 20, "the clear's tally");
            Assert.Equal(1, GameMaster.xpLevel);
            Assert.Equal(1, GameMaster.presentsAvailable);
            Assert.Equal(1, OnDisk(w).avPresents);
            Assert.True(w.hud.presentbutton!.activeSelf); // the clear screen offers it too; it is opened in the menu here

            w.hud.BUT_Home();
            Until(w, () => w.sceneName == "Menu" && MenuScene.last!.play.gameObject.activeInHierarchy, 8, "the title");
            w.Run(0.6f);
            var menu = MenuScene.last!;
            Click(w, menu.play.gameObject);
            Until(w, () => menu.menu.currentPosition == 2 && menu.present.gameObject.activeInHierarchy, 3, "the world select with the present button");
            w.Run(0.6f);
            Assert.Equal("1", menu.menu.presentAvailableText!.text);
            Click(w, menu.present.gameObject);
            var screen = menu.menu.openPresent!;
            Assert.Equal("FirstPresent", screen.gameObject.name);
            Until(w, () => screen.okButton!.activeInHierarchy, 3, "the prize and the OK button");
            var prize = screen.rolledPrize!;
            Assert.True(prize.isHat || prize.isJacket); // the first present is a piece of the cheap row
            w.Run(0.1f);
            Click(w, screen.okButton!);
            w.Run(0.1f);
            Assert.True(screen.gameObject.destroyed);
            Assert.False(menu.menu.presentButton!.activeSelf);

            var disk = OnDisk(w);
            Assert.Equal(1, disk.presentsOpened);
            Assert.Equal(0, disk.avPresents);
            if (prize.isHat) Assert.True(disk.unlockedHats[prize.hatID]);
            else Assert.True(disk.unlockedJackets[prize.jacketID]);
            Assert.Equal(0, disk.currentHat); // won, not worn
            Assert.Equal(0, disk.currentJacket);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
