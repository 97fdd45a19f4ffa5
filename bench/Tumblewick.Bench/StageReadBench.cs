using System.Diagnostics;
using System.Text;
using Tumblewick.Game.Stages;

namespace Tumblewick.Bench;

/// <summary>
/// stage-read: how long the stage reader takes on big grids. It reads grids of 64 to 512 rows (the
/// most a grid may have) at the widest a row may be, so the times show that reading grows with the
/// file's size and no faster, and it times the refusal of a grid of 20,000 rows, which stops at the
/// first row past the limit.
/// </summary>
internal static class StageReadBench
{
    public const string Name = "stage-read";

    public static int Run()
    {
        Console.WriteLine($"{"rows",6} {"columns",8} {"MB",6} {"median ms",10} {"ns per cell",12}");
        foreach (int rows in new[] { 64, 128, 256, StageLimits.MaxGridRows })
        {
            var text = Grid(rows, StageLimits.MaxGridColumns);
            double ms = Median(() => StageFile.Parse(text, "big.stage"));
            Console.WriteLine($"{rows,6} {StageLimits.MaxGridColumns,8} {text.Length / 1e6,6:0.0} {ms,10:0.00} {ms * 1e6 / ((double)rows * StageLimits.MaxGridColumns),12:0.0}");
        }
        var tall = Grid(20_000, 40);
        double refuse = Median(() =>
        {
            try { StageFile.Parse(tall, "tall.stage"); throw new InvalidOperationException("a grid of 20,000 rows was read"); }
            catch (StageFormatException) { }
        });
        Console.WriteLine($"a grid of 20,000 rows × 40 is refused in {refuse:0.00} ms (median)");
        return 0;
    }

    private static string Grid(int rows, int columns)
    {
        var sb = new StringBuilder("stage Grass 1\ngrid 0 -9\n");
        var row = "|" + new string('.', columns) + "|\n";
        var floor = "|" + new string('#', columns) + "|\n";
        for (int r = 0; r < rows - 2; r++) sb.Append(r == rows - 3 ? "|.S" + new string('.', columns - 4) + "G.|\n" : row);
        sb.Append(floor).Append(floor).Append("end\n");
        return sb.ToString();
    }

    private static double Median(Action a)
    {
        a();
        var t = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            var sw = Stopwatch.StartNew();
            a();
            t.Add(sw.Elapsed.TotalMilliseconds);
        }
        t.Sort();
        return t[t.Count / 2];
    }
}
