namespace Pelloran.Engine.Services.Analytics;

/// <summary>The progression analytics service: started once, progression events, and the iOS tracking authorisation request.</summary>
public interface IProgressionAnalytics
{
    bool IsInitialized { get; }
    void Initialize();

    /// <summary>Asks the user for tracking authorisation; the answer comes on a worker thread, so the receiver must post it to the loop itself.</summary>
    void RequestTrackingAuthorization(Action<TrackingAuthorization> answer);

    void AddProgressionEvent(ProgressionStatus status, string progression01);
}
