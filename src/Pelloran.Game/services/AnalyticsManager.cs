using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Services.Kit;

namespace Pelloran.Services;

/// <summary>Sends the game's analytics events and user properties; one instance per run, made on first use.</summary>
public sealed class AnalyticsManager
{
    private static AnalyticsManager? s_instance;

    private AnalyticsManager() { }

    public static AnalyticsManager Instance => s_instance ??= new AnalyticsManager();

    /// <summary>Sets a user property of the event service; dropped while that service is not ready.</summary>
    public void SetUserProperty(string name, string value)
    {
        if (!FirebaseAnalytics.Initialized) return;
        ServiceHub.Find()?.EventAnalytics.SetUserProperty(name, value);
    }

    /// <summary>Logs the install event; dropped while the event service is not ready.</summary>
    public void LogInstall()
    {
        if (!FirebaseAnalytics.Initialized) return;
        ServiceHub.Find()?.EventAnalytics.LogEvent("install");
    }

    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics() => s_instance = null;
}
