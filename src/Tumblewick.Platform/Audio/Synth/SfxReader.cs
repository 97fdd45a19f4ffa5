/*
 * Turns .sfx text into SoundEffect objects in a single pass over the lines. Parse holds the sound
 * and layer currently open, and each keyword line writes into one of them, so the order of lines
 * decides where a value lands. Tone keywords go through ToneLine, which knows nothing of sounds or
 * layers and needs only a Tone. A Where is made for each line that has words and carries file and
 * line number into the value checks, so a bad value stops the parse at its own line and no partial
 * list is returned.
 */
namespace Tumblewick.Platform.Synth;

/// <summary>
/// Reads .sfx sources (format: docs/sound.md). A file holds any number of sounds; each starts
/// with "sound NAME", then sound-wide lines and one or more "layer WAVE" blocks with their tone
/// lines. Any fault throws a <see cref="ContentException"/> naming the file, line and reason.
/// </summary>
public static class SfxReader
{
    /// <summary>
    /// Returns the sounds in the order they appear in the text; text with no words at all gives an
    /// empty list. Names must be unique within one call, compared by exact character.
    /// </summary>
    public static List<SoundEffect> Parse(string text, string file)
    {
        var result = new List<SoundEffect>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = SourceText.Lines(text);
        SoundEffect? sound = null;
        SfxLayer? layer = null;
        var source = new System.Text.StringBuilder();

        // Closes the open sound, if there is one. The check for layers has to wait until here
        // because layers may follow at any point before the next 'sound' line; the error therefore
        // points at the line where the sound began.
        void Finish(int lineNo)
        {
            if (sound == null) return;
            if (sound.layers.Count == 0) throw new ContentException(file, sound.line, $"sound '{sound.name}' has no layer (add one with 'layer square', 'layer noise', ...)");
            // The key is built from the split words, joined by single spaces, so editing comments,
            // blank lines or spacing leaves it the same, while changing any word or the order of
            // lines changes it.
            sound.sourceKey = source.ToString();
            result.Add(sound);
        }

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var w = SourceText.Words(SfxReader.StripComment(lines[i]));
            // Blank and comment-only lines are skipped but still counted, since the line number
            // comes from the loop index.
            if (w.Length == 0) continue;
            var at = new Where(file, lineNo);
            string kw = w[0];
            if (kw == "sound")
            {
                // Must run before the builder is cleared below, because it reads the previous
                // sound's collected source.
                Finish(lineNo);
                at.Count(w, 1, 1);
                string name = w[1];
                if (!SourceText.IsName(name)) at.Fail($"'{name}' is not a sound name (lower-case letters, digits and _ . - only)");
                if (seen.TryGetValue(name, out int first)) at.Fail($"sound '{name}' is defined twice (first on line {first})");
                seen[name] = lineNo;
                sound = new SoundEffect { name = name, file = file, line = lineNo };
                // Without this, a tone line placed before the new sound's first layer would alter
                // the last layer of the previous sound instead of failing.
                layer = null;
                source.Clear();
                source.Append(string.Join(' ', w)).Append('\n');
                continue;
            }
            if (sound == null) at.Fail($"'{kw}' before any 'sound NAME' line");
            source.Append(string.Join(' ', w)).Append('\n');
            // Sound-wide words are matched first and need no layer, so 'peak', 'echo' or 'loop'
            // may also come after a layer and still apply to the whole sound.
            switch (kw)
            {
                case "peak": at.Count(w, 1, 1); sound!.peak = at.Number(w[1], 0.05f, 0.98f, "peak"); continue;
                case "echo":
                    at.Count(w, 2, 3);
                    sound!.echoDelay = at.Number(w[1], 0.01f, 1f, "echo delay");
                    sound.echoFeedback = at.Number(w[2], 0f, 0.9f, "echo feedback");
                    sound.echoWet = w.Length > 3 ? at.Number(w[3], 0f, 1f, "echo level") : 0.35f;
                    continue;
                case "loop": at.Count(w, 1, 1); sound!.loopLength = at.Number(w[1], 0.05f, 30f, "loop length"); continue;
                case "layer":
                    at.Count(w, 1, 1);
                    layer = new SfxLayer { line = lineNo };
                    layer.tone.wave = at.WaveName(w[1]);
                    // The layer is not in the list yet, so the first layer gets the name's hash
                    // itself, the second the hash plus 7919. Layers of one sound thus start from
                    // different seeds that repeat on every run; a 'seed' line replaces the value.
                    layer.tone.seed = (uint)(Hash(sound!.name) + (uint)sound.layers.Count * 7919u);
                    // Gives a noise layer a note without a 'freq' line; a later 'freq' or 'notes'
                    // replaces it.
                    if (layer.tone.wave == Wave.Noise) layer.notes = new[] { (float)Synth.SampleRate };
                    sound.layers.Add(layer);
                    continue;
            }
            if (layer == null) at.Fail($"'{kw}' belongs to a layer; start one first with 'layer square' (or triangle, saw, sine, noise)");
            if (ToneLine(layer!.tone, w, at)) continue;
            switch (kw)
            {
                case "freq":
                    {
                        at.Count(w, 1, 3);
                        float f1 = at.Frequency(w[1]);
                        layer.notes = new[] { f1 };
                        // The glide is stored relative to the start: 'freq 200 400' gives 2, 'freq
                        // 400 200' gives 0.5. When the second or third value is left out, its
                        // field keeps what it had.
                        if (w.Length > 2) layer.glideRatio = at.Frequency(w[2]) / f1;
                        if (w.Length > 3) layer.glideTime = at.Number(w[3], 0.001f, 30f, "glide time");
                        break;
                    }
                case "notes":
                    {
                        if (w.Length < 3) at.Fail("'notes' wants a step time and at least one note, e.g. 'notes 0.06 C5 E5 G5'");
                        layer.step = at.Number(w[1], 0.005f, 10f, "note step");
                        // ToArray converts every note now, so a bad one fails with this line's
                        // number.
                        layer.notes = w.Skip(2).Select(at.Frequency).ToArray();
                        break;
                    }
                case "hold": at.Count(w, 1, 1); layer.hold = at.Number(w[1], 0f, 30f, "hold"); break;
                case "delay": at.Count(w, 1, 1); layer.delay = at.Number(w[1], 0f, 30f, "delay"); break;
                case "repeat":
                    at.Count(w, 2, 4);
                    layer.repeat = at.Integer(w[1], 1, 64, "repeat count");
                    layer.every = at.Number(w[2], 0f, 10f, "repeat spacing");
                    if (w.Length > 3) layer.repeatGain = at.Number(w[3], 0f, 2f, "repeat level");
                    if (w.Length > 4) layer.repeatShift = at.Number(w[4], -24f, 24f, "repeat shift");
                    break;
                default:
                    at.Fail($"unknown word '{kw}' (a sound knows peak, echo, loop, layer; a layer knows freq, notes, hold, delay, repeat, duty, env, volume, vibrato, tremolo, lowpass, highpass, resonance, seed)");
                    break;
            }
        }
        // The last sound has no following 'sound' line to close it.
        Finish(lines.Length);
        return result;
    }

    /// <summary>The tone lines shared by effect layers and music voices; false when the word is not one of them.</summary>
    /// <summary>A filter line's cut-off and the cut-off it sweeps to (0: it stays).</summary>
    private static (float start, float end) Cutoff(string[] w, Where at, string filter)
    {
        at.Count(w, 1, 2);
        float start = at.Number(w[1], 10f, 20000f, filter + " cut-off");
        return (start, w.Length > 2 ? at.Number(w[2], 10f, 20000f, filter + " end") : 0f);
    }

    /// <summary>
    /// Returns true once the word is handled; false leaves the tone untouched and lets the caller
    /// try its own keywords. A bad value throws rather than returning false.
    /// </summary>
    internal static bool ToneLine(Tone t, string[] w, Where at)
    {
        switch (w[0])
        {
            case "duty": at.Count(w, 1, 1); t.duty = at.Number(w[1], 0.05f, 0.95f, "duty"); return true;
            case "env":
                at.Count(w, 4, 4);
                t.attack = at.Number(w[1], 0f, 5f, "attack");
                t.decay = at.Number(w[2], 0f, 5f, "decay");
                t.sustain = at.Number(w[3], 0f, 1f, "sustain level");
                t.release = at.Number(w[4], 0f, 5f, "release");
                return true;
            case "volume": at.Count(w, 1, 1); t.volume = at.Number(w[1], 0f, 2f, "volume"); return true;
            case "vibrato":
                at.Count(w, 2, 3);
                t.vibratoRate = at.Number(w[1], 0f, 30f, "vibrato rate");
                t.vibratoDepth = at.Number(w[2], 0f, 12f, "vibrato depth");
                t.vibratoDelay = w.Length > 3 ? at.Number(w[3], 0f, 10f, "vibrato delay") : 0f;
                return true;
            case "tremolo":
                at.Count(w, 2, 2);
                t.tremoloRate = at.Number(w[1], 0f, 60f, "tremolo rate");
                t.tremoloDepth = at.Number(w[2], 0f, 1f, "tremolo depth");
                return true;
            case "lowpass": (t.lowpass, t.lowpassEnd) = Cutoff(w, at, "low-pass"); return true;
            case "highpass": (t.highpass, t.highpassEnd) = Cutoff(w, at, "high-pass"); return true;
            case "resonance": at.Count(w, 1, 1); t.resonance = at.Number(w[1], 0.3f, 12f, "resonance"); return true;
            // The lower bound of 0 keeps the cast to uint from changing the value.
            case "seed": at.Count(w, 1, 1); t.seed = (uint)at.Integer(w[1], 0, int.MaxValue, "seed"); return true;
        }
        return false;
    }

    /// <summary>Drops a comment: '#' at the start of a line or after a space (so C#5 stays a note).</summary>
    internal static string StripComment(string line)
    {
        // For 'freq C#5 # high' the first '#' follows a letter and stays; the second follows a
        // space, so 'freq C#5 ' is returned.
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    /// <summary>A stable string hash (the same in every run, unlike string.GetHashCode).</summary>
    internal static uint Hash(string s)
    {
        // 32-bit FNV-1a taken over UTF-16 chars, relying on uint multiplication wrapping. Changing
        // it changes the default seed of every layer.
        uint h = 2166136261u;
        foreach (char c in s) { h ^= c; h *= 16777619u; }
        return h;
    }
}

