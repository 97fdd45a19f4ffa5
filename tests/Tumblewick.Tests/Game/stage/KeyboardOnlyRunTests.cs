using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Stage;

/// <summary>
/// A first launch played with the keyboard alone, as a player without a mouse meets it: the consent
/// question, the title, Hills 1, a fall into the first pit, Retry from the game-over screen, the
/// goal, the tally and Next. No pointer event is sent at any point.
/// </summary>
public class KeyboardOnlyRunTests
{
    private static MenuFocus HudFocus() => GameObject.Find(ObjectNames.Hud)!.GetComponent<MenuFocus>()!;

    [Fact]
    public void Title_hills_one_a_death_retry_the_goal_the_tally_and_next_with_keys_alone()
    {
        using var w = new StageWorld(stage: null);
        w.Until(() => w.sceneName == "Menu" && MenuScene.last!.menu.consentDialog!.activeSelf, 6, "the consent question");
        var menu = MenuScene.last!;
        w.Tap(Key.Enter);                      // the first key shows the focus inside the question
        w.Tap(Key.Enter);                      // "Yes, fine"
        Assert.False(menu.menu.consentDialog!.activeSelf);
        w.Tap(Key.Enter);
        Assert.Same(menu.play, menu.focus.focused);
        w.Tap(Key.Enter);                      // the first launch's play goes straight into Hills 1
        w.EnterStage();
        Assert.Equal("Hills - 1", w.hud.stageText!.text);
        // played with keys: the touch controls stay away
        Assert.False(GameObject.Find(ObjectNames.Hud)!.GetComponent<TouchControls>()!.pad!.activeInHierarchy);

        // over the steps, then into the first pit
        var pilot = new Pilot(w, WorldScenes.last!.stage!) { jumpsUntilX = 29 };
        pilot.Start();
        for (int i = 0; i < 60 * 10 && PlayerHealth.isAlive; i++) pilot.Step();
        Assert.False(PlayerHealth.isAlive);
        w.engine.input.SetKey(Key.Right, false);
        w.Until(() => w.hud.goScreen!.activeSelf, 4, "the game-over screen");
        w.runner.Step();
        var focus = HudFocus();
        Assert.Equal("Respawn", focus.focused!.gameObject.name);   // the frame is on the main button at once
        w.Tap(Key.Down);
        w.Tap(Key.Left);
        Assert.Equal("Retry", focus.focused!.gameObject.name);
        var oldHud = w.hud;
        w.Tap(Key.Enter);
        w.Until(() => GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>() is { } h && h != oldHud && h.spawnDoneAt >= 0, 10, "the stage again from its start");
        Assert.True(PlayerHealth.isAlive);

        // the whole stage this time, to the goal and the tally
        pilot = new Pilot(w, WorldScenes.last!.stage!);
        pilot.Start();
        for (int i = 0; i < 60 * 60 && !GoalScript.goalReached; i++) pilot.Step();
        Assert.True(GoalScript.goalReached, $"the goal was not reached; the hero stands at {w.player!.transform.position}");
        w.Until(() => w.hud.tallyLog.Exists(t => t.step == "done"), 15, "the end of the tally");
        w.engine.input.SetKey(Key.Right, false);
        w.runner.Step();
        focus = HudFocus();
        Assert.Equal("Next", focus.focused!.gameObject.name);
        var built = WorldScenes.last;
        w.Tap(Key.Enter);
        w.Until(() => WorldScenes.last != built && w.hud.spawnDoneAt >= 0, 10, "Hills 2");
        Assert.Equal(2, GameMaster.stageID);
        Assert.Equal("Hills - 2", w.hud.stageText!.text);

        // keys were all this player used
        Assert.Equal(InputDevice.Keyboard, w.engine.input.lastDevice);
        Assert.False(w.engine.input.pointerDown);
    }
}
