/*
 * Follows the boot from the boot scene to the game scene and what it records on the way.
 * StartupController waits for the services, for at least one second and for about ten at most,
 * then loads the game scene and names in a warning any service that was late. Boot builds a host
 * whose services answer at once unless a test overrides them, and Start loads the boot scene on
 * it. Tests then step time and read the active scene, the logs and the service records.
 */
using Pelloran.App;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Game.Tests.Core;

public class StartupControllerTests : IDisposable
{
    /// <summary>
    /// Null until a test boots or builds a host, so Game may be used only after that.
    /// </summary>
    private GameTestHost? _host;

    private GameTestHost Game => _host!;

    public void Dispose() => _host?.Dispose();

    /// <summary>Boots to the boot scene with services that answer at once unless told otherwise.</summary>
    private void Boot(Action<ServiceOptions>? services = null, DateTime? startUtc = null, string? folder = null)
    {
        _host?.Dispose();
        // The quick defaults are set first and the test's own callback runs last, so it can
        // override them.
        _host = new GameTestHost(folder: folder, startUtc: startUtc, services: o =>
        {
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            o.Analytics.Delay = 0;
            o.Analytics.WorkerThread = false;
            services?.Invoke(o);
        });
        Start();
    }

    /// <summary>
    /// Kept apart from Boot so that a test can boot the same host again after Restart, with its
    /// save intact.
    /// </summary>
    private void Start()
    {
        ContentRoot.Install(Game.Host, headless: true);
        Game.Host.Scenes.LoadSceneNow(BootScene.Name);
    }

    private string Scene => Game.Host.Scenes.ActiveScene.Name;

    private IEnumerable<ServiceRecord> Properties(string name) =>
        Game.Services.Log.Records.Where(r => r.Svc == "analytics" && r.Op == "setUserProperty" && r.Name == name);

    private int Installs => Game.Services.Log.Records.Count(r => r.Svc == "analytics" && r.Op == "logEvent" && r.Name == "install");

    [Fact]
    public void With_every_service_ready_at_once_the_game_loads_after_one_second_not_before()
    {
        Boot();
        // 0.9 s falls short of the one-second minimum; the next 0.3 s goes past it.
        Game.StepSeconds(0.9);
        Assert.Equal(BootScene.Name, Scene);
        Game.StepSeconds(0.3);
        Assert.Equal(GameScene.Name, Scene);
        Assert.Contains("Load Game Scene", Game.Infos);
        Assert.Empty(Game.Warnings);
        Assert.True(SoundController.Instance!.IsAlive());
        Assert.Equal((1, 60), (Game.Host.VSyncCount, Game.Host.TargetFrameRate));
    }

    [Theory]
    [InlineData(0.6, 0.35, 0.5)]   // the window took 0.6 s to show the boot: 0.4 s more of it
    [InlineData(2.5, 0.0, 0.1)]    // a launch slower than the minimum: the game loads on the first look
    public void In_a_window_the_minimum_counts_from_the_launch(double startedAfter, double stillBoot, double game)
    {
        // Built by hand because StartedAfter must be set between making the host and loading the
        // boot scene.
        _host = new GameTestHost(services: o =>
        {
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            o.Analytics.Delay = 0;
            o.Analytics.WorkerThread = false;
        });
        Game.Host.StartedAfter = startedAfter;
        Start();
        if (stillBoot > 0)
        {
            Game.StepSeconds(stillBoot);
            Assert.Equal(BootScene.Name, Scene);
        }
        // Steps only the rest, as both times count from the boot scene: with 0.35 already run,
        // 0.15 more reaches 0.5.
        Game.StepSeconds(game - stillBoot);
        Assert.Equal(GameScene.Name, Scene);
    }

