/*
 * Turns song text into a Song in one pass over the lines, followed by checks that need the whole
 * text. Parse keeps the open voice or pattern as its state, at most one of the two, and a new
 * block closes the one before. Lines holding '|' go to ScoreLine, which cuts them into bars and
 * has CheckToken test each step against the voice's kind; other lines set header values, voice
 * settings or the playing order. A voice must come before the patterns that use it, while 'play'
 * may name a pattern defined further down. Score steps stay as text in the result.
 */
namespace Tumblewick.Platform.Synth;

/// <summary>
/// Reads .song sources (format: docs/sound.md): a header (tempo, beats, grid, swing, peak, drive),
/// "voice NAME melody|chords|drums" blocks with their tone lines, "pattern NAME" blocks of
/// score lines "VOICE | bar | bar |", and "play" lines giving the order of the loop. Any fault
/// throws a <see cref="ContentException"/> naming the file, line and reason.
/// </summary>
public static class SongReader
{
    /// <summary>Kit letters every drum voice knows (a "hit" line adds or changes one).</summary>
    public static readonly IReadOnlyDictionary<char, string> DefaultHits = new Dictionary<char, string>
    {
        ['k'] = "kick", ['s'] = "snare", ['h'] = "hat", ['o'] = "openhat", ['t'] = "tom", ['l'] = "lowtom",
        ['c'] = "crash", ['p'] = "clap", ['b'] = "shaker", ['r'] = "rim",
    };

