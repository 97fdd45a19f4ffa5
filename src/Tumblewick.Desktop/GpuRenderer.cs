using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform;
using Texture = Tumblewick.Platform.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using Vector3 = Microsoft.Xna.Framework.Vector3;

namespace Tumblewick.Desktop;

/// <summary>
/// Submits the engine's draw list through one sprite batch: textures are made from the engine's
/// RGBA pictures on first use (and refreshed when their revision changes), sampled point-wise,
/// drawn in list order so consecutive items on one atlas page share a draw call, inside the
/// letterboxed virtual screen. At a fractional fit the frame is drawn at the next whole scale into
/// an off-screen picture, which is then scaled down smoothly into the window.
/// </summary>
public sealed class GpuRenderer : IDisposable
{
    private readonly GraphicsDevice _gd;
    private readonly SpriteBatch _batch;
    private readonly Dictionary<int, (Texture2D tex, int revision)> _textures = new();
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private RenderTarget2D? _picture;

    /// <summary>Texture runs of the last frame (the draw calls a batch makes, bar size-limit flushes).</summary>
    public int lastTextureRuns { get; private set; }
    public int lastItems { get; private set; }
    /// <summary>Milliseconds of the last frame spent queuing items into the batch, and in the batch's flush (vertex upload and draw calls).</summary>
    public double lastQueueMs { get; private set; }
    public double lastFlushMs { get; private set; }

    public GpuRenderer(GraphicsDevice gd)
    {
        _gd = gd;
        _batch = new SpriteBatch(gd);
    }

    private Texture2D Get(Texture t)
    {
        if (_textures.TryGetValue(t.id, out var e) && e.revision == t.revision) return e.tex;
        if (e.tex == null || e.tex.Width != t.width || e.tex.Height != t.height)
        {
            e.tex?.Dispose();
            e.tex = new Texture2D(_gd, t.width, t.height, false, SurfaceFormat.Color);
        }
        e.tex.SetData(t.pixels);
        _textures[t.id] = (e.tex, t.revision);
        return e.tex;
    }

    /// <summary>Uploads textures ahead of their first use (the atlas pages, while the game boots).</summary>
    public void Preload(IEnumerable<Texture> textures)
    {
        foreach (var t in textures) Get(t);
    }

