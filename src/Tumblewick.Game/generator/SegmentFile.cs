/*
 * Turns the text of a segment file into a SegmentFile, or throws a StageFormatException that
 * carries file, line and reason. Load checks the size and hands the text to Parse, which runs a
 * new Reader over it. The Reader walks the lines once and puts grids, objects and spawn points
 * into the part opened last: the base first, then each variant. Rules that need the whole segment,
 * such as its width or its flags, wait for Validate after the last line. The Reader's current line
 * number is shared by these steps, so it has to be set before an error is raised.
 */
using System.Globalization;
using System.Numerics;
using Tumblewick.Game.Stages;

namespace Tumblewick.Game;

/// <summary>The kinds of geometry variant a segment offers; one of each kind is switched on.</summary>
public enum VariantKind { geoOne, geoTwo, geoCheckPoint, geoStar, uwGeoOne, uwGeoTwo }

/// <summary>
/// One part of a segment: its always-present base or one variant. Its tiles, objects, decorations
/// and checkpoints are held as a stage file in the part's own frame (the segment's origin, or for
/// underground parts the underground place), with the coin and block spawn points beside them.
/// </summary>
public sealed class SegmentPart
{
    /// <summary>
    /// Null marks the base part, which belongs to no variant kind and so is not one of the choices
    /// to switch between.
    /// </summary>
    public VariantKind? kind;
    /// <summary>
    /// False while the file is being read; Validate sets it for the variants. It decides which
    /// frame the part's coordinates are measured in.
    /// </summary>
    public bool underground;
    /// <summary>
    /// Line of the 'segment' or 'variant' line that opened the part, kept so a later check can
    /// point at it.
    /// </summary>
    public int line;
    public StageFile content = null!;
    public readonly List<Vector2> coinSpawns = new();
    public readonly List<Vector2> blockSpawns = new();
    public string label => kind?.ToString() ?? "base";
}

/// <summary>
/// A segment file (<c>content/segments/WORLD/NAME.segment</c>, docs/segments.md): flags, the
/// attach point at its right end, the base geometry and its variants.
/// </summary>
public sealed class SegmentFile
{
    public string file = "";
    public string name = "";
    /// <summary>
    /// Normal and small may both be set. Validate wants at least one of them unless the segment is
    /// the goal piece.
    /// </summary>
    public bool isNormal, isSmallSegment, hasUnderWorld, beGoal;
    /// <summary>
    /// Its x is also the segment's width: solid surface tiles and surface spawn points must lie
    /// between 0 and this x.
    /// </summary>
    public Vector2 attach;
    public int attachLine;
    /// <summary>The hero's start (the first segment only) and the goal's flag (the goal piece only), in the segment's frame.</summary>
    public Vector2? start, goal;
    /// <summary>
    /// These stay 0 when the file has no such line.
    /// </summary>
    public int startLine, goalLine;
    /// <summary>
    /// Null until the 'segment' line has been read; the Reader returns no segment without it.
    /// </summary>
    public SegmentPart surface = null!;
    public readonly List<SegmentPart> variants = new();

    /// <summary>
    /// The base comes first, then the variants in file order.
    /// </summary>
    public IEnumerable<SegmentPart> Parts { get { yield return surface; foreach (var v in variants) yield return v; } }
    public IEnumerable<SegmentPart> Of(VariantKind k) => variants.Where(v => v.kind == k);
    public int Count(VariantKind k) => variants.Count(v => v.kind == k);

    /// <summary>Part kinds that lie in the underground frame: the underground variants and, in a segment with an underworld, its star variants.</summary>
    public bool IsUnderground(VariantKind k) => k is VariantKind.uwGeoOne or VariantKind.uwGeoTwo || (k == VariantKind.geoStar && hasUnderWorld);

    /// <summary>Height band a segment's spawn points must lie in (the view is 18 tiles tall round 0).</summary>
    public const float Bottom = -9f, Top = 9f;

    /// <summary>
    /// The size is checked before the text is read, so an oversized file is refused without being
    /// loaded into memory.
    /// </summary>
    public static SegmentFile Load(string path, IReadOnlyDictionary<char, TileDef> legend, string world)
    {
        if (new FileInfo(path).Length > StageLimits.MaxFileBytes) throw new StageFormatException(path, 1, $"the file is larger than {StageLimits.MaxFileBytes} bytes");
        return Parse(File.ReadAllText(path), path, legend, world);
    }

    /// <summary>
    /// A Reader holds the state of one parse, including the segment it fills, so each text gets its
    /// own.
    /// </summary>
    public static SegmentFile Parse(string text, string fileName, IReadOnlyDictionary<char, TileDef> legend, string world) =>
        new Reader(fileName, legend, world).Run(text);

