using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

/// <summary>How the host's key changes between frames read in the frames: taps shorter than a frame, re-presses, devices.</summary>
public class InputStateTests
{
    public static TheoryData<string, string, string> Changes()
    {
        // per frame, the changes before it ("d" down, "u" up) | per frame: P pressed, R released, B both, H held, - nothing
        var rows = new (string changes, string expected)[]
        {
            ("du,", "P,R"),             // pressed and let go before the frame: one press, released in the next
            ("d,u", "P,R"),
            ("d,,u,", "P,H,R,-"),
            ("d,ud,", "P,B,H"),         // held, let go and pressed again before the frame: a fresh press
            ("d,udu,", "P,B,R"),        // ... and let go again: the fresh press still counts, released next
            ("dud,u", "P,R"),
            ("u,dudu,", "-,P,R"),       // two taps between two frames count once
        };
        var data = new TheoryData<string, string, string>();
        foreach (var device in new[] { "key", "pad", "mouse" })
            foreach (var (c, e) in rows) data.Add(device, c, e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_between_frames_read_as_presses_and_releases_for_keys_pad_and_mouse(string device, string changes, string expected)
    {
        var input = new InputState();
        input.MapButton("Tap", Key.Space, Key.Enter, Key.PadA);
        var frames = changes.Split(',');
        var want = expected.Split(',');
        Assert.Equal(want.Length, frames.Length);
        var key = device == "pad" ? Key.PadA : Key.Space;
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (char c in frames[f])
            {
                if (device == "mouse") input.SetPointer(new Vector2(10, 10), c == 'd');
                else input.SetKey(key, c == 'd');
            }
            input.BeginFrame();
            bool p, r, h;
            if (device == "mouse") (p, r, h) = (input.pointerPressed, input.pointerReleased, input.pointerDown);
            else (p, r, h) = (input.GetKeyDown(key), input.GetKeyUp(key), input.GetKey(key));
            string got = p && r ? "B" : p ? "P" : r ? "R" : h ? "H" : "-";
            Assert.True(want[f] == got, $"{device} frame {f}: expected {want[f]}, got {got}");
            if (device != "mouse") Assert.Equal(p, input.GetButtonDown("Tap"));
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