    /// <param name="kit">Names of the drum sounds that exist (a hit naming another is an error); null skips the check.</param>
    public static Song Parse(string text, string file, string name, ISet<string>? kit = null)
    {
        var song = new Song { name = name, file = file, sourceKey = text };
        var lines = SourceText.Lines(text);
        SongVoice? voice = null;
        SongPattern? pattern = null;
        bool headerDone = false;
        var voiceByName = new Dictionary<string, SongVoice>(StringComparer.Ordinal);
        var playLines = new List<(string pattern, int line)>();

        // Closes the open pattern, and does nothing when none is open, so every block start can
        // call it without asking first.
        void EndPattern()
        {
            if (pattern == null) return;
            if (pattern.tokens.Count == 0) throw new ContentException(file, pattern.line, $"pattern '{pattern.name}' has no score lines");
            // Every voice of a pattern covers the same bars.
            int spb = song.stepsPerBar;
            // ScoreLine adds whole bars only, so the division is exact. pattern.bars is the
            // largest count of any voice, so a mismatch means this voice is too short, and First
            // finds at least one voice to name as the longest.
            foreach (var (vn, list) in pattern.tokens)
                if (list.Count / spb != pattern.bars)
                {
                    var longest = pattern.tokens.First(kv => kv.Value.Count / spb == pattern.bars).Key;
                    throw new ContentException(file, pattern.lastLine[vn], $"in pattern '{pattern.name}' voice '{vn}' has {list.Count / spb} bar(s) but '{longest}' has {pattern.bars}");
                }
            pattern = null;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string raw = SfxReader.StripComment(lines[i]);
            var w = SourceText.Words(raw);
            if (w.Length == 0) continue;
            var at = new Where(file, lineNo);
            string kw = w[0];

            // Tested before the keywords, so a voice that happens to be called 'tempo' or 'play'
            // can still have score lines.
            if (raw.Contains('|'))
            {
                // The code after a Fail relies on it not returning: here pattern is used as
                // non-null straight away.
                if (pattern == null) at.Fail("a score line ('VOICE | ... |') outside a pattern; start one with 'pattern NAME'");
                ScoreLine(song, pattern!, voiceByName, raw, at);
                continue;
            }

            switch (kw)
            {
                case "tempo":
                case "beats":
                case "grid":
                case "swing":
                case "peak":
                case "drive":
                    // Score lines are measured against stepsPerBar as they are read, so beats and
                    // grid must not change once blocks have begun.
                    if (headerDone) at.Fail($"'{kw}' belongs to the song header, before the first voice or pattern");
                    // Count takes the least and greatest number of values after the keyword, not
                    // counting the keyword itself.
                    at.Count(w, 1, 1);
                    if (kw == "tempo") song.tempo = at.Number(w[1], 30f, 300f, "tempo");
                    else if (kw == "beats") song.beats = at.Integer(w[1], 1, 16, "beats per bar");
                    else if (kw == "grid") song.grid = at.Integer(w[1], 1, 8, "steps per beat");
                    else if (kw == "swing") song.swing = at.Number(w[1], 0f, 0.5f, "swing");
                    else if (kw == "drive") song.drive = at.Number(w[1], 0f, 4f, "drive");
                    else song.peak = at.Number(w[1], 0.05f, 0.98f, "peak");
                    continue;
                case "voice":
                    {
                        headerDone = true; EndPattern();
                        at.Count(w, 2, 2);
                        if (!SourceText.IsName(w[1])) at.Fail($"'{w[1]}' is not a voice name");
                        if (voiceByName.ContainsKey(w[1])) at.Fail($"voice '{w[1]}' is defined twice");
                        // The -1 stands for an unknown kind, so that the next line can report it
                        // with file and line instead of the switch throwing its own exception.
                        var kind = w[2] switch { "melody" => VoiceKind.Melody, "chords" => VoiceKind.Chords, "drums" => VoiceKind.Drums, _ => (VoiceKind)(-1) };
                        if ((int)kind < 0) at.Fail($"unknown voice kind '{w[2]}' (melody, chords or drums)");
                        voice = new SongVoice { name = w[1], kind = kind, line = lineNo };
                        // AddNote starts its noise from this seed. Taking it from the song and
                        // voice names keeps it independent of where the voice stands in the text,
                        // but renaming either can change the sound.
                        voice.tone.seed = SfxReader.Hash(name + "/" + w[1]);
                        // Copied entry by entry, so a 'hit' line changes this voice's letters and
                        // leaves the shared defaults alone.
                        if (kind == VoiceKind.Drums) foreach (var (c, s) in DefaultHits) voice.hits[c] = s;
                        song.voices.Add(voice);
                        voiceByName[voice.name] = voice;
                        continue;
                    }
                case "pattern":
                    // Clearing voice keeps a setting written after the pattern from silently
                    // altering the last voice.
                    headerDone = true; EndPattern(); voice = null;
                    at.Count(w, 1, 1);
                    if (!SourceText.IsName(w[1])) at.Fail($"'{w[1]}' is not a pattern name");
                    if (song.patterns.ContainsKey(w[1])) at.Fail($"pattern '{w[1]}' is defined twice");
                    pattern = new SongPattern { name = w[1], line = lineNo };
                    song.patterns[pattern.name] = pattern;
                    continue;
                case "play":
                    headerDone = true; EndPattern(); voice = null;
                    if (w.Length < 2) at.Fail("'play' wants pattern names, e.g. 'play intro A A B'");
                    foreach (var item in w.Skip(1))
                    {
                        string pn = item; int times = 1;
                        int star = item.IndexOf('*');
                        // 'A*3' adds A three times. With the star in first place there is no name
                        // before it, so the item is kept whole as a pattern name.
                        if (star > 0)
                        {
                            pn = item[..star];
                            times = at.Integer(item[(star + 1)..], 1, 64, $"repeat count of '{pn}'");
                        }
                        // Only the name and line are stored; whether the pattern exists is checked
                        // after the last line, since it may be defined later.
                        for (int k = 0; k < times; k++) playLines.Add((pn, lineNo));
                    }
                    continue;
            }

            // Only words that are neither header nor block keywords get this far. Past these two
            // checks a voice is open, which the settings below depend on.
            if (pattern != null) at.Fail($"'{kw}' inside pattern '{pattern.name}': score lines look like 'VOICE | C4 - E4 . | ... |'");
            if (voice == null) at.Fail($"unknown word '{kw}' (the header knows tempo, beats, grid, swing, peak, drive; then come voice, pattern and play)");
            // Tone settings get the first look at the line; the switch below sees only words that
            // ToneLine did not take.
            if (SfxReader.ToneLine(voice!.tone, w, at)) continue;
            switch (kw)
            {
                case "wave": at.Count(w, 1, 1); voice.tone.wave = at.WaveName(w[1]); break;
                case "gate": at.Count(w, 1, 1); voice.gate = at.Number(w[1], 0.05f, 1f, "gate"); break;
                case "echo":
                    at.Count(w, 2, 3);
                    voice.echoDelay = at.Number(w[1], 0.01f, 1f, "echo delay");
                    // Feedback stays below 1 so that the repeats die away. At the 0.9 limit
                    // EchoTail counts 66 repeats, which at a delay of 1 second is a tail of 66
                    // seconds.
                    voice.echoFeedback = at.Number(w[2], 0f, 0.9f, "echo feedback");
                    voice.echoWet = w.Length > 3 ? at.Number(w[3], 0f, 1f, "echo level") : 0.35f;
                    break;
                case "transpose": at.Count(w, 1, 1); voice.transpose = at.Integer(w[1], -36, 36, "transpose"); break;
                case "octave":
                    if (voice.kind != VoiceKind.Chords) at.Fail("'octave' is for chord voices");
                    at.Count(w, 1, 1); voice.octave = at.Integer(w[1], 1, 7, "octave"); break;
                case "style":
                    if (voice.kind != VoiceKind.Chords) at.Fail("'style' is for chord voices");
                    at.Count(w, 1, 3);
                    if (w[1] == "pad") { voice.pad = true; if (w.Length > 2) at.Fail("'style pad' takes no more values"); }
                    else if (w[1] == "arp")
                    {
                        voice.pad = false;
                        // Values left out keep what the voice already has. The order can only
                        // follow a rate: 'style arp up' fails because 'up' is read as the number.
                        if (w.Length > 2) voice.arpRate = at.Number(w[2], 0.25f, 16f, "arpeggio notes per beat");
                        if (w.Length > 3)
                        {
                            if (w[3] is not ("up" or "down" or "updown")) at.Fail($"arpeggio order '{w[3]}' is not up, down or updown");
                            voice.arpMode = w[3];
                        }
                    }
                    else at.Fail($"chord style '{w[1]}' is not 'pad' or 'arp'");
                    break;
                case "hit":
                    if (voice.kind != VoiceKind.Drums) at.Fail("'hit' is for drum voices");
                    at.Count(w, 2, 2);
                    // This also keeps '.' and '-' from becoming drum letters, which the score
                    // needs for rest and hold.
                    if (w[1].Length != 1 || !char.IsAsciiLetterLower(w[1][0])) at.Fail($"a hit letter is one lower-case letter, got '{w[1]}'");
                    if (kit != null && !kit.Contains(w[2])) at.Fail($"no drum sound '{w[2]}' in the kit");
                    voice.hits[w[1][0]] = w[2];
                    break;
                case "level":
                    if (voice.kind != VoiceKind.Drums) at.Fail("'level' is for drum voices (other voices use 'volume')");
                    at.Count(w, 1, 1); voice.drumVolume = at.Number(w[1], 0f, 2f, "drum level"); break;
                default:
                    at.Fail($"unknown word '{kw}' in voice '{voice.name}'");
                    break;
            }
        }
        // The last pattern may have no block after it to close it, so its bar counts are checked
        // here.
        EndPattern();

        if (playLines.Count == 0) throw new ContentException(file, lines.Length, "the song has no 'play' line, so nothing would sound");
        foreach (var (pn, ln) in playLines)
        {
            // The error points to the 'play' line, which is why each entry carried its line number
            // along.
            if (!song.patterns.ContainsKey(pn)) throw new ContentException(file, ln, $"'play' names pattern '{pn}', which is not defined");
            song.order.Add(pn);
        }
        // Default letters are checked only where a pattern uses them, so a kit may lack sounds
        // that no score asks for. Patterns that are never played are checked too.
        if (kit != null)
            foreach (var p in song.patterns.Values)
                foreach (var (vn, toks) in p.tokens)
                {
                    var v = voiceByName[vn];
                    if (v.kind != VoiceKind.Drums) continue;
                    foreach (var t in toks)
                        foreach (char c in t)
                            if (c is not ('.' or '-') && !kit.Contains(v.hits[c]))
                                throw new ContentException(file, p.lastLine[vn], $"drum '{c}' of '{vn}' plays '{v.hits[c]}', which the kit lacks");
                }
        return song;
    }

