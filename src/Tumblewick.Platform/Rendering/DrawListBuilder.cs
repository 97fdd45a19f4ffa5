/*
 * Turns the render system's current state into one ordered list of screen quads per Build call.
 * World, interface and overlays are appended in that order, which is also the paint order. World
 * sprites and particles first go to a scratch array with sort keys, because their order is known
 * only once they are all gathered; canvases and overlays are put in order before they are
 * appended. A world quad is placed by chaining matrices from texel to local, world and screen
 * space, and Emit splits the result into position, rotation, scale and flip. The scratch storage
 * is overwritten by each Build, so builds on one instance must not overlap.
 */
using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// Builds a <see cref="DrawList"/>: projects sprites through the camera (and parallax layers),
/// sorts them, lays the interface out in the virtual screen and appends the overlays. All scratch
/// space is kept between frames, so a warm frame allocates nothing.
/// </summary>
internal sealed class DrawListBuilder
{
    private const float ScreenW = UISystem.VirtualWidth, ScreenH = UISystem.VirtualHeight;

    private readonly RenderSystem _rs;
    /// <summary>
    /// Filled in step with _pending: _keys[n] describes _pending[n]. Sorting then moves only these
    /// small keys, and index leads back to the item, which stays in its slot.
    /// </summary>
    private SortKey[] _keys = new SortKey[1024];
    private DrawItem[] _pending = new DrawItem[1024];
    private readonly List<Canvas> _canvasOrder = new();
    private readonly List<ScreenOverlay> _overlayOrder = new();
    private readonly UITraversal _ui = new();

    public DrawListBuilder(RenderSystem rs) { _rs = rs; }

    private struct SortKey : IComparable<SortKey>
    {
        public int layer, order;
        public float z;
        public int texture, index;
        public int CompareTo(SortKey o)
        {
            if (layer != o.layer) return layer < o.layer ? -1 : 1;
            if (order != o.order) return order < o.order ? -1 : 1;
            if (z != o.z) return z > o.z ? -1 : 1; // farther first
            // Texture only groups items that tie on layer, order and z, which saves texture
            // changes. Array.Sort is not stable, so index settles the remaining ties; without it
            // equal items could swap between frames and flicker.
            if (texture != o.texture) return texture < o.texture ? -1 : 1;
            return index.CompareTo(o.index);
        }
    }

    public void Build(DrawList list, AssetLibrary assets)
    {
        list.Clear();
        var engine = Engine.CurrentOrNull;
        list.frameNumber = engine?.clock.frameCount ?? 0;
        var cam = _rs.mainCamera;
        // Without a main camera the list keeps what Clear set (black, no camera position, no
        // ripple), while the interface and overlays are still built.
        if (cam != null)
        {
            list.clearColor = cam.backgroundColor;
            BuildWorld(list, cam);
            if (_rs.ripple.count > 0 && engine != null && _rs.ripple.Fill(engine.clock.time, cam.transform.position.XY()))
                list.ripple = _rs.ripple.grid;
        }
        BuildInterface(list, assets);
        BuildOverlays(list);
    }

    // ------------------------------------------------------------------ world

