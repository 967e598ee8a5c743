using System.Collections.Concurrent;

namespace Pelloran.Engine.Services.Hub;

/// <summary>
/// Runs the stand-ins' events and timers in the loop's async phase. Work posted in a frame runs in a later
/// frame, so an event never fires inside the call that caused it; answers from worker threads are queued
/// here and run on the loop. A throwing handler is logged and the rest still run.
/// </summary>
public sealed class ServiceLoop
{
    private readonly List<Item> _items = new();
    private readonly List<Item> _due = new();
    private readonly ConcurrentQueue<Item> _fromWorkers = new();
    private readonly List<Action> _tickers = new();
    private readonly List<Action> _tickPass = new();
    private readonly object _workerGate = new();
    private int _onWorkers;

    private sealed record Item(long PostedFrame, double DueUnscaled, Action Work, string What);

    private readonly EngineHost _host;

    public ServiceLoop(EngineHost host)
    {
        _host = host;
        LoopThreadId = Environment.CurrentManagedThreadId;
        host.Register(FramePhase.Async, Tick);
    }

    /// <summary>The thread the loop runs on.</summary>
    public int LoopThreadId { get; }

    /// <summary>Runs work in the next frame's async phase.</summary>
    public void Post(string what, Action work) => After(0, what, work);

    /// <summary>Runs work once <paramref name="seconds"/> of unscaled time have passed, and never before the next frame.</summary>
    public void After(double seconds, string what, Action work)
    {
        if (Environment.CurrentManagedThreadId != LoopThreadId)
        {
            // Loop time is only read on the loop, so the timer starts when the loop picks the request up.
            FromWorker(what, () => After(seconds, what, work));
            return;
        }
        _items.Add(new Item(_host.Time.FrameCount, _host.Time.UnscaledElapsed + Math.Max(0, seconds), work, what));
    }

    /// <summary>Queues work from any thread; it runs on the loop at the next async phase.</summary>
    public void FromWorker(string what, Action work) => _fromWorkers.Enqueue(new Item(-1, 0, work, what));

    /// <summary>Runs work on a worker thread, as a device's own thread would deliver an answer.</summary>
    public void RunOnWorker(string what, Action work)
    {
        lock (_workerGate) _onWorkers++;
        // A device's thread knows nothing of the run: it reads no per-run value and answers through the loop.
        var host = _host;
        using var noFlow = ExecutionContext.SuppressFlow();
        Task.Run(() =>
        {
            try { work(); }
            catch (Exception ex) { Log.Write(host, LogLevel.Error, $"service {what}: {ex}"); }
            finally
            {
                lock (_workerGate)
                {
                    _onWorkers--;
                    Monitor.PulseAll(_workerGate);
                }
            }
        });
    }

    /// <summary>Worker-thread work started and not yet finished.</summary>
    public int OnWorkers { get { lock (_workerGate) return _onWorkers; } }

    /// <summary>
    /// Blocks until all worker-thread work has finished, or the timeout passed (false then). A test that steps
    /// frames faster than real time calls it before each frame, so an answer lands in the next frame however
    /// busy the machine is.
    /// </summary>
    public bool WaitForWorkers(TimeSpan timeout)
    {
        var end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_workerGate)
        {
            while (_onWorkers > 0)
            {
                var left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_workerGate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    /// <summary>Adds a per-frame poll (countdowns, readiness timers), run after the due work.</summary>
    public void AddTicker(Action tick) => _tickers.Add(tick);

    /// <summary>Timed or posted work still waiting.</summary>
    public int Pending => _items.Count + _fromWorkers.Count;

    private void Tick()
    {
        while (_fromWorkers.TryDequeue(out var w)) Run(w);
        var frame = Time.FrameCount;
        var now = Time.UnscaledElapsed;
        _due.Clear();
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.PostedFrame >= frame || it.DueUnscaled > now + 1e-9) continue;
            _due.Add(it);
            _items.RemoveAt(i--);
        }
        foreach (var it in _due) Run(it);
        // Copied first (a ticker may add or remove tickers) into a kept list, sparing an array a frame.
        _tickPass.Clear();
        _tickPass.AddRange(_tickers);
        foreach (var t in _tickPass)
        {
            try { t(); }
            catch (Exception ex) { Log.Exception(ex, "service stand-in tick"); }
        }
        _tickPass.Clear();
    }

    private static void Run(Item it)
    {
        try { it.Work(); }
        catch (Exception ex) { Log.Exception(ex, $"service {it.What}"); }
    }

    /// <summary>Calls each handler of an event; a throwing one is logged once and the others still run.</summary>
    public static void Raise(string what, Delegate? handlers, Action<Delegate> call)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { call(h); }
            catch (Exception ex) { Log.Exception(ex, $"subscriber of {what}"); }
        }
    }
}
