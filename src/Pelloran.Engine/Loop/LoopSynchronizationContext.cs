using System.Collections.Concurrent;

namespace Pelloran.Engine.Loop;

/// <summary>Runs posted work on the loop thread in the async phase; posts made while draining wait a frame.</summary>
public sealed class LoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _loopThreadId;

    public LoopSynchronizationContext(int loopThreadId) { _loopThreadId = loopThreadId; }

    public bool OnLoopThread => Environment.CurrentManagedThreadId == _loopThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (OnLoopThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ => { try { d(state); } catch (Exception ex) { error = ex; } finally { done.Set(); } }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Number of posts waiting.</summary>
    public int Pending => _queue.Count;

    /// <summary>Runs the posts queued before this call; each failure is logged and the rest still run.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { Log.Exception(ex, "async continuation"); }
        }
    }
}
