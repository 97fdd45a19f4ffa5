/*
 * Parses the command line shared by the tools and loads the pictures and fonts it points to. Parse
 * comes first and settles the content folder; Load then fills a new library from it, and NeedFont
 * picks a font out of that library. Bad input surfaces as an exception with a readable message.
 */
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>Options shared by the sheet tools: --content DIR, --out FILE.png, --scale N.</summary>
internal sealed class ContactSheetOptions
{
    public string content = "";
    public string output = "";
    public int scale = 1;

    public static ContactSheetOptions Parse(string[] args, string defaultOut)
    {
        var o = new ContactSheetOptions { output = defaultOut };
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is not read as an option next. At the end of
            // the arguments i stays put and the message names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--content": content = Value(); break;
                case "--out": o.output = Value(); break;
                case "--scale":
                    {
                        var v = Value();
                        if (!int.TryParse(v, out o.scale) || o.scale < 1 || o.scale > 8) throw new ArgumentException($"--scale expects 1..8, found '{v}'");
                        break;
                    }
                default: throw new ArgumentException($"unknown option '{args[i]}' (options: --content DIR, --out FILE.png, --scale N)");
            }
        }
        // An explicit --content wins, and the search runs only without one. If neither gives a
        // folder, parsing fails here rather than later in Load.
        o.content = content ?? ContentLoader.FindContentDirectory() ?? throw new ArgumentException("no content folder found; pass --content DIR");
        if (!o.output.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException($"--out must name a .png file, found '{o.output}'");
        return o;
    }

    /// <summary>Loads sprites and fonts; the game's own fonts label the sheet.</summary>
    public (AssetLibrary lib, ContentLoader.Report report) Load()
    {
        var lib = new AssetLibrary();
        try
        {
            var report = ContentLoader.LoadPicturesInto(lib, content);
            return (lib, report);
        }
        catch (ContentException e)
        {
            // "FILE:LINE: reason" is all an artist needs; the tool's caller prints it
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>
    /// The name must match exactly, including case; the first match is taken.
    /// </summary>
    public static BitmapFont NeedFont(AssetLibrary lib, string name) =>
        lib.fonts.FirstOrDefault(f => f.name == name) ?? throw new IOException($"the content has no font '{name}' (content/font/)");
}
