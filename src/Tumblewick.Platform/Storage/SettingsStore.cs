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

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (!_storage.Exists(FileName)) return;
        try
        {
            var root = JsonNode.Parse(_storage.ReadAllText(FileName))?.AsObject() ?? throw new JsonException("not an object");
            if (root["ints"] is JsonObject ints) foreach (var kv in ints) if (kv.Value != null) _ints[kv.Key] = kv.Value.GetValue<int>();
            if (root["texts"] is JsonObject texts) foreach (var kv in texts) if (kv.Value != null) _texts[kv.Key] = kv.Value.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _ints.Clear(); _texts.Clear();
            var kept = _storage.KeepAside(FileName, "damaged");
            Log.Error($"settings file was damaged ({e.Message}); kept as {kept}, starting with defaults");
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
        try
        {
            _storage.WriteAllText(FileName, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
        }
        catch (IOException e) { Log.Error($"settings could not be written: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"settings could not be written: {e.Message}"); }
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
