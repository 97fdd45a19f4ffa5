namespace Tumblewick.Platform.Synth;

public enum Wave { Square, Triangle, Saw, Sine, Noise }

/// <summary>
/// How one synthesized voice sounds: waveform, envelope, modulation and filters. A sound-effect
/// layer and a music voice both carry one; the pitch and how long the note is held come from
/// the layer or the score.
/// </summary>
public sealed class Tone
{
    public Wave wave = Wave.Square;
    /// <summary>Square pulse width 0.05..0.95 (0.5 = hollow square, 0.125 = thin and nasal).</summary>
    public float duty = 0.5f;
    /// <summary>Envelope: attack and decay seconds, sustain level 0..1, release seconds.</summary>
    public float attack = 0.004f, decay = 0.06f, sustain = 0.7f, release = 0.08f;
    public float volume = 1f;
    /// <summary>Vibrato in Hz and semitones, starting after a delay in seconds.</summary>
    public float vibratoRate, vibratoDepth, vibratoDelay;
    /// <summary>Tremolo in Hz and depth 0..1 (how far the level dips).</summary>
    public float tremoloRate, tremoloDepth;
    /// <summary>Filter cut-offs in Hz, swept from the first to the second over the note (0 = no filter).</summary>
    public float lowpass, lowpassEnd, highpass, highpassEnd;
    public float resonance = 0.707f;
    /// <summary>Noise seed (noise is the same every time it is rendered).</summary>
    public uint seed = 1;

    public Tone Clone() => (Tone)MemberwiseClone();

    /// <summary>Text that changes whenever the sound would (for caches).</summary>
    public string Key() => FormattableString.Invariant(
        $"{wave},{duty},{attack},{decay},{sustain},{release},{volume},{vibratoRate},{vibratoDepth},{vibratoDelay},{tremoloRate},{tremoloDepth},{lowpass},{lowpassEnd},{highpass},{highpassEnd},{resonance},{seed}");
}

/// <summary>
/// The pitch of a note over time: a sequence of frequencies of equal length (one for a plain
/// note, several for an arpeggio), times an exponential glide by <see cref="glideRatio"/> over
/// <see cref="glideTime"/> seconds.
/// </summary>
public readonly struct Pitch
{
    public readonly float[] steps;
    public readonly float stepTime;
    public readonly float glideRatio, glideTime;

    public Pitch(float hz) : this(new[] { hz }, 1f, 1f, 0f) { }

    public Pitch(float[] steps, float stepTime, float glideRatio, float glideTime)
    {
        if (steps.Length == 0) throw new ArgumentException("a pitch needs a frequency");
        this.steps = steps; this.stepTime = stepTime; this.glideRatio = glideRatio; this.glideTime = glideTime;
    }

    public Pitch Scaled(float factor)
    {
        var s = new float[steps.Length];
        for (int i = 0; i < s.Length; i++) s[i] = steps[i] * factor;
        return new Pitch(s, stepTime, glideRatio, glideTime);
    }

    public string Key() => string.Join(",", steps.Select(s => s.ToString("R", System.Globalization.CultureInfo.InvariantCulture))) +
        FormattableString.Invariant($"/{stepTime}/{glideRatio}/{glideTime}");
}
