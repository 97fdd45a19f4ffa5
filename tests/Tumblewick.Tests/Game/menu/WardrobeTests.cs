/*
 * Plays the wardrobe through the buttons and keys of a real menu and compares the outcome with the
 * coins, owned pieces and worn ids in GameMaster, with the analytics events and with the save file
 * on disk. Open leads from the menu into the wardrobe and returns its built controls; a test then
 * invokes onClick or taps keys and lets the engine run before it checks. Purchases feeds the price
 * test. Because GameMaster's state is static, the class joins an xUnit collection, whose tests do
 * not run in parallel with one another.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Xunit;

namespace Tumblewick.Tests.Menu;

/// <summary>The menu's wardrobe on the real menu: prices, owning, wearing, the buy dialogs, the marks and the save.</summary>
[Collection("MenuGameState")]
public class WardrobeTests
{
    /// <summary>
    /// Returns a snapshot of the events with this name sent so far; events sent later are not in
    /// it, so call it after the action under test.
    /// </summary>
    private static List<(string name, KeyValuePair<string, AnalyticsValue>[] parameters)> Sent(MenuWorld w, string name) =>
        ((LocalAnalytics)w.engine.services.Get<IAnalyticsService>()!).sent.Where(e => e.name == name).ToList();

    /// <summary>
    /// The half second lets the wardrobe come in before its controls are used.
    /// </summary>
    private static WardrobeTemplate.Built Open(MenuWorld w)
    {
        var menu = w.OpenMenu(2);
        menu.But_WardrobeIN();
        w.Run(0.5f);
        return w.built.wardrobeInside!;
    }

    /// <summary>
    /// The rows pair the exact price with one coin less, to pin the comparison: 200 buys id 2 and
    /// 199 does not. Id 20 also costs 400, so 1000 coins leave 600. The owned rows have 0 coins,
    /// which shows that wearing an owned piece does not depend on money.
    /// </summary>
    public static TheoryData<bool, int, int, bool, bool, int> Purchases() => new()
    {
        // jacket?, id, coins, owned before, bought, coins after
        { false, 2, 200, false, true, 0 },      // exactly the price: 0 left, worn at once
        { false, 2, 199, false, false, 199 },   // too few coins
        { true, 2, 200, false, true, 0 },
        { true, 3, 399, false, false, 399 },    // id 3 costs 400
        { true, 3, 400, false, true, 0 },
        { false, 20, 1000, false, true, 600 },
        { false, 5, 0, true, false, 0 },        // owned: worn, no dialog, nothing spent
        { true, 0, 0, true, false, 0 },         // the hero's own jacket
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_piece_costs_its_price_once_is_worn_when_bought_or_owned_and_reaches_the_file(bool jacket, int id, int coins, bool ownedBefore, bool bought, int coinsAfter)
    {
        using var w = new MenuWorld();
        var b = Open(w);
        // This is the game's own array, not a copy: writing to it sets up ownership, and reading
        // it later shows what the purchase did.
        var owned = jacket ? GameMaster.unlockedJackets : GameMaster.unlockedHats;
        owned[id] = ownedBefore;
        GameMaster.totalCoins = coins;
        var dialog = jacket ? b.jacketDialog : b.hatDialog;
        if (jacket) b.jacketTab.onClick.Invoke();
        (jacket ? b.jackets : b.hats)[id].onClick.Invoke();

        Assert.Equal(!ownedBefore, dialog.activeSelf);
        if (!ownedBefore)
        {
            // The price is read while the dialog is open. Confirm is then pressed even when the
            // coins do not suffice, so the refusal is tested in the purchase itself and not in a
            // disabled button.
            Assert.Equal(CostumeCatalogue.Price(id).ToString(), (jacket ? b.wardrobe.unlockTextJacket : b.wardrobe.unlockTextHat)!.text);
            (jacket ? b.confirmJacket : b.confirmHat).onClick.Invoke();
        }
        w.Run(0.05f);

        Assert.False(dialog.activeSelf);
        Assert.Equal(coinsAfter, GameMaster.totalCoins);
        Assert.Equal(ownedBefore || bought, owned[id]);
        int worn = jacket ? GameMaster.currentCostume : GameMaster.currentHat;
        // A refused purchase leaves id 0 worn. With 399 coins for jacket 3, the hero keeps jacket
        // 0.
        Assert.Equal(ownedBefore || bought ? id : 0, worn);
        // the button's marks: owned shows the mark, for sale the price
        var marks = (jacket ? b.jackets : b.hats)[id].GetComponent<CostumeButtons>()!;
        Assert.Equal(owned[id], marks.purchased!.activeSelf);
        Assert.Equal(!owned[id], marks.priceTag!.activeSelf);

        var events = Sent(w, "gameOver");
        if (bought)
        {
            // A purchase is reported under the event name "gameOver", exactly once, with the
            // piece's name and the number of costumes unlocked.
            var e = Assert.Single(events);
            Assert.Equal((jacket ? CostumeCatalogue.JacketNames : CostumeCatalogue.HatNames)[id], e.parameters.Single(p => p.Key == "unlocked").Value.value);
            Assert.Equal(1, e.parameters.Single(p => p.Key == "NoOfCostumes").Value.value);
            Assert.Equal(1, w.engine.settings.GetInt(SettingsKeys.CostumesUnlocked));
            // The file is read while the wardrobe is still open, so the purchase must have saved
            // by itself and not relied on the save at closing.
            var disk = w.SaveOnDisk();
            Assert.Equal(coinsAfter, disk.totalGems);
            Assert.True((jacket ? disk.unlockedJackets : disk.unlockedHats)[id]);
        }
        else Assert.Empty(events);
        if (!bought && !ownedBefore) Assert.Equal(0, b.wardrobe.chosenCostume); // cancelled
    }

    [Fact]
    public void Both_dialogs_share_the_picked_id_and_closing_the_wardrobe_saves_what_is_worn()
    {
        using var w = new MenuWorld();
        var b = Open(w);
        GameMaster.totalCoins = 1000;
        // Picking hat 4 and then jacket 6 leaves 6 as the one shared id. The hat dialog's confirm
        // therefore buys hat 6 for 400, and 1000 coins become 600.
        b.hats[4].onClick.Invoke();
        b.jacketTab.onClick.Invoke();
        Assert.False(b.wardrobe.tabObj[0]!.activeSelf);
        Assert.True(b.wardrobe.tabObj[1]!.activeSelf);
        b.jackets[6].onClick.Invoke();
        b.confirmHat.onClick.Invoke(); // buys the id picked last, as a hat
        Assert.True(GameMaster.unlockedHats[6]);
        Assert.False(GameMaster.unlockedHats[4]);
        Assert.False(GameMaster.unlockedJackets[6]);
        Assert.Equal(600, GameMaster.totalCoins);
        Assert.False(b.hatDialog.activeSelf);
        Assert.True(b.jacketDialog.activeSelf); // each confirm closes its own dialog; cancel closes both
        // Its own confirm has closed the hat dialog, so it is opened again by hand to give cancel
        // two dialogs to close.
        b.hatDialog.SetActive(true);
        b.cancelJacket.onClick.Invoke();
        Assert.False(b.hatDialog.activeSelf || b.jacketDialog.activeSelf);
        // Hat 0 is put on after hat 6 was bought, so the file must show the hat worn last and
        // still list the bought one as owned.
        b.hats[0].onClick.Invoke();
        Assert.Equal(0, GameMaster.currentHat);

        w.menu.But_WardrobeOUT();
        w.Run(1.3f);
        Assert.False(w.menu.wardrobeWindow!.activeSelf);
        Assert.Equal(0, w.SaveOnDisk().currentHat);
        Assert.True(w.SaveOnDisk().unlockedHats[6]);
    }

    [Fact]
    public void A_piece_that_cannot_be_saved_is_not_bought()
    {
        using var w = new MenuWorld();
        var b = Open(w);
        GameMaster.totalCoins = 500;
        var save = Path.Combine(w.dataDir, "kelbor.json");
        File.Delete(save);
        // A folder now occupies the save file's path, so the file cannot be created there.
        Directory.CreateDirectory(save); // every write fails
        b.hats[7].onClick.Invoke();
        b.confirmHat.onClick.Invoke();
        // Coins, ownership, worn hat, costume count and analytics must all stay as they were, or
        // the player would see a purchase that is lost at the next load. The dialog closes all the
        // same.
        Assert.Equal(500, GameMaster.totalCoins);
        Assert.False(GameMaster.unlockedHats[7]);
        Assert.Equal(0, GameMaster.currentHat);
        Assert.Equal(0, GameMaster.nrOfCostUnlocked);
        Assert.Empty(Sent(w, "gameOver"));
        Assert.False(b.hatDialog.activeSelf);
        // Delete without the recursive flag works only on an empty folder, so it would also fail
        // if a save had left anything inside.
        Directory.Delete(save);
    }

    [Fact]
    public void The_keys_buy_a_hat_in_the_wardrobe_and_close_a_present()
    {
        using var w = new MenuWorld();
        var b = Open(w);
        GameMaster.totalCoins = 200;
        var f = w.built.focus;
        w.Tap(Key.Enter); // shows the focus inside the window
        Assert.True(f.focused!.transform.IsChildOf(w.menu.wardrobeWindow!.transform));
        // walk to the green beanie (hat 2): down from the tabs onto the first row, then right along it
        for (int i = 0; i < 12 && f.focused != b.hats[2]; i++) w.Tap(f.focused == b.hatTab || f.focused == b.jacketTab ? Key.Down : Key.Right);
        // The walk gives up after 12 taps, so a layout in which the keys cannot reach hat 2 fails
        // here instead of looping for ever.
        Assert.Same(b.hats[2], f.focused);
        w.Tap(Key.Enter);
        Assert.True(b.hatDialog.activeSelf);
        w.engine.Tick(MenuWorld.Frame);
        Assert.Same(b.confirmHat, f.focused); // the dialog keeps the focus, on its main button
        w.Tap(Key.Enter);
        Assert.True(GameMaster.unlockedHats[2]);
        Assert.Equal(2, GameMaster.currentHat);
        Assert.Equal(0, GameMaster.totalCoins);

        w.menu.But_WardrobeOUT();
        // The wardrobe is given time to close before the present opens, so that its window no
        // longer competes for the focus.
        w.Run(1.3f);
        GameMaster.presentsAvailable = 1;
        w.menu.GetPresent();
        w.Run(2.4f);
        var screen = w.menu.openPresent!;
        Assert.Same(screen.okButton!.GetComponent<Button>(), f.focused); // the keys are in use: the frame goes to OK as it comes
        w.Tap(Key.Enter);
        w.engine.Tick(MenuWorld.Frame);
        Assert.True(screen.gameObject.destroyed);
        // The closed window must also leave the focus list, or the keys could still be led to
        // buttons that no longer exist.
        Assert.DoesNotContain(screen.window!, f.windows);
    }

    /// <summary>
    /// Step moves in the given direction until it meets an available variant and wraps at both
    /// ends. With only 0 and 2 available, forward from 0 skips 1, and backward from 0 comes round
    /// to 2 as well. With nothing else available it returns to where it started.
    /// </summary>
    [Fact]
    public void The_step_through_browsing_skips_variants_that_are_not_available()
    {
        GameMaster.ResetGameState();
        Assert.Equal(0, PlayerCostumes.Step(0, 1));
        Assert.Equal(0, PlayerCostumes.Step(0, -1));
        GameMaster.uCtux = 1; // variant 2
        Assert.Equal(2, PlayerCostumes.Step(0, 1));
        Assert.Equal(2, PlayerCostumes.Step(0, -1));
        Assert.Equal(0, PlayerCostumes.Step(2, 1));
        GameMaster.uCbob = 1; // variant 8
        Assert.Equal(8, PlayerCostumes.Step(0, -1));
        Assert.Equal(0, PlayerCostumes.Step(8, 1));
        // The unlock flags are static, so they are cleared again for the tests that follow.
        GameMaster.ResetGameState();
    }
}
