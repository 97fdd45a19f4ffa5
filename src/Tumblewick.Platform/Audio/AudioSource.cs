namespace Tumblewick.Platform;

/// <summary>
/// Plays a clip with pitch, volume and loop, plus any number of one-shot sounds. The engine's
/// mixer makes the sound; the desktop only sends the mix out. Pitch 2 plays twice as fast (an
/// octave up); volume, pitch, loop and mute act at once, also on a clip already playing.
/// Disabling the source (or deactivating its object) stops it; with <see cref="playOnAwake"/>
/// it starts each time it is enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    public bool loop;
    public float pitch = 1f;
    public float volume = 1f;
    public bool playOnAwake;
    public bool mute;

    /// <summary>The main voice (Play), or null when stopped.</summary>
    internal AudioSystem.Voice? mainVoice;
    /// <summary>Voices of this source that are sounding: the main one and one-shots.</summary>
    internal int liveVoices;
    internal bool paused;

    /// <summary>Changing the clip stops what the source was playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            if (mainVoice != null) engine.audio.StopMain(this);
            _clip = value;
        }
    }

    /// <summary>True while the clip or a one-shot sounds (false while paused).</summary>
    public bool isPlaying => liveVoices > 0 && !paused;

    /// <summary>Position in the clip in seconds; setting it seeks (or sets where the next Play starts).</summary>
    public float time
    {
        get => mainVoice != null && _clip != null ? (float)(mainVoice.position / _clip.sampleRate) : _startAt;
        set
        {
            float t = MathF.Max(0, value);
            if (mainVoice != null && _clip != null) engine.audio.Seek(mainVoice, Math.Min(t * (double)_clip.sampleRate, _clip.frames));
            else _startAt = t;
        }
    }
    private float _startAt;

    /// <summary>Starts the clip from the beginning (or from a <see cref="time"/> set while stopped). Nothing happens without a clip or while inactive.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled || _clip == null) return;
        paused = false;
        float start = _startAt;
        _startAt = 0;
        engine.audio.StartMain(this, _clip, start);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        paused = false;
        _startAt = 0;
        if (gameObject != null) engine.audio.StopSource(this);
    }

    /// <summary>Holds the clip and one-shots where they are.</summary>
    public void Pause() { if (liveVoices > 0) paused = true; }
    public void UnPause() => paused = false;

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        engine.audio.StartOneShot(this, oneShot, volumeScale);
    }

    protected override void OnEnable() { if (playOnAwake) Play(); }
    protected override void OnDisable() => Stop();
}
