/*
 * Pins down the conversion between dates and Unix seconds in both directions, and where the
 * current time comes from. The date tests cover fractions, times before 1970, values beyond 32
 * bits and both ends of the calendar. The clock tests set the time through a ClockScope, or leave
 * it unset and expect an exception.
 */
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Core;

public class UnixTimeTests
{
    /// <summary>
    /// Fractions separate cutting from flooring only before 1970: -0.5 s gives 0 and -1.5 s gives
    /// -1, where flooring would give -1 and -2.
    /// </summary>
    public static TheoryData<DateTime, long> Dates => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 1, 999, DateTimeKind.Utc), 1 },
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), 0 },
        { new DateTime(1969, 12, 31, 23, 59, 59, 500, DateTimeKind.Utc), 0 }, // cut toward zero
        { new DateTime(1969, 12, 31, 23, 59, 58, 500, DateTimeKind.Utc), -1 },
        { new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), 1_700_000_000 },
        { new DateTime(2038, 1, 19, 3, 14, 7, DateTimeKind.Utc), int.MaxValue },
        { new DateTime(2038, 1, 19, 3, 14, 8, DateTimeKind.Utc), int.MaxValue + 1L }, // 64 bits: no saturation, no wrap
        { new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Utc), 253_402_300_799 },
        { new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc), -62_135_596_800 },
        // The clock reading is taken as it is, whatever its kind.
        { new DateTime(1970, 1, 1, 0, 1, 0, DateTimeKind.Local), 60 },
        { new DateTime(1970, 1, 1, 0, 1, 0, DateTimeKind.Unspecified), 60 },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void GetUnixtime_counts_whole_seconds(DateTime date, long expected) =>
        Assert.Equal(expected, UnixTime.GetUnixtime(date));

    [Theory]
    [InlineData(0)]
    [InlineData(1_700_000_000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue + 1L)]
    [InlineData(253_402_300_799)]
    [InlineData(-86_400)]
    public void GetDateTime_is_a_utc_time_that_reads_back(long seconds)
    {
        DateTime date = UnixTime.GetDateTime(seconds);
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(seconds, UnixTime.GetUnixtime(date));
    }

    /// <summary>
    /// 253,402,300,799 is the last second of year 9999 and -62,135,596,800 the first of year 1. One
    /// second past the end, like the extremes of long, must yield the nearest end rather than
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, 253_402_300_799)]
    [InlineData(253_402_300_800, 253_402_300_799)]
    [InlineData(long.MinValue, -62_135_596_800)]
    public void GetDateTime_past_the_calendar_holds_at_its_end(long seconds, long held) =>
        Assert.Equal(held, UnixTime.GetUnixtime(UnixTime.GetDateTime(seconds)));

    [Fact]
    public void GetCurrent_reads_the_game_clock()
    {
        // 1.999 s after the epoch reads as 1, so the current time is cut to whole seconds too.
        using var clock = new ClockScope(new DateTime(1970, 1, 1, 0, 0, 1, 999, DateTimeKind.Utc));
        Assert.Equal(1, UnixTime.GetCurrent());
        clock.SetUnix(1_700_000_000);
        Assert.Equal(1_700_000_000, UnixTime.GetCurrent());
    }

    [Fact]
    public void A_clock_read_before_the_boot_sets_it_names_the_mistake()
    {
        // With no host at all, and with a host whose boot has not set the clock yet.
        Assert.Contains("WallClock.Current", Assert.Throws<InvalidOperationException>(() => UnixTime.GetCurrent()).Message);
        // Constructing a host alone does not set the clock, so the read must still throw.
        using var host = new EngineHost();
        Assert.Contains("WallClock.Current", Assert.Throws<InvalidOperationException>(() => UnixTime.GetCurrent()).Message);
    }
}
