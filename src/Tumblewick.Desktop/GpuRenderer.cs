using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform;
using Texture = Tumblewick.Platform.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tumblewick.Desktop;

/// <summary>
/// Submits the engine's draw list through one sprite batch: textures are made from the engine's
/// RGBA pictures on first use (and refreshed when their revision changes), sampled point-wise,
/// drawn in list order so consecutive items on one atlas page share a draw call, inside the
/// letterboxed virtual screen.
/// </summary>
public sealed class GpuRenderer : IDisposable
{
    private readonly GraphicsDevice _gd;
    private readonly SpriteBatch _batch;
    private readonly Dictionary<int, (Texture2D tex, int revision)> _textures = new();
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    /// <summary>Texture runs of the last frame (the draw calls a batch makes, bar size-limit flushes).</summary>
    public int lastTextureRuns { get; private set; }
    public int lastItems { get; private set; }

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

    public void Render(DrawList list, VirtualScreen vs)
    {
        var full = _gd.Viewport;
        _gd.Clear(XColor.Black);
        var clip = new Rectangle(vs.x, vs.y, vs.width, vs.height);
        _gd.ScissorRectangle = clip;
        var m = Matrix.CreateScale(vs.scale, vs.scale, 1f) * Matrix.CreateTranslation(vs.x, vs.y, 0);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, DepthStencilState.None, _scissor, null, m);
        var cc = list.clearColor;
        _batch.Draw(Get(DrawList.White), new Rectangle(0, 0, VirtualScreen.Width, VirtualScreen.Height), new XColor(cc.r, cc.g, cc.b, 1f));
        Texture? last = null;
        int runs = 0;
        var items = list.items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (!ReferenceEquals(it.texture, last)) { runs++; last = it.texture; }
            var src = new Rectangle(it.source.x, it.source.y, it.source.width, it.source.height);
            var c = it.color;
            _batch.Draw(Get(it.texture), new XVector2(it.position.X, it.position.Y), src, new XColor(c.r, c.g, c.b, c.a),
                it.rotation, XVector2.Zero, new XVector2(it.scale.X, it.scale.Y),
                it.flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0f);
        }
        _batch.End();
        _gd.Viewport = full;
        lastTextureRuns = runs;
        lastItems = items.Length;
    }

    /// <summary>The back buffer as RGBA pixels, row 0 at the top.</summary>
    public (int w, int h, uint[] pixels) ReadBackBuffer()
    {
        int w = _gd.PresentationParameters.BackBufferWidth, h = _gd.PresentationParameters.BackBufferHeight;
        var px = new uint[w * h];
        _gd.GetBackBufferData(px);
        for (int i = 0; i < px.Length; i++) px[i] |= 0xFF000000u;
        return (w, h, px);
    }

    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values) t.Dispose();
        _textures.Clear();
        _batch.Dispose();
        _scissor.Dispose();
    }
}
