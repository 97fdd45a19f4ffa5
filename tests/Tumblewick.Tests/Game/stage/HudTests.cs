/*
 * Checks the HUD on a small stage built by HeroRig, mostly by calling the HUD's own button methods
 * and then stepping the rig. Frame advances a single frame, Run a span of time, and Spawn takes
 * the hero through the stage start, which has to be over before he can walk or be paused in a
 * meaningful way. Values come partly from GameMaster's static state and partly from copies the HUD
 * holds itself, so some tests set both. PresentTests covers the present button, where the two
 * counts must stay equal.
 */
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Hero;
using Xunit;

namespace Tumblewick.Tests.Stage;

/// <summary>The HUD's stage start, displays, pause, coin pops and the item panel.</summary>
public class HudTests
{
    /// <summary>
    /// The release time is 2.3 s, plus 0.1 s for each heart that fills, plus 0.4 s. Three hearts
    /// give 3.0 s whatever the capacity, and six give 2.3 + 0.6 + 0.4 = 3.3 s.
    /// </summary>
    [Theory]
    // hearts on entry, capacity -> hearts unlocked, seconds until the hero is let go
    [InlineData(1, 3, 3, 2.3f + 0.1f + 0.4f)]
    [InlineData(3, 3, 3, 2.3f + 0.3f + 0.4f)]
    [InlineData(3, 5, 5, 2.3f + 0.3f + 0.4f)]
    [InlineData(6, 6, 6, 3.3f)]
    public void The_spawn_sequence_holds_the_hero_fills_the_hearts_one_by_one_and_lets_him_go(int hearts, int capacity, int unlocked, float release)
    {
        using var r = new HeroRig(health: hearts, maxHealth: capacity);
        r.Frame();
        Assert.True(r.pc.goingDown);
        Assert.Equal(RigidbodyType2D.Kinematic, r.body.bodyType);
        Assert.True(r.hud.pauseItem);
        // A heart that is neither empty nor locked becomes "other" and fails, so this also proves
        // that no heart is full on the first frame. With a capacity of 5, hearts 1 to 5 must be
        // empty and heart 6 locked.
        for (int i = 1; i <= 6; i++)
            Assert.Equal(i <= unlocked ? "empty" : "locked", r.hud.uihearts[i]!.IsInState("empty") ? "empty" : r.hud.uihearts[i]!.IsInState("locked") ? "locked" : "other");
        // the first heart lights 2.3 s in, the others 0.1 s apart
        Assert.True(r.RunUntil(() => r.hud.uihearts[1]!.IsInState("full"), 3));
        // Time moves in whole steps, so the moment is seen up to two steps late.
        Assert.InRange(r.time, 2.3f, 2.3f + 2 * HeroRig.Dt);
        Assert.True(r.RunUntil(() => r.hud.spawnDoneAt >= 0, 2));
        Assert.InRange(r.hud.spawnDoneAt, release - 0.01f, release + 2 * HeroRig.Dt);
        Assert.False(r.pc.goingDown);
        Assert.False(r.hud.pauseItem);
        Assert.Equal(RigidbodyType2D.Dynamic, r.body.bodyType);
        // The hearts filled follow the health on entry, not the capacity: with 3 of 5, hearts 4
        // and 5 stay unlit.
        for (int i = 1; i <= 6; i++) Assert.Equal(i <= hearts, r.hud.uihearts[i]!.IsInState("full"));
    }

    [Theory]
    [InlineData("Grass", 3, "Hills - 3")]
    [InlineData("Winter", 4, "Winter - 4")]
    [InlineData("Castle", 18, "Castle - 18")]
    public void Stage_titles(string world, int stage, string title) => Assert.Equal(title, HUDScript.StageTitle(world, stage));

    [Theory]
    [InlineData(0, 300)]
    [InlineData(150, 600)]
    [InlineData(999, 1200)]
    public void The_experience_bar_shows_the_fraction_of_its_label_from_the_first_frame(int xp, int max)
    {
        // The values go in through the state callback, so they are there for the first frame
        // instead of being set on a finished rig.
        using var r = new HeroRig(state: () => { GameMaster.currentXp = xp; GameMaster.maxXp = max; });
        r.Frame();
        var bar = r.hud.xpBar!;
        Assert.Equal($"{xp} / {max}", r.hud.xpBarText!.text);
        // The bar's value is scaled by its own limits, so the check holds for whatever range the
        // bar uses: 150 of 600 must come out as 0.25. Without the cast the integer division would
        // give 0.
        Assert.Equal((float)xp / max, (bar.value - bar.minValue) / (bar.maxValue - bar.minValue), 4);
    }

