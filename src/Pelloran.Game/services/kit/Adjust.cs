using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>The kit's wrapper of the attribution service. Events before its start are dropped, not queued.</summary>
public static class Adjust
{
    public const string ObjectName = "Adjust";

    private static readonly RunLocal<Action?> _onInitialized = new("Adjust.WhenInitialized");
    private static readonly RunLocal<bool> s_initialized = new("Adjust.Initialized");
    public static bool Initialized { get => s_initialized.Value; private set => s_initialized.Value = value; }

    public static void Initialize(string appToken)
    {
        if (Initialized) return;
        if (KitServices.Hub is not { } hub) return;
        var config = new AttributionConfig(appToken, AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = true,
            LogDelegate = line => hub.Publisher.DebugLog(line),
        };
        var holder = new GameObject(ObjectName);
        holder.AddComponent<AttributionHolder>();
        EngineObject.DontDestroyOnLoad(holder);
        hub.Attribution.Start(config);
        Initialized = true;
        _onInitialized.Value?.Invoke();
    }

    /// <summary>Tracks a publisher event under its name, its parameters as text callback parameters.</summary>
    public static void LogEvent(PublisherEvent gameEvent)
    {
        if (!Initialized || gameEvent is null) return;
        if (KitServices.Hub is not { } hub) return;
        var ev = new AttributionEvent(gameEvent.Name);
        if (gameEvent.Parameters is { } ps)
            foreach (var (key, value) in ps) ev.AddCallbackParameter(key, KitServices.Text(value));
        hub.Publisher.DebugLog($"Tracking Adjust Event '{gameEvent.Name}'");
        hub.Attribution.TrackEvent(ev);
    }

    /// <summary>Runs once the service has started; replaces an earlier callback.</summary>
    public static void WhenInitialized(Action callback) => _onInitialized.Value = callback;

    /// <summary>Marks the scene object the attribution service lives on.</summary>
    public sealed class AttributionHolder : Behaviour { }
}
