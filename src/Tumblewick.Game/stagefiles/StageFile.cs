/*
 * Turns stage text into a StageFile, or throws a StageFormatException at the first thing wrong.
 * Load checks a file's size, reads it and hands the text to Parse, which runs one Parser over it;
 * Find only gathers paths for a caller to load. The parser goes line by line, in either command
 * mode or grid mode, and keeps the current line number for its errors. The stage line must come
 * first because it fills the legend that grid rows are checked against. Rules that need the whole
 * stage, such as foes standing over a grid, are checked after the last line.
 */
using System.Globalization;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game.Stages;

/// <summary>A broken stage file: names the file, the line and what was expected.</summary>
public sealed class StageFormatException : Exception
{
    public string file { get; }
    /// <summary>
    /// The exception's message joins the three values, as in "a.stage:7: REASON", and leaves the
    /// number out when it is 0.
    /// </summary>
    public int line { get; }
    public string reason { get; }
    /// <summary>Line 0 means the file as a whole (it cannot be read, it is too large).</summary>
    public StageFormatException(string file, int line, string reason) : base(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}")
    { this.file = file; this.line = line; this.reason = reason; }
}

/// <summary>
/// Only Solid counts as floor or ceiling when traps are judged. Legend entries are Solid or Deco;
/// an empty cell is simply a character the legend does not hold.
/// </summary>
public enum TileKind { Empty, Solid, Deco }

/// <summary>What a grid character means.</summary>
public sealed record TileDef(char symbol, TileKind kind, string sprite);

/// <summary>A rectangular block of tile rows. Row 0 of <see cref="rows"/> is the top row; the bottom
/// row's lower edge sits at <see cref="origin"/>.Y and column 0's left edge at <see cref="origin"/>.X.</summary>
public sealed class StageBand
{
    /// <summary>
    /// Unique within a stage, since the parser refuses a second grid of the same name. "main" is
    /// the name a grid line without one gets, and every parsed stage has it.
    /// </summary>
    public string name = "main";
    public Vector2 origin;
    /// <summary>
    /// Stored top row first, as written in the file, while At counts rows from the bottom. Rows may
    /// differ in length.
    /// </summary>
    public List<string> rows = new();
    public int line;
    /// <summary>
    /// The cached width and the row count it was worked out for; -1 matches no count, so the first
    /// read computes it. Adding or removing a row refreshes it, but swapping a row for one of
    /// another length leaves the count, and so the old width, as it was.
    /// </summary>
    private int _widthOfRows = -1, _width;
    /// <summary>The longest row; worked out once per row count, so reading a grid stays linear in its size.</summary>
    public int width
    {
        get
        {
            if (_widthOfRows == rows.Count) return _width;
            _width = 0;
            foreach (var r in rows) if (r.Length > _width) _width = r.Length;
            _widthOfRows = rows.Count;
            return _width;
        }
    }
    public int height => rows.Count;

    /// <summary>The point lies over the band: within its columns and not below its bottom row (the sky over a band is part of it).</summary>
    public bool Holds(Vector2 p) => p.X >= origin.X && p.X <= origin.X + width && p.Y >= origin.Y;

    /// <summary>Character at column c, row r counted from the bottom (0 = bottom row); outside is empty.</summary>
    public char At(int c, int r)
    {
        // There is no check against the width here because rows can be shorter than the band; the
        // last line of the method covers that for the row in question.
        if (r < 0 || r >= rows.Count || c < 0) return '.';
        // Flips the row order: with 3 rows, r = 0 reads rows[2], the bottom one, and r = 2 reads
        // rows[0].
        var row = rows[rows.Count - 1 - r];
        return c < row.Length ? row[c] : '.';
    }
}

/// <summary>A decoration: a sprite with no collider, optionally behind or in front of the tiles.</summary>
public sealed record StageDeco(string sprite, Vector2 position, float z, int order, int line);

/// <summary>A box below the stage that kills the hero on contact (tag "FallZone").</summary>
public sealed record FallZone(Rect area, int line);

