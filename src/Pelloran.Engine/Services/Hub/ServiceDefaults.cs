namespace Pelloran.Engine.Services.Hub;

/// <summary>The stand-ins' authored defaults, the values a missing <c>services.json</c> gives.</summary>
public static class ServiceDefaults
{
    public const string ConfigFileName = "services.json";

    public const double InitDelay = 0.3;
    public const double AdServiceInitDelay = 0.3;
    public const double MinInterstitialInterval = 30;

    public const double RewardedDuration = 3;
    public const string RewardedUnitId = "sim-rewarded";
    public const string RewardLabel = "reward";
    public const int RewardAmount = 1;
    public const string RewardedTitle = "Rewarded video (simulated)";
    public const double Revenue = 0.0125;
    public const string RevenueNetwork = "SimNetwork";
    public const string RevenuePlacement = "sim";

    public const int DependencyStatus = 0;
    public const double AnalyticsDelay = 0.1;

    public const string StoreBase = "https://store.example.org";
    public const int DeviceWidth = 1080;
    public const int DeviceHeight = 2340;
    public const double DeviceDensity = 3.0;
    public const int DeviceSdk = 30;
    public const string DeviceLanguage = "en";
    public const int DeviceVersionCode = 1;

    /// <summary>Opens the debug console panel.</summary>
    public const Key ConsoleKey = Key.Backquote;

    /// <summary>Flips the simulated rewarded video between loaded and not loaded.</summary>
    public const Key ReadinessKey = Key.F8;

    /// <summary>Name of the canvas above all others that holds the stand-ins' overlays.</summary>
    public const string SystemCanvasName = "System";
}
