using Microsoft.Xna.Framework.Input;
using Tumblewick.Platform;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tumblewick.Desktop;

/// <summary>Which device keys and gamepad buttons feed which of the engine's keys.</summary>
public static class KeyMap
{
    /// <summary>Keyboard keys → engine keys. The number pad's digits count as the row digits.</summary>
    public static readonly (XKeys device, Key key)[] Keyboard = BuildKeyboard();

    /// <summary>Gamepad buttons → engine keys (the triggers and the left stick are read separately).</summary>
    public static readonly (Buttons device, Key key)[] Pad =
    {
        (Buttons.A, Key.PadA), (Buttons.B, Key.PadB), (Buttons.X, Key.PadX), (Buttons.Y, Key.PadY),
        (Buttons.Start, Key.PadStart), (Buttons.Back, Key.PadBack),
        (Buttons.LeftShoulder, Key.PadLeftShoulder), (Buttons.RightShoulder, Key.PadRightShoulder),
        (Buttons.DPadLeft, Key.PadDpadLeft), (Buttons.DPadRight, Key.PadDpadRight),
        (Buttons.DPadUp, Key.PadDpadUp), (Buttons.DPadDown, Key.PadDpadDown),
    };

    /// <summary>How far a stick or trigger must move to count as pressed.</summary>
    public const float AnalogThreshold = 0.5f;

    private static (XKeys, Key)[] BuildKeyboard()
    {
        var l = new List<(XKeys, Key)>
        {
            (XKeys.Left, Key.Left), (XKeys.Right, Key.Right), (XKeys.Up, Key.Up), (XKeys.Down, Key.Down),
            (XKeys.Space, Key.Space), (XKeys.Enter, Key.Enter), (XKeys.Escape, Key.Escape), (XKeys.Tab, Key.Tab),
            (XKeys.Back, Key.Backspace), (XKeys.LeftShift, Key.LeftShift), (XKeys.RightShift, Key.RightShift),
            (XKeys.LeftControl, Key.LeftControl), (XKeys.RightControl, Key.RightControl),
            (XKeys.LeftAlt, Key.LeftAlt), (XKeys.RightAlt, Key.RightAlt),
        };
        for (int i = 0; i < 26; i++) l.Add((XKeys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) { l.Add((XKeys.D0 + i, Key.D0 + i)); l.Add((XKeys.NumPad0 + i, Key.D0 + i)); }
        for (int i = 0; i < 12; i++) l.Add((XKeys.F1 + i, Key.F1 + i));
        return l.ToArray();
    }

    private static readonly Dictionary<XKeys, Key> ByDevice = Keyboard.ToDictionary(e => e.device, e => e.key);

    /// <summary>The engine key a keyboard key feeds, or <see cref="Key.None"/>.</summary>
    public static Key KeyOf(XKeys device) => ByDevice.TryGetValue(device, out var k) ? k : Key.None;

    private static readonly bool[] Scratch = new bool[(int)Key.Count];

    /// <summary>Feeds one poll of the devices into the engine's input (several device keys may feed one engine key; Enter with Alt held is the window's).</summary>
    public static void Apply(InputState input, in KeyboardState kb, in GamePadState pad)
        => Apply(input, kb, new ReadOnlySpan<GamePadState>(in pad));

    /// <summary>The same with every connected pad: a pad key is held while any pad holds it.</summary>
    public static void Apply(InputState input, in KeyboardState kb, ReadOnlySpan<GamePadState> pads)
    {
        Array.Clear(Scratch);
        foreach (var (d, k) in Keyboard) if (kb.IsKeyDown(d)) Scratch[(int)k] = true;
        // Alt+Enter belongs to the window (fullscreen): the game does not see that Enter
        if (kb.IsKeyDown(XKeys.LeftAlt) || kb.IsKeyDown(XKeys.RightAlt)) Scratch[(int)Key.Enter] = false;
        foreach (ref readonly var pad in pads)
        {
            if (!pad.IsConnected) continue;
            foreach (var (d, k) in Pad) if (pad.IsButtonDown(d)) Scratch[(int)k] = true;
            var stick = pad.ThumbSticks.Left;
            if (stick.X <= -AnalogThreshold) Scratch[(int)Key.PadDpadLeft] = true;
            if (stick.X >= AnalogThreshold) Scratch[(int)Key.PadDpadRight] = true;
            if (stick.Y >= AnalogThreshold) Scratch[(int)Key.PadDpadUp] = true;
            if (stick.Y <= -AnalogThreshold) Scratch[(int)Key.PadDpadDown] = true;
            if (pad.Triggers.Left >= AnalogThreshold) Scratch[(int)Key.PadLeftTrigger] = true;
            if (pad.Triggers.Right >= AnalogThreshold) Scratch[(int)Key.PadRightTrigger] = true;
        }
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var k = (Key)i;
            if (k == Key.MouseLeft || k == Key.MouseRight) continue;
            input.SetKey(k, Scratch[i]);
        }
    }
}

/// <summary>
/// The window's key events fed into the engine as they come, so a key pressed and let go between two
/// polls still reaches the game as a press. Tracks the device keys held, since two of them can feed
/// one engine key (the row's 4 and the number pad's 4).
/// </summary>
public sealed class KeyFeed
{
    private readonly HashSet<XKeys> _held = new();

    public void Down(InputState input, XKeys device, bool altHeld)
    {
        var k = KeyMap.KeyOf(device);
        if (k == Key.None) return;
        // Alt+Enter is the window's
        if (k == Key.Enter && altHeld) return;
        _held.Add(device);
        input.SetKey(k, true);
    }

    public void Up(InputState input, XKeys device)
    {
        var k = KeyMap.KeyOf(device);
        if (k == Key.None || !_held.Remove(device)) return;
        foreach (var d in _held) if (KeyMap.KeyOf(d) == k) return;
        input.SetKey(k, false);
    }

    /// <summary>Forgets every key (the window lost the focus).</summary>
    public void Clear() => _held.Clear();
}
