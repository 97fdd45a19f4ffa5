using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The game's records, kept on this machine in "records.json" in the data directory: the achievements reached
/// (id and when) and a star leaderboard (the ten best grand star totals posted, with their day). A damaged
/// file is kept aside as "records.json.damaged" and the records start afresh.
/// </summary>
public sealed class LocalRecords
{
    public const string FileName = "records.json";
    public const int BoardSize = 10;

    /// <summary>Achievements by id: their title and the grand star total that reaches them.</summary>
    public static readonly (string id, string title, int stars)[] Achievements =
    {
        ("first-star", "First star", 1),
        ("star-ten", "Ten stars", 10),
        ("hills-half", "Halfway up the hills", 27),
        ("hills-all", "Every hills star", 54),
        ("star-hundred", "A hundred stars", 100),
    };

    public Dictionary<string, string> unlocked { get; set; } = new();
    public List<Entry> board { get; set; } = new();

    public sealed class Entry { public int stars { get; set; } public string day { get; set; } = ""; }

    public static LocalRecords Load(DataStorage storage)
    {
        if (!storage.Exists(FileName)) return new LocalRecords();
        try
        {
            var r = JsonSerializer.Deserialize(storage.ReadAllText(FileName, 1 << 20), LocalRecordsJson.Default.LocalRecords) ?? new LocalRecords();
            r.unlocked ??= new();
            r.board ??= new();
            return r;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException)
        {
            Log.Warning($"{storage.FullPath(FileName)}: cannot be read ({e.Message}); kept aside, records start afresh");
            try { File.Move(storage.FullPath(FileName), storage.FullPath(FileName + ".damaged"), true); } catch (IOException) { }
            return new LocalRecords();
        }
    }

    /// <summary>Posts a grand star total: it joins the board when it is among the ten best, and unlocks what it reaches.
    /// Returns whether anything changed (and was written).</summary>
    public static bool Post(DataStorage storage, int stars, DateTime now)
    {
        var r = Load(storage);
        bool changed = false;
        string day = now.ToString("yyyy-MM-dd");
        foreach (var (id, _, need) in Achievements)
            if (stars >= need && r.unlocked.TryAdd(id, day)) changed = true;
        if (stars > 0 && !r.board.Exists(e => e.stars == stars))
        {
            r.board.Add(new Entry { stars = stars, day = day });
            r.board.Sort((a, b) => b.stars.CompareTo(a.stars));
            if (r.board.Count > BoardSize) r.board.RemoveRange(BoardSize, r.board.Count - BoardSize);
            changed |= r.board.Exists(e => e.stars == stars);
        }
        if (!changed) return false;
        try { storage.WriteAllText(FileName, JsonSerializer.Serialize(r, LocalRecordsJson.Default.LocalRecords)); }
        catch (IOException e) { Log.Warning($"records not written: {e.Message}"); return false; }
        return true;
    }

    /// <summary>The records as the window shows them.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append("Achievements\n");
        foreach (var (id, title, need) in Achievements)
            sb.Append(unlocked.TryGetValue(id, out var day) ? $"  * {title} ({day})\n" : $"  - {title}: {need} stars\n");
        sb.Append("\nStar leaderboard\n");
        if (board.Count == 0) sb.Append("  no stars posted yet\n");
        for (int i = 0; i < board.Count; i++) sb.Append($"  {i + 1}. {board[i].stars} stars  {board[i].day}\n");
        return sb.ToString();
    }
}

/// <summary>The records file's reader and writer, made at build time (no reflection at run time, so it also runs compiled ahead).</summary>
[JsonSerializable(typeof(LocalRecords))]
internal partial class LocalRecordsJson : JsonSerializerContext { }
