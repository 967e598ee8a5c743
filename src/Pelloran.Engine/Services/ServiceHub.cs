namespace Pelloran.Engine.Services;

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

    private void ReadKeys()
    {
        if (Input.GetKeyDown(ServiceDefaults.ReadinessKey)) Rewarded.ToggleReady();
    }

    public void Dispose() => Log.Dispose();
}
