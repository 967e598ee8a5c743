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
