using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>Which part of the frame an item belongs to; passes draw in this order.</summary>
public enum DrawPass : byte { World, Interface, Overlay }

/// <summary>
/// One textured quad of a frame, in virtual-screen pixels (640 × 360, top-left origin, y down).
/// The source region of the texture (texel u right, v down) is drawn as
/// <c>screen = position + R(rotation) · (scale ⊙ q)</c> for q in [0, w] × [0, h]; with
/// <see cref="flipX"/> the texel shown at q is the one at (w − q.x, q.y). R turns clockwise on
/// screen (x' = x cos − y sin, y' = x sin + y cos). This is exactly what a sprite batch takes,
/// with the origin at the region's top-left corner.
/// </summary>
public struct DrawItem
{
    public Texture texture;
    public RectInt source;
    public Vector2 position;
    public Vector2 scale;
    public float rotation;
    public bool flipX;
    public Color color;
    public DrawPass pass;

    /// <summary>Where the texel corner (u, v) of the source region lands on screen.</summary>
    public readonly Vector2 ScreenPoint(float u, float v)
    {
        float qx = flipX ? source.width - u : u;
        float x = qx * scale.X, y = v * scale.Y;
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        return new Vector2(position.X + x * c - y * s, position.Y + x * s + y * c);
    }

    /// <summary>Screen-space bounding box of the quad: (minX, minY, maxX, maxY).</summary>
    public readonly (float x0, float y0, float x1, float y1) Bounds()
    {
        var a = ScreenPoint(0, 0); var b = ScreenPoint(source.width, 0);
        var c = ScreenPoint(0, source.height); var d = ScreenPoint(source.width, source.height);
        return (MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}

/// <summary>
/// Everything one frame draws, in order: the clear colour, then the world's sprites (sorted),
/// the interface (canvases by sorting order, elements in hierarchy order) and the full-screen
/// overlays (the fade last, in front of everything). Renderer-neutral: the desktop submits it,
/// tests and the software rasteriser read it. Reused from frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    /// <summary>A 1 × 1 white texture: solid rectangles are this texture tinted.</summary>
    public static readonly Texture White = new("white", 1, 1, new[] { 0xFFFFFFFFu });

    private DrawItem[] _items = new DrawItem[1024];
    public int count { get; private set; }
    public Color clearColor = Color.Black;
    /// <summary>Camera position used for the world pass (null when no camera drew the world).</summary>
    public Vector2? cameraPosition;
    public int worldCount, interfaceCount, overlayCount;
    /// <summary>Which frame of the engine built it.</summary>
    public int frameNumber;
    /// <summary>The ripple's offsets when droplets ripple this frame (the world items are drawn through them), else null.</summary>
    public RippleGrid? ripple;

    public ReadOnlySpan<DrawItem> items => _items.AsSpan(0, count);
    public ref DrawItem this[int i] => ref _items[i];

    public void Clear()
    {
        count = 0;
        worldCount = interfaceCount = overlayCount = 0;
        cameraPosition = null;
        clearColor = Color.Black;
        ripple = null;
    }

    public ref DrawItem Add(DrawPass pass)
    {
        if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[count++];
        it = default;
        it.pass = pass;
        switch (pass)
        {
            case DrawPass.World: worldCount++; break;
            case DrawPass.Interface: interfaceCount++; break;
            default: overlayCount++; break;
        }
        return ref it;
    }

    /// <summary>Takes back the last item (one that turned out to be off screen).</summary>
    public void DropLast()
    {
        if (count == 0) return;
        switch (_items[--count].pass)
        {
            case DrawPass.World: worldCount--; break;
            case DrawPass.Interface: interfaceCount--; break;
            default: overlayCount--; break;
        }
    }

    /// <summary>How many times consecutive items change texture (+1 for the first): the draw calls a batching renderer makes.</summary>
    public int TextureRuns()
    {
        int runs = 0;
        Texture? last = null;
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(_items[i].texture, last)) { runs++; last = _items[i].texture; }
        }
        return runs;
    }

    /// <summary>The items of one pass (a copy; for tests and tools).</summary>
    public List<DrawItem> Pass(DrawPass pass)
    {
        var l = new List<DrawItem>();
        for (int i = 0; i < count; i++) if (_items[i].pass == pass) l.Add(_items[i]);
        return l;
    }
}
