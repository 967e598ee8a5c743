/*
 * Lets callers await the advertising service: a listener sets a run-local flag, the wait polls it,
 * and later calls return at once.
 */
using Ostrelle.TambrelKitIntegration;
using Pelloran.Engine;

namespace PebbleRun.Scenes.Initialize;

/// <summary>Waits for the publisher kit's advertising service.</summary>
public static class TambrelKitInitializer
{
    private static readonly RunLocal<bool> s_isInitialized = new("TambrelKitInitializer.IsInitialized");
    public static bool IsInitialized { get => s_isInitialized.Value; private set => s_isInitialized.Value = value; }

    public static async Task InitializeAsyncTask(CancellationToken cancellationToken)
    {
        if (IsInitialized) return;
        KitServices.Hub?.Publisher.AddAdServiceInitializedListener(() => IsInitialized = true);
        // Cancelling ends this wait but not the listener, which can still set the flag afterwards.
        await GameTask.WaitUntil(() => IsInitialized, cancellationToken);
    }
}