/// <summary>One parsed stage file.</summary>
public sealed class StageFile
{
    public string file = "";
    public string world = "Grass";
    public int number;
    public string title = "";
    // BGSet
    public bool normalStage = true, undergroundStage, dungeonStage, hasLava;
    public int musicID = 1;
    // scene settings
    public bool reportDeath, noLevelSkip, funnelThis;
    /// <summary>
    /// Empty until the end of parsing, when a stage that gave none gets a name made from its world
    /// and number.
    /// </summary>
    public string levelID = "";
    /// <summary>Camera bounds (x range; the camera height is 0 unless the bounds say otherwise).</summary>
    public Vector2 cameraMin = new(float.NaN, 0), cameraMax = new(float.NaN, 0);

    /// <summary>
    /// Grids keep characters, not tiles, so what a cell is gets looked up here each time it is
    /// needed. The markers have no entry and therefore count as no tile.
    /// </summary>
    public readonly Dictionary<char, TileDef> legend = new();
    /// <summary>
    /// In the order the grids were closed; a grid joins only once its 'end' is reached and its size
    /// has passed.
    /// </summary>
    public readonly List<StageBand> bands = new();
    public readonly List<StageObject> objects = new();
    public readonly List<StageDeco> decos = new();
    public readonly List<FallZone> fallZones = new();
    /// <summary>
    /// Cleared only by 'fallzone none'. Giving fall zones of one's own leaves it true, and 'none'
    /// does not remove zones already listed.
    /// </summary>
    public bool autoFallZone = true;

    /// <summary>
    /// Null only while parsing: Run refuses a stage that lacks a start or a goal, so both have a
    /// value in a StageFile that Parse returns.
    /// </summary>
    public Vector2? start;
    public int startLine;
    public Vector2? goal;
    public int goalLine;
    /// <summary>
    /// In reading order; those from one grid are added when it closes, from its bottom row up and
    /// left to right within a row.
    /// </summary>
    public readonly List<Vector2> checkpoints = new();
    /// <summary>The line each checkpoint was given on (same order as <see cref="checkpoints"/>).</summary>
    public readonly List<int> checkpointLines = new();

    /// <summary>
    /// Null when no grid has that name, which Run rules out for a parsed stage.
    /// </summary>
    public StageBand? main => bands.Find(b => b.name == "main");

    /// <summary>Characters every stage knows; a <c>tile</c> line may redefine any of them except the markers.</summary>
    public static IEnumerable<TileDef> DefaultLegend(string world)
    {
        // Sprites are named by the world's folder, so the same characters draw differently from
        // world to world while their kinds stay the same.
        var w = WorldScenes.FolderOf(world);
        yield return new TileDef('#', TileKind.Solid, $"tiles/{w}/ground");
        yield return new TileDef('=', TileKind.Solid, $"tiles/{w}/stone");
        yield return new TileDef('"', TileKind.Deco, $"tiles/{w}/grass");
        yield return new TileDef('*', TileKind.Deco, $"tiles/{w}/flower_0");
        yield return new TileDef('%', TileKind.Deco, $"tiles/{w}/rock");
        yield return new TileDef('T', TileKind.Deco, $"tiles/{w}/tree");
        yield return new TileDef('f', TileKind.Deco, $"tiles/{w}/fence");
        yield return new TileDef('-', TileKind.Solid, $"tiles/{w}/platform");
        yield return new TileDef('^', TileKind.Deco, $"tiles/{w}/bush");
    }

    /// <summary>Grid markers: S start, G goal, K checkpoint; '.' and ' ' are empty.</summary>
    public const string Markers = "SGK. ";

    /// <summary>
    /// The match is exact, so "True" gives null just as "maybe" does. Null means not a boolean, and
    /// leaves it to the caller to report; the parser's Bool turns it into an error.
    /// </summary>
    public static bool? ParseBool(string s) => s switch { "true" or "yes" or "1" => true, "false" or "no" or "0" => false, _ => null };

