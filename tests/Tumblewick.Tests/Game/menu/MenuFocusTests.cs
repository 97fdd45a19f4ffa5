using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Menu;

[Collection("MenuGameState")]
public class MenuFocusTests
{
    [Fact]
    public void Arrows_move_the_focus_between_neighbours_and_an_open_window_keeps_it()
    {
        using var w = new MenuWorld();
        w.OpenMenu(1);
        var f = w.built.focus;
        w.Tap(Key.Enter);                       // the first key only shows the focus
        Assert.Same(w.built.play, f.focused);
        Assert.True(f.frame!.activeInHierarchy);
        Assert.Same(w.built.play.transform, f.frame.transform.parentTransform);
        Assert.Equal(1, w.menu.currentPosition);
        w.Tap(Key.Down);
        Assert.Same(w.built.info, f.focused);    // straight below the play button
        w.Tap(Key.Left);
        Assert.Same(w.built.settings, f.focused);
        w.Tap(Key.Left);                        // nothing further left: stays
        Assert.Same(w.built.settings, f.focused);

        // the information panel takes the focus while it is open; Enter on its button closes it
        w.Tap(Key.Right);
        w.Tap(Key.Enter);
        Assert.True(w.menu.infoDialog!.activeSelf);
        w.engine.Tick(MenuWorld.Frame);
        Assert.True(f.focused!.transform.IsChildOf(w.menu.infoDialog.transform));
        w.Tap(Key.Left);                        // the screen behind is out of reach
        Assert.True(f.focused!.transform.IsChildOf(w.menu.infoDialog.transform));
        w.Tap(Key.Enter);
        Assert.False(w.menu.infoDialog.activeSelf);
        w.engine.Tick(MenuWorld.Frame);
        Assert.Same(w.built.play, f.focused);    // back on the screen's first button

        // using the pointer puts the frame away
        w.engine.input.SetPointer(new System.Numerics.Vector2(10, 10), true);
        w.engine.Tick(MenuWorld.Frame);
        w.engine.input.SetPointer(new System.Numerics.Vector2(10, 10), false);
        w.engine.Tick(MenuWorld.Frame);
        Assert.False(f.keyboardMode);            // the pointer hides the frame
        Assert.False(f.frame.activeSelf);
    }

    [Fact]
    public void On_the_world_select_screen_the_focus_walks_the_worlds_and_the_random_entry()
    {
        using var w = new MenuWorld(everyWorldHasStages: true);
        w.gm.pressedPlay = true; // not the first launch's shortcut
        w.OpenMenu(1);
        w.menu.But_Play();
        w.Run(1.5f);
        Assert.Equal(2, w.menu.currentPosition);
        var f = w.built.focus;
        w.Tap(Key.Right);
        Assert.Same(w.built.worldButtons[1], f.focused);
        w.Tap(Key.Right);
        Assert.Same(w.built.worldButtons[2], f.focused);
        w.Tap(Key.Down);                        // the unlock button on world 2's lock
        Assert.Same(w.menu.lockedButtons[2]!.GetComponent<Button>(), f.focused);
        w.Tap(Key.Down);
        Assert.Same(w.built.randomEntry, f.focused);
        w.Tap(Key.Up);                          // nearest above the random entry: the hills
        Assert.Same(w.built.worldButtons[1], f.focused);
        w.Tap(Key.Right);
        w.Tap(Key.Down);
        w.Tap(Key.Enter);                       // opens world 2's unlock dialog, which takes the focus
        Assert.True(w.menu.worldunlockDialogs[2]!.activeSelf);
        w.engine.Tick(MenuWorld.Frame);
        Assert.True(f.focused!.transform.IsChildOf(w.menu.worldunlockDialogs[2]!.transform));
    }

