/*
 * Logs analytics calls and simulates a dependency check that answers after a configured delay.
 * Both forms of the check share one timer step and differ in delivery: the callback form returns
 * to the loop and logs a status event, while the task form completes its task directly on the
 * delivering thread.
 */
namespace Pelloran.Engine.Services;

/// <summary>
/// Desktop event analytics. The dependency check waits its delay on the loop, then answers from a worker
/// thread (or from the loop when configured), and the callback form always runs on the loop.
/// </summary>
public sealed class EventAnalyticsStandIn : IEventAnalytics
{
    private const string Svc = "analytics";
    private readonly ServiceContext _ctx;
    private readonly AnalyticsOptions _options;

    public EventAnalyticsStandIn(ServiceContext ctx, AnalyticsOptions options) { _ctx = ctx; _options = options; }

    public void CheckDependencies(Action<int> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _ctx.Log.Write(Svc, "checkDependencies", null, ("workerThread", _options.WorkerThread));
        // The check may deliver on a worker thread, so the answer is handed back to the loop
        // before the caller's code runs.
        Check(status => _ctx.Loop.FromWorker("analytics dependency answer", () => Answer(status, answer)));
    }

    public Task<int> CheckDependenciesAsync()
    {
        _ctx.Log.Write(Svc, "checkDependencies", null, ("workerThread", _options.WorkerThread), ("task", true));
        var tcs = new TaskCompletionSource<int>();
        // Continuations can run inline on the thread that sets the result, which is a worker or
        // the loop depending on the option.
        Check(status => tcs.TrySetResult(status));
        return tcs.Task;
    }

    private void Answer(int status, Action<int> answer)
    {
        _ctx.Event(Svc, "DependencyStatus", ("status", status));
        answer(status);
    }

    private void Check(Action<int> deliver)
    {
        // The status is fixed at the time of the request, while the worker choice is read once the
        // delay has passed.
        var status = _options.DependencyStatus;
        _ctx.Loop.After(_options.Delay, "analytics dependency check", () =>
        {
            if (_options.WorkerThread) Task.Run(() => deliver(status));
            else deliver(status);
        });
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var ps = parameters.Select(p => (p.Name, (object?)p.Value)).ToArray();
        _ctx.Log.Write(Svc, "logEvent", name, ps);
    }

    public void SetUserProperty(string name, string? value) => _ctx.Log.Write(Svc, "setUserProperty", name, ("value", value));
}
