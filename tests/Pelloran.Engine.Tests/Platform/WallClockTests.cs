/*
 * Checks the wall clock in both its forms, one following a supplied count of seconds and one
 * following real time, along with the calendar sums that stop at the ends of DateTime's range.
 * Tests of the following clock move a captured variable and read the clock again, so they need no
 * waiting.
 */
namespace Pelloran.Engine.Tests.Platform;

public class WallClockTests
{
    private static readonly DateTime Start = new(2026, 6, 1, 23, 59, 59, 500, DateTimeKind.Utc);

    [Fact]
    public void Following_clock_starts_at_its_instant_and_moves_with_unscaled_time_to_the_tick()
    {
        // Starting at 10 and not 0 shows that the clock counts from the reading at its creation.
        double seconds = 10;
        var clock = WallClock.Following(() => seconds, Start);
        Assert.Equal(Start, clock.UtcNow);

        seconds += 0.25;
        Assert.Equal(Start.AddMilliseconds(250), clock.UtcNow);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);

        seconds += 1.0 / 60;
        // A sixtieth of a second is 166,666.67 ticks; the total must round to the nearest tick,
        // where cutting off would give one less.
        Assert.Equal(Start.AddTicks(2_500_000 + 166_667), clock.UtcNow);
    }

    [Fact]
    public void Following_clock_holds_at_the_calendars_ends_instead_of_throwing()
    {
        double seconds = 0;
        var clock = WallClock.Following(() => seconds, new DateTime(9999, 12, 31, 23, 59, 50, DateTimeKind.Utc));
        // An hour passes with only ten seconds of calendar left, so the clock rests at the
        // maximum.
        seconds = 3600;
        Assert.Equal(DateTime.MaxValue.Ticks, clock.UtcNow.Ticks);
        clock.Advance(TimeSpan.FromDays(400));
        Assert.Equal(DateTime.MaxValue.Ticks, clock.UtcNow.Ticks);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);

        // Setting frees the clock from the upper end. The epoch lies about 719,000 days after year
        // 1, so going back 800,000 days runs into the lower end.
        clock.Set(DateTime.UnixEpoch);
        clock.Advance(-TimeSpan.FromDays(800_000));
        Assert.Equal(0, clock.UtcNow.Ticks);
    }

    /// <summary>
    /// Start, seconds to add, expected result. Sums past either end stop there, even for
    /// double.MaxValue, and NaN leaves the time as it was.
    /// </summary>
    public static TheoryData<DateTime, double, DateTime> CalendarSums => new()
    {
        { new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc), 90, new(2026, 3, 10, 0, 1, 30, DateTimeKind.Utc) },
        { new(9999, 12, 31, 23, 0, 0, DateTimeKind.Utc), 7 * 86400, DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) },
        { new(1, 1, 1, 0, 0, 10, DateTimeKind.Utc), -86400, new(1, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc), double.MaxValue, DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) },
        { new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc), double.NaN, new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(CalendarSums))]
    public void Calendar_sums_hold_at_the_ends_and_keep_the_kind(DateTime time, double seconds, DateTime expected)
    {
        var sum = CalendarMath.AddSeconds(time, seconds);
        Assert.Equal(expected, sum);
        Assert.Equal(time.Kind, sum.Kind);
    }

    [Fact]
    public void TryAdd_says_when_a_sum_would_leave_the_calendar()
    {
        var start = new DateTime(9999, 12, 24, 0, 0, 0, DateTimeKind.Utc);
        Assert.True(CalendarMath.TryAdd(start, TimeSpan.FromDays(7), out var inside));
        Assert.Equal(new DateTime(9999, 12, 31, 0, 0, 0, DateTimeKind.Utc), inside);
        // Eight days from 24 December 9999 would be 1 January 10000. The result is false, yet the
        // out value still holds the last instant.
        Assert.False(CalendarMath.TryAdd(start, TimeSpan.FromDays(8), out var held));
        Assert.Equal(DateTime.MaxValue.Ticks, held.Ticks);
    }

    [Theory]
    [InlineData(3600)]
    [InlineData(-86400)]
    public void Following_clock_can_be_jumped_either_way_and_set(int jumpSeconds)
    {
        double seconds = 0;
        var clock = WallClock.Following(() => seconds, Start);

        clock.Advance(TimeSpan.FromSeconds(jumpSeconds));
        seconds = 2;
        Assert.Equal(Start.AddSeconds(jumpSeconds + 2), clock.UtcNow);

        var target = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        clock.Set(target);
        Assert.Equal(target, clock.UtcNow);
        seconds = 3.5;
        // Set happened at second 2, so only 1.5 seconds count by 3.5; the earlier jump and elapsed
        // time are gone.
        Assert.Equal(target.AddSeconds(1.5), clock.UtcNow);
    }

    [Fact]
    public void Real_clock_can_be_set_and_jumped()
    {
        var clock = WallClock.Real(TimeZoneInfo.Utc);
        var target = new DateTime(2040, 2, 29, 12, 0, 0, DateTimeKind.Utc);

        clock.Set(target);
        // Real time runs on between the calls, so a minute of slack is allowed.
        Assert.InRange(clock.UtcNow, target, target.AddMinutes(1));

        clock.Advance(TimeSpan.FromDays(-1));
        Assert.InRange(clock.UtcNow, target.AddDays(-1), target.AddDays(-1).AddMinutes(1));
    }

    [Fact]
    public void Local_time_is_in_the_clock_zone_and_unix_seconds_are_utc()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+05:30", new TimeSpan(5, 30, 0), "Test", "Test");
        var clock = WallClock.Following(() => 0, Start, zone);

        // 23:59:59.5 UTC plus 5:30 falls on the next day.
        Assert.Equal(new DateTime(2026, 6, 2, 5, 29, 59, 500), clock.LocalNow);
        Assert.Equal(new DateTimeOffset(Start).ToUnixTimeSeconds(), clock.UnixSeconds);
        // UnixTime keeps the half second that UnixSeconds drops.
        Assert.Equal(new DateTimeOffset(Start).ToUnixTimeMilliseconds() / 1000.0, clock.UnixTime, 6);
    }

    [Fact]
    public void A_local_DateTime_is_refused()
    {
        var clock = WallClock.Following(() => 0, Start);
        Assert.Throws<ArgumentException>(() => clock.Set(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local)));
    }
}