/// <summary>A place in a source file; checks values and throws a <see cref="ContentException"/> there.</summary>
internal readonly struct Where
{
    public readonly string file;
    public readonly int line;
    public Where(string file, int line) { this.file = file; this.line = line; }

    /// <summary>
    /// Always throws, but the compiler cannot tell from a void method, hence the '!' marks and the
    /// unreachable return after calls to it.
    /// </summary>
    public void Fail(string reason) => throw new ContentException(file, line, reason);

    /// <summary>Checks that a line has between min and max values after its first word.</summary>
    public void Count(string[] w, int min, int max)
    {
        // The keyword is not counted. Once this passes, w[1] to w[min] can be read without a
        // check; optional values still need a look at w.Length.
        int n = w.Length - 1;
        if (n < min) Fail(min == max ? $"'{w[0]}' wants {min} value{(min == 1 ? "" : "s")}, got {n}" : $"'{w[0]}' wants {min} to {max} values, got {n}");
        if (n > max) Fail($"'{w[0]}' wants at most {max} value{(max == 1 ? "" : "s")}, got {n} ('{w[max + 1]}' is one too many)");
    }

    public float Number(string s, float min, float max, string what)
    {
        if (!SourceText.TryFloat(s, out float v)) Fail($"{what} must be a number, got '{s}'");
        // Both bounds are allowed. Invariant formatting keeps a decimal point in the message, as a
        // source file would write it, whatever the system's culture.
        if (v < min || v > max) Fail(FormattableString.Invariant($"{what} must be between {min} and {max}, got {s}"));
        return v;
    }

    public int Integer(string s, int min, int max, string what)
    {
        if (!SourceText.TryInt(s, out int v)) Fail($"{what} must be a whole number, got '{s}'");
        if (v < min || v > max) Fail($"{what} must be between {min} and {max}, got {s}");
        return v;
    }

    public float Frequency(string s)
    {
        if (!Synth.TryFrequency(s, out float hz)) Fail($"'{s}' is neither a note (like A4, C#5, Eb3) nor a frequency in Hz");
        return hz;
    }

    public Wave WaveName(string s)
    {
        switch (s)
        {
            case "square": return Wave.Square;
            case "triangle": return Wave.Triangle;
            case "saw": return Wave.Saw;
            case "sine": return Wave.Sine;
            case "noise": return Wave.Noise;
        }
        Fail($"unknown wave '{s}' (square, triangle, saw, sine or noise)");
        return default;
    }
}
