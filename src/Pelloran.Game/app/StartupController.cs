using System.Globalization;
using System.Numerics;
using Ostrelle.Native;
using Ostrelle.TambrelKitIntegration;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.App;

/// <summary>
/// The boot scene's sequence: spins the loading icon while the services come up, records a first start in
/// analytics, starts the reminders and loads the scene "Game".
/// </summary>
public sealed class StartupController : Behaviour
{
    public const string GameScene = "Game";

    /// <summary>Degrees per second the loading icon turns (toward decreasing angle).</summary>
    public const float SpinSpeed = 180f;

    private RectTransform? _loadingImage;

    /// <summary>
    /// The shortest time from the launch to the game scene, in seconds of game time: in a window, the time the
    /// process took to show the boot scene counts (<see cref="EngineHost.StartedAfter"/>).
    /// </summary>
    public float MinWaitTime { get; set; } = 1f;

    /// <summary>Seconds of game time after which the boot goes on without the services still missing.</summary>
    public float ServiceTimeout { get; set; } = 10f;

    /// <summary>The loading icon; set by the scene.</summary>
    public RectTransform? LoadingImage
    {
        get => _loadingImage;
        set => _loadingImage = value;
    }

    protected override void Start()
    {
        if (EngineHost.Current is { } host)
        {
            host.VSyncCount = 1;
            host.TargetFrameRate = 60;
        }
        LoadSequence(DestroyToken).Forget();
    }

    protected override void Update()
    {
        if (_loadingImage is null) return;
        var e = _loadingImage.Transform.LocalEulerAngles;
        _loadingImage.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z - SpinSpeed * Time.DeltaTime);
    }

    private async Task LoadSequence(CancellationToken ct)
    {
        var adServiceReady = false;
        ServiceHub.Find()?.Publisher.AddAdServiceInitializedListener(() => adServiceReady = true);

        var waitStart = Time.Elapsed;
        var launched = EngineHost.Current?.StartedAfter ?? 0;
        bool ServicesReady() => adServiceReady && FirebaseAnalytics.Initialized && GameAnalytics.Initialized;
        await GameTask.WaitUntil(() =>
        {
            var waited = Time.Elapsed - waitStart;
            // A service that never answers must not hold the boot scene up for the whole run.
            return waited + launched >= MinWaitTime && (ServicesReady() || waited >= ServiceTimeout);
        }, ct);
        if (!adServiceReady) Log.Warning($"Start-up: the advertising service is not ready after {ServiceTimeout} s; going on without it");
        if (!FirebaseAnalytics.Initialized) Log.Warning($"Start-up: event analytics (FirebaseAnalytics) is not ready after {ServiceTimeout} s; going on without it");
        if (!GameAnalytics.Initialized) Log.Warning($"Start-up: progression analytics (GameAnalytics) is not ready after {ServiceTimeout} s; going on without it");

        AdManager.Instance.TrackMAXAdRevenuePaid();

        // An install that could not be reported stays unrecorded, so a later start reports it.
        var firstStart = string.IsNullOrEmpty(DataStore.AnalyticsData.InstallVersion) && FirebaseAnalytics.Initialized;
        if (firstStart)
        {
            var version = NativeUtils.GetVersion();
            AnalyticsManager.Instance.SetUserProperty("install_version", version);
            AnalyticsManager.Instance.SetUserProperty("install_time", UtcNow().ToString("yyyyMMddHH", CultureInfo.InvariantCulture));
            DataStore.AnalyticsData.InstallVersion = version;
            DataStore.SaveAnalytics();
        }

        var abPattern = RemoteConfigManager.RemoteData().ABPattern;
        AnalyticsManager.Instance.SetUserProperty("ab_pattern", abPattern);
        Log.Info("ab_pattern:" + abPattern);

        if (firstStart) AnalyticsManager.Instance.LogInstall();

        NotificationManager.Initialize();

        Log.Info("Load Game Scene");
        await SceneManager.LoadSceneAsync(GameScene);
    }

    private static DateTime UtcNow() =>
        (WallClock.Current ?? throw new InvalidOperationException("No wall clock: the boot sets WallClock.Current.")).UtcNow;
}
