using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>
/// The shop and the items as a player meets them, on the real game from its boot: a returning
/// player with the developer coins buys a shield pack in the menu with the pointer, goes into
/// Hills 1 through the world and stage buttons, uses a shield with the key, walks into the first
/// walker unhurt and finds the count lowered in the save; the next launch goes on with the shield.
/// </summary>
public class ShopEndToEndTests
{
    [Fact]
    public void Buy_a_shield_pack_with_the_pointer_use_it_in_hills_one_walk_into_a_foe_unhurt_and_keep_it_across_a_launch()
    {
        using var data = new TempFolder("tw-shop-e2e");
        float savedSeconds;
        // ----- a returning player (second launch: no consent question, Play leads to the worlds)
        using (var w = new StageWorld(stage: null, dataDir: data.dir, beforeConfigure: e =>
               {
                   e.settings.SetInt(SettingsKeys.Boots, 1);
                   e.storage.WriteAllText(GameConfig.FileName, "gibmedats = true\n");
               }))
        {
            w.Until(() => w.sceneName == "Menu", 6, "the menu");
            w.Run(0.5f);
            var menu = MenuScene.last!;
            Assert.Equal(2000, GameMaster.totalCoins); // the developer switch, once at this launch's first menu
            w.Click(menu.play.gameObject);
            w.Until(() => menu.menu.currentPosition == 2 && menu.coinShop.gameObject.activeInHierarchy, 3, "the world select");

            w.Click(menu.coinShop.gameObject);
            w.Until(() => menu.shopBuy[0].gameObject.activeInHierarchy, 1, "the coin shop");
            w.Run(0.5f);
            w.Click(menu.shopBuy[0].gameObject);
            Assert.Equal(1800, GameMaster.totalCoins);
            Assert.Equal(5, GameMaster.itemInventory[0]);
            Assert.Equal(5, w.SaveOnDisk().iInventory[0]);
            Assert.Single(w.Events("Consumable Purchase"));
            w.Click(menu.shopClose.gameObject);
            w.Until(() => !menu.menu.storeWindow!.activeSelf, 1, "the shop closed");

            w.Click(menu.worldButtons[1].gameObject);
            w.Until(() => menu.menu.currentPosition == 3 && menu.stageButtons[1][1].gameObject.activeInHierarchy, 4, "the hills' stage list");
            w.Run(0.6f);
            w.Click(menu.stageButtons[1][1].gameObject);
            w.EnterStage();
            Assert.Equal("Hills - 1", w.hud.stageText!.text);

            // the shield with its key
            w.engine.input.SetKey(Key.D1, true);
            w.runner.Step();
            w.engine.input.SetKey(Key.D1, false);
            w.runner.Step();
            Assert.True(GameMaster.itemInUse[0]);
            Assert.Equal(4, GameMaster.itemInventory[0]);
            var disk = w.SaveOnDisk();
            Assert.Equal(4, disk.iInventory[0]);
            Assert.True(disk.iInUse[0]);
            savedSeconds = disk.iDurationRemain[0];
            Assert.True(savedSeconds > 0);

            // walk on without fighting: into the first walker, and through it unhurt
            var foe = w.engine.FindObjectsOfType<BoombaScript>().OrderBy(f => f.transform.position.X).First();
            var pilot = new Pilot(w, WorldScenes.last!.stage!) { fights = false };
            pilot.Start();
            bool touched = false;
            for (int i = 0; i < 60 * 18 && w.player!.transform.position.X < foe.transform.position.X + 2f; i++)
            {
                pilot.Step();
                var d = w.player!.transform.position - foe.transform.position;
                if (MathF.Abs(d.X) < 0.8f && MathF.Abs(d.Y) < 0.8f) touched = true;
                Assert.True(PlayerHealth.isAlive, $"the hero died at x = {w.player.transform.position.X}");
            }
            Assert.True(touched, $"the hero never met the walker (hero at {w.player!.transform.position}, walker at {foe.transform.position})");
            Assert.True(w.player.transform.position.X > foe.transform.position.X, "the hero did not get past the walker");
            Assert.Equal(3, w.health.health);
            Assert.True(GameMaster.itemInUse[0]);
        }

        // ----- the next launch: the shield goes on with the seconds the file holds
        using (var w = new StageWorld(stage: "Grass:1", dataDir: data.dir))
        {
            w.Until(() => GameObject.Find("HUD") != null && w.sceneName == "Grass", 8, "Hills 1");
            var items = w.hud.GetComponent<ItemConsumables>()!;
            w.runner.Step();
            Assert.Equal(4, GameMaster.itemInventory[0]);
            Assert.True(GameMaster.itemInUse[0]);
            Assert.Equal(savedSeconds, items.shieldTimer, 3);
            w.Until(() => w.pc.jBlock!.activeSelf, 1.5f, "the shield put on again 1.2 s into the stage");
            Assert.False(w.health.canBeHit);
        }
    }
}

/// <summary>The stage's windows by keyboard: pause, over to Shop, buy with Enter, close, resume.</summary>
public class StageWindowKeysTests
{
    [Fact]
    public void The_pause_screen_and_the_shop_window_are_reached_and_used_with_the_keys()
    {
        using var w = new StageWorld("Grass:1");
        w.EnterStage();
        var items = WorldScenes.last!.hud.items;
        float x = w.player!.transform.position.X;

        // in play the arrows walk and no focus shows
        w.engine.input.SetKey(Key.Right, true);
        w.Run(0.3f);
        w.engine.input.SetKey(Key.Right, false);
        Assert.Null(items.focus.focused);
        Assert.True(w.player.transform.position.X > x);

        w.Tap(Key.Escape);
        Assert.True(w.hud.pause);
        GameMaster.totalCoins = 450;
        // paused with a key: the frame is on the pause screen's main button at once
        Assert.Equal("Resume", items.focus.focused!.name);
        for (int i = 0; i < 3 && items.focus.focused!.name != "ShopButton"; i++) w.Tap(Key.Down);
        Assert.Equal("ShopButton", items.focus.focused!.name);
        w.Tap(Key.Enter);
        w.Run(0.4f);
        Assert.Same(items.buy[0], items.focus.focused); // the window takes the focus, on its first Buy
        w.Tap(Key.Right);
        Assert.Same(items.buy[1], items.focus.focused);
        w.Tap(Key.Left);
        w.Tap(Key.Enter);
        Assert.Equal(250, GameMaster.totalCoins);
        Assert.Equal(5, GameMaster.itemInventory[0]);
        var noCoins = items.shopWindow.GetComponent<HudShopWindow>()!.noCoins!;
        w.Tap(Key.Enter); // 250 coins buy one more pack; then too few
        Assert.False(noCoins.shown);
        w.Tap(Key.Enter);
        Assert.Equal(50, GameMaster.totalCoins);
        Assert.Equal(10, GameMaster.itemInventory[0]);
        // short of coins the shop says so, as the menu's does, and the notice goes in real time while paused
        Assert.True(noCoins.shown);
        Assert.Equal("Not enough coins", noCoins.label!.text);
        Assert.True(noCoins.label.transform.IsChildOf(items.shopWindow.transform));
        w.Run(ShortNotice.Seconds + 0.1f);
        Assert.False(noCoins.shown);
        while (items.focus.focused != items.closeShop) w.Tap(Key.Tab);
        w.Tap(Key.Enter);
        w.Run(0.4f);
        Assert.False(items.shopWindow.transform.Find("Panel")!.gameObject.activeSelf);
        w.Tap(Key.Escape);
        Assert.False(w.hud.pause);
        Assert.Equal(1f, w.engine.clock.timeScale);
    }
}
