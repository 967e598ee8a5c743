namespace Pelloran.Engine.Services.Hub;

/// <summary>What every stand-in shares: the host, its loop hooks, the service log and the clocks.</summary>
public sealed class ServiceContext
{
    public ServiceContext(EngineHost host, ServiceLog log, WallClock clock, bool headless, AppInfo? app = null)
    {
        Host = host;
        Log = log;
        Clock = clock;
        Headless = headless;
        App = app;
        Loop = new ServiceLoop(host);
    }

    public EngineHost Host { get; }
    public ServiceLog Log { get; }
    public ServiceLoop Loop { get; }
    public WallClock Clock { get; }
    public bool Headless { get; }
    public AppInfo? App { get; }

    /// <summary>Logs a raised event and runs it (already on the loop).</summary>
    internal void Event(string svc, string name, params (string Key, object? Value)[] ps) => Log.Write(svc, "event", name, ps);

    /// <summary>The canvas above every other one, made on first use and kept across scene loads.</summary>
    public Canvas SystemCanvas()
    {
        if (_system is not null && _system.IsAlive()) return _system;
        foreach (var c in EngineObject.FindObjectsByType<Canvas>(includeInactive: true))
            if (c.IsSystem && c.IsAlive()) return _system = c;
        var canvas = Ui.OverlayCanvas(ServiceDefaults.SystemCanvasName, sortOrder: short.MaxValue);
        canvas.IsSystem = true;
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        return _system = canvas;
    }

    private Canvas? _system;
}
