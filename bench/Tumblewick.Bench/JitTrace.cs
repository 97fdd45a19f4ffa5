using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

/// <summary>
/// TW_BENCH_JIT=1: lists the methods the just-in-time compiler compiles on the game thread inside
/// marked windows (the frames a benchmark finds slow), from the runtime's own events.
/// </summary>
internal sealed class JitTrace : EventListener
{
    public static JitTrace? Start() => Environment.GetEnvironmentVariable("TW_BENCH_JIT") == "1" ? new JitTrace() : null;

    [DllImport("libc", EntryPoint = "gettid")] private static extern int GetTid();

    private readonly long _gameThread = GetTid();
    private readonly List<(DateTime at, string what)> _compiled = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x10 | 0x8)); // JIT, loader
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.OSThreadId != _gameThread) return;
        string? what = e.EventName switch
        {
            "MethodJittingStarted_V1" => $"jit {P(e, "MethodNamespace")}::{P(e, "MethodName")} {P(e, "MethodSignature")}",
            "TypeLoadStop" => $"type {P(e, "TypeName")}",
            _ => null,
        };
        if (what != null) lock (_compiled) _compiled.Add((e.TimeStamp.ToUniversalTime(), what));
    }

    private static object? P(EventWrittenEventArgs e, string name) => e.PayloadNames!.IndexOf(name) is var i and >= 0 ? e.Payload![i] : null;

    /// <summary>Waits for the runtime's events to arrive, then prints what was compiled between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public void Print(DateTime from, DateTime to, string label)
    {
        lock (_compiled)
        {
            var inside = _compiled.Where(c => c.at >= from && c.at <= to).ToList();
            Console.WriteLine($"  {label}: {inside.Count} compiled/loaded");
            foreach (var c in inside) Console.WriteLine("    " + c.what);
        }
    }
}
