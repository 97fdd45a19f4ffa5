using System.Globalization;

namespace Tumblewick.Game;

/// <summary>
/// The timed chest's arithmetic on clock readings (100-ns ticks of the device's local time).
/// The chest counts time only forward: it keeps the opening reading and the latest reading it has
/// seen since, and a reading earlier than that (the clock set back) keeps the time already counted
/// and counts on from the new reading. So a clock set back never pays again and never adds to the
/// wait; a clock set forward pays once, and the next wait starts from the forward reading.
/// </summary>
public static class ChestClock
{
    public const float DefaultWaitMs = 43200000f;

    /// <summary>Reads the stored opening and latest readings. An opening that is not a number, or later
    /// than both the latest reading seen and the clock (no chest wrote it), reads as 0: due now.</summary>
    public static (ulong lastOpen, ulong seen, string? problem) Load(string storedOpen, string storedSeen, ulong now)
    {
        if (!ulong.TryParse(storedOpen, NumberStyles.None, CultureInfo.InvariantCulture, out var last))
            return (0, now, $"chest: the stored opening time '{storedOpen}' is not a number; the chest is due now");
        if (!ulong.TryParse(storedSeen, NumberStyles.None, CultureInfo.InvariantCulture, out var seen)) seen = 0;
        if (last > Math.Max(seen, now))
            return (0, now, $"chest: the stored opening time {last} lies ahead of the clock; the chest is due now");
        if (seen < last) seen = last;
        Observe(ref last, ref seen, now);
        return (last, seen, null);
    }

    /// <summary>Takes a clock reading in: later readings move the latest one on; an earlier one (the clock
    /// set back) moves the opening by the same amount, so the time counted so far stays counted. True when
    /// the stored readings changed that way.</summary>
    public static bool Observe(ref ulong lastOpen, ref ulong seen, ulong now)
    {
        if (now >= seen) { seen = now; return false; }
        ulong counted = seen - lastOpen;
        lastOpen = now >= counted ? now - counted : 0;
        seen = now;
        return true;
    }

    /// <summary>Seconds left of the wait: elapsed milliseconds = (now − opening) / 10000 in whole
    /// milliseconds, remaining = (wait − elapsed) / 1000. The chest is ready when it is below 0.</summary>
    public static float RemainingSeconds(ulong now, ulong lastOpen, float msToWait)
    {
        ulong elapsedMs = now >= lastOpen ? (now - lastOpen) / 10000UL : 0;
        return (msToWait - elapsedMs) / 1000f;
    }

    /// <summary>The countdown "11h 05m 09s": whole seconds left (rounded), hours not padded.</summary>
    public static string Countdown(float remaining)
    {
        int total = Math.Max(0, (int)MathF.Round(remaining));
        int h = total / 3600, m = total % 3600 / 60, s = total % 60;
        return h.ToString(CultureInfo.InvariantCulture) + "h " + m.ToString("00", CultureInfo.InvariantCulture) + "m " + s.ToString("00", CultureInfo.InvariantCulture) + "s";
    }

    public static string Text(ulong reading) => reading.ToString(CultureInfo.InvariantCulture);
}