    public void Render(DrawList list, VirtualScreen vs)
    {
        if (!vs.resampled)
        {
            // the whole back buffer, whatever size a resize or a fullscreen switch left it at
            var bb = _gd.PresentationParameters;
            Draw(list, null, bb.BackBufferWidth, bb.BackBufferHeight, vs.x, vs.y, vs.width, vs.height, vs.drawScale);
            return;
        }
        int pw = VirtualScreen.Width * vs.drawScale, ph = VirtualScreen.Height * vs.drawScale;
        if (_picture == null || _picture.Width != pw || _picture.Height != ph)
        {
            _picture?.Dispose();
            _picture = new RenderTarget2D(_gd, pw, ph, false, SurfaceFormat.Color, DepthFormat.None);
        }
        _gd.SetRenderTarget(_picture);
        Draw(list, _picture, pw, ph, 0, 0, pw, ph, vs.drawScale);
        _gd.SetRenderTarget(null);
        var pp = _gd.PresentationParameters;
        _gd.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _gd.Clear(XColor.Black);
        _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_picture, new Rectangle(vs.x, vs.y, vs.width, vs.height), XColor.White);
        _batch.End();
    }

    /// <summary>The draw list at a whole scale into <paramref name="target"/> (null: the back buffer), its top-left
    /// corner at (x, y). While droplets ripple, the world is drawn into an off-screen picture first and drawn
    /// back through the ripple's grid as a textured mesh, and the interface and overlays on top of it.</summary>
    private void Draw(DrawList list, RenderTarget2D? target, int tw, int th, int x, int y, int width, int height, float scale)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _flushTicks = 0;
        var items = list.items;
        int from = 0;
        var cc = list.clearColor;
        if (list.ripple is { active: true } grid)
        {
            int ww = (int)(VirtualScreen.Width * scale), wh = (int)(VirtualScreen.Height * scale);
            if (_world == null || _world.Width != ww || _world.Height != wh)
            {
                _world?.Dispose();
                _world = new RenderTarget2D(_gd, ww, wh, false, SurfaceFormat.Color, DepthFormat.None);
            }
            _gd.SetRenderTarget(_world);
            _gd.Viewport = new Viewport(0, 0, ww, wh);
            _gd.ScissorRectangle = new Rectangle(0, 0, ww, wh);
            Batch(items, 0, list.worldCount, Matrix.CreateScale(scale, scale, 1f), cc);
            from = list.worldCount;
            _gd.SetRenderTarget(target);
        }
        _gd.Viewport = new Viewport(0, 0, tw, th);
        _gd.Clear(XColor.Black);
        var clip = new Rectangle(x, y, width, height);
        _gd.ScissorRectangle = clip;
        var m = Matrix.CreateScale(scale, scale, 1f) * Matrix.CreateTranslation(x, y, 0);
        if (from > 0) Mesh(list.ripple!, tw, th, x, y, scale);
        int runs = Batch(items, from, items.Length, m, from > 0 ? (Tumblewick.Platform.Color?)null : cc);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        lastTextureRuns = runs;
        lastItems = items.Length;
        lastFlushMs = _flushTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        lastQueueMs = (t1 - t0 - _flushTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    // time spent in the batches' flushes this frame
    private long _flushTicks;

    /// <summary>Items [from, to) through the sprite batch, over the clear colour when one is given; returns the texture runs.</summary>
    private int Batch(ReadOnlySpan<DrawItem> items, int from, int to, Matrix m, Tumblewick.Platform.Color? clear)
    {
        _batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, _scissor, null, m);
        if (clear is { } cc) _batch.Draw(Get(DrawList.White), new Rectangle(0, 0, VirtualScreen.Width, VirtualScreen.Height), new XColor(cc.r, cc.g, cc.b, 1f));
        Texture? last = null;
        int runs = 0;
        for (int i = from; i < to; i++)
        {
            ref readonly var it = ref items[i];
            if (!ReferenceEquals(it.texture, last)) { runs++; last = it.texture; }
            var src = new Rectangle(it.source.x, it.source.y, it.source.width, it.source.height);
            var c = it.color;
            _batch.Draw(Get(it.texture), new XVector2(it.position.X, it.position.Y), src, new XColor(c.r, c.g, c.b, c.a),
                it.rotation, XVector2.Zero, new XVector2(it.scale.X, it.scale.Y),
                it.flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0f);
        }
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _batch.End();
        _flushTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
        return runs;
    }

    private RenderTarget2D? _world;
    private BasicEffect? _meshEffect;
    private readonly VertexPositionTexture[] _meshVerts = new VertexPositionTexture[(RippleGrid.Cols + 1) * (RippleGrid.Rows + 1)];
    private short[]? _meshIndices;

    /// <summary>The world picture back through the ripple's grid: a regular mesh over the virtual screen whose
    /// texture coordinates are moved by the grid's offsets, each cell split top-left to bottom-right.</summary>
    private void Mesh(RippleGrid grid, int tw, int th, int x, int y, float scale)
    {
        const int C = RippleGrid.Cols, R = RippleGrid.Rows, cell = RippleGrid.Cell;
        if (_meshIndices == null)
        {
            _meshIndices = new short[C * R * 6];
            int k = 0;
            for (int r = 0; r < R; r++)
                for (int c = 0; c < C; c++)
                {
                    short i00 = (short)(r * (C + 1) + c), i10 = (short)(i00 + 1), i01 = (short)(i00 + C + 1), i11 = (short)(i01 + 1);
                    _meshIndices[k++] = i00; _meshIndices[k++] = i10; _meshIndices[k++] = i11;
                    _meshIndices[k++] = i00; _meshIndices[k++] = i11; _meshIndices[k++] = i01;
                }
            _meshEffect = new BasicEffect(_gd) { TextureEnabled = true, VertexColorEnabled = false, LightingEnabled = false };
        }
        for (int r = 0; r <= R; r++)
            for (int c = 0; c <= C; c++)
            {
                int i = r * (C + 1) + c;
                float vx = c * cell, vy = r * cell;
                _meshVerts[i] = new VertexPositionTexture(new Vector3(x + vx * scale, y + vy * scale, 0),
                    new XVector2((vx + grid.dx[i]) / VirtualScreen.Width, (vy + grid.dy[i]) / VirtualScreen.Height));
            }
        var fx = _meshEffect!;
        fx.Texture = _world;
        fx.World = Matrix.Identity;
        fx.View = Matrix.Identity;
        fx.Projection = Matrix.CreateOrthographicOffCenter(0, tw, th, 0, 0, 1);
        _gd.BlendState = BlendState.Opaque;
        _gd.DepthStencilState = DepthStencilState.None;
        _gd.RasterizerState = _scissor;
        _gd.SamplerStates[0] = SamplerState.PointClamp;
        foreach (var pass in fx.CurrentTechnique.Passes)
        {
            pass.Apply();
            _gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _meshVerts, 0, _meshVerts.Length, _meshIndices, 0, C * R * 2);
        }
    }

    /// <summary>The drawn picture (the top-left w × h of the back buffer, all of it by default) as RGBA pixels, row 0 at the top.</summary>
    public (int w, int h, uint[] pixels) ReadBackBuffer(int w = 0, int h = 0)
    {
        var pp = _gd.PresentationParameters;
        if (w <= 0 || w > pp.BackBufferWidth) w = pp.BackBufferWidth;
        if (h <= 0 || h > pp.BackBufferHeight) h = pp.BackBufferHeight;
        var px = new uint[w * h];
        _gd.GetBackBufferData(new Rectangle(0, 0, w, h), px, 0, px.Length);
        for (int i = 0; i < px.Length; i++) px[i] |= 0xFF000000u;
        return (w, h, px);
    }

    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values) t.Dispose();
        _textures.Clear();
        _picture?.Dispose();
        _world?.Dispose();
        _meshEffect?.Dispose();
        _batch.Dispose();
        _scissor.Dispose();
    }
}
