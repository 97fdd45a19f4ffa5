using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Platform;
using Tumblewick.Tests.Hero;

namespace Tumblewick.Tests.Stage;

/// <summary>The on-screen controls show for touch and for the mouse on them, and go away while keys or a pad are used.</summary>
public class TouchControlsTests
{
    [Theory]
    // setting (0 by use, 1 always, 2 never) | uses, one per frame: k key, p pad button, t finger, m mouse away from the
    // controls, M mouse on a control's place, . nothing | shown after each ("" before any use: shown)
    [InlineData(0, "", "")]
    [InlineData(0, "k", "0")]
    [InlineData(0, "p.", "00")]
    [InlineData(0, "km", "00")]       // a click away from them (the pause button, the sky) leaves them away
    [InlineData(0, "kM", "01")]       // the mouse where a control sits brings them back
    [InlineData(0, "kt", "01")]       // a finger anywhere brings them back
    [InlineData(0, "kMkt.", "01011")]
    [InlineData(0, "m", "1")]
    [InlineData(1, "kp", "11")]
    [InlineData(2, "tM", "00")]
    public void The_touch_controls_follow_the_last_use_unless_the_setting_forces_them(int setting, string uses, string shown)
    {
        using var r = new HeroRig();
        r.engine.settings.SetInt(SettingsKeys.TouchControls, setting);
        r.Spawn();
        var touch = r.built.hud.touch;
        var pad = touch.pad!;
        Assert.Equal(setting != 2, pad.activeInHierarchy);
        var onLeft = UILayout.ScreenCenter(r.built.hud.left.gameObject);
        var away = new Vector2(320, 150);
        var input = r.engine.input;
        for (int i = 0; i < uses.Length; i++)
        {
            switch (uses[i])
            {
                case 'k': input.SetKey(Key.X, true); input.SetKey(Key.X, false); break;
                case 'p': input.SetKey(Key.PadY, true); input.SetKey(Key.PadY, false); break;
                case 't': r.engine.ui.SetTouch(3, away, true); r.engine.ui.SetTouch(3, away, false); break;
                case 'm': input.SetPointer(away, true); input.SetPointer(away, false); break;
                case 'M': input.SetPointer(onLeft, true); input.SetPointer(onLeft, false); break;
            }
            r.Frame();
            r.Frame();
            Assert.True((shown[i] == '1') == pad.activeInHierarchy, $"after '{uses[..(i + 1)]}': expected {(shown[i] == '1' ? "shown" : "hidden")}");
        }
        // hiding the picture never stops the keys: the control layer itself stays on
        Assert.True(r.hud.controlButtons!.activeSelf);
    }
}
