/*
 * Measures the time and the allocated memory of loading sprites and fonts. Run takes --runs out of
 * the arguments, leaves the rest to ContactSheetOptions and calls Measure once, then runs more
 * times. The first load is reported apart because it also pays one-time costs such as JIT
 * compilation.
 */
using System.Diagnostics;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// Times the picture half of the content load (sprites into atlases, fonts alongside): the first
/// load of the process, as the game does it at start, then the median of further loads.
/// </summary>
public sealed class ContactSheetLoadTool : ITool
{
    public string Name => "load-time";
    public string Summary => "how long sprites and fonts take to load [--content DIR] [--runs N]";

    public int Run(string[] args)
    {
        int runs = 9;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs")
            {
                // The ++i in the condition consumes the value, so the loop does not see it as an
                // option.
                if (i + 1 >= args.Length || !int.TryParse(args[++i], out runs) || runs < 1 || runs > 1000) throw new ArgumentException("--runs expects 1..1000");
            }
            else rest.Add(args[i]);
        }
        // Only the content folder is used here; the default name must still end in .png to pass
        // the check in Parse.
        var o = ContactSheetOptions.Parse(rest.ToArray(), "unused.png");

        var first = Measure(o.content);
        Console.WriteLine($"first load: {Line(first)}");
        // ToList runs the loads once, here. Left lazy, each call of Median would load everything
        // again.
        var later = Enumerable.Range(0, runs).Select(_ => Measure(o.content)).ToList();
        double Median(Func<(ContentLoader.Report r, double ms, long bytes), double> f)
        {
            var v = later.Select(f).OrderBy(x => x).ToList();
            // The middle of the sorted values: index 4 of 9. An even count takes the upper of the
            // two middle ones, index 2 of 4.
            return v[v.Count / 2];
        }
        Console.WriteLine($"median of {runs} more: sprites {Median(m => m.r.spriteMs):0.0} ms, fonts {Median(m => m.r.fontMs):0.0} ms, both {Median(m => m.ms):0.0} ms, {Median(m => m.bytes) / 1e6:0.0} MB allocated");
        return 0;
    }

    private static string Line((ContentLoader.Report r, double ms, long bytes) m) =>
        $"{m.r.sprites} sprites on {m.r.pages} pages, {m.r.animations} animations, {m.r.fonts} fonts; sprites {m.r.spriteMs:0.0} ms, fonts {m.r.fontMs:0.0} ms, both {m.ms:0.0} ms, {m.bytes / 1e6:0.0} MB allocated";

    private static (ContentLoader.Report r, double ms, long bytes) Measure(string content)
    {
        // Both readings of the allocation counter lie outside the timed span. The counter covers
        // the whole process, so work on other threads is included.
        long before = GC.GetTotalAllocatedBytes(true);
        var sw = Stopwatch.StartNew();
        ContentLoader.Report r;
        try { r = ContentLoader.LoadPicturesInto(new AssetLibrary(), content); }
        catch (ContentException e) { throw new FormatException(e.Message, e); }
        double ms = sw.Elapsed.TotalMilliseconds;
        return (r, ms, GC.GetTotalAllocatedBytes(true) - before);
    }
}