    private sealed class Reader
    {
        private readonly string _file, _world;
        private readonly IReadOnlyDictionary<char, TileDef> _legend;
        private readonly SegmentFile _s;
        /// <summary>
        /// The part that grid, object, deco, checkpoint and spawn lines go into. It is the base
        /// until the first 'variant' line and changes with each one after it.
        /// </summary>
        private SegmentPart _part = null!;
        /// <summary>
        /// The line, counted from 1, that Err reports. Run moves it along with the text; later
        /// checks set it back to the line at fault.
        /// </summary>
        private int _line;

        public Reader(string file, IReadOnlyDictionary<char, TileDef> legend, string world)
        { _file = file; _legend = legend; _world = world; _s = new SegmentFile { file = file }; }

        private StageFormatException Err(string reason) => new(_file, _line, reason);

        /// <summary>
        /// Each part gets its own copy of the legend's entries, so its content can be used as a
        /// stage file by itself. The part takes the current line as its own.
        /// </summary>
        private SegmentPart NewPart(VariantKind? kind, bool underground)
        {
            var content = new StageFile { file = _file, world = _world };
            foreach (var (c, d) in _legend) content.legend[c] = d;
            return new SegmentPart { kind = kind, underground = underground, line = _line, content = content };
        }

        public SegmentFile Run(string text)
        {
            var lines = text.Replace("\r\n", "\n").Split('\n');
            // Not null only between a 'grid' line and its 'end'; while it is set, lines are read
            // as rows and not as keywords.
            StageBand? band = null;
            bool sawSegment = false, sawAttach = false;
            for (int i = 0; i < lines.Length; i++)
            {
                _line = i + 1;
                if (band != null)
                {
                    // Rows are handled before comment stripping and word splitting, because spaces
                    // in them are cells. Only a comment on a line of its own is skipped here; text
                    // after the closing '|' makes the row invalid.
                    var t = lines[i].Trim();
                    if (t == "end") { FinishBand(band); band = null; continue; }
                    if (t.Length == 0 || t.StartsWith("//", StringComparison.Ordinal)) continue;
                    if (!(t.Length >= 2 && t[0] == '|' && t[^1] == '|')) throw Err("a grid row is written between two '|' (or 'end' closes the grid)");
                    var row = t[1..^1];
                    // Tested before the row is added, so the grid can reach the limit but not pass
                    // it.
                    if (band.rows.Count == StageLimits.MaxGridRows) throw Err($"a grid has at most {StageLimits.MaxGridRows} rows");
                    if (row.Length > StageLimits.MaxGridColumns) throw Err($"a grid row has at most {StageLimits.MaxGridColumns} cells");
                    foreach (var ch in row)
                        if (ch != '.' && ch != ' ' && !_legend.ContainsKey(ch))
                            throw Err($"grid character '{ch}' is not in the legend of the world");
                    // A space and a dot both mean an empty cell; storing only dots leaves one form
                    // for later code.
                    band.rows.Add(row.Replace(' ', '.'));
                    continue;
                }
                var words = StageLine.Words(StageLine.StripComment(lines[i]).Trim(), Err);
                if (words.Count == 0) continue;
                var key = words[0];
                // The first line that is not blank or a comment must name the segment, since this
                // is where the base part is made that the other lines write into.
                if (!sawSegment)
                {
                    if (key != "segment" || words.Count < 2) throw Err("the first line must be 'segment NAME'");
                    _s.name = words[1];
                    _part = NewPart(null, false);
                    _s.surface = _part;
                    sawSegment = true;
                    continue;
                }
                // These lines describe the whole segment, so they are refused once a variant is
                // open. They may still stand between the base's grids and objects.
                bool header = key is "flags" or "attach" or "start" or "goal";
                if (header && _part != _s.surface) throw Err($"'{key}' belongs before the first variant");
                switch (key)
                {
                    case "segment": throw Err("'segment' given twice");
                    case "flags":
                        // Flags add up over several words or lines; nothing here turns one off.
                        for (int k = 1; k < words.Count; k++)
                            switch (words[k])
                            {
                                case "normal": _s.isNormal = true; break;
                                case "small": _s.isSmallSegment = true; break;
                                case "underworld": _s.hasUnderWorld = true; break;
                                case "goal": _s.beGoal = true; break;
                                default: throw Err($"flag '{words[k]}': expected normal, small, underworld or goal");
                            }
                        break;
                    case "attach":
                        Need(words, 3, "attach X Y");
                        _s.attach = new Vector2(Float(words[1], "attach x"), Float(words[2], "attach y"));
                        if (_s.attach.X <= 0) throw Err("the attach point must lie right of the segment's origin (x above 0)");
                        _s.attachLine = _line;
                        // Remembered separately because an attach point that was not given reads
                        // as (0, 0), like any unset vector.
                        sawAttach = true;
                        break;
                    case "start": Need(words, 3, "start X Y"); _s.start = Point(words); _s.startLine = _line; break;
                    case "goal": Need(words, 3, "goal X Y"); _s.goal = Point(words); _s.goalLine = _line; break;
                    case "variant":
                    {
                        Need(words, 2, "variant geoOne|geoTwo|geoCheckPoint|geoStar|uwGeoOne|uwGeoTwo");
                        // TryParse also accepts numerals, so a text such as "9" parses; IsDefined
                        // is what rejects a value outside the enum.
                        if (!Enum.TryParse<VariantKind>(words[1], out var kind) || !Enum.IsDefined(kind))
                            throw Err($"variant '{words[1]}': expected geoOne, geoTwo, geoCheckPoint, geoStar, uwGeoOne or uwGeoTwo");
                        // The frame is left at false here and settled by Validate.
                        _part = NewPart(kind, false);
                        _s.variants.Add(_part);
                        break;
                    }
                    case "grid":
                        Need(words, 3, "grid X Y");
                        // The name is the part's label and the number of grids it already has: the
                        // base's first grid is "base0", its second "base1". The origin must be
                        // whole numbers, which keeps tiles on whole columns and rows. The band
                        // joins the part only at 'end'.
                        band = new StageBand { name = $"{_part.label}{_part.content.bands.Count}", origin = new Vector2(Int(words[1], "grid x"), Int(words[2], "grid y")), line = _line };
                        break;
                    case "object":
                    {
                        _part.content.objects.Add(StageLine.Object(words, _file, _line, Err, Float));
                        break;
                    }
                    case "deco":
                        _part.content.decos.Add(StageLine.Deco(words, _line, Err, Float));
                        break;
                    case "checkpoint":
                        Need(words, 3, "checkpoint X Y");
                        _part.content.checkpoints.Add(Point(words));
                        // Kept in step with the checkpoints list: the same index gives a
                        // checkpoint's line.
                        _part.content.checkpointLines.Add(_line);
                        break;
                    case "spawn":
                    {
                        Need(words, 4, "spawn coin|block X Y");
                        var list = words[1] switch { "coin" => _part.coinSpawns, "block" => _part.blockSpawns, _ => throw Err($"spawn '{words[1]}': expected coin or block") };
                        var at = Point(words, 2);
                        list.Add(at);
                        // The place is checked only in Validate, because the attach point or the
                        // underground grids may come later in the file.
                        _spawnLines.Add((_part, at, _line));
                        break;
                    }
                    default:
                        throw Err($"unknown line '{key}' (expected segment, flags, attach, start, goal, variant, grid, object, deco, checkpoint, spawn)");
                }
            }
            // Points at the line that opened the grid, which is more use than the last line of the
            // file.
            if (band != null) { _line = band.line; throw Err("the grid is not closed with 'end'"); }
            if (!sawSegment) { _line = 1; throw Err("the file is empty: expected 'segment NAME'"); }
            _line = 1;
            if (!sawAttach) throw Err("the segment has no attach point ('attach X Y': where the next segment, or the goal, is put)");
            Validate();
            return _s;
        }

