namespace Pelloran.Engine.Reactive;

/// <summary>
/// A timer on the loop's unscaled time; it fires in the async phase of the first frame at or after its due time.
/// It may be armed from any thread; it always fires on the loop.
/// </summary>
internal sealed class LoopTimer : ITimer
{
    private readonly ReactiveLoop _loop;
    private readonly TimerCallback _callback;
    private readonly object? _state;
    private double _dueAt;
    private double _period;   // 0 for one shot
    private int _armedFrame;
    private bool _armed;
    private bool _disposed;

    public LoopTimer(ReactiveLoop loop, TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        _loop = loop;
        _callback = callback;
        _state = state;
        Change(dueTime, period);
    }

    public bool Change(TimeSpan dueTime, TimeSpan period)
    {
        if (_disposed) return false;
        if (dueTime == Timeout.InfiniteTimeSpan)
        {
            _armed = false;
            _loop.Remove(this);
            return true;
        }
        _dueAt = Time.UnscaledElapsed + Math.Max(0, dueTime.TotalSeconds);
        _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
        _armedFrame = Time.FrameCount;
        _armed = true;
        _loop.Add(this);
        return true;
    }

    internal bool Due(int frame, double now) => _armed && frame > _armedFrame && now + ReactiveLoop.TimeTolerance >= _dueAt;

    internal void Fire(double now)
    {
        if (_period > 0)
        {
            _dueAt += _period;
            if (_dueAt < now) _dueAt = now;   // at most one tick per frame; a long frame does not burst
            _armedFrame = Time.FrameCount;
        }
        else
        {
            _armed = false;
            _loop.Remove(this);
        }
        _callback(_state);
    }

    public void Dispose()
    {
        _disposed = true;
        _armed = false;
        _loop.Remove(this);
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