    /// <summary>Reads and parses a stage file. A file that cannot be read (no permission, a symbolic link that
    /// leads nowhere or round in a loop, a directory with a stage file's name) or is larger than the format allows
    /// is refused like a broken one, with its name and the reason.</summary>
    public static StageFile Load(string path)
    {
        string text;
        try
        {
            // Tested before opening, so a directory gets this plain reason rather than the
            // system's message. The exception is not one of the kinds caught below and passes
            // through unchanged.
            if (Directory.Exists(path)) throw new StageFormatException(path, 0, "is a directory, not a stage file");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is compared before anything is read, so an oversized file is never taken
            // into memory.
            if (fs.Length > StageLimits.MaxFileBytes)
                throw new StageFormatException(path, 0, $"{fs.Length} bytes: a stage file may have at most {StageLimits.MaxFileBytes}");
            using var reader = new StreamReader(fs);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers a missing file, a refused one and a read that breaks off halfway, so callers
            // of Load have one exception type to handle for all of these.
            throw new StageFormatException(path, 0, $"cannot be read ({e.Message})");
        }
        // Stands outside the try, so only trouble with reading is reported as "cannot be read".
        return Parse(text, path);
    }

    /// <summary>The stage files a command line names: each folder searched for "*.stage" entries (files, and directories
    /// or links with such a name, which the reader then refuses by name), without following linked folders, so a
    /// link loop cannot make the search go round; a name given that ends in ".stage" is taken as it is.
    /// Throws <see cref="ArgumentException"/> for a name that is neither.</summary>
    public static List<string> Find(IEnumerable<string> names)
    {
        var found = new List<string>();
        foreach (var name in names)
        {
            // The link test accepts a name that is itself a link, wherever it leads, so that Load
            // can refuse it by name. A directory named like a stage file is also taken here and
            // not searched.
            if (name.EndsWith(".stage", StringComparison.Ordinal) && (Path.Exists(name) || new FileInfo(name).LinkTarget != null)) found.Add(name);
            else if (Directory.Exists(name)) Collect(name, found);
            else throw new ArgumentException($"'{name}' is neither a stage file nor a folder");
        }
        // Ordinal order gives the same list whatever the machine's language or the order the
        // folders were enumerated in. Names are not merged: a file given directly and found again
        // in a folder is listed twice.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Walks the folder and its subfolders, adding full paths to the one list shared by all levels
    /// of the recursion.
    /// </summary>
    private static void Collect(string folder, List<string> found)
    {
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            // The name is tested before the type, so a directory called "x.stage" is listed
            // instead of entered.
            if (entry.Name.EndsWith(".stage", StringComparison.Ordinal)) found.Add(entry.FullName);
            else if (entry is DirectoryInfo && entry.LinkTarget == null) Collect(entry.FullName, found);
        }
    }

    public static StageFile Parse(string text, string fileName)
    {
        // Repeats the size limit, in characters, for callers that pass text without going through
        // Load.
        if (text.Length > StageLimits.MaxFileBytes)
            throw new StageFormatException(fileName, 0, $"{text.Length} characters: a stage file may have at most {StageLimits.MaxFileBytes}");
        var p = new Parser(fileName);
        return p.Run(text);
    }

    /// <summary>
    /// Serves a single parse: its fields hold the position and the half-built stage, so a second
    /// Run on the same object would start from the first one's results.
    /// </summary>
    private sealed class Parser
    {
        private readonly string _file;
        private readonly StageFile _s;
        /// <summary>
        /// The line Err reports, counted from 1. Code that must blame another line, such as the
        /// opening of an unclosed grid, sets this before it calls Err.
        /// </summary>
        private int _line;
        private bool _sawStage;

        public Parser(string file) { _file = file; _s = new StageFile { file = file }; }

        /// <summary>
        /// Builds the exception without throwing it, so it fits in "throw Err(...)" inside
        /// expressions and can be passed to StageLine, whose errors then carry the current line.
        /// </summary>
        private StageFormatException Err(string reason) => new(_file, _line, reason);