    /// <summary>
    /// Adds one line's bars to the voice's steps in this pattern. A second line for the same voice
    /// continues after the first, so a long part can be spread over several lines.
    /// </summary>
    private static void ScoreLine(Song song, SongPattern pattern, Dictionary<string, SongVoice> voices, string raw, Where at)
    {
        var parts = raw.Split('|');
        string vn = parts[0].Trim();
        if (vn.Length == 0) at.Fail("a score line starts with the voice's name, e.g. 'lead | C5 - E5 . |'");
        if (!voices.TryGetValue(vn, out var voice)) at.Fail($"score line for '{vn}', which is not a voice of this song (voices come before patterns)");
        var bars = parts.Skip(1).ToList();
        // The closing '|' is optional. 'lead | C4 . | E4 . |' leaves a blank last piece, which is
        // dropped; a blank bar anywhere else has no steps and fails the count below.
        if (bars.Count > 0 && bars[^1].Trim().Length == 0) bars.RemoveAt(bars.Count - 1);
        if (bars.Count == 0) at.Fail("a score line needs at least one bar between '|' marks");
        if (!pattern.tokens.TryGetValue(vn, out var list)) pattern.tokens[vn] = list = new List<string>();
        for (int b = 0; b < bars.Count; b++)
        {
            var toks = SourceText.Words(bars[b]);
            // This keeps every list a whole multiple of stepsPerBar, which the bar counts here and
            // in EndPattern rest on. With 4 beats of 2 steps, each bar needs 8 words.
            if (toks.Length != song.stepsPerBar)
                at.Fail($"bar {b + 1} of '{vn}' has {toks.Length} steps; a bar here has {song.stepsPerBar} ({song.beats} beats of {song.grid})");
            foreach (var t in toks) CheckToken(voice!, t, at);
            list.AddRange(toks);
        }
        pattern.bars = Math.Max(pattern.bars, list.Count / song.stepsPerBar);
        // Later checks of the whole pattern have no line of their own, so they report the voice's
        // latest score line.
        pattern.lastLine[vn] = at.line;
    }

