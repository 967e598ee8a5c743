namespace Pelloran.Engine.Async;

/// <summary>Logs faults of tasks nobody awaited, once the collector finds them.</summary>
public static class AsyncDiagnostics
{
    private static int _installed;

    /// <summary>Raised for each unobserved fault after it was logged (the test host fails on it).</summary>
    public static event Action<Exception>? UnobservedFault;

    /// <summary>Hooks the unobserved-task event once per process.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            e.SetObserved();
            Log.Exception(e.Exception, "unobserved task fault");
            try { UnobservedFault?.Invoke(e.Exception); } catch { /* a listener must not break the finalizer thread */ }
        };
    }
}
