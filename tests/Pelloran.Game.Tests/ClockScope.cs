using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests;

/// <summary>A wall clock that stands still until moved by hand, installed for one test on a bare host of its own.</summary>
public sealed class ClockScope : IDisposable
{
    private readonly EngineHost _host = new();

    public ClockScope(DateTime utcNow)
    {
        Clock = WallClock.Following(() => 0, utcNow, TimeZoneInfo.Utc);
        _host.Wall = Clock;
    }

    public static ClockScope AtUnix(int seconds) => new(UnixTime.StartDay.AddSeconds(seconds));

    public WallClock Clock { get; }

    public void SetUnix(int seconds) => Clock.Set(UnixTime.StartDay.AddSeconds(seconds));

    public void Dispose() => _host.Dispose();
}
