namespace Tumblewick.Platform;

// Shell of the audio surface; the audio owner fills in voices and the mixer.

/// <summary>Plays a clip with pitch, volume and loop. Effects are mixed by the engine's mixer; the desktop only sends the mix out.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float pitch = 1f;
    public float volume = 1f;
    public bool playOnAwake;
    public bool mute;
    public bool isPlaying { get; internal set; }
    public void Play() { isPlaying = clip != null; }
    public void Stop() { isPlaying = false; }
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
}

/// <summary>The engine's audio: voices of every playing source and the mixer.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine _engine;
    internal AudioSystem(Engine engine) { _engine = engine; }
    internal void Update() { }
    public void Dispose() { }
}
