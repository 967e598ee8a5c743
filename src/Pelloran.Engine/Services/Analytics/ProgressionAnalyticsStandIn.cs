/*
 * Logs each progression analytics call and simulates the tracking permission question. The answer
 * comes from the options, then travels through a loop post and, when the worker option is on, a
 * worker thread before it reaches the caller's receiver. Initialization is only a flag here: the
 * other methods do not check it.
 */
namespace Pelloran.Engine.Services.Analytics;

/// <summary>Desktop progression analytics; the tracking answer comes on a worker thread, as a phone's system dialog would deliver it.</summary>
public sealed class ProgressionAnalyticsStandIn : IProgressionAnalytics
{
    private const string Svc = "progression";
    private readonly ServiceContext _ctx;
    private readonly AnalyticsOptions _options;

    public ProgressionAnalyticsStandIn(ServiceContext ctx, AnalyticsOptions options) { _ctx = ctx; _options = options; }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        _ctx.Log.Write(Svc, "initialize", null, ("already", IsInitialized));
        IsInitialized = true;
    }

    public void RequestTrackingAuthorization(Action<TrackingAuthorization> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        // Read before posting, so changing the option afterwards does not alter this answer; the
        // worker choice is read again when the post runs.
        var value = _options.AttAnswer;
        _ctx.Log.Write(Svc, "requestTrackingAuthorization", null, ("answer", value), ("workerThread", _options.WorkerThread));
        void Deliver()
        {
            try { answer(value); }
            catch (Exception ex) { Log.Exception(ex, "tracking authorisation receiver"); }
        }
        _ctx.Loop.Post("tracking authorisation", () =>
        {
            if (_options.WorkerThread) _ctx.Loop.RunOnWorker("tracking authorisation", Deliver);
            else Deliver();
        });
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression01) =>
        _ctx.Log.Write(Svc, "addProgressionEvent", progression01, ("status", status), ("statusCode", (int)status));
}
