using System.Text.Json;
using System.Text.Json.Serialization;
using Tumblewick.Platform;

namespace Tumblewick.Desktop;

/// <summary>
/// The window's size and mode and how the picture is scaled, remembered between runs in the desktop's own file
/// (display.json in the data directory; the game's settings store does not hold it).
/// A missing or damaged file gives the first-start defaults.
/// </summary>
public sealed class DisplaySettings
{
    public const string FileName = "display.json";
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public int width { get; set; } = DefaultWidth;
    public int height { get; set; } = DefaultHeight;
    public bool fullscreen { get; set; }
    /// <summary>Whole scales only (black bars instead of the sharp fractional fit).</summary>
    public bool integerScaling { get; set; }

    public static DisplaySettings Load(DataStorage storage)
    {
        try
        {
            if (!storage.Exists(FileName)) return new DisplaySettings();
            var s = JsonSerializer.Deserialize(storage.ReadAllText(FileName), DisplaySettingsJson.Default.DisplaySettings) ?? new DisplaySettings();
            if (s.width < 320 || s.height < 180 || s.width > 16384 || s.height > 16384) { s.width = DefaultWidth; s.height = DefaultHeight; }
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"display settings unreadable ({e.Message}); using {DefaultWidth}x{DefaultHeight} windowed");
            return new DisplaySettings();
        }
    }

    public void Save(DataStorage storage)
    {
        try { storage.WriteAllText(FileName, JsonSerializer.Serialize(this, DisplaySettingsJson.Default.DisplaySettings)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"display settings not saved: {e.Message}"); }
    }
}

/// <summary>The file's reader and writer, made at build time (no reflection at run time, so it also runs compiled ahead).</summary>
[JsonSerializable(typeof(DisplaySettings))]
internal partial class DisplaySettingsJson : JsonSerializerContext { }
