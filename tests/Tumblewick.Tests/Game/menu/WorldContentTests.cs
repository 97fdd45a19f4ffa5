using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Menu;

/// <summary>Worlds that are still being made: the menu neither sells nor opens them, and no way into a stage leads to one without content.</summary>
[Collection("MenuGameState")]
public class WorldContentTests
{
    /// <summary>A player who owns every world and has cleared every stage: everything the menu can offer is open.</summary>
    private static MenuWorld EverythingOpen(string? without = null)
    {
        var w = without == null ? new MenuWorld() : MenuWorld.Without(without);
        GameMaster.totalCoins = 100000;
        for (int n = 1; n <= WorldCatalogue.WorldCount; n++)
        {
            w.gm.unlockedWorlds[n] = w.gm.unlockedRandom[n] = true;
            var stars = w.gm.StarArrayOf(n)!;
            for (int s = 1; s <= WorldCatalogue.StagesPerWorld; s++) stars[s] = 3;
        }
        w.Recount();
        return w;
    }

    [Fact]
    public void Every_stage_the_menu_the_next_button_and_the_skip_can_start_has_its_content()
    {
        using var w = EverythingOpen();
        w.OpenMenu(3);
        w.engine.Tick(MenuWorld.Frame);
        var started = new List<(string world, int stage)>();
        void Press(Action press)
        {
            w.gm.worldID = "";
            GameMaster.stageID = -1;
            press();
            if (w.gm.worldID != "") started.Add((w.gm.worldID, GameMaster.stageID));
        }
        // every list on screen at once, even those the world buttons would not open
        for (int n = 1; n <= WorldCatalogue.WorldCount; n++) w.built.stageLists[n].SetActive(true);
        w.built.randomList.SetActive(true);
        w.engine.Tick(MenuWorld.Frame);
        for (int n = 1; n <= WorldCatalogue.WorldCount; n++)
        {
            foreach (var sb in w.built.stageButtons[n].Skip(1)) Press(sb.Clicked);
            Press(w.built.randomButtons[n].ButtonPressed);
        }
        // the menu starts the hills' stages, and nothing else while the other worlds are being made
        Assert.Contains(("Grass", 1), started);
        foreach (var (world, stage) in started)
            Assert.True(WorldCatalogue.HasStage(world, stage), $"the menu starts {world} {stage}, which has no content");

        // from every stage that can be played, the next button and the skip lead to one that can, or to the list
        foreach (var world in WorldCatalogue.All)
            for (int s = 1; s <= world.stages; s++)
            {
                if (!WorldCatalogue.HasStage(world, s)) continue;
                if (HUDScript.NextStage(world.id, s) is { } next)
                    Assert.True(WorldCatalogue.HasStage(world, next), $"next after {world.id} {s} is {next}, which has no content");
                if (GameMaster.StageAfterSkip(world.id, s) is { } skip)
                    Assert.True(WorldCatalogue.HasStage(world, skip), $"the skip after {world.id} {s} is {skip}, which has no content");
            }
    }

    [Fact]
    public void The_game_holds_all_four_hand_built_worlds()
    {
        foreach (var id in new[] { "Grass", "Winter", "Jungle", "Castle" })
            for (int n = 1; n <= WorldCatalogue.StagesPerWorld; n++)
                Assert.True(WorldCatalogue.HasStage(id, n), $"{id} {n} has no stage file");
        Assert.Equal("Castle - 18", HUDScript.StageTitle("Castle", 18));
        Assert.Equal("Jungle - 1", HUDScript.StageTitle("Jungle", 1));
    }

