using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// Where the 640 × 360 virtual screen sits in a window, centred with black bars on the rest.
/// The sharp fit (the default) fills the window as far as its shape allows: the picture is drawn
/// at the next whole scale (<see cref="drawScale"/>, pixels stay square and crisp) and then scaled
/// down smoothly to <see cref="width"/> × <see cref="height"/>. With "integer only" the picture takes
/// the largest whole scale that fits (in a window smaller than 640 × 360, the fractional one that fits).
/// </summary>
public readonly record struct VirtualScreen(int x, int y, int width, int height, float scale, int drawScale)
{
    public const int Width = UISystem.VirtualWidth, Height = UISystem.VirtualHeight;

    public static VirtualScreen Fit(int windowWidth, int windowHeight, bool integerOnly = false)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float fit = MathF.Min(windowWidth / (float)Width, windowHeight / (float)Height);
        float scale = integerOnly && fit >= 1f ? MathF.Floor(fit) : fit;
        int w = Math.Max(1, (int)MathF.Round(Width * scale)), h = Math.Max(1, (int)MathF.Round(Height * scale));
        w = Math.Min(w, windowWidth); h = Math.Min(h, windowHeight);
        // a scale a hair above a whole number (float rounding) draws at that whole number
        int drawScale = Math.Max(1, (int)MathF.Ceiling(scale - 1e-3f));
        return new VirtualScreen((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale, drawScale);
    }

    /// <summary>True when the picture is drawn at <see cref="drawScale"/> and then resampled to its size on screen.</summary>
    public bool resampled => width != Width * drawScale || height != Height * drawScale;

    /// <summary>A window pixel to virtual-screen pixels (may lie outside 0..640 × 0..360 on the bars).</summary>
    public System.Numerics.Vector2 ToVirtual(float windowX, float windowY) => new((windowX - x) / scale, (windowY - y) / scale);
}
