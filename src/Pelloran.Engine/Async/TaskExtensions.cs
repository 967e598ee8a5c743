namespace Pelloran.Engine.Async;

/// <summary>Fire-and-forget and cancellation helpers for game tasks.</summary>
public static class TaskExtensions
{
    /// <summary>Lets a task run on its own: a cancellation ends it silently, any other fault is logged.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) { Observe(task); return; }
        ForgetAsync(task);
    }

    /// <summary>Lets a ValueTask run on its own: a cancellation ends it silently, any other fault is logged.</summary>
    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully) { task.GetAwaiter().GetResult(); return; }
        ForgetAsync(task);
    }

    /// <summary>
    /// Lets a flow made by a pooling builder (or a frame wait) run on its own, watched by a reused watcher of the
    /// running host instead of an observing task: a flow started for every scrap piece then allocates nothing.
    /// Its end runs the watcher in place, on the thread that ends the flow. A ValueTask that wraps a Task takes
    /// <see cref="Forget(ValueTask)"/> instead: its end would come back on a pool thread.
    /// </summary>
    public static void ForgetPooled(this ValueTask task)
    {
        if (task.IsCompleted || EngineHost.Current is not { } host) { Forget(task); return; }
        FlowWatcher.Rent(host).Watch(task);
    }

    /// <summary>Lets a ValueTask with a result run on its own.</summary>
    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompletedSuccessfully) { task.GetAwaiter().GetResult(); return; }
        ForgetAsync(task.AsTask());
    }

    /// <summary>Awaits a task and returns true if it was cancelled, instead of throwing.</summary>
    public static async Task<bool> SuppressCancellation(this Task task)
    {
        try { await task; return false; }
        catch (OperationCanceledException) { return true; }
    }

    /// <summary>Awaits a ValueTask and returns true if it was cancelled, instead of throwing.</summary>
    public static async ValueTask<bool> SuppressCancellation(this ValueTask task)
    {
        try { await task; return false; }
        catch (OperationCanceledException) { return true; }
    }

    private static void Observe(Task task)
    {
        if (task.IsFaulted) LogFault(task.Exception!);
    }

    private sealed class FlowWatcher
    {
        private readonly Stack<FlowWatcher> _pool;
        private readonly Action _ended;
        private System.Runtime.CompilerServices.ConfiguredValueTaskAwaitable.ConfiguredValueTaskAwaiter _awaiter;

        private FlowWatcher(Stack<FlowWatcher> pool)
        {
            _pool = pool;
            _ended = Ended;
        }

        public static FlowWatcher Rent(EngineHost host)
        {
            var pool = host.GetSystem(static _ => new Stack<FlowWatcher>());
            lock (pool) return pool.Count > 0 ? pool.Pop() : new FlowWatcher(pool);
        }

        public void Watch(ValueTask task)
        {
            // Not the loop's context: the flow ends on the loop already, and a post would allocate.
            _awaiter = task.ConfigureAwait(false).GetAwaiter();
            _awaiter.UnsafeOnCompleted(_ended);
        }

        private void Ended()
        {
            var awaiter = _awaiter;
            _awaiter = default;
            try { awaiter.GetResult(); }
            catch (OperationCanceledException) { }
            catch (Exception ex) { LogFault(ex); }
            lock (_pool) _pool.Push(this);
        }
    }

    private static void LogFault(Exception ex)
    {
        if (ex is AggregateException { InnerExceptions.Count: 1 } agg) ex = agg.InnerExceptions[0];
        if (ex is OperationCanceledException) return;
        Log.Exception(ex, "forgotten task");
    }

    // Not async void: that would count the task as an operation of the current context, and a test runner
    // that waits for its context's operations would then wait on a game task that may never end.
    private static void ForgetAsync(Task task) => _ = ObserveAsync(task);

    private static void ForgetAsync(ValueTask task) => _ = ObserveAsync(task);

    // Never faults: every exception is handled here.
    private static async Task ObserveAsync(Task task)
    {
        try { await task; }
        catch (OperationCanceledException) { }
        catch (Exception ex) { LogFault(ex); }
    }

    private static async Task ObserveAsync(ValueTask task)
    {
        try { await task; }
        catch (OperationCanceledException) { }
        catch (Exception ex) { LogFault(ex); }
    }
}
