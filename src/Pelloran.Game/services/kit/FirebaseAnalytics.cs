using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>
/// The kit's wrapper of the event analytics service: ready once its dependency check passed; publisher events
/// that come earlier wait in a queue.
/// </summary>
public static class FirebaseAnalytics
{
    private static readonly RunLocal<EventQueue> _eventQueue = new("FirebaseAnalytics", static () => new());

    private static readonly RunLocal<bool> s_initialized = new("FirebaseAnalytics.Initialized");
    public static bool Initialized { get => s_initialized.Value; private set => s_initialized.Value = value; }

    /// <summary>Publisher events waiting for the service.</summary>
    public static int QueuedCount => _eventQueue.Value.Count;

    public static void Initialize()
    {
        if (Initialized) return;
        if (KitServices.Hub is not { } hub) return;
        // The stand-in hands the worker thread's answer over to the loop.
        hub.EventAnalytics.CheckDependencies(OnDependencyStatus);
    }

    private static void OnDependencyStatus(int status)
    {
        if (Initialized) return;
        if (status != 0)
        {
            Log.Error($"Firebase: Could not resolve all Firebase dependencies: {status}");
            return;
        }
        Log.Info($"Firebase: Resolve complete Firebase dependencies: {status}");
        Initialized = true;
        _eventQueue.Value.ProcessEventQueue(LogEvent);
    }

    public static void LogEvent(PublisherEvent gameEvent)
    {
        if (gameEvent is null) return;
        if (!Initialized)
        {
            _eventQueue.Value.Enqueue(gameEvent);
            return;
        }
        if (string.IsNullOrEmpty(gameEvent.Name)) return;
        if (KitServices.Hub is not { } hub) return;
        var entries = gameEvent.Parameters ?? new Dictionary<string, object?>();
        var parameters = new List<AnalyticsParameter>(entries.Count);
        foreach (var (key, value) in entries)
        {
            if (string.IsNullOrEmpty(key)) continue;
            parameters.Add(ToParameter(key, value));
        }
        hub.EventAnalytics.LogEvent(gameEvent.Name, parameters.ToArray());
        hub.Publisher.DebugLog($"Log firebase event: {gameEvent.Name} : Param Count = {entries.Count}");
    }

    /// <summary>Whole numbers go as 64-bit integers, fractions as doubles, anything else as its text.</summary>
    public static AnalyticsParameter ToParameter(string key, object? value) => value switch
    {
        int i => new AnalyticsParameter(key, i),
        long l => new AnalyticsParameter(key, l),
        float f => new AnalyticsParameter(key, (double)f),
        double d => new AnalyticsParameter(key, d),
        _ => new AnalyticsParameter(key, KitServices.Text(value)),
    };
}
