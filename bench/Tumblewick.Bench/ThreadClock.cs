using System.Runtime.InteropServices;

/// <summary>
/// The calling thread's own processor time and its involuntary switches (Linux): a frame that takes
/// long on the wall clock but little of the thread's time was taken off the processor by other work
/// of the machine, not slowed by the game's.
/// </summary>
internal static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)] private struct TimeSpec { public long sec, nsec; }
    [StructLayout(LayoutKind.Sequential)] private struct RUsage { public long utimeSec, utimeUsec, stimeSec, stimeUsec, maxrss, ixrss, idrss, isrss, minflt, majflt, nswap, inblock, oublock, msgsnd, msgrcv, nsignals, nvcsw, nivcsw; }

    [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int ClockGetTime(int clock, out TimeSpec ts);
    [DllImport("libc", EntryPoint = "getrusage")] private static extern int GetRUsage(int who, out RUsage usage);

    private static readonly bool Works = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(3, out _) == 0; }
        catch (Exception) { return false; }
    }

    /// <summary>Processor time of this thread in milliseconds (0 where it cannot be read).</summary>
    public static double CpuMs()
    {
        if (!Works) return 0;
        ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var ts);
        return ts.sec * 1000.0 + ts.nsec / 1e6;
    }

    /// <summary>How often this thread was taken off the processor while it could have run.</summary>
    public static long Preempted()
    {
        if (!Works) return 0;
        GetRUsage(1 /* RUSAGE_THREAD */, out var u);
        return u.nivcsw;
    }

    /// <summary>How often this thread gave the processor up to wait (a lock, the runtime stopping threads, a sleep).</summary>
    public static long Waited()
    {
        if (!Works) return 0;
        GetRUsage(1 /* RUSAGE_THREAD */, out var u);
        return u.nvcsw;
    }
}
