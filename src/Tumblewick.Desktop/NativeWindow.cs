using System.Runtime.InteropServices;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// The one call the window makes into the windowing library (SDL2, which MonoGame's desktop build
/// has already loaded) past MonoGame: showing the window as soon as its graphics device is up, before
/// the framework's run loop would (after its first update).
/// </summary>
internal static class NativeWindow
{
    private static readonly string[] SdlNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" };

    /// <summary>Shows the SDL window <paramref name="sdlWindow"/> now; does nothing (the framework shows it later) if SDL cannot be found.</summary>
    public static unsafe void Show(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero) return;
        foreach (var name in SdlNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                && !NativeLibrary.TryLoad(name, out lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_ShowWindow", out var show)) continue;
            ((delegate* unmanaged<IntPtr, void>)show)(sdlWindow);
            return;
        }
        Log.Warning("window: SDL not found to show the window early; it shows after the first update");
    }
}
