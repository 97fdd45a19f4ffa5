using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// Where the 640 × 360 virtual screen sits in a window: the largest whole-number scale that fits,
/// or, in a window smaller than 640 × 360, the largest fractional scale that fits; centred, with
/// black bars on the rest (letterbox or pillarbox).
/// </summary>
public readonly record struct VirtualScreen(int x, int y, int width, int height, float scale)
{
    public const int Width = UISystem.VirtualWidth, Height = UISystem.VirtualHeight;

    public static VirtualScreen Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float fit = MathF.Min(windowWidth / (float)Width, windowHeight / (float)Height);
        float scale = fit >= 1f ? MathF.Floor(fit) : fit;
        int w = Math.Max(1, (int)MathF.Round(Width * scale)), h = Math.Max(1, (int)MathF.Round(Height * scale));
        w = Math.Min(w, windowWidth); h = Math.Min(h, windowHeight);
        return new VirtualScreen((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>A window pixel to virtual-screen pixels (may lie outside 0..640 × 0..360 on the bars).</summary>
    public System.Numerics.Vector2 ToVirtual(float windowX, float windowY) => new((windowX - x) / scale, (windowY - y) / scale);
}
