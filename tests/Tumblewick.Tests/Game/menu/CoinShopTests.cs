/*
 * Drives purchases for coins through the menu's own methods and checks what each one leaves behind
 * in coins, stock, skill levels, labels, analytics events and the save file. Each test builds a
 * MenuWorld and opens a menu, sets the static GameMaster fields, calls the buying method, then
 * runs frames where the result appears only later. Because those fields are static and outlive a
 * test, values are set after the menu is opened, and the shared xUnit collection keeps its classes
 * from running in parallel with each other. Save checks read the file back with SaveOnDisk instead
 * of relying on memory.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Menu;

/// <summary>The menu's coin shop and upgrade panel on the real menu: prices, caps, labels, saves.</summary>
[Collection("MenuGameState")]
public class CoinShopTests
{
    /// <summary>
    /// Reads the events that the registered analytics service has recorded so far and keeps those
    /// with the given name. The cast needs that service to be a LocalAnalytics; another
    /// implementation would throw here.
    /// </summary>
    private static List<(string name, KeyValuePair<string, AnalyticsValue>[] parameters)> Sent(MenuWorld w, string name) =>
        ((LocalAnalytics)w.engine.services.Get<IAnalyticsService>()!).sent.Where(e => e.name == name).ToList();

    /// <summary>
    /// Each price is tried from both sides: 199 coins buy no shield and 200 do. A single good adds
    /// 5 to its own slot, so good 1 turns 1, 2, 3, 4 into 1, 7, 3, 4, while good 3 adds 10 to all
    /// four slots.
    /// </summary>
    public static TheoryData<int, int, bool, int[]> Goods() => new()
    {
        // good, coins, bought, counts of items 0..3 after (from 1, 2, 3, 4)
        { 0, 199, false, new[] { 1, 2, 3, 4 } },
        { 0, 200, true, new[] { 6, 2, 3, 4 } },
        { 1, 200, true, new[] { 1, 7, 3, 4 } },
        { 2, 250, true, new[] { 1, 2, 8, 4 } },
        { 3, 999, false, new[] { 1, 2, 3, 4 } },
        { 3, 1000, true, new[] { 11, 12, 13, 14 } },
    };

    /// <summary>
    /// Runs every row through one path, so a refused purchase is held to the same checks as a paid
    /// one: coins and counts unchanged and no event sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Goods))]
    public void Coin_goods_cost_their_price_add_their_items_report_and_are_in_the_file_at_once(int good, int coins, bool bought, int[] after)
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(2);
        GameMaster.totalCoins = coins;
        // Four different starting counts make an item added to the wrong slot show up in the
        // comparison.
        for (int i = 0; i < 4; i++) GameMaster.itemInventory[i] = i + 1;
        // The order must match the good numbers in Goods and the event keys below, since the same
        // index picks from all of them.
        Action[] buy = { menu.BuyItemShield, menu.BuyItemChilli, menu.BuyItemRefill, menu.BuyItemMulti5 };
        buy[good]();
        w.Run(0.05f);

        // Goods 0 to 2 share one price; with 250 coins, good 2 leaves 50.
        int price = good == 3 ? 1000 : 200;
        Assert.Equal(bought ? coins - price : coins, GameMaster.totalCoins);
        Assert.Equal(after, GameMaster.itemInventory.Take(4).ToArray());
        var events = Sent(w, "Consumable Purchase");
        string[] keys = { "pShield+5", "pChilli+5", "pRefill+5", "pMulti+10" };
        if (bought)
        {
            var e = Assert.Single(events);
            Assert.Equal(keys[good], Assert.Single(e.parameters).Key);
            // The value counts one purchase; the number of items is part of the key.
            Assert.Equal(1, Assert.Single(e.parameters).Value.value);
            var disk = w.SaveOnDisk();
            Assert.Equal(GameMaster.totalCoins, disk.totalGems);
            Assert.Equal(after, disk.iInventory.Take(4).ToArray());
        }
        else Assert.Empty(events);
        // the counts on the goods follow the inventory
        Assert.Equal(after[0].ToString(), menu.itemAmounts[0]!.text);
        // Price labels are checked on refused rows as well, since they do not depend on the coins
        // held.
        Assert.Equal("200", menu.inAppPrices[0]!.text);
        Assert.Equal("1000", menu.inAppPrices[4]!.text);
    }

    /// <summary>
    /// A bought row moves the skill up one step, so skill 1 at 3 with 120 coins ends at 4 with 0
    /// coins. Value 6 is the top: 9999 coins buy nothing there.
    /// </summary>
    public static TheoryData<int, int, int, bool, int> Steps() => new()
    {
        // skill, value before, coins, bought, price shown
        { 1, 3, 119, false, 120 },
        { 1, 3, 120, true, 120 },
        { 1, 4, 250, true, 250 },
        { 1, 5, 400, true, 400 },
        { 1, 6, 9999, false, 400 },
        { 2, 1, 100, true, 100 },
        { 3, 2, 199, false, 200 },
        { 4, 4, 400, true, 400 },
        { 5, 5, 500, true, 500 },
        { 6, 6, 9999, false, 100 }, // the panel opened at level 1 and keeps that price at the top step
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Upgrades_cost_their_step_price_stop_at_the_top_and_refresh_the_panel(int skill, int before, int coins, bool bought, int price)
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(2);
        // Writes the level behind a skill number. The numbering has to agree with the one
        // UpgradePrice, ConfirmUpgrade and CoinShop.SkillValue take, or the test would set one
        // skill and buy another.
        void Set(int v)
        {
            switch (skill)
            {
                case 1: GameMaster.playerMaxHealth = v; break;
                case 2: GameMaster.skillvlFireBall = v; break;
                case 3: GameMaster.skillvlMagnet = v; break;
                case 4: GameMaster.skillvlStomp = v; break;
                case 5: GameMaster.skillvlManaPot = v; break;
                case 6: GameMaster.skillvlJumpOn = v; break;
            }
        }
        // the panel at the top step keeps the price it had before (the heart's last price 400 here)
        if (skill == 1 && before == 6) { GameMaster.playerMaxHealth = 5; menu.UpdatePrices(); }
        Set(before);
        // Health and mana start low so that a fill after the upgrade can be told from no change.
        GameMaster.playerHealth = 2;
        GameMaster.playerMana = 10;
        menu.UpdatePrices();
        Assert.Equal(price, menu.UpgradePrice(skill));
        GameMaster.totalCoins = coins;
        // Taken after the explicit UpdatePrices above, so only a refresh caused by the purchase
        // can raise the count.
        int refreshes = menu.pricesUpdated;

        menu.ConfirmUpgrade(skill);
        Assert.Equal(bought ? before + 1 : before, CoinShop.SkillValue(skill));
        Assert.Equal(bought ? coins - price : coins, GameMaster.totalCoins);
        if (bought)
        {
            var disk = w.SaveOnDisk(); // saved at once, before the panel refresh
            Assert.Equal(GameMaster.totalCoins, disk.totalGems);
            // The counter has not moved yet: the refresh comes during the frames run next, and
            // exactly once.
            Assert.Equal(menu.pricesUpdated, refreshes);
            w.Run(0.15f);
            Assert.Equal(refreshes + 1, menu.pricesUpdated);
        }
        // hearts fill on a heart step; the mana fills to the new capacity on a mana step
        Assert.Equal(bought && skill == 1 ? before + 1 : 2, GameMaster.playerHealth);
        // The capacity table is indexed by the new level: a mana step from 5 fills to
        // ManaCapacity[6].
        Assert.Equal(bought && skill == 5 ? SkillTables.ManaCapacity[before + 1] : 10, GameMaster.playerMana);
    }

    [Fact]
    public void The_top_heart_step_hides_its_button_and_panel_fills_the_bar_and_tints_the_hearts()
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(2);
        GameMaster.playerMaxHealth = 5;
        GameMaster.playerHealth = 2;
        menu.UpdatePrices();
        // The heart bar reads 2 at five hearts and 3 at six, whereas the fireball bar further down
        // reads 5 at level 6, so the two bars start from different levels.
        Assert.Equal(2f, menu.progressBar[1]!.value);
        Assert.True(menu.hearts[5]!.gameObject.activeSelf);
        Assert.False(menu.hearts[6]!.gameObject.activeSelf);
        // Hearts are indexed from 1: with health 2 of 5, heart 2 is lit, heart 3 is tinted as
        // lost, and heart 6 is hidden because it lies above the maximum.
        Assert.Equal(menu.unlockedCol, menu.hearts[2]!.color);
        Assert.Equal(menu.heartLost, menu.hearts[3]!.color);
        Assert.Equal("x5", menu.ugHpCurrent!.text);
        // Exactly the price of the step from 5 to 6, so the purchase leaves 0.
        GameMaster.totalCoins = 400;

        menu.ConfirmUpgrade(1);
        w.Run(0.15f);
        Assert.Equal(0, GameMaster.totalCoins);
        Assert.Equal(6, GameMaster.playerMaxHealth);
        Assert.Equal(6, GameMaster.playerHealth);
        Assert.False(menu.buttUpHealth!.activeSelf);
        Assert.False(menu.statsObj[1]!.activeSelf);
        Assert.Equal(3f, menu.progressBar[1]!.value);
        for (int i = 1; i <= 6; i++) Assert.Equal(menu.unlockedCol, menu.hearts[i]!.color);

        // the fireball at level 6: hidden, and no purchase even with coins
        GameMaster.skillvlFireBall = 6;
        menu.UpdatePrices();
        Assert.False(menu.buttUpFireBall!.activeSelf);
        Assert.Equal(5f, menu.progressBar[2]!.value);
        GameMaster.totalCoins = 5000;
        menu.ConfirmUpgrade(2);
        // 7 and 0 lie just outside the skill numbers 1 to 6 and must neither throw nor cost
        // anything.
        menu.ConfirmUpgrade(7);
        menu.ConfirmUpgrade(0);
        Assert.Equal(5000, GameMaster.totalCoins);
        Assert.Equal(6, GameMaster.skillvlFireBall);
        // the labels shown by the frame
        GameMaster.skillvlMagnet = 2;
        menu.UpdatePrices();
        w.Run(0.05f);
        Assert.Equal("200", menu.tUpgradePrices[3]!.text);
        Assert.Equal("6s", menu.ugMagDurCurrent!.text);
        Assert.Equal("7s", menu.ugMagDurNext!.text);
        Assert.Equal("-27", menu.ugMagMcCurrent!.text);
    }

    /// <summary>
    /// A purchase counts only once it is written: when the write fails, coins, items and level stay
    /// at their earlier values, no event is sent and the player sees a notice.
    /// </summary>
    [Fact]
    public void A_purchase_that_cannot_be_saved_keeps_coins_and_goods_as_the_file_has_them()
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(2);
        // Enough for both purchases below, so a refusal can only come from the failed save.
        GameMaster.totalCoins = 5000;
        w.gm.SaveGame();
        var save = Path.Combine(w.dataDir, "kelbor.json");
        var kept = File.ReadAllText(save);
        // the save's place is taken by a folder: every write fails
        File.Delete(save);
        Directory.CreateDirectory(save);

        menu.BuyItemMulti5();
        menu.UpdatePrices();
        menu.ConfirmUpgrade(2);
        w.Run(0.2f);

        Assert.Equal(5000, GameMaster.totalCoins);
        Assert.Equal(new[] { 0, 0, 0, 0 }, GameMaster.itemInventory.Take(4).ToArray());
        Assert.Equal(1, GameMaster.skillvlFireBall);
        Assert.Empty(Sent(w, "Consumable Purchase"));
        Assert.True(menu.notSavedNotice!.activeSelf);

        // once the file can be written again the same purchase goes through
        Directory.Delete(save);
        // Puts back the text saved with 5000 coins, so file and memory agree again before the
        // retry; 5000 less 200 gives 4800, and the empty shield slot goes to 5.
        File.WriteAllText(save, kept);
        menu.BuyItemShield();
        Assert.Equal(4800, GameMaster.totalCoins);
        Assert.Equal(5, w.SaveOnDisk().iInventory[0]);
    }

    /// <summary>
    /// The gift needs two things together: juststarted set when a menu opens, and the switch read
    /// from the configuration file. Each phase changes one of them and compares with the coins at
    /// the start.
    /// </summary>
    [Fact]
    public void The_developer_coins_come_once_per_launch_and_only_with_the_configuration_switch()
    {
        using var w = new MenuWorld();
        int coins = GameMaster.totalCoins;
        var cfg = Path.Combine(w.dataDir, GameConfig.FileName);
        try
        {
            // without the switch a new launch's first menu gives nothing
            w.gm.juststarted = true;
            w.OpenMenu(1);
            Assert.Equal(coins, GameMaster.totalCoins);

            File.WriteAllText(cfg, "gibmedats = true\n");
            GameConfig.Apply(w.engine.storage);
            // Set again to stand for another launch, since a menu has been opened since it was
            // last set.
            w.gm.juststarted = true;
            w.OpenMenu(1);
            Assert.Equal(coins + 2000, GameMaster.totalCoins);
            Assert.Equal(coins + 2000, w.engine.settings.GetInt(SettingsKeys.Coins));
            w.OpenMenu(2); // later menus of the same launch
            Assert.Equal(coins + 2000, GameMaster.totalCoins);

            File.WriteAllText(cfg, "gibmedats = no\n");
            GameConfig.Apply(w.engine.storage);
            Assert.False(GameConfig.gibmedats);
        }
        finally
        {
            // The switch is static and would outlive this test, so the configuration is applied
            // again once its file is gone, even after a failed assertion.
            File.Delete(cfg);
            GameConfig.Apply(w.engine.storage);
        }
    }

    [Fact]
    public void The_upgrade_panel_and_its_dialogs_are_used_with_the_keys_the_focus_starting_on_the_main_button()
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(2);
        var b = w.built;
        GameMaster.totalCoins = 150;
        // Press and release each get their own tick, so that every tap is seen as a separate key
        // press.
        void Tap(Key k) { w.engine.input.SetKey(k, true); w.engine.Tick(MenuWorld.Frame); w.engine.input.SetKey(k, false); w.engine.Tick(MenuWorld.Frame); }

        b.upgradeWindow.OpenUpgrades();
        w.Run(0.4f);
        Assert.True(b.upgradeBody.activeInHierarchy);
        // Down brings the focus into the panel; from there the Tab loop walks on until it reaches
        // the fireball's button, and would not end if that button could not be focused.
        Tap(Key.Down);
        Assert.True(b.focus.focused!.transform.IsChildOf(b.upgradeBody.transform)); // the open panel keeps the focus
        while (b.focus.focused != b.upgrade[2]) Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.True(menu.upgradeDialogs[2]!.activeSelf);
        w.Run(0.05f);
        Assert.Same(b.confirm[2], b.focus.focused); // the dialog takes the focus on "Upgrade"
        Tap(Key.Enter);
        Assert.Equal(2, GameMaster.skillvlFireBall);
        // The first fireball step costs 100 of the 150 coins.
        Assert.Equal(50, GameMaster.totalCoins);
        Assert.False(menu.upgradeDialogs[2]!.activeSelf);
        w.Run(0.05f);
        Assert.Same(b.upgrade[2], b.focus.focused); // back on the skill just upgraded

        // the arrow at its foot folds it away again
        b.upgradeWindow.OpenUpgrades();
        // The same call that opened the panel now closes it; the wait gives the folding time to
        // finish before the state is read.
        w.Run(0.4f);
        Assert.False(b.upgradeBody.activeInHierarchy);
        Assert.True(b.openUpgrades.gameObject.activeSelf);
        Assert.False(b.closeUpgrades.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Shop and wardrobe each have their own notice, so both are tried with too few coins and with
    /// enough.
    /// </summary>
    [Theory]
    // where | coins | the notice shows
    [InlineData("shop", 199, true)]
    [InlineData("shop", 200, false)]
    [InlineData("hat", 0, true)]
    [InlineData("hat", 100000, false)]
    public void A_purchase_short_of_coins_says_so_for_a_moment(string where, int coins, bool told)
    {
        using var w = new MenuWorld();
        w.OpenMenu(2);
        GameMaster.totalCoins = coins;
        ShortNotice notice;
        if (where == "shop")
        {
            w.menu.But_CoinShopIN(1);
            w.Run(0.6f);
            w.menu.BuyItemShield();
            notice = w.menu.noCoinsNotice!;
        }
        else
        {
            w.menu.But_WardrobeIN();
            w.Run(0.6f);
            var pc = w.built.wardrobeInside!.wardrobe;
            // The hat is chosen first, because the confirm call takes no argument and acts on the
            // current choice.
            pc.BUT_Hat(3);
            pc.BUT_ConfirmHatUnlock();
            notice = pc.noCoins!;
        }
        Assert.Equal(told, notice.shown);
        // The text and its place in the right window are checked even when the notice stays
        // hidden.
        Assert.Equal("Not enough coins", notice.label!.text);
        Assert.True(notice.label.gameObject.transform.IsChildOf((where == "shop" ? w.menu.storeWindow : w.menu.wardrobeWindow)!.transform));
        w.Run(ShortNotice.Seconds + 0.1f);
        Assert.False(notice.shown);
    }
}
