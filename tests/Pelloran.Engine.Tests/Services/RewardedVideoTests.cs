/*
 * Checks which events a simulated rewarded video raises, in which frame and in what order, for
 * each configured outcome. The Show helper hooks handlers that write event and frame number into
 * one journal, then makes the show call; the tests step frames, sometimes press the close button,
 * and compare the journal with an expected string. Frames last 1/16 s, so a countdown of 0.5 s
 * takes 8 of them. Other tests cover the overlay, the service log, throwing handlers and the app's
 * pause state.
 */
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;

namespace Pelloran.Engine.Tests.Services;

public class RewardedVideoTests
{
    /// <summary>
    /// UI path of the close button, which ServiceTestHost.Click resolves to a point and taps
    /// through the scripted input.
    /// </summary>
    private const string Close = "System/RewardedVideo/Panel/Close";

    /// <summary>Shows one video and journals each event with its frame, counted from the show call's frame.</summary>
    private static (List<string> Journal, RewardedShowRequest Request) Show(ServiceTestHost s)
    {
        var journal = new List<string>();
        var start = Time.FrameCount;
        string At() => "@" + (Time.FrameCount - start);
        var req = new RewardedShowRequest();
        req.Displayed += u => journal.Add("Displayed " + u + At());
        req.Hidden += u => journal.Add("Hidden" + At());
        req.FailedToDisplay += (u, code) => journal.Add("Failed " + code + At());
        req.RewardReceived += (u, label, n) => journal.Add($"Reward {label} {n}" + At());
        // Revenue is raised by the mediation service and not by the request, so this handler goes
        // on the hub. Writing to the same journal is what makes the order of the two sources
        // comparable.
        s.Hub.Mediation.RewardedAdRevenuePaid += (u, info) => journal.Add($"Revenue {info.Revenue} {info.NetworkName}" + At());
        s.Hub.Rewarded.ShowReward(req);
        Assert.Empty(journal);   // nothing inside the call
        return (journal, req);
    }

    // Half a second of countdown at 1/16 s a frame: displayed in frame 1, over in frame 9.
    [Theory]
    [InlineData("watch", "Displayed sim-rewarded@1|Revenue 0.0125 SimNetwork@1|Reward reward 1@9|Hidden@9")]
    [InlineData("skip", "Displayed sim-rewarded@1|Revenue 0.0125 SimNetwork@1|Hidden@9")]
    [InlineData("late-reward", "Displayed sim-rewarded@1|Revenue 0.0125 SimNetwork@1|Hidden@9|Reward reward 1@10")]
    [InlineData("fail:-5", "Failed -5@1")]
    public void Each_outcome_raises_its_events_in_order(string outcome, string expected)
    {
        using var s = new ServiceTestHost("ads.rewarded.duration=0.5", "ads.rewarded.outcome=" + outcome);
        var (journal, _) = Show(s);
        // The latest expected event falls in frame 10, so 14 frames also give an unexpected extra
        // event time to appear in the journal.
        s.Step(14);
        Assert.Equal(expected, string.Join("|", journal));
        Assert.False(s.Hub.Rewarded.IsShowing);
        Assert.False(UiSystem.Get().ModalOpen);
    }

    [Fact]
    public void A_failed_show_opens_no_overlay()
    {
        // The number after the colon is the error code handed to FailedToDisplay; here only the
        // missing overlay matters.
        using var s = new ServiceTestHost("ads.rewarded.outcome=fail:3");
        Show(s);
        s.Step();
        Assert.Null(UiSystem.Get().Find("System/RewardedVideo"));
        Assert.False(UiSystem.Get().ModalOpen);
    }

