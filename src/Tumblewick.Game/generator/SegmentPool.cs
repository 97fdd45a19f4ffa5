/*
 * Turns a random world's pool text and its segment files into one checked object. Load has
 * ParseHeader read the settings first, since each segment is then parsed with the pool's legend
 * and twin, and Resolve last. ParseHeader keeps the first and goal pieces only as names with their
 * line numbers; Resolve swaps them for the segments read and checks the set as a whole. Resolve
 * adds to the segment list without clearing it, so it is meant to run once per pool. Broken input
 * ends in a StageFormatException that carries file and line.
 */
using System.Globalization;
using System.Numerics;
using Tumblewick.Game.Stages;

namespace Tumblewick.Game;

/// <summary>
/// A random world's pool: <c>content/segments/FOLDER/world.pool</c> (the world's settings, the first
/// segment, the goal piece, the underground place, the checkpoint markers and the sizes of the coin
/// and block pools) and every <c>*.segment</c> file beside it. docs/segments.md has the format.
/// </summary>
public sealed class SegmentPool
{
    public string file = "";
    /// <summary>The random world ("RGrass") and its hand-built twin ("Grass"), which lends tiles and backdrop.</summary>
    public string world = "", twin = "";
    public bool normalStage = true, undergroundStage, dungeonStage;
    /// <summary>
    /// Null after ParseHeader; Resolve fills both in.
    /// </summary>
    public SegmentFile first = null!, goal = null!;
    /// <summary>The segments that may be chained, in file-name order.</summary>
    public readonly List<SegmentFile> segments = new();
    public Vector2 ugPos;
    public readonly List<Vector2> markers = new();
    /// <summary>
    /// Stays at 60 when the header has no 'coins' line.
    /// </summary>
    public int coins = 60;
    public readonly List<(string kind, int count)> blocks = new();
    public readonly Dictionary<char, TileDef> legend = new();

    /// <summary>
    /// Summed anew on each read, so it equals the number of entries BlockKinds yields.
    /// </summary>
    public int blockCount => blocks.Sum(b => b.count);

    /// <summary>The block kind of each entry of the block pool, in pool order.</summary>
    public IEnumerable<string> BlockKinds() { foreach (var (k, n) in blocks) for (int i = 0; i < n; i++) yield return k; }

    /// <summary>
    /// Goes from the random world to its number, then to the hand-built world with that number,
    /// whose id picks the folder. An unknown name is looked up as number 0.
    /// </summary>
    public static string FolderOf(string randomWorld) => WorldScenes.FolderOf(WorldCatalogue.HandBuilt(WorldCatalogue.Find(randomWorld)?.number ?? 0)?.id ?? "");

    public static string PathOf(string contentDir, string randomWorld) => Path.Combine(contentDir, "segments", FolderOf(randomWorld), "world.pool");

