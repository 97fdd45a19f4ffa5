namespace Tumblewick.Platform;

/// <summary>A full-screen texture drawn with a colour at a depth in front of the world (lower depth draws later, on top).</summary>
public sealed class ScreenOverlay : Component
{
    public Texture? texture;
    public Color color = Color.Black;
    public int depth = -1000;
}

/// <summary>A simple particle emitter: play and stop bursts or streams of sprite particles.</summary>
public sealed class ParticleSystem : Component
{
    public Sprite? sprite;
    public bool playOnAwake;
    public bool loop;
    public float emissionRate = 10f;
    public int burstCount;
    public float lifetime = 0.6f;
    public float speed = 2f;
    public float gravity;
    public Color startColor = Color.White, endColor = new(1, 1, 1, 0);
    public bool isPlaying { get; internal set; }
    public void Play() { isPlaying = true; }
    public void Stop() { isPlaying = false; }
}
