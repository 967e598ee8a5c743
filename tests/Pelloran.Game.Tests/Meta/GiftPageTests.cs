/*
 * Checks the shop page's daily bonus and the welcome popup, which both give out the same timed
 * gift. The gift is due when the time saved under DailyBonusTime.Key has passed, and a claim by
 * either route grants one ticket and saves a new time eight hours on. Tests open the page through
 * ShopRig, move the wall clock or the saved time, then compare the button, the countdown and the
 * ticket count.
 */
using Pelloran.Core;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

public sealed class GiftPageTests : IDisposable
{
    private readonly ShopRig _shop = new();

    public void Dispose() => _shop.Dispose();

    private void OpenPage()
    {
        _shop.Open();
        _shop.Step(2);
    }

    /// <summary>
    /// The popups are hidden rather than claimed, so reopening neither grants a ticket nor starts
    /// the wait.
    /// </summary>
    private void CloseAndReopen()
    {
        foreach (var p in _shop.ShownPopups) p.GameObject.SetActive(false);
        _shop.Close();
        _shop.Step();
        OpenPage();
    }

    private bool GetShown => _shop.Bonus.GetButton!.GameObject.ActiveSelf;
    /// <summary>
    /// A hidden timer reads as an empty string, which lets one expected value cover both the
    /// countdown and the button state.
    /// </summary>
    private string TimerText => _shop.Bonus.TimerLayout!.ActiveSelf ? _shop.Bonus.TimeText!.Value : "";

    /// <summary>
    /// Whole days are dropped: 90061 s is one day plus 3661 s and gives 01:01:01, while 86400 s
    /// wraps to zero.
    /// </summary>
    public static TheoryData<int, string> WithinDay => new()
    {
        { 11109, "03:05:09" },
        { 28800, "08:00:00" },
        { 28799, "07:59:59" },
        { 86399, "23:59:59" },
        { 86400, "00:00:00" },
        { 90061, "01:01:01" },
        { 0, "00:00:00" },
    };

    [Theory]
    [MemberData(nameof(WithinDay))]
    public void Day_countdowns_take_the_hours_within_the_day(int seconds, string text) =>
        Assert.Equal(text, CountdownText.WithinDay(seconds));

    /// <summary>
    /// Here hours aren't wrapped at a day, so 90061 s gives 25:01:01. Fractions are cut off: half a
    /// second left reads 00:00:00, yet the button stays away until nothing is left.
    /// </summary>
    public static TheoryData<double, string> GiftWaits => new()
    {
        // time left to the next gift, what the daily bonus shows ("" for the get button)
        { 28799.5, "07:59:59" },
        { 90061, "25:01:01" },
        { 360000, "100:00:00" },
        { 0.5, "00:00:00" },
        { 0, "" },
        { -3, "" },
    };

    [Theory]
    [MemberData(nameof(GiftWaits))]
    public void The_daily_bonus_counts_down_in_total_hours_and_shows_its_button_once_the_gift_is_due(double left, string shown)
    {
        OpenPage();
        // The save holds whole seconds, so the fraction has to come from the wall. For 28799.5 the
        // saved time is W + 28800 and the wall is set so that it stands about 0.5 s past W after
        // the next frame.
        var at = Math.Ceiling(left);
        DailyBonusTime.Save(ShopRig.WUnix + (long)at);
        // One frame moves the wall on by its length: the countdown reads the wall of that frame. A
        // millisecond keeps the frame's rounding off the whole-second edges.
        _shop.SetWall(at - left - 1.0 / 60 + (left > 0 ? -1e-3 : 1e-3));
        _shop.Step();

        Assert.Equal(shown, TimerText);
        Assert.Equal(shown == "", GetShown);
        if (shown == "") Assert.True(_shop.Bonus.GetButton!.Interactable);
    }

    [Fact]
    public void A_first_opening_puts_up_the_welcome_gift_and_a_claim_there_starts_the_wait()
    {
        OpenPage();
        var popup = Assert.Single(_shop.ShownPopups);
        // The popup's button appears only after about half a second, whereas the button on the
        // page is there at once.
        Assert.False(popup.GetButton!.GameObject.ActiveSelf);
        Assert.True(GetShown);
        _shop.StepSeconds(0.55);
        Assert.True(popup.GetButton.GameObject.ActiveSelf);

        _shop.Press(popup.GetButton);
        Assert.Equal(1, _shop.Tickets);
        // The claim comes within the first second after W, and the wait is counted from whole
        // seconds, giving W + 28800 exactly.
        Assert.Equal(ShopRig.WUnix + 28800, _shop.Game.Save.Load(DailyBonusTime.Key, 0L));
        _shop.Step(2);
        Assert.Equal("07:59:59", TimerText);
        _shop.StepSeconds(0.6);
        // The popup scales out and is hidden but not destroyed, so it is still counted in Popups.
        Assert.Empty(_shop.ShownPopups);
        Assert.Single(_shop.Popups);
        _shop.Step();
        Assert.Equal(1, _shop.Rig.S.Saved("TicketData", "VideoTicket")!.Value.GetInt32());
    }

