namespace Pelloran.Engine.Services.Hub;

/// <summary>
/// Every outside service of the app as a desktop stand-in, made from one configuration and installed on a
/// host with one call. The game reaches them through <see cref="Get"/>.
/// </summary>
public sealed class ServiceHub : IDisposable
{
    private ServiceHub(EngineHost host, ServiceHubSetup setup)
    {
        Options = setup.Options ?? ServiceOptions.Load(setup.App?.DataFolder);
        var clock = setup.Clock ?? WallClock.Real();
        Clock = clock;
        var path = setup.App is { } app ? Path.Combine(app.DataFolder, ServiceLog.FileName) : null;
        Log = new ServiceLog(path, () => clock.UtcNow, null,
            ("version", setup.App?.Version ?? AppDefaults.Version), ("platform", Options.Platform.ToString().ToLowerInvariant()),
            ("headless", setup.Headless));
        Context = new ServiceContext(host, Log, clock, setup.Headless, setup.App);
        var outcome = Options.Ads.RewardedOutcome ?? (setup.Headless ? RewardedOutcome.Watch : RewardedOutcome.Interactive);
        var mediation = new MediationStandIn(Context);
        Mediation = mediation;
        Rewarded = new RewardedVideoStandIn(Context, Options.Ads, mediation, outcome);
        Publisher = new PublisherKitStandIn(Context, Options.Publisher, Rewarded);
        Attribution = new AttributionStandIn(Context);
        EventAnalytics = new EventAnalyticsStandIn(Context, Options.Analytics);
        ProgressionAnalytics = new ProgressionAnalyticsStandIn(Context, Options.Analytics);
        Social = new SocialKitStandIn(Context, Options.Social);
        Native = Options.Native.Plugin == NativePlugin.AndroidSim ? new FakeAndroidDevice(Context, Options.Native) : new StubNativeBridge(Context);
        Notifications = new NotificationStandIn(Context);
        Haptics = new HapticsStandIn(Context, Options.Haptics);
        Urls = new UrlOpenerStandIn(Context, Options.Native, setup.UrlLauncher);
        var console = new DebugConsole(Context, setup.DebugBuild ?? setup.App?.IsDebugBuild ?? AppInfo.CompiledAsDebug);
        _console = console;
        DebugConsole = console;
        console.AddValue("Services", 10, "RewardedReady", () => Rewarded.IsRewardReady,
            ready => Rewarded.Readiness = ready ? RewardedReadiness.Always : RewardedReadiness.Never);
        host.Register(FramePhase.Input, ReadKeys);
        host.Quitting += Dispose;
    }

    /// <summary>Makes the stand-ins for a host and keeps them as its system; a second call returns the first hub.</summary>
    public static ServiceHub Install(EngineHost host, ServiceHubSetup? setup = null) =>
        host.GetSystem(h => new ServiceHub(h, setup ?? new ServiceHubSetup()));

    /// <summary>The running host's hub; throws when none was installed.</summary>
    public static ServiceHub Get() =>
        (EngineHost.Current ?? throw new InvalidOperationException("no running EngineHost")).FindSystem<ServiceHub>()
        ?? throw new InvalidOperationException("no services installed; call ServiceHub.Install at boot");

    /// <summary>The running host's hub, or null.</summary>
    public static ServiceHub? Find() => EngineHost.Current?.FindSystem<ServiceHub>();

    public ServiceOptions Options { get; }
    public ServiceLog Log { get; }
    public WallClock Clock { get; }
    public ServiceContext Context { get; }
    public PlatformKind Platform => Options.Platform;

    public IRewardedVideoService Rewarded { get; }
    public IMediationService Mediation { get; }
    public IPublisherKit Publisher { get; }
    public IAttributionService Attribution { get; }
    public IEventAnalytics EventAnalytics { get; }
    public IProgressionAnalytics ProgressionAnalytics { get; }
    public ISocialKit Social { get; }

    /// <summary>The bridge to the platform: the simulated Android device with <c>native.plugin=android-sim</c>, else a stub that throws.</summary>
    public INativeBridge Native { get; }

    /// <summary>Which device-utilities plug-in the game should use.</summary>
    public NativePlugin NativePlugin => Options.Native.Plugin;

    /// <summary>The store's web address that app pages hang under.</summary>
    public string StoreBase => Options.Native.StoreBase;

    public INotificationService Notifications { get; }
    public IHaptics Haptics { get; }
    public IUrlOpener Urls { get; }
    public IDebugConsole DebugConsole { get; }

    private readonly DebugConsole _console;

    private void ReadKeys()
    {
        if (Input.GetKeyDown(ServiceDefaults.ReadinessKey)) Rewarded.ToggleReady();
        if (Input.GetKeyDown(ServiceDefaults.ConsoleKey)) _console.Toggle();
    }

    public void Dispose() => Log.Dispose();
}
