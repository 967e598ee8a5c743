/*
 * Sends test progression events for one fixed level when the behaviour starts. On iOS it first
 * asks for tracking permission, then initializes progression analytics and sends the start event;
 * on other platforms it sends the start at once and the completion after a delay. Without a
 * service hub, Start does nothing.
 */
using Ostrelle.TambrelKitIntegration;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace PilotKit;

/// <summary>An early test of the progression service: sends the first level's start, then its completion.</summary>
public sealed class GameAnalyticsInitializer : Behaviour
{
    public const string Level = "level001";
    public const float CompleteDelay = 10f;

    protected override void Start()
    {
        if (KitServices.Hub is not { } hub) return;
        if (hub.Platform == PlatformKind.Ios)
        {
            // Taken before the request, since the answer may arrive on another thread; the
            // follow-up is posted back here, and with no context nothing is sent.
            var context = SynchronizationContext.Current;
            hub.ProgressionAnalytics.RequestTrackingAuthorization(_ =>
            {
                if (context is null) return;
                context.Post(_ =>
                {
                    hub.ProgressionAnalytics.Initialize();
                    SendPhase1ProgressEvent();
                }, null);
            });
            return;
        }
        SendPhase1ProgressEvent();
        _ = SendCompleteLater();
    }

    private async Task SendCompleteLater()
    {
        // A true result means the object was destroyed during the wait, so no completion goes out.
        if (await GameTask.DelaySuppressCancellation(CompleteDelay, DelayType.Scaled, DestroyToken)) return;
        SendComplete();
    }

    public void InitializeWithSendEventForPhase1()
    {
        KitServices.Hub?.ProgressionAnalytics.Initialize();
        SendPhase1ProgressEvent();
    }

    public void SendPhase1ProgressEvent() =>
        KitServices.Hub?.Publisher.LevelStarted(ProgressionStatus.Start.ToString(), Level);

    public void SendComplete() => KitServices.Hub?.Publisher.LevelComplete(Level);
}
