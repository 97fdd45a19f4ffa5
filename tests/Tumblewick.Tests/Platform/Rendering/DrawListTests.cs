using System.Numerics;
using Tumblewick.Platform;
using Tumblewick.Tests.Platform;

namespace Tumblewick.Tests.Rendering;

/// <summary>Building the frame's draw list: camera projection, parallax, sorting, mirroring, overlays.</summary>
public sealed class DrawListTests : IDisposable
{
    private readonly TestEngine _t = new();
    private Engine E => _t.engine;
    public void Dispose() => _t.Dispose();

    /// <summary>A sprite of w × h pixels on its own page, pivot in pixels from the bottom-left.</summary>
    internal static Sprite MakeSprite(string name, int w = 20, int h = 20, float pivotX = 10, float pivotY = 0, Texture? page = null)
    {
        page ??= new Texture(name, w, h, Enumerable.Repeat(0xFFFFFFFFu, w * h).ToArray());
        return new Sprite(name, page, new RectInt(0, 0, w, h), new Vector2(pivotX, pivotY));
    }

    private Camera MakeCamera(float x = 0, float y = 0)
    {
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(x, y, -10);
        return go.AddComponent<Camera>();
    }

    private SpriteRenderer Put(string name, Sprite sp, float x, float y, float z = 0, int layer = 0, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sp; r.sortingLayer = layer; r.sortingOrder = order;
        return r;
    }

    private DrawList Frame()
    {
        E.Tick(1 / 60f);
        return E.rendering.BuildFrame();
    }

    [Theory]
    // camera x, y | sprite x, y | pivot x, y (px) | expected top-left of the quad on screen
    [InlineData(0, 0, 0, 0, 10, 0, 310, 160)]      // bottom-centre pivot at the screen centre
    [InlineData(0, 0, 1, 0, 10, 0, 330, 160)]      // one unit right = 20 px
    [InlineData(0, 0, 0, 1, 10, 0, 310, 140)]      // one unit up = 20 px up the screen
    [InlineData(5, 2, 5, 2, 0, 0, 320, 160)]       // the camera follows: same place on screen
    [InlineData(3, 0, -13, -9, 0, 0, 0, 340)]      // bottom-left corner of the view
    [InlineData(0, 0, 0, 0, 10, 10, 310, 170)]     // centre pivot
    public void Camera_projects_world_units_to_20_pixels_around_its_position(float cx, float cy, float x, float y, float px, float py, float sx, float sy)
    {
        MakeCamera(cx, cy);
        Put("s", MakeSprite("s", pivotX: px, pivotY: py), x, y);
        var w = Frame().Pass(DrawPass.World);
        var it = Assert.Single(w);
        Assert.Equal(sx, it.position.X, 3);
        Assert.Equal(sy, it.position.Y, 3);
        Assert.Equal(new Vector2(1, 1), it.scale);
        Assert.False(it.flipX);
    }

    [Fact]
    public void Sprites_wholly_off_screen_are_not_drawn_and_no_camera_draws_no_world()
    {
        var sp = MakeSprite("s");
        Put("in", sp, 15.9f, 0);
        Put("out", sp, 16.6f, 0);     // left edge at 16.1 units, past the right edge at 16
        Put("below", sp, 0, -10);      // top at -9, the bottom edge of the view
        Assert.Empty(Frame().Pass(DrawPass.World));
        MakeCamera();
        var w = Frame().Pass(DrawPass.World);
        Assert.Single(w);
    }

    [Theory]
    // layer z | scroll factor override | camera x | expected screen x of the sprite's left edge
    [InlineData(0f, null, 10f, 120f)]    // z 0 moves with the stage: 320 + (0 - 10) * 20 = 120
    [InlineData(10f, null, 10f, 220f)]   // z = distance: half speed → camera counts 5
    [InlineData(30f, null, 10f, 270f)]   // distance/(distance+z) = 1/4 → camera counts 2.5
    [InlineData(10f, 0f, 10f, 320f)]     // factor 0: fixed to the screen
    [InlineData(10f, 1f, 10f, 120f)]
    public void Parallax_layers_scroll_by_their_depth(float z, float? factor, float camX, float expectX)
    {
        MakeCamera(camX);
        var layer = new GameObject("Far");
        layer.transform.position = new Vector3(0, 0, z);
        var p = layer.AddComponent<ParallaxLayer>();
        p.scrollFactor = factor;
        Put("hill", MakeSprite("hill", pivotX: 0), 0, 0, parent: layer.transform);
        Put("stage", MakeSprite("stage", pivotX: 0), 0, 0);
        var w = Frame().Pass(DrawPass.World);
        Assert.Equal(2, w.Count);
        var hill = w.Single(i => i.texture.name == "hill");
        var stage = w.Single(i => i.texture.name == "stage");
        Assert.Equal(expectX, hill.position.X, 3);
        Assert.Equal(320 - camX * 20, stage.position.X, 3);
    }

