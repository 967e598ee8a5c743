/*
 * Simulates an attribution service by writing each request to the service log. The first start
 * stores its configuration, and holding that reference is what counts as being started. Tracking
 * calls are accepted earlier too, and their entries record the started state. Starting and event
 * tracking also produce a text line, which is posted to the loop for the configured receiver.
 */
namespace Pelloran.Engine.Services.Attribution;

/// <summary>Desktop attribution: logs every request; its own log lines reach the configured delegate on the loop.</summary>
public sealed class AttributionStandIn : IAttributionService
{
    private const string Svc = "attribution";
    private readonly ServiceContext _ctx;
    private AttributionConfig? _config;

    public AttributionStandIn(ServiceContext ctx) { _ctx = ctx; }

    public bool IsStarted => _config is not null;

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _ctx.Log.Write(Svc, "start", config.AppToken, ("environment", config.Environment.ToString().ToLowerInvariant()),
            ("logLevel", config.LogLevel), ("sendInBackground", config.SendInBackground), ("allowSuppressLogLevel", config.AllowSuppressLogLevel));
        // A repeated start is logged above but keeps the first configuration and sends the
        // receiver nothing.
        if (_config is not null) return;
        // Must be set before the service line, which takes its receiver from this field and would
        // otherwise drop the start message.
        _config = config;
        ServiceLine($"Attribution (simulated) started in {config.Environment.ToString().ToLowerInvariant()}");
    }

    public void TrackEvent(AttributionEvent ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        var ps = ev.CallbackParameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToArray();
        _ctx.Log.Write(Svc, "trackEvent", ev.Token, ("started", IsStarted), ("callbackParams", ps));
        if (IsStarted) ServiceLine($"Event tracked: {ev.Token}");
    }

    public void TrackAdRevenue(AttributionAdRevenue r)
    {
        ArgumentNullException.ThrowIfNull(r);
        _ctx.Log.Write(Svc, "trackAdRevenue", r.Source, ("started", IsStarted), ("revenue", r.Revenue), ("currency", r.Currency),
            ("network", r.AdRevenueNetwork), ("unit", r.AdRevenueUnit), ("placement", r.AdRevenuePlacement));
    }

    public void GdprForgetMe() => _ctx.Log.Write(Svc, "gdprForgetMe", null, ("started", IsStarted));

    private void ServiceLine(string line)
    {
        // The receiver is captured now, so replacing the delegate before the post runs does not
        // redirect this line.
        var target = _config?.LogDelegate;
        if (target is null || _config!.LogLevel == AttributionLogLevel.Suppress) return;
        _ctx.Loop.Post("attribution log", () => target(line));
    }
}
