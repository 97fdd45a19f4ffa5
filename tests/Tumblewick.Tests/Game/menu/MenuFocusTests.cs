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

    [Theory]
    // stored scores of the hills' first stages (so stages up to one past them are open) | played on the pad
    [InlineData(new int[0], false)]
    [InlineData(new[] { 3, 2 }, false)]
    [InlineData(new[] { 3, 2, 1, 1, 1 }, true)]     // the first row full but one: Right from its last open stage
    [InlineData(new[] { 3, 2, 1, 1, 1, 1, 2 }, true)] // the second row begun
    public void Locked_stages_take_no_focus_and_every_open_stage_is_still_reached(int[] scores, bool pad)
    {
        using var w = new MenuWorld();
        Array.Clear(w.gm.worldGrass);
        for (int i = 0; i < scores.Length; i++) w.gm.worldGrass[i + 1] = scores[i];
        w.OpenMenu(3);
        w.Run(0.6f);
        var f = w.built.focus;
        var stages = w.built.stageButtons[1];
        int open = scores.Length + 1;
        var unreached = Unreached(f, w.Tap, pad, out var reached);
        Assert.Empty(unreached);
        for (int i = 1; i < stages.Length; i++)
            Assert.True(reached.Contains("Stage" + i) == i <= open, $"stage {i} {(i <= open ? "not reached" : "takes the focus")}");
        // Tab walks past them too, and a click on a locked one does nothing
        f.Focus(stages[open].GetComponent<Button>());
        for (int n = 0; n < f.buttons.Count; n++)
        {
            w.Tap(Key.Tab);
            Assert.False(f.focused!.GetComponent<StageButton>() is { isUnlocked: false }, $"Tab reached {f.focused.gameObject.name}");
        }
        w.Click(stages[open + 1].gameObject);
        w.Run(0.5f);
        Assert.Equal(3, w.menu.currentPosition);
        Assert.Equal("Menu", w.engine.scenes.activeScene.name);
    }

    [Theory]
    // screen | button the focus is on | arrow | button it goes to: the nearest that way, the same row or column first,
    // nothing (it stays) when no button lies more that way than aside
    [InlineData("title", "PlayButton", "Right", "PlayButton")]        // Exit lies below the row: not to the right
    [InlineData("title", "PlayButton", "Left", "PlayButton")]
    [InlineData("title", "PlayButton", "Down", "InfoButton")]
    [InlineData("title", "ExitButton", "Up", "PlayButton")]
    [InlineData("title", "SettingsButton", "Right", "InfoButton")]
    [InlineData("title", "InfoButton", "Right", "ExitButton")]
    [InlineData("title", "ExitButton", "Right", "ExitButton")]
    [InlineData("title+video", "PlayButton", "Right", "RewardButton")]
    [InlineData("title+video", "RewardButton", "Down", "ExitButton")]
    [InlineData("title+video", "RewardButton", "Left", "PlayButton")]
    [InlineData("title+video", "ExitButton", "Right", "ExitButton")]  // the video button lies above, not right
    [InlineData("worlds", "World1", "Up", "BackButton")]
    [InlineData("worlds", "BackButton", "Up", "BackButton")]          // the top bar is the top: "+" is beside it
    [InlineData("worlds", "BackButton", "Right", "CoinShopButton")]
    [InlineData("worlds", "World4", "Up", "ArrowDown")]              // the upgrade panel's pull-down over Castle
    [InlineData("worlds", "World2", "Down", "UnlockButton")]         // the card's own unlock button, inside it
    [InlineData("worlds", "RandomWorlds", "Up", "World1")]
    [InlineData("worlds", "World1", "Down", "RandomWorlds")]
    [InlineData("worlds", "WardrobeButton", "Up", "World4")]
    [InlineData("worlds", "RandomWorlds", "Right", "World5")]
    public void An_arrow_moves_the_focus_to_the_button_a_player_expects(string screen, string from, string arrow, string expected)
    {
        using var w = new MenuWorld(everyWorldHasStages: true);
        w.gm.pressedPlay = true;
        w.OpenMenu(1);
        if (screen == "title+video")
        {
            Assert.True(w.RunUntil(() => w.menu.rewardButton!.activeSelf, 90f));   // the coins video is offered a minute in
        }
        if (screen == "worlds") { w.menu.But_Play(); w.Run(1.5f); }
        w.Run(0.2f);
        var f = w.built.focus;
        Button Named(string name) => Assert.Single(f.buttons, b => b.gameObject.name == name && f.Pressable(b, null)
            && (name != "UnlockButton" || b.transform.IsChildOf(w.built.worldButtons[2].transform)));
        w.Tap(Key.Tab);                         // shows the frame
        f.Focus(Named(from));
        w.Tap(Enum.Parse<Key>(arrow));
        Assert.Same(Named(expected), f.focused);
        // the pad's d-pad goes the same way
        f.Focus(Named(from));
        w.Tap(Enum.Parse<Key>("PadDpad" + arrow));
        Assert.Same(Named(expected), f.focused);
    }

    [Fact]
    public void An_arrow_pressed_while_the_world_select_comes_in_leaves_the_frame_to_follow_it()
    {
        using var w = new MenuWorld();
        w.gm.pressedPlay = true;
        w.OpenMenu(1);
        w.Run(0.2f);
        w.Tap(Key.Enter);                        // shows the frame on Play
        w.Tap(Key.Enter);                        // Play: the title leaves, the world select comes in
        w.Run(0.5f);
        Assert.False(w.built.worldButtons[1].gameObject.activeInHierarchy);
        w.Tap(Key.Down);                         // in between: nothing lies below the frame's stand-in
        w.Run(1.2f);
        Assert.Same(w.built.worldButtons[1], w.built.focus.focused);
    }

    [Fact]
    public void A_present_opened_and_closed_with_keys_gives_the_frame_back_to_the_screen()
    {
        using var w = new MenuWorld();
        w.gm.pressedPlay = true;
        w.OpenMenu(1);
        GameMaster.presentsOpened = 0;
        GameMaster.presentsAvailable = 1;
        w.menu.But_Play();
        w.Run(1.5f);
        var f = w.built.focus;
        w.Tap(Key.Tab);
        f.Focus(w.built.present);
        w.Tap(Key.Enter);
        Assert.NotNull(w.menu.openPresent);
        w.Run(2.5f);                             // the prize, then its OK, which takes the frame
        Assert.Equal("OK", f.focused!.gameObject.name);
        w.Tap(Key.Enter);                       // the present screen goes, and with it the button the frame was round
        w.Run(0.3f);
        Assert.False(f.frame!.isDestroyed);
        Assert.True(f.frame.activeInHierarchy);
        Assert.Same(w.built.worldButtons[1], f.focused);
        w.Tap(Key.Right);
        Assert.Same(w.built.worldButtons[2], f.focused);
    }

    private static readonly Key[] ArrowKeys = { Key.Left, Key.Right, Key.Up, Key.Down };
    private static readonly Key[] PadKeys = { Key.PadDpadLeft, Key.PadDpadRight, Key.PadDpadUp, Key.PadDpadDown };

    /// <summary>Walks the focus with the four arrows (or the d-pad) from where it starts to every button it
    /// can reach; the names of the pressable buttons it never reaches (none when a player can press them all).</summary>
    internal static List<string> Unreached(MenuFocus f, Action<Key> tap, bool pad) => Unreached(f, tap, pad, out _);

    internal static List<string> Unreached(MenuFocus f, Action<Key> tap, bool pad, out HashSet<string> reached)
    {
        var keys = pad ? PadKeys : ArrowKeys;
        tap(pad ? Key.PadDpadDown : Key.Down);            // the first press shows the frame where it starts
        var scope = f.Scope();
        var start = f.focused;
        Assert.NotNull(start);
        var seen = new HashSet<Button> { start! };
        var queue = new Queue<Button>(seen);
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            foreach (var k in keys)
            {
                f.Focus(b);
                tap(k);
                if (f.focused != null && seen.Add(f.focused)) queue.Enqueue(f.focused);
            }
        }
        reached = seen.Select(b => b.gameObject.name).ToHashSet();
        return f.buttons.Where(b => f.Pressable(b, scope) && !seen.Contains(b)).Select(b => b.gameObject.path).ToList();
    }

    [Theory]
    // screen or window open | played on the pad's d-pad (else the arrow keys) | a button it must reach (the screen
    // is the one meant): every button it shows is reached
    [InlineData("title", false, "ExitButton")] [InlineData("title", true, "SettingsButton")]
    [InlineData("title+video", false, "RewardButton")] [InlineData("title+video", true, "RewardButton")]
    [InlineData("settings", false, "RecordsButton")] [InlineData("settings", true, "PrivacyButton")]
    [InlineData("info", false, "Close")] [InlineData("info", true, "Close")]
    [InlineData("rate", false, "Rate")] [InlineData("rate", true, "Later")]          // settings' "Rate us"
    [InlineData("records", false, "Close")]
    [InlineData("consent", false, "Yes")] [InlineData("consent", true, "No")]
    [InlineData("worlds", false, "PresentButton")] [InlineData("worlds", true, "ChestButton")]
    [InlineData("more", false, "Close")] [InlineData("unlock", true, "Buy")]
    [InlineData("upgrades", false, "ArrowUp")] [InlineData("upgrades", true, "Upgrade")]
    [InlineData("upgrade-dialog", false, "Cancel")] [InlineData("upgrade-dialog", true, "Confirm")]
    [InlineData("shop", false, "Close")] [InlineData("shop", true, "Buy")]
    [InlineData("hats", false, "JacketsTab")] [InlineData("hats", true, "Close")]
    [InlineData("jackets", false, "HatsTab")] [InlineData("jackets", true, "Close")]
    [InlineData("hat-dialog", false, "Cancel")] [InlineData("hat-dialog", true, "Confirm")]
    [InlineData("present", false, "OK")] [InlineData("present", true, "OK")]
    [InlineData("stages", false, "BackButton")] [InlineData("stages", true, "CoinShopButton")]
    [InlineData("random", false, "BackButton")] [InlineData("random", true, "ArrowDown")]
    public void Every_button_of_every_menu_screen_is_reached_with_the_arrows_or_the_pad_alone(string screen, bool pad, string marker)
    {
        using var w = new MenuWorld(everyWorldHasStages: screen == "unlock");
        w.gm.pressedPlay = true;
        if (screen == "consent") { GameMaster.nrBootUps = 0; w.gm.juststarted = true; }
        // a save with some of everything: stages played, presents waiting and the chest shown, coins to spend
        for (int i = 1; i <= 7; i++) w.gm.worldGrass[i] = 1 + i % 3;
        GameMaster.presentsOpened = 2;
        GameMaster.presentsAvailable = 1;
        GameMaster.totalCoins = 5000;
        w.OpenMenu(screen switch { "stages" => 3, "random" => 9, _ => 1 });
        w.Run(1.2f);
        if (screen is not ("stages" or "random" or "title" or "title+video" or "settings" or "info" or "consent" or "rate" or "records")) { w.menu.But_Play(); w.Run(1.5f); }
        var inside = w.built.wardrobeInside!;
        switch (screen)
        {
            case "title+video": Assert.True(w.RunUntil(() => w.menu.rewardButton!.activeSelf, 90f)); break;
            case "settings": w.built.settings.onClick.Invoke(); break;
            case "info": w.menu.But_info(true); break;
            case "rate": w.built.settings.onClick.Invoke(); w.Run(0.4f); w.built.rateLink.onClick.Invoke(); Assert.True(w.menu.rateDialog!.activeSelf); break;
            case "records": w.built.settings.onClick.Invoke(); w.Run(0.4f); w.built.recordsLink.onClick.Invoke(); Assert.True(w.menu.recordsWindow!.activeSelf); break;
            case "consent": Assert.True(w.menu.consentDialog!.activeSelf); break;
            case "more": w.menu.But_World5(); break;
            case "unlock": w.menu.OpenDialogWorlds(2); break;
            case "upgrades": w.built.upgradeWindow.OpenUpgrades(); break;
            case "upgrade-dialog": w.built.upgradeWindow.OpenUpgrades(); w.Run(0.6f); w.menu.OpenUpgradeDialog(2); break;
            case "shop": w.menu.But_CoinShopIN(1); break;
            case "hats": w.menu.But_WardrobeIN(); break;
            case "jackets": w.menu.But_WardrobeIN(); w.Run(0.6f); inside.wardrobe.TabChanger(1); break;
            case "hat-dialog": w.menu.But_WardrobeIN(); w.Run(0.6f); inside.wardrobe.BUT_Hat(3); break;
            case "present": w.built.present.onClick.Invoke(); w.Run(3f); break;
        }
        w.Run(0.8f);
        Assert.Empty(Unreached(w.built.focus, w.Tap, pad, out var reached));
        Assert.Contains(marker, reached);
    }
}
