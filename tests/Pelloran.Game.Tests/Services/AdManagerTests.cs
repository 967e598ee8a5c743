/*
 * Checks that AdManager gives each caller one answer for a rewarded video and that the ad,
 * analytics and save records agree with what happened. Tests choose an outcome through the service
 * options, show a video, step the game and read the log from a mark taken beforehand. Some raise a
 * request's events by hand to force orders the simulation would not give. The rest cover revenue
 * forwarding and interstitials, which finish at once without touching the ad service.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class AdManagerTests
{
    /// <summary>
    /// Set reports whether it accepted the option, so a misspelt key or value fails here and not
    /// later as a puzzling outcome.
    /// </summary>
    private static ServiceGame Game(string outcome, string ready = "always") => new(o =>
    {
        Assert.True(o.Set("ads.rewarded.outcome", outcome));
        Assert.True(o.Set("ads.rewarded.ready", ready));
    });

    /// <summary>The ad and analytics entries a show left, in order ("ads/Displayed", "analytics/ad_imp_reward").</summary>
    private static string[] Trail(ServiceGame s, int mark) => s.Since(mark)
        .Where(r => r.Svc == "analytics" && r.Op == "logEvent" || r.Svc == "ads" && r.Op == "event")
        .Select(r => r.Svc + "/" + r.Name).ToArray();

    [Fact]
    public void Without_a_loaded_video_the_caller_hears_false_in_the_same_frame_and_nothing_is_logged()
    {
        using var s = Game("watch", "never");
        var mark = s.Mark();
        var task = AdManager.Instance.ShowRewardAsync("vip");
        // No frame is stepped between the call and this read, so the answer must already be there.
        Assert.False(ServiceGame.Done(task));
        Assert.Empty(s.Since(mark, "ads"));
        Assert.Empty(s.Since(mark, "analytics"));
    }

    /// <summary>
    /// Columns are outcome, the caller's answer, the event trail and the rewards counted. In
    /// "late-reward" the video hides before the reward arrives: the caller has already heard false,
    /// yet the reward is still logged and counted as 1.
    /// </summary>
    public static TheoryData<string, bool, string[], int> Outcomes => new()
    {
        { "watch", true, ["ads/Displayed", "analytics/ad_imp_reward", "ads/RewardReceived", "analytics/ad_receive_reward", "ads/Hidden"], 1 },
        { "skip", false, ["ads/Displayed", "analytics/ad_imp_reward", "ads/Hidden"], 0 },
        { "fail:3", false, ["ads/FailedToDisplay"], 0 },
        { "late-reward", false, ["ads/Displayed", "analytics/ad_imp_reward", "ads/Hidden", "ads/RewardReceived", "analytics/ad_receive_reward"], 1 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_video_outcome_gives_its_events_its_saved_count_and_the_callers_answer(string outcome, bool result, string[] trail, int rewards)
    {
        using var s = Game(outcome);
        var mark = s.Mark();
        var answers = new List<bool>();
        AdManager.Instance.ShowReward(answers.Add, "broker");
        s.StepUntil(() => answers.Count > 0);
        // Runs on after the first answer so that a late reward can arrive and a second answer, if
        // one were given, would be caught by the list comparison.
        s.Game.StepSeconds(4);

        Assert.Equal([result], answers);
        Assert.Equal(trail, Trail(s, mark));
        if (rewards > 0)
            Assert.Equal(["reward_name:s:broker"], s.Events(mark).Single(e => e.Name == "ad_receive_reward").Params);
        // Impressions carry no parameters even though a reward name was passed in. Assert.All
        // passes on an empty set, which covers the failed display.
        Assert.All(s.Events(mark).Where(e => e.Name == "ad_imp_reward"), e => Assert.Empty(e.Params));
        Assert.Equal(rewards, DataStore.AnalyticsData.RewardReceiveCount);
        // With no reward the saved field is expected to be absent, not 0, so null is compared in
        // that case.
        Assert.Equal(rewards == 0 ? null : rewards, s.Saved("AnalyticsData", "RewardReceiveCount")?.GetInt32());
    }

    [Fact]
    public void A_display_failure_warns_with_the_code_and_the_unit()
    {
        using var s = Game("fail:3");
        var answer = AdManager.Instance.ShowRewardAsync("vip");
        // Two frames are enough for the failure to reach the caller as false and for the warning
        // to be written.
        s.Step(2);
        Assert.False(ServiceGame.Done(answer));
        Assert.Contains("Failed To Display Rewarded Ad :: Error = 3 :: Ad Unit ID = sim-rewarded", s.Warnings);
    }

    [Fact]
    public void A_request_that_fails_and_then_hides_calls_its_owner_once()
    {
        using var s = Game("watch");
        var answers = new List<bool>();
        AdManager.Instance.ShowReward(answers.Add, "vip");
        var request = AdManager.Instance.CurrentRewardedRequest!;
        // The events are raised directly with no frame stepped. The failure answers false, and the
        // two hides after it must add nothing to the list.
        request.RaiseFailed("sim-rewarded", 5);
        request.RaiseHidden("sim-rewarded");
        request.RaiseHidden("sim-rewarded");
        var task = AdManager.Instance.ShowRewardAsync("vip");
        var second = AdManager.Instance.CurrentRewardedRequest!;
        second.RaiseHidden("sim-rewarded");
        // A second hide on an awaited request must not throw from completing the same task twice.
        second.RaiseHidden("sim-rewarded");
        Assert.Equal([false], answers);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_replaced_request_still_answers_its_own_caller()
    {
        using var s = Game("watch");
        var first = new List<bool>();
        var second = new List<bool>();
        AdManager.Instance.ShowReward(first.Add, "vip");
        AdManager.Instance.ShowReward(second.Add, "broker");
        // Both requests are open together. The first keeps its own callback and reward name and
        // ends true, while the second ends false, so one receive event naming "vip" is expected.
        s.StepUntil(() => first.Count > 0 && second.Count > 0, 400);
        Assert.Equal([true], first);
        Assert.Equal([false], second);
        Assert.Equal(["reward_name:s:vip"], s.Events().Single(e => e.Name == "ad_receive_reward").Params);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.Banner)]
    public void Each_revenue_event_becomes_one_attribution_record(AdFormat format)
    {
        using var s = Game("watch");
        AdManager.Instance.TrackMAXAdRevenuePaid();
        // Registering twice must not double the report: one revenue event still has to give a
        // single attribution record.
        AdManager.Instance.TrackMAXAdRevenuePaid();
        var info = new AdInfo(0.0125, "NetA", "unit-7", "shop");
        s.Hub.Mediation.RaiseRevenuePaid(format, info);
        s.Step(2);
        var r = Assert.Single(s.Records("attribution", "trackAdRevenue"));
        Assert.Equal(("applovin_max_sdk", 0.0125, "USD", "NetA", "unit-7", "shop"),
            (r.Name, r.Param("revenue"), r.Param("currency"), r.Param("network"), r.Param("unit"), r.Param("placement")));
        Assert.Contains("AdInfo:#" + info, s.Infos);
    }

    [Fact]
    public void Interstitials_are_never_ready_and_complete_at_once()
    {
        using var s = Game("watch");
        var called = false;
        AdManager.Instance.ShowInterstitial(() => called = true);
        Assert.True(called);
        Assert.False(AdManager.Instance.IsInterstitialReady);
        Assert.True(AdManager.Instance.ShowInterstitialAsync().IsCompletedSuccessfully);
        AdManager.Instance.ShowInterstitial();
        // Covers the three interstitial calls above: each completed without leaving any entry for
        // the ad service.
        Assert.Empty(s.Records("ads"));
    }
}
