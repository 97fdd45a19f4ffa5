using System.Globalization;
using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>One scripted input event: before frame <see cref="frame"/> a key or the pointer goes down or up.</summary>
public readonly record struct ScriptedInput(int frame, bool press, Key key, bool pointer, Vector2 position, int line);

/// <summary>A scripted input file that does not parse; the message names the file and line.</summary>
public sealed class InputScriptException : FormatException
{
    public string file { get; }
    public int line { get; }
    public InputScriptException(string file, int line, string reason) : base($"{file}:{line}: {reason}") { this.file = file; this.line = line; }
}

/// <summary>
/// Scripted input for headless runs. One event per line:
/// <code>
/// # comments start with '#', blank lines are skipped
/// 30 press Space          # key names are the Key names: Space, Left, Right, X, Escape, PadA, ...
/// 31 press Jump           # or a named control of the table the host passes (Jump, Back, ...): its first key
/// 45 release Space
/// 60 press pointer 320 180  # the pointer goes down at virtual-screen x, y (640 × 360, from the top-left)
/// 62 release pointer 320 180
/// </code>
/// FRAME counts the frames the runner has run, from 0; an event takes effect just before that
/// frame's input is sampled, so a press at frame 30 reads as "pressed this frame" in frame 30.
/// Events of the same frame apply in file order.
/// </summary>
public sealed class InputScript
{
    public readonly string source;
    private readonly ScriptedInput[] _events;
    public IReadOnlyList<ScriptedInput> events => _events;

    private InputScript(string source, ScriptedInput[] events) { this.source = source; _events = events; }

    public static InputScript Empty { get; } = new("(none)", Array.Empty<ScriptedInput>());

    /// <summary>Reads a script file; <paramref name="controls"/> is the game's table of named controls, so lines may name them.</summary>
    public static InputScript Load(string path, IReadOnlyList<(string name, Key[] keys)>? controls = null)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, $"cannot read the script: {e.Message}");
        }
        return Parse(text, path, controls);
    }

    public static InputScript Parse(string text, string source = "(script)", IReadOnlyList<(string name, Key[] keys)>? controls = null)
    {
        controls ??= Array.Empty<(string, Key[])>();
        var list = new List<ScriptedInput>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            var raw = lines[n];
            int hash = raw.IndexOf('#');
            var body = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (body.Length == 0) continue;
            var parts = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            InputScriptException Fail(string reason) => new(source, lineNo, reason);

            if (parts.Length < 3) throw Fail($"expected 'FRAME press|release CONTROL', got '{body}'");
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw Fail($"frame '{parts[0]}' is not a whole number of 0 or more");
            bool press = parts[1] switch
            {
                "press" => true,
                "release" => false,
                _ => throw Fail($"action '{parts[1]}' is neither 'press' nor 'release'"),
            };
            if (parts[2] == "pointer")
            {
                if (parts.Length != 5) throw Fail("a pointer event needs X and Y: 'FRAME press pointer X Y'");
                float x = ParseCoordinate(parts[3], "X", UISystem.VirtualWidth, Fail);
                float y = ParseCoordinate(parts[4], "Y", UISystem.VirtualHeight, Fail);
                list.Add(new ScriptedInput(frame, press, Key.None, true, new Vector2(x, y), lineNo));
                continue;
            }
            if (parts.Length != 3) throw Fail($"unexpected '{string.Join(' ', parts[3..])}' after the key name");
            if (!TryKey(parts[2], controls, out var key))
                throw Fail($"unknown key '{parts[2]}' (use a Key name such as Space, Left, X, Escape{(controls.Count > 0 ? ", or a control: " + string.Join(", ", controls.Select(c => c.name)) : "")})");
            list.Add(new ScriptedInput(frame, press, key, false, default, lineNo));
        }
        // Stable by frame: same-frame events keep their file order.
        var ordered = list.Select((e, i) => (e, i)).OrderBy(p => p.e.frame).ThenBy(p => p.i).Select(p => p.e).ToArray();
        return new InputScript(source, ordered);
    }

    private static float ParseCoordinate(string s, string axis, int max, Func<string, InputScriptException> fail)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v) || float.IsInfinity(v))
            throw fail($"pointer {axis} '{s}' is not a number");
        if (v < 0 || v > max) throw fail($"pointer {axis} {s} lies outside the virtual screen (0..{max})");
        return v;
    }

    private static bool TryKey(string name, IReadOnlyList<(string name, Key[] keys)> controls, out Key key)
    {
        key = Key.None;
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-') return false; // Enum.TryParse would take numbers
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && key != Key.Count && Enum.IsDefined(key)) return true;
        // a named control ("Jump", "Back", ...) stands for its first default key
        foreach (var (control, keys) in controls)
            if (keys.Length > 0 && string.Equals(control, name, StringComparison.OrdinalIgnoreCase)) { key = keys[0]; return true; }
        key = Key.None;
        return false;
    }
}
