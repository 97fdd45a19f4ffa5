namespace Tumblewick.Platform.Synth;

public enum VoiceKind { Melody, Chords, Drums }

/// <summary>One voice of a song: a tone, and how its score tokens become notes.</summary>
public sealed class SongVoice
{
    public string name = "";
    public VoiceKind kind;
    public Tone tone = new();
    public int line;
    /// <summary>Part of each step a note sounds before its release (a tied note runs on).</summary>
    public float gate = 0.85f;
    public float echoDelay, echoFeedback, echoWet;
    public int transpose;
    /// <summary>Chords: played as an arpeggio of <see cref="arpRate"/> notes per beat, or held as a pad.</summary>
    public bool pad;
    public float arpRate = 4;
    public string arpMode = "up";
    public int octave = 4;
    /// <summary>Drums: which kit sound each letter plays, and the kit level.</summary>
    public readonly Dictionary<char, string> hits = new();
    public float drumVolume = 1f;
}

/// <summary>A few bars for some of the voices; voices left out rest.</summary>
public sealed class SongPattern
{
    public string name = "";
    public int line;
    public int bars;
    public readonly Dictionary<string, List<string>> tokens = new(StringComparer.Ordinal);
    /// <summary>Line of each voice's last score line (for error messages).</summary>
    public readonly Dictionary<string, int> lastLine = new(StringComparer.Ordinal);
}

/// <summary>A music track as written in a .song source: tempo, voices, patterns and the order they play in.
/// The whole order is one turn of the loop.</summary>
public sealed class Song
{
    public string name = "";
    public string file = "";
    public float tempo = 120;
    public int beats = 4, grid = 2;
    public float swing;
    /// <summary>Gentle saturation of the finished mix (0 = none): the rare loud peaks are rounded
    /// off so the track as a whole sits louder. It acts sample by sample, so the seam stays whole.</summary>
    public float drive;
    public float peak = 0.85f;
    public readonly List<SongVoice> voices = new();
    public readonly Dictionary<string, SongPattern> patterns = new(StringComparer.Ordinal);
    public readonly List<string> order = new();
    public string sourceKey = "";

    public int stepsPerBar => beats * grid;
    public double stepSeconds => 60.0 / (tempo * grid);
    public int totalSteps => order.Sum(p => patterns[p].bars) * stepsPerBar;
    public double seconds => totalSteps * stepSeconds;
    public int loopSamples => (int)Math.Round(seconds * Synth.SampleRate);

    private static readonly Dictionary<string, int[]> ChordShapes = new(StringComparer.Ordinal)
    {
        [""] = new[] { 0, 4, 7 }, ["m"] = new[] { 0, 3, 7 }, ["7"] = new[] { 0, 4, 7, 10 }, ["maj7"] = new[] { 0, 4, 7, 11 },
        ["m7"] = new[] { 0, 3, 7, 10 }, ["sus2"] = new[] { 0, 2, 7 }, ["sus4"] = new[] { 0, 5, 7 }, ["dim"] = new[] { 0, 3, 6 },
        ["dim7"] = new[] { 0, 3, 6, 9 }, ["aug"] = new[] { 0, 4, 8 }, ["6"] = new[] { 0, 4, 7, 9 }, ["m6"] = new[] { 0, 3, 7, 9 },
        ["add9"] = new[] { 0, 4, 7, 14 }, ["madd9"] = new[] { 0, 3, 7, 14 }, ["5"] = new[] { 0, 7, 12 },
    };

