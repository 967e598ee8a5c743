using System.Diagnostics;

namespace Pelloran.Engine.Loop;

/// <summary>Source of each frame's real length in seconds.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the first call gives the first frame's length).</summary>
    double NextDelta();
}

/// <summary>Real time from a stopwatch.</summary>
public sealed class RealFrameClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public double NextDelta()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var d = now - _last;
        _last = now;
        return d;
    }
}

/// <summary>A clock that advances a fixed amount each frame, for tests and unpaced headless runs.</summary>
public sealed class TestFrameClock : IFrameClock
{
    public TestFrameClock(double delta = EngineDefaults.TestFrameDelta)
    {
        if (delta <= 0) throw new ArgumentOutOfRangeException(nameof(delta));
        Delta = delta;
    }

    /// <summary>Seconds each frame lasts.</summary>
    public double Delta { get; set; }

    public double NextDelta() => Delta;
}
