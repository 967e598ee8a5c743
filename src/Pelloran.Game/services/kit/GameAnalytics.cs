namespace Pelloran.Services.Kit;

/// <summary>The kit's wrapper of the progression analytics service.</summary>
public static class GameAnalytics
{
    public const string ServiceName = "gameanalytics";

    /// <summary>Whether the service is up; the kit's start-up sets it.</summary>
    public static bool Initialized { get; set; }

    /// <summary>Runs at app load.</summary>
    public static void ResetStatics() => Initialized = false;
}
