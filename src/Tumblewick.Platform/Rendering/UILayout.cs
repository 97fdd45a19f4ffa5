using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// Interface layout in the 640 × 360 virtual screen. A root canvas covers the whole screen. An
/// element's anchors pick a rectangle of its parent (anchorMin..anchorMax, as fractions); its size
/// is that rectangle's size plus sizeDelta; its pivot sits at the anchors' reference point (the
/// anchor rectangle at the pivot fraction) moved by the anchored position (the transform's local
/// x, y). Local scale and rotation turn the element and its children about the pivot. Layout
/// space is y up, origin at the bottom-left; screen space is y down, origin at the top-left.
/// </summary>
public static class UILayout
{
    public const float ScreenW = UISystem.VirtualWidth, ScreenH = UISystem.VirtualHeight;

    /// <summary>Layout space (y up) to screen space (y down).</summary>
    public static readonly Matrix3x2 LayoutToScreen = new(1, 0, 0, -1, 0, ScreenH);

    public static Rect ScreenRectangle => new(0, 0, ScreenW, ScreenH);

    /// <summary>The rectangle of an element inside its parent's rectangle, in the parent's layout space.</summary>
    public static Rect ChildRect(UIRect r, Rect parent, out Vector2 pivotPoint)
    {
        var aMin = new Vector2(parent.x + r.anchorMin.X * parent.width, parent.y + r.anchorMin.Y * parent.height);
        var aMax = new Vector2(parent.x + r.anchorMax.X * parent.width, parent.y + r.anchorMax.Y * parent.height);
        var size = aMax - aMin + r.sizeDelta;
        pivotPoint = aMin + (aMax - aMin) * r.pivot + r.anchoredPosition;
        var min = pivotPoint - size * r.pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The element's own layout-to-parent matrix: scale and rotation about the pivot (identity for plain elements).</summary>
    public static Matrix3x2 LocalMatrix(Transform t, Vector2 pivotPoint)
    {
        var s = t.localScale;
        float rot = t.localRotation;
        if (s.X == 1f && s.Y == 1f && rot == 0f) return Matrix3x2.Identity;
        return Matrix3x2.CreateTranslation(-pivotPoint)
             * Matrix3x2.CreateScale(s.X, s.Y)
             * Matrix3x2.CreateRotation(rot * Mathf.Deg2Rad)
             * Matrix3x2.CreateTranslation(pivotPoint);
    }

    /// <summary>True when the object is (or is under) a canvas.</summary>
    public static bool IsInterface(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent) if (t.gameObject.TryGetComponent<Canvas>(out _)) return true;
        return false;
    }

    /// <summary>
    /// An element's rectangle (its own layout space) and the matrix from that space to the screen
    /// (y up, origin bottom-left; multiply by <see cref="LayoutToScreen"/> for y down).
    /// Objects outside any canvas get the whole screen.
    /// </summary>
    public static (Rect rect, Matrix3x2 toLayout) Layout(GameObject go)
    {
        var t = go.transform;
        bool isCanvasRoot = go.TryGetComponent<Canvas>(out _) && !HasCanvasAbove(t);
        if (isCanvasRoot || t.parent == null) return (ScreenRectangle, Matrix3x2.Identity);
        var (pr, pm) = Layout(t.parent.gameObject);
        if (!go.TryGetComponent<UIRect>(out var r)) return (pr, pm);
        var rect = ChildRect(r, pr, out var pivot);
        return (rect, LocalMatrix(t, pivot) * pm);
    }

    /// <summary>The element's axis-aligned bounds on the virtual screen (top-left origin, y down): where a pointer presses it.</summary>
    public static Rect ScreenRect(GameObject go)
    {
        var (r, m) = Layout(go);
        var full = m * LayoutToScreen;
        var a = Vector2.Transform(new Vector2(r.x, r.y), full);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), full);
        var c = Vector2.Transform(new Vector2(r.x, r.yMax), full);
        var d = Vector2.Transform(new Vector2(r.xMax, r.y), full);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Centre of an element on the virtual screen (top-left origin): the point a scripted click uses.</summary>
    public static Vector2 ScreenCenter(GameObject go) => ScreenRect(go).center;

    private static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent) if (p.gameObject.TryGetComponent<Canvas>(out _)) return true;
        return false;
    }
}

