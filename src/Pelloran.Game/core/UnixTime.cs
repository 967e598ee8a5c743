using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>Whole-second unix time, the form every saved timer uses.</summary>
public static class UnixTime
{
    public static readonly DateTime StartDay = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole seconds from <see cref="StartDay"/> to now (UTC), cut toward zero.</summary>
    public static int GetCurrent() =>
        GetUnixtime((WallClock.Current ?? throw new InvalidOperationException(
            "UnixTime.GetCurrent needs WallClock.Current, which the boot sets.")).UtcNow);

    /// <summary>
    /// Whole seconds from <see cref="StartDay"/> to <paramref name="date"/>, cut toward zero. The
    /// clock reading is taken as it is, so callers pass UTC. Dates past 2038-01-19 03:14:07 do not
    /// fit in 32 bits; they saturate rather than wrap into the past.
    /// </summary>
    public static int GetUnixtime(DateTime date)
    {
        long seconds = (date.Ticks - StartDay.Ticks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary><see cref="StartDay"/> plus <paramref name="unixTime"/> seconds, as a UTC time.</summary>
    public static DateTime GetDateTime(int unixTime) => StartDay.AddSeconds(unixTime);
}
