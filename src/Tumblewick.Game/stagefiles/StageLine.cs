using System.Globalization;
using System.Numerics;

namespace Tumblewick.Game.Stages;

/// <summary>The line grammar every content text of the stages shares (stage, segment and pool files):
/// <c>//</c> starts a comment outside "quoted text"; words are separated by blanks, a quoted text is one word.</summary>
public static class StageLine
{
    public static string StripComment(string s)
    {
        bool q = false;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '"') q = !q;
            else if (!q && s[i] == '/' && i + 1 < s.Length && s[i + 1] == '/') return s[..i];
        }
        return s;
    }

    /// <summary>The words of a line; <paramref name="err"/> makes the error for a quote left open.</summary>
    public static List<string> Words(string s, Func<string, StageFormatException> err)
    {
        var words = new List<string>();
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            if (i >= s.Length) break;
            if (s[i] == '"')
            {
                int end = s.IndexOf('"', i + 1);
                if (end < 0) throw err("a quoted text is not closed");
                words.Add(s[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                int st = i;
                while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
                words.Add(s[st..i]);
            }
        }
        return words;
    }

    /// <summary>
    /// An <c>object KIND X Y key=value ...</c> line: a kind of the registry, its point (read by the
    /// reader's <paramref name="coord"/>, which keeps it inside the stage) and its parameters, each
    /// given once and checked against the kind's row; errors name the file and the line through <paramref name="err"/>.
    /// </summary>
    public static StageObject Object(List<string> words, string file, int line, Func<string, StageFormatException> err, Func<string, string, float> coord)
    {
        if (words.Count < 4) throw err("object KIND X Y [key=value ...]");
        var o = new StageObject { kind = words[1], position = new Vector2(coord(words[2], "object x"), coord(words[3], "object y")), file = file, line = line };
        for (int k = 4; k < words.Count; k++)
        {
            int eq = words[k].IndexOf('=');
            if (eq <= 0) throw err($"'{words[k]}': parameters are written key=value");
            var pk = words[k][..eq];
            if (!o.parameters.TryAdd(pk, words[k][(eq + 1)..])) throw err($"parameter '{pk}' given twice");
        }
        var row = StageObjectKinds.Row(o.kind)
            ?? throw err($"unknown object kind '{o.kind}' (known: {string.Join(", ", StageObjectKinds.Names)})");
        // every parameter is read against the kind's row here, so the game and the checker refuse the same lines
        row.Check(o);
        return o;
    }

    /// <summary>A <c>deco SPRITE X Y [z=Z] [order=N]</c> line (order −5 by default: behind the hero).</summary>
    public static StageDeco Deco(List<string> words, int line, Func<string, StageFormatException> err, Func<string, string, float> coord)
    {
        if (words.Count < 4) throw err("deco SPRITE X Y [z=Z] [order=N]");
        Func<string, string, float> Num = coord;
        float z = 0; int order = -5;
        for (int k = 4; k < words.Count; k++)
        {
            if (words[k].StartsWith("z=", StringComparison.Ordinal)) z = Num(words[k][2..], "deco z");
            else if (words[k].StartsWith("order=", StringComparison.Ordinal))
                order = int.TryParse(words[k][6..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw err($"deco order '{words[k][6..]}' is not a whole number");
            else throw err($"deco: unknown parameter '{words[k]}' (z=, order=)");
        }
        return new StageDeco(words[1], new Vector2(Num(words[2], "deco x"), Num(words[3], "deco y")), z, order, line);
    }
}
