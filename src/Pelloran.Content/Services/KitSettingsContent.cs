using Ostrelle.TambrelKitIntegration;
using Pelloran.Engine;

namespace Pelloran.Content;

/// <summary>The kit's two settings assets: the attribution token and the routes of the publisher kit's streams.</summary>
public static class KitSettingsContent
{
    public const string AppToken = "sim-token";

    public static AdjustSettings Adjust => new()
    {
        Name = "AdjustSettings",
        _appToken = new PlatformDependString { _iosValue = AppToken, _androidValue = AppToken },
    };

    public static AnalyticsSettings Analytics => new()
    {
        Name = "AnalyticsSettings",
        _adjustRegisterForStandardEvents = false,
        _adjustRegisterForUAEvents = true,
        _firebaseRegisterForStandardEvents = true,
        _firebaseRegisterForUAEvents = true,
    };

    /// <summary>Puts both assets into the resources, where the kit looks for them by path.</summary>
    public static void Register()
    {
        Resources.Register(AdjustSettings.AssetPath, Adjust);
        Resources.Register(AnalyticsSettings.AssetPath, Analytics);
    }
}