        public StageFile Run(string text)
        {
            // Text ending in a line break yields one last empty entry: "a\nb\n" gives 3 lines. It
            // is harmless, being skipped like any blank line.
            var lines = text.Replace("\r\n", "\n").Split('\n');
            StageBand? band = null;
            for (int i = 0; i < lines.Length; i++)
            {
                _line = i + 1;
                var raw = lines[i];
                // While a grid is open, lines skip comment stripping, word splitting and the line
                // length limit below, so quotes and slashes inside a row are plain cells.
                if (band != null)
                {
                    var t = raw.Trim();
                    if (t == "end") { FinishBand(band); band = null; continue; }
                    // Only a line that begins with the slashes is a comment here; it adds no row.
                    if (t.Length == 0 || t.StartsWith("//")) continue;
                    // The length test is needed because a lone '|' both starts and ends with the
                    // bar, and cutting off both ends would fail. "||" passes and is an empty row.
                    if (!(t.StartsWith('|') && t.EndsWith('|') && t.Length >= 2))
                        throw Err("a grid row is written between two '|' (or 'end' closes the grid)");
                    // Spaces between the bars survive the trim and hold their column: "| #|" is an
                    // empty cell 0 and a '#' in cell 1.
                    var row = t[1..^1];
                    if (row.Length > StageLimits.MaxGridColumns) throw Err($"a grid row of {row.Length} cells: a row may have at most {StageLimits.MaxGridColumns}");
                    if (band.rows.Count == StageLimits.MaxGridRows) throw Err($"grid '{band.name}' has more than {StageLimits.MaxGridRows} rows");
                    // Checked against the legend as it stands now, so a tile line must come before
                    // the first grid that uses its character.
                    foreach (var ch in row)
                        if (Markers.IndexOf(ch) < 0 && !_s.legend.ContainsKey(ch))
                            throw Err($"grid character '{ch}' is not in the legend (add 'tile {ch} solid|deco SPRITE')");
                    // Spaces become '.', leaving one character for an empty cell in the stored
                    // rows.
                    band.rows.Add(row.Replace(' ', '.'));
                    continue;
                }
                if (raw.Length > StageLimits.MaxLineLength) throw Err($"a line of {raw.Length} characters: a line may have at most {StageLimits.MaxLineLength}");
                var line = StripComment(raw).Trim();
                if (line.Length == 0) continue;
                var words = Split(line);
                var key = words[0];
                // Later lines depend on the world, above all grids, which need its default legend.
                if (!_sawStage && key != "stage") throw Err("the first line must be 'stage WORLD NUMBER'");
                switch (key)
                {
                    case "stage":
                        if (_sawStage) throw Err("'stage' given twice");
                        Need(words, 3, "stage WORLD NUMBER");
                        _s.world = words[1];
                        // Refuses both a world the catalogue does not know and one it marks as
                        // random.
                        if (WorldCatalogue.Find(_s.world) is not { random: false })
                            throw Err($"'{words[1]}' is not a hand-built world (Grass, Winter, Jungle, Castle)");
                        _s.number = Int(words[2], "stage number");
                        if (_s.number < 1 || _s.number > WorldScenes.StageCount) throw Err($"stage number {_s.number} is outside 1..{WorldScenes.StageCount}");
                        // Cannot undo a tile line, because none is accepted before the stage line
                        // and a second stage line is refused.
                        foreach (var d in DefaultLegend(_s.world)) _s.legend[d.symbol] = d;
                        _sawStage = true;
                        break;
                    case "title": Need(words, 2, "title \"TEXT\""); _s.title = words[1]; break;
                    case "backdrop":
                        Need(words, 2, "backdrop normal|underground|dungeon");
                        // All three flags are set from the one word, so exactly one stays true;
                        // "dungeon" also clears normalStage, which starts out true.
                        _s.normalStage = words[1] == "normal";
                        _s.undergroundStage = words[1] == "underground";
                        _s.dungeonStage = words[1] == "dungeon";
                        if (!_s.normalStage && !_s.undergroundStage && !_s.dungeonStage) throw Err($"backdrop '{words[1]}': expected normal, underground or dungeon");
                        break;
                    case "music":
                        Need(words, 2, "music 1..6");
                        _s.musicID = Int(words[1], "music track");
                        if (_s.musicID < 1 || _s.musicID > 6) throw Err($"music {_s.musicID} is outside 1..6");
                        break;
                    case "lava": Need(words, 2, "lava true|false"); _s.hasLava = Bool(words[1]); break;
                    case "reportDeath": Need(words, 2, "reportDeath true|false"); _s.reportDeath = Bool(words[1]); break;
                    case "noLevelSkip": Need(words, 2, "noLevelSkip true|false"); _s.noLevelSkip = Bool(words[1]); break;
                    case "funnelThis": Need(words, 2, "funnelThis true|false"); _s.funnelThis = Bool(words[1]); break;
                    case "levelID": Need(words, 2, "levelID \"NAME\""); _s.levelID = words[1]; break;
                    case "camera":
                        Need(words, 3, "camera MINX MAXX [MINY MAXY]");
                        _s.cameraMin.X = Coord(words[1], "camera min x");
                        _s.cameraMax.X = Coord(words[2], "camera max x");
                        // The heights are optional and taken only as a pair; without them both
                        // stay at 0.
                        if (words.Count >= 5) { _s.cameraMin.Y = Coord(words[3], "camera min y"); _s.cameraMax.Y = Coord(words[4], "camera max y"); }
                        // Equal bounds are allowed and hold the camera still on that axis.
                        if (_s.cameraMax.X < _s.cameraMin.X || _s.cameraMax.Y < _s.cameraMin.Y) throw Err("camera bounds: the maximum is below the minimum");
                        break;
                    case "tile":
                    {
                        Need(words, 4, "tile CHAR solid|deco SPRITE");
                        if (words[1].Length != 1) throw Err($"tile '{words[1]}': one character expected");
                        char c = words[1][0];
                        // The bar is refused too because it marks the ends of a grid row.
                        if (Markers.IndexOf(c) >= 0 || c == '|') throw Err($"'{c}' is reserved (S start, G goal, K checkpoint, '.' empty)");
                        var kind = words[2] switch { "solid" => TileKind.Solid, "deco" => TileKind.Deco, _ => throw Err($"tile kind '{words[2]}': expected solid or deco") };
                        // Replaces any earlier meaning. As grids store characters, this also
                        // changes what cells of grids already read stand for.
                        _s.legend[c] = new TileDef(c, kind, words[3]);
                        break;
                    }
                    case "grid":
                    {
                        Need(words, 3, "grid X Y [NAME]");
                        var name = words.Count >= 4 ? words[3] : "main";
                        // Looking at closed grids is enough: an open one takes each line as a row
                        // until 'end', so grids cannot nest.
                        if (_s.bands.Exists(b => b.name == name)) throw Err($"a grid named '{name}' already exists");
                        if (_s.bands.Count == StageLimits.MaxGrids) throw Err($"more than {StageLimits.MaxGrids} grids");
                        // Corners are whole numbers so that tile columns line up with whole x
                        // positions; the trap checker casts origin.X to an integer to find a
                        // column.
                        int gx = Int(words[1], "grid x"), gy = Int(words[2], "grid y");
                        if (!StageLimits.InStage(gx) || !StageLimits.InStage(gy)) throw Err(Outside($"grid corner {gx} {gy}"));
                        // Setting band switches the loop to grid mode. The band is not in the
                        // stage yet; FinishBand adds it.
                        band = new StageBand { name = name, origin = new Vector2(gx, gy), line = _line };
                        break;
                    }
                    case "object":
                        if (_s.objects.Count == StageLimits.MaxObjects) throw Err($"more than {StageLimits.MaxObjects} objects");
                        // Err and Coord are passed along so that object lines report errors and
                        // limit coordinates in the same way as the lines handled here.
                        _s.objects.Add(StageLine.Object(words, _file, _line, Err, Coord));
                        break;
                    case "deco":
                        if (_s.decos.Count == StageLimits.MaxDecos) throw Err($"more than {StageLimits.MaxDecos} decorations");
                        _s.decos.Add(StageLine.Deco(words, _line, Err, Coord));
                        break;
                    case "start": Need(words, 3, "start X Y"); SetStart(new Vector2(Coord(words[1], "start x"), Coord(words[2], "start y"))); break;
                    case "goal": Need(words, 3, "goal X Y"); SetGoal(new Vector2(Coord(words[1], "goal x"), Coord(words[2], "goal y"))); break;
                    case "checkpoint": Need(words, 3, "checkpoint X Y"); AddCheckpoint(new Vector2(Coord(words[1], "checkpoint x"), Coord(words[2], "checkpoint y")), _line); break;
                    case "fallzone":
                        if (words.Count == 2 && words[1] == "none") { _s.autoFallZone = false; break; }
                        Need(words, 5, "fallzone X Y WIDTH HEIGHT (or 'fallzone none')");
                        if (_s.fallZones.Count == StageLimits.MaxFallZones) throw Err($"more than {StageLimits.MaxFallZones} fall zones");
                        var fz = new Rect(Coord(words[1], "x"), Coord(words[2], "y"), Float(words[3], "width"), Float(words[4], "height"));
                        if (fz.width <= 0 || fz.height <= 0) throw Err("a fall zone needs a positive width and height");
                        // Coord has checked only the corner at x, y; a zone that begins inside the
                        // limits could still reach past them.
                        if (!StageLimits.InStage(fz.x + fz.width) || !StageLimits.InStage(fz.y + fz.height)) throw Err(Outside("the fall zone"));
                        _s.fallZones.Add(new FallZone(fz, _line));
                        break;
                    default:
                        throw Err($"unknown line '{key}' (expected stage, title, backdrop, music, lava, reportDeath, noLevelSkip, funnelThis, levelID, camera, tile, grid, object, deco, start, goal, checkpoint, fallzone)");
                }
            }
            // The fault shows only at the end of the text, but the error points at the line that
            // opened the grid.
            if (band != null) { _line = band.line; throw Err($"grid '{band.name}' is not closed with 'end'"); }
            if (!_sawStage) { _line = 1; throw Err("the file is empty: expected 'stage WORLD NUMBER'"); }
            // Something missing has no line of its own, so these errors name the last one.
            _line = lines.Length;
            if (_s.main == null) throw Err("the stage has no main grid ('grid X Y' ... 'end')");
            if (_s.start == null) throw Err("the stage has no start ('S' in the grid or a 'start X Y' line)");
            if (_s.goal == null) throw Err("the stage has no goal ('G' in the grid or a 'goal X Y' line)");
            // where each object stands among the others (a plant needs its pipe), now that all are read
            foreach (var o in _s.objects)
                if (StageObjectKinds.Row(o.kind)?.placement?.Invoke(o, _s) is string wrong)
                    throw new StageFormatException(o.file, o.line, $"{o.kind}: {wrong}");
            // NaN can only mean that no camera line was given, since Float refuses it as input.
            if (float.IsNaN(_s.cameraMin.X))
            {
                // every grid, so an underground band beside the main one is in view too
                float left = _s.bands.Min(b => b.origin.X), right = _s.bands.Max(b => b.origin.X + b.width);
                // The camera's x is the middle of the view, so it stops half a view short of the
                // edge. With a view 20 wide and grids from 0 to 60, it runs from 10 to 50.
                _s.cameraMin.X = left + Camera.ViewWidth / 2;
                // For grids narrower than the view the right bound would fall below the left one:
                // from 0 to 10 with the same view gives 0 against 10. The maximum makes both 10, a
                // camera that stands still.
                _s.cameraMax.X = Math.Max(_s.cameraMin.X, right - Camera.ViewWidth / 2);
            }
            foreach (var o in _s.objects)
                if (StageObjectKinds.Row(o.kind) is { foe: true } && !_s.bands.Exists(b => b.Holds(o.position)))
                    throw new StageFormatException(_file, o.line, $"{o.kind} at ({o.position.X.ToString(CultureInfo.InvariantCulture)}, {o.position.Y.ToString(CultureInfo.InvariantCulture)}) is outside every grid (a foe stands over one of them)");
            // an ambush's foes stand in a row from its 'at', and must stand over a grid like any foe
            foreach (var o in _s.objects)
                if (o.kind == "ambush")
                {
                    var at = o.Point("at");
                    float gap = o.Float("gap");
                    for (int i = 0; i < o.Foes("foes").Length; i++)
                    {
                        // Foes are spaced from the first one: at x = 10 with a gap of 2, three of
                        // them stand at 10, 12 and 14. Each is tested by itself, as the row may
                        // run off a grid or cross the space between two.
                        var p = at + new Vector2(i * gap, 0);
                        if (!_s.bands.Exists(b => b.Holds(p)))
                            throw new StageFormatException(_file, o.line, $"ambush: its foe {i + 1} at ({p.X.ToString(CultureInfo.InvariantCulture)}, {p.Y.ToString(CultureInfo.InvariantCulture)}) is outside every grid (a foe stands over one of them)");
                    }
                }
            if (_s.levelID.Length == 0) _s.levelID = $"{_s.world} {_s.number} Completed";
            return _s;
        }