/// <summary>
/// Walks root canvases in drawing order. In drawing mode it appends images, sliders and text to a
/// draw list; in hit mode it finds the front-most raycast target under a point.
/// </summary>
internal sealed class UITraversal
{
    private DrawList? _list;
    private AssetLibrary? _assets;
    private readonly Dictionary<string, BitmapFont> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingFonts = new(StringComparer.Ordinal);
    private (int start, int length)[] _lines = new (int, int)[16];

    private bool _hitMode;
    private Vector2 _hitPoint;
    public Graphic? hit;

    public void Begin(DrawList list, AssetLibrary assets)
    {
        _list = list; _assets = assets; _hitMode = false;
    }

    /// <summary>Starts a hit test at a virtual-screen point (top-left origin, y down).</summary>
    public void BeginHit(Vector2 screenPoint)
    {
        _list = null; _hitMode = true; hit = null;
        _hitPoint = new Vector2(screenPoint.X, UILayout.ScreenH - screenPoint.Y);
    }

    public void WalkCanvas(Canvas c) => Visit(c.gameObject, UILayout.ScreenRectangle, Matrix3x2.Identity, null, root: true);

    private void Visit(GameObject go, Rect parentRect, Matrix3x2 parentM, Slider? slider, bool root)
    {
        Rect rect = parentRect;
        Matrix3x2 m = parentM;
        var comps = go.components;
        if (!root)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIRect r)
                {
                    rect = UILayout.ChildRect(r, parentRect, out var pivot);
                    var local = UILayout.LocalMatrix(go.transform, pivot);
                    if (!local.IsIdentity) m = local * parentM;
                    break;
                }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Slider s) { slider = s; break; }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled) continue;
            if (_hitMode) { if (g.raycastTarget && Contains(rect, m, _hitPoint)) hit = g; continue; }
            var color = g.color * StateTint(go, g);
            if (color.a <= 0f) continue;
            if (g is Image img) DrawImage(img, rect, m, color, slider);
            else if (g is Text txt) DrawText(txt, rect, m, color);
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf && !child.isDestroyed) Visit(child, rect, m, slider, false);
        }
    }

    private static bool Contains(Rect rect, Matrix3x2 m, Vector2 p)
    {
        if (!m.IsIdentity)
        {
            if (!Matrix3x2.Invert(m, out var inv)) return false;
            p = Vector2.Transform(p, inv);
        }
        return p.X >= rect.x && p.X <= rect.xMax && p.Y >= rect.y && p.Y <= rect.yMax;
    }

    /// <summary>A button tints its target graphic while held or switched off, relative to its normal colour.</summary>
    private static Color StateTint(GameObject go, Graphic g)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Button b || !ReferenceEquals(b.targetGraphic, g)) continue;
            if (!b.interactable) return Ratio(b.disabledColor, b.normalColor);
            if (b.isHeld) return Ratio(b.pressedColor, b.normalColor);
            return Color.White;
        }
        return Color.White;
    }

    private static Color Ratio(Color a, Color b)
    {
        static float R(float x, float y) => y > 1e-4f ? Mathf.Clamp01(x / y) : x;
        return new Color(R(a.r, b.r), R(a.g, b.g), R(a.b, b.b), R(a.a, b.a));
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(Image img, Rect rect, Matrix3x2 m, Color color, Slider? slider)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        var sp = img.sprite;
        float fill = img.fillAmount;
        bool filled = img.type == ImageType.Filled;
        if (slider != null && ReferenceEquals(slider.fill, img))
        {
            filled = true;
            float span = slider.maxValue - slider.minValue;
            fill = span > 0 ? (slider.value - slider.minValue) / span : 0f;
        }
        if (sp == null)
        {
            var whole = new RectInt(0, 0, 1, 1);
            if (filled) FillRect(DrawList.White, whole, rect, m, color, img.fillMethod, fill);
            else Quad(DrawList.White, whole, rect, m, color);
            return;
        }
        if (filled) { FillRect(sp.texture, sp.rect, rect, m, color, img.fillMethod, fill); return; }
        if (img.type == ImageType.Sliced && sp.border != default) { NineSlice(sp, rect, m, color); return; }
        if (img.preserveAspect) rect = FitAspect(rect, sp.rect.width, sp.rect.height);
        Quad(sp.texture, sp.rect, rect, m, color);
    }

    internal static Rect FitAspect(Rect r, int w, int h)
    {
        if (w <= 0 || h <= 0) return r;
        float s = MathF.Min(r.width / w, r.height / h);
        float fw = w * s, fh = h * s;
        return new Rect(r.x + (r.width - fw) / 2, r.y + (r.height - fh) / 2, fw, fh);
    }

    /// <summary>The part of an image a fill amount shows: horizontal from the left, vertical (and, approximated, radial) from the bottom.</summary>
    private void FillRect(Texture tex, RectInt src, Rect rect, Matrix3x2 m, Color color, FillMethod method, float amount)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f) return;
        bool solid = ReferenceEquals(tex, DrawList.White);
        if (method == FillMethod.Horizontal)
        {
            int sw = solid ? 1 : Math.Max(1, (int)MathF.Round(src.width * amount));
            float dw = solid ? rect.width * amount : rect.width * sw / src.width;
            Quad(tex, solid ? src : src with { width = sw }, new Rect(rect.x, rect.y, dw, rect.height), m, color);
        }
        else
        {
            int sh = solid ? 1 : Math.Max(1, (int)MathF.Round(src.height * amount));
            float dh = solid ? rect.height * amount : rect.height * sh / src.height;
            var s = solid ? src : new RectInt(src.x, src.y + src.height - sh, src.width, sh);
            Quad(tex, s, new Rect(rect.x, rect.y, rect.width, dh), m, color);
        }
    }

    /// <summary>Nine pieces: corners at their own size, edges stretched one way, the middle both ways. Borders shrink to fit a small rect.</summary>
    private void NineSlice(Sprite sp, Rect rect, Matrix3x2 m, Color color)
    {
        foreach (var (src, dst) in NineSliceRects(sp, rect)) Quad(sp.texture, src, dst, m, color);
    }

    /// <summary>The source and layout rectangles of a nine-slice image's pieces (empty pieces left out).</summary>
    internal static NineSliceEnumerable NineSliceRects(Sprite sp, Rect rect) => new(sp, rect);

    internal readonly struct NineSliceEnumerable
    {
        private readonly Sprite _sp; private readonly Rect _rect;
        public NineSliceEnumerable(Sprite sp, Rect rect) { _sp = sp; _rect = rect; }
        public NineSliceEnumerator GetEnumerator() => new(_sp, _rect);
    }

    internal struct NineSliceEnumerator
    {
        private readonly RectInt _s;
        private readonly Rect _d;
        private readonly int _l, _b, _r, _t;
        private readonly float _dl, _db, _dr, _dt;
        private int _i;
        public (RectInt src, Rect dst) Current { get; private set; }

        public NineSliceEnumerator(Sprite sp, Rect d)
        {
            _s = sp.rect; _d = d; _i = -1; Current = default;
            (_l, _b, _r, _t) = sp.border;
            _l = Math.Clamp(_l, 0, _s.width); _r = Math.Clamp(_r, 0, _s.width - _l);
            _b = Math.Clamp(_b, 0, _s.height); _t = Math.Clamp(_t, 0, _s.height - _b);
            float kx = _l + _r > d.width && _l + _r > 0 ? d.width / (_l + _r) : 1f;
            float ky = _b + _t > d.height && _b + _t > 0 ? d.height / (_b + _t) : 1f;
            _dl = _l * kx; _dr = _r * kx; _db = _b * ky; _dt = _t * ky;
        }

        public bool MoveNext()
        {
            while (++_i < 9)
            {
                int col = _i % 3, row = _i / 3; // row 0 = top
                int su = col == 0 ? 0 : col == 1 ? _l : _s.width - _r;
                int sw = col == 0 ? _l : col == 1 ? _s.width - _l - _r : _r;
                int sv = row == 0 ? 0 : row == 1 ? _t : _s.height - _b;
                int sh = row == 0 ? _t : row == 1 ? _s.height - _t - _b : _b;
                float dx = col == 0 ? _d.x : col == 1 ? _d.x + _dl : _d.xMax - _dr;
                float dw = col == 0 ? _dl : col == 1 ? _d.width - _dl - _dr : _dr;
                float dy = row == 0 ? _d.yMax - _dt : row == 1 ? _d.y + _db : _d.y;
                float dh = row == 0 ? _dt : row == 1 ? _d.height - _db - _dt : _db;
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                Current = (new RectInt(_s.x + su, _s.y + sv, sw, sh), new Rect(dx, dy, dw, dh));
                return true;
            }
            return false;
        }
    }

    /// <summary>Draws a texture region stretched over a layout rectangle.</summary>
    private void Quad(Texture tex, RectInt src, Rect dst, Matrix3x2 m, Color color)
    {
        if (_list == null) return;
        var uv = new Matrix3x2(dst.width / src.width, 0, 0, -dst.height / src.height, dst.x, dst.y + dst.height);
        var full = uv * m * UILayout.LayoutToScreen;
        ref var it = ref _list.Add(DrawPass.Interface);
        if (!DrawListBuilder.Emit(ref it, tex, src, full, color, DrawPass.Interface)) _list.DropLast();
    }

    // ------------------------------------------------------------------ text

    private BitmapFont? Font(string name)
    {
        if (_fonts.TryGetValue(name, out var f)) return f;
        if (_missingFonts.Contains(name)) return null;
        f = _assets?.Font(name);
        if (f == null) { _missingFonts.Add(name); return null; }
        _fonts[name] = f;
        return f;
    }

    private void DrawText(Text t, Rect rect, Matrix3x2 m, Color color)
    {
        var s = t.chars;
        if (s.IsEmpty) return;
        var font = Font(t.font);
        if (font == null) return;
        int n = BreakLines(font, s, t.wrap ? rect.width : float.PositiveInfinity);
        float blockH = n * font.lineHeight;
        int v = (int)t.alignment / 3, h = (int)t.alignment % 3; // v: 0 upper, 1 middle, 2 lower
        float top = v == 0 ? rect.yMax : v == 1 ? rect.y + (rect.height + blockH) / 2f : rect.y + blockH;
        top = MathF.Round(top);
        for (int li = 0; li < n; li++)
        {
            var (start, len) = _lines[li];
            var span = s.Slice(start, len);
            float w = font.MeasureWidth(span);
            float x = h == 0 ? rect.x : h == 1 ? rect.x + (rect.width - w) / 2f : rect.xMax - w;
            x = MathF.Round(x);
            float lineTop = top - li * font.lineHeight;
            for (int k = 0; k < span.Length; k++)
            {
                char ch = span[k];
                if (!font.TryGetGlyph(ch, t.outline, out var g)) continue;
                if (g.rect.width > 0 && g.rect.height > 0)
                {
                    float gx = x + g.xOffset, gTop = lineTop - g.yOffset;
                    Quad(font.texture, g.rect, new Rect(gx, gTop - g.rect.height, g.rect.width, g.rect.height), m, color);
                }
                // advance by the plain glyph's metrics, so outlined text measures the same
                if (font.TryGetGlyph(ch, false, out var plain)) x += plain.advance + font.spacing;
            }
        }
    }

    /// <summary>Splits text into lines at newlines and, when wrapping, at the last space that keeps a line inside maxWidth.</summary>
    internal int BreakLines(BitmapFont font, ReadOnlySpan<char> s, float maxWidth)
    {
        int n = 0;
        int lineStart = 0, lastSpace = -1;
        float w = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i == s.Length || s[i] == '\n')
            {
                int end = i;
                if (end > lineStart && s[end - 1] == '\r') end--;
                AddLine(ref n, lineStart, end - lineStart);
                lineStart = i + 1; lastSpace = -1; w = 0;
                continue;
            }
            char ch = s[i];
            if (font.TryGetGlyph(ch, false, out var g)) w += g.advance + font.spacing;
            if (ch == ' ') { lastSpace = i; continue; }
            if (w - font.spacing > maxWidth && lastSpace > lineStart)
            {
                AddLine(ref n, lineStart, lastSpace - lineStart);
                lineStart = lastSpace + 1;
                lastSpace = -1;
                w = font.MeasureWidth(s.Slice(lineStart, i + 1 - lineStart)) + font.spacing;
            }
        }
        return n;
    }

    private void AddLine(ref int n, int start, int length)
    {
        if (n == _lines.Length) Array.Resize(ref _lines, n * 2);
        _lines[n++] = (start, length);
    }

    internal (int start, int length) Line(int i) => _lines[i];
}
