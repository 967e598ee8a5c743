using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>Whole-second unix time, the form every saved timer uses.</summary>
public static class UnixTime
{
    public static readonly DateTime StartDay = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole seconds from <see cref="StartDay"/> to now (UTC), cut toward zero.</summary>
    public static long GetCurrent() =>
        GetUnixtime((WallClock.Current ?? throw new InvalidOperationException(
            "UnixTime.GetCurrent needs WallClock.Current, which the boot sets.")).UtcNow);

    /// <summary>
    /// Whole seconds from <see cref="StartDay"/> to <paramref name="date"/>, cut toward zero. The
    /// clock reading is taken as it is, so callers pass UTC. 64 bits hold every date of the calendar,
    /// so times past 2038 neither saturate nor wrap.
    /// </summary>
    public static long GetUnixtime(DateTime date) => (date.Ticks - StartDay.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary><see cref="StartDay"/> plus <paramref name="unixTime"/> seconds, as a UTC time, held at the calendar's ends.</summary>
    public static DateTime GetDateTime(long unixTime) =>
        CalendarMath.AddTicks(StartDay, unixTime > long.MaxValue / TimeSpan.TicksPerSecond ? long.MaxValue
            : unixTime < long.MinValue / TimeSpan.TicksPerSecond ? long.MinValue : unixTime * TimeSpan.TicksPerSecond);
}
