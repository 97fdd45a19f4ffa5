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
    [Fact]
    public void Level_up_through_a_stage_clear_then_open_the_present_in_the_menu_with_the_pointer_and_find_the_prize_saved()
    {
        using var data = new TempFolder("tw-present-e2e");
        using var w = new StageWorld(stage: "Grass:1", dataDir: data.dir, beforeConfigure: e =>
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
        w.Until(() => w.hud.tallyLog.Exists(t => t.step == "done"), 20, "the clear's tally");
        Assert.Equal(1, GameMaster.xpLevel);
        Assert.Equal(1, GameMaster.presentsAvailable);
        Assert.Equal(1, w.SaveOnDisk().avPresents);
        Assert.True(w.hud.presentbutton!.activeSelf); // the clear screen offers it too; it is opened in the menu here

        w.hud.BUT_Home();
        w.Until(() => w.sceneName == "Menu" && MenuScene.last!.play.gameObject.activeInHierarchy, 8, "the title");
        w.Run(0.6f);
        var menu = MenuScene.last!;
        w.Click(menu.play.gameObject);
        w.Until(() => menu.menu.currentPosition == 2 && menu.present.gameObject.activeInHierarchy, 3, "the world select with the present button");
        w.Run(0.6f);
        Assert.Equal("1", menu.menu.presentAvailableText!.text);
        w.Click(menu.present.gameObject);
        var screen = menu.menu.openPresent!;
        Assert.Equal("FirstPresent", screen.gameObject.name);
        w.Until(() => screen.okButton!.activeInHierarchy, 3, "the prize and the OK button");
        var prize = screen.rolledPrize!;
        Assert.True(prize.isHat || prize.isJacket); // the first present is a piece of the cheap row
        w.Run(0.1f);
        w.Click(screen.okButton!);
        w.Run(0.1f);
        Assert.True(screen.gameObject.destroyed);
        Assert.False(menu.menu.presentButton!.activeSelf);

        var disk = w.SaveOnDisk();
        Assert.Equal(1, disk.presentsOpened);
        Assert.Equal(0, disk.avPresents);
        if (prize.isHat) Assert.True(disk.unlockedHats[prize.hatID]);
        else Assert.True(disk.unlockedJackets[prize.jacketID]);
        Assert.Equal(0, disk.currentHat); // won, not worn
        Assert.Equal(0, disk.currentJacket);
    }
}
