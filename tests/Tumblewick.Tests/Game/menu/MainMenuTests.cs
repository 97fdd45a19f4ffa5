/*
 * Drives the menu through its button methods, and once through the Escape key, in a headless world
 * whose time moves only when the test runs it. Most tests set the saved state on GameMaster first,
 * then open the menu at a numbered position, because the menu reads that state while it starts.
 * They then act, run time to just before and just after a delay, and compare the position, the
 * windows and the animator triggers. TakeTriggers hands over what has gathered since its last
 * call, so a call with its result ignored clears the slate for the next check.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Menu;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. These tests write static GameMaster
/// fields such as nrBootUps, totalCoins and menuPoint, so they would disturb each other if they
/// overlapped.
/// </summary>
[Collection("MenuGameState")]
public class MainMenuTests
{
    /// <summary>
    /// The shortcut needs both a first launch and an unplayed first stage. A score of 4, the mark
    /// of a skipped stage, counts as played and rules it out just as 2 does.
    /// </summary>
    [Theory]
    // boots before this launch, stage 1-1 score, expect the shortcut into stage 1 of the hills
    [InlineData(0, 0, true)]
    [InlineData(0, 2, false)]
    [InlineData(0, 4, false)]
    [InlineData(1, 0, false)]
    [InlineData(5, 0, false)]
    public void Play_takes_the_first_launch_straight_into_the_first_stage(int bootsBefore, int firstStageScore, bool shortcut)
    {
        using var w = new MenuWorld();
        GameMaster.nrBootUps = bootsBefore;
        w.gm.worldGrass[1] = firstStageScore;
        w.gm.juststarted = true;
        var menu = w.OpenMenu(1);
        // Opening the menu with juststarted set has already raised the count, so the shortcut
        // shows at a count of 1, not 0.
        Assert.Equal(bootsBefore + 1, GameMaster.nrBootUps);
        // Only the first launch raises the consent question, which stops time until it is
        // answered. The timed steps below depend on that answer.
        if (bootsBefore == 0) w.AnswerConsent();

        menu.But_Play();
        Assert.True(w.gm.pressedPlay);
        if (shortcut)
        {
            Assert.Equal("Grass", w.gm.worldID);
            Assert.Equal(1, GameMaster.stageID);
            // The shortcut plays no menu transition, so no trigger fires and the position stays at
            // 1.
            Assert.Empty(w.TakeTriggers());
            Assert.Equal(1, menu.currentPosition);
            // "Stages" in the stage leads to the hills' list, as if the player had come through it
            Assert.Equal(3, GameMaster.menuPoint);
            w.Run(2f);
            Assert.Equal("Grass", SceneManager.GetActiveScene().name);
            GameObject.Find("HUD")!.GetComponent<HUDScript>()!.BUT_StageSel();
            // Ticks frame by frame for at most 180 frames and stops as soon as the menu scene is
            // active. If it never comes, the check below fails instead of the loop hanging.
            for (int i = 0; i < 60 * 3 && SceneManager.GetActiveScene().name != "Menu"; i++) w.engine.Tick(MenuWorld.Frame);
            Assert.Equal(3, MenuScene.last!.menu.currentPosition);
            // back in the menu later, a press opens the world-select screen
            menu = w.OpenMenu(1);
            menu.But_Play();
        }
        Assert.Equal(new[] { "menu:MainO" }, w.TakeTriggers());
        // Stops 0.05 s short of waitDelay, where the position must still be 1. The next 0.1 s
        // crosses the delay, which pins the change to a narrow window.
        w.Run(menu.waitDelay - 0.05f);
        Assert.Equal(1, menu.currentPosition);
        w.Run(0.1f);
        Assert.Equal(2, menu.currentPosition);
        Assert.Equal(new[] { "padlock2:dangle" }, w.TakeTriggers());
        w.Run(0.4f);
        Assert.Equal(new[] { "padlock3:dangle", "menu:WSelI" }, w.TakeTriggers());
    }

    /// <summary>
    /// One row for each starting position. The title screen has nowhere to go back to, so its row
    /// expects no trigger. The stage lists lead to the world select at 2, and the world select
    /// leads to the title at 1. The order inside each array matters, as the lists are compared
    /// element by element.
    /// </summary>
    public static TheoryData<int, string[], float, int, string[]> BackCases => new()
    {
        // from, triggers at once, wait, position after, triggers after the wait (and 0.4 s later)
        { 1, new string[0], 0f, 1, new string[0] },
        { 2, new[] { "menu:WSelO" }, 0.5f, 1, new[] { "menu:MainI" } },
        { 3, new[] { "menu:W1O", "sky:HillO" }, 1f, 2, new[] { "menu:WSelI", "padlock2:dangle", "padlock3:dangle" } },
        { 4, new[] { "menu:W2O", "sky:WinO" }, 1f, 2, new[] { "menu:WSelI", "padlock2:dangle", "padlock3:dangle" } },
        { 5, new[] { "menu:W3O", "sky:JunO" }, 1f, 2, new[] { "menu:WSelI", "padlock2:dangle", "padlock3:dangle" } },
        { 6, new[] { "menu:W4O", "sky:CasO" }, 1f, 2, new[] { "menu:WSelI" } },
        { 9, new[] { "menu:WXO" }, 1f, 2, new[] { "menu:WSelI" } },
    };

    [Theory, MemberData(nameof(BackCases))]
    public void Back_leaves_every_position_by_its_table(int from, string[] atOnce, float wait, int after, string[] later)
    {
        using var w = new MenuWorld();
        for (int n = 2; n <= 4; n++) w.gm.unlockedWorlds[n] = true;
        var menu = w.OpenMenu(from);
        w.Run(3f); // the opening transition settles
        // Throws away the triggers of the opening transition, so that the first comparison sees
        // only what the key press caused.
        w.TakeTriggers();
        int menuPointBefore = GameMaster.menuPoint;

        // the back key goes the same way as the back button
        w.engine.input.SetKey(Key.Escape, true);
        w.engine.Tick(MenuWorld.Frame);
        // The key is down for exactly one frame. Releasing it here keeps the later frames from
        // seeing it still held.
        w.engine.input.SetKey(Key.Escape, false);
        Assert.Equal(atOnce, w.TakeTriggers());
        if (from == 1)
        {
            Assert.True(menu.canBack);
            Assert.True(menu.backback!.interactable);
            return;
        }
        Assert.False(menu.canBack);
        Assert.False(menu.backback!.interactable);
        // canBack is false at this point. If the call got through, it would add triggers to the
        // second list or carry the position one screen too far.
        menu.Back(); // ignored while the sequence runs
        // From position 2 with a wait of 0.5 s, this runs 0.45 s and the position must still be 2.
        // The 0.5 s that follows passes the change and also leaves room for the padlock triggers
        // that come later than the menu's own.
        w.Run(wait - 0.05f);
        Assert.Equal(from, menu.currentPosition);
        w.Run(0.5f);
        Assert.Equal(after, menu.currentPosition);
        Assert.True(menu.canBack);
        Assert.True(menu.backback.interactable);
        Assert.Equal(later, w.TakeTriggers());
        // Going back changes the current position only. The remembered menuPoint, which decides
        // where the menu opens after a stage, must stay as it was.
        Assert.Equal(menuPointBefore, GameMaster.menuPoint);
    }

    [Fact]
    public void Back_twice_from_the_first_stage_list_reaches_the_title_screen()
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(3);
        // The opening transition has to finish first, since Back is ignored while a sequence holds
        // canBack.
        w.Run(2f);
        menu.Back();
        w.Run(1.5f);
        Assert.Equal(2, menu.currentPosition);
        menu.Back();
        w.Run(1f);
        Assert.Equal(1, menu.currentPosition);
        // The top bar and back button are checked a second after the position has become 1, which
        // gives them time to be switched off.
        w.Run(1f);
        Assert.False(menu.topBar!.activeSelf);
        Assert.False(menu.backButton!.activeSelf);
    }

    /// <summary>
    /// The second value is added to the world's price: -1 is one coin short, 0 pays exactly and
    /// leaves nothing, and 250 leaves 250 coins over.
    /// </summary>
    [Theory]
    [InlineData(2, -1, false)]
    [InlineData(2, 0, true)]
    [InlineData(4, 250, true)]
    [InlineData(3, -1, false)]
    public void World_unlock_needs_the_full_price(int world, int coinsOverPrice, bool unlocks)
    {
        using var w = new MenuWorld(everyWorldHasStages: true);
        var menu = w.OpenMenu(2);
        // The price is read from the menu rather than written here, so the cases still hold when a
        // price changes.
        int price = menu.worldPrices[world];
        GameMaster.totalCoins = price + coinsOverPrice;
        menu.OpenDialogWorlds(world);
        Assert.True(menu.worldunlockDialogs[world]!.activeSelf);
        w.TakeTriggers();

        menu.UnlockWorld(world);
        Assert.False(menu.worldunlockDialogs[world]!.activeSelf);
        Assert.Equal(unlocks, w.gm.unlockedWorlds[world]);
        // A refused purchase must leave the coins and the lock untouched. Only worlds 2 and 3 have
        // a failing row, which is why the choice of button below has just two branches.
        if (!unlocks)
        {
            Assert.Equal(price + coinsOverPrice, GameMaster.totalCoins);
            Assert.Same(menu.errorsound, menu.audi!.clip);
            Assert.Empty(w.TakeTriggers());
            Assert.True(menu.lockedObj[world]!.activeSelf);
            // tapping the locked world shakes its padlock
            if (world == 2) menu.But_World2(); else menu.But_World3();
            Assert.Equal(new[] { $"padlock{world}:dangle" }, w.TakeTriggers());
            return;
        }
        Assert.Equal(coinsOverPrice, GameMaster.totalCoins);
        Assert.Same(menu.chaching, menu.audi!.clip);
        Assert.False(menu.lockedButtons[world]!.activeSelf);
        Assert.Equal(new[] { $"padlock{world}:unlock" }, w.TakeTriggers());
        // The padlock object outlives its button so that the unlock animation can be seen: it is
        // still active at 2.3 s and gone by 2.5 s.
        w.Run(2.3f);
        Assert.True(menu.lockedObj[world]!.activeSelf);
        w.Run(0.2f);
        Assert.False(menu.lockedObj[world]!.activeSelf);
    }

    [Theory]
    // launch just started?, stars of world 2, random world 2 unlocked afterwards
    [InlineData(true, 40, true)]
    [InlineData(true, 54, true)]
    [InlineData(true, 39, false)]
    [InlineData(false, 40, false)]
    public void Random_worlds_open_at_forty_stars_at_the_first_menu_start_of_a_launch(bool justStarted, int stars, bool unlocked)
    {
        using var w = new MenuWorld();
        // Spreads the stars over the stages, at most three each. 40 becomes thirteen stages of 3
        // and one of 1, and 54 fills all eighteen.
        for (int s = 1; s <= 18 && stars > 0; s++) { int v = Math.Min(3, stars); w.gm.worldWinter[s] = v; stars -= v; }
        // The scores were written straight into the array, so the totals are recounted before the
        // menu looks at them.
        w.Recount();
        w.gm.juststarted = justStarted;
        int boots = GameMaster.nrBootUps;
        w.OpenMenu(1);
        Assert.Equal(unlocked, w.gm.unlockedRandom[2]);
        // Only world 2 was given stars, so random world 1 has to stay locked whatever the row
        // says.
        Assert.False(w.gm.unlockedRandom[1]);
        Assert.False(w.gm.juststarted);
        // Only the first menu start of a launch counts as a boot. On that start the new count is
        // also written to the settings.
        Assert.Equal(justStarted ? boots + 1 : boots, GameMaster.nrBootUps);
        if (justStarted) Assert.Equal(GameMaster.nrBootUps, w.engine.settings.GetInt("boots"));
    }

    [Fact]
    public void The_first_launch_asks_for_consent_and_the_answer_lets_time_run_again()
    {
        using var w = new MenuWorld();
        GameMaster.nrBootUps = 0;
        w.gm.juststarted = true;
        var menu = w.OpenMenu(1);
        Assert.False(menu.consentDialog!.activeSelf);
        // The question is not there in the first moment but must be up within 0.45 s. Once it
        // shows, the time scale is 0, so the game stands still behind it.
        w.Run(0.45f);
        Assert.True(menu.consentDialog.activeSelf);
        Assert.Equal(0f, w.engine.clock.timeScale);
        menu.ConsentGiven(false);
        Assert.False(menu.consentDialog.activeSelf);
        Assert.Equal(1f, w.engine.clock.timeScale);

        // the next launch does not ask again
        w.gm.juststarted = true;
        // juststarted was set again, but nrBootUps keeps the value the first opening raised it to,
        // so this start is no longer a first launch.
        menu = w.OpenMenu(1);
        w.Run(1f);
        Assert.False(menu.consentDialog!.activeSelf);
    }

    [Fact]
    public void Windows_share_one_lock_while_opening()
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(2);
        menu.But_CoinShopIN(1);
        Assert.True(menu.storeWindow!.activeSelf);
        // canShop is the shared lock: false from the press until the opening animation ends. A
        // second window asked for in that time is dropped, not queued.
        Assert.False(menu.canShop);
        menu.But_WardrobeIN(); // ignored: the coin shop is still opening
        Assert.False(menu.wardrobeWindow!.activeSelf);
        var panel = menu.storeWindow.transform.Find("Panel")!;
        w.engine.Tick(MenuWorld.Frame);
        Assert.True(panel.localScale.X < 0.5f);  // small and clear until "WIn" grows it
        w.Run(0.45f);
        // The lock is still held after about 0.45 s and free 0.1 s later, by which time the panel
        // has reached full size.
        Assert.False(menu.canShop);
        w.Run(0.1f);
        Assert.True(menu.canShop);
        Assert.Equal(1f, panel.localScale.X, 3);
        menu.But_CoinShopOUT();
        // Closing runs the other way round: the panel shrinks first and the window is deactivated
        // only afterwards, so both moments are checked.
        w.Run(0.45f);
        Assert.True(panel.localScale.X < 0.5f);  // shrunk away before it is hidden
        w.Run(0.1f);
        Assert.False(menu.storeWindow.activeSelf);

        menu.But_WardrobeIN();
        Assert.True(menu.wardrobeWindow.activeSelf);
        w.Run(0.45f);
        Assert.True(menu.canShop);
        // doSave is static and may still be set from earlier, so it is cleared here. A true value
        // below can then come only from closing the wardrobe.
        GameMaster.doSave = false;
        menu.But_WardrobeOUT();
        bool saveAsked = false;
        // Looks at the flag after every frame and remembers a hit, because a single look at the
        // end would miss a request that had been taken up and cleared in between.
        for (int i = 0; i < 12; i++) { w.engine.Tick(MenuWorld.Frame); saveAsked |= GameMaster.doSave; }
        Assert.True(saveAsked);
        w.Run(1f);
        Assert.False(menu.wardrobeWindow.activeSelf);
    }

    [Fact]
    public void Exit_reports_and_quits_and_the_developer_operations_reboot_and_forget_settings()
    {
        using var w = new MenuWorld();
        var menu = w.OpenMenu(1);
        // The cast to the local implementation gives access to its list of sent events, which the
        // test reads back.
        var analytics = (LocalAnalytics)w.engine.services.Get<IAnalyticsService>()!;
        GameMaster.currentHat = 3;
        menu.Exit();
        var quit = analytics.sent.Last();
        Assert.Equal("AppQuit", quit.name);
        Assert.Equal(new[] { "curHat", "curCos", "lvlPlayedSession" }, quit.parameters.Select(p => p.Key));
        Assert.True(w.engine.quitRequested);

        // The stored count must be nonzero before DeleteAll, or reading 0 afterwards would prove
        // nothing.
        Assert.NotEqual(0, w.engine.settings.GetInt("boots"));
        menu.DeleteAll();
        Assert.Equal(0, w.engine.settings.GetInt("boots"));

        // The reboot replaces the GameMaster, so the old one is held here to show that it is
        // destroyed and that exactly one fresh one, marked as just started, takes its place.
        var old = w.gm;
        menu.GimmeDat();
        w.engine.Tick(MenuWorld.Frame);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.False(old.gameObject.isAlive);
        var only = Assert.Single(w.engine.FindObjectsOfType<GameMaster>());
        Assert.True(only.juststarted);
    }

    /// <summary>
    /// Plays the part of a window's display options. The property starts out false, which the menu
    /// shows as "Sharp fit".
    /// </summary>
    private sealed class FakeDisplay : IDisplayOptions { public bool integerScaling { get; set; } }

    [Fact]
    public void The_settings_window_cycles_the_touch_controls_and_switches_the_scaling_where_there_is_a_window()
    {
        using var w = new MenuWorld();
        w.OpenMenu(1);
        w.built.settings.onClick.Invoke();
        Assert.True(w.built.settingsWindow.activeSelf);
        // headless: no window to fit, no scaling choice
        Assert.False(w.menu.scalingRow!.activeSelf);
        Assert.Equal("By use", w.menu.touchChoiceText!.text);
        // The choice starts at 0, so three presses go to 1, then 2, then wrap round to 0. Each
        // press must update both the stored setting and the label.
        foreach (var (value, name) in new[] { (1, "Always"), (2, "Never"), (0, "By use") })
        {
            w.menu.But_TouchControls();
            Assert.Equal(value, w.engine.settings.GetInt(SettingsKeys.TouchControls));
            Assert.Equal(name, w.menu.touchChoiceText.text);
        }

        var display = new FakeDisplay();
        w.engine.services.Register<IDisplayOptions>(display);
        // The service was registered after the window had opened, so the choices are shown again
        // to let the menu find it and bring up the scaling row.
        w.menu.ShowPlayChoices();
        Assert.True(w.menu.scalingRow.activeSelf);
        Assert.Equal("Sharp fit", w.menu.scalingChoiceText!.text);
        w.menu.But_Scaling();
        Assert.True(display.integerScaling);
        Assert.Equal("Whole only", w.menu.scalingChoiceText.text);
    }
}