        private readonly List<(SegmentPart part, Vector2 at, int line)> _spawnLines = new();

        private void Validate()
        {
            // Must come first: the underground bounds, the column check and the spawn check below
            // all read this value. A geoStar variant becomes underground only with the
            // 'underworld' flag, a geoCheckPoint variant in no case.
            foreach (var v in _s.variants) v.underground = _s.IsUnderground(v.kind!.Value);
            if (!_s.isNormal && !_s.isSmallSegment && !_s.beGoal)
                throw Err("a segment is normal, small or both ('flags normal', 'flags small'), or the goal piece ('flags goal')");
            if (_s.beGoal && _s.goal == null) throw Err("the goal piece needs 'goal X Y': where its flag stands");
            if (!_s.beGoal && _s.goal != null) { _line = _s.goalLine; throw Err("only the goal piece ('flags goal') has a goal"); }
            if (!_s.beGoal)
            {
                // Any chained segment may land on a checkpoint marker, and then shows a checkpoint and a star variant.
                foreach (var k in new[] { VariantKind.geoCheckPoint, VariantKind.geoStar })
                    if (_s.Count(k) == 0) throw Err($"the segment has no '{k}' variant: every segment can become a checkpoint segment and needs one");
                if (_s.hasUnderWorld && _s.Count(VariantKind.uwGeoOne) == 0)
                    throw Err("an underworld segment needs at least one 'uwGeoOne' variant, or nothing of its underworld is switched on");
            }
            foreach (var v in _s.variants)
                if (!_s.hasUnderWorld && v.kind is VariantKind.uwGeoOne or VariantKind.uwGeoTwo)
                { _line = v.line; throw Err($"'{v.kind}' belongs to underworld segments ('flags underworld')"); }

            // Where an object stands among the others (a plant on its pipe) is judged within its part: a
            // plant seated in a pipe of another part would keep that pipe shut when its own part is off.
            foreach (var p in _s.Parts)
                foreach (var o in p.content.objects)
                    if (StageObjectKinds.Row(o.kind)?.placement?.Invoke(o, p.content) is string wrong)
                    { _line = o.line; throw Err($"{o.kind}: {wrong} (in the {p.label} it is written in)"); }

            // The surface stays within its columns so neighbours never overlap; the underground keeps to its grids.
            var under = Bounds(_s.Parts.Where(p => p.underground));
            foreach (var p in _s.Parts)
            {
                foreach (var b in p.content.bands)
                    for (int r = 0; r < b.height; r++)
                        for (int c = 0; c < b.width; c++)
                        {
                            // Only solid surface tiles are held to the columns. Cells without a
                            // legend entry, other tile kinds and underground parts are passed
                            // over.
                            if (!_legend.TryGetValue(b.At(c, r), out var d) || d.kind != TileKind.Solid || p.underground) continue;
                            float x = b.origin.X + c;
                            if (x < 0 || x + 1 > _s.attach.X + 1e-3f)
                            { _line = b.line + b.height - r; throw Err($"a solid tile at x = {x} lies outside the segment (0 to the attach point at {_s.attach.X})"); }
                        }
            }
            foreach (var (part, at, line) in _spawnLines)
            {
                _line = line;
                // Edges count as inside. Without any underground grid the bounds are null, and an
                // underground spawn point is refused. The underground box spans the grids of all
                // underground parts together, not just the point's own part.
                bool inside = part.underground
                    ? under is { } u && at.X >= u.x && at.X <= u.xMax && at.Y >= u.y && at.Y <= u.yMax
                    : at.X >= 0 && at.X <= _s.attach.X && at.Y >= Bottom && at.Y <= Top;
                if (!inside)
                    throw Err(part.underground
                        ? $"spawn point ({at.X}, {at.Y}) lies outside the segment's underworld grids"
                        : $"spawn point ({at.X}, {at.Y}) lies outside the segment (x 0 to {_s.attach.X}, y {Bottom} to {Top})");
            }
        }