    [Fact]
    public void Sorting_goes_by_layer_then_order_then_farther_z_first_and_keeps_pages_together()
    {
        MakeCamera();
        var pageA = new Texture("A", 16, 4, new uint[64]);
        var pageB = new Texture("B", 16, 4, new uint[64]);
        // the region's x tells which sprite an item is; the number is where it must end up
        Sprite On(Texture page, int id) => new("x", page, new RectInt(id, 0, 1, 1), Vector2.Zero);
        Put("5", On(pageA, 5), 0, 0, z: 0, layer: 1, order: 0);
        Put("0", On(pageA, 0), 0, 0, z: 0, layer: -1, order: 5);
        Put("4", On(pageB, 4), 0, 0, z: 0, layer: 0, order: 3);
        Put("1", On(pageB, 1), 0, 0, z: 5, layer: 0, order: 0);   // farther than the rest of layer 0, order 0
        Put("3", On(pageB, 3), 0, 0, z: 0, layer: 0, order: 0);   // same keys as "2", grouped by page
        Put("2", On(pageA, 2), 0, 0, z: 0, layer: 0, order: 0);
        var w = Frame().Pass(DrawPass.World);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, w.Select(i => i.source.x));
    }

    [Fact]
    public void Equal_keys_on_two_pages_cost_two_texture_runs_not_one_per_sprite()
    {
        MakeCamera();
        var pageA = new Texture("A", 4, 4, new uint[16]);
        var pageB = new Texture("B", 4, 4, new uint[16]);
        for (int i = 0; i < 20; i++) Put("s" + i, new Sprite("x", i % 2 == 0 ? pageA : pageB, new RectInt(0, 0, 2, 2), Vector2.Zero), i * 0.5f - 5, 0);
        var list = Frame();
        Assert.Equal(20, list.worldCount);
        Assert.Equal(2, list.TextureRuns());
    }

    [Theory]
    // object scale x | renderer flipX | expect mirrored
    [InlineData(1f, false, false)]
    [InlineData(-1f, false, true)]
    [InlineData(1f, true, true)]
    [InlineData(-1f, true, false)]     // a flip on a mirrored object cancels out
    [InlineData(-2f, false, true)]
    public void Negative_x_scale_and_flipX_mirror_the_picture_about_the_pivot(float scaleX, bool flip, bool mirrored)
    {
        MakeCamera();
        // 10 × 4 px, pivot 2 px from the left: unmirrored it spans x 318..328 on screen
        var r = Put("s", MakeSprite("s", 10, 4, pivotX: 2), 0, 0);
        r.flipX = flip;
        r.transform.localScale = new Vector3(scaleX, 1, 1);
        var it = Assert.Single(Frame().Pass(DrawPass.World));
        Assert.Equal(mirrored, it.flipX);
        float k = MathF.Abs(scaleX);
        var texelLeft = it.ScreenPoint(0, 0);   // the picture's own left column
        var texelRight = it.ScreenPoint(10, 0);
        if (!mirrored) { Assert.Equal(320 - 2 * k, texelLeft.X, 3); Assert.Equal(320 + 8 * k, texelRight.X, 3); }
        else { Assert.Equal(320 + 2 * k, texelLeft.X, 3); Assert.Equal(320 - 8 * k, texelRight.X, 3); }
        Assert.Equal(176, texelLeft.Y, 3);   // the top row stays on top
    }

    [Fact]
    public void A_mirrored_parent_mirrors_its_child_sprite_and_the_child_offset()
    {
        MakeCamera();
        var parent = new GameObject("Hero");
        parent.transform.localScale = new Vector3(-1, 1, 1);
        Put("hat", MakeSprite("hat", 4, 4, pivotX: 0), 1, 0, parent: parent.transform);
        var it = Assert.Single(Frame().Pass(DrawPass.World));
        Assert.True(it.flipX);
        // the child's pivot sits one unit to the left, and the picture extends further left from it
        Assert.Equal(300, it.ScreenPoint(0, 0).X, 3);
        Assert.Equal(296, it.ScreenPoint(4, 0).X, 3);
    }

    [Fact]
    public void Rotation_turns_the_quad_counter_clockwise_in_the_world()
    {
        MakeCamera();
        var r = Put("s", MakeSprite("s", 10, 2, pivotX: 0, pivotY: 0), 0, 0);
        r.transform.localRotation = 90;
        var it = Assert.Single(Frame().Pass(DrawPass.World));
        // the picture's right end points up the screen
        var end = it.ScreenPoint(10, 2);
        Assert.Equal(320, end.X, 3);
        Assert.Equal(170, end.Y, 3);
    }

    [Fact]
    public void Tint_and_hidden_sprites_follow_the_renderer_and_its_object()
    {
        MakeCamera();
        var a = Put("a", MakeSprite("a"), 0, 0);
        var b = Put("b", MakeSprite("b"), 1, 0);
        var c = Put("c", MakeSprite("c"), 2, 0);
        a.color = new Color(1, 0, 0, 0.5f);
        b.enabled = false;
        c.gameObject.SetActive(false);
        var it = Assert.Single(Frame().Pass(DrawPass.World));
        Assert.Equal(new Color(1, 0, 0, 0.5f), it.color);
        c.gameObject.SetActive(true);
        GameObject.Destroy(a.gameObject);
        Assert.Equal(new[] { "c" }, Frame().Pass(DrawPass.World).Select(i => i.texture.name));
    }

    [Fact]
    public void Overlays_come_after_world_and_interface_lower_depth_last()
    {
        MakeCamera();
        Put("s", MakeSprite("s"), 0, 0);
        var ui = new GameObject("UI");
        ui.AddComponent<Canvas>();
        ui.AddComponent<Image>().color = Color.Gray;
        var host = new GameObject("Fader");
        var fade = host.AddComponent<ScreenOverlay>();
        fade.texture = new Texture("fade", 1, 1, new[] { 0xFF000000u });
        fade.color = new Color(1, 1, 1, 0.5f);
        fade.depth = -1000;
        var flash = new GameObject("Flash").AddComponent<ScreenOverlay>();
        flash.texture = new Texture("flash", 1, 1, new[] { 0xFFFFFFFFu });
        flash.depth = 0;
        var off = new GameObject("Off").AddComponent<ScreenOverlay>();
        off.texture = new Texture("off", 1, 1);
        off.enabled = false;

        var list = Frame();
        var names = list.items.ToArray().Select(i => (i.pass, i.texture.name)).ToArray();
        Assert.Equal(new[] { (DrawPass.World, "s"), (DrawPass.Interface, "white"), (DrawPass.Overlay, "flash"), (DrawPass.Overlay, "fade") }, names);
        var last = list.items[^1];
        Assert.Equal(new Vector2(640, 360), last.scale);   // 1 × 1 texel over the whole screen
        Assert.Equal(Vector2.Zero, last.position);
        fade.color = new Color(1, 1, 1, 0);
        Assert.DoesNotContain(Frame().items.ToArray(), i => i.texture.name == "fade");
    }

    [Fact]
    public void Particles_fly_fall_fade_and_draw_with_the_world()
    {
        MakeCamera();
        var go = new GameObject("Sparkle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = MakeSprite("spark", 2, 2, 1, 1);
        ps.burstCount = 12; ps.emissionRate = 0; ps.lifetime = 0.5f; ps.gravity = 10;
        ps.Play();
        var list = Frame();
        Assert.Equal(12, list.worldCount);
        for (int i = 0; i < 40; i++) E.Tick(1 / 60f);
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(0, E.rendering.BuildFrame().worldCount);
    }

    [Fact]
    public void A_first_burst_allocates_nothing_and_scatters_its_particles()
    {
        var ps = new GameObject("StompFx").AddComponent<ParticleSystem>();
        ps.burstCount = 16; ps.emissionRate = 0; ps.speed = 3;
        E.Tick(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, ps.particleCount);
        // every particle flies its own way, at half to full speed
        var v = ps.live.Take(16).Select(p => p.velocity).ToList();
        Assert.Equal(16, v.Distinct().Count());
        Assert.All(v, d => Assert.InRange(d.Length(), 1.5f - 1e-4f, 3f + 1e-4f));
        Assert.Contains(v, d => d.X < 0);
        Assert.Contains(v, d => d.X > 0);
    }

    /// <summary>Moves its object 0.1 unit (2 px) right in every physics step, as a body's velocity would.</summary>
    private sealed class StepMover : Component
    {
        protected override void FixedUpdate() => transform.position += new Vector3(0.1f, 0, 0);
    }

    [Fact]
    public void Bodies_moved_by_physics_steps_are_drawn_between_their_last_two_poses()
    {
        MakeCamera();
        var hero = new GameObject("Hero");
        hero.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        hero.AddComponent<StepMover>();
        var body = hero.AddComponent<SpriteRenderer>();
        body.sprite = MakeSprite("hero", pivotX: 0);
        Put("hat", MakeSprite("hat", pivotX: 0), 0, 1, parent: hero.transform);   // rides along, interpolated the same
        var drawn = new List<float>();
        var raw = new List<float>();
        for (int f = 0; f < 30; f++)
        {
            var w = Frame().Pass(DrawPass.World);
            var h = w.Single(i => i.texture.name == "hero");
            Assert.Equal(h.position.X, w.Single(i => i.texture.name == "hat").position.X, 3);
            drawn.Add(h.position.X);
            raw.Add(hero.transform.position.X);
        }
        // 50 steps a second at 60 frames a second: the picture moves 2 px × 50/60 every frame
        var steps = drawn.Skip(5).Zip(drawn.Skip(6), (a, b) => b - a).ToList();
        Assert.All(steps, d => Assert.Equal(2f * 50f / 60f, d, 2));
        // while the pose itself moves 0 or 2 px a frame, and the picture is at most one step behind it
        Assert.Contains(raw.Skip(5).Zip(raw.Skip(6), (a, b) => b - a), d => d == 0);
        for (int f = 5; f < 30; f++) Assert.InRange(320 + raw[f] * 20 - drawn[f], -0.01f, 2.01f);

        // moved by code: drawn where it is at once; without a body nothing is interpolated
        hero.transform.position = new Vector3(-3, 0, 0);
        Assert.Equal(260f, Frame().Pass(DrawPass.World).Single(i => i.texture.name == "hero").position.X, 3);
        E.rendering.interpolateBodies = false;
        var p = Frame().Pass(DrawPass.World).Single(i => i.texture.name == "hero").position.X;
        Assert.Equal(320 + hero.transform.position.X * 20, p, 3);
    }

    [Fact]
    public void A_sprite_put_under_a_moving_body_later_is_drawn_with_it_and_on_its_own_again_when_taken_off()
    {
        MakeCamera();
        var hero = new GameObject("Hero");
        hero.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        hero.AddComponent<StepMover>();
        hero.AddComponent<SpriteRenderer>().sprite = MakeSprite("hero", pivotX: 0);
        var badge = new GameObject("Badge");
        badge.AddComponent<SpriteRenderer>().sprite = MakeSprite("badge", pivotX: 0);
        float Drawn(string name) => Frame().Pass(DrawPass.World).Single(i => i.texture.name == name).position.X;
        for (int f = 0; f < 10; f++) Frame();
        Assert.Equal(320f, Drawn("badge"), 3);
        badge.transform.SetParent(hero.transform, worldPositionStays: false);
        for (int f = 0; f < 10; f++)
        {
            // from its second step under the body on, drawn between the body's poses as the body is
            var w = Frame().Pass(DrawPass.World);
            if (f >= 3) Assert.Equal(w.Single(i => i.texture.name == "hero").position.X, w.Single(i => i.texture.name == "badge").position.X, 3);
        }
        // on its own again: drawn exactly where it stands, in every frame
        badge.transform.SetParent(null);
        for (int f = 0; f < 10; f++) Assert.Equal(320 + badge.transform.position.X * 20, Drawn("badge"), 3);
    }
}
