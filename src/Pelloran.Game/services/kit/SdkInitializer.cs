using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>
/// Brings up the kit's services once the publisher kit is ready, and routes the publisher kit's analytics
/// streams to them as its settings say.
/// </summary>
public static class SdkInitializer
{
    private static readonly RunLocal<ServiceHub?> s_hub = new("SdkInitializer");

    /// <summary>Run by the engine as the app loads, after the resets; a second call for the same services does nothing.</summary>
    [OnAppLoad(AppLoadPhase.BeforeFirstScene)]
    public static void Initialize()
    {
        if (KitServices.Hub is not { } hub || ReferenceEquals(s_hub.Value, hub)) return;
        s_hub.Value = hub;
        SetAnalyticsEvents();
        hub.Publisher.AddInitializedListener(OnInitialized);
        hub.Publisher.ConsentDialogClosed += OnTambrelGdprClosed;
    }

    /// <summary>Subscribes the wrappers to the publisher kit's streams; a handler subscribed earlier runs earlier.</summary>
    public static void SetAnalyticsEvents()
    {
        if (KitServices.Hub is not { } hub) return;
        var settings = AnalyticsSettings.Get();
        var kit = hub.Publisher;
        if (settings.AdjustRegisterForStandardEvents) kit.StandardEvent += Adjust.LogEvent;
        if (settings.AdjustRegisterForUAEvents) kit.UaEvent += Adjust.LogEvent;
        if (settings.FirebaseRegisterForStandardEvents) kit.StandardEvent += FirebaseAnalytics.LogEvent;
        if (settings.FirebaseRegisterForUAEvents) kit.UaEvent += FirebaseAnalytics.LogEvent;
        kit.StandardEvent += GameAnalytics.LogEvent;
    }

    /// <summary>Starts each service in turn; one that fails is logged and the next still starts.</summary>
    public static void OnInitialized()
    {
        Step("social kit", Facebook.Initialize);
        Step("attribution", () =>
        {
            if (AdjustSettings.Get() is { } settings) Adjust.Initialize(settings.AppToken.Current);
        });
        Step("event analytics", FirebaseAnalytics.Initialize);
        Step("progression analytics", GameAnalytics.Initialize);
    }

    /// <summary>A user who declined analytics is forgotten by the attribution service.</summary>
    public static void OnTambrelGdprClosed(ConsentResult result)
    {
        if (result.AnalyticsGranted) return;
        KitServices.Hub?.Attribution.GdprForgetMe();
    }

    private static void Step(string what, Action start)
    {
        try { start(); }
        catch (Exception ex) { Log.Exception(ex, $"kit start-up: {what}"); }
    }
}
