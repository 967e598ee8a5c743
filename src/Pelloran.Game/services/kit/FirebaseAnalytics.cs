namespace Pelloran.Services.Kit;

/// <summary>The kit's wrapper of the event analytics service.</summary>
public static class FirebaseAnalytics
{
    public const string ServiceName = "firebase";

    /// <summary>Whether the service is up; the kit's start-up sets it.</summary>
    public static bool Initialized { get; set; }

    /// <summary>Runs at app load.</summary>
    public static void ResetStatics() => Initialized = false;
}