    /// <summary>
    /// Only tests that the step can be read; the parsed note or chord is thrown away.
    /// </summary>
    private static void CheckToken(SongVoice v, string t, Where at)
    {
        if (t is "." or "-") return;
        switch (v.kind)
        {
            case VoiceKind.Melody:
                // TryMidi also limits the range to 0..127: 'C4' gives 12 * 5 + 0 = 60, while 'G#9'
                // gives 120 + 8 = 128 and is refused. The voice's transpose is not counted in.
                if (!Synth.TryMidi(t, out _)) at.Fail($"'{t}' is not a note for '{v.name}' (a note like C5, F#4, Bb3; '-' holds, '.' rests)");
                break;
            case VoiceKind.Chords:
                if (Song.ParseChord(t) == null) at.Fail($"'{t}' is not a chord for '{v.name}' (like C, Am, F#m7, Bbmaj7, Gsus4, Edim; '-' holds, '.' rests)");
                break;
            case VoiceKind.Drums:
                // Each letter of a step is a drum of its own, so 'kh' asks for both k and h. A
                // rest or hold mark inside such a group, as in 'k.', is refused.
                foreach (char c in t)
                    if (!v.hits.ContainsKey(c)) at.Fail($"'{c}' in '{t}' is not a drum of '{v.name}' (known: {string.Join(' ', v.hits.Keys.Order())})");
                break;
        }
    }
}