        /// <summary>
        /// Closes a grid: checks it, adds it to the stage, then turns its S, G and K cells into
        /// positions. The letters stay in the rows.
        /// </summary>
        private void FinishBand(StageBand band)
        {
            if (band.rows.Count == 0) throw Err($"grid '{band.name}' has no rows");
            // The lower left corner was checked on the grid line, so testing the upper right one
            // keeps the whole band within the limits.
            if (!StageLimits.InStage(band.origin.X + band.width) || !StageLimits.InStage(band.origin.Y + band.height))
            { _line = band.line; throw Err(Outside($"grid '{band.name}' ({band.width} x {band.height} from {band.origin.X} {band.origin.Y})")); }
            _s.bands.Add(band);
            int width = band.width, height = band.height;
            for (int r = 0; r < height; r++)
            {
                // Here r counts from the bottom, as in At, so that it can be added straight to
                // origin.Y.
                var row = band.rows[height - 1 - r];
                for (int c = 0; c < row.Length; c++)
                {
                    var ch = row[c];
                    if (ch is not ('S' or 'G' or 'K')) continue;
                    // The middle of the cell across and its lower edge in height. With the origin
                    // at (10, -2), column 3 of row 1 gives (13.5, -1).
                    var at = band.origin + new Vector2(c + 0.5f, r);
                    _line = band.line + height - r;
                    if (ch == 'S') SetStart(at);
                    else if (ch == 'G') SetGoal(at);
                    else AddCheckpoint(at, _line);
                }
            }
        }

