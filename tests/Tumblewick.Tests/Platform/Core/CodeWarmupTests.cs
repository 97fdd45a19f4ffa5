/*
 * Checks that CodeWarmup compiles generic code ahead of its first call, by watching the runtime's
 * count of compiled methods. Warmed and NotWarmed use the same generic helpers, but only Warmed is
 * passed to PrepareTypes, so running it must leave the count unchanged while NotWarmed must raise
 * it.
 */
using System.Runtime;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

public class CodeWarmupTests
{
    /// <summary>
    /// A struct of the test's own, because the runtime compiles generic code separately for each
    /// value type.
    /// </summary>
    public struct Cell { public float x; public int n; }

    private static class Tally<T> where T : struct
    {
        public static int Count(T[] items) { int n = 0; foreach (var _ in items) n++; return n; }
    }

    private static class Pick
    {
        public static T First<T>(T[] items) => items[0];
        public static T Through<T>(T[] items) => First(items);
    }

    private sealed class Warmed
    {
        public int Run(Cell[] cells) => Tally<Cell>.Count(cells) + (int)Pick.Through(cells).x;
    }

    private sealed class NotWarmed
    {
        public int Run(Cell[] cells) => Tally<Cell>.Count(cells) * 2 + Pick.Through(cells).n;
    }

    [Fact]
    public void Generic_code_called_with_a_struct_is_compiled_ahead_with_what_it_calls_in_turn()
    {
        var cells = new[] { new Cell { x = 2, n = 3 } };
        var (_, generic) = CodeWarmup.PrepareTypes(new[] { typeof(Warmed) });
        // Tally<Cell>.Count, Pick.Through<Cell> and, one call deeper, Pick.First<Cell>
        Assert.True(generic >= 3, $"{generic} generic methods compiled");

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        // One cell counted plus x = 2 gives 3.
        int warmed = new Warmed().Run(cells);
        long after = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(3, warmed);
        Assert.Equal(before, after);

        // the counter does see what was not compiled ahead
        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        // One cell counted, times 2, plus n = 3 gives 5.
        int cold = new NotWarmed().Run(cells);
        after = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(5, cold);
        Assert.True(after > before);
    }
}
