using Pelloran.Engine;

namespace Pelloran.Services.Kit;

/// <summary>The kit's wrapper of the event analytics service; ready once its dependency check passed.</summary>
public static class FirebaseAnalytics
{
    /// <summary>Whether the event service passed its dependency check this run.</summary>
    public static bool Initialized { get; internal set; }

    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics() => Initialized = false;
}
