using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Services.Kit;

/// <summary>Starts the kit's analytics once the publisher kit is up; a failed dependency check keeps the event service off for the run.</summary>
public static class SdkInitializer
{
    public static void Initialize()
    {
        if (ServiceHub.Find() is not { } hub) return;
        hub.Publisher.AddInitializedListener(() =>
        {
            hub.EventAnalytics.CheckDependencies(status =>
            {
                if (status == 0) FirebaseAnalytics.Initialized = true;
                else Log.Error($"Event analytics dependencies are not available (status {status}); its events are dropped this run");
            });
            hub.ProgressionAnalytics.Initialize();
        });
    }
}