    [Theory]
    // screen | window opened on it | back key | the window closes, and the screen stays (a second press then goes back)
    [InlineData(1, "info", "Escape")]
    [InlineData(1, "settings", "PadB")]
    [InlineData(2, "more", "Escape")]        // the "More worlds" dialog
    [InlineData(2, "unlock2", "PadBack")]
    [InlineData(2, "shop", "Escape")]
    [InlineData(2, "wardrobe", "Escape")]
    public void The_back_key_closes_the_open_window_before_it_goes_back_a_screen(int position, string window, string key)
    {
        // a world's unlock dialog opens only for a world that has its stages
        using var w = new MenuWorld(everyWorldHasStages: window == "unlock2");
        w.gm.pressedPlay = true;
        w.OpenMenu(1);
        if (position == 2) { w.menu.But_Play(); w.Run(1.5f); }
        Assert.Equal(position, w.menu.currentPosition);
        GameObject win;
        switch (window)
        {
            case "info": w.menu.But_info(true); win = w.menu.infoDialog!; break;
            case "settings": w.built.settings.onClick.Invoke(); win = w.built.settingsWindow; break;
            case "more": w.menu.But_World5(); win = w.menu.worldunlockDialogs[5]!; break;
            case "unlock2": w.menu.OpenDialogWorlds(2); win = w.menu.worldunlockDialogs[2]!; break;
            case "shop": w.menu.But_CoinShopIN(1); win = w.menu.storeWindow!; break;
            default: w.menu.But_WardrobeIN(); win = w.menu.wardrobeWindow!; break;
        }
        w.Run(0.6f);
        Assert.True(win.activeSelf);
        var k = Enum.Parse<Key>(key);
        w.Tap(k);
        w.Run(1.2f);
        Assert.False(win.activeSelf);
        Assert.Equal(position, w.menu.currentPosition);
        w.Tap(k);
        w.Run(1.2f);
        Assert.Equal(1, w.menu.currentPosition);
    }

    [Theory]
    // a dialog over a window: the back key closes the dialog, then the window, then goes back a screen
    [InlineData("hat", "Escape")]
    [InlineData("jacket", "PadB")]
    [InlineData("upgrade", "Escape")]        // an upgrade's question over the upgrade panel
    [InlineData("panel", "PadBack")]         // the upgrade panel alone
    public void The_back_key_closes_a_dialog_before_the_window_under_it(string dialog, string key)
    {
        using var w = new MenuWorld();
        w.gm.pressedPlay = true;
        w.OpenMenu(1);
        w.menu.But_Play(); w.Run(1.5f);
        GameObject? win, top;
        var inside = w.built.wardrobeInside!;
        switch (dialog)
        {
            case "hat": w.menu.But_WardrobeIN(); w.Run(0.6f); inside.wardrobe.BUT_Hat(3); win = w.menu.wardrobeWindow!; top = inside.hatDialog; break;
            case "jacket": w.menu.But_WardrobeIN(); w.Run(0.6f); inside.wardrobe.BUT_Costume(3); win = w.menu.wardrobeWindow!; top = inside.jacketDialog; break;
            case "upgrade": w.built.upgradeWindow.OpenUpgrades(); w.Run(0.6f); w.menu.OpenUpgradeDialog(2); win = w.built.upgradeBody; top = w.menu.upgradeDialogs[2]!; break;
            default: w.built.upgradeWindow.OpenUpgrades(); w.Run(0.6f); win = null; top = w.built.upgradeBody; break;
        }
        w.Run(0.4f);
        Assert.True(top.activeInHierarchy);
        var k = Enum.Parse<Key>(key);
        w.Tap(k);
        w.Run(1.2f);
        Assert.False(top.activeInHierarchy);
        if (win != null)
        {
            Assert.True(win.activeInHierarchy);
            w.Tap(k);
            w.Run(1.2f);
            Assert.False(win.activeInHierarchy);
        }
        Assert.Equal(2, w.menu.currentPosition);
        w.Tap(k);
        w.Run(1.2f);
        Assert.Equal(1, w.menu.currentPosition);
    }

    [Fact]
    public void The_back_key_leaves_a_question_that_needs_an_answer_open()
    {
        using var w = new MenuWorld();
        GameMaster.nrBootUps = 0;
        w.gm.juststarted = true;
        w.OpenMenu(1);
        w.Run(0.45f);
        Assert.True(w.menu.consentDialog!.activeSelf);
        w.Tap(Key.Escape);
        w.Run(0.5f);
        Assert.True(w.menu.consentDialog.activeSelf);
        Assert.Equal(1, w.menu.currentPosition);
    }

    [Theory]
    // stored scores of the hills' first stages | stage the focus starts on in the hills' list
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 3, 2 }, 3)]          // the first open stage not played yet
    [InlineData(new[] { 3, 0, 0 }, 2)]
    [InlineData(new[] { 4, 1, 2, 3 }, 5)]    // a skipped stage opens the next one too
    public void A_stage_list_starts_the_focus_on_the_stage_to_play_next(int[] scores, int expected)
    {
        using var w = new MenuWorld();
        Array.Clear(w.gm.worldGrass);
        for (int i = 0; i < scores.Length; i++) w.gm.worldGrass[i + 1] = scores[i];
        w.OpenMenu(3);
        w.Run(0.6f);
        w.Tap(Key.Enter);                       // the first key shows the focus where it starts
        Assert.Same(w.built.stageButtons[1][expected].GetComponent<Button>(), w.built.focus.focused);
    }
}
