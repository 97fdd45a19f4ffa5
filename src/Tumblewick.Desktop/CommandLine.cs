/*
 * Turns the program's arguments into a DesktopOptions and checks the save folder, reporting each
 * bad argument as a UsageException whose message names it. Parse walks the list once, with local
 * functions that read the current option's value or refuse one, and NonEmpty and Int check what
 * they return. Options not given stay null or false, so a caller can tell "not asked for" from a
 * value. Parse checks only that the --data-dir text is not blank; CheckDataDir is a separate call
 * that looks at the disk and creates the folder.
 */
using System.Globalization;
using Tumblewick.Game;

namespace Tumblewick.Desktop;

/// <summary>A command line that does not make sense; the message says what is wrong (exit code 2).</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>What the command line asks for.</summary>
public sealed class DesktopOptions
{
    public bool help;
    public string? dataDir;
    public string? contentDir;
    public bool headless;
    /// <summary>
    /// Null when not given; Parse lets only 1 or more through.
    /// </summary>
    public int? frames;
    public string? screenshot;
    public string? inputScript;
    public int? seed;
    /// <summary>True: windowed, false: fullscreen, null: as remembered.</summary>
    public bool? windowed;
    /// <summary>
    /// The text as typed, kept only after GameLaunchOptions.ParseStage has accepted it.
    /// </summary>
    public string? stage;
    /// <summary>Fixed seconds per frame; null means real time in a window and 1/60 s headless.</summary>
    public float? frameTime;

    /// <summary>
    /// Written by hand, apart from the switch in Parse: an option added or changed there must be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        Tumblewick, a side-scrolling platformer.

        usage: Tumblewick [options]

          --help                 show this text and exit
          --data-dir DIR         keep saves, settings and logs in DIR (default: the per-user data folder,
                                 or $TUMBLEWICK_DATA_DIR)
          --content-dir DIR      read the game's content from DIR (default: found next to the program)
          --headless             run the real game loop without a window and without audio
          --frames N             quit after N frames
          --screenshot FILE.png  save the last drawn frame as a PNG (headless: drawn in software at 640x360)
          --input FILE           play scripted input: lines of 'FRAME press|release CONTROL'
                                 (see docs/testing.md)
          --seed N               seed of the game's random source (repeatable runs)
          --stage WORLD:N        go straight to a stage after boot, e.g. Grass:1; a random world's
                                 stage again from the seed its pause screen shows: RGrass:1:SEED
          --frame-time SECONDS   fixed frame time, e.g. 0.0166667 (default: real time; headless 1/60)
          --windowed             start in a window
          --fullscreen           start fullscreen

