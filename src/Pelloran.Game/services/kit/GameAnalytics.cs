/*
 * Starts the progression service and passes level events to it. Initialize goes straight to
 * InternalInitialize, except on iOS, where the tracking answer first travels through the listener
 * and any answer leads to the same start. Until then LogEvent queues what it receives, and
 * InternalInitialize drains that queue back through LogEvent.
 */
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>
/// The kit's wrapper of the progression analytics service. Of the publisher events it turns only the level
/// events into progression events; earlier ones wait in a queue.
/// </summary>
public static class GameAnalytics
{
    public const string ObjectName = "GameAnalytics";

    /// <summary>
    /// Matching is by exact case: "level_started" gives Start, while "Level_Started" is not found
    /// and LogEvent drops it.
    /// </summary>
    private static readonly Dictionary<string, ProgressionStatus> _progressEventConvertMap = new(StringComparer.Ordinal)
    {
        ["level_started"] = ProgressionStatus.Start,
        ["level_complete"] = ProgressionStatus.Complete,
        ["level_failed"] = ProgressionStatus.Fail,
    };

    private static readonly RunLocal<EventQueue> _eventQueue = new("GameAnalytics", static () => new());
    private static readonly RunLocal<GameAnalyticsATTListener> _attListener = new("GameAnalytics", static () => new());
    private static readonly RunLocal<bool> s_initialized = new("GameAnalytics.Initialized");
    public static bool Initialized { get => s_initialized.Value; private set => s_initialized.Value = value; }

    public static void Initialize()
    {
        if (Initialized) return;
        if (KitServices.Hub is not { } hub) return;
        var holder = new GameObject(ObjectName);
        holder.AddComponent<ProgressionHolder>();
        EngineObject.DontDestroyOnLoad(holder);
        if (hub.Platform == PlatformKind.Ios)
        {
            // The listener needs its callback and context before the request goes out, since it
            // ignores an answer that comes without them.
            _attListener.Value.Initialize(InternalInitialize);
            // Read here so that the answer's lambda uses this instance and does not look up the
            // run-local value on whatever thread delivers it.
            var listener = _attListener.Value;
            hub.ProgressionAnalytics.RequestTrackingAuthorization(answer => Answer(listener, answer));
        }
        else
        {
            InternalInitialize();
        }
    }

    private static void Answer(GameAnalyticsATTListener listener, TrackingAuthorization answer)
    {
        switch (answer)
        {
            case TrackingAuthorization.NotDetermined: listener.GameAnalyticsATTListenerNotDetermined(); break;
            case TrackingAuthorization.Restricted: listener.GameAnalyticsATTListenerRestricted(); break;
            case TrackingAuthorization.Denied: listener.GameAnalyticsATTListenerDenied(); break;
            default: listener.GameAnalyticsATTListenerAuthorized(); break;
        }
    }

    public static void InternalInitialize()
    {
        if (Initialized) return;
        if (KitServices.Hub is not { } hub) return;
        hub.ProgressionAnalytics.Initialize();
        // Must be set before the drain: otherwise LogEvent would put each dequeued event back and
        // the loop would not end.
        Initialized = true;
        _eventQueue.Value.ProcessEventQueue(LogEvent);
    }

    public static void LogEvent(PublisherEvent gameEvent)
    {
        if (gameEvent is null) return;
        if (!Initialized)
        {
            // Names are not checked yet, so the queue also holds events that the drain will
            // discard.
            _eventQueue.Value.Enqueue(gameEvent);
            return;
        }
        if (!_progressEventConvertMap.TryGetValue(gameEvent.Name, out var status)) return;
        // Stays null when the event has no "level" parameter; the progression event is still sent,
        // with the text made from null.
        object? level = null;
        gameEvent.Parameters?.TryGetValue("level", out level);
        KitServices.Hub?.ProgressionAnalytics.AddProgressionEvent(status, KitServices.Text(level));
    }

    /// <summary>Marks the scene object the progression service lives on.</summary>
    public sealed class ProgressionHolder : Behaviour { }
}