    /// <summary>Semitones above the root of a chord symbol such as "C", "Am", "F#m7", "Bbmaj7"; null if not a chord.</summary>
    public static (int root, int[] shape)? ParseChord(string s)
    {
        if (s.Length == 0) return null;
        int pc = char.ToUpperInvariant(s[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (pc < 0 || !char.IsUpper(s[0])) return null;
        int i = 1;
        if (i < s.Length && s[i] == '#') { pc++; i++; }
        else if (i < s.Length && s[i] == 'b') { pc--; i++; }
        return ChordShapes.TryGetValue(s[i..], out var shape) ? ((pc + 12) % 12, shape) : null;
    }

    /// <summary>Renders one turn of the song as a seamless loop: everything that rings past the end
    /// (releases, echoes) is laid over the start, as it would sound on the next turn.</summary>
    public float[] Render() => Render(true);

    /// <summary>The turn of the loop, scaled to the peak or (for measuring the voices' balance) as mixed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float[] Render(bool normalize)
    {
        int loop = loopSamples;
        var mix = new float[loop];
        // Voices without an echo are rendered one after another straight into the mix; each voice
        // with an echo renders beside them into its own turn of the loop and is added afterwards, in
        // voice order, so the result never depends on timing. Whatever rings past the end of the
        // loop lands on its start.
        var echoed = voices.Where(v => v.echoDelay > 0).ToList();
        var bufs = new float[echoed.Count][];
        var jobs = new List<Action>
        {
            () => { foreach (var v in voices) if (v.echoDelay <= 0) RenderVoice(v, mix, loop); },
        };
        for (int k = 0; k < echoed.Count; k++)
        {
            int slot = k;
            jobs.Add(() =>
            {
                var v = echoed[slot];
                // a buffer of its own, let go with the render (a shared pool would keep tracks' worth of them)
                var buf = new float[loop];
                RenderVoice(v, buf, loop);
                Synth.EchoLoop(buf.AsSpan(0, loop), v.echoDelay, v.echoFeedback, v.echoWet);
                bufs[slot] = buf;
            });
        }
        Parallel.Invoke(jobs.ToArray());
        foreach (var buf in bufs)
        {
            Synth.AddInto(mix, buf.AsSpan(0, loop));
        }
        if (normalize)
        {
            if (drive > 0)
            {
                Synth.CentreAndNormalize(mix, 1f);
                Synth.Saturate(mix, drive);
            }
            Synth.CentreAndNormalize(mix, peak);
        }
        return mix;
    }

    /// <summary>The kit sounds a drum voice plays, by name (set by the loader from the .kit sources).</summary>
    public Func<string, float[]>? drumSound;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void RenderVoice(SongVoice v, float[] buf, int loop)
    {
        var flat = new List<string>(totalSteps);
        foreach (var pn in order)
        {
            var p = patterns[pn];
            if (p.tokens.TryGetValue(v.name, out var toks)) flat.AddRange(toks);
            else for (int i = 0; i < p.bars * stepsPerBar; i++) flat.Add(".");
        }
        double step = stepSeconds;
        var cache = new Dictionary<(float, int), float[]>();
        var kitSounds = new Dictionary<char, float[]?>();

        int StepOffset(int s)
        {
            double t = s * step + ((s & 1) == 1 ? swing * step : 0);
            return (int)Math.Round(t * Synth.SampleRate);
        }
        void Note(float hz, int offset, float hold)
        {
            int holdSamples = Math.Max(1, (int)Math.Round(hold * Synth.SampleRate));
            if (!cache.TryGetValue((hz, holdSamples), out var rendered))
            {
                rendered = new float[Synth.NoteLength(v.tone, holdSamples / (float)Synth.SampleRate)];
                Synth.AddNote(v.tone, new Pitch(hz), holdSamples / (float)Synth.SampleRate, rendered, 0, 1f);
                cache[(hz, holdSamples)] = rendered;
            }
            AddWrapped(buf, loop, rendered, offset, 1f);
        }

        for (int s = 0; s < flat.Count; s++)
        {
            string tok = flat[s];
            if (tok is "." or "-") continue;
            if (v.kind == VoiceKind.Drums)
            {
                foreach (char c in tok)
                {
                    if (!kitSounds.TryGetValue(c, out var sound)) kitSounds[c] = sound = drumSound?.Invoke(v.hits[c]);
                    if (sound != null) AddWrapped(buf, loop, sound, StepOffset(s), v.drumVolume);
                }
                continue;
            }
            int len = 1;
            while (s + len < flat.Count && flat[s + len] == "-") len++;
            if (v.kind == VoiceKind.Melody)
            {
                Synth.TryMidi(tok, out int midi);
                float hold = (float)((len - (1 - v.gate)) * step);
                Note(Synth.MidiHz(midi + v.transpose), StepOffset(s), hold);
                continue;
            }
            var (root, shape) = ParseChord(tok)!.Value;
            int baseMidi = 12 * (v.octave + 1) + root + v.transpose;
            if (v.pad)
            {
                float hold = (float)((len - (1 - v.gate)) * step);
                foreach (int iv in shape) Note(Synth.MidiHz(baseMidi + iv), StepOffset(s), hold);
                continue;
            }
            // Arpeggio: chord tones and the octave, at arpRate notes per beat through the chord's steps.
            var tones = shape.Select(iv => baseMidi + iv).Append(baseMidi + 12).Distinct().OrderBy(m => m).ToList();
            if (v.arpMode == "down") tones.Reverse();
            else if (v.arpMode == "updown") tones.AddRange(Enumerable.Range(1, Math.Max(0, tones.Count - 2)).Select(k => tones[tones.Count - 1 - k]).ToList());
            double arpStep = 60.0 / (tempo * v.arpRate);
            double start = s * step, end = (s + len) * step;
            int k = 0;
            for (double t = start; t < end - 1e-9; t += arpStep, k++)
            {
                float hold = (float)(arpStep * v.gate);
                Note(Synth.MidiHz(tones[k % tones.Count]), (int)Math.Round(t * Synth.SampleRate), hold);
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    /// <summary>Adds a rendered note into one turn of the loop; what runs past the end continues at the start.</summary>
    private static void AddWrapped(float[] dst, int loop, float[] src, int offset, float gain)
    {
        int pos = offset % loop;
        int i = 0;
        while (i < src.Length)
        {
            int n = Math.Min(src.Length - i, loop - pos);
            for (int j = 0; j < n; j++) dst[pos + j] += src[i + j] * gain;
            i += n;
            pos = 0;
        }
    }
}