        Exit codes: 0 done, 1 the game crashed (a crash report is written to DATA/logs), 2 bad arguments.
        """;

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> naming the problem.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // Option names already met, compared with case, so a repeat is refused instead of the
        // later value silently winning.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var raw = args[i];
            string name = raw;
            string? inline = null;
            int eq = raw.IndexOf('=');
            // Splits at the first '=' only, so --data-dir=a=b gives the value "a=b". An '=' right
            // after the dashes is not split off, and the whole argument falls through to the
            // unknown option error.
            if (raw.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = raw[..eq]; inline = raw[(eq + 1)..]; }

            string Value()
            {
                if (inline != null) return inline;
                // A following argument that starts with "--" counts as the next option, so
                // "--input --headless" reports a missing value. A single dash passes, which lets
                // "--seed -5" work; a value that does start with "--" can be given after '='.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new UsageException($"{name} needs a value");
                // Moves the loop's own index on, so the value is not read again as an option.
                return args[++i];
            }
            void Flag() { if (inline != null) throw new UsageException($"{name} takes no value"); }

            // --windowed and --fullscreen share one entry because they set the same field, so a
            // second of either is refused. Help may be repeated.
            if (name is not ("--help" or "-h") && !seen.Add(name == "--fullscreen" ? "--windowed" : name))
                throw new UsageException(name is "--windowed" or "--fullscreen" ? "give --windowed or --fullscreen, not both" : $"{name} is given twice");

            switch (name)
            {
                case "--help": case "-h": Flag(); o.help = true; break;
                case "--data-dir": o.dataDir = NonEmpty(name, Value()); break;
                case "--content-dir": o.contentDir = NonEmpty(name, Value()); break;
                case "--headless": Flag(); o.headless = true; break;
                case "--frames": o.frames = Int(name, Value(), min: 1); break;
                case "--screenshot":
                    var shot = NonEmpty(name, Value());
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--screenshot '{shot}': the file must end in .png");
                    o.screenshot = shot;
                    break;
                case "--input": o.inputScript = NonEmpty(name, Value()); break;
                case "--seed": o.seed = Int(name, Value(), min: int.MinValue); break;
                case "--stage":
                    var st = NonEmpty(name, Value());
                    // Called for its check alone: the result is dropped, and its ArgumentException
                    // becomes a usage error.
                    try { GameLaunchOptions.ParseStage(st); }
                    catch (ArgumentException e) { throw new UsageException(e.Message); }
                    o.stage = st;
                    break;
                case "--frame-time":
                    var ft = Value();
                    // !(f > 0) also turns away NaN, which f <= 0 would let through. The invariant
                    // culture keeps '.' as the decimal point whatever the system's language.
                    if (!float.TryParse(ft, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f > 0) || f > 0.1f)
                        throw new UsageException($"--frame-time '{ft}': expected seconds above 0 and at most 0.1");
                    o.frameTime = f;
                    break;
                case "--windowed": Flag(); o.windowed = true; break;
                case "--fullscreen": Flag(); o.windowed = false; break;
                default:
                    throw new UsageException(raw.StartsWith('-') ? $"unknown option '{raw}'" : $"unexpected argument '{raw}'");
            }
        }
        // Checked after the loop because the options may come in any order.
        if (o.screenshot != null && o.frames == null && o.headless)
            throw new UsageException("--screenshot in a headless run needs --frames N (the run must end to save its last frame)");
        return o;
    }

    /// <summary>Checks the folder --data-dir names before anything is opened in it; throws <see cref="UsageException"/>
    /// for a file (or a device such as /dev/null), a path under a file, a folder that cannot be made, and a folder
    /// that can be neither written nor holds a save (nothing could ever be played from it or kept in it). A folder
    /// holding a save that cannot be written is played from: progress is then not saved, and the game says so.</summary>
    public static void CheckDataDir(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { throw new UsageException($"--data-dir '{dir}': not a usable path ({e.Message})"); }
        if (File.Exists(full)) throw new UsageException($"--data-dir '{dir}' is a file, not a folder");
        // Climbs to the root, where GetDirectoryName gives null. For /a/b/c with /a/b a file, the
        // message names /a/b. This also catches a file written with a trailing slash, which
        // File.Exists above does not see as a file.
        for (var up = Path.GetDirectoryName(full); up != null; up = Path.GetDirectoryName(up))
            if (File.Exists(up)) throw new UsageException($"--data-dir '{dir}': '{up}' is a file, so no folder can be made under it");
        // Does nothing if the folder exists. One made here stays, even if the check below then
        // refuses it.
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new UsageException($"--data-dir '{dir}': the folder cannot be made ({e.Message})"); }
        var storage = new Tumblewick.Platform.DataStorage(full);
        // Both must hold to refuse the folder: a write problem and no entry under the save's name.
        if (storage.WriteProblem() is { } problem && storage.KindOf(GameMaster.SaveFileName) == Tumblewick.Platform.EntryKind.Missing)
            throw new UsageException($"--data-dir '{dir}': {problem}, and it holds no save to play from");
    }

    private static string NonEmpty(string name, string v)
    {
        // Blank text is refused, but other text is returned untrimmed, since spaces can belong to
        // a path.
        if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{name} needs a value");
        return v;
    }

    private static int Int(string name, string v, int min)
    {
        // Only digits with an optional sign pass: "1.5", " 5" and "1,000" fail, and so does
        // 3000000000, which is too big for an int and gets the same message.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{name} '{v}': expected a whole number");
        if (n < min) throw new UsageException($"{name} {n}: expected at least {min}");
        return n;
    }
}
