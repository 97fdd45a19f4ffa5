using System.Runtime.CompilerServices;

namespace Tumblewick.Platform.Synth;

/// <summary>
/// The sample-level synthesizer: band-limited oscillators, noise, ADSR envelope, vibrato,
/// tremolo, a resonant state-variable filter and a feedback echo. 44100 Hz mono floats.
/// Everything is deterministic: the same tone, pitch and length give the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Samples a note occupies: held for <paramref name="hold"/> seconds, then released.</summary>
    public static int NoteLength(Tone t, float hold) => (int)MathF.Ceiling((MathF.Max(0, hold) + t.release) * SampleRate) + 1;

    /// <summary>
    /// Adds one note into <paramref name="dst"/> from sample <paramref name="offset"/> (clipped at the
    /// buffer's end): the tone at the pitch, held for <paramref name="hold"/> seconds, then released.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNote(Tone t, in Pitch pitch, float hold, Span<float> dst, int offset, float gain)
    {
        int n = NoteLength(t, hold);
        if (offset < 0 || offset >= dst.Length || n <= 0) return;
        n = Math.Min(n, dst.Length - offset);
        const double dt = 1.0 / SampleRate;

        double phase = 0;
        uint rng = t.seed == 0 ? 0x9E3779B9u : t.seed * 2654435761u + 12345u;
        float noiseValue = NextNoise(ref rng);
        // Filter state (topology-preserving state-variable filter, stable at every cut-off).
        var lp = new Svf(); var hp = new Svf();
        bool useLp = t.lowpass > 0, useHp = t.highpass > 0;
        float noteSeconds = MathF.Max(1e-4f, n * (float)dt);
        float lpEnd = t.lowpassEnd > 0 ? t.lowpassEnd : t.lowpass, hpEnd = t.highpassEnd > 0 ? t.highpassEnd : t.highpass;
        bool sweeping = useLp && lpEnd != t.lowpass || useHp && hpEnd != t.highpass;
        float level = gain * t.volume;
        float levelAtRelease = -1;
        double glideLog = Math.Log(Math.Max(1e-6, pitch.glideRatio));
        float[] steps = pitch.steps;
        double inc = 0;

        for (int i = 0; i < n; i++)
        {
            double time = i * dt;
            if ((i & 31) == 0 && (i == 0 || sweeping))
            {
                float u = (float)(time / noteSeconds);
                if (useLp) lp.Set(Sweep(t.lowpass, lpEnd, u), t.resonance);
                if (useHp) hp.Set(Sweep(t.highpass, hpEnd, u), t.resonance);
            }

            // Pitch: step, glide, vibrato (worked out every 16 samples; smooth enough, and cheap).
            if ((i & 15) == 0)
            {
                int si = steps.Length == 1 ? 0 : Math.Min((int)(time / pitch.stepTime), steps.Length - 1);
                double hz = steps[si];
                if (pitch.glideTime > 0) hz *= Math.Exp(glideLog * Math.Min(1.0, time / pitch.glideTime));
                else if (pitch.glideRatio != 1f) hz *= pitch.glideRatio;
                if (t.vibratoDepth != 0 && time >= t.vibratoDelay)
                    hz *= Math.Exp(t.vibratoDepth / 12.0 * Math.Log(2) * Math.Sin(2 * Math.PI * t.vibratoRate * (time - t.vibratoDelay)));
                inc = t.wave == Wave.Noise ? Math.Min(hz * dt, 1.0) : Math.Min(hz * dt, 0.5);
            }

            float s;
            switch (t.wave)
            {
                case Wave.Sine: s = (float)Math.Sin(2 * Math.PI * phase); break;
                case Wave.Triangle: s = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                case Wave.Saw: s = (float)(2 * phase - 1 - PolyBlep(phase, inc)); break;
                case Wave.Square:
                    {
                        double d = t.duty;
                        double v = phase < d ? 1 : -1;
                        v += PolyBlep(phase, inc);
                        double p2 = phase - d; if (p2 < 0) p2 += 1;
                        v -= PolyBlep(p2, inc);
                        // Centre the pulse so a thin duty carries no offset.
                        s = (float)(v - (2 * d - 1));
                        break;
                    }
                default: s = noiseValue; break;
            }
            phase += inc;
            if (phase >= 1)
            {
                phase -= 1;
                if (t.wave == Wave.Noise) noiseValue = NextNoise(ref rng);
            }

            // Envelope.
            float env;
            float ft = (float)time;
            if (ft < hold)
            {
                env = ft < t.attack ? ft / t.attack
                    : ft < t.attack + t.decay ? 1f - (1f - t.sustain) * ((ft - t.attack) / t.decay)
                    : t.sustain;
            }
            else
            {
                if (levelAtRelease < 0) levelAtRelease = LevelAt(t, hold);
                float r = t.release <= 0 ? 1f : MathF.Min(1f, (ft - hold) / t.release);
                float k = 1f - r;
                env = levelAtRelease * k * k;
            }
            if (env == 0 && ft >= hold) break; // released to silence
            if (t.tremoloDepth > 0) env *= 1f - t.tremoloDepth * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t.tremoloRate * ft));

            float y = s;
            if (useLp) y = lp.Low(y);
            if (useHp) y = hp.High(y);
            dst[offset + i] += y * env * level;
        }
    }

    private static float LevelAt(Tone t, float time)
    {
        if (time < t.attack) return time / t.attack;
        if (time < t.attack + t.decay) return 1f - (1f - t.sustain) * ((time - t.attack) / MathF.Max(1e-6f, t.decay));
        return t.sustain;
    }

    private static float Sweep(float a, float b, float u) => a == b ? a : a * MathF.Pow(b / a, Math.Clamp(u, 0, 1));

    /// <summary>Rounds off the jumps of saw and square so high notes do not alias into hiss.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private static float NextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    private struct Svf
    {
        private float _a1, _a2, _a3, _k, _ic1, _ic2;
        public void Set(float cutoff, float q)
        {
            float fc = Math.Clamp(cutoff, 10f, SampleRate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / SampleRate);
            _k = 1f / MathF.Max(0.1f, q);
            _a1 = 1f / (1f + g * (g + _k)); _a2 = g * _a1; _a3 = g * _a2;
        }
        private void Step(float v0, out float band, out float low)
        {
            float v3 = v0 - _ic2;
            band = _a1 * _ic1 + _a2 * v3;
            low = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2 * band - _ic1; _ic2 = 2 * low - _ic2;
        }
        public float Low(float x) { Step(x, out _, out var l); return l; }
        public float High(float x) { Step(x, out var b, out var l); return x - _k * b - l; }
    }

    /// <summary>Samples an echo needs until its repeats have died away below -60 dB.</summary>
    public static int EchoTail(float delay, float feedback)
    {
        if (delay <= 0 || feedback <= 0) return 0;
        int repeats = (int)MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(Math.Clamp(feedback, 0.01f, 0.95f)));
        return (int)(repeats * delay * SampleRate) + 1;
    }

    /// <summary>
    /// Feedback echo in place: each repeat comes <paramref name="delay"/> seconds after the last,
    /// <paramref name="feedback"/> times as loud; the repeats are mixed in at <paramref name="wet"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(Span<float> buf, float delay, float feedback, float wet)
    {
        int d = (int)(delay * SampleRate);
        if (d <= 0 || wet <= 0) return;
        var echoed = new float[buf.Length];
        for (int i = d; i < buf.Length; i++) echoed[i] = buf[i - d] + feedback * echoed[i - d];
        for (int i = 0; i < buf.Length; i++) buf[i] += wet * echoed[i];
    }

    /// <summary>
    /// The echo of a looping clip: the repeats of the end ring on over the start, exactly as they do
    /// when the clip plays round and round (worked out by running the echo round the loop until the
    /// repeats have died away).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EchoLoop(Span<float> buf, float delay, float feedback, float wet)
    {
        int d = (int)(delay * SampleRate), n = buf.Length;
        if (d <= 0 || wet <= 0 || n == 0) return;
        var echoed = new float[n];
        // Start as far before the end as the repeats take to die away, with no echo yet, and walk on
        // round the loop: by the time each sample is written the last time, everything that echoes
        // into it has been counted. Runs are stretches where both the written part and the part d
        // samples behind it are contiguous.
        int tail = Math.Max(EchoTail(delay, feedback), d);
        long total = (long)tail + n;
        int w = (int)(((-(long)tail) % n + n) % n);
        int r = (int)(((w - (long)d) % n + n) % n);
        var e = echoed.AsSpan(0, n);
        int width = System.Numerics.Vector<float>.Count;
        bool vector = System.Numerics.Vector.IsHardwareAccelerated;
        var fbv = new System.Numerics.Vector<float>(feedback);
        for (long done = 0; done < total;)
        {
            int run = (int)Math.Min(total - done, Math.Min(Math.Min(n - w, n - r), d));
            var dst = e.Slice(w, run);
            var src = buf.Slice(r, run);
            var back = e.Slice(r, run);
            int j = 0;
            // (back never lies behind dst within a run, so reading a vector ahead is what the scalar loop reads)
            if (vector)
                for (; j + width <= run; j += width)
                    (new System.Numerics.Vector<float>(src.Slice(j)) + fbv * new System.Numerics.Vector<float>(back.Slice(j))).CopyTo(dst.Slice(j));
            for (; j < run; j++) dst[j] = src[j] + feedback * back[j];
            done += run;
            w += run; if (w == n) w = 0;
            r += run; if (r == n) r = 0;
        }
        int i = 0;
        if (vector)
        {
            var wv = new System.Numerics.Vector<float>(wet);
            for (; i + width <= n; i += width)
                (new System.Numerics.Vector<float>(buf.Slice(i)) + wv * new System.Numerics.Vector<float>(e.Slice(i))).CopyTo(buf.Slice(i));
        }
        for (; i < n; i++) buf[i] += wet * echoed[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddInto(Span<float> dst, ReadOnlySpan<float> src)
    {
        int n = Math.Min(dst.Length, src.Length), i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int width = System.Numerics.Vector<float>.Count;
            for (; i + width <= n; i += width)
                (new System.Numerics.Vector<float>(dst.Slice(i)) + new System.Numerics.Vector<float>(src.Slice(i))).CopyTo(dst.Slice(i));
        }
        for (; i < n; i++) dst[i] += src[i];
    }

    /// <summary>Adds every sample past <paramref name="length"/> onto the start again (as many times as it
    /// reaches), so the clip is exactly one turn of the endlessly repeated sound and its seam does not click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoldLoop(ReadOnlySpan<float> buf, int length)
    {
        var loop = new float[length];
        for (int i = 0; i < buf.Length; i++) loop[i % length] += buf[i];
        return loop;
    }

    /// <summary>Removes the mean of a looping clip (a constant shift keeps the seam intact).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveMean(Span<float> buf)
    {
        double sum = 0;
        foreach (var v in buf) sum += v;
        float m = (float)(sum / Math.Max(1, buf.Length));
        for (int i = 0; i < buf.Length; i++) buf[i] -= m;
    }

    /// <summary>
    /// Removes the mean of a one-shot clip without a step at either end: the correction follows a
    /// sine-squared window, so the clip still starts and ends at silence.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveMeanWindowed(Span<float> buf)
    {
        int n = buf.Length;
        if (n < 3) return;
        double sum = 0;
        foreach (var v in buf) sum += v;
        // sin^2(pi i / (n-1)) = (1 - cos(2 pi i / (n-1))) / 2 sums to (n-1)/2 over i = 0..n-1; the
        // cosine comes from a rotating phasor instead of a call per sample.
        double scale = sum / ((n - 1) / 2.0);
        double step = 2 * Math.PI / (n - 1), cr = Math.Cos(step), ci = Math.Sin(step);
        double re = 1, im = 0;
        for (int i = 0; i < n; i++)
        {
            buf[i] -= (float)(scale * 0.5 * (1 - re));
            double nr = re * cr - im * ci;
            im = re * ci + im * cr;
            re = nr;
        }
    }


    /// <summary>Removes the mean of a looping clip (a constant shift keeps the seam intact) and scales
    /// it so the loudest sample is <paramref name="peak"/>; one pass to measure, one to change.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void CentreAndNormalize(Span<float> buf, float peak)
    {
        if (buf.Length == 0) return;
        double sum = 0;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var v in buf) { sum += v; if (v < lo) lo = v; if (v > hi) hi = v; }
        float m = (float)(sum / buf.Length);
        float p = MathF.Max(hi - m, m - lo);
        float k = p < 1e-9f ? 1f : peak / p;
        for (int i = 0; i < buf.Length; i++) buf[i] = (buf[i] - m) * k;
    }

    /// <summary>
    /// Soft saturation of a clip scaled to peak 1: y = s(drive x) / s(drive), with s a smooth tanh-like
    /// curve (x (27 + x^2) / (27 + 9 x^2), flat at 1 from x = 3). Quiet parts come up, peaks round off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(Span<float> buf, float drive)
    {
        static float S(float x)
        {
            if (x >= 3f) return 1f;
            if (x <= -3f) return -1f;
            float x2 = x * x;
            return x * (27f + x2) / (27f + 9f * x2);
        }
        float norm = 1f / S(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = S(drive * buf[i]) * norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buf)
    {
        float p = 0;
        foreach (var v in buf) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> buf, float peak)
    {
        float p = Peak(buf);
        if (p < 1e-9f) return;
        float k = peak / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#5", "Eb3", or a number of Hz.</summary>
    public static bool TryFrequency(string text, out float hz)
    {
        hz = 0;
        if (TryMidi(text, out int midi)) { hz = MidiHz(midi); return true; }
        return SourceText.TryFloat(text, out hz) && hz > 0 && hz < SampleRate / 2;
    }

    public static float MidiHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>MIDI number of a note name: letter, optional '#' or 'b', octave -1..9.</summary>
    public static bool TryMidi(string text, out int midi)
    {
        midi = 0;
        if (text.Length < 2) return false;
        int pc = char.ToUpperInvariant(text[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (pc < 0) return false;
        int i = 1;
        if (text[i] == '#') { pc++; i++; }
        else if (text[i] == 'b') { pc--; i++; }
        if (i >= text.Length || !int.TryParse(text.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int oct)) return false;
        if (oct < -1 || oct > 9) return false;
        midi = 12 * (oct + 1) + pc;
        return midi is >= 0 and <= 127;
    }
}
