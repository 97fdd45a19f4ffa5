using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// Draws a sprite at its object's transform with tint, flip and sorting. Sprites draw in order of
/// <see cref="sortingLayer"/>, then <see cref="sortingOrder"/>, then farther z first; equal keys keep
/// atlas pages together so a layer costs as few texture switches as possible.
/// </summary>
public sealed class SpriteRenderer : Component, ITintable
{
    public Sprite? sprite;
    public Color color { get; set; } = Color.White;
    /// <summary>Mirrors the picture about the pivot (on top of any negative scale).</summary>
    public bool flipX, flipY;
    /// <summary>Coarse order: backdrops low, the stage at 0, effects high.</summary>
    public int sortingLayer;
    public int sortingOrder;

    internal int registrySlot = -1;
    internal int bodySpriteSlot = -1;

    // Smooth drawing of bodies: the world position after the last two physics steps.
    internal Rigidbody2D? body;
    internal bool bodyResolved;
    /// <summary>Waiting in the drawing side's list of sprites whose body is looked up at the next step.</summary>
    internal bool bodyPending;
    internal Vector2 stepPrev, stepCurr;
    internal int stepVersion = -1, stepSamples;

    protected override void OnEnable() => engine.rendering.Add(this);
    protected override void OnTransformParentChanged() => engine.rendering.BodyUnknown(this);
    protected override void OnDisable() => engine.rendering.Remove(this);
    protected override void OnDestroy() => engine.rendering.Remove(this);
}

/// <summary>
/// The orthographic camera: 32 × 18 world units around its position (20 art pixels per unit make
/// the 640 × 360 virtual screen). Its background colour clears the screen.
/// </summary>
public sealed class Camera : Component
{
    public const float ViewWidth = 32f, ViewHeight = 18f;
    /// <summary>Virtual-screen pixels per world unit.</summary>
    public const float PixelsPerUnit = UISystem.VirtualWidth / ViewWidth;
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f);
    /// <summary>Distance from the camera to the z = 0 plane; a <see cref="ParallaxLayer"/> at depth z scrolls at distance / (distance + z).</summary>
    public float parallaxDistance = 10f;
    public static Camera? main => Engine.CurrentOrNull?.rendering.mainCamera;

    /// <summary>World point to virtual-screen pixels (top-left origin, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = transform.position;
        return new Vector2((world.X - c.X) * PixelsPerUnit + UISystem.VirtualWidth / 2f,
                           UISystem.VirtualHeight / 2f - (world.Y - c.Y) * PixelsPerUnit);
    }

    /// <summary>Virtual-screen pixels (top-left origin) to the world point under them.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = transform.position;
        return new Vector2((screen.X - UISystem.VirtualWidth / 2f) / PixelsPerUnit + c.X,
                           (UISystem.VirtualHeight / 2f - screen.Y) / PixelsPerUnit + c.Y);
    }

    protected override void OnEnable() => engine.rendering.AddCamera(this);
    protected override void OnDisable() => engine.rendering.RemoveCamera(this);
    protected override void OnDestroy() => engine.rendering.RemoveCamera(this);
}

/// <summary>
/// Marks a backdrop layer whose sprites scroll slower than the stage: with the layer at world
/// depth z the camera's movement counts d / (d + z) for it, d being the camera's
/// <see cref="Camera.parallaxDistance"/> (z = 0 moves with the stage, far layers barely move).
/// Layers that a game script already drags along itself simply leave this component off.
/// </summary>
public sealed class ParallaxLayer : Component
{
    /// <summary>Overrides the factor derived from z when set (0 = fixed to the screen, 1 = moves with the stage).</summary>
    public float? scrollFactor;

    public float Factor(Camera cam)
    {
        if (scrollFactor.HasValue) return scrollFactor.Value;
        float z = transform.worldZ;
        float d = MathF.Max(1e-3f, cam.parallaxDistance);
        return z <= -d ? 1f : d / (d + z);
    }

    protected override void OnEnable() => engine.rendering.AddParallax(this);
    protected override void OnDisable() => engine.rendering.RemoveParallax(this);
    protected override void OnDestroy() => engine.rendering.RemoveParallax(this);
}

/// <summary>
/// The drawing side of the engine: keeps the enabled sprites, cameras, parallax layers,
/// interface canvases and overlays, and builds the renderer-neutral <see cref="DrawList"/> of a
/// frame. The desktop submits the list to the GPU; tests read it.
/// </summary>
public sealed class RenderSystem
{
    private readonly Engine _engine;
    internal readonly SlotList<SpriteRenderer> sprites = new(1024, static r => ref r.registrySlot);
    /// <summary>The sprites under a body (found when they come on or change parent): the only ones the step looks at.</summary>
    private readonly SlotList<SpriteRenderer> _bodySprites = new(256, static r => ref r.bodySpriteSlot);
    /// <summary>The sprites that came on or changed parent since the last step: their bodies are looked up then
    /// (only theirs: a random stage keeps thousands of sprites on while its segments come on one by one).</summary>
    private readonly List<SpriteRenderer> _bodiesUnknown = new(1024);
    internal readonly List<Camera> cameras = new();
    internal readonly List<ParallaxLayer> parallax = new();
    internal readonly List<Canvas> canvases = new();
    internal readonly List<ScreenOverlay> overlays = new();
    internal readonly List<ParticleSystem> particles = new();
    private readonly DrawListBuilder _builder;

