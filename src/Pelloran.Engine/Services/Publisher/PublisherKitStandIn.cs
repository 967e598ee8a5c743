/*
 * Simulates the publisher kit on the service loop. The constructor schedules the two start-up
 * latches, which feed the readiness flags and run the listeners. Consent answers and analytics
 * events are posted to the loop, so subscribers hear of them after the calling method has
 * returned. Level calls join the standard stream through PostEvent when echoing is on, remote data
 * is filled from the options, and rewarded calls pass straight to the rewarded service.
 */
using System.Numerics;

namespace Pelloran.Engine.Services.Publisher;

/// <summary>
/// Desktop publisher kit: both inits come after their configured delays (or never), consent is configured
/// or asked in a modal, remote configuration comes from the options, and the event streams are fed by the
/// level events (when echoed) and by the test hooks.
/// </summary>
public sealed class PublisherKitStandIn : IPublisherKit
{
    private const string Svc = "publisher";
    private readonly ServiceContext _ctx;
    private readonly PublisherOptions _options;
    /// <summary>
    /// Handed in by the creator, so the kit keeps no reward state of its own and reports the
    /// readiness of that service.
    /// </summary>
    private readonly IRewardedVideoService _rewarded;
    private readonly LatchedEvent _initialized;
    private readonly LatchedEvent _adServiceInitialized;
    private readonly ConsentAnswer _consentAnswer;
    /// <summary>
    /// The dialog last opened; stays null when the answer is configured, as no overlay is made
    /// then.
    /// </summary>
    private ServiceOverlay? _consent;

    public PublisherKitStandIn(ServiceContext ctx, PublisherOptions options, IRewardedVideoService rewarded)
    {
        _ctx = ctx;
        _options = options;
        _rewarded = rewarded;
        // A configured answer wins. Without one, a headless run grants consent, since there is no
        // window to click in, and a windowed run asks.
        _consentAnswer = options.ConsentAnswer ?? (ctx.Headless ? ConsentAnswer.Granted : ConsentAnswer.Interactive);
        _initialized = new LatchedEvent(ctx.Loop, "publisher Initialized");
        _adServiceInitialized = new LatchedEvent(ctx.Loop, "publisher AdServiceInitialized");
        // A null delay schedules nothing, so the latch does not fire and IsInitialized stays
        // false. Otherwise the event is logged before the listeners run, which puts it ahead of
        // whatever they log.
        if (options.InitDelay is { } d1)
            ctx.Loop.After(d1, "publisher init", () => { ctx.Event(Svc, "Initialized"); _initialized.Fire(); });
        if (options.AdServiceInitDelay is { } d2)
            ctx.Loop.After(d2, "publisher ad service init", () => { ctx.Event(Svc, "AdServiceInitialized"); _adServiceInitialized.Fire(); });
    }

    public bool IsInitialized => _initialized.HasFired;
    public bool IsAdServiceInitialized => _adServiceInitialized.HasFired;

    public void AddInitializedListener(Action callback)
    {
        // "late" tells whether the latch had already fired when the listener was added.
        _ctx.Log.Write(Svc, "addInitializedListener", null, ("late", IsInitialized));
        _initialized.Subscribe(callback);
    }

    public void AddAdServiceInitializedListener(Action callback)
    {
        _ctx.Log.Write(Svc, "addAdServiceInitializedListener", null, ("late", IsAdServiceInitialized));
        _adServiceInitialized.Subscribe(callback);
    }

    public bool ConsentApplies => _options.ConsentApplies;

    public event Action<ConsentResult>? ConsentDialogClosed;

    public void ShowConsentDialog()
    {
        _ctx.Log.Write(Svc, "showConsentDialog", null, ("answer", _consentAnswer.ToString()));
        // A second call while the dialog is open is logged but opens no other, so one overlay is
        // tracked at a time.
        if (_consent is { IsOpen: true }) return;
        if (_consentAnswer != ConsentAnswer.Interactive)
        {
            var granted = _consentAnswer == ConsentAnswer.Granted;
            // Posted, not called directly, so a caller that subscribes to ConsentDialogClosed just
            // after this call still gets the answer, as with a real dialog.
            _ctx.Loop.Post("publisher consent", () => CloseConsent(granted));
            return;
        }
        var o = ServiceOverlay.Open(_ctx, "Consent", "Privacy (simulated)", new Vector2(900, 700));
        o.AddText("Message", "Allow analytics and personalised ads?", 40, 40);
        o.AddButton("Accept", "Allow analytics", new Vector2(-210, -200), () => _ctx.Loop.Post("publisher consent", () => CloseConsent(true)), width: 400);
        o.AddButton("Decline", "Decline", new Vector2(210, -200), () => _ctx.Loop.Post("publisher consent", () => CloseConsent(false)), width: 400);
        _consent = o;
    }