    [Fact]
    public void A_world_without_stages_says_so_and_can_be_neither_bought_nor_entered()
    {
        // the Jungle left out of the content, as if it were still being made
        using var w = EverythingOpen(without: "Jungle");
        w.gm.unlockedWorlds[3] = false;
        var menu = w.OpenMenu(2);
        Assert.False(WorldCatalogue.Playable("Jungle"));
        Assert.True(menu.worldComingSoon[3]!.activeSelf);
        Assert.False(menu.butWorldStars[3]!.gameObject.activeSelf || menu.worldStarIcons[3]!.activeSelf);
        Assert.False(menu.worldComingSoon[1]!.activeSelf);
        Assert.Equal("54 / 54", menu.butWorldStars[1]!.text);
        // the worlds that have their eighteen stages show their stars like the hills
        foreach (var (id, n) in new[] { ("Winter", 2), ("Castle", 4) })
        {
            Assert.True(WorldCatalogue.Playable(id));
            Assert.False(menu.worldComingSoon[n]!.activeSelf);
            Assert.True(menu.butWorldStars[n]!.gameObject.activeSelf);
            Assert.Equal("54 / 54", menu.butWorldStars[n]!.text);
        }
        Assert.False(menu.lockedButtons[3]!.activeSelf);
        int coins = GameMaster.totalCoins;
        menu.OpenDialogWorlds(3);
        Assert.False(menu.worldunlockDialogs[3]!.activeSelf);
        menu.UnlockWorld(3);
        Assert.False(w.gm.unlockedWorlds[3]);
        Assert.Equal(coins, GameMaster.totalCoins);
        // owned from an earlier save, it still does not open
        w.gm.unlockedWorlds[3] = true;
        menu.But_World3();
        w.Run(3f);
        Assert.Equal(2, menu.currentPosition);
        // a world that has its stages opens its list once bought
        menu.But_World4();
        w.Run(3f);
        Assert.Equal(6, menu.currentPosition);
    }

    [Fact]
    public void The_menu_the_stage_and_the_controller_read_the_worlds_from_the_one_catalogue()
    {
        int row = Array.FindIndex(WorldCatalogue.All, x => x.id == "Winter");
        var was = WorldCatalogue.All[row];
        WorldCatalogue.All[row] = was with { price = 1234, title = "Snowfield", stages = 12 };
        try
        {
            using var w = new MenuWorld(everyWorldHasStages: true);
            var menu = w.OpenMenu(2);
            Assert.Equal(1234, menu.worldPrices[2]);
            Assert.Equal("1234", menu.wPriceText[2]!.text);
            Assert.Equal("Snowfield", w.built.worldButtons[2].transform.Find("Name")!.gameObject.GetComponent<Text>()!.text);
            Assert.Equal("0 / 36", menu.butWorldStars[2]!.text);
            Assert.Equal("Snowfield - 3", HUDScript.StageTitle("Winter", 3));
            Assert.False(WorldCatalogue.HasStage("Winter", 13));
            Assert.Equal(WorldCatalogue.RandomUnlockStars, w.built.randomButtons[2].unlockedAt);
            Assert.Same(w.gm.worldWinter, w.gm.StarArrayOf("Winter"));
        }
        finally { WorldCatalogue.All[row] = was; }
    }
}

/// <summary>The settings window's switches.</summary>
[Collection("MenuGameState")]
public class SoundSwitchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switch_mutes_and_unmutes_and_the_settings_keep_it(bool music)
    {
        using var w = new MenuWorld();
        w.OpenMenu(1);
        var sw = music ? w.built.musicSwitch : w.built.soundSwitch;
        string key = music ? SettingsKeys.Music : SettingsKeys.Sound;
        int State() => music ? GameMaster.isMusicOn : GameMaster.isSoundOn;
        w.built.settings.onClick.Invoke();
        Assert.True(w.built.settingsWindow.activeSelf);
        w.engine.Tick(MenuWorld.Frame);
        Assert.Equal(0, State());
        Assert.Equal(sw.enableCol, sw.sprite!.color);
        sw.gameObject.GetComponent<Button>()!.onClick.Invoke();
        w.engine.Tick(MenuWorld.Frame);
        Assert.Equal(1, State());
        Assert.Equal(1, w.engine.settings.GetInt(key));
        Assert.Equal(sw.disableCol, sw.sprite.color);
        Assert.Equal("Off", sw.caption!.text);
        if (music) Assert.Equal(0f, w.gm.audiGM!.volume);
        else
        {
            // a muted menu plays no click
            w.menu.audi!.Stop();
            w.menu.ClickSound();
            Assert.False(w.menu.audi.isPlaying);
        }
        sw.gameObject.GetComponent<Button>()!.onClick.Invoke();
        w.engine.Tick(MenuWorld.Frame);
        Assert.Equal(0, State());
        Assert.Equal(0, w.engine.settings.GetInt(key));
        Assert.Equal("On", sw.caption.text);
        if (music) Assert.True(w.gm.audiGM!.volume > 0f);
    }
}