    /// <summary>The list built by the last <see cref="BuildFrame"/>.</summary>
    public DrawList frame { get; } = new();

    /// <summary>The ripple screen effect over the world picture; droplets are emitted by the game.</summary>
    public RippleEffect ripple { get; } = new();

    internal RenderSystem(Engine engine) { _engine = engine; _builder = new DrawListBuilder(this); }

    /// <summary>The first enabled camera (the game has one, "Main Camera").</summary>
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++) if (cameras[i].isActiveAndEnabled) return cameras[i];
            return null;
        }
    }

    public int spriteCount => sprites.live;

    /// <summary>
    /// Draw sprites of moving bodies (and everything under them) between the body's last two
    /// physics poses, by how far the frame is into the next 0.02 s step, so 50 Hz physics moves
    /// smoothly on a 60 Hz screen. A body moved by code since the last step is drawn where it is.
    /// </summary>
    public bool interpolateBodies = true;

    /// <summary>After each physics step: remember where every body-driven sprite is now.</summary>
    internal void AfterPhysicsStep()
    {
        // looked up even while smoothing is off, so the list of new sprites stays short
        if (_bodiesUnknown.Count > 0) FindBodies();
        if (!interpolateBodies) return;
        var list = _bodySprites;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null) continue;
            var b = r.body;
            if (b == null || b.bodyType == RigidbodyType2D.Static || !b.isActiveAndEnabled) { r.stepSamples = 0; continue; }
            // the body's own pose: sprites below it (animated or not) move along with it
            var t = b.transform;
            if (r.stepSamples > 0 && t.version == r.stepVersion) { r.stepPrev = r.stepCurr; continue; }
            var p = t.position.XY();
            r.stepPrev = r.stepSamples > 0 ? r.stepCurr : p;
            r.stepCurr = p;
            r.stepVersion = t.version;
            r.stepSamples++;
        }
    }

    /// <summary>The sprite came on or changed parent: its body is looked up at the next step.</summary>
    internal void BodyUnknown(SpriteRenderer r)
    {
        r.bodyResolved = false;
        r.stepSamples = 0;
        if (r.bodyPending) return;
        r.bodyPending = true;
        _bodiesUnknown.Add(r);
    }

    /// <summary>Looks up the body of each sprite that came on or changed parent; those under one join the step's list.</summary>
    private void FindBodies()
    {
        for (int i = 0; i < _bodiesUnknown.Count; i++)
        {
            var r = _bodiesUnknown[i];
            r.bodyPending = false;
            // switched off since (it is looked up again when it comes back on) or looked up already
            if (r.registrySlot < 0 || r.bodyResolved) continue;
            r.body = r.GetComponentInParent<Rigidbody2D>();
            r.bodyResolved = true;
            r.stepSamples = 0;
            if (r.body != null) _bodySprites.Add(r);
            else if (r.bodySpriteSlot >= 0) _bodySprites.Remove(r);
        }
        _bodiesUnknown.Clear();
        if (_bodySprites.holes > 64 && _bodySprites.holes > _bodySprites.Count / 2) _bodySprites.Compact();
    }

    /// <summary>How far the frame is into the next physics step (0..1).</summary>
    internal float StepFraction()
    {
        var c = _engine.clock;
        return (float)Math.Clamp(c.accumulator / c.fixedDeltaTime, 0, 1);
    }

    /// <summary>Builds this frame's draw list: world, interface, overlays (front-most last).</summary>
    public DrawList BuildFrame()
    {
        _builder.Build(frame, _engine.assets);
        return frame;
    }

    /// <summary>Builds into a list of the caller's (benchmarks and tests).</summary>
    public void Build(DrawList into) => _builder.Build(into, _engine.assets);

    internal void Add(SpriteRenderer r) { sprites.Add(r); BodyUnknown(r); }

    internal void Remove(SpriteRenderer r)
    {
        if (r.bodySpriteSlot >= 0) _bodySprites.Remove(r);
        if (r.registrySlot < 0) return;
        sprites.Remove(r);
        if (sprites.holes > 64 && sprites.holes > sprites.Count / 2) sprites.Compact();
    }

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    internal void AddParallax(ParallaxLayer p) { if (!parallax.Contains(p)) parallax.Add(p); }
    internal void RemoveParallax(ParallaxLayer p) => parallax.Remove(p);
    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void AddOverlay(ScreenOverlay o) { if (!overlays.Contains(o)) overlays.Add(o); }
    internal void RemoveOverlay(ScreenOverlay o) => overlays.Remove(o);
    internal void MakeRoom(int sprites, int particleSystems)
    {
        this.sprites.MakeRoom(sprites);
        _bodySprites.MakeRoom(sprites);
        _bodiesUnknown.EnsureCapacity(sprites);
        particles.EnsureCapacity(particles.Count + particleSystems);
    }

    internal void AddParticles(ParticleSystem p) { if (!particles.Contains(p)) particles.Add(p); }
    internal void RemoveParticles(ParticleSystem p) => particles.Remove(p);
}
