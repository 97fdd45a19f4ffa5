using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// The mouse's and the gamepads' button events as the windowing library (SDL2) receives them, kept
/// until the next frame and then handed to the engine in order, before the devices are polled. The
/// framework only polls these devices once a frame, so a click or a pad tap shorter than a frame (a
/// quick tap on a slow frame) never showed; with the events the engine's input sees every press and
/// every release (keys come through the window's own key events, <see cref="KeyFeed"/>).
/// Events come in on the library's thread of choice, so they queue under a lock; nothing is
/// allocated per event or per frame.
/// </summary>
public sealed class DeviceEvents : IDisposable
{
    // SDL2 event types and the offsets of the fields read (SDL_events.h)
    internal const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    internal const uint PadAxisMotion = 0x650, PadButtonDown = 0x651, PadButtonUp = 0x652, PadRemoved = 0x654;
    /// <summary>The mouse id SDL gives the mouse events it makes from touches (the fingers come as touches).</summary>
    public const uint TouchMouseId = 0xFFFFFFFF;
    private const byte SdlLeftButton = 1;
    /// <summary>The size of SDL2's event union.</summary>
    public const int EventSize = 56;

    private enum Kind : byte { Pointer, PadButton, PadAxis, PadGone }

    private struct Pending
    {
        public Kind kind;
        public bool down;
        public int which, code, x, y, value;
    }

    private const int Capacity = 256;
    private readonly Pending[] _queue = new Pending[Capacity];
    private int _head, _count;
    private readonly object _gate = new();
    /// <summary>Events dropped because more than <see cref="Capacity"/> came between two frames.</summary>
    public int dropped { get; private set; }

    // pads by instance id: which of the engine's pad keys each holds, from buttons and from the stick and triggers
    private const int MaxPads = 8;
    private readonly int[] _padIds = new int[MaxPads];
    private readonly bool[] _padUsed = new bool[MaxPads];
    private readonly bool[,] _padButtons = new bool[MaxPads, (int)Key.Count];
    private readonly bool[,] _padAnalog = new bool[MaxPads, (int)Key.Count];

    private static DeviceEvents? _watching;
    private IntPtr _delWatch;

    /// <summary>Starts watching the library's events; false (and the devices are only polled) when SDL cannot be found.</summary>
    public unsafe bool Watch()
    {
        if (!NativeWindow.TryExport("SDL_AddEventWatch", out var add) || !NativeWindow.TryExport("SDL_DelEventWatch", out _delWatch))
        {
            Log.Warning("input: SDL's event watch not found; mouse and pad buttons are read once a frame");
            return false;
        }
        _watching = this;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        return true;
    }