    /// <summary>
    /// Ends both consent paths: the fixed answer and the two buttons.
    /// </summary>
    private void CloseConsent(bool granted)
    {
        // If the tracked dialog was closed before the posted answer ran, the answer is dropped and
        // no event is raised. With a fixed answer _consent is null, so the check lets it through.
        if (_consent is { IsOpen: false }) { _consent = null; return; }
        _consent?.Close();
        _consent = null;
        // One choice sets both answers, so analytics and ads are granted or denied together.
        var result = new ConsentResult(granted, granted);
        _ctx.Event(Svc, "ConsentDialogClosed", ("analytics", granted), ("ads", granted));
        ServiceLoop.Raise("publisher ConsentDialogClosed", ConsentDialogClosed, h => ((Action<ConsentResult>)h)(result));
    }

    public T? LoadRemoteData<T>() where T : class, new()
    {
        var values = _options.RemoteConfig;
        // Null and empty differ: null values return null, while an empty dictionary returns a new
        // T with its defaults.
        if (values is null)
        {
            _ctx.Log.Write(Svc, "loadRemoteData", typeof(T).Name, ("result", "none"));
            return null;
        }
        var rejected = new List<string>();
        var record = RemoteConfigFiller.Fill<T>(values, rejected);
        // Rejected names were found in the values by Fill, so this lookup cannot miss. An int
        // field given "abc" is warned about here, while "3" is accepted.
        foreach (var field in rejected)
            Log.Warning($"publisher: remote value '{values[field]}' for {typeof(T).Name}.{field} has the wrong kind; the default is kept");
        _ctx.Log.Write(Svc, "loadRemoteData", typeof(T).Name, ("result", "record"), ("rejected", rejected.ToArray()));
        return record;
    }

    public event Action<PublisherEvent>? StandardEvent;
    public event Action<PublisherEvent>? UaEvent;

    public void RaiseStandardEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        _ctx.Log.Write(Svc, "raiseStandardEvent", name);
        PostEvent("StandardEvent", name, parameters);
    }

    public void RaiseUaEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        _ctx.Log.Write(Svc, "raiseUaEvent", name);
        PostEvent("UaEvent", name, parameters);
    }

    /// <summary>
    /// Queues one event for a named stream; null parameters become an empty dictionary. The copy is
    /// shallow, so a mutable object used as a value is still shared with the caller.
    /// </summary>
    private void PostEvent(string stream, string name, IReadOnlyDictionary<string, object?>? parameters)
    {
        // The subscribers get their own copy, so a caller that reuses its dictionary cannot change a queued event.
        var ev = new PublisherEvent(name, new Dictionary<string, object?>(parameters ?? new Dictionary<string, object?>()));
        _ctx.Loop.Post("publisher " + stream, () =>
        {
            _ctx.Event(Svc, stream, ("event", name), ("params", ev.Parameters));
            // The handlers are read when the posted step runs, so a listener added after the raise
            // but before that step is still called. A stream name other than "UaEvent" goes to
            // StandardEvent.
            ServiceLoop.Raise("publisher " + stream, stream == "UaEvent" ? UaEvent : StandardEvent, h => ((Action<PublisherEvent>)h)(ev));
        });
    }

    public void LevelStarted(string level, string? score = null) => Level("levelStarted", "level_started", level, score);
    public void LevelComplete(string level, string? score = null) => Level("levelComplete", "level_complete", level, score);

    /// <summary>
    /// Logs each level call, then echoes it if configured: LevelStarted("3", "120") gives
    /// "level_started" with level "3" and score "120".
    /// </summary>
    private void Level(string op, string eventName, string level, string? score)
    {
        _ctx.Log.Write(Svc, op, level, ("score", score));
        if (!_options.EchoLevelEvents) return;
        var ps = new Dictionary<string, object?> { ["level"] = level };
        // Without a score the key is left out, so subscribers must not expect it to be there.
        if (score is not null) ps["score"] = score;
        PostEvent("StandardEvent", eventName, ps);
    }

    public void DebugLog(string text)
    {
        _ctx.Log.Write(Svc, "debugLog", null, ("text", text));
        Log.Info("[publisher] " + text);
    }

    public bool IsRewardReady => _rewarded.IsRewardReady;

    public void ShowReward(RewardedShowRequest request, int level = -1) => _rewarded.ShowReward(request, level);

    public float MinInterstitialInterval => (float)_options.MinInterstitialInterval;
}