    [Fact]
    public void Displays_follow_the_game_state_and_pause_freezes_the_game()
    {
        using var r = new HeroRig();
        r.Spawn();
        GameMaster.totalCoins = 123;
        // The bar reads the HUD's own experience fields here, while the coin display reads
        // GameMaster.totalCoins directly.
        r.hud.gmcurrentXp = 120; r.hud.gmmaxXp = 700;
        r.Frame();
        Assert.Equal("123", r.hud.textCoins!.text);
        Assert.Equal("120 / 700", r.hud.xpBarText!.text);
        Assert.False(r.hud.presentbutton!.activeSelf);

        r.hud.BUT_Pause();
        Assert.Equal(0f, r.engine.clock.timeScale);
        Assert.True(r.hud.pausScreen!.activeSelf);
        Assert.False(r.hud.controlButtons!.activeSelf);
        float x = r.pos.X;
        // The order to walk is given while time stands still. It must move nothing now but must
        // not be lost either: the hero sets off once the pause ends.
        r.pc.StartMoving(1);
        r.Run(0.5f);
        Assert.Equal(x, r.pos.X);
        // The same button ends the pause, so the call is a toggle.
        r.hud.BUT_Pause();
        Assert.Equal(1f, r.engine.clock.timeScale);
        Assert.True(r.hud.controlButtons.activeSelf);
        r.Run(0.2f);
        Assert.True(r.pos.X > x);
    }

    [Fact]
    public void The_escape_key_pauses_and_the_arrow_keys_walk()
    {
        using var r = new HeroRig();
        r.Spawn();
        r.engine.input.SetKey(Key.Right, true);
        r.Frame();
        Assert.Equal(1f, r.pc.hInput);
        r.engine.input.SetKey(Key.Right, false);
        r.engine.input.SetKey(Key.Escape, true);
        r.Frame();
        r.engine.input.SetKey(Key.Escape, false);
        Assert.True(r.hud.pause);
        // A frame with the key up has to lie between the two presses, so that the second one
        // counts as a new press.
        r.Frame();
        r.engine.input.SetKey(Key.Escape, true);
        r.Frame();
        r.engine.input.SetKey(Key.Escape, false);
        Assert.False(r.hud.pause);
        r.Frame();
        Assert.Equal(0f, r.pc.hInput); // the key let go during the pause stops the walk
    }

    [Fact]
    public void Coins_pop_the_icon_every_time_with_sound_off_and_through_an_effect_with_sound_on()
    {
        using var r = new HeroRig();
        r.Spawn();
        // By what follows, 1 means sound off and 0 sound on. With sound off no effect object is
        // switched on and canplop stays true, so the next coin can pop at once.
        GameMaster.isSoundOn = 1;
        r.hud.PlopCoin();
        Assert.True(r.hud.canplop);
        Assert.All(r.hud.coinPlop, p => Assert.False(p!.activeSelf));
        GameMaster.isSoundOn = 0;
        r.hud.PlopCoin();
        // With sound on, one object of coinPlop is switched on and canplop is the lock that keeps
        // further coins out until it has gone, which 0.15 s covers.
        Assert.False(r.hud.canplop);
        Assert.Single(r.hud.coinPlop, p => p!.activeSelf);
        r.hud.PlopCoin(); // locked until the pop is over
        Assert.Single(r.hud.coinPlop, p => p!.activeSelf);
        r.Run(0.15f);
        Assert.True(r.hud.canplop);
        Assert.All(r.hud.coinPlop, p => Assert.False(p!.activeSelf));
    }

    [Fact]
    public void A_hint_shows_clear_of_the_plates_along_the_top_and_of_the_item_panel()
    {
        using var r = new HeroRig();
        r.Run(0.1f);
        var hud = r.hud.transform;
        var board = UILayout.ScreenRect(r.built.hud.items.hintBoard);
        // everything the hint plate must not lie under: the three plates, the item panel with its time bars, its fold arrows
        var others = new List<GameObject> { hud.FindDeep("PlateLeft")!.gameObject, hud.FindDeep("PlateCentre")!.gameObject, hud.FindDeep("PlateRight")!.gameObject,
            r.hud.inventory!, r.hud.invArrowDown!, r.hud.invArrowUp! };
        // The time bars are hidden until an item runs, so they are switched on here to be
        // measured. Their child rectangles are added one by one, because a child can reach beyond
        // its parent.
        foreach (var d in r.hud.itemDurations) { d!.SetActive(true); others.Add(d); others.AddRange(d.GetComponentsInChildren<UIRect>().Select(x => x.gameObject)); }
        foreach (var o in others)
            Assert.False(board.Overlaps(UILayout.ScreenRect(o)), $"the hint board {board} lies under {o.path} {UILayout.ScreenRect(o)}");
    }

