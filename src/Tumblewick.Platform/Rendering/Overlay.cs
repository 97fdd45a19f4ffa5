using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// A full-screen texture drawn with a colour at a depth in front of the world and the interface
/// (lower depth draws later, on top). The scene fader is one.
/// </summary>
public sealed class ScreenOverlay : Component
{
    public Texture? texture;
    public Color color = Color.Black;
    public int depth = -1000;

    protected override void OnEnable() => engine.rendering.AddOverlay(this);
    protected override void OnDisable() => engine.rendering.RemoveOverlay(this);
    protected override void OnDestroy() => engine.rendering.RemoveOverlay(this);
}

/// <summary>
/// A simple particle emitter: bursts or streams of sprite particles that fly out from the object,
/// fall with gravity and fade from the start to the end colour over their lifetime. Particles live
/// in world space (they stay where they were emitted when the object moves) and are drawn with
/// the world's sprites at the emitter's sorting layer and order.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const int Capacity = 256;

    public Sprite? sprite;
    public bool playOnAwake;
    public bool loop;
    public float emissionRate = 10f;
    public int burstCount;
    public float lifetime = 0.6f;
    public float speed = 2f;
    public float gravity;
    /// <summary>Seconds a non-looping stream emits after Play.</summary>
    public float duration = 1f;
    public Color startColor = Color.White, endColor = new(1, 1, 1, 0);
    public int sortingLayer, sortingOrder = 10;
    public bool isPlaying { get; internal set; }

    internal struct Particle { public Vector2 position, velocity; public float age; }
    internal readonly Particle[] live = new Particle[Capacity];
    internal int liveCount;
    private float _emitCarry, _playedFor;
    // Effects draw from their own source, so a sparkle never shifts the game's seeded rolls. It is a
    // value held in the emitter (SplitMix64), seeded at the first emission: a first burst allocates nothing.
    private ulong _rngState;
    private bool _rngSeeded;

    private float NextUnit()
    {
        if (!_rngSeeded)
        {
            _rngSeeded = true;
            _rngState = (ulong)(uint)unchecked(engine.random.seed * 31 + gameObject.name.Length);
        }
        ulong z = _rngState += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) * (1f / (1 << 24));
    }

    public int particleCount => liveCount;

    public void Play()
    {
        isPlaying = true;
        _playedFor = 0;
        _emitCarry = 0;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    public void Stop() { isPlaying = false; }

    /// <summary>Stops emitting and removes every particle at once.</summary>
    public void Clear() { isPlaying = false; liveCount = 0; }

    protected override void Awake() { if (playOnAwake) Play(); }
    protected override void OnEnable() => engine.rendering.AddParticles(this);
    protected override void OnDisable() { engine.rendering.RemoveParticles(this); liveCount = 0; }
    protected override void OnDestroy() => engine.rendering.RemoveParticles(this);

    protected override void Update()
    {
        float dt = engine.clock.deltaTime;
        if (dt <= 0) return;
        if (isPlaying && emissionRate > 0)
        {
            _emitCarry += emissionRate * dt;
            while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(); }
            _playedFor += dt;
            if (!loop && _playedFor >= duration) isPlaying = false;
        }
        else if (isPlaying && emissionRate <= 0 && !loop) isPlaying = false;

        for (int i = liveCount - 1; i >= 0; i--)
        {
            ref var p = ref live[i];
            p.age += dt;
            if (p.age >= lifetime) { live[i] = live[--liveCount]; continue; }
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
        }
    }

    private void Emit()
    {
        if (liveCount >= Capacity) return;
        float angle = NextUnit() * MathF.PI * 2f;
        float s = speed * (0.5f + 0.5f * NextUnit());
        live[liveCount++] = new Particle
        {
            position = transform.position.XY(),
            velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s,
            age = 0,
        };
    }

    internal Color ColorAt(float age) => Color.Lerp(startColor, endColor, lifetime > 0 ? age / lifetime : 1f);
}
