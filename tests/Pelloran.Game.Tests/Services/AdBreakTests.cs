/*
 * Checks when an ad break may start, what it holds still while its offer is open, and how each
 * ending gives control back. Every test builds its own AdBreakRig, starts a break directly or lets
 * the idle starter do it, then steps frames and clicks the offer's buttons. Direct starts are
 * counted through the rig's Callbacks, while idle starts are seen through the dialog and the
 * starter's timer. Tests of the idle count mostly set the interval to 0 so that the time since the
 * last break does not interfere.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

public sealed class AdBreakTests
{
    /// <summary>
    /// Columns are level, start level, NoInter, GoldenScrapReward, seconds since the last break,
    /// and the answer. The limits are inclusive: level 14 with start level 14 passes after exactly
    /// 5.0 seconds, but 4.9 seconds fails. The refused rows with 100 seconds rule out the interval
    /// as the cause, leaving the level or a switch.
    /// </summary>
    [Theory]
    [InlineData(14, 14, 0, 1, 5.0, true)]
    [InlineData(20, 14, 0, 1, 5.0, true)]
    [InlineData(13, 14, 0, 1, 100.0, false)]
    [InlineData(14, 14, 1, 1, 100.0, false)]
    [InlineData(14, 14, 0, 0, 100.0, false)]
    [InlineData(1, 1, 0, 0, 100.0, false)]
    [InlineData(14, 14, 0, 1, 4.9, false)]
    public void A_break_is_due_by_level_switches_and_the_interval_since_the_last(int level, int startLevel, int noInter, int golden, double seconds, bool due)
    {
        using var r = new AdBreakRig(goldenScrapReward: golden, interStartLevel: startLevel, level: level, interval: 5);
        // NoInter is not among the rig's options, so it is written into the config afterwards and
        // the manager is initialised again before the question is asked.
        r.S.Hub.Options.Publisher.RemoteConfig!["NoInter"] = (long)noInter;
        RemoteConfigManager.OnRuntimeInitialize();
        // Counts from the break's own LastShownAt, so time spent building the rig does not shift
        // the 4.9 and 5.0 second edges.
        r.S.Game.Wall.Set(r.Break.LastShownAt.AddSeconds(seconds));
        Assert.Equal(due, r.Break.CanShowInterstitial());
    }

    [Fact]
    public void A_break_asked_for_while_a_dialog_is_reserved_calls_back_at_once()
    {
        using var r = new AdBreakRig();
        var before = r.Break.LastShownAt;
        DialogController.Reservated = true;
        r.StartBreak();
        Assert.Equal(1, r.Callbacks);
        // The callback has already come; the extra frames show that no dialog turns up late and
        // that the refused break did not move LastShownAt.
        r.S.Step(3);
        Assert.Null(r.Dialog);
        Assert.Equal(before, r.Break.LastShownAt);
    }

    [Fact]
    public void Declining_the_offer_closes_it_and_releases_the_player_one_frame_after_dismissal()
    {
        using var r = new AdBreakRig();
        r.StartBreak();
        r.S.Step(2);
        Assert.True(r.Player.Frozen);
        Assert.True(r.Timer.IsStop);
        Assert.True(r.OfferShown);
        // Kept in a local because r.Dialog is null after dismissal, while the result is still read
        // from this object.
        var dialog = r.Dialog!;

        r.Click("NoThanks");
        // Stops on the frame where the reservation clears. The player must still be frozen there
        // with no callback made; the single step that follows releases the player, restarts the
        // timer and calls back.
        r.S.StepUntil(() => !DialogController.Reservated, 10);
        Assert.Equal(InterstitialDialog.Result.Close, dialog.DialogResult);
        Assert.Equal(1, r.S.Game.Audio.PlayCount("cancel"));
        Assert.True(r.Player.Frozen);
        Assert.Equal(0, r.Callbacks);
        r.S.Step();
        Assert.True(r.Player.Released);
        Assert.False(r.Timer.IsStop);
        Assert.Equal(1, r.Callbacks);
        Assert.Null(r.Dialog);

        Assert.False(r.Break.CanShowInterstitial());
        // The interval of 5 is tested from both sides: still refused after 4.9 seconds, allowed
        // after 5.1.
        r.S.Game.StepSeconds(4.9);
        Assert.False(r.Break.CanShowInterstitial());
        r.S.Game.StepSeconds(0.2);
        Assert.True(r.Break.CanShowInterstitial());
    }

    [Fact]
    public void Watching_the_golden_scrap_video_closes_with_reward_and_grants_nothing()
    {
        using var r = new AdBreakRig(outcome: "watch");
        var coins = DataStore.PlayerData;
        // The player data is compared in its written form, so a change to any saved field would
        // show, not just a change in coins.
        var before = SavedForm.Write(coins);
        r.StartBreak();
        r.S.Step(2);
        var dialog = r.Dialog!;
        r.Click("Watch");
        r.S.Step(2);
        Assert.True(r.MusicPaused);
        r.S.StepUntil(() => r.Callbacks == 1, 600);
        Assert.Equal(InterstitialDialog.Result.Reward, dialog.DialogResult);
        Assert.False(r.MusicPaused);
        Assert.Equal(["reward_name:s:golden_scrap"], r.S.Events().Single(e => e.Name == "ad_receive_reward").Params);
        Assert.Equal(before, SavedForm.Write(DataStore.PlayerData));
    }

    [Fact]
    public void Declining_while_the_video_loads_ends_the_wait_with_close()
    {
        using var r = new AdBreakRig();
        // The video never becomes ready, so clicking Watch leaves the button loading and NoThanks
        // has to end that wait.
        r.S.Hub.Rewarded.Readiness = Pelloran.Engine.Services.Ads.RewardedReadiness.Never;
        r.StartBreak();
        r.S.Step(2);
        var dialog = r.Dialog!;
        r.Click("Watch");
        r.S.Step(2);
        Assert.True(r.Break.Navigator is not null && dialog.GetComponentInChildren<UIRewardButton>()!.IsLoading);
        r.Click("NoThanks");
        r.S.StepUntil(() => r.Callbacks == 1, 10);
        Assert.Equal(InterstitialDialog.Result.Close, dialog.DialogResult);
        // Shows that the wait ended before any video was requested from the ad service.
        Assert.Empty(r.S.Records("ads", "showReward"));
    }

    [Fact]
    public void A_skipped_video_keeps_the_offer_open_with_the_button_clickable()
    {
        using var r = new AdBreakRig(outcome: "skip");
        r.StartBreak();
        r.S.Step(2);
        r.Click("Watch");
        // Gives the skipped video time to finish. The offer must then still be open, with its
        // button usable and no callback made.
        r.S.Game.StepSeconds(3);
        Assert.True(r.OfferShown);
        Assert.True(r.Dialog!.GetComponentInChildren<UIRewardButton>()!.Interactive);
        Assert.Equal(0, r.Callbacks);
    }

    [Fact]
    public void Standing_idle_outside_areas_starts_a_break_five_seconds_after_the_last_interruption()
    {
        // An interval of 0 leaves the five-second idle count as the one time limit under test.
        using var r = new AdBreakRig(interval: 0);
        r.S.Game.StepSeconds(4.9);
        Assert.Null(r.Dialog);
        // Being in an area holds the count at 0, so the 4.9 seconds already gathered are lost.
        // After leaving, 4.9 seconds is again too short and 5.1 is enough.
        r.Player.IsInArea = true;
        r.S.Game.StepSeconds(3);
        Assert.Equal(0, r.Starter.StandingTimer);
        r.Player.IsInArea = false;
        r.S.Game.StepSeconds(4.9);
        Assert.Null(r.Dialog);
        r.S.Game.StepSeconds(0.2);
        Assert.NotNull(r.Dialog);
        Assert.True(r.Starter.IsShowInter);
        Assert.True(r.Player.Frozen);
    }

    [Theory]
    [InlineData("drag")]
    [InlineData("staging")]
    [InlineData("reserved")]
    public void Each_interruption_restarts_the_idle_count(string interruption)
    {
        using var r = new AdBreakRig(interval: 0);
        // Lets the count grow first, so that the 0 read below comes from a reset and not from a
        // timer that never ran.
        r.S.Game.StepSeconds(3);
        switch (interruption)
        {
            case "drag": r.Drag.IsWorking = true; break;
            case "staging": r.Player.HasCharacterStaging = true; break;
            case "reserved": DialogController.Reservated = true; break;
        }
        r.S.Step();
        Assert.Equal(0, r.Starter.StandingTimer);
    }

    [Fact]
    public void Before_the_interval_the_idle_count_resets_every_five_seconds_and_nothing_shows()
    {
        using var r = new AdBreakRig(interval: 60);
        var peaks = new List<float>();
        var last = 0f;
        // 960 frames must hold three full five-second counts but not a fourth, hence the three
        // peaks expected below.
        for (var i = 0; i < 60 * 16; i++)
        {
            r.S.Step();
            // A value lower than the last one means the count was reset, so the previous value was
            // its peak.
            if (r.Starter.StandingTimer < last) peaks.Add(last);
            last = r.Starter.StandingTimer;
        }
        Assert.Equal(3, peaks.Count);
        Assert.All(peaks, p => Assert.InRange(p, 4.9f, 5f));
        Assert.Null(r.Dialog);
    }

    [Fact]
    public void Golden_scrap_reward_off_keeps_breaks_away_whatever_the_trigger()
    {
        using var r = new AdBreakRig(goldenScrapReward: 0, interval: 0);
        // Long enough for two full idle counts, so a break held back just once would still appear.
        r.S.Game.StepSeconds(12);
        Assert.Null(r.Dialog);
        Assert.False(r.Player.CheckInterstitialTiming());
    }

    [Fact]
    public void Without_a_player_or_hud_the_starter_waits_and_the_break_still_runs()
    {
        using var r = new AdBreakRig(withPlayer: false, withTimer: false, interval: 0);
        // Passes the five-second mark with no player present, which must neither find one nor log
        // an error.
        r.S.Game.StepSeconds(6);
        Assert.Null(r.Starter.Player);
        Assert.Empty(r.S.Errors);

        // Built after the scene is running, and the hook is set last, so the starter has to pick
        // up a player who arrives late.
        var late = new GameObject("Player").AddComponent<CharacterNavigator>();
        late.GameObject.AddComponent<CharacterInterstitial>();
        AdBreakPlayer.Player = () => late;
        r.S.Game.StepSeconds(5.2);
        Assert.Same(late, r.Starter.Player);
        Assert.NotNull(r.Dialog);
        r.Click("NoThanks");
        r.S.Step(3);
        Assert.True(late.Released);
        Assert.Empty(r.S.Errors);
    }

    [Fact]
    public void A_break_whose_dialog_cannot_be_made_releases_the_player_and_calls_back()
    {
        // Empty dialog slots make the dialog's creation fail. The break must still undo its
        // freeze, restart the timer, clear the reservation and call back once, or the player would
        // stay locked.
        using var r = new AdBreakRig(withDialogs: false);
        r.StartBreak();
        r.S.Step(3);
        Assert.Equal(1, r.Callbacks);
        Assert.True(r.Player.Released);
        Assert.False(DialogController.Reservated);
        Assert.False(r.Timer.IsStop);
        Assert.Contains(r.S.Errors, e => e.Contains("ad break dialog"));
    }
}
