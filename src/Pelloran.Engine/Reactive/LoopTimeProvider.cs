namespace Pelloran.Engine.Reactive;

/// <summary>
/// Time for reactive operators: the running host's unscaled game time, so throttles and timers follow the
/// test clock and ignore the time scale. Timers fire in the async phase, also those made on another thread;
/// only with no host at all do they fall back to system timers.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    public static readonly LoopTimeProvider Instance = new();

    private LoopTimeProvider() { }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Time.UnscaledElapsed * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() =>
        WallClock.Current is { } wall ? new DateTimeOffset(wall.UtcNow, TimeSpan.Zero) : DateTimeOffset.UnixEpoch.AddSeconds(Time.UnscaledElapsed);

    public override TimeZoneInfo LocalTimeZone => WallClock.Current?.LocalZone ?? TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var host = EngineHost.Current;
        if (host is null) return System.CreateTimer(callback, state, dueTime, period);
        return new LoopTimer(ReactiveLoop.For(host), callback, state, dueTime, period);
    }
}
