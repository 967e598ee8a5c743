using Pelloran.Engine;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>Which analytics service hears which of the publisher kit's event streams.</summary>
public sealed class AnalyticsSettings : SettingsAsset
{
    public const string AssetPath = "Ostrelle.AnalyticsSettings";

    private static AnalyticsSettings? s_cached;

    public bool _adjustRegisterForStandardEvents;
    public bool _adjustRegisterForUAEvents;
    public bool _firebaseRegisterForStandardEvents;
    public bool _firebaseRegisterForUAEvents;

    public bool AdjustRegisterForStandardEvents => _adjustRegisterForStandardEvents;
    public bool AdjustRegisterForUAEvents => _adjustRegisterForUAEvents;
    public bool FirebaseRegisterForStandardEvents => _firebaseRegisterForStandardEvents;
    public bool FirebaseRegisterForUAEvents => _firebaseRegisterForUAEvents;

    /// <summary>
    /// The asset, loaded on first use and cached. Missing, it is logged and every route is off, so the kit
    /// still starts its services.
    /// </summary>
    public static AnalyticsSettings Get()
    {
        if (s_cached is not null) return s_cached;
        s_cached = Resources.Load<AnalyticsSettings>(AssetPath);
        if (s_cached is null)
        {
            Log.Error($"kit: settings asset '{AssetPath}' is missing; the publisher events reach only the progression service");
            s_cached = new AnalyticsSettings { Name = "fallback" };
        }
        return s_cached;
    }

    [OnAppLoad(AppLoadPhase.Reset)]
    internal static void ResetStatics() => s_cached = null;
}
