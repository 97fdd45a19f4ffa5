/*
 * Holds one placed object as its stage line wrote it, with parameters kept as text, and turns them
 * into typed values when a builder or the checker asks. StageLine.Object fills it and runs the
 * kind's row check before handing it on; the accessors then parse the stored text anew at each
 * call. Bad text in a stage raises StageFormatException with file and line, while a builder that
 * disagrees with its row raises InvalidOperationException.
 */
using System.Globalization;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game.Stages;

/// <summary>A generic placed object: <c>object KIND x y key=value...</c>.</summary>
public sealed class StageObject
{
    public string kind = "";
    public Vector2 position;
    /// <summary>
    /// Keys are case-sensitive: "W=3" does not set "w".
    /// </summary>
    public Dictionary<string, string> parameters = new(StringComparer.Ordinal);
    public string file = "";
    /// <summary>
    /// A foe made by a spawner carries the spawner's file and line, so its errors point there.
    /// </summary>
    public int line;

    public string? Get(string key) => parameters.GetValueOrDefault(key);

    /// <summary>
    /// Never looks at the kind's row, so neither the row's default nor its range applies here.
    /// </summary>
    public float Float(string key, float fallback)
    {
        if (!parameters.TryGetValue(key, out var s)) return fallback;
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        throw new StageFormatException(file, line, $"{kind}: '{key}={s}' is not a number");
    }

    public int Int(string key, int fallback)
    {
        if (!parameters.TryGetValue(key, out var s)) return fallback;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        throw new StageFormatException(file, line, $"{kind}: '{key}={s}' is not a whole number");
    }

    public bool Bool(string key, bool fallback)
    {
        if (!parameters.TryGetValue(key, out var s)) return fallback;
        return StageFile.ParseBool(s) ?? throw new StageFormatException(file, line, $"{kind}: '{key}={s}' is not true or false");
    }

    // The accessors without a fallback take the default from the kind's row in StageObjectKinds.

    public int Int(string key) => Int(key, int.Parse(Declared(key, ParamType.Int).fallback ?? NoDefault(key), CultureInfo.InvariantCulture));

    public float Float(string key)
    {
        var p = Declared(key, ParamType.Float);
        float v = Float(key, float.Parse(p.fallback ?? NoDefault(key), CultureInfo.InvariantCulture));
        // Only the above-zero rule is repeated here, for defaults too; min and max are left to the
        // row's Check.
        if (p.positive && v <= 0) throw new StageFormatException(file, line, $"{kind}: '{key}' must be above 0");
        return v;
    }

    /// <summary>
    /// The default is worked out before the line's value is looked up, so a row without one
    /// (coinblock's "ground") throws even when the line gives the key; such a builder must pass its
    /// own fallback.
    /// </summary>
    public bool Bool(string key) => Bool(key, StageFile.ParseBool(Declared(key, ParamType.Bool).fallback ?? NoDefault(key))!.Value);

    /// <summary>A point written "X,Y"; without it, the object's own point.</summary>
    public Vector2 Point(string key)
    {
        // Called only for its exception when the row declares no such point.
        Declared(key, ParamType.Point);
        var s = Get(key);
        if (s == null) return position;
        var parts = s.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
            return new Vector2(x, y);
        throw new StageFormatException(file, line, $"{kind}: '{key}={s}' is not a point X,Y");
    }

    /// <summary>A word; a row with choices takes only those.</summary>
    public string Text(string key)
    {
        var p = Declared(key, ParamType.Text);
        var s = Get(key) ?? p.fallback ?? NoDefault(key);
        if (p.choices != null && !p.choices.Contains(s))
            throw new StageFormatException(file, line,
                $"{kind}: {key} '{s}' (expected {string.Join(", ", p.choices.Take(p.choices.Count - 1))} or {p.choices[^1]})");
        return s;
    }

    /// <summary>The foe kinds of a list parameter, in the order written.</summary>
    public string[] Foes(string key)
    {
        var p = Declared(key, ParamType.Foes);
        // Repeats count: "walker,,walker" gives two walkers.
        return StageParam.Names(Get(key) ?? p.fallback ?? NoDefault(key));
    }

    private StageParam Declared(string key, ParamType type)
    {
        var p = StageObjectKinds.Row(kind)?.Param(key);
        // An unknown kind also ends here, since its row is null.
        if (p == null || p.type != type)
            throw new InvalidOperationException($"the '{kind}' builder reads '{key}' as {type}, which the kind's row does not declare");
        return p;
    }

    /// <summary>
    /// Typed as string only so that it can end a ?? chain; it never returns.
    /// </summary>
    private string NoDefault(string key) => throw new InvalidOperationException($"'{kind}': '{key}' has no default in its row; the builder must give one");
}
