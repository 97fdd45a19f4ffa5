using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

/// <summary>How the host's key changes between frames read in the frames: taps shorter than a frame, re-presses, devices.</summary>
public class InputStateTests
{
    [Theory]
    // per frame, the changes before it ("d" down, "u" up) | per frame: P pressed, R released, B both, H held, - nothing
    [InlineData("du,", "P,R")]          // pressed and let go before the frame: one press, released in the next
    [InlineData("d,u", "P,R")]
    [InlineData("d,,u,", "P,H,R,-")]
    [InlineData("d,ud,", "P,B,H")]      // held, let go and pressed again before the frame: a fresh press
    [InlineData("dud,u", "P,R")]
    [InlineData("u,dudu,", "-,P,R")]    // two taps between two frames count once
    public void Key_changes_between_frames_read_as_presses_and_releases(string changes, string expected)
    {
        var input = new InputState();
        input.MapButton("Tap", Key.Space, Key.Enter);
        var frames = changes.Split(',');
        var want = expected.Split(',');
        Assert.Equal(want.Length, frames.Length);
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (char c in frames[f]) input.SetKey(Key.Space, c == 'd');
            input.BeginFrame();
            bool p = input.GetKeyDown(Key.Space), r = input.GetKeyUp(Key.Space), h = input.GetKey(Key.Space);
            string got = p && r ? "B" : p ? "P" : r ? "R" : h ? "H" : "-";
            Assert.True(want[f] == got, $"frame {f}: expected {want[f]}, got {got}");
            Assert.Equal(p, input.GetButtonDown("Tap"));
        }
    }

    [Theory]
    // devices used, one per frame: k key, p pad button, m mouse press, t finger, . nothing | last device after each
    [InlineData("k.", "Keyboard,Keyboard")]
    [InlineData("pk", "Gamepad,Keyboard")]
    [InlineData("mk.p", "Pointer,Keyboard,Keyboard,Gamepad")]
    [InlineData("tk", "Touch,Keyboard")]
    [InlineData(".", "None")]
    public void The_last_device_used_is_the_one_that_gave_the_last_press(string uses, string expected)
    {
        using var t = new TestEngine();
        var input = t.engine.input;
        var want = expected.Split(',');
        for (int f = 0; f < uses.Length; f++)
        {
            switch (uses[f])
            {
                case 'k': input.SetKey(Key.Left, true); input.SetKey(Key.Left, false); break;
                case 'p': input.SetKey(Key.PadA, true); input.SetKey(Key.PadA, false); break;
                case 'm': input.SetPointer(new Vector2(5, 5), true); input.SetPointer(new Vector2(5, 5), false); break;
                case 't': t.engine.ui.SetTouch(7, new Vector2(5, 5), true); t.engine.ui.SetTouch(7, new Vector2(5, 5), false); break;
            }
            t.Tick(1f / 60f);
            Assert.Equal(want[f], input.lastDevice.ToString());
        }
    }
}
