using System.Runtime.InteropServices;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// The calls the window makes into the windowing library (SDL2, which MonoGame's desktop build
/// has already loaded) past MonoGame: showing the window as soon as its graphics device is up, before
/// the framework's run loop would (after its first update), laying a window over the display, and
/// the event watch of <see cref="DeviceEvents"/>.
/// </summary>
internal static class NativeWindow
{
    private static readonly string[] SdlNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" };

    private static IntPtr _sdl;

    /// <summary>The address of one of SDL's functions, from the copy the framework has loaded.</summary>
    public static bool TryExport(string function, out IntPtr address)
    {
        address = IntPtr.Zero;
        if (_sdl == IntPtr.Zero)
        {
            foreach (var name in SdlNames)
            {
                if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                    || NativeLibrary.TryLoad(name, out lib)) { _sdl = lib; break; }
            }
            if (_sdl == IntPtr.Zero) return false;
        }
        return NativeLibrary.TryGetExport(_sdl, function, out address);
    }

    /// <summary>Shows the SDL window <paramref name="sdlWindow"/> now; does nothing (the framework shows it later) if SDL cannot be found.</summary>
    public static unsafe void Show(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero) return;
        if (TryExport("SDL_ShowWindow", out var show)) { ((delegate* unmanaged<IntPtr, void>)show)(sdlWindow); return; }
        Log.Warning("window: SDL not found to show the window early; it shows after the first update");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int x, y, w, h; }

    /// <summary>
    /// Lays a window that is about to go fullscreen over its whole display while it is still a plain
    /// window. Fullscreen at the display's own mode is a request to the window manager; with none
    /// (a bare X server, a kiosk) nothing answers it and the window kept its first size, 800 × 480,
    /// with the picture drawn for the whole display squeezed into it. Under a window manager this
    /// changes nothing that is seen: the manager makes the window fullscreen anyway.
    /// Returns the display's size, or null when SDL cannot be reached.
    /// </summary>
    public static unsafe (int w, int h)? CoverDisplay(IntPtr sdlWindow, int width, int height)
    {
        if (sdlWindow == IntPtr.Zero || !TryExport("SDL_SetWindowSize", out var setSize) || !TryExport("SDL_SetWindowPosition", out var setPos)) return null;
        var r = new SdlRect { w = width, h = height };
        if (TryExport("SDL_GetWindowDisplayIndex", out var index) && TryExport("SDL_GetDisplayBounds", out var bounds))
        {
            int d = ((delegate* unmanaged<IntPtr, int>)index)(sdlWindow);
            SdlRect b;
            if (d >= 0 && ((delegate* unmanaged<int, SdlRect*, int>)bounds)(d, &b) == 0 && b.w > 0 && b.h > 0) r = b;
        }
        ((delegate* unmanaged<IntPtr, int, int, void>)setPos)(sdlWindow, r.x, r.y);
        ((delegate* unmanaged<IntPtr, int, int, void>)setSize)(sdlWindow, r.w, r.h);
        return (r.w, r.h);
    }
}
