using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblewick.Platform;

/// <summary>
/// The settings store: integers and texts by key, kept in "settings.json" in the data directory.
/// A missing key reads 0 (or "" / the caller's default). Every write goes to disk at once, atomically.
/// A damaged file is kept aside and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly DataStorage _storage;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _texts = new();
    private bool _loaded;

    /// <summary>Writes to disk; false while a batch of writes is being made (see <see cref="Batch"/>).</summary>
    private int _holdWrites;
    private bool _dirty;

    public SettingsStore(DataStorage storage) { _storage = storage; }

    /// <summary>Largest settings file read; the store holds a few dozen small values.</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>Why settings are not written in this run (a settings file that could be neither used nor
    /// moved aside, a directory in its place); null while they are.</summary>
    public string? writesBlocked { get; private set; }
    /// <summary>The first write that failed in this run (a read-only data folder); null while all went well.</summary>
    public string? writeFailure { get; private set; }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        string path = _storage.FullPath(FileName);
        switch (_storage.KindOf(FileName))
        {
            case EntryKind.Missing: return;
            case EntryKind.Directory:
                writesBlocked = $"{path} is a directory, not a file";
                Log.Error($"settings file {path} is a directory, not a file; it is left as it is, and this run starts on default settings and does not write them");
                return;
        }
        string text;
        try { text = _storage.ReadAllText(FileName, MaxFileBytes); }
        catch (FileTooLargeException e) { KeepDamaged(path, e.Message); return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writesBlocked = $"{path} cannot be read";
            Log.Error($"settings file {path} cannot be read ({e.Message}); it is left as it is, and this run starts on default settings and does not write them");
            return;
        }
        var problem = Parse(text);
        if (problem != null) KeepDamaged(path, problem);
    }

    /// <summary>Fills the store from the file's text; returns what is wrong with it, or null.
    /// The file is an object with "ints" (whole numbers) and "texts" (strings); a value of another type,
    /// a number outside the 32-bit range or a key given twice makes the file damaged.</summary>
    private string? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Name is not ("ints" or "texts")) continue;
                if (section.Value.ValueKind == JsonValueKind.Null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
                foreach (var kv in section.Value.EnumerateObject())
                {
                    if (_ints.ContainsKey(kv.Name) || _texts.ContainsKey(kv.Name)) return $"the key \"{kv.Name}\" is given twice";
                    if (kv.Value.ValueKind == JsonValueKind.Null) continue;
                    if (section.Name == "ints")
                    {
                        if (kv.Value.ValueKind != JsonValueKind.Number || !kv.Value.TryGetInt32(out int v))
                            return $"\"{kv.Name}\" is not a whole number of 32 bits ({Short(kv.Value.GetRawText())})";
                        _ints[kv.Name] = v;
                    }
                    else
                    {
                        if (kv.Value.ValueKind != JsonValueKind.String) return $"\"{kv.Name}\" is not a text ({Short(kv.Value.GetRawText())})";
                        _texts[kv.Name] = kv.Value.GetString()!;
                    }
                }
            }
            return null;
        }
        catch (JsonException e) { return e.Message; }
        catch (ArgumentException e) { return e.Message; }   // a string that is not valid UTF-16 after unescaping
    }

    private static string Short(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    /// <summary>A damaged file goes beside itself as settings.json.damaged-TIME; the store starts empty. If it cannot
    /// be moved, it is left untouched and this run does not write settings.</summary>
    private void KeepDamaged(string path, string problem)
    {
        _ints.Clear(); _texts.Clear();
        try
        {
            var kept = _storage.KeepAside(FileName, "damaged");
            Log.Error($"settings file {path} is damaged ({problem}); kept as {kept}, starting with default settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writesBlocked = $"{path} is damaged and cannot be moved aside";
            Log.Error($"settings file {path} is damaged ({problem}); it could not be moved aside ({e.Message}), " +
                      "so this run starts on default settings and does not write them");
        }
    }

    public int GetInt(string key, int defaultValue = 0) { EnsureLoaded(); return _ints.TryGetValue(key, out var v) ? v : defaultValue; }
    public string GetString(string key, string defaultValue = "") { EnsureLoaded(); return _texts.TryGetValue(key, out var v) ? v : defaultValue; }
    public bool HasKey(string key) { EnsureLoaded(); return _ints.ContainsKey(key) || _texts.ContainsKey(key); }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        if (_ints.TryGetValue(key, out var old) && old == value && !_texts.ContainsKey(key)) return;
        _ints[key] = value; _texts.Remove(key);
        Changed();
    }

    public void SetString(string key, string value)
    {
        EnsureLoaded();
        if (_texts.TryGetValue(key, out var old) && old == value && !_ints.ContainsKey(key)) return;
        _texts[key] = value; _ints.Remove(key);
        Changed();
    }

    public void DeleteKey(string key) { EnsureLoaded(); if (_ints.Remove(key) | _texts.Remove(key)) Changed(); }
    public void DeleteAll() { EnsureLoaded(); _ints.Clear(); _texts.Clear(); Changed(); }

    /// <summary>Holds writes until the returned scope ends, then writes once.</summary>
    public IDisposable Batch() { _holdWrites++; return new BatchScope(this); }

    private sealed class BatchScope(SettingsStore s) : IDisposable
    {
        private bool _done;
        public void Dispose() { if (_done) return; _done = true; if (--s._holdWrites == 0 && s._dirty) s.Flush(); }
    }

    private void Changed() { _dirty = true; if (_holdWrites == 0) Flush(); }

    private void Flush()
    {
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) ints[kv.Key] = kv.Value;
        var texts = new JsonObject();
        foreach (var kv in _texts.OrderBy(k => k.Key, StringComparer.Ordinal)) texts[kv.Key] = kv.Value;
        root["ints"] = ints; root["texts"] = texts;
        if (writesBlocked != null) { _dirty = false; return; }   // said once when the file was found
        try
        {
            _storage.WriteAllText(FileName, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the values stay in memory for this run; the first failure is an error, the rest would only repeat it
            if (writeFailure == null)
            {
                writeFailure = $"{_storage.FullPath(FileName)} cannot be written ({e.Message})";
                Log.Error($"settings file {writeFailure}; settings are kept for this run only");
            }
            else Log.Debug($"settings not written: {e.Message}");
        }
    }
}

/// <summary>The current engine's settings store, in the names game code expects.</summary>
public static class PlayerPrefs
{
    private static SettingsStore S => Engine.Current.settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
}
