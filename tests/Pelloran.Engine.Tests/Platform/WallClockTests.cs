namespace Pelloran.Engine.Tests.Platform;

public class WallClockTests
{
    private static readonly DateTime Start = new(2026, 6, 1, 23, 59, 59, 500, DateTimeKind.Utc);

    [Fact]
    public void Following_clock_starts_at_its_instant_and_moves_with_unscaled_time_to_the_tick()
    {
        double seconds = 10;
        var clock = WallClock.Following(() => seconds, Start);
        Assert.Equal(Start, clock.UtcNow);

        seconds += 0.25;
        Assert.Equal(Start.AddMilliseconds(250), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);

        seconds += 1.0 / 60;
        Assert.Equal(Start.AddTicks(2_500_000 + 166_667), clock.UtcNow);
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
        Assert.Equal(target.AddSeconds(1.5), clock.UtcNow);
    }

    [Fact]
    public void Real_clock_can_be_set_and_jumped()
    {
        var clock = WallClock.Real(TimeZoneInfo.Utc);
        var target = new DateTime(2040, 2, 29, 12, 0, 0, DateTimeKind.Utc);

        clock.Set(target);
        Assert.InRange(clock.UtcNow, target, target.AddMinutes(1));

        clock.Advance(TimeSpan.FromDays(-1));
        Assert.InRange(clock.UtcNow, target.AddDays(-1), target.AddDays(-1).AddMinutes(1));
    }

    [Fact]
    public void Local_time_is_in_the_clock_zone_and_unix_seconds_are_utc()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+05:30", new TimeSpan(5, 30, 0), "Test", "Test");
        var clock = WallClock.Following(() => 0, Start, zone);

        Assert.Equal(new DateTime(2026, 6, 2, 5, 29, 59, 500), clock.LocalNow);
        Assert.Equal(new DateTimeOffset(Start).ToUnixTimeSeconds(), clock.UnixSeconds);
        Assert.Equal(new DateTimeOffset(Start).ToUnixTimeMilliseconds() / 1000.0, clock.UnixTime, 6);
    }

    [Fact]
    public void A_local_DateTime_is_refused()
    {
        var clock = WallClock.Following(() => 0, Start);
        Assert.Throws<ArgumentException>(() => clock.Set(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local)));
    }
}
