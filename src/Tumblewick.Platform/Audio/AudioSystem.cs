namespace Tumblewick.Platform;

/// <summary>
/// The engine's audio: a fixed set of voices (each a clip playing for a source) and a software
/// mixer. The desktop calls <see cref="Mix"/> from its audio stream to get stereo PCM and sets
/// <see cref="deviceAvailable"/>; without a device (headless runs, tests, a machine with no sound)
/// the voices advance with the real frame time instead, so sources still finish on time and
/// <see cref="AudioSource.isPlaying"/> turns false when a clip ends. A run's mix can be recorded
/// to a WAV file with <see cref="StartRecording"/>. Nothing allocates per frame or per mix.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int VoiceCapacity = 96;
    public const int DefaultSampleRate = 44100;

    private readonly Engine _engine;
    private readonly object _gate = new();
    private readonly Voice[] _all = new Voice[VoiceCapacity];
    private readonly List<Voice> _active = new(VoiceCapacity);
    private readonly Stack<Voice> _free = new(VoiceCapacity);
    private bool _deviceAvailable;
    private bool _reportedSilent, _reportedFull;
    private WavWriter? _recorder;
    private float[] _recordBuffer = new float[4096];
    private double _recordCarry;

    /// <summary>Scales everything the mixer makes.</summary>
    public float masterVolume = 1f;

    /// <summary>The master stage: however many voices sound, the mix stays under <see cref="MasterLimiter.Ceiling"/>.</summary>
    public readonly MasterLimiter limiter = new();

    internal sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        /// <summary>Position in clip frames.</summary>
        public double position;
        public bool oneShot;
        public float volumeScale = 1f;
        public bool live;
        public long started;
    }
    private long _startCounter;

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        for (int i = VoiceCapacity - 1; i >= 0; i--) { _all[i] = new Voice(); _free.Push(_all[i]); }
    }

    /// <summary>
    /// Set by the host: true when it streams <see cref="Mix"/> to a sound device, false when there
    /// is none (logged once: the game then runs silent, with voices timed by the frame clock).
    /// </summary>
    public bool deviceAvailable
    {
        get => _deviceAvailable;
        set
        {
            if (!value) NoDevice(null);
            else _deviceAvailable = true;
        }
    }

    /// <summary>The host has no sound device (the reason, if it knows one, goes into the one log line).</summary>
    public void NoDevice(string? reason)
    {
        _deviceAvailable = false;
        if (_reportedSilent) return;
        _reportedSilent = true;
        Log.Warning(reason == null ? "no audio device: running silent" : $"no audio device ({reason}): running silent");
    }

    /// <summary>Voices sounding now (main clips and one-shots).</summary>
    public int playingVoices { get { lock (_gate) return _active.Count; } }

    // ----- called by sources (game thread) -----

    internal void StartMain(AudioSource source, AudioClip clip, float startSeconds)
    {
        lock (_gate)
        {
            var v = source.mainVoice;
            if (v == null)
            {
                v = Take();
                if (v == null) return;
                v.source = source; v.oneShot = false; v.volumeScale = 1f;
                source.mainVoice = v;
                source.liveVoices++;
            }
            v.clip = clip;
            v.position = Math.Min(startSeconds * (double)clip.sampleRate, clip.frames);
            v.started = _startCounter++;
        }
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        lock (_gate)
        {
            var v = Take();
            if (v == null) return;
            v.source = source; v.clip = clip; v.oneShot = true; v.volumeScale = MathF.Max(0, volumeScale);
            v.position = 0; v.started = _startCounter++;
            source.liveVoices++;
        }
    }

    internal void StopMain(AudioSource source)
    {
        lock (_gate) { if (source.mainVoice != null) Release(source.mainVoice); }
    }

    internal void StopSource(AudioSource source)
    {
        lock (_gate)
        {
            if (source.liveVoices == 0) return;
            for (int i = _active.Count - 1; i >= 0; i--) if (_active[i].source == source) Release(_active[i]);
        }
    }

    internal void Seek(Voice v, double frames) { lock (_gate) v.position = frames; }

    /// <summary>A free voice, else the oldest one-shot; null (logged once) when every voice holds a playing clip.</summary>
    private Voice? Take()
    {
        if (_free.Count > 0) { var f = _free.Pop(); f.live = true; _active.Add(f); return f; }
        Voice? oldest = null;
        foreach (var v in _active) if (v.oneShot && (oldest == null || v.started < oldest.started)) oldest = v;
        if (oldest == null)
        {
            if (!_reportedFull) { _reportedFull = true; Log.Warning($"all {VoiceCapacity} voices are busy; a sound was dropped"); }
            return null;
        }
        Release(oldest);
        var t = _free.Pop(); t.live = true; _active.Add(t);
        return t;
    }

    private void Release(Voice v)
    {
        if (!v.live) return;
        v.live = false;
        var s = v.source;
        s.liveVoices--;
        if (s.liveVoices <= 0) { s.liveVoices = 0; s.paused = false; }
        if (s.mainVoice == v) s.mainVoice = null;
        int i = _active.IndexOf(v);
        if (i >= 0) { _active[i] = _active[^1]; _active.RemoveAt(_active.Count - 1); }
        v.source = null!; v.clip = null!;
        _free.Push(v);
    }

    // ----- mixing -----

    /// <summary>
    /// Fills the buffer with the next stretch of the mix: interleaved stereo (left, right) at the
    /// given sample rate, each voice resampled by its clip's rate and its source's pitch, scaled by
    /// volume (zero when muted), then kept under full scale by the <see cref="limiter"/> (a quiet
    /// mix passes unchanged). Advances every voice by the buffer's length.
    /// </summary>
    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / 2;
        lock (_gate)
        {
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                if (i >= _active.Count) continue;
                Render(_active[i], interleavedStereo, frames, sampleRate);
            }
            limiter.Process(interleavedStereo[..(frames * 2)], sampleRate);
            if (_deviceAvailable && _recorder != null && _recorder.sampleRate == sampleRate) _recorder.Write(interleavedStereo[..(frames * 2)]);
        }
    }

    private void Render(Voice v, Span<float> output, int frames, int sampleRate)
    {
        var src = v.source;
        if (src.paused) return;
        var clip = v.clip;
        int clipFrames = clip.frames;
        if (clipFrames == 0) { Release(v); return; }
        double step = clip.sampleRate / (double)sampleRate * MathF.Max(0, src.pitch);
        if (step <= 0) return;
        bool loop = !v.oneShot && src.loop;
        float vol = src.mute ? 0f : MathF.Max(0, src.volume) * v.volumeScale * MathF.Max(0, masterVolume);
        var data = clip.samples;
        bool stereo = clip.channels == 2;
        double pos = v.position;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= clipFrames)
            {
                if (!loop) { v.position = pos; Release(v); return; }
                pos %= clipFrames;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = loop ? 0 : i0;
            if (stereo)
            {
                float l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                float r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
                output[i * 2] += l * vol;
                output[i * 2 + 1] += r * vol;
            }
            else
            {
                float s = data[i0] + (data[i1] - data[i0]) * frac;
                output[i * 2] += s * vol;
                output[i * 2 + 1] += s * vol;
            }
            pos += step;
        }
        v.position = pos;
        if (!loop && pos >= clipFrames) Release(v);
    }

    /// <summary>Moves voices on by real seconds without making sound (no device, no recording).</summary>
    private void AdvanceSilently(float seconds)
    {
        lock (_gate)
        {
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                if (i >= _active.Count) continue;
                var v = _active[i];
                var src = v.source;
                if (src.paused) continue;
                int clipFrames = v.clip.frames;
                if (clipFrames == 0) { Release(v); continue; }
                v.position += seconds * (double)v.clip.sampleRate * MathF.Max(0, src.pitch);
                if (v.position >= clipFrames)
                {
                    if (!v.oneShot && src.loop) v.position %= clipFrames;
                    else Release(v);
                }
            }
        }
    }

    /// <summary>Once per frame with the real frame time: without a device the voices follow the frame clock.</summary>
    internal void Update(float unscaledDeltaTime)
    {
        if (_deviceAvailable || unscaledDeltaTime <= 0) return;
        if (_recorder == null) { AdvanceSilently(unscaledDeltaTime); return; }
        double want = unscaledDeltaTime * (double)_recorder.sampleRate + _recordCarry;
        int frames = (int)want;
        _recordCarry = want - frames;
        if (frames <= 0) return;
        if (_recordBuffer.Length < frames * 2) _recordBuffer = new float[frames * 2];
        var span = _recordBuffer.AsSpan(0, frames * 2);
        Mix(span, _recorder.sampleRate);
        lock (_gate) _recorder?.Write(span);
    }

    // ----- recording -----

    /// <summary>Records the mix from now on into a 16-bit stereo WAV file (headless: timed by the frame clock).</summary>
    public void StartRecording(string path, int sampleRate = DefaultSampleRate)
    {
        lock (_gate)
        {
            _recorder?.Dispose();
            _recorder = new WavWriter(path, sampleRate, 2);
            _recordCarry = 0;
        }
        Log.Info($"recording the mix to {path}");
    }

    /// <summary>Finishes the recording; returns the frames written (0 when none was running).</summary>
    public long StopRecording()
    {
        lock (_gate)
        {
            if (_recorder == null) return 0;
            long n = _recorder.framesWritten;
            _recorder.Dispose();
            _recorder = null;
            return n;
        }
    }

    public bool isRecording => _recorder != null;

    public void Dispose() => StopRecording();
}