        /// <summary>
        /// The smallest box round all grids of the parts, or null when they have none: the start
        /// values are inverted, so x0 stays above x1 until a grid is seen. Grids at (0, -9) sized
        /// 20 by 4 and at (20, -5) sized 10 by 2 give x 0 to 30 and y -9 to -3.
        /// </summary>
        private static Tumblewick.Platform.Rect? Bounds(IEnumerable<SegmentPart> parts)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in parts)
                foreach (var b in p.content.bands)
                {
                    x0 = Math.Min(x0, b.origin.X); y0 = Math.Min(y0, b.origin.Y);
                    x1 = Math.Max(x1, b.origin.X + b.width); y1 = Math.Max(y1, b.origin.Y + b.height);
                }
            return x0 > x1 ? null : new Tumblewick.Platform.Rect(x0, y0, x1 - x0, y1 - y0);
        }

        /// <summary>
        /// Runs at 'end', so an empty grid is reported at that line.
        /// </summary>
        private void FinishBand(StageBand band)
        {
            if (band.rows.Count == 0) throw Err("the grid has no rows");
            _part.content.bands.Add(band);
        }

        /// <summary>
        /// Checks only for too few words; extra ones are not refused. It has to run before the
        /// words are indexed.
        /// </summary>
        private void Need(List<string> w, int n, string form) { if (w.Count < n) throw Err($"expected '{form}'"); }
        /// <summary>
        /// The second argument is the index of x: 1 after a plain keyword, 2 for 'spawn', where the
        /// word before it is the kind.
        /// </summary>
        private Vector2 Point(List<string> w, int at = 1) => new(Float(w[at], "x"), Float(w[at + 1], "y"));
        private int Int(string s, string what) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Err($"{what} '{s}' is not a whole number");
        /// <summary>
        /// Parsing can succeed with NaN or infinity, so finiteness is tested before the range. The
        /// invariant culture keeps '.' as the decimal point on every machine. It is also handed to
        /// StageLine, so object and deco numbers can be read by the same rule.
        /// </summary>
        private float Float(string s, string what) =>
            !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) ? throw Err($"{what} '{s}' is not a number")
            : StageLimits.InStage(v) ? v : throw Err($"{what} {s} lies outside the stage (coordinates run from -{StageLimits.MaxCoordinate:0} to {StageLimits.MaxCoordinate:0})");
    }
}
