/*
 * Checks when the rewarded video service reports a video as ready, under the rules set by the
 * ads.rewarded.ready option. Each test builds its own ServiceTestHost and steps frames of 1/16 s
 * by hand, so a time in seconds becomes an exact number of frames. Handlers are added to a request
 * before ShowReward, and its events are then awaited over the following frames.
 */
using Pelloran.Engine.Services;

namespace Pelloran.Engine.Tests.Services;

public class RewardedReadinessTests
{
    // Frames of 1/16 s: frame 32 is 2 s.
    [Theory]
    [InlineData("always", 0, true)]
    [InlineData("never", 0, false)]
    [InlineData("never", 400, false)]
    [InlineData("after:2", 31, false)]
    [InlineData("after:2", 32, true)]
    [InlineData("reload:5", 0, true)]
    public void Readiness_follows_the_configured_rule(string rule, int frames, bool ready)
    {
        using var s = new ServiceTestHost("ads.rewarded.ready=" + rule);
        s.Step(frames);
        Assert.Equal(ready, s.Hub.Rewarded.IsRewardReady);
    }

    [Fact]
    public void Reload_makes_the_next_video_ready_seconds_after_each_show()
    {
        using var s = new ServiceTestHost("ads.rewarded.ready=reload:0.5", "ads.rewarded.duration=0", "ads.rewarded.outcome=watch");
        var hidden = false;
        var req = new RewardedShowRequest();
        req.Hidden += _ => hidden = true;
        s.Hub.Rewarded.ShowReward(req);
        Assert.False(s.Hub.Rewarded.IsRewardReady);
        // The reload time counts from the hide, not from the show call. Its 0.5 s is 8 frames, so
        // the video is still not ready after 7 and ready after one more.
        s.StepUntil(() => hidden);
        s.Step(7);
        Assert.False(s.Hub.Rewarded.IsRewardReady);
        s.Step();
        Assert.True(s.Hub.Rewarded.IsRewardReady);
    }

    [Fact]
    public void A_show_while_not_ready_fails_in_the_next_frame()
    {
        using var s = new ServiceTestHost("ads.rewarded.ready=never");
        int? code = null;
        var req = new RewardedShowRequest();
        req.FailedToDisplay += (_, c) => code = c;
        s.Hub.Rewarded.ShowReward(req);
        // The refusal is not raised inside ShowReward, so the code stays null until a frame has
        // run.
        Assert.Null(code);
        s.Step();
        Assert.Equal(RewardedVideoStandIn.NotReadyCode, code);
    }

    [Fact]
    public void F8_flips_readiness_and_is_logged()
    {
        using var s = new ServiceTestHost();
        // With no options the rule is "always", so the first press gives "never" and the second
        // goes back.
        s.Input.Key(Key.F8);
        s.Step();
        Assert.False(s.Hub.Rewarded.IsRewardReady);
        s.Input.Key(Key.F8);
        s.Step();
        Assert.True(s.Hub.Rewarded.IsRewardReady);
        Assert.Equal(new[] { "never", "always" }, s.Hub.Log.Of("ads", "setReadiness").Select(r => r.Name));
    }
}
