/*
 * Checks interface layout, drawing and input against a live engine. A typical test builds a canvas
 * and elements with the helpers, advances frames with E.Tick, then reads either the items of
 * BuildFrame's Interface pass or the event log of a button. The anchor and pivot tests ask
 * UILayout directly, without a tick. Expected positions lie in a 640 × 360 virtual screen with y
 * growing downwards, while anchored positions have y growing upwards, so a height above the bottom
 * is subtracted from 360. Input must be set before the tick that is to deliver it.
 */
using System.Numerics;
using Tumblewick.Platform;
using Tumblewick.Tests.Platform;

namespace Tumblewick.Tests.Rendering;

/// <summary>Interface layout and drawing: anchors, nine-slice panels, fills, text, and presses by pointer and key.</summary>
public sealed class InterfaceDrawTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so objects, input
    /// state and fonts do not carry over between cases.
    /// </summary>
    private readonly TestEngine _t = new();
    private Engine E => _t.engine;
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The canvas carries no UIRect, so elements directly under it are laid out against the full
    /// 640 × 360 screen. A higher order draws later and is asked first for presses.
    /// </summary>
    private GameObject Canvas(int order = 0)
    {
        var go = new GameObject("Canvas" + order);
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    /// <summary>
    /// Adds an element whose size is the anchor span plus sizeDelta; with equal anchors the span is
    /// zero and sizeDelta is the plain size. The position is the pivot's offset from the anchor,
    /// with y up. Parenting with false keeps the fresh local transform, so the parent's scale
    /// applies to the element.
    /// </summary>
    private static GameObject Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<UIRect>();
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot; r.sizeDelta = size;
        r.anchoredPosition = pos;
        return go;
    }

    /// <summary>
    /// Offsets run from the parent's centre: x to the right, y up. At (0, 0) with size 40 × 20 on a
    /// canvas the element covers 300..340 by 170..190 on screen.
    /// </summary>
    private static GameObject Centered(GameObject parent, string name, float x, float y, float w, float h)
        => Element(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, y), new(w, h));

    /// <summary>
    /// The bottom-right row, traced: the anchor is x 640 at the bottom edge, so the pivot, the
    /// element's own bottom-right corner, lands at x 635 and 5 px above the bottom. The left edge
    /// is 635 - 50 = 585 and the top is 360 - 5 - 20 = 335. In the margin row the width is 640 - 40
    /// = 600, and the centred pivot splits the 40 px into 20 on each side.
    /// </summary>
    [Theory]
    // anchorMin | anchorMax | pivot | anchored position | sizeDelta | expected screen rect (x, y from the top-left, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 30f, 270f, 165f, 100f, 30f)]     // centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 30f, 280f, 145f, 100f, 30f)]   // y up moves up the screen
    [InlineData(0f, 1f, 0f, 1f, 0.5f, 0.5f, 30f, -20f, 44f, 28f, 8f, 6f, 44f, 28f)]                // top-left anchored (the back button)
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 640f, 360f)]                   // stretched to fill
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 600f, 340f)]             // stretched with a margin
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 50f, 20f, 585f, 335f, 50f, 20f)]                  // bottom-right pivot and anchor
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 40f, 0f, 320f, 640f, 40f)]                   // a bar along the bottom
    public void Anchors_pivot_and_size_place_an_element_in_the_virtual_screen(
        float aminX, float aminY, float amaxX, float amaxY, float pX, float pY, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var c = Canvas();
        var e = Element(c, "e", new(aminX, aminY), new(amaxX, amaxY), new(pX, pY), new(x, y), new(w, h));
        var r = UILayout.ScreenRect(e);
        // An exact comparison without tolerance; the rows use sizes and halves that floats hold
        // exactly.
        Assert.Equal((ex, ey, ew, eh), (r.x, r.y, r.width, r.height));
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_about_its_pivot()
    {
        var c = Canvas();
        var panel = Centered(c, "panel", 0, 0, 200, 100);
        // The panel covers 220..420 by 130..230, so a 20 × 10 child pinned by its own top-right
        // corner starts at 420 - 20 = 400, 130.
        var corner = Element(panel, "corner", new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(20, 10));
        Assert.Equal(new Rect(400, 130, 20, 10).ToString(), UILayout.ScreenRect(corner).ToString());
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);   // a window growing in
        // At half scale the panel shrinks about its centre (320, 180) to 270..370 by 155..205. The
        // child halves to 10 × 5 and stays in the corner, at 370 - 10 = 360, 155.
        Assert.Equal(new Rect(360, 155, 10, 5).ToString(), UILayout.ScreenRect(corner).ToString());
    }

    [Fact]
    public void Images_draw_in_hierarchy_order_and_canvases_by_sorting_order()
    {
        // The canvas that belongs in front is made first, so drawing in creation order would give
        // the wrong colours.
        var top = Canvas(5);
        var bottom = Canvas(-1);
        Centered(top, "t", 0, 0, 10, 10).AddComponent<Image>().color = Color.Red;
        var b1 = Centered(bottom, "b1", 0, 0, 10, 10); b1.AddComponent<Image>().color = Color.Green;
        // A child of b1, not a sibling: the parent must be drawn before its child, so yellow
        // covers green.
        var b2 = Centered(b1, "b2", 0, 0, 10, 10); b2.AddComponent<Image>().color = Color.Yellow;
        var hidden = Centered(bottom, "off", 0, 0, 10, 10); hidden.AddComponent<Image>().color = Color.Black;
        hidden.SetActive(false);
        E.Tick(1 / 60f);
        var ui = E.rendering.BuildFrame().Pass(DrawPass.Interface);
        Assert.Equal(new[] { Color.Green, Color.Yellow, Color.Red }, ui.Select(i => i.color));
        // Each 10 × 10 image is centred, so its top-left is 320 - 5, 180 - 5, for the nested one
        // too.
        Assert.All(ui, i => Assert.Equal(new Vector2(315, 175), i.position));
    }

    [Fact]
    public void A_nine_slice_panel_keeps_its_corners_and_stretches_edges_and_middle()
    {
        // 12 × 12 px panel with 4 px borders, drawn at 40 × 20
        var tex = new Texture("panel", 12, 12);
        var sp = new Sprite("ui/panel", tex, new RectInt(0, 0, 12, 12), new Vector2(6, 6)) { border = (4, 4, 4, 4) };
        var c = Canvas();
        var img = Element(c, "p", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(40, 20)).AddComponent<Image>();
        img.sprite = sp; img.type = ImageType.Sliced;
        E.Tick(1 / 60f);
        // The drawn size is source size times scale, so each piece can be checked in pixels. The 4
        // px middle column is stretched to 40 - 4 - 4 = 32 px (scale 8) and the middle row to 20 -
        // 4 - 4 = 12 px (scale 3).
        var pieces = E.rendering.BuildFrame().Pass(DrawPass.Interface)
            .Select(i => (i.source.x, i.source.y, i.source.width, i.source.height, x: i.position.X, y: i.position.Y, w: i.source.width * i.scale.X, h: i.source.height * i.scale.Y))
            .ToList();
        // screen y: the panel spans 240..260 (360 - 100 - 20 .. 360 - 100)
        var expected = new List<(int, int, int, int, float, float, float, float)>
        {
            (0, 0, 4, 4, 100, 240, 4, 4), (4, 0, 4, 4, 104, 240, 32, 4), (8, 0, 4, 4, 136, 240, 4, 4),
            (0, 4, 4, 4, 100, 244, 4, 12), (4, 4, 4, 4, 104, 244, 32, 12), (8, 4, 4, 4, 136, 244, 4, 12),
            (0, 8, 4, 4, 100, 256, 4, 4), (4, 8, 4, 4, 104, 256, 32, 4), (8, 8, 4, 4, 136, 256, 4, 4),
        };
        // List equality also fixes the order of the pieces: row by row from the top, left to right
        // within a row.
        Assert.Equal(expected, pieces);
    }

    [Fact]
    public void A_nine_slice_smaller_than_its_borders_shrinks_the_borders_and_drops_the_middle()
    {
        // The borders need 4 + 4 = 8 px but the target is only 6 wide, so each shrinks to 4 × 6 /
        // 8 = 3 px. The height of 20 has room for both borders and a middle, which leaves 2
        // columns × 3 rows = 6 pieces.
        var sp = new Sprite("ui/panel", new Texture("panel", 12, 12), new RectInt(0, 0, 12, 12), Vector2.Zero) { border = (4, 4, 4, 4) };
        var pieces = UITraversalProbe.NineSlice(sp, new Rect(0, 0, 6, 20));
        Assert.Equal(6, pieces.Count);                     // no middle column left
        Assert.Equal(6f, pieces.Where(p => p.dst.y == 0).Sum(p => p.dst.width));
        Assert.All(pieces, p => Assert.Equal(3f, p.dst.width));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 25f, 10f)]
    [InlineData(FillMethod.Vertical, 0.5f, 100f, 5f)]
    [InlineData(FillMethod.Horizontal, 0f, 0f, 0f)]
    public void Filled_images_and_slider_fills_show_their_fraction(FillMethod method, float amount, float w, float h)
    {
        var c = Canvas();
        var bar = Centered(c, "bar", 0, 0, 100, 10);
        var slider = bar.AddComponent<Slider>();
        var fillGo = Element(bar, "fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fill = fillGo.AddComponent<Image>();
        // The image's own amount is full on purpose: if it were used instead of the slider's
        // value, each row would show the whole 100 × 10 bar.
        fill.type = ImageType.Filled; fill.fillMethod = method; fill.fillAmount = 1f;
        slider.fill = fill;
        // With a maximum of 4, an amount of 0.25 becomes value 1 and must be divided back to a
        // quarter of the bar: 25 px. Passing the value on undivided would fail here.
        slider.maxValue = 4f;
        slider.value = amount * 4f;   // the slider's value wins over the image's own amount
        E.Tick(1 / 60f);
        var ui = E.rendering.BuildFrame().Pass(DrawPass.Interface);
        // A fill of zero must yield no draw item at all, not one of zero size.
        if (w == 0) { Assert.Empty(ui); return; }
        var it = Assert.Single(ui);
        // The bar covers 270..370 by 175..185. Half a vertical fill is 5 px high and starts at 185
        // - 5 = 180; a horizontal one keeps the full height and starts at 175.
        Assert.Equal((270f, 185f - h), (it.position.X, it.position.Y));   // grows from the left / from the bottom
        Assert.Equal((w, h), (it.scale.X, it.scale.Y));
    }

    [Fact]
    public void Text_is_laid_out_with_the_bitmap_font_wrapped_and_aligned()
    {
        // The label names no font itself, so its glyphs come from the one registered here.
        E.assets.AddFont(FakeFont("small"));
        var c = Canvas();
        var t = Element(c, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(40, 30)).AddComponent<Text>();
        t.text = "ab cd ef";   // 3 px glyphs and 1 px spacing
        t.wrap = true;
        t.alignment = TextAnchor.UpperLeft;
        // In the first width of 40 the whole text would fit on one line: 8 × 3 + 7 × 1 = 31 px. At
        // 12 each pair of letters takes its own line.
        t.GetComponent<UIRect>()!.sizeDelta = new Vector2(12, 30);  // fits "ab" (7 px) but not "ab cd" (19 px)
        E.Tick(1 / 60f);
        var glyphs = E.rendering.BuildFrame().Pass(DrawPass.Interface);
        Assert.Equal(6, glyphs.Count);   // spaces draw nothing
        // three lines of 8 px from the top of the rect (screen y 320), glyphs 1 px under each line's top, from x 10
        Assert.Equal(new[] { (10f, 321f), (14f, 321f), (10f, 329f), (14f, 329f), (10f, 337f), (14f, 337f) },
            glyphs.Select(g => (g.position.X, g.position.Y)));

        t.wrap = false;
        t.alignment = TextAnchor.MiddleRight;
        t.text = "ab";
        // No tick comes between the change and this build, so new text, wrapping and alignment
        // must show in the very next frame built.
        var one = E.rendering.BuildFrame().Pass(DrawPass.Interface);
        // right edge at 22, 7 px wide; one 8 px line in the middle of 30 px: its top 11 px below the rect's top
        Assert.Equal(new[] { (15f, 332f), (19f, 332f) }, one.Select(g => (g.position.X, g.position.Y)));
    }

    /// <summary>
    /// A b of -1 marks a row with a single number, where "between" is the prefix or null; otherwise
    /// it is the separator between a and b.
    /// </summary>
    [Theory]
    [InlineData(1234567L, null, -1L, "1234567")]
    [InlineData(-45L, null, -1L, "-45")]
    [InlineData(7L, "-", -1L, "-7")]
    [InlineData(12L, " / ", 100L, "12 / 100")]
    public void A_number_written_into_a_text_draws_and_reads_as_its_string_without_allocating(long a, string? between, long b, string expected)
    {
        E.assets.AddFont(FakeFont("small"));
        var c = Canvas();
        var t = Element(c, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(80, 30)).AddComponent<Text>();
        void Write() { if (b >= 0) t.SetNumbers(a, between!, b); else t.SetNumber(a, between); }
        t.text = expected;
        E.Tick(1 / 60f);
        // ToList copies the glyphs now, before the text changes, so the later frame is compared
        // with values from this one.
        var asString = E.rendering.BuildFrame().Pass(DrawPass.Interface).Select(g => (g.source, g.position)).ToList();
        // Other text in between makes sure the number is laid out anew and the match does not come
        // from glyphs left over.
        t.text = "something else";
        Write();
        Assert.Equal(asString, E.rendering.BuildFrame().Pass(DrawPass.Interface).Select(g => (g.source, g.position)));

        // The counter covers this thread only. Write has already run once, so one-time costs of a
        // first call fall outside the measured loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Write();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Reading the text may build a string, so it stays after the allocation check.
        Assert.Equal(expected, t.text); // the string is made when it is asked for
        t.text = "x";
        Assert.Equal("x", t.text); // a plain text replaces the number
    }

    /// <summary>Every glyph 3 × 5 px with advance 3, line height 8; glyph tops 1 px under the line top.</summary>
    internal static BitmapFont FakeFont(string name)
    {
        // The 64 px page holds 16 columns of 4 px, and a character's column is its code modulo 16.
        // Digits, "-" and "/" get distinct columns, so comparing sources tells them apart, but
        // characters 16 codes apart, such as "a" and "q", look the same.
        var f = new BitmapFont(name, new Texture("font_" + name, 64, 8), 8, 6);
        // Covers printable ASCII, 32 to 126. The space has an empty source, so it draws nothing
        // yet still advances by 3.
        for (int ch = 32; ch < 127; ch++)
            f.Add(ch, ch == ' ' ? new Glyph(new RectInt(0, 0, 0, 0), 0, 0, 3) : new Glyph(new RectInt((ch % 16) * 4, 0, 3, 5), 0, 1, 3));
        return f;
    }

    // ------------------------------------------------------------------ presses

    private (Button button, List<string> events) MakeButton(GameObject parent, string name, float x, float y, float w = 40, float h = 20)
    {
        // The image gives the button its area for presses, and the list records the callbacks in
        // the order they arrive. The listeners hold this very list, so a test must empty it with
        // Clear rather than replace it.
        var go = Centered(parent, name, x, y, w, h);
        var img = go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        var events = new List<string>();
        b.onPress.AddListener(() => events.Add("press"));
        b.onRelease.AddListener(() => events.Add("release"));
        b.onClick.AddListener(() => events.Add("click"));
        return (b, events);
    }

    /// <summary>
    /// One call is one whole frame: the state is set first, then the tick turns the change into
    /// button events.
    /// </summary>
    private void Pointer(float x, float y, bool down) { E.input.SetPointer(new Vector2(x, y), down); E.Tick(1 / 60f); }

    [Fact]
    public void A_pointer_press_holds_the_button_and_a_release_over_it_clicks()
    {
        var c = Canvas();
        var (b, ev) = MakeButton(c, "Play", 0, 0);
        Pointer(320, 180, true);
        Assert.True(b.isHeld);
        Assert.Equal(new[] { "press" }, ev);
        Pointer(325, 182, true);
        Assert.Equal(new[] { "press" }, ev);          // holding says nothing more
        Pointer(325, 182, false);
        Assert.False(b.isHeld);
        Assert.Equal(new[] { "press", "release", "click" }, ev);

        ev.Clear();
        Pointer(320, 180, true);
        Pointer(500, 50, false);                      // let go elsewhere: no click
        Assert.Equal(new[] { "press", "release" }, ev);
        ev.Clear();
        // A click needs both ends on the button: this press lands outside its 300..340 by 170..190
        // area, so the later release over it raises no events.
        Pointer(100, 100, true);                      // pressed beside it
        Pointer(320, 180, false);
        Assert.Empty(ev);
    }

    [Theory]
    // per frame, the pointer's or finger's changes before it ("d" down, "u" up) | clicks after the last frame
    [InlineData("mouse", "du,", 1)]           // a click shorter than a frame still clicks
    [InlineData("mouse", "d,udu,", 2)]        // let go and clicked again before the next frame: two clicks
    [InlineData("mouse", "d,ud,u,", 2)]
    [InlineData("mouse", "dudu,", 1)]         // two clicks between two frames count once
    [InlineData("finger", "du,", 1)]
    [InlineData("finger", "d,udu,", 2)]
    [InlineData("finger", "d,ud,u,", 2)]
    public void Quick_clicks_between_frames_click_the_button(string device, string changes, int clicks)
    {
        var c = Canvas();
        var (b, ev) = MakeButton(c, "Play", 0, 0);
        // "d,udu," splits into "d", "udu" and an empty string. The trailing comma thus adds a
        // frame without input, in which a release carried over from the frame before can still
        // arrive.
        foreach (var frame in changes.Split(','))
        {
            foreach (char ch in frame)
            {
                // The finger's id must be the same for down and up, as it ties the release to its
                // press.
                if (device == "mouse") E.input.SetPointer(new Vector2(320, 180), ch == 'd');
                else E.ui.SetTouch(3, new Vector2(320, 180), ch == 'd');
            }
            E.Tick(1 / 60f);
        }
        Assert.Equal(clicks, ev.Count(e => e == "click"));
        // Presses are counted as well, so a click without its own press would fail.
        Assert.Equal(clicks, ev.Count(e => e == "press"));
        Assert.False(b.isHeld);
    }

    [Fact]
    public void The_front_most_target_takes_the_press_and_switched_off_buttons_do_nothing()
    {
        var back = Canvas(0);
        var front = Canvas(1);
        var (under, evUnder) = MakeButton(back, "Under", 0, 0);
        var blocker = Centered(front, "Window", 0, 0, 200, 100).AddComponent<Image>();
        Pointer(320, 180, true); Pointer(320, 180, false);
        Assert.Empty(evUnder);                                       // the window covers it
        // The window stays active and in front; only its claim on presses is dropped, which lets
        // them reach the canvas behind.
        blocker.raycastTarget = false;
        Pointer(320, 180, true); Pointer(320, 180, false);
        Assert.Equal(new[] { "press", "release", "click" }, evUnder);
        evUnder.Clear();
        under.interactable = false;
        Pointer(320, 180, true); Pointer(320, 180, false);
        Assert.Empty(evUnder);
        // a quick tap between two frames still clicks
        under.interactable = true;
        E.input.SetPointer(new Vector2(320, 180), true);
        E.input.SetPointer(new Vector2(320, 180), false);
        // Both changes came before the first tick, so the second gives the release a frame of its
        // own if it is delivered later than the press.
        E.Tick(1 / 60f); E.Tick(1 / 60f);
        Assert.Equal(new[] { "press", "release", "click" }, evUnder);
    }

    [Fact]
    public void A_bound_key_presses_holds_and_clicks_its_button_like_a_finger()
    {
        var c = Canvas();
        var (right, ev) = MakeButton(c, "Right", 100, -100);
        E.input.MapButton("Right", Key.Right, Key.D);   // a control as a game names it
        right.inputButton = "Right";
        E.input.SetKey(Key.D, true); E.Tick(1 / 60f);
        Assert.True(right.isHeld);
        // An extra frame with the key still down: holding must not press again.
        E.Tick(1 / 60f);
        E.input.SetKey(Key.Right, true); E.Tick(1 / 60f);       // a second key of the same control
        // The second key went down before the first came up, so the control is never without a
        // key, and the log must still show a single press.
        E.input.SetKey(Key.D, false); E.Tick(1 / 60f);
        Assert.True(right.isHeld);
        Assert.Equal(new[] { "press" }, ev);
        E.input.SetKey(Key.Right, false); E.Tick(1 / 60f);
        Assert.False(right.isHeld);
        Assert.Equal(new[] { "press", "release", "click" }, ev);

        // finger and key together: the button is let go when the last one lets go
        ev.Clear();
        var p = UILayout.ScreenCenter(right.gameObject);
        Pointer(p.X, p.Y, true);
        E.input.SetKey(Key.D, true); E.Tick(1 / 60f);
        Pointer(p.X, p.Y, false);
        Assert.True(right.isHeld);
        E.input.SetKey(Key.D, false); E.Tick(1 / 60f);
        Assert.False(right.isHeld);
        // The lifted finger clicks at once while the key still holds, so the first click comes
        // before the release. Letting go of the key then gives the one release and a click of its
        // own.
        Assert.Equal(new[] { "press", "click", "release", "click" }, ev);
    }

    [Fact]
    public void A_held_button_that_goes_away_is_released_without_a_click()
    {
        var c = Canvas();
        var (b, ev) = MakeButton(c, "Left", 0, 0);
        Pointer(320, 180, true);
        // Deactivation must release the button by itself: isHeld is checked with no tick in
        // between. The pointer then comes up where the button was, and that must add neither a
        // second release nor a click.
        b.gameObject.SetActive(false);
        Assert.False(b.isHeld);
        Pointer(320, 180, false);
        Assert.Equal(new[] { "press", "release" }, ev);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once()
    {
        var c = Canvas();
        var (left, evL) = MakeButton(c, "Left", -200, -100);
        var (jump, evJ) = MakeButton(c, "Jump", 200, -100);
        E.ui.SetTouch(7, UILayout.ScreenCenter(left.gameObject), true);
        E.Tick(1 / 60f);
        // The second touch has its own id, so it neither moves nor ends the first. Lifting 9 later
        // must click Jump alone and leave Left held.
        E.ui.SetTouch(9, UILayout.ScreenCenter(jump.gameObject), true);
        E.Tick(1 / 60f);
        Assert.True(left.isHeld && jump.isHeld);
        E.ui.SetTouch(9, UILayout.ScreenCenter(jump.gameObject), false);
        E.Tick(1 / 60f);
        Assert.True(left.isHeld);
        Assert.Equal(new[] { "press", "release", "click" }, evJ);
        Assert.Equal(new[] { "press" }, evL);
    }

    [Fact]
    public void A_held_button_draws_darker_by_its_pressed_colour()
    {
        var c = Canvas();
        var (b, _) = MakeButton(c, "Play", 0, 0);
        ((Image)b.targetGraphic!).color = new Color(0.8f, 0.8f, 0.8f);
        b.normalColor = new Color(0.8f, 0.8f, 0.8f);
        b.pressedColor = new Color(0.4f, 0.4f, 0.4f);
        Pointer(320, 180, true);
        var it = Assert.Single(E.rendering.BuildFrame().Pass(DrawPass.Interface));
        // Image and normal colour are both 0.8, so simply multiplying the image by the pressed
        // colour would give 0.8 × 0.4 = 0.32 and fail.
        Assert.Equal(0.4f, it.color.r, 4);
        Pointer(320, 180, false);
        Assert.Equal(0.8f, Assert.Single(E.rendering.BuildFrame().Pass(DrawPass.Interface)).color.r, 4);
    }
}

/// <summary>Reaches the nine-slice splitter of the interface walk.</summary>
internal static class UITraversalProbe
{
    /// <summary>
    /// Copies the pieces into a list so that a test can count, filter and sum them, each source
    /// rect paired with the place it is drawn to.
    /// </summary>
    public static List<(RectInt src, Rect dst)> NineSlice(Sprite sp, Rect r)
    {
        var l = new List<(RectInt, Rect)>();
        foreach (var p in UITraversal.NineSliceRects(sp, r)) l.Add(p);
        return l;
    }
}
