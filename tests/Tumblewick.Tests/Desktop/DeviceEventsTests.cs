/*
 * Drives a virtual game controller through the native SDL2 library and checks that its button
 * events leave DeviceEvents and InputState as presses, holds and releases. The test looks up SDL
 * functions by name with Fn, starts the subsystems, begins watching, then attaches and opens the
 * pad. From there a step sets a button, pumps SDL, drains the feed into the input and begins a
 * frame, in that order. Where SDL2 cannot be loaded, the test prints a line and passes.
 */
using System.Runtime.InteropServices;
using Tumblewick.Desktop;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Desktop;

/// <summary>The window's device events as the windowing library itself makes them, from a virtual gamepad.</summary>
public sealed unsafe class DeviceEventsTests
{
    private static IntPtr Fn(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out var f) ? f : throw new InvalidOperationException(name);

    [Fact]
    public void A_pad_tap_between_two_frames_from_the_library_reaches_the_game_as_a_press_and_a_release()
    {
        if (!NativeLibrary.TryLoad("libSDL2-2.0.so.0", typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var sdl))
        {
            Console.WriteLine("SDL2 is not found here: the library's own pad events are not checked");
            return;
        }
        var setHint = (delegate* unmanaged<byte*, byte*, int>)Fn(sdl, "SDL_SetHint");
        var init = (delegate* unmanaged<uint, int>)Fn(sdl, "SDL_InitSubSystem");
        var quit = (delegate* unmanaged<uint, void>)Fn(sdl, "SDL_QuitSubSystem");
        var attach = (delegate* unmanaged<int, int, int, int, int>)Fn(sdl, "SDL_JoystickAttachVirtual");
        var detach = (delegate* unmanaged<int, int>)Fn(sdl, "SDL_JoystickDetachVirtual");
        var open = (delegate* unmanaged<int, IntPtr>)Fn(sdl, "SDL_GameControllerOpen");
        var close = (delegate* unmanaged<IntPtr, void>)Fn(sdl, "SDL_GameControllerClose");
        var joystickOf = (delegate* unmanaged<IntPtr, IntPtr>)Fn(sdl, "SDL_GameControllerGetJoystick");
        var setButton = (delegate* unmanaged<IntPtr, int, byte, int>)Fn(sdl, "SDL_JoystickSetVirtualButton");
        var pump = (delegate* unmanaged<void>)Fn(sdl, "SDL_PumpEvents");
        const uint Subsystems = 0x4000 | 0x2000 | 0x200; // events, game controllers, joysticks
        fixed (byte* name = "SDL_JOYSTICK_ALLOW_BACKGROUND_EVENTS\0"u8) fixed (byte* one = "1\0"u8) setHint(name, one);
        Assert.Equal(0, init(Subsystems));
        // Disposed by hand in the finally block, ahead of the SDL shutdown, and once more by this
        // using when the method ends, so Dispose has to accept a second call.
        using var feed = new DeviceEvents();
        int index = -1;
        IntPtr pad = IntPtr.Zero;
        try
        {
            Assert.True(feed.Watch());
            // Asks for 6 axes, 15 buttons and no hats. A negative result means failure, which is
            // why index starts at -1 and is only detached when it is 0 or more.
            index = attach(1 /* a game controller */, 6, 15, 0);
            Assert.True(index >= 0, "no virtual pad");
            pad = open(index);
            Assert.True(pad != IntPtr.Zero, "the virtual pad does not open as a game controller");
            var joystick = joystickOf(pad);
            pump();
            var input = new InputState();
            var screen = VirtualScreen.Fit(1280, 720, false);
            feed.Drain(input, screen);
            input.BeginFrame();
            // A down and up again before the next frame: one press, let go in the frame after
            setButton(joystick, 0, 1);
            // The virtual button only stores a state; the pump turns a changed state into an
            // event. Without this pump between down and up, SDL would see just the final released
            // state and no tap.
            pump();
            setButton(joystick, 0, 0);
            pump();
            feed.Drain(input, screen);
            input.BeginFrame();
            Assert.True(input.GetKeyDown(Key.PadA), "the tap was lost");
            // Nothing was pumped since the last drain: the release was kept back so that the press
            // could last one frame, and it comes out now.
            feed.Drain(input, screen);
            input.BeginFrame();
            Assert.True(input.GetKeyUp(Key.PadA));
            // B held over a frame
            setButton(joystick, 1, 1);
            pump();
            feed.Drain(input, screen);
            input.BeginFrame();
            Assert.True(input.GetKeyDown(Key.PadB));
            feed.Drain(input, screen);
            input.BeginFrame();
            Assert.True(input.GetKey(Key.PadB) && !input.GetKeyDown(Key.PadB));
        }
        finally
        {
            feed.Dispose();
            if (pad != IntPtr.Zero) close(pad);
            if (index >= 0) detach(index);
            quit(Subsystems);
        }
    }
}
