using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// Configuration the game reads once at start: the save file's pass phrase and whether debug lines
/// (the save text among them) go to the log file. The pass phrase, first match wins:
/// 1. the environment variable TUMBLEWICK_SAVE_KEY,
/// 2. a line <c>save_key = ...</c> in "game.cfg" in the data directory (lines "name = value",
///    blank lines and lines starting with '#' ignored),
/// 3. the built-in default, so saves written before stay readable.
/// Debug logging: the environment variable TUMBLEWICK_DEBUG_LOG (1/on/true, 0/off/false), else the line
/// <c>debug_log = on</c> in "game.cfg", else off.
/// A bad line in the file is reported with file, line and reason and ignored.
/// </summary>
public static class GameConfig
{
    public const string SaveKeyVariable = "TUMBLEWICK_SAVE_KEY";
    public const string FileName = "game.cfg";
    public const string SaveKeyName = "save_key";
    public const string DebugLogVariable = "TUMBLEWICK_DEBUG_LOG";
    public const string DebugLogName = "debug_log";

    /// <summary>Developer switch: "gibmedats = true" credits 2000 coins once per launch, when the menu first
    /// starts (the developer operation <c>Gibmedats</c>; no player control reaches it).</summary>
    public const string GibmedatsName = "gibmedats";

    /// <summary>The developer coin switch of game.cfg is on.</summary>
    public static bool gibmedats { get; private set; }

    /// <summary>The first video network's rewarded ad unit.</summary>
    public const string AdUnitName = "ad_unit";
    public const string DefaultAdUnitId = "tumblewick-rewarded";
    /// <summary>The offline video networks: seconds until a requested video is ready (0..60).</summary>
    public const string VideoLoadName = "video_load_seconds";
    /// <summary>The offline video networks: which network has no video to give: none, main, second or both.</summary>
    public const string VideoNoFillName = "video_no_fill";
    /// <summary>The offline video networks: which network fails when a video is shown: none, main, second or both.</summary>
    public const string VideoFailShowName = "video_fail_show";

    private static readonly string[] KnownNames = { SaveKeyName, GibmedatsName, DebugLogName, Links.SupportMailName, Links.PrivacyPageName, AdUnitName, VideoLoadName, VideoNoFillName, VideoFailShowName };

    /// <summary>The first video network's ad unit from the configuration, or the built-in one.</summary>
    public static string AdUnitId(Dictionary<string, string> values)
        => values.TryGetValue(AdUnitName, out var id) ? id : DefaultAdUnitId;

    /// <summary>The offline video networks' behaviour from the configuration; a broken value is logged and its default kept.</summary>
    public static OfflineVideoSettings VideoSettings(Dictionary<string, string> values)
    {
        var s = new OfflineVideoSettings();
        if (values.TryGetValue(VideoLoadName, out var load))
        {
            if (float.TryParse(load, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var sec)
                && sec >= 0f && sec <= 60f) s.loadSeconds = sec;
            else Log.Error($"{FileName}: '{VideoLoadName}' = '{load}' is not a number of seconds from 0 to 60; using {s.loadSeconds}");
        }
        if (ReadNetworks(values, VideoNoFillName) is { } nf) { s.mainNoFill = nf.main; s.secondNoFill = nf.second; }
        if (ReadNetworks(values, VideoFailShowName) is { } fs) { s.mainFailShow = fs.main; s.secondFailShow = fs.second; }
        return s;
    }

    private static (bool main, bool second)? ReadNetworks(Dictionary<string, string> values, string name)
    {
        if (!values.TryGetValue(name, out var v)) return null;
        switch (v.ToLowerInvariant())
        {
            case "none": return (false, false);
            case "main": return (true, false);
            case "second": return (false, true);
            case "both": return (true, true);
            default:
                Log.Error($"{FileName}: '{name}' = '{v}' is not one of none, main, second, both; using none");
                return null;
        }
    }

    /// <summary>Reads the configuration and applies it (sets <see cref="EncryptionHelper.hash"/>). Returns where the key came from.</summary>
    public static string Apply(DataStorage storage)
    {
        var values = ReadFile(storage);
        loaded = values;
        var debug = Environment.GetEnvironmentVariable(DebugLogVariable);
        bool? debugOn = Switch(debug);
        if (debugOn == null && !string.IsNullOrEmpty(debug)) Log.Warning($"{DebugLogVariable}='{debug}': expected on or off; debug logging stays off");
        if (debugOn == null && values.TryGetValue(DebugLogName, out var fromFile)) debugOn = Switch(fromFile);
        Log.debugEnabled = debugOn ?? false;
        gibmedats = values.TryGetValue(GibmedatsName, out var dev) && dev.Equals("true", StringComparison.OrdinalIgnoreCase);
        if (gibmedats) Log.Warning("developer switch 'gibmedats' is on: 2000 coins at the first menu of this launch");

        var fromEnv = Environment.GetEnvironmentVariable(SaveKeyVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            EncryptionHelper.hash = fromEnv;
            return "environment";
        }
        if (values.TryGetValue(SaveKeyName, out var key))
        {
            EncryptionHelper.hash = key;
            return FileName;
        }
        EncryptionHelper.hash = EncryptionHelper.DefaultPassPhrase;
        return "default";
    }

    /// <summary>The valid lines of the configuration as <see cref="Apply"/> last read them.</summary>
    public static Dictionary<string, string> loaded { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The valid "name = value" lines of the configuration file (empty when there is none).</summary>
    public static Dictionary<string, string> ReadFile(DataStorage storage)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!storage.Exists(FileName)) return result;
        string[] lines;
        try { lines = storage.ReadAllText(FileName, MaxFileBytes).Split('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"{storage.FullPath(FileName)}: cannot be read: {e.Message}"); return result; }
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
            if (name == DebugLogName && Switch(value) == null) { Log.Error($"{where}: '{name}' is '{value}', expected on or off; line ignored"); continue; }
            result[name] = value;
        }
        return result;
    }

    /// <summary>Largest configuration file read: it holds a line or two.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>on/true/1/yes → true, off/false/0/no → false, anything else null.</summary>
    private static bool? Switch(string? v) => v?.Trim().ToLowerInvariant() switch
    {
        "on" or "true" or "1" or "yes" => true,
        "off" or "false" or "0" or "no" => false,
        _ => null,
    };
}
