namespace Ostrelle.TambrelKitIntegration;

/// <summary>
/// Receives the tracking-authorisation answer, which a phone delivers on a thread of its own, and runs the
/// callback on the main thread whatever the answer.
/// </summary>
public sealed class GameAnalyticsATTListener
{
    private SynchronizationContext? _synchronizationContext;
    private Action? _callback;

    /// <summary>Captures the calling (main) thread's context for the answers.</summary>
    public void Initialize(Action callback)
    {
        _synchronizationContext = SynchronizationContext.Current;
        _callback = callback;
    }

    public void GameAnalyticsATTListenerNotDetermined() => Post();
    public void GameAnalyticsATTListenerRestricted() => Post();
    public void GameAnalyticsATTListenerDenied() => Post();
    public void GameAnalyticsATTListenerAuthorized() => Post();

    private void Post()
    {
        if (_synchronizationContext is not { } context || _callback is not { } callback) return;
        context.Post(_ => callback(), null);
    }
}