    [Fact]
    public void Interactive_show_waits_for_the_close_button_after_the_reward()
    {
        using var s = new ServiceTestHost("ads.rewarded.duration=0.5", "ads.rewarded.outcome=interactive");
        var (journal, _) = Show(s);
        s.Step();
        var dump = UiSystem.Get().DumpUi();
        Assert.Contains("text=\"Rewarded video (simulated)\"", dump);
        // The countdown is only 0.5 s long, yet the label reads 1: the seconds left are rounded
        // up.
        Assert.Contains("text=\"1\"", dump);
        Assert.True(UiSystem.Get().ModalOpen);
        // This reaches frame 11, two past the end of the countdown. The reward has been given in
        // frame 9, but there is no Hidden yet, because an interactive show stays open until it is
        // closed.
        s.Step(10);
        Assert.Equal("Displayed sim-rewarded@1|Revenue 0.0125 SimNetwork@1|Reward reward 1@9", string.Join("|", journal));
        s.Click(Close);   // frame 12
        Assert.Equal("Hidden@12", journal[^1]);
        s.Step();
        Assert.Null(UiSystem.Get().Find("System/RewardedVideo"));
        Assert.False(UiSystem.Get().ModalOpen);
    }

    [Theory]
    [InlineData("interactive")]
    [InlineData("watch")]
    [InlineData("late-reward")]
    public void Closing_before_the_countdown_ends_skips(string outcome)
    {
        using var s = new ServiceTestHost("ads.rewarded.duration=3", "ads.rewarded.outcome=" + outcome);
        var (journal, _) = Show(s);
        s.Step(2);
        s.Click(Close);   // frame 3
        // The 3 s countdown would end in frame 49, so the click in frame 3 is early: the video
        // hides at once and no reward follows. The extra frames matter for late-reward, whose
        // reward otherwise comes one frame after Hidden.
        s.Step(40);
        Assert.Equal("Displayed sim-rewarded@1|Revenue 0.0125 SimNetwork@1|Hidden@3", string.Join("|", journal));
    }

    [Fact]
    public void The_countdown_runs_on_unscaled_time_and_the_loop_keeps_going()
    {
        using var s = new ServiceTestHost("ads.rewarded.duration=0.5", "ads.rewarded.outcome=watch");
        // Scaled time stands still at 0, so a countdown that used it would never reach Hidden. The
        // same 9 frames as at normal speed must be enough.
        Time.TimeScale = 0;
        var (journal, _) = Show(s);
        var frame = Time.FrameCount;
        s.Step(9);
        Assert.Equal(frame + 9, Time.FrameCount);
        Assert.Equal("Hidden@9", journal[^1]);
        Assert.DoesNotContain(s.Test.LogSink.Lines, l => l.Text.Contains("pause"));
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_run()
    {
        using var s = new ServiceTestHost("ads.rewarded.duration=0", "ads.rewarded.outcome=watch");
        var req = new RewardedShowRequest();
        var hidden = false;
        // The exception must not stop the show: Hidden still has to be raised later, and the
        // exception ends up as exactly one error line.
        req.Displayed += _ => throw new InvalidOperationException("boom");
        req.Hidden += _ => hidden = true;
        s.Hub.Rewarded.ShowReward(req);
        s.Step(3);
        Assert.True(hidden);
        Assert.Single(s.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Every_call_and_event_is_one_log_line()
    {
        using var s = new ServiceTestHost("ads.rewarded.duration=0", "ads.rewarded.outcome=watch");
        Show(s);
        s.Hub.Rewarded.ShowInterstitial("break");
        s.Step(2);
        var lines = s.Hub.Log.Records.Select(r => r.Svc + "/" + r.Op + "/" + r.Name).ToArray();
        // Calls are logged when they are made and events when they are raised, so both calls stand
        // before the first event. The revenue event is logged under mediation, the others under
        // ads.
        Assert.Equal(new[]
        {
            "app/start/", "ads/showReward/sim-rewarded", "ads/showInterstitial/break",
            "ads/event/Displayed", "mediation/event/RewardedAdRevenuePaid", "ads/event/RewardReceived", "ads/event/Hidden",
        }, lines);
    }

    [Fact]
    public void Pausing_the_app_during_a_video_is_opt_in()
    {
        using var s = new ServiceTestHost("ads.rewarded.duration=0.5", "ads.rewarded.outcome=watch", "ads.pauseAppDuringVideo=true");
        var pauses = new List<bool>();
        s.Test.Host.PauseChanged += pauses.Add;
        Show(s);
        s.Step(12);
        // One pause and one resume, and the resume needs the countdown to run on while the app is
        // paused.
        Assert.Equal(new[] { true, false }, pauses);
    }
}
