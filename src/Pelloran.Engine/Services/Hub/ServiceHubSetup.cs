namespace Pelloran.Engine.Services.Hub;

/// <summary>What a host hands the stand-ins when it installs them.</summary>
public sealed class ServiceHubSetup
{
    /// <summary>The app's facts; its data folder holds <c>services.jsonl</c>. Null keeps the log in memory.</summary>
    public AppInfo? App { get; init; }

    /// <summary>Configuration; read from the data folder when null.</summary>
    public ServiceOptions? Options { get; init; }

    /// <summary>Wall clock for the log's time stamps and fire times; the system clock when null.</summary>
    public WallClock? Clock { get; init; }

    /// <summary>Without a window: rewarded videos are watched and consent is granted unless configured otherwise.</summary>
    public bool Headless { get; init; }

    /// <summary>Whether the debug console exists; the app's debug flag when null.</summary>
    public bool? DebugBuild { get; init; }

    /// <summary>Starts a browser for an address; the desktop opener when null (tests pass a recorder).</summary>
    public Action<string>? UrlLauncher { get; init; }
}