    [Fact]
    public void The_item_panel_folds_and_opens_once_per_half_second_and_remembers_its_state()
    {
        using var r = new HeroRig();
        r.Run(0.6f);
        Assert.True(r.hud.inventory!.activeSelf); // "invopen" missing reads 0: open
        // The argument is the state to go to and is also what gets stored under "invopen": 1 is
        // folded, 0 is open.
        r.hud.OpenInventory(1);
        r.hud.OpenInventory(0); // ignored: the fold is running
        Assert.True(r.hud.invArrowUp!.activeSelf);
        // Just over the half second for which the fold refuses further calls. After it the panel
        // is hidden, and the next call opens it at once.
        r.Run(0.55f);
        Assert.False(r.hud.inventory.activeSelf);
        Assert.Equal(1, r.engine.settings.GetInt("invopen"));
        r.hud.OpenInventory(0);
        Assert.True(r.hud.inventory.activeSelf);
        Assert.Equal(0, r.engine.settings.GetInt("invopen"));
    }

    [Fact]
    public void The_camera_follows_sideways_at_height_zero_within_its_bounds()
    {
        using var r = new HeroRig();
        r.Spawn();
        var cam = r.built.camera;
        // the follow moves one step (posDamping x step) past the clamp, so the bounds given to it leave that room
        float room = cam.posDamping * GameClock.StepTime;
        // The stage is 60 wide and the view 32, so the camera's centre may go from 16 to 60 - 16 =
        // 44. The bounds are drawn in by room on both sides, and the camera still comes to rest at
        // 16 and 44 below.
        Assert.Equal(16f + room, cam.minXAndY.X, 3);
        Assert.Equal(60f - 16f - room, cam.maxXAndY.X, 3);
        // at the start the camera waits at the left edge of the stage
        r.Run(0.5f);
        Assert.Equal(16f, cam.transform.position.X, 2);
        // in the middle it follows the hero; a jump does not lift it
        r.player.transform.position = new System.Numerics.Vector3(30, 0, 0);
        r.pc.JumpButton(true);
        r.Run(0.3f);
        Assert.Equal(r.pos.X, cam.transform.position.X, 1);
        Assert.Equal(0f, cam.transform.position.Y, 3);
        // far right it stops at the bound
        r.player.transform.position = new System.Numerics.Vector3(58, 0, 0);
        r.Run(1f);
        Assert.Equal(44f, cam.transform.position.X, 2);
        Assert.Equal(0f, cam.transform.position.Y, 3);
        // a shake moves it for its time, a second one replaces the first
        CameraFollow.ShakeCamera(0.3f, 0.2f);
        CameraFollow.ShakeCamera(0.5f, 0.1f);
        // The second shake is stronger but shorter. Keeping the longer time would leave 0.2 and
        // adding would give 0.3, so 0.1 proves a plain replacement.
        Assert.Equal((0.5f, 0.1f), (CameraFollow.shakeAmount, CameraFollow.shakeTimer));
        r.Run(0.2f);
        Assert.True(CameraFollow.shakeTimer < 0);
    }
}

public class PresentTests
{
    /// <summary>
    /// The number of presents opened so far picks the window: none gives the first, one the second,
    /// and 5 the daily one. Among these cases only the second window sets the item tutorial to 1.
    /// </summary>
    [Theory]
    [InlineData(0, "first", 0)]
    [InlineData(1, "second", 1)]
    [InlineData(5, "daily", 0)]
    public void The_present_button_opens_the_right_window_and_uses_up_one_present(int opened, string window, int tutorial)
    {
        using var r = new HeroRig();
        r.Spawn();
        GameMaster.presentsOpened = opened;
        GameMaster.presentsAvailable = 2;
        // The HUD keeps its own count beside GameMaster's. Both start at 2 and both must drop to
        // 1.
        r.hud.presentsavab = 2;
        // Each template makes a bare object named after its window, so finding the name in the
        // scene tells which one was opened.
        r.hud.firstPresent = new Template("first", () => new GameObject("first"));
        r.hud.secondPresent = new Template("second", () => new GameObject("second"));
        r.hud.dailyPresent = new Template("daily", () => new GameObject("daily"));
        r.hud.OpenPresent();
        Assert.NotNull(GameObject.Find(window));
        Assert.Equal((1, 1), (GameMaster.presentsAvailable, r.hud.presentsavab));
        Assert.Equal(tutorial, GameMaster.itemTutorial);
    }

    [Fact]
    public void Without_a_present_window_the_present_is_kept()
    {
        using var r = new HeroRig();
        r.Spawn();
        GameMaster.presentsAvailable = 1;
        r.hud.presentsavab = 1;
        // With no template there is nothing to show, and neither count may drop, or the player
        // would lose a present for nothing.
        r.hud.firstPresent = r.hud.secondPresent = r.hud.dailyPresent = null;
        r.hud.OpenPresent();
        Assert.Equal((1, 1), (GameMaster.presentsAvailable, r.hud.presentsavab));
    }
}
