using Pelloran.Engine;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>Which analytics service hears which of the publisher kit's event streams.</summary>
public sealed class AnalyticsSettings : SettingsAsset
{
    public const string AssetPath = "Ostrelle.AnalyticsSettings";

    private static readonly RunLocal<AnalyticsSettings?> s_cached = new("AnalyticsSettings");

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
        if (s_cached.Value is not null) return s_cached.Value;
        s_cached.Value = Resources.Load<AnalyticsSettings>(AssetPath);
        if (s_cached.Value is null)
        {
            Log.Error($"kit: settings asset '{AssetPath}' is missing; the publisher events reach only the progression service");
            s_cached.Value = new AnalyticsSettings { Name = "fallback" };
        }
        return s_cached.Value;
    }
}