    private void BuildWorld(DrawList list, Camera cam)
    {
        var camPos = cam.transform.position.XY();
        list.cameraPosition = camPos;
        int n = 0;
        var sprites = _rs.sprites;
        bool anyParallax = _rs.parallax.Count > 0;
        bool interpolate = _rs.interpolateBodies;
        float alpha = _rs.StepFraction();
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r == null || r.sprite == null || !r.isActiveAndEnabled) continue;
            var color = r.color;
            if (color.a <= 0f) continue;
            var sp = r.sprite;
            var t = r.transform;
            var c = camPos;
            // With the camera at x = 10 and a factor of 0.5, the sprite is projected as if the
            // camera stood at 5. Only the copy c is scaled, so camPos stays whole for the next
            // sprite.
            if (anyParallax) c *= ParallaxFactor(t, cam);
            var m = SpriteMatrix(sp, r.flipX, r.flipY) * t.localToWorld;
            // When the transform's version no longer matches the sampled one, the sprite is drawn
            // where its transform stands instead of being pulled back towards an old step.
            if (interpolate && r.stepSamples > 1 && r.body != null && r.stepVersion == r.body.transform.version)
            {
                // between the last two steps' poses; the pose itself is the later one
                var at = Vector2.Lerp(r.stepPrev, r.stepCurr, alpha);
                // The matrix already holds the later pose, so only the difference is added: from x
                // = 1 to 2 with alpha 0.25, at is 1.25 and the shift -0.75. The offset is in world
                // units and must come before WorldToScreen.
                m.M31 += at.X - r.stepCurr.X;
                m.M32 += at.Y - r.stepCurr.Y;
            }
            m *= WorldToScreen(c);
            // n advances only when Emit accepts, so a rejected item's slot is reused and the first
            // n slots have no gaps.
            if (!Emit(ref Reserve(n), sp.texture, sp.rect, m, color, DrawPass.World)) continue;
            _keys[n] = new SortKey { layer = r.sortingLayer, order = r.sortingOrder, z = t.worldZ, texture = sp.texture.id, index = n };
            n++;
        }
        var parts = _rs.particles;
        for (int p = 0; p < parts.Count; p++)
        {
            var ps = parts[p];
            if (ps.sprite == null || ps.liveCount == 0 || !ps.isActiveAndEnabled) continue;
            var sp = ps.sprite;
            var c = camPos;
            if (anyParallax) c *= ParallaxFactor(ps.transform, cam);
            var w2s = WorldToScreen(c);
            float z = ps.transform.worldZ;
            for (int k = 0; k < ps.liveCount; k++)
            {
                ref var q = ref ps.live[k];
                var m = SpriteMatrix(sp, false, false) * Matrix3x2.CreateTranslation(q.position) * w2s;
                if (!Emit(ref Reserve(n), sp.texture, sp.rect, m, ps.ColorAt(q.age), DrawPass.World)) continue;
                _keys[n] = new SortKey { layer = ps.sortingLayer, order = ps.sortingOrder, z = z, texture = sp.texture.id, index = n };
                n++;
            }
        }
        // The range stops at n because keys beyond it may be left from a busier frame.
        Array.Sort(_keys, 0, n);
        for (int k = 0; k < n; k++) list.Add(DrawPass.World) = _pending[_keys[k].index];
    }

    /// <summary>
    /// Slots are filled one after another, so a single doubling makes room. Resizing replaces the
    /// array, so a ref taken before a later call may point into the old one.
    /// </summary>
    private ref DrawItem Reserve(int n)
    {
        if (n >= _pending.Length)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
            Array.Resize(ref _keys, _pending.Length);
        }
        return ref _pending[n];
    }

    /// <summary>
    /// Climbs from the object towards the root: the nearest active layer wins, and a switched-off
    /// one is passed over.
    /// </summary>
    private float ParallaxFactor(Transform t, Camera cam)
    {
        var layers = _rs.parallax;
        for (var p = t; p != null; p = p.parent)
            for (int i = 0; i < layers.Count; i++)
                if (ReferenceEquals(layers[i].transform, p) && layers[i].isActiveAndEnabled) return layers[i].Factor(cam);
        return 1f;
    }

    /// <summary>Texel (u right, v down) of a sprite's region to the object's local space in world units, pivot at the origin.</summary>
    internal static Matrix3x2 SpriteMatrix(Sprite sp, bool flipX, bool flipY)
    {
        float ppu = sp.pixelsPerUnit > 0 ? sp.pixelsPerUnit : Sprite.DefaultPixelsPerUnit;
        // With 16 pixels per unit, height 32 and pivot (16, 0), texel (0, 0) lands at (-1, 2) and
        // (0, 32) at (-1, 0). A flip negates scale and offset together, so the sprite mirrors
        // about its pivot.
        float sx = (flipX ? -1f : 1f) / ppu, sy = (flipY ? -1f : 1f) / ppu;
        // u → x - pivot.x ; v → (h - v) - pivot.y
        return new Matrix3x2(sx, 0, 0, -sy, -sp.pivot.X * sx, (sp.rect.height - sp.pivot.Y) * sy);
    }

    /// <summary>World units to virtual-screen pixels for a camera at c.</summary>
    internal static Matrix3x2 WorldToScreen(Vector2 c)
    {
        const float k = Camera.PixelsPerUnit;
        // The point c lands in the middle of the screen; y is negated because world y grows
        // upwards and screen y downwards.
        return new Matrix3x2(k, 0, 0, -k, ScreenW / 2f - c.X * k, ScreenH / 2f + c.Y * k);
    }

    /// <summary>
    /// Fills an item from the affine map of the source region's texels to the screen. Returns false
    /// (and fills nothing useful) when the quad lies wholly off screen or is degenerate.
    /// </summary>
    internal static bool Emit(ref DrawItem it, Texture tex, RectInt src, in Matrix3x2 m, Color color, DrawPass pass, bool cull = true)
    {
        float w = src.width, h = src.height;
        if (w <= 0 || h <= 0) return false;
        // Zero means the quad has no area; a negative sign means it is mirrored. The y reversals
        // in SpriteMatrix and WorldToScreen cancel out, so an unflipped sprite under an unmirrored
        // transform comes out positive.
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (det == 0 || float.IsNaN(det)) return false;
        if (cull)
        {
            // The corners are the origin plus neither, one or both edge vectors, so summed minima
            // and maxima give the box. A quad that only touches the border counts as outside.
            float x0 = m.M31, y0 = m.M32;
            float ax = w * m.M11, ay = w * m.M12, bx = h * m.M21, by = h * m.M22;
            float minX = x0 + MathF.Min(0, ax) + MathF.Min(0, bx), maxX = x0 + MathF.Max(0, ax) + MathF.Max(0, bx);
            float minY = y0 + MathF.Min(0, ay) + MathF.Min(0, by), maxY = y0 + MathF.Max(0, ay) + MathF.Max(0, by);
            if (maxX <= 0 || minX >= ScreenW || maxY <= 0 || minY >= ScreenH) return false;
        }
        it.texture = tex;
        it.source = src;
        it.color = color;
        it.pass = pass;
        float cx = m.M11, cy = m.M12;
        if (det > 0)
        {
            it.flipX = false;
            it.position = new Vector2(m.M31, m.M32);
        }
        else
        {
            // mirrored: draw with the texture flipped, the quad starting at the texel column u = w
            it.flipX = true;
            it.position = new Vector2(w * m.M11 + m.M31, w * m.M12 + m.M32);
            cx = -cx; cy = -cy;
        }
        // An upright sprite with flipY alone arrives here mirrored with a negated x axis: half a
        // turn plus the texture flip shows it upside down.
        it.rotation = MathF.Atan2(cy, cx);
        it.scale = new Vector2(MathF.Sqrt(cx * cx + cy * cy), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        return true;
    }

    // ------------------------------------------------------------------ interface

    private void BuildInterface(DrawList list, AssetLibrary assets)
    {
        SortCanvases(_rs.canvases, _canvasOrder);
        _ui.Begin(list, assets);
        for (int i = 0; i < _canvasOrder.Count; i++) _ui.WalkCanvas(_canvasOrder[i]);
    }

    /// <summary>Root canvases (not inside another canvas) that are on, by sorting order, ties in the order they came.</summary>
    internal static void SortCanvases(List<Canvas> all, List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || IsNested(c)) continue;
            // The strict comparison stops at equal orders, so 5, 0, 5 becomes 0, first 5, second
            // 5.
            int at = into.Count;
            while (at > 0 && into[at - 1].sortingOrder > c.sortingOrder) at--;
            into.Insert(at, c);
        }
    }

    private static bool IsNested(Canvas c)
    {
        // Starts at the parent, so a canvas does not find itself.
        for (var p = c.transform.parent; p != null; p = p.parent)
            if (p.gameObject.TryGetComponent<Canvas>(out _)) return true;
        return false;
    }

    // ------------------------------------------------------------------ overlays

    private void BuildOverlays(DrawList list)
    {
        _overlayOrder.Clear();
        var all = _rs.overlays;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.isActiveAndEnabled || o.color.a <= 0f) continue;
            // lower depth draws later (on top); equal depths keep their order
            int at = _overlayOrder.Count;
            while (at > 0 && _overlayOrder[at - 1].depth < o.depth) at--;
            // Depths 0, -1000, 0 end up as 0, 0, -1000.
            _overlayOrder.Insert(at, o);
        }
        for (int i = 0; i < _overlayOrder.Count; i++)
        {
            var o = _overlayOrder[i];
            var tex = o.texture ?? DrawList.White;
            var src = new RectInt(0, 0, tex.width, tex.height);
            // Stretches the texture over the whole screen: the 1 × 1 white one gets a scale of 640
            // × 360.
            var m = new Matrix3x2(ScreenW / tex.width, 0, 0, ScreenH / tex.height, 0, 0);
            Emit(ref list.Add(DrawPass.Overlay), tex, src, m, o.color, DrawPass.Overlay, cull: false);
        }
    }
}