    public unsafe void Dispose()
    {
        if (_watching != this) return;
        if (_delWatch != IntPtr.Zero)
            ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)_delWatch)(&OnEvent, IntPtr.Zero);
        _watching = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        try { _watching?.Receive(new ReadOnlySpan<byte>((void*)sdlEvent, EventSize)); }
        catch (Exception e) { Log.Warning($"input: event not read: {e.Message}"); }
        return 1;
    }

    /// <summary>Takes one SDL event (its raw bytes); everything but mouse and pad buttons, the pad's stick and triggers and a pad going away is ignored.</summary>
    public void Receive(ReadOnlySpan<byte> e)
    {
        uint type = MemoryMarshal.Read<uint>(e);
        Pending p = default;
        switch (type)
        {
            case MouseButtonDown or MouseButtonUp:
                if (MemoryMarshal.Read<uint>(e[12..]) == TouchMouseId || e[16] != SdlLeftButton) return;
                p.kind = Kind.Pointer;
                p.down = type == MouseButtonDown;
                p.x = MemoryMarshal.Read<int>(e[20..]);
                p.y = MemoryMarshal.Read<int>(e[24..]);
                break;
            case PadButtonDown or PadButtonUp:
                p.kind = Kind.PadButton;
                p.down = type == PadButtonDown;
                p.which = MemoryMarshal.Read<int>(e[8..]);
                p.code = e[12];
                break;
            case PadAxisMotion:
                p.kind = Kind.PadAxis;
                p.which = MemoryMarshal.Read<int>(e[8..]);
                p.code = e[12];
                p.value = MemoryMarshal.Read<short>(e[16..]);
                break;
            case PadRemoved:
                p.kind = Kind.PadGone;
                p.which = MemoryMarshal.Read<int>(e[8..]);
                break;
            default:
                return;
        }
        lock (_gate)
        {
            if (_count == Capacity) { dropped++; return; }
            _queue[(_head + _count) % Capacity] = p;
            _count++;
        }
    }

    /// <summary>Forgets what came in (the window is not in front: its input is not the game's).</summary>
    public void Clear()
    {
        lock (_gate) { _head = 0; _count = 0; }
        Array.Clear(_padUsed);
        Array.Clear(_padButtons);
        Array.Clear(_padAnalog);
    }

    /// <summary>Hands the events since the last frame to the engine, in the order they came.</summary>
    public void Drain(InputState input, in VirtualScreen screen)
    {
        while (true)
        {
            Pending p;
            lock (_gate)
            {
                if (_count == 0) return;
                p = _queue[_head];
                _head = (_head + 1) % Capacity;
                _count--;
            }
            switch (p.kind)
            {
                case Kind.Pointer:
                    input.SetPointer(screen.ToVirtual(p.x, p.y), p.down);
                    break;
                case Kind.PadButton:
                    var key = PadKey(p.code);
                    if (key != Key.None) SetPad(input, Slot(p.which), key, p.down, analog: false);
                    break;
                case Kind.PadAxis:
                    Axis(input, Slot(p.which), p.code, p.value);
                    break;
                case Kind.PadGone:
                    Gone(input, p.which);
                    break;
            }
        }
    }

    /// <summary>SDL's controller buttons → the engine's pad keys.</summary>
    internal static Key PadKey(int sdlButton) => sdlButton switch
    {
        0 => Key.PadA, 1 => Key.PadB, 2 => Key.PadX, 3 => Key.PadY,
        4 => Key.PadBack, 6 => Key.PadStart,
        9 => Key.PadLeftShoulder, 10 => Key.PadRightShoulder,
        11 => Key.PadDpadUp, 12 => Key.PadDpadDown, 13 => Key.PadDpadLeft, 14 => Key.PadDpadRight,
        _ => Key.None,
    };

    private const int AnalogOn = (int)(KeyMap.AnalogThreshold * short.MaxValue);

    private void Axis(InputState input, int slot, int axis, int value)
    {
        switch (axis)
        {
            case 0: // left stick across
                SetPad(input, slot, Key.PadDpadLeft, value <= -AnalogOn, analog: true);
                SetPad(input, slot, Key.PadDpadRight, value >= AnalogOn, analog: true);
                break;
            case 1: // left stick up and down (SDL counts down as positive)
                SetPad(input, slot, Key.PadDpadUp, value <= -AnalogOn, analog: true);
                SetPad(input, slot, Key.PadDpadDown, value >= AnalogOn, analog: true);
                break;
            case 4: SetPad(input, slot, Key.PadLeftTrigger, value >= AnalogOn, analog: true); break;
            case 5: SetPad(input, slot, Key.PadRightTrigger, value >= AnalogOn, analog: true); break;
        }
    }

    /// <summary>A pad key is down while any pad holds it by its button, its stick or its trigger.</summary>
    private void SetPad(InputState input, int slot, Key key, bool down, bool analog)
    {
        int k = (int)key;
        var held = analog ? _padAnalog : _padButtons;
        if (held[slot, k] == down) return;
        held[slot, k] = down;
        input.SetKey(key, down || HeldElsewhere(k));
    }

    private bool HeldElsewhere(int k)
    {
        for (int s = 0; s < MaxPads; s++) if (_padUsed[s] && (_padButtons[s, k] || _padAnalog[s, k])) return true;
        return false;
    }

    private int Slot(int which)
    {
        int free = -1;
        for (int s = 0; s < MaxPads; s++)
        {
            if (_padUsed[s] && _padIds[s] == which) return s;
            if (!_padUsed[s] && free < 0) free = s;
        }
        if (free < 0) free = MaxPads - 1; // more pads than slots: the last one is shared
        _padUsed[free] = true;
        _padIds[free] = which;
        return free;
    }

    /// <summary>A pad that goes away lets go of everything it held.</summary>
    private void Gone(InputState input, int which)
    {
        for (int s = 0; s < MaxPads; s++)
        {
            if (!_padUsed[s] || _padIds[s] != which) continue;
            _padUsed[s] = false;
            for (int k = 0; k < (int)Key.Count; k++)
            {
                if (!_padButtons[s, k] && !_padAnalog[s, k]) continue;
                _padButtons[s, k] = _padAnalog[s, k] = false;
                if (!HeldElsewhere(k)) input.SetKey((Key)k, false);
            }
        }
    }
}
