/*
 * Checks a button that pays a reward either for a held ticket or for a watched video. Every test
 * builds its own RewardButtonRig, calls Setup before the press, and then steps frames so that the
 * press can play out. Results are read from the outcomes the owner received, the ticket count in
 * DataStore, the button's own state and the recorded ad calls and events. The ticket count is
 * shared static state, so a test that changes it midway writes straight to DataStore.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class UIRewardButtonTests
{
    [Fact]
    public void Held_tickets_show_their_count_and_free_and_a_press_spends_one_without_a_video()
    {
        using var r = new RewardButtonRig(tickets: 2);
        r.Setup();
        r.S.Step();
        Assert.Equal(("x2", "Free", true, true, false), (r.Count, r.Label, r.Shown("TicketIcon"), r.Shown("TicketCount"), r.Shown("VideoIcon")));
        // The mark is taken before the press, so the check for ad records covers what the press
        // caused and not what the setup did.
        var mark = r.S.Mark();
        r.Press();
        r.S.Step();
        Assert.Equal([true], r.Outcomes);
        // One of the two tickets is spent, and the saved copy must agree with the one in memory.
        Assert.Equal((1, 1), (DataStore.TicketData.VideoTicket, r.SavedTickets));
        Assert.False(r.Button.Interactive);
        Assert.False(r.MusicPaused);
        Assert.Empty(r.S.Since(mark, "ads"));
    }

    [Theory]
    [InlineData("watch", true)]
    [InlineData("skip", false)]
    public void Without_tickets_a_press_shows_the_video_under_the_buttons_name_with_the_music_paused(string outcome, bool rewarded)
    {
        using var r = new RewardButtonRig(outcome);
        r.Setup("broker");
        r.Press();
        r.S.Step(2);
        Assert.True(r.MusicPaused);
        // The video takes an unknown number of frames, so the test steps until an outcome arrives,
        // with 400 as the limit.
        r.S.StepUntil(() => r.Outcomes.Count > 0, 400);
        r.S.Step();
        Assert.Equal([rewarded], r.Outcomes);
        Assert.False(r.MusicPaused);
        // A rewarded press leaves the button disabled, while a skipped video hands it back for
        // another try.
        Assert.Equal(!rewarded, r.Button.Interactive);
        Assert.Equal(rewarded ? 1 : 0, r.S.Events().Count(e => e.Name == "ad_receive_reward" && e.Params.SequenceEqual(["reward_name:s:broker"])));
    }

    [Fact]
    public void Without_a_video_the_button_loads_until_cancelled_and_the_owner_hears_nothing()
    {
        using var r = new RewardButtonRig(ready: false);
        r.Setup();
        r.Press();
        r.S.Step(2);
        Assert.True(r.Button.IsLoading);
        Assert.True(r.Shown("Loading"));
        Assert.False(r.Button.Interactive);

        // The cancel is a request that the waiting press picks up in later frames, hence the steps
        // before the state is read.
        r.Button.CancelIfNeed();
        r.S.Step(3);
        Assert.False(r.Button.IsLoading);
        Assert.False(r.Shown("Loading"));
        Assert.True(r.Button.Interactive);
        Assert.Empty(r.Outcomes);
        Assert.Empty(r.S.Records("ads", "showReward"));
    }

    [Fact]
    public void A_video_that_loads_during_the_wait_is_shown_at_once()
    {
        using var r = new RewardButtonRig(ready: false);
        r.Setup();
        r.Press();
        r.S.Step(3);
        // Readiness changes while the press is already waiting, so the same press must go on to
        // the video without a second one.
        r.S.Hub.Rewarded.Readiness = RewardedReadiness.Always;
        r.S.StepUntil(() => r.Outcomes.Count > 0, 400);
        Assert.Equal([true], r.Outcomes);
        Assert.False(r.Button.IsLoading);
    }

    [Fact]
    public void A_cancel_while_not_loading_is_forgotten_by_the_next_wait()
    {
        using var r = new RewardButtonRig(ready: false);
        r.Setup();
        // No wait is running here. If this cancel were remembered, the press below would stop
        // loading within its five frames.
        r.Button.CancelIfNeed();
        r.S.Step(2);
        r.Press();
        r.S.Step(5);
        Assert.True(r.Button.IsLoading);
    }

    [Fact]
    public void A_press_the_owner_refuses_is_ignored()
    {
        using var r = new RewardButtonRig(tickets: 1);
        r.Allow = false;
        r.Setup();
        r.Press();
        r.S.Step(3);
        Assert.Empty(r.Outcomes);
        Assert.Equal(1, DataStore.TicketData.VideoTicket);
        // The refusal must leave no trace: the same button, with its ticket still unspent, accepts
        // the next press.
        r.Allow = true;
        r.Press();
        r.S.Step();
        Assert.Equal([true], r.Outcomes);
    }

    [Fact]
    public void A_second_setup_keeps_the_first_name_and_callbacks_and_refreshes_the_tickets()
    {
        using var r = new RewardButtonRig();
        r.Setup("vip");
        var other = new List<bool>();
        r.Setup("broker", other.Add);
        // The count changes after the second setup, so "x3" can come only from the third one
        // refreshing the tickets.
        DataStore.TicketData.VideoTicket = 3;
        r.Setup("broker", other.Add);
        Assert.Equal(("vip", "x3"), (r.Button.LogName, r.Count));
        // With no tickets left the press has to take the video path, whose reward event carries
        // the name under test.
        DataStore.TicketData.VideoTicket = 0;
        r.Press();
        r.S.StepUntil(() => r.Outcomes.Count > 0, 400);
        Assert.Empty(other);
        Assert.Equal(["reward_name:s:vip"], r.S.Events().Single(e => e.Name == "ad_receive_reward").Params);
    }

    [Theory]
    [InlineData(null, "Watch")]
    [InlineData("Bonus Spin", "Bonus Spin")]
    public void After_the_last_ticket_the_label_goes_back_unless_the_owner_changed_it(string? ownerText, string expected)
    {
        using var r = new RewardButtonRig(tickets: 1);
        r.Setup();
        r.S.Step();
        Assert.Equal("Free", r.Label);
        r.Press();
        r.S.Step();
        // The text is replaced after the last ticket is spent but before the refresh, which must
        // then leave the owner's words in place.
        if (ownerText is not null) r.Button.Transform.Find("Label")!.GameObject.GetComponent<Pelloran.Engine.UI.Text>()!.Value = ownerText;
        r.Button.SetVideoTicketUI();
        Assert.Equal((expected, "", false, true), (r.Label, r.Count, r.Shown("TicketIcon"), r.Shown("VideoIcon")));
    }

    [Fact]
    public void A_ticket_that_arrives_while_loading_is_spent_instead_of_the_video()
    {
        using var r = new RewardButtonRig(ready: false);
        r.Setup();
        r.Press();
        r.S.Step(2);
        // Ticket and video become available between the same two frames, so the result shows that
        // the ticket is looked at first.
        DataStore.TicketData.VideoTicket = 1;
        r.S.Hub.Rewarded.Readiness = RewardedReadiness.Always;
        r.S.Step(3);
        Assert.Equal([true], r.Outcomes);
        Assert.Equal(0, DataStore.TicketData.VideoTicket);
        Assert.Empty(r.S.Records("ads", "showReward"));
    }

    [Fact]
    public void A_button_destroyed_while_loading_spends_nothing_and_shows_nothing()
    {
        using var r = new RewardButtonRig(ready: false);
        r.Setup();
        r.Press();
        r.S.Step(2);
        EngineObject.Destroy(r.Button.GameObject);
        // This frame lets the destruction take effect before a ticket and a video turn up that the
        // old wait could have used.
        r.S.Step();
        DataStore.TicketData.VideoTicket = 1;
        r.S.Hub.Rewarded.Readiness = RewardedReadiness.Always;
        r.S.Step(5);
        Assert.Empty(r.Outcomes);
        Assert.Equal(1, DataStore.TicketData.VideoTicket);
        Assert.Empty(r.S.Records("ads", "showReward"));
    }

    [Fact]
    public void Negative_tickets_count_as_none_and_are_never_lowered()
    {
        // The count of -3 sends the press to the video, and it must still be -3 afterwards, not -4
        // or 0.
        using var r = new RewardButtonRig(tickets: -3);
        r.Setup();
        r.Press();
        r.S.StepUntil(() => r.Outcomes.Count > 0, 400);
        Assert.Equal(-3, DataStore.TicketData.VideoTicket);
        Assert.Single(r.S.Records("ads", "showReward"));
        Assert.Equal("Watch", r.Label);
    }
}