    /// <summary>Reads a pool and its segment files; a broken file is refused with file, line and reason.</summary>
    public static SegmentPool Load(string poolPath)
    {
        var text = File.ReadAllText(poolPath);
        var pool = ParseHeader(text, poolPath);
        var dir = Path.GetDirectoryName(poolPath)!;
        // GetFiles promises no order; the ordinal sort makes the same broken file be reported on
        // every machine.
        var files = Directory.GetFiles(dir, "*.segment").OrderBy(f => f, StringComparer.Ordinal).ToList();
        var byName = new Dictionary<string, SegmentFile>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var seg = SegmentFile.Load(f, pool.legend, pool.twin);
            // Names are compared by exact case. The later file in the sort order gets the blame
            // and the message points to the earlier one.
            if (!byName.TryAdd(seg.name, seg)) throw new StageFormatException(f, 1, $"segment '{seg.name}' is named twice (also {byName[seg.name].file})");
        }
        pool.Resolve(byName);
        return pool;
    }

    /// <summary>Joins the header's names to the segments read (tests build pools from texts this way).</summary>
    public void Resolve(IReadOnlyDictionary<string, SegmentFile> byName)
    {
        // Blames the header line that wrote the name, not the place where the lookup fails.
        SegmentFile Named(string n, int line, string what) =>
            byName.TryGetValue(n, out var s) ? s : throw new StageFormatException(file, line, $"the {what} segment '{n}' does not exist (segments: {string.Join(", ", byName.Keys)})");
        first = Named(_firstName, _firstLine, "first");
        goal = Named(_goalName, _goalLine, "goal");
        if (!goal.beGoal) throw new StageFormatException(goal.file, 1, "the goal piece needs 'flags goal'");
        if (first.start == null) throw new StageFormatException(first.file, 1, "the first segment needs 'start X Y': where the hero stands");
        // Sorted again because a caller may hand in a dictionary filled in any order, and the
        // order of the segment list must not depend on that.
        foreach (var s in byName.Values.OrderBy(s => s.file, StringComparer.Ordinal))
        {
            if (s == first || s == goal) continue;
            // The pool's own goal was skipped just above, so a flag found here belongs to a second
            // goal piece.
            if (s.beGoal) throw new StageFormatException(s.file, 1, "only the pool's goal piece has 'flags goal'");
            segments.Add(s);
        }
        if (segments.Count == 0) throw new StageFormatException(file, 1, "the pool has no segments to chain");
        // The underworld is laid out right of where any chain can end: the last segment starts
        // before x = 400 plus one segment, and the goal piece follows it.
        float longest = segments.Append(first).Max(s => s.attach.X);
        // The last segment starts before GoalX plus one segment and adds its own length. With
        // GoalX 400, a longest segment of 30 and a goal of 20 the limit is 400 + 60 + 20 = 480.
        float chainEnd = ChainRules.GoalX + 2 * longest + goal.attach.X;
        var under = segments.Append(first).SelectMany(s => s.Parts).Where(p => p.underground).SelectMany(p => p.content.bands).ToList();
        // Band origins count from ugPos, so the leftmost band decides: ugPos.X 500 with a band at
        // -10 gives 490, which clears 480. The count test comes first because Min throws on an
        // empty list.
        if (under.Count > 0 && ugPos.X + under.Min(b => b.origin.X) < chainEnd)
            throw new StageFormatException(file, _ugLine, $"the underground place at x = {ugPos.X} would lie under the chain, which can reach x = {chainEnd}: put it further right");
    }

    private string _firstName = "", _goalName = "";
    /// <summary>
    /// Kept so that Resolve can name the right header line; _ugLine stays 1 if there is no
    /// 'underground' line.
    /// </summary>
    private int _firstLine, _goalLine, _ugLine = 1;

    public static SegmentPool ParseHeader(string text, string fileName)
    {
        var p = new SegmentPool { file = fileName };
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int line = 0;
        // Reads the shared line counter when called, so the loop must set it before parsing
        // anything.
        StageFormatException Err(string r) => new(fileName, line, r);
        // Invariant culture reads "1.5" alike under every system language. TryParse can accept NaN
        // and infinity, hence the finite test.
        float F(string s, string what) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Err($"{what} '{s}' is not a number");
        // Zero is a valid count; "-1" and "1.5" are refused.
        int N(string s, string what) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw Err($"{what} '{s}' is not a count");
        void Need(List<string> w, int n, string form) { if (w.Count < n) throw Err($"expected '{form}'"); }
        bool sawPool = false;
        for (int i = 0; i < lines.Length; i++)
        {
            line = i + 1;
            var w = StageLine.Words(StageLine.StripComment(lines[i]).Trim(), Err);
            if (w.Count == 0) continue;
            // The pool line must come first because it loads the twin's default legend, which
            // later 'tile' lines override.
            if (!sawPool)
            {
                if (w[0] != "pool" || w.Count < 2) throw Err("the first line must be 'pool RANDOMWORLD' (RGrass, RWinter, RJungle, RCastle)");
                if (WorldCatalogue.Find(w[1]) is not { random: true } rw) throw Err($"'{w[1]}' is not a random world (RGrass, RWinter, RJungle, RCastle)");
                p.world = rw.id;
                p.twin = WorldCatalogue.HandBuilt(rw.number)!.Value.id;
                foreach (var d in StageFile.DefaultLegend(p.twin)) p.legend[d.symbol] = d;
                sawPool = true;
                continue;
            }
            switch (w[0])
            {
                case "backdrop":
                    Need(w, 2, "backdrop normal|underground|dungeon");
                    // Sets all three flags together, so exactly one is left true and the default
                    // normal is cleared.
                    p.normalStage = w[1] == "normal"; p.undergroundStage = w[1] == "underground"; p.dungeonStage = w[1] == "dungeon";
                    if (!p.normalStage && !p.undergroundStage && !p.dungeonStage) throw Err($"backdrop '{w[1]}': expected normal, underground or dungeon");
                    break;
                case "first": Need(w, 2, "first SEGMENT"); p._firstName = w[1]; p._firstLine = line; break;
                case "goal": Need(w, 2, "goal SEGMENT"); p._goalName = w[1]; p._goalLine = line; break;
                case "underground": Need(w, 3, "underground X Y"); p.ugPos = new Vector2(F(w[1], "x"), F(w[2], "y")); p._ugLine = line; break;
                case "marker": Need(w, 3, "marker X Y"); p.markers.Add(new Vector2(F(w[1], "x"), F(w[2], "y"))); break;
                case "coins": Need(w, 2, "coins COUNT"); p.coins = N(w[1], "coins"); break;
                case "blocks":
                    Need(w, 3, "blocks KIND COUNT");
                    if (w[1] is not ("coinblock" or "brick")) throw Err($"blocks '{w[1]}': the block pool holds coinblock or brick");
                    // Entries add up instead of replacing: brick 2 followed by coinblock 1 makes
                    // BlockKinds yield brick, brick, coinblock.
                    p.blocks.Add((w[1], N(w[2], "blocks")));
                    break;
                case "tile":
                {
                    Need(w, 4, "tile CHAR solid|deco SPRITE");
                    if (w[1].Length != 1 || StageFile.Markers.Contains(w[1][0]) || w[1][0] == '|') throw Err($"tile '{w[1]}': one character that is not a marker");
                    var kind = w[2] switch { "solid" => TileKind.Solid, "deco" => TileKind.Deco, _ => throw Err($"tile kind '{w[2]}': expected solid or deco") };
                    // Replaces a default tile with the same character, or adds a new one.
                    p.legend[w[1][0]] = new TileDef(w[1][0], kind, w[3]);
                    break;
                }
                default: throw Err($"unknown line '{w[0]}' (expected pool, backdrop, first, goal, underground, marker, coins, blocks, tile)");
            }
        }
        line = 1;
        if (!sawPool) throw Err("the file is empty: expected 'pool RANDOMWORLD'");
        if (p._firstName.Length == 0) throw Err("the pool names no first segment ('first SEGMENT')");
        if (p._goalName.Length == 0) throw Err("the pool names no goal piece ('goal SEGMENT')");
        return p;
    }
}
