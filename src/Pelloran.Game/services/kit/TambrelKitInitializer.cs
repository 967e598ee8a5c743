using Ostrelle.TambrelKitIntegration;
using Pelloran.Engine;

namespace PebbleRun.Scenes.Initialize;

/// <summary>Waits for the publisher kit's advertising service.</summary>
public static class TambrelKitInitializer
{
    public static bool IsInitialized { get; private set; }

    public static async Task InitializeAsyncTask(CancellationToken cancellationToken)
    {
        if (IsInitialized) return;
        KitServices.Hub?.Publisher.AddAdServiceInitializedListener(() => IsInitialized = true);
        await GameTask.WaitUntil(() => IsInitialized, cancellationToken);
    }

    [OnAppLoad(AppLoadPhase.Reset)]
    internal static void ResetStatics() => IsInitialized = false;
}
