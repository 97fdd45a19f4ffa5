using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>One drop in the ripple effect: where it fell (world units), when (game time), how hard (1 = a full ripple).</summary>
public readonly record struct Droplet(Vector2 world, float born, float strength);

/// <summary>
/// The ripple screen effect: rings that run out from droplets and bend the picture of the world
/// around them, fading as they spread. It needs no shader: each frame the effect fills a grid of
/// offsets over the virtual screen (<see cref="RippleGrid"/>), and the renderer draws the world
/// picture back through that grid (the desktop as a textured mesh, the software raster by
/// resampling), so a screenshot shows what the window shows. Nothing is allocated per frame.
/// </summary>
public sealed class RippleEffect
{
    /// <summary>Droplets alive at once; a new one beyond that replaces the oldest.</summary>
    public const int MaxDroplets = 16;

    /// <summary>Ring speed in virtual pixels per second, wavelength and width of the ring's band in
    /// pixels, the largest offset in pixels and how long a droplet lives in seconds.</summary>
    public float speed = 90f, wavelength = 16f, width = 12f, amplitude = 5f, lifetime = 1.4f;

    private readonly Droplet[] _drops = new Droplet[MaxDroplets];
    private int _count;
    private readonly Vector2[] _screen = new Vector2[MaxDroplets];

    public RippleGrid grid { get; } = new();

    /// <summary>Droplets alive (after the last <see cref="Fill"/>).</summary>
    public int count => _count;
    public ReadOnlySpan<Droplet> droplets => _drops.AsSpan(0, _count);

    /// <summary>A drop falls at a world point now; the oldest gives way when all are in use.</summary>
    public void Emit(Vector2 world, float now, float strength = 1f)
    {
        if (_count == MaxDroplets)
        {
            int oldest = 0;
            for (int i = 1; i < _count; i++) if (_drops[i].born < _drops[oldest].born) oldest = i;
            _drops[oldest] = new Droplet(world, now, strength);
            return;
        }
        _drops[_count++] = new Droplet(world, now, strength);
    }

    public void Clear() => _count = 0;

    /// <summary>The offset (virtual pixels) by which the picture at screen point p is taken from elsewhere:
    /// the picture at p shows what lies at p + offset. Exactly zero outside every ring.</summary>
    public Vector2 Offset(Vector2 p, float now)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < _count; i++) sum += One(i, p, now);
        return sum;
    }

    private Vector2 One(int i, Vector2 p, float now)
    {
        ref readonly var d = ref _drops[i];
        float age = now - d.born;
        if (age < 0 || age >= lifetime) return Vector2.Zero;
        var v = p - _screen[i];
        float r = v.Length();
        float front = speed * age;
        float off = r - front;
        if (off > 2.5f * width || off < -2.5f * width || r < 1e-3f) return Vector2.Zero;
        float fade = 1f - age / lifetime;
        float env = MathF.Exp(-(off * off) / (width * width));
        float a = amplitude * d.strength * fade * fade * env * MathF.Sin(off * (MathF.PI * 2f / wavelength));
        return v * (a / r);
    }

    /// <summary>
    /// Drops expired droplets, places the rest on the screen for a camera at <paramref name="camera"/>
    /// and fills the grid. Returns false (and leaves the grid marked idle) when nothing ripples.
    /// </summary>
    public bool Fill(float now, Vector2 camera)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (now - _drops[i].born < lifetime) _drops[n++] = _drops[i];
        _count = n;
        grid.active = n > 0;
        if (n == 0) return false;
        const float k = Camera.PixelsPerUnit;
        for (int i = 0; i < n; i++)
        {
            var w = _drops[i].world;
            _screen[i] = new Vector2(UISystem.VirtualWidth / 2f + (w.X - camera.X) * k, UISystem.VirtualHeight / 2f - (w.Y - camera.Y) * k);
        }
        var g = grid;
        for (int row = 0; row <= RippleGrid.Rows; row++)
            for (int col = 0; col <= RippleGrid.Cols; col++)
            {
                var o = Offset(new Vector2(col * RippleGrid.Cell, row * RippleGrid.Cell), now);
                int at = row * (RippleGrid.Cols + 1) + col;
                g.dx[at] = o.X;
                g.dy[at] = o.Y;
            }
        return true;
    }
}

/// <summary>
/// The ripple's offsets at the corners of a grid of <see cref="Cell"/>-pixel squares over the virtual
/// screen: the corner (col, row) of the drawn world shows the picture at its own point plus (dx, dy).
/// Between corners the offsets are interpolated, by the GPU over the mesh's triangles and by
/// <see cref="Sample"/> in the software raster.
/// </summary>
public sealed class RippleGrid
{
    public const int Cell = 10;
    public const int Cols = UISystem.VirtualWidth / Cell, Rows = UISystem.VirtualHeight / Cell;
    public readonly float[] dx = new float[(Cols + 1) * (Rows + 1)];
    public readonly float[] dy = new float[(Cols + 1) * (Rows + 1)];
    /// <summary>Set while a droplet ripples; an idle grid leaves the picture as it is.</summary>
    public bool active;

    /// <summary>The offset at a virtual point, the two triangles of each cell split along the same diagonal
    /// as the desktop's mesh (top-left to bottom-right), so both draw the same picture.</summary>
    public Vector2 Sample(float x, float y)
    {
        float fx = Math.Clamp(x / Cell, 0, Cols - 1e-4f), fy = Math.Clamp(y / Cell, 0, Rows - 1e-4f);
        int c = (int)fx, r = (int)fy;
        float u = fx - c, v = fy - r;
        int i00 = r * (Cols + 1) + c, i10 = i00 + 1, i01 = i00 + Cols + 1, i11 = i01 + 1;
        // upper-right triangle (00, 10, 11) when u >= v, else lower-left (00, 11, 01)
        float ox, oy;
        if (u >= v)
        {
            ox = dx[i00] + (dx[i10] - dx[i00]) * u + (dx[i11] - dx[i10]) * v;
            oy = dy[i00] + (dy[i10] - dy[i00]) * u + (dy[i11] - dy[i10]) * v;
        }
        else
        {
            ox = dx[i00] + (dx[i01] - dx[i00]) * v + (dx[i11] - dx[i01]) * u;
            oy = dy[i00] + (dy[i01] - dy[i00]) * v + (dy[i11] - dy[i01]) * u;
        }
        return new Vector2(ox, oy);
    }
}
