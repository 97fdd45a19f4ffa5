using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Configuration the game reads once at start. Today it holds one value, the save file's pass
/// phrase. Where it comes from, first match wins:
/// 1. the environment variable TUMBLEWICK_SAVE_KEY,
/// 2. a line <c>save_key = ...</c> in "game.cfg" in the data directory (lines "name = value",
///    blank lines and lines starting with '#' ignored),
/// 3. the built-in default, so saves written before stay readable.
/// A bad line in the file is reported with file, line and reason and ignored.
/// </summary>
public static class GameConfig
{
    public const string SaveKeyVariable = "TUMBLEWICK_SAVE_KEY";
    public const string FileName = "game.cfg";
    public const string SaveKeyName = "save_key";
    /// <summary>Developer switch: "gibmedats = true" credits 2000 coins once per launch, when the menu first
    /// starts (the developer operation <c>Gibmedats</c>; no player control reaches it).</summary>
    public const string GibmedatsName = "gibmedats";

    /// <summary>The developer coin switch of game.cfg is on.</summary>
    public static bool gibmedats { get; private set; }

    private static readonly string[] KnownNames = { SaveKeyName, GibmedatsName };

    /// <summary>Reads the configuration and applies it (sets <see cref="EncryptionHelper.hash"/>). Returns where the key came from.</summary>
    public static string Apply(DataStorage storage)
    {
        var fromEnv = Environment.GetEnvironmentVariable(SaveKeyVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            gibmedats = ReadFile(storage).TryGetValue(GibmedatsName, out var d) && d.Equals("true", StringComparison.OrdinalIgnoreCase);
            EncryptionHelper.hash = fromEnv;
            return "environment";
        }
        var values = ReadFile(storage);
        gibmedats = values.TryGetValue(GibmedatsName, out var dev) && dev.Equals("true", StringComparison.OrdinalIgnoreCase);
        if (gibmedats) Log.Warning("developer switch 'gibmedats' is on: 2000 coins at the first menu of this launch");
        if (values.TryGetValue(SaveKeyName, out var key))
        {
            EncryptionHelper.hash = key;
            return FileName;
        }
        EncryptionHelper.hash = EncryptionHelper.DefaultPassPhrase;
        return "default";
    }

    /// <summary>The valid "name = value" lines of the configuration file (empty when there is none).</summary>
    public static Dictionary<string, string> ReadFile(DataStorage storage)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!storage.Exists(FileName)) return result;
        string[] lines;
        try { lines = storage.ReadAllText(FileName).Split('\n'); }
        catch (IOException e) { Log.Error($"{storage.FullPath(FileName)}: cannot be read: {e.Message}"); return result; }
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            string where = $"{storage.FullPath(FileName)}:{i + 1}";
            if (eq <= 0) { Log.Error($"{where}: expected 'name = value', found '{line}'; line ignored"); continue; }
            var name = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (Array.IndexOf(KnownNames, name) < 0) { Log.Warning($"{where}: unknown setting '{name}'; line ignored"); continue; }
            if (value.Length == 0) { Log.Error($"{where}: '{name}' has no value; line ignored"); continue; }
            result[name] = value;
        }
        return result;
    }
}