        private void AddCheckpoint(Vector2 p, int line)
        {
            if (_s.checkpoints.Count == StageLimits.MaxCheckpoints) { _line = line; throw Err($"more than {StageLimits.MaxCheckpoints} checkpoints"); }
            // The two lists must grow together, as a checkpoint and its line share an index.
            _s.checkpoints.Add(p); _s.checkpointLines.Add(line);
        }

        private static string Outside(string what) =>
            $"{what} lies outside the stage (coordinates run from -{StageLimits.MaxCoordinate:0} to {StageLimits.MaxCoordinate:0})";

        /// <summary>A coordinate: a finite number inside the stage's limits.</summary>
        private float Coord(string s, string what)
        {
            // Float has already refused text that is no finite number, so only the range is left
            // to check.
            float v = Float(s, what);
            return StageLimits.InStage(v) ? v : throw Err(Outside($"{what} {s}"));
        }

        private void SetStart(Vector2 p)
        {
            // Grid markers and start lines both come through here, so a stage cannot have one of
            // each. SetGoal keeps the same rule for the goal.
            if (_s.start != null) throw Err($"a second start (the first is on line {_s.startLine})");
            _s.start = p; _s.startLine = _line;
        }

        private void SetGoal(Vector2 p)
        {
            if (_s.goal != null) throw Err($"a second goal (the first is on line {_s.goalLine})");
            _s.goal = p; _s.goalLine = _line;
        }

        /// <summary>
        /// The count includes the keyword, so "start X Y" needs 3. It is a minimum, which lets
        /// lines with optional words use it.
        /// </summary>
        private void Need(List<string> w, int n, string form) { if (w.Count < n) throw Err($"expected '{form}'"); }
        private bool Bool(string s) => ParseBool(s) ?? throw Err($"'{s}' is not true or false");
        /// <summary>
        /// A number too large for an int fails to parse and gets the same error as text. The
        /// invariant culture keeps the result independent of the machine's language.
        /// </summary>
        private int Int(string s, string what) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Err($"{what} '{s}' is not a whole number");
        /// <summary>
        /// TryParse accepts "NaN" and infinities, so the finite test is what keeps them out of
        /// positions and sizes, and out of the comparisons made on them. Exponents are allowed:
        /// "1e3" is 1000.
        /// </summary>
        private float Float(string s, string what) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Err($"{what} '{s}' is not a number");

        private static string StripComment(string s) => StageLine.StripComment(s);
        private List<string> Split(string s) => StageLine.Words(s, Err);
    }
}
