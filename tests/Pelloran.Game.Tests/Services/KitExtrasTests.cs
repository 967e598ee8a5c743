/*
 * Checks the kit's own entry points, which games can call without AdManager: reward, interstitial
 * and banner calls, the start-up wait and an early test component. Each test starts its own
 * ServiceGame, calls the kit, steps past the delays involved and counts callbacks or log records.
 */
using Ostrelle.TambrelKitIntegration;
using PebbleRun.Scenes.Initialize;
using PilotKit;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class KitExtrasTests
{
    /// <summary>
    /// Columns are outcome, whether a video is ready, rewards and closes. Closes is 1 in every row,
    /// including the last, where no video is ready and "watch" never gets to play.
    /// </summary>
    [Theory]
    [InlineData("watch", true, 1, 1)]
    [InlineData("skip", true, 0, 1)]
    [InlineData("fail:7", true, 0, 1)]
    [InlineData("watch", false, 0, 1)]
    public void The_kits_own_reward_call_closes_once_whatever_the_outcome(string outcome, bool ready, int rewards, int closes)
    {
        using var s = new ServiceGame(o => Assert.True(o.Set("ads.rewarded.outcome", outcome)));
        s.Hub.Rewarded.Readiness = ready ? RewardedReadiness.Always : RewardedReadiness.Never;
        int rewarded = 0, closed = 0;
        AdService.ShowReward(() => closed++, () => rewarded++);
        s.Game.StepSeconds(4);
        Assert.Equal((rewards, closes), (rewarded, closed));
    }

    [Fact]
    public void The_kits_interstitial_and_banner_calls_show_nothing_and_close_at_once()
    {
        using var s = new ServiceGame();
        var closed = 0;
        AdService.ShowInterstitial(() => closed++);
        // The banner request is recorded once, but the interstitial call leaves no record and
        // still closes, so its caller can carry on.
        AdService.Initialize(withBanner: true);
        s.Step(2);
        Assert.Equal(1, closed);
        Assert.Single(s.Records("ads", "showBanner"));
        Assert.Empty(s.Records("ads", "showInterstitial"));
    }

    [Fact]
    public void The_start_wait_ends_once_the_ad_service_is_up()
    {
        // The ad service comes up after half a second and the rig does not wait for it, so the
        // wait is still pending after 3 frames and done once 0.6 more seconds have passed.
        using var s = new ServiceGame(o => o.Publisher.AdServiceInitDelay = 0.5, waitForKit: false);
        var wait = s.Game.InLoop(() => TambrelKitInitializer.InitializeAsyncTask(CancellationToken.None));
        s.Step(3);
        Assert.False(wait.IsCompleted);
        s.Game.StepSeconds(0.6);
        s.Step(2);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(TambrelKitInitializer.IsInitialized);
        // Once start-up is over, a new call returns a finished task without needing a frame.
        Assert.True(TambrelKitInitializer.InitializeAsyncTask(CancellationToken.None).IsCompletedSuccessfully);
    }

    [Fact]
    public void The_early_test_component_sends_the_first_level_start_then_its_completion()
    {
        using var s = new ServiceGame();
        s.Game.LoadScene(_ => new GameObject("Pilot").AddComponent<GameAnalyticsInitializer>());
        s.Step(2);
        var started = Assert.Single(s.Records("publisher", "levelStarted"));
        Assert.Equal(("Start", "level001"), (started.Name, started.Param("score")));
        Assert.Empty(s.Records("publisher", "levelComplete"));
        // The delay is read from the component, with 0.1 added to be past it; before this point
        // just the level start may have been sent.
        s.Game.StepSeconds(GameAnalyticsInitializer.CompleteDelay + 0.1);
        Assert.Equal("level001", Assert.Single(s.Records("publisher", "levelComplete")).Name);
    }
}
