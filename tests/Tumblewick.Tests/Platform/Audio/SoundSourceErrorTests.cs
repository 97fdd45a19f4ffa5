/*
 * Feeds small broken sound sources to the parsers and checks that the ContentException they throw
 * points at the right place. The table of bad texts drives one theory, which picks SfxReader or
 * SongReader by kind and compares file, line and reason. Separate tests cover what one text with
 * the default drums cannot show: a name clash between two files loaded by SoundBank, and a kit
 * without a drum the song plays. The last test parses a valid effect, to pin down when a hash is
 * part of a note and when it starts a comment.
 */
using Tumblewick.Platform;
using Tumblewick.Platform.Synth;

namespace Tumblewick.Tests.Audio;

/// <summary>A broken effect or song source is refused with the file, the line and what is wrong.</summary>
public class SoundSourceErrorTests
{
    private const string Song = "tempo 120\nbeats 2\ngrid 2\nvoice lead melody\nvoice keys chords\nvoice beat drums\n";

    public static TheoryData<string, string, int, string> BadSources => new()
    {
        // .sfx effects
        { "sfx", "layer square", 1, "before any 'sound NAME'" },
        { "sfx", "sound a\n  duty 0.5\n  layer square", 2, "belongs to a layer" },
        { "sfx", "sound a\n  layer wobble", 2, "unknown wave 'wobble'" },
        { "sfx", "sound a\n  layer square\n  duty 2", 3, "duty must be between 0.05 and 0.95" },
        { "sfx", "sound a\n  layer square\n  freq H9", 3, "'H9' is neither a note" },
        { "sfx", "sound a\n  layer sine\n  env 0.1 0.1 0.5", 3, "'env' wants 4 values, got 3" },
        { "sfx", "sound a\n  layer sine\n  hold 0.1 0.2", 3, "'0.2' is one too many" },
        { "sfx", "sound a\n  peak 1.2\n  layer sine", 2, "peak must be between 0.05 and 0.98" },
        { "sfx", "sound a\n  layer sine\n  notes 0.1", 3, "at least one note" },
        { "sfx", "sound a\n  layer sine\n  wobble 3", 3, "unknown word 'wobble'" },
        { "sfx", "sound a\n\nsound b\n  layer sine", 1, "sound 'a' has no layer" },
        { "sfx", "sound a\n  layer sine\nsound a\n  layer sine", 3, "defined twice (first on line 1)" },
        { "sfx", "sound Big\n  layer sine", 1, "not a sound name" },
        { "sfx", "sound a\n  layer sine\n  repeat 0 0.1", 3, "repeat count must be between 1 and 64" },
        // .song tracks
        { "song", Song + "pattern p\n  lead | C5 - D5 | C5 - - - |\nplay p", 8, "bar 1 of 'lead' has 3 steps; a bar here has 4" },
        { "song", Song + "pattern p\n  flute | C5 - - - |\nplay p", 8, "'flute', which is not a voice" },
        { "song", Song + "pattern p\n  lead | C5 - X5 . |\nplay p", 8, "'X5' is not a note for 'lead'" },
        { "song", Song + "pattern p\n  keys | C - Hm . |\nplay p", 8, "'Hm' is not a chord for 'keys'" },
        { "song", Song + "pattern p\n  beat | k q . . |\nplay p", 8, "'q' in 'q' is not a drum of 'beat'" },
        { "song", Song + "pattern p\n  lead | C5 - - - | D5 - - - |\n  keys | C - - - |\nplay p", 9, "voice 'keys' has 1 bar(s) but 'lead' has 2" },
        { "song", Song + "pattern p\n  lead | C5 - - - |\nplay p q", 9, "names pattern 'q', which is not defined" },
        { "song", Song + "pattern p\n  lead | C5 - - - |\n", 9, "no 'play' line" },
        { "song", Song + "tempo 90\npattern p\n  lead | C5 - - - |\nplay p", 7, "belongs to the song header" },
        { "song", Song + "pattern p\nplay p", 7, "pattern 'p' has no score lines" },
        { "song", "tempo 500", 1, "tempo must be between 30 and 300" },
        { "song", "drive 9", 1, "drive must be between 0 and 4" },
        { "song", "voice lead melody\n  style pad\n", 2, "'style' is for chord voices" },
        { "song", "lead | C5 - - - |", 1, "outside a pattern" },
        { "song", Song + "pattern p\n  lead | C5 - - - |\nplay p*0", 9, "repeat count of 'p' must be between 1 and 64" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void Bad_sources_name_file_line_and_reason(string kind, string text, int line, string reason)
    {
        string file = "bad." + kind;
        var e = Assert.Throws<ContentException>(() =>
        {
            // The kit handed to the song parser holds the values of DefaultHits, so a drum row
            // fails for its unknown letter and not for a drum missing from the kit.
            if (kind == "sfx") SfxReader.Parse(text, file);
            else SongReader.Parse(text, file, "bad", new HashSet<string>(SongReader.DefaultHits.Values));
        });
        // File and line must match exactly, while the reason only has to contain the fragment, so
        // its wording can grow around it. The message must also open with the place, such as
        // 'bad.sfx:2: '.
        Assert.Equal(file, e.file);
        Assert.Equal(line, e.line);
        Assert.Contains(reason, e.reason);
        Assert.StartsWith($"{file}:{line}: ", e.Message);
    }

    [Fact]
    public void A_sound_defined_in_two_files_names_the_first_place()
    {
        var dir = Directory.CreateTempSubdirectory("tumblewick-audio-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sound"));
            File.WriteAllText(Path.Combine(dir.FullName, "sound", "a.sfx"), "sound ping\n  layer sine\n");
            File.WriteAllText(Path.Combine(dir.FullName, "sound", "b.sfx"), "# more\nsound ping\n  layer square\n");
            var e = Assert.Throws<ContentException>(() => SoundBank.Load(dir.FullName));
            // Load gets the root folder, yet the error names the file relative to it, with a
            // forward slash.
            Assert.Equal(("sound/b.sfx", 2), (e.file, e.line));
            Assert.Contains("already defined in sound/a.sfx:1", e.reason);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_song_drum_missing_from_the_kit_is_refused()
    {
        var e = Assert.Throws<ContentException>(() =>
            SongReader.Parse(Song + "pattern p\n  beat | k s . . |\nplay p", "x.song", "x", new HashSet<string> { "kick" }));
        Assert.Equal(8, e.line);
        Assert.Contains("plays 'snare', which the kit lacks", e.reason);
    }

    [Fact]
    public void Sharps_are_notes_and_spaced_hashes_are_comments()
    {
        var fx = SfxReader.Parse("sound a   # a comment\n  layer sine\n    notes 0.1 C#5 Db5 # same note twice\n", "a.sfx");
        var notes = fx[0].layers[0].notes;
        Assert.Equal(2, notes.Length);
        // C#5 lies four semitones above A4, so with A4 at 440 Hz it is 440 * 2^(4/12), about
        // 554.37 Hz. Db5 is the same pitch and must give the identical float.
        Assert.Equal(554.37f, notes[0], 0.01f);
        Assert.Equal(notes[0], notes[1]);
    }
}
