using Pelloran.Engine.Services;

namespace Pelloran.Services.Kit;

/// <summary>Starts the kit's services; the analytics wrappers report ready once the publisher kit is up.</summary>
public static class SdkInitializer
{
    public static void Initialize()
    {
        var kit = ServiceHub.Find()?.Publisher;
        if (kit is null) return;
        kit.AddInitializedListener(static () =>
        {
            FirebaseAnalytics.Initialized = true;
            GameAnalytics.Initialized = true;
        });
    }
}