    [Fact]
    public void The_first_start_records_the_install_and_a_second_start_only_the_test_group()
    {
        // Thirty seconds before ten, the recorded hour must still be 09: the time is cut to the
        // hour, not rounded.
        Boot(startUtc: new DateTime(2026, 3, 10, 9, 59, 30, DateTimeKind.Utc));
        Game.StepSeconds(1.5);
        Assert.Equal("2026031009", Assert.Single(Properties("install_time")).Param("value"));
        Assert.Equal("0.1.0", Assert.Single(Properties("install_version")).Param("value"));
        Assert.Equal(1, Installs);
        Assert.Equal("0.1.0", DataStore.AnalyticsData.InstallVersion);

        // The service records start afresh here, so the checks below see only the second start.
        Game.Restart();
        Start();
        Game.StepSeconds(1.5);
        Assert.Empty(Properties("install_version"));
        Assert.Empty(Properties("install_time"));
        Assert.Equal(0, Installs);
        Assert.Equal("", Assert.Single(Properties("ab_pattern")).Param("value"));
    }

    [Theory]
    [InlineData(null, "ab_pattern:")]
    [InlineData("B", "ab_pattern:B")]
    public void The_test_group_is_sent_and_logged_on_every_start(string? pattern, string line)
    {
        Boot(o =>
        {
            // With no pattern the remote config stays unset, and the test group is sent and logged
            // as empty text.
            if (pattern is not null) o.Publisher.RemoteConfig = new() { ["ABPattern"] = pattern };
        });
        Game.StepSeconds(1.5);
        Assert.Contains(line, Game.Infos);
        Assert.Equal(pattern ?? "", Assert.Single(Properties("ab_pattern")).Param("value"));
    }

    [Fact]
    public void Analytics_that_never_gets_ready_holds_the_boot_for_ten_seconds_and_leaves_the_install_unrecorded()
    {
        // This status keeps analytics from getting ready, so only the ten-second limit ends the
        // wait: 9.9 s is still boot, 10.2 s is the game.
        Boot(o => o.Analytics.DependencyStatus = 2);
        Game.StepSeconds(9.9);
        Assert.Equal(BootScene.Name, Scene);
        Game.StepSeconds(0.3);
        Assert.Equal(GameScene.Name, Scene);
        Assert.Contains(Game.Warnings, w => w.Contains("FirebaseAnalytics", StringComparison.Ordinal));
        Assert.DoesNotContain(Game.Warnings, w => w.Contains("GameAnalytics", StringComparison.Ordinal));
        // The install version is stored only when analytics was ready to receive it.
        Assert.Equal("", DataStore.AnalyticsData.InstallVersion);
        Assert.Equal(0, Installs);
        Assert.Contains("ab_pattern:", Game.Infos);
    }

    [Fact]
    public void An_ad_service_that_never_starts_is_named_when_the_boot_goes_on()
    {
        Boot(o => o.Publisher.AdServiceInitDelay = null);
        Game.StepSeconds(10.2);
        Assert.Equal(GameScene.Name, Scene);
        Assert.Contains(Game.Warnings, w => w.Contains("advertising", StringComparison.Ordinal));
        // Analytics was ready here, so the missing ad service does not stop the install from being
        // recorded.
        Assert.Equal("0.1.0", DataStore.AnalyticsData.InstallVersion);
    }

    [Fact]
    public void Destroying_the_controller_mid_wait_loads_nothing_and_logs_no_error()
    {
        Boot(o => o.Publisher.AdServiceInitDelay = null);
        Game.StepSeconds(0.5);
        // Half a second in, the wait is still pending; the 11 s that follow pass the ten-second
        // limit, where a surviving wait would load the game.
        EngineObject.Destroy(EngineObject.FindFirstObjectByType<StartupController>()!.GameObject);
        Game.StepSeconds(11);
        Assert.Equal(BootScene.Name, Scene);
        Assert.DoesNotContain("Load Game Scene", Game.Infos);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void The_loading_icon_turns_backwards_at_half_a_turn_a_second()
    {
        Boot();
        var icon = EngineObject.FindFirstObjectByType<StartupController>()!.LoadingImage!;
        Game.Step();
        var before = icon.Transform.LocalEulerAngles.Z;
        Game.StepSeconds(0.25);
        // Adding 360 before the remainder handles a wrap past zero: from 10 to 325 degrees gives
        // (10 - 325 + 360) % 360 = 45, which is 180 degrees a second for 0.25 s.
        var turned = (before - icon.Transform.LocalEulerAngles.Z + 360) % 360;
        Assert.InRange(turned, 44f, 46f);
    }
}
