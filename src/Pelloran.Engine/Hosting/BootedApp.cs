namespace Pelloran.Engine.Hosting;

/// <summary>A booted app: its host and services. Disposing it waits for the writes, then closes the log and the host.</summary>
public sealed class BootedApp : IDisposable
{
    private readonly FileLogSink? _logFile;
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;

    internal BootedApp(EngineHost host, string dataFolder, WallClock wall, GameRandom random, AppInfo info,
        SaveFile save, Preferences prefs, FileLogSink? logFile, SynchronizationContext? previousContext, ServiceHub? services)
    {
        Host = host;
        DataFolder = dataFolder;
        Wall = wall;
        Random = random;
        Info = info;
        Save = save;
        Prefs = prefs;
        _logFile = logFile;
        _previousContext = previousContext;
        Services = services;
    }

    /// <summary>The outside-service stand-ins, when the boot installed them.</summary>
    public ServiceHub? Services { get; }

    public EngineHost Host { get; }
    public string DataFolder { get; }
    public WallClock Wall { get; }
    public GameRandom Random { get; }
    public AppInfo Info { get; }
    public SaveFile Save { get; }
    public Preferences Prefs { get; }

    /// <summary>Path of the log file, or null when the run logs elsewhere.</summary>
    public string? LogPath => _logFile?.Path;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (SynchronizationContext.Current == Host.SyncContext) SynchronizationContext.SetSynchronizationContext(_previousContext);
        // No write may still run once the app is gone (a test deletes the folder next).
        Save.WaitForWrites();
        Prefs.WaitForWrites();
        Services?.Dispose();
        // The stores, clock and services were the host's own: they go with it.
        Host.Dispose();
        if (_logFile is not null)
        {
            Host.LogSinks.Remove(_logFile);
            _logFile.Dispose();
        }
    }
}
