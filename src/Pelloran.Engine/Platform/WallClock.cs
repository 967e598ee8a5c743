namespace Pelloran.Engine.Platform;

/// <summary>
/// The one source of calendar time. Real mode reads the system clock; follow mode starts at an instant
/// and advances with the loop's unscaled time, so headless runs and tests see a wall clock they control.
/// Either mode can be set or jumped.
/// </summary>
public sealed class WallClock
{
    private readonly Func<double>? _unscaledSeconds;
    private DateTime _baseUtc;
    private double _baseSeconds;
    private TimeSpan _offset;

    private WallClock(Func<double>? unscaledSeconds, DateTime baseUtc, TimeZoneInfo zone)
    {
        _unscaledSeconds = unscaledSeconds;
        _baseUtc = baseUtc;
        _baseSeconds = unscaledSeconds?.Invoke() ?? 0;
        LocalZone = zone;
    }

    /// <summary>A clock on the system's time and time zone.</summary>
    public static WallClock Real(TimeZoneInfo? zone = null) =>
        new(null, default, zone ?? TimeZoneInfo.Local);

    /// <summary>
    /// A clock that starts at <paramref name="startUtc"/> (the system's now when null) and then moves
    /// with <paramref name="unscaledSeconds"/>.
    /// </summary>
    public static WallClock Following(Func<double> unscaledSeconds, DateTime? startUtc = null, TimeZoneInfo? zone = null)
    {
        ArgumentNullException.ThrowIfNull(unscaledSeconds);
        var start = startUtc.HasValue ? RequireUtc(startUtc.Value) : DateTime.UtcNow;
        return new WallClock(unscaledSeconds, start, zone ?? TimeZoneInfo.Local);
    }

    /// <summary>The clock of the current host, set by whoever boots it; null before that.</summary>
    public static WallClock? Current
    {
        get => EngineHost.Of("WallClock." + nameof(Current)).Wall;
        set => EngineHost.Of("WallClock." + nameof(Current)).Wall = value;
    }

    /// <summary>True when the clock reads the system time.</summary>
    public bool IsReal => _unscaledSeconds is null;

    /// <summary>The time zone that <see cref="LocalNow"/> is in.</summary>
    public TimeZoneInfo LocalZone { get; set; }

    /// <summary>The current UTC time, to the tick.</summary>
    public DateTime UtcNow
    {
        get
        {
            if (_unscaledSeconds is null) return DateTime.SpecifyKind(DateTime.UtcNow + _offset, DateTimeKind.Utc);
            double elapsed = _unscaledSeconds() - _baseSeconds;
            return CalendarMath.AddSeconds(_baseUtc, elapsed);
        }
    }

    /// <summary>The current time in <see cref="LocalZone"/>.</summary>
    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone);

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public long UnixSeconds => (long)Math.Floor((UtcNow - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>Seconds since 1970-01-01 UTC, with the fraction.</summary>
    public double UnixTime => (UtcNow - DateTime.UnixEpoch).Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Makes the clock read <paramref name="utc"/> now; it goes on from there.</summary>
    public void Set(DateTime utc)
    {
        utc = RequireUtc(utc);
        if (_unscaledSeconds is null)
        {
            _offset = utc - DateTime.UtcNow;
            return;
        }
        _baseUtc = utc;
        _baseSeconds = _unscaledSeconds();
    }

    /// <summary>Jumps the clock forward (or back, when negative).</summary>
    public void Advance(TimeSpan by)
    {
        if (_unscaledSeconds is null) _offset += by;
        else _baseUtc = CalendarMath.Add(_baseUtc, by);
    }

    private static DateTime RequireUtc(DateTime utc)
    {
        // A local DateTime would need the machine's zone to convert, which is exactly what this class hides.
        if (utc.Kind == DateTimeKind.Local)
            throw new ArgumentException("WallClock takes UTC times; got a local DateTime.", nameof(utc));
        return DateTime.SpecifyKind(utc, DateTimeKind.Utc);
    }
}
