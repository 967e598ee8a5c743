namespace Pelloran.Engine.Services.Analytics;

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
        Check(status => _ctx.Loop.FromWorker("analytics dependency answer", () => Answer(status, answer)));
    }

    public Task<int> CheckDependenciesAsync()
    {
        _ctx.Log.Write(Svc, "checkDependencies", null, ("workerThread", _options.WorkerThread), ("task", true));
        var tcs = new TaskCompletionSource<int>();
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
        var status = _options.DependencyStatus;
        _ctx.Loop.After(_options.Delay, "analytics dependency check", () =>
        {
            if (_options.WorkerThread) _ctx.Loop.RunOnWorker("analytics dependency answer", () => deliver(status));
            else deliver(status);
        });
    }

    /// <summary>
    /// Logs the event with its parameters as an ordered array of typed values,
    /// <c>[{"name":"level","s":"001"},{"name":"time","i":95}]</c> (<c>s</c> text, <c>i</c> 64-bit integer, <c>d</c> double).
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var typed = parameters.Select(p => (object?)new KeyValuePair<string, object?>[]
        {
            new("name", p.Name),
            new(p.Value switch { long => "i", double => "d", _ => "s" }, p.Value),
        }).ToArray();
        _ctx.Log.Write(Svc, "logEvent", name, ("parameters", typed));
    }

    public void SetUserProperty(string name, string? value) => _ctx.Log.Write(Svc, "setUserProperty", name, ("value", value));
}
