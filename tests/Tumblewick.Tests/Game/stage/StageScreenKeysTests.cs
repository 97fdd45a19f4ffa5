using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Hero;

namespace Tumblewick.Tests.Stage;

/// <summary>The pause, game-over and stage-clear screens on the keyboard and the pad alone.</summary>
public class StageScreenKeysTests
{
    /// <summary>Opens a screen as a keyboard player meets it.</summary>
    private static void Open(HeroRig r, string screen)
    {
        r.Spawn();
        r.Tap(Key.Right);
        switch (screen)
        {
            case "pause":
                r.Tap(Key.Escape);
                Assert.True(r.hud.pause);
                break;
            case "over":
                r.health.CallTriggerEnter(r.Other("FallZone"));
                Assert.True(r.RunUntil(() => r.hud.goScreen!.activeSelf, 4));
                r.Frame();
                break;
            case "clear":
                r.hud.stageClear = true;
                Assert.True(r.RunUntil(() => r.hud.scScreen!.activeSelf, 4));
                r.Frame();
                break;
        }
    }

    [Theory]
    // screen | keys pressed in turn | button the focus frame is on after them (the screen's main button first) | button pressed, if any
    [InlineData("pause", "", "Resume", null)]
    [InlineData("pause", "Down", "StageSelect", null)]
    [InlineData("pause", "Down,Left", "Retry", null)]
    [InlineData("pause", "Tab,Tab", "StageSelect", null)]
    [InlineData("pause", "Tab,Tab,LeftShift+Tab", "Retry", null)]    // Shift+Tab steps back
    [InlineData("pause", "PadDpadDown,PadDpadRight", "Home", null)]
    [InlineData("pause", "Down,Enter", "StageSelect", "StageSelect")]
    [InlineData("pause", "Right", "Resume", null)]                    // nothing lies right of Resume: Home is below its row
    [InlineData("pause", "PadDpadLeft", "Resume", null)]
    [InlineData("pause", "Down,Right,Up", "Resume", null)]
    [InlineData("pause", "Down,Down", "ShopButton", null)]
    [InlineData("pause", "Down,Down,Right", "WardrobeButton", null)]
    [InlineData("pause", "Down,Right,Down", "WardrobeButton", null)]   // from Home straight down
    [InlineData("pause", "Down,Left,Down", "ShopButton", null)]
    [InlineData("pause", "Enter", "Resume", "Resume")]
    [InlineData("pause", "PadA", "Resume", "Resume")]
    [InlineData("over", "", "Respawn", null)]
    [InlineData("over", "Down", "StageSelect", null)]
    [InlineData("over", "Down,Right", "Home", null)]
    [InlineData("over", "Down,Left,Enter", "Retry", "Retry")]
    [InlineData("over", "PadA", "Respawn", "Respawn")]
    [InlineData("clear", "", "Next", null)]
    [InlineData("clear", "Left", "StageSelect", null)]
    [InlineData("clear", "Left,Left", "Home", null)]
    [InlineData("clear", "Tab", "StageSelect", null)]
    [InlineData("clear", "Enter", "Next", "Next")]
    public void The_stage_screens_are_played_with_keys_from_their_main_button(string screen, string keys, string focused, string? pressed)
    {
        using var r = new HeroRig();
        Open(r, screen);
        var focus = r.built.hud.focus;
        string? clicked = null;
        foreach (var b in focus.buttons)
        {
            var name = b.gameObject.name;
            // record the press only: the screens' own handlers would leave the stage
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => clicked = name);
        }
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // "A+B": A held while B is tapped
            var parts = k.Split('+');
            var held = parts.Length > 1 ? Enum.Parse<Key>(parts[0]) : Key.None;
            if (held != Key.None) r.engine.input.SetKey(held, true);
            r.Tap(Enum.Parse<Key>(parts[^1]));
            if (held != Key.None) r.engine.input.SetKey(held, false);
        }
        Assert.NotNull(focus.focused);
        Assert.Equal(focused, focus.focused!.gameObject.name);
        Assert.True(focus.frame!.activeInHierarchy);
        Assert.Equal(pressed, clicked);
    }

    [Theory]
    // stage screen or window | played on the pad's d-pad (else the arrow keys) | a button it must reach (the screen
    // is the one meant): every button it shows is reached
    [InlineData("pause", false, "WardrobeButton")] [InlineData("pause", true, "ShopButton")]
    [InlineData("shop", false, "Close")] [InlineData("shop", true, "Buy")]
    [InlineData("hats", false, "JacketsTab")] [InlineData("hats", true, "Close")]
    [InlineData("jackets", false, "HatsTab")] [InlineData("jackets", true, "Close")]
    [InlineData("over", false, "Home")] [InlineData("over", true, "Retry")]
    [InlineData("clear", false, "PresentButton")] [InlineData("clear", true, "RateButton")]
    public void Every_button_of_the_stage_screens_is_reached_with_the_arrows_or_the_pad_alone(string screen, bool pad, string marker)
    {
        using var r = new HeroRig();
        GameMaster.presentsAvailable = 1;            // the clear screen shows its present button too
        GameMaster.rateEnabled = 1;                  // and its rate button
        Open(r, screen is "shop" or "hats" or "jackets" ? "pause" : screen);
        switch (screen)
        {
            case "shop": r.hud.But_CoinShopIN(); break;
            case "hats": r.hud.But_WardrobeIN(); break;
            case "jackets": r.hud.But_WardrobeIN(); r.Run(0.5f); r.hud.wardrobeWindow!.GetComponentInChildren<PlayerCostumes>()!.TabChanger(1); break;
        }
        r.Run(screen == "clear" ? 3f : 0.6f);
        var focus = r.built.hud.focus;
        foreach (var b in focus.buttons) b.onClick.RemoveAllListeners();   // reached, not pressed: the screens stay
        foreach (var b in focus.buttons) b.onClick.AddListener(() => { });
        Assert.Empty(Tumblewick.Tests.Menu.MenuFocusTests.Unreached(focus, r.Tap, pad, out var reached));
        Assert.Contains(marker, reached);
    }

    [Theory]
    [InlineData("ShopButton", Key.Escape)]
    [InlineData("WardrobeButton", Key.PadB)]
    public void Closing_the_stages_shop_or_wardrobe_brings_the_focus_back_to_the_button_that_opened_it(string opener, Key key)
    {
        using var r = new HeroRig();
        Open(r, "pause");
        var focus = r.built.hud.focus;
        var button = focus.buttons.First(b => b.gameObject.name == opener);
        r.Frame();
        Assert.True(focus.keyboardMode);
        focus.Focus(button);
        r.Tap(Key.Enter);
        r.Run(0.6f);
        Assert.NotSame(button, focus.focused);    // the window holds the focus
        r.Tap(key);
        r.Run(1.2f);
        Assert.True(r.hud.pause);
        Assert.Same(button, focus.focused);
    }

    [Theory]
    [InlineData(false, "Escape")]
    [InlineData(true, "PadB")]
    public void Over_the_pause_screen_the_back_key_closes_the_wardrobes_buy_dialog_then_the_wardrobe(bool jacket, string key)
    {
        using var r = new HeroRig();
        Open(r, "pause");
        r.hud.But_WardrobeIN();
        r.Run(0.5f);
        var pc = r.hud.wardrobeWindow!.GetComponentInChildren<PlayerCostumes>()!;
        if (jacket) pc.BUT_Costume(3); else pc.BUT_Hat(3);
        var dialog = (jacket ? pc.unlockJackedDialog : pc.unlockHatDialog)!;
        var shade = r.hud.wardrobeWindow.transform.Find("Shade")!.gameObject;
        Assert.True(dialog.activeInHierarchy);
        // the dialog lies in front of the window's close button: a press there does not reach it
        var close = r.built.hud.items.closeWardrobe;
        Assert.NotSame(close, r.engine.ui.ControlAt(UILayout.ScreenCenter(close.gameObject)).button);
        var k = Enum.Parse<Key>(key);
        r.Tap(k);
        Assert.False(dialog.activeInHierarchy);
        r.Run(1.2f);
        Assert.True(shade.activeSelf);            // the wardrobe stays open under it
        r.Tap(k);
        r.Run(1.2f);
        Assert.False(shade.activeSelf);
        Assert.True(r.hud.pause);                 // and the pause screen under that
    }

    [Theory]
    // screen | pause key | paused after it | on-screen controls shown after it
    [InlineData("play", "Escape", true, false)]
    [InlineData("play", "P", true, false)]
    [InlineData("play", "PadStart", true, false)]
    [InlineData("pause", "Escape", false, true)]
    [InlineData("pause", "P", false, true)]
    [InlineData("pause", "PadStart", false, true)]
    [InlineData("pause", "PadB", false, true)]
    [InlineData("over", "Escape", false, false)]     // no pause over the game-over screen
    [InlineData("over", "P", false, false)]
    [InlineData("over", "PadStart", false, false)]
    [InlineData("clear", "Escape", false, false)]    // nor over the stage-clear screen
    [InlineData("clear", "P", false, false)]
    [InlineData("clear", "PadStart", false, false)]
    public void The_pause_keys_act_only_where_the_pause_button_could_be_pressed(string screen, string key, bool paused, bool controls)
    {
        using var r = new HeroRig();
        Open(r, screen);
        r.Tap(Enum.Parse<Key>(key));
        Assert.Equal(paused, r.hud.pause);
        Assert.Equal(paused ? 0f : 1f, Time.timeScale);
        Assert.Equal(controls, r.hud.controlButtons!.activeSelf);
        Assert.Equal(paused, r.hud.pausScreen!.activeSelf);
        // the screen stays
        if (screen == "over") Assert.True(r.hud.goScreen!.activeSelf);
        if (screen == "clear") Assert.True(r.hud.scScreen!.activeSelf);
    }

    [Theory]
    [InlineData(Key.PadA)]     // presses Resume
    [InlineData(Key.Space)]    // then Escape resumes
    public void A_jump_key_pressed_while_paused_is_no_jump_after_resuming(Key key)
    {
        using var r = new HeroRig();
        Open(r, "pause");
        float y = r.pos.Y;
        r.Tap(key);
        if (r.hud.pause) r.Tap(Key.Escape);
        Assert.False(r.hud.pause);
        r.Run(0.4f);
        Assert.True(r.pc.grounded);
        Assert.InRange(r.pos.Y, y - 0.05f, y + 0.05f);
    }

    [Fact]
    public void The_rating_dialog_over_the_clear_screen_hides_the_screens_frame_and_gives_it_back_when_answered()
    {
        using var w = new StageWorld("Grass:1");
        w.EnterStage();
        GameMaster.rateEnabled = 1;              // the rating trigger was passed: the clear screen offers "Rate us"
        w.Tap(Key.Right);
        w.hud.stageClear = true;
        Assert.True(w.RunUntil(() => w.hud.scScreen!.activeSelf, 6));
        w.Run(1f);
        var focus = w.hud.GetComponent<MenuFocus>()!;
        var rate = focus.buttons.Single(b => b.gameObject.name == "RateButton");
        w.Tap(Key.Tab);
        focus.Focus(rate);
        w.Tap(Key.Enter);                        // asks for a review: the dialog comes up over the screen
        w.Run(0.5f);
        var review = (InGameReview)w.engine.services.Get<IReviewService>()!;
        Assert.True(review.dialog!.activeSelf);
        Assert.False(focus.frame!.activeInHierarchy, "the clear screen's frame shows under the dialog");
        Assert.True(review.focus!.frame!.activeInHierarchy);
        Assert.Equal("Later", review.focus.focused!.gameObject.name);
        w.Tap(Key.Up);                           // the dialog's frame moves; the screen's stays where it was
        Assert.StartsWith("Star", review.focus.focused!.gameObject.name);
        Assert.Same(rate, focus.focused);
        Assert.False(focus.frame.activeInHierarchy);
        w.Tap(Key.Escape);                       // later
        Assert.False(review.dialog.activeSelf);
        w.Frame();
        Assert.True(focus.frame.activeInHierarchy);
        Assert.Same(rate.transform, focus.frame.transform.parent);
        w.Tap(Key.Down);
        Assert.NotSame(rate, focus.focused);
    }
}
