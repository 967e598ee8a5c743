namespace Pelloran.Engine.Platform;

/// <summary>
/// Date arithmetic that stops at the calendar's ends (years 1 and 9999) instead of throwing, so a wall clock
/// set far in the past or future, or a stored time near either end, never breaks a frame.
/// </summary>
public static class CalendarMath
{
    /// <summary><paramref name="time"/> plus <paramref name="ticks"/>, held at the first or last representable instant.</summary>
    public static DateTime AddTicks(DateTime time, long ticks)
    {
        long room = ticks >= 0 ? DateTime.MaxValue.Ticks - time.Ticks : DateTime.MinValue.Ticks - time.Ticks;
        if (ticks >= 0 ? ticks > room : ticks < room) return new DateTime(ticks >= 0 ? DateTime.MaxValue.Ticks : 0, time.Kind);
        return new DateTime(time.Ticks + ticks, time.Kind);
    }

    /// <summary><paramref name="time"/> plus <paramref name="by"/>, held at the calendar's ends.</summary>
    public static DateTime Add(DateTime time, TimeSpan by) => AddTicks(time, by.Ticks);

    /// <summary><paramref name="time"/> plus <paramref name="seconds"/>, held at the calendar's ends (NaN adds nothing).</summary>
    public static DateTime AddSeconds(DateTime time, double seconds)
    {
        if (double.IsNaN(seconds)) return time;
        double ticks = Math.Round(seconds * TimeSpan.TicksPerSecond);
        return AddTicks(time, ticks >= long.MaxValue ? long.MaxValue : ticks <= long.MinValue ? long.MinValue : (long)ticks);
    }

    /// <summary><paramref name="time"/> plus <paramref name="by"/>; false when that falls outside the calendar.</summary>
    public static bool TryAdd(DateTime time, TimeSpan by, out DateTime result)
    {
        result = Add(time, by);
        return result - time == by;
    }
}
