using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>Keys and buttons the hosts know. Gamepad buttons are keys too, so mappings stay in one place.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PadA, PadB, PadX, PadY, PadStart, PadBack, PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger,
    PadDpadLeft, PadDpadRight, PadDpadUp, PadDpadDown,
    MouseLeft, MouseRight,
    Count,
}

/// <summary>The kind of device that gave the last press: keys, pad buttons, the mouse or a finger.</summary>
public enum InputDevice { None, Keyboard, Gamepad, Pointer, Touch }

/// <summary>
/// The input of one frame. The host sets raw states at any time (<see cref="SetKey"/>, <see cref="SetPointer"/>);
/// <see cref="BeginFrame"/> turns them into "pressed this frame" and "released this frame".
/// A press and release that both happen between two frames still count as one press, and a key let go
/// and pressed again between two frames counts as released and pressed again.
/// Named virtual buttons ("Jump", ...) are sets of keys.
/// </summary>
public sealed class InputState
{
    private const int N = (int)Key.Count;
    private readonly bool[] _raw = new bool[N], _down = new bool[N], _pressed = new bool[N], _released = new bool[N];
    private readonly bool[] _tappedSinceFrame = new bool[N], _liftedSinceFrame = new bool[N];
    private bool _touchedSinceFrame;
    private readonly Dictionary<string, Key[]> _buttons = new();

    public Vector2 pointerPosition { get; private set; }
    private bool _pointerRaw, _pointerTapped, _pointerLifted;
    public bool pointerDown { get; private set; }
    public bool pointerPressed { get; private set; }
    public bool pointerReleased { get; private set; }
    /// <summary>What the player pressed last (a finger beats the mouse, the mouse beats keys, within one frame).</summary>
    public InputDevice lastDevice { get; private set; }
    /// <summary>The device that gave a press in this frame, or <see cref="InputDevice.None"/>.</summary>
    public InputDevice deviceThisFrame { get; private set; }
    /// <summary>Pointer position in the 640 × 360 virtual screen (top-left origin) as the host last set it.</summary>
    private Vector2 _rawPointer;

    public bool HasButton(string name) => _buttons.ContainsKey(name);
    /// <summary>The keys of a named button (empty when there is none by that name).</summary>
    public IReadOnlyList<Key> ButtonKeys(string name) => _buttons.TryGetValue(name, out var k) ? k : Array.Empty<Key>();

    /// <summary>Defines (or redefines) a named virtual button as any of these keys.</summary>
    public void MapButton(string name, params Key[] keys) => _buttons[name] = keys;

    /// <summary>Defines every named control of a table (the game hands its own table over at start).</summary>
    public void MapButtons(IEnumerable<(string name, Key[] keys)> table)
    {
        foreach (var (name, keys) in table) MapButton(name, keys);
    }

    /// <summary>The named buttons defined so far.</summary>
    public IReadOnlyCollection<string> buttonNames => _buttons.Keys;

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (down && !_raw[i]) _tappedSinceFrame[i] = true;
        if (!down && _raw[i]) _liftedSinceFrame[i] = true;
        _raw[i] = down;
    }

    public void SetPointer(Vector2 virtualScreenPosition, bool down)
    {
        _rawPointer = virtualScreenPosition;
        if (down && !_pointerRaw) _pointerTapped = true;
        if (!down && _pointerRaw) _pointerLifted = true;
        _pointerRaw = down;
    }

    /// <summary>A finger went down on the screen (the interface layer tracks the fingers themselves).</summary>
    public void NoteTouch() => _touchedSinceFrame = true;

    /// <summary>Releases everything (focus lost, scene change in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_raw);
        _pointerRaw = false;
    }

    internal void BeginFrame()
    {
        var device = InputDevice.None;
        for (int i = 0; i < N; i++)
        {
            Latch.Step(_raw[i], ref _tappedSinceFrame[i], ref _liftedSinceFrame[i], ref _down[i], out _pressed[i], out _released[i]);
            if (_pressed[i] && device == InputDevice.None) device = DeviceOf((Key)i);
        }
        bool pDown = pointerDown;
        Latch.Step(_pointerRaw, ref _pointerTapped, ref _pointerLifted, ref pDown, out bool pPressed, out bool pReleased);
        pointerDown = pDown;
        pointerPressed = pPressed;
        pointerReleased = pReleased;
        pointerPosition = _rawPointer;
        if (pointerPressed) device = InputDevice.Pointer;
        if (_touchedSinceFrame) device = InputDevice.Touch;
        _touchedSinceFrame = false;
        deviceThisFrame = device;
        if (device != InputDevice.None) lastDevice = device;
    }

    private static InputDevice DeviceOf(Key k) => k switch
    {
        >= Key.PadA and <= Key.PadDpadDown => InputDevice.Gamepad,
        Key.MouseLeft or Key.MouseRight => InputDevice.Pointer,
        _ => InputDevice.Keyboard,
    };

    public bool GetKey(Key k) => _down[(int)k];
    public bool GetKeyDown(Key k) => _pressed[(int)k];
    public bool GetKeyUp(Key k) => _released[(int)k];

    /// <summary>Takes a press of this frame away from everything that reads it later in the frame: what a
    /// key closed (a video, a popup, a dialog) keeps the key, so it does not also press what lay behind.</summary>
    public void Consume(Key k) => _pressed[(int)k] = false;
    /// <summary>Takes every key press of this frame away (a full-screen presentation holds the keys).</summary>
    public void ConsumeKeys() => Array.Clear(_pressed);

    public bool GetButton(string name) { foreach (var k in Keys(name)) if (_down[(int)k]) return true; return false; }
    public bool GetButtonDown(string name)
    {
        bool any = false;
        foreach (var k in Keys(name)) { if (_pressed[(int)k]) any = true; else if (_down[(int)k]) return false; }
        return any;
    }
    public bool GetButtonUp(string name)
    {
        bool any = false;
        foreach (var k in Keys(name)) { if (_released[(int)k]) any = true; else if (_down[(int)k]) return false; }
        return any;
    }

    private Key[] Keys(string name) => _buttons.TryGetValue(name, out var k) ? k : throw new ArgumentException($"no input button named '{name}'");
}

/// <summary>
/// One key, button or finger from the host's raw changes to what a frame reads. A press the host saw
/// always counts as down for at least one frame, however soon it was let go, and a release is never
/// lost: let go and pressed again between two frames reads as released and pressed in the same frame.
/// Several taps between two frames count as one.
/// </summary>
internal static class Latch
{
    public static void Step(bool raw, ref bool tapped, ref bool lifted, ref bool down, out bool pressed, out bool released)
    {
        bool was = down;
        bool now = raw || tapped;
        // held, let go and pressed again since the last frame: a fresh press
        bool again = was && now && lifted && tapped;
        pressed = (now && !was) || again;
        released = (was && !now) || again;
        down = now;
        tapped = false;
        lifted = false;
    }
}

/// <summary>The current engine's input, in the names game code expects.</summary>
public static class Input
{
    private static InputState S => Engine.Current.input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static Vector2 pointerPosition => S.pointerPosition;
}
