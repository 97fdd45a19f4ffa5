namespace Tumblewick.Platform;

/// <summary>
/// A content source file is broken. The message always reads "FILE:LINE: reason" so an artist can
/// jump straight to the spot; the game refuses to start with a broken source.
/// </summary>
public sealed class ContentException : Exception
{
    public string file { get; }
    public int line { get; }
    public string reason { get; }

    public ContentException(string file, int line, string reason)
        : base($"{file}:{line}: {reason}")
    {
        this.file = file; this.line = line; this.reason = reason;
    }
}

/// <summary>Shared helpers of the line-based source readers.</summary>
internal static class SourceText
{
    /// <summary>Drops a "#" comment (everything from the first '#').</summary>
    public static string StripComment(string line)
    {
        int i = line.IndexOf('#');
        return i < 0 ? line : line[..i];
    }

    /// <summary>
    /// Words of a "CHAR #colour [# comment]" line: the colour keeps its '#', and anything after it
    /// must be a comment. Returns null for a blank or comment-only line.
    /// </summary>
    public static string[]? ColourLineWords(string line, out bool trailingJunk)
    {
        trailingJunk = false;
        var w = Words(line);
        if (w.Length == 0 || w[0].StartsWith('#')) return null;
        if (w.Length > 2)
        {
            if (!w[2].StartsWith('#')) trailingJunk = true;
            return w[..2];
        }
        return w;
    }

    public static string[] Words(string line) => line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    public static bool TryColour(string text, out uint rgba)
    {
        rgba = 0;
        if (text.Length != 7 && text.Length != 9 || text[0] != '#') return false;
        for (int i = 1; i < text.Length; i++) if (!Uri.IsHexDigit(text[i])) return false;
        uint r = Convert.ToUInt32(text.Substring(1, 2), 16), g = Convert.ToUInt32(text.Substring(3, 2), 16), b = Convert.ToUInt32(text.Substring(5, 2), 16);
        uint a = text.Length == 9 ? Convert.ToUInt32(text.Substring(7, 2), 16) : 255u;
        rgba = r | (g << 8) | (b << 16) | (a << 24);
        return true;
    }

    public static bool TryFloat(string s, out float v) =>
        float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public static bool TryInt(string s, out int v) =>
        int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out v);

    public static bool IsName(string s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s)
            if (!(c is >= 'a' and <= 'z' || c is >= '0' and <= '9' || c is '_' or '.' or '/' or '@' or '-')) return false;
        return true;
    }

    /// <summary>Splits text into lines the way every reader counts them (1-based numbers).</summary>
    public static SourceLines Lines(string text) => new(text);

    /// <summary>
    /// The next line at or after <paramref name="i"/> that holds more than a comment: its text
    /// without the comment and its 1-based number; <paramref name="i"/> moves past it. False at the end.
    /// </summary>
    public static bool NextLine(SourceLines lines, ref int i, out int lineNo, out ReadOnlySpan<char> text)
    {
        while (i < lines.Length)
        {
            lineNo = i + 1;
            text = StripComment(lines.Span(i));
            i++;
            if (text.Length > 0) return true;
        }
        lineNo = 0;
        text = default;
        return false;
    }

    /// <summary>A UTF-8 source file as one string (a byte-order mark is dropped), without the reader's buffers.</summary>
    public static string ReadFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>Drops a "#" comment and the spaces around what is left, without copying.</summary>
    public static ReadOnlySpan<char> StripComment(ReadOnlySpan<char> line)
    {
        int i = line.IndexOf('#');
        return (i < 0 ? line : line[..i]).Trim();
    }
}

/// <summary>
/// The lines of a source text as ranges of the one string (no copy per line): "\n", "\r\n" and
/// "\r" all end a line. <see cref="Span"/> is the cheap view; the indexer makes a string.
/// </summary>
internal sealed class SourceLines
{
    public readonly string text;
    private int[] _start;   // start of every line
    private int[] _length;
    private int _count;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public SourceLines(string text)
    {
        this.text = text;
        int guess = text.Length / 20 + 4;
        _start = new int[guess];
        _length = new int[guess];
        int s = 0;
        while (true)
        {
            int at = text.AsSpan(s).IndexOfAny('\n', '\r');
            if (at < 0) break;
            int i = s + at;
            Add(s, i - s);
            if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            s = i + 1;
        }
        Add(s, text.Length - s);
    }

    private void Add(int start, int length)
    {
        if (_count == _start.Length)
        {
            Array.Resize(ref _start, _count * 2);
            Array.Resize(ref _length, _count * 2);
        }
        _start[_count] = start;
        _length[_count] = length;
        _count++;
    }

    public int Length => _count;
    public ReadOnlySpan<char> Span(int i) => text.AsSpan(_start[i], _length[i]);
    /// <summary>Index of the first character of line i in <see cref="text"/>.</summary>
    public int Start(int i) => _start[i];
    public string this[int i] => text.Substring(_start[i], _length[i]);
}
