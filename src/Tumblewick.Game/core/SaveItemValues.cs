using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tumblewick.Game;

/// <summary>
/// The item members of the save read leniently and put in range: a count or a duration that is not a
/// number, negative or huge must not cost the player the rest of the save (a strict reader would throw
/// the whole record away). Counts are held to 0..<see cref="CoinShop.MaxItemCount"/>; a running item
/// whose seconds are not a number or below 0 ends; seconds above <see cref="MaxItemSeconds"/> are cut.
/// </summary>
public static class SaveItemValues
{
    /// <summary>No item runs longer than this, however many power-ups lengthened it.</summary>
    public const float MaxItemSeconds = 3600f;

    /// <summary>Puts the item arrays of a parsed save in range (in place).</summary>
    public static void Sanitize(GameMaster.GameData d)
    {
        var inv = d.iInventory;
        for (int i = 0; i < inv.Length; i++) inv[i] = Math.Clamp(inv[i], 0, CoinShop.MaxItemCount);
        var dur = d.iDurationRemain;
        var use = d.iInUse;
        for (int i = 0; i < dur.Length; i++)
        {
            float s = dur[i];
            if (!float.IsFinite(s) || s < 0f)
            {
                dur[i] = 0f;
                if (i < use.Length) use[i] = false;
            }
            else if (s > MaxItemSeconds) dur[i] = MaxItemSeconds;
        }
    }

    /// <summary>Reads one array element as a real: numbers as they are, numeric texts parsed, anything else NaN.</summary>
    internal static double ReadLenient(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return reader.TryGetDouble(out var v) ? v : double.NaN;
            case JsonTokenType.String:
                return double.TryParse(reader.GetString(), System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : double.NaN;
            case JsonTokenType.StartArray:
            case JsonTokenType.StartObject:
                reader.Skip();
                return double.NaN;
            default:
                return double.NaN;
        }
    }
}

/// <summary>An integer array whose elements may be out of range or not numbers (read as 0 or clamped).</summary>
internal sealed class LenientIntArrayConverter : JsonConverter<int[]>
{
    public override int[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) { reader.Skip(); return null; }
        var list = new List<int>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            double v = SaveItemValues.ReadLenient(ref reader);
            list.Add(double.IsNaN(v) ? 0 : (int)Math.Clamp(v, int.MinValue, int.MaxValue));
        }
        return list.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, int[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var v in value) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}

/// <summary>A real array whose elements may not be numbers (read as NaN, which the sanitizer then handles).</summary>
internal sealed class LenientFloatArrayConverter : JsonConverter<float[]>
{
    public override float[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) { reader.Skip(); return null; }
        var list = new List<float>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add((float)SaveItemValues.ReadLenient(ref reader));
        return list.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, float[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var v in value) writer.WriteNumberValue(float.IsFinite(v) ? v : 0f);
        writer.WriteEndArray();
    }
}
