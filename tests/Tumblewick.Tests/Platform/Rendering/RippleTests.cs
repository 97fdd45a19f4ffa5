/*
 * Checks the water ripple on two levels: as pixels moved in a software-rendered picture, and as
 * the offsets RippleEffect computes. Emit adds a droplet at a world point, Fill brings the
 * effect's grid up to a given time and camera, and a DrawList carries that grid to the raster.
 * Expected ring positions come from the effect's own speed, width and wavelength, so tuning those
 * moves the expectations too.
 */
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

public class RippleTests
{
    private const int W = UISystem.VirtualWidth, H = UISystem.VirtualHeight;

    /// <summary>A world picture of fine stripes in both directions, so any shift shows.</summary>
    private static DrawList Checks()
    {
        var px = new uint[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                px[y * W + x] = ((x / 2 + y / 3) % 2 == 0) ? 0xFF202020u : 0xFFE0C040u;
        var tex = new Texture("checks", W, H, px);
        var list = new DrawList();
        ref var it = ref list.Add(DrawPass.World);
        it.texture = tex; it.source = new RectInt(0, 0, W, H); it.scale = Vector2.One; it.color = Color.White;
        return list;
    }

    private static int Changed(uint[] a, uint[] b, Func<int, int, bool> where)
    {
        int n = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (where(x, y) && a[y * W + x] != b[y * W + x]) n++;
        return n;
    }

    [Fact]
    public void A_droplet_moves_the_pixels_near_it_none_far_away_and_fades()
    {
        var plain = SoftwareRaster.Render(Checks());
        var fx = new RippleEffect();
        // camera at the origin: the world point (0, 0) is the screen's middle (320, 180)
        fx.Emit(Vector2.Zero, now: 0f);
        // Renders the same picture with the grid filled for the given time, then counts changed
        // pixels inside a band around the ring and, through far, outside it.
        int Near(float now, out int far)
        {
            var list = Checks();
            Assert.True(fx.Fill(now, Vector2.Zero));
            list.ripple = fx.grid;
            var shown = SoftwareRaster.Render(list);
            float ring = fx.speed * now;
            // Measures from the pixel's centre. The extra cell and a half leaves room for the
            // grid, which is coarser than the pixels and can spread an offset past the ring's own
            // width.
            bool Inside(int x, int y) => MathF.Abs(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(320, 180)) - ring) < 3 * fx.width + RippleGrid.Cell * 1.5f;
            far = Changed(plain, shown, (x, y) => !Inside(x, y));
            return Changed(plain, shown, Inside);
        }
        int early = Near(0.3f, out int farEarly);
        Assert.True(early > 500, $"the ring moves pixels: {early}");
        Assert.Equal(0, farEarly);
        int late = Near(1.2f, out int farLate);
        Assert.Equal(0, farLate);
        // fading: the ring is larger, yet it moves less of the picture for its size
        float ringEarly = 2 * MathF.PI * fx.speed * 0.3f, ringLate = 2 * MathF.PI * fx.speed * 1.2f;
        // At 1.2 s the ring is four times as long as at 0.3 s, so late must stay below 2.4 times
        // early.
        Assert.True(late / ringLate < early / ringEarly * 0.6f, $"fades: {early}/{ringEarly} then {late}/{ringLate}");
        // and it is gone after its life: nothing ripples, the grid is idle
        Assert.False(fx.Fill(fx.lifetime + 0.01f, Vector2.Zero));
        Assert.Equal(0, fx.count);
        Assert.False(fx.grid.active);
    }

    [Fact]
    public void The_offset_runs_outward_from_the_drop_on_the_ring_and_is_zero_off_it()
    {
        var fx = new RippleEffect();
        fx.Emit(new Vector2(2, 1), now: 0f);
        fx.Fill(0.2f, Vector2.Zero);
        // World y points up and screen y down, so the drop's height is subtracted.
        var centre = new Vector2(320 + 2 * Camera.PixelsPerUnit, 180 - 1 * Camera.PixelsPerUnit);
        float ring = fx.speed * 0.2f;
        // on the ring the offset points along the radius (inward or outward), never across it
        var p = centre + new Vector2(ring + fx.wavelength / 4, 0);
        var o = fx.Offset(p, 0.2f);
        // The point lies straight to the right of the drop, so X is the radial part and may have
        // either sign, while Y is the sideways part.
        Assert.True(MathF.Abs(o.X) > 0.5f, $"{o}");
        Assert.True(MathF.Abs(o.Y) < 1e-3f, $"{o}");
        Assert.Equal(Vector2.Zero, fx.Offset(centre + new Vector2(ring + 4 * fx.width, 0), 0.2f));
        // The drop's own point has no outward direction; demanding exact zero also rules out NaN.
        Assert.Equal(Vector2.Zero, fx.Offset(centre, 0.2f));
        // the grid carries the same offsets at its corners
        int col = 10, row = 7;
        var g = fx.grid.Sample(col * RippleGrid.Cell, row * RippleGrid.Cell);
        Assert.Equal(fx.Offset(new Vector2(col * RippleGrid.Cell, row * RippleGrid.Cell), 0.2f), g);
    }

    [Fact]
    public void The_seventeenth_droplet_replaces_the_oldest()
    {
        var fx = new RippleEffect();
        // The x coordinate doubles as an identity: droplet 0 is the oldest, and the last one
        // emitted has x equal to MaxDroplets.
        for (int i = 0; i < RippleEffect.MaxDroplets + 1; i++) fx.Emit(new Vector2(i, 0), now: i * 0.01f);
        Assert.Equal(RippleEffect.MaxDroplets, fx.count);
        Assert.DoesNotContain(fx.droplets.ToArray(), d => d.world.X == 0);
        Assert.Contains(fx.droplets.ToArray(), d => d.world.X == RippleEffect.MaxDroplets);
    }
}
