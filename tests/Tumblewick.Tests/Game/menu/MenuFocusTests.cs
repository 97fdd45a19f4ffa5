using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Menu;

[Collection("MenuGameState")]
public class MenuFocusTests
{
    private static void Tap(MenuWorld w, Key key)
    {
        w.engine.input.SetKey(key, true);
        w.engine.Tick(MenuWorld.Frame);
        w.engine.input.SetKey(key, false);
        w.engine.Tick(MenuWorld.Frame);
    }

    [Fact]
    public void Arrows_move_the_focus_between_neighbours_and_an_open_window_keeps_it()
    {
        using var w = new MenuWorld();
        w.OpenMenu(1);
        var f = w.built.focus;
        Tap(w, Key.Enter);                       // the first key only shows the focus
        Assert.Same(w.built.play, f.focused);
        Assert.True(f.frame!.activeInHierarchy);
        Assert.Same(w.built.play.transform, f.frame.transform.parentTransform);
        Assert.Equal(1, w.menu.currentPosition);
        Tap(w, Key.Down);
        Assert.Same(w.built.info, f.focused);    // straight below the play button
        Tap(w, Key.Left);
        Assert.Same(w.built.settings, f.focused);
        Tap(w, Key.Left);                        // nothing further left: stays
        Assert.Same(w.built.settings, f.focused);

        // the information panel takes the focus while it is open; Enter on its button closes it
        Tap(w, Key.Right);
        Tap(w, Key.Enter);
        Assert.True(w.menu.infoDialog!.activeSelf);
        w.engine.Tick(MenuWorld.Frame);
        Assert.True(f.focused!.transform.IsChildOf(w.menu.infoDialog.transform));
        Tap(w, Key.Left);                        // the screen behind is out of reach
        Assert.True(f.focused!.transform.IsChildOf(w.menu.infoDialog.transform));
        Tap(w, Key.Enter);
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
        using var w = new MenuWorld();
        w.gm.pressedPlay = true; // not the first launch's shortcut
        w.OpenMenu(1);
        w.menu.But_Play();
        w.Run(1.5f);
        Assert.Equal(2, w.menu.currentPosition);
        var f = w.built.focus;
        Tap(w, Key.Right);
        Assert.Same(w.built.worldButtons[1], f.focused);
        Tap(w, Key.Right);
        Assert.Same(w.built.worldButtons[2], f.focused);
        Tap(w, Key.Down);                        // the unlock button on world 2's lock
        Assert.Same(w.menu.lockedButtons[2]!.GetComponent<Button>(), f.focused);
        Tap(w, Key.Down);
        Assert.Same(w.built.randomEntry, f.focused);
        Tap(w, Key.Up);                          // nearest above the random entry: the hills
        Assert.Same(w.built.worldButtons[1], f.focused);
        Tap(w, Key.Right);
        Tap(w, Key.Down);
        Tap(w, Key.Enter);                       // opens world 2's unlock dialog, which takes the focus
        Assert.True(w.menu.worldunlockDialogs[2]!.activeSelf);
        w.engine.Tick(MenuWorld.Frame);
        Assert.True(f.focused!.transform.IsChildOf(w.menu.worldunlockDialogs[2]!.transform));
    }
}
