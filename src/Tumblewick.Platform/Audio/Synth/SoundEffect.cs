namespace Tumblewick.Platform.Synth;

/// <summary>One layer of a sound effect: a tone with its own pitch course, length and start.</summary>
public sealed class SfxLayer
{
    public Tone tone = new();
    /// <summary>Frequencies played one after another, <see cref="step"/> seconds each (one for a plain tone).</summary>
    public float[] notes = { 440f };
    public float step = 1f;
    /// <summary>Glide: the pitch is multiplied by up to <see cref="glideRatio"/> over <see cref="glideTime"/> seconds (negative: the whole layer).</summary>
    public float glideRatio = 1f, glideTime = -1f;
    /// <summary>Seconds the layer is held before its release; <see cref="delay"/> is where it starts.</summary>
    public float hold = 0.1f, delay;
    /// <summary>The layer plays <see cref="repeat"/> times, <see cref="every"/> seconds apart, each repeat
    /// <see cref="repeatGain"/> times as loud and <see cref="repeatShift"/> semitones higher than the last.</summary>
    public int repeat = 1;
    public float every, repeatGain = 1f, repeatShift;
    public int line;

    public float end => delay + (repeat - 1) * every + hold + tone.release;

    public Pitch PitchFor(int repeatIndex)
    {
        float shift = MathF.Pow(2f, repeatShift * repeatIndex / 12f);
        var steps = new float[notes.Length];
        for (int i = 0; i < steps.Length; i++) steps[i] = notes[i] * shift;
        float gt = glideTime < 0 ? hold + tone.release : glideTime;
        return new Pitch(steps, step, glideRatio, gt);
    }
}

/// <summary>A sound effect as written in a .sfx source: layers mixed, an optional echo, a peak level,
/// and for looping sounds the exact loop length.</summary>
public sealed class SoundEffect
{
    public string name = "";
    public string file = "";
    public int line;
    public float peak = 0.8f;
    public float echoDelay, echoFeedback, echoWet;
    /// <summary>Seconds of one turn for a looping sound, 0 for a one-shot.</summary>
    public float loopLength;
    public readonly List<SfxLayer> layers = new();
    /// <summary>The source lines of this sound (renders are cached by them).</summary>
    public string sourceKey = "";

    /// <summary>Renders the effect: the layers mixed, echoed, freed of any offset, scaled to the peak.</summary>
    public float[] Render()
    {
        float end = 0;
        foreach (var l in layers) end = MathF.Max(end, l.end);
        int length = (int)MathF.Ceiling(end * Synth.SampleRate) + 2 + Synth.EchoTail(echoDelay, echoFeedback);
        if (loopLength > 0) length = Math.Max(length, (int)MathF.Round(loopLength * Synth.SampleRate));
        var buf = new float[length];
        foreach (var l in layers)
        {
            float gain = 1f;
            for (int r = 0; r < l.repeat; r++)
            {
                int offset = (int)MathF.Round((l.delay + r * l.every) * Synth.SampleRate);
                Synth.AddNote(l.tone, l.PitchFor(r), l.hold, buf, offset, gain);
                gain *= l.repeatGain;
            }
        }
        if (echoDelay > 0) Synth.Echo(buf, echoDelay, echoFeedback, echoWet);

        if (loopLength > 0)
        {
            var loop = Synth.FoldLoop(buf, (int)MathF.Round(loopLength * Synth.SampleRate));
            Synth.CentreAndNormalize(loop, peak);
            return loop;
        }
        int used = TrimmedLength(buf);
        var clip = buf.AsSpan(0, used).ToArray();
        Synth.RemoveMeanWindowed(clip);
        FadeOut(clip, 0.004f);
        Synth.Normalize(clip, peak);
        return clip;
    }

    /// <summary>Drops the silent end of a one-shot (below -80 dB of its peak).</summary>
    private static int TrimmedLength(float[] buf)
    {
        float limit = Synth.Peak(buf) * 1e-4f;
        int n = buf.Length;
        while (n > 1 && MathF.Abs(buf[n - 1]) <= limit) n--;
        return Math.Min(buf.Length, n + 1);
    }

    private static void FadeOut(Span<float> buf, float seconds)
    {
        int n = Math.Min(buf.Length, (int)(seconds * Synth.SampleRate));
        for (int i = 0; i < n; i++) buf[buf.Length - 1 - i] *= i / (float)n;
    }
}