    [Fact]
    public void Five_openings_leave_one_listener_and_one_ticket_per_claim()
    {
        DailyBonusTime.Save(ShopRig.WUnix - 1);
        OpenPage();
        for (var i = 0; i < 4; i++) CloseAndReopen();
        Assert.Equal(1, _shop.Bonus.GetButton!.OnClick.Count);

        // With the popups out of the way the press goes to the page's own button. A second
        // listener would show up as a second ticket.
        foreach (var p in _shop.ShownPopups) p.GameObject.SetActive(false);
        _shop.Press(_shop.Bonus.GetButton);
        Assert.Equal(1, _shop.Tickets);
    }

    [Fact]
    public void The_bonus_then_the_popup_grants_one_ticket_and_the_popup_only_scales_out()
    {
        OpenPage();
        _shop.StepSeconds(0.55);
        var popup = Assert.Single(_shop.ShownPopups);
        _shop.Game.InLoop(() => { _shop.Bonus.OnClickGet(); return 0; });
        Assert.Equal(1, _shop.Tickets);

        _shop.Press(popup.GetButton!);
        Assert.Equal(1, _shop.Tickets);
        _shop.StepSeconds(0.6);
        Assert.Empty(_shop.ShownPopups);
    }

    [Fact]
    public void Two_due_openings_make_two_popups_and_claiming_both_grants_once()
    {
        OpenPage();
        // Closing the page leaves the unclaimed popup up, so the next opening, with the gift still
        // due, adds another.
        _shop.Game.InLoop(() => { _shop.Page.OnClickClose(); return 0; });
        _shop.Step(2);
        OpenPage();
        _shop.StepSeconds(0.55);
        var popups = _shop.ShownPopups;
        Assert.Equal(2, popups.Length);

        // The first claim starts the wait, so by the second click the gift is no longer due and
        // that popup only closes.
        foreach (var p in popups) _shop.Game.InLoop(() => { p.GetButton!.Click(); return 0; });
        _shop.StepSeconds(0.6);
        Assert.Equal(1, _shop.Tickets);
        Assert.Empty(_shop.ShownPopups);
    }

    [Fact]
    public void A_popup_left_up_past_the_next_due_time_grants_the_new_gift()
    {
        OpenPage();
        _shop.StepSeconds(0.55);
        var popup = Assert.Single(_shop.ShownPopups);
        _shop.Game.InLoop(() => { _shop.Bonus.OnClickGet(); return 0; });
        // Eight hours and a second is past the next due time, so the old popup's click is judged
        // by the clock at the click and grants a second ticket.
        _shop.Game.Wall.Advance(TimeSpan.FromHours(8) + TimeSpan.FromSeconds(1));
        _shop.Step();

        _shop.Game.InLoop(() => { popup.GetButton!.Click(); return 0; });
        Assert.Equal(2, _shop.Tickets);
    }

    [Fact]
    public void A_forward_jump_across_the_due_time_shows_the_button_on_the_first_frame_after()
    {
        DailyBonusTime.Save(ShopRig.WUnix + 100);
        OpenPage();
        // Two frames have gone by since the wall was at W.
        Assert.Equal("00:01:39", TimerText);
        _shop.Game.Wall.Advance(TimeSpan.FromSeconds(100));
        _shop.Step();
        Assert.True(GetShown);
        Assert.Equal("", TimerText);
    }

    [Fact]
    public void A_clock_set_back_after_a_claim_lengthens_the_wait_past_99_hours()
    {
        _shop.SetWall(0.5);
        OpenPage();
        foreach (var p in _shop.ShownPopups) p.GameObject.SetActive(false);
        _shop.Press(_shop.Bonus.GetButton!);
        // The saved time is eight hours after the claim, and going back 200 hours makes the wait
        // 208 hours less a fraction of a second, shown as 207:59:59.
        _shop.Game.Wall.Advance(TimeSpan.FromHours(-200));
        _shop.Step(2);
        Assert.Equal("207:59:59", TimerText);
    }

    [Fact]
    public void An_unreadable_saved_time_is_warned_and_reads_as_due_and_the_next_claim_rewrites_it()
    {
        // A text stored where a number is expected makes the load fail.
        _shop.Game.Save.Save(DailyBonusTime.Key, "soon");
        OpenPage();
        Assert.True(GetShown);
        Assert.Contains(_shop.Game.Warnings, w => w.Contains(DailyBonusTime.Key, StringComparison.Ordinal));
        foreach (var p in _shop.ShownPopups) p.GameObject.SetActive(false);
        _shop.Press(_shop.Bonus.GetButton!);
        Assert.Equal(1, _shop.Tickets);
        Assert.Equal(ShopRig.WUnix + 28800, _shop.Game.Save.Load(DailyBonusTime.Key, 0L));
    }
}
