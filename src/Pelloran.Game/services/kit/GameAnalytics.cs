using Pelloran.Engine.Services;

namespace Pelloran.Services.Kit;

/// <summary>The kit's wrapper of the progression analytics service.</summary>
public static class GameAnalytics
{
    public static bool Initialized => ServiceHub.Find()?.ProgressionAnalytics.IsInitialized ?? false;
}
