/*
 * Plays whole visits to the spin stand through a SpinRig and checks what the wheel pays, which
 * buttons it offers and what it leaves in the save. A test builds the rig with its settings,
 * enters the stand, presses a button, lets the wheel run out and then leaves or waits for the next
 * offer. Saved records and tickets are put in place before Build, so that the stand starts from
 * them. Results are read from the DataStore balances, the wheel controller, the stand's saved
 * record and the panel.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Meta;

/// <summary>Games at the stand: the spin's course, the payouts, bonus spins and the panel's buttons.</summary>
public sealed class DailySpinGameTests : IDisposable
{
    private readonly SpinRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fills all eight segments of a table with the same prize, so the payout does not depend on
    /// where the wheel stops. The titles T0, T1 and so on let a test tell which table is in use.
    /// </summary>
    private static DailySpinSettings Uniform(RewardType type, int amount, bool multiply = false, int maxSpins = 3, int tables = 3) => new()
    {
        RespawnTime = 86400,
        MaxSpinCount = maxSpins,
        SpinRewardTables = Enumerable.Range(0, tables).Select(i => new SpinRewardTable
        {
            TitleText = $"T{i}",
            DoesRewardMultiply = multiply,
            AllRewards = Enumerable.Repeat(new DailySpinReward(type, amount), 8).ToArray(),
        }).ToArray(),
    };

    /// <summary>
    /// The start speed alone fixes the course here. The rows fit one deceleration of about 85
    /// degrees per second squared: 350² / (2 × 723.36) is 84.7, and 550² / (2 × 1783.84) is 84.8.
    /// The segment follows from the stop angle: 944.34 less two turns is 224.34, which lies within
    /// 22.5 degrees of 225, the centre of segment 5.
    /// </summary>
    [Theory]
    [InlineData(350f, 723.36f, 0, 244)]
    [InlineData(400f, 944.34f, 5, 279)]
    [InlineData(450f, 1194.82f, 3, 315)]
    [InlineData(500f, 1474.62f, 1, 350)]
    [InlineData(550f, 1783.84f, 0, 385)]
    public void A_spin_slows_at_a_fixed_rate_and_pays_half_a_second_after_the_stop_then_offers_two_seconds_later(float speed, float stop, int segment, int frames)
    {
        _rig.Build(speed: speed);
        _rig.Enter();
        var wheelRoot = _rig.Wheel.WheelRoot!;
        _rig.PressSpin();
        Assert.True(_rig.Wheel.IsSpinning);
        Assert.False(_rig.PanelShown);

        // Frame by frame: the last turn of the wheel, the payment and the next offer.
        var last = wheelRoot.LocalRotation;
        // Minus one marks an event not yet seen, so each event keeps the first frame on which it
        // showed.
        int frame = 0, stoppedAt = -1, paidAt = -1, offeredAt = -1;
        var coins = DataStore.PlayerData.Coin;
        var scrap = DataStore.PlayerData.Scrap;
        while (offeredAt < 0)
        {
            _rig.Step();
            frame++;
            // Fails the test after 1000 frames instead of looping for ever when no offer comes.
            Assert.True(frame < 1000);
            // The wheel counts as stopped on the first frame that leaves its rotation as it was,
            // one frame after the last turn; the ranges below allow for that.
            if (stoppedAt < 0 && wheelRoot.LocalRotation == last) stoppedAt = frame;
            last = wheelRoot.LocalRotation;
            // The shipped tables mix both kinds of prize. A coin prize shows in the balance, while
            // a scrap prize shows first as flying pieces, so either one marks the payment.
            if (paidAt < 0 && (DataStore.PlayerData.Coin != coins || _rig.Pieces.Length > 0)) paidAt = frame;
            if (_rig.PanelShown) offeredAt = frame;
        }
        Assert.Equal(frames, _rig.Wheel.LastFrames);
        Assert.Equal(stop, _rig.Wheel.LastAngle, 0.01f);
        Assert.Equal(segment, DailySpinWheel.SegmentOf(_rig.Wheel.LastAngle));
        // At 60 frames a second, half a second is 30 frames and two seconds are 120; the ranges
        // leave a frame or two of slack.
        Assert.InRange(paidAt - stoppedAt, 29, 32);
        Assert.InRange(offeredAt - paidAt, 119, 121);
        // The amount paid is compared with the label under the pointer, since a shortened label
        // such as 1.2K sets the prize, not the table's figure.
        Assert.Equal(_rig.Wheel.Wheel!.getItem(stop).Amount!.Value.FromUnitFormat(), _rig.Wheel.LastReward!.Amount);
        _ = scrap;
    }

    /// <summary>
    /// The amount is split into ten equal whole parts and one piece also takes the remainder: 125
    /// gives 12 each and 17 for one, while 7 gives nine empty pieces and one of 7. 1234 is labelled
    /// 1.2K and so pays 1200, or 120 a piece.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 7, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(125, new[] { 17, 12, 12, 12, 12, 12, 12, 12, 12, 12 })]
    [InlineData(10, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(1234, new[] { 120, 120, 120, 120, 120, 120, 120, 120, 120, 120 })]
    public void Scrap_flies_to_the_player_in_ten_pieces_adding_exactly_the_amount_paid(int amount, int[] pieces)
    {
        _rig.Build(Uniform(RewardType.Scrap, amount, maxSpins: 1));
        _rig.Enter();
        var before = DataStore.PlayerData.Scrap;
        var coins = DataStore.PlayerData.Coin;
        _rig.PressSpin();
        _rig.StepUntil(() => _rig.Pieces.Length > 0, 10);
        // Sorted from the largest down, because the test does not fix which piece carries the
        // remainder.
        Assert.Equal(pieces, _rig.Pieces.Select(p => p.Amount).OrderByDescending(a => a));
        // Scrap is added as pieces reach the player, so the balance is compared only once none are
        // left.
        _rig.StepUntil(() => _rig.Pieces.Length == 0, 10);
        Assert.Equal(before + pieces.Sum(), DataStore.PlayerData.Scrap);
        Assert.Equal(coins, DataStore.PlayerData.Coin);
    }

    [Fact]
    public void Coins_burst_rise_as_a_copy_that_goes_a_second_later_and_are_saved_at_once()
    {
        _rig.Build(Uniform(RewardType.Coin, 40, maxSpins: 1));
        _rig.Enter();
        var coins = DataStore.PlayerData.Coin;
        _rig.PressSpin();
        _rig.StepUntil(() => DataStore.PlayerData.Coin != coins, 10);
        Assert.Equal(coins + 40, DataStore.PlayerData.Coin);
        var popup = Assert.Single(_rig.Popups);
        Assert.Equal("+40", popup.Count!.Value);
        Assert.Contains(EngineObject.FindObjectsByType<VFXStarter>(), v => v.GameObject.Name.StartsWith("GoldBurst", StringComparison.Ordinal));
        // One frame after the payment the saved copy must already hold the new balance, well
        // before the popup has gone.
        _rig.Step();
        Assert.Equal(coins + 40, _rig.Game.Save.Load("PlayerData", new PlayerData()).Coin);
        // The popup must still stand at 0.9 seconds and be gone by 1.1, which brackets its one
        // second of life.
        _rig.StepSeconds(0.9);
        Assert.Single(_rig.Popups);
        _rig.StepSeconds(0.2);
        Assert.Empty(_rig.Popups);
        // The template itself stays inactive; only its copy is shown and removed.
        Assert.False(_rig.Wheel.SellPopupperTemplate!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The prize is multiplied by the number of the spin within the visit, so three spins of 100
    /// pay 100 + 200 + 300 = 600. This needs a table with DoesRewardMultiply set.
    /// </summary>
    [Fact]
    public void Bonus_spins_pay_times_their_number_and_the_third_ends_the_game_which_moves_the_stand_on()
    {
        _rig.Build(Uniform(RewardType.Coin, 100, multiply: true, maxSpins: 3));
        _rig.Enter();
        var coins = DataStore.PlayerData.Coin;
        // The free spin has to be taken: no close button is offered until it has been spent.
        Assert.False(_rig.Shown(_rig.Wheel.UI.CloseButton!));
        Assert.False(_rig.Stand.UI.TimerContent!.ActiveSelf);
        _rig.PressSpin();
        Assert.Equal(100, _rig.SpinOut().Amount);
        _rig.StepUntil(() => _rig.PanelShown, 3);
        Assert.True(_rig.Shown(_rig.Wheel.UI.SpinAgainButton!));
        Assert.False(_rig.Shown(_rig.Wheel.UI.SpinButton!));
        Assert.True(_rig.Shown(_rig.Wheel.UI.CloseButton!));
        Assert.True(_rig.Wheel.Sparkle!.ActiveSelf);
        Assert.Equal(DailySpinGameController.BonusSpinText, _rig.Wheel.UI.SpinAgainButtonText!.Value);
        // The labels are already raised when the bonus spin is offered, so the player sees the
        // amounts that the next spin will pay.
        Assert.Equal("200", _rig.Wheel.Wheel!.AllItems[3].Amount!.Value);
        _rig.PressBonus();
        Assert.Equal(200, _rig.SpinOut().Amount);
        _rig.StepUntil(() => _rig.PanelShown, 3);
        Assert.Equal("300", _rig.Wheel.Wheel!.AllItems[3].Amount!.Value);
        _rig.PressBonus();
        Assert.Equal(300, _rig.SpinOut().Amount);
        // No close is pressed here; reaching the limit of three spins ends the visit by itself.
        _rig.Leave();
        Assert.Equal(coins + 600, DataStore.PlayerData.Coin);
        Assert.False(_rig.PanelShown);
        Assert.True(_rig.Stand.UI.TimerContent!.ActiveSelf);
        Assert.Equal(1, _rig.Saved.SpawnCount);
        Assert.Equal(_rig.Now + 86400, _rig.Saved.TimerEndTime);
        // The end of the game also puts the wheel back to its first-spin state, with labels
        // unmultiplied and the count at zero, ready for the next visit.
        Assert.Equal("100", _rig.Wheel.Wheel!.AllItems[3].Amount!.Value);
        Assert.Equal(0, _rig.Wheel.SpinCount);
        Assert.False(_rig.Player.MoveStop);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void The_spin_limit_is_held_to_one_to_five(int setting, int limit)
    {
        // Settings outside the range are moved to the nearer end: 0 becomes 1 and 9 becomes 5.
        _rig.Build(Uniform(RewardType.Coin, 10, maxSpins: setting));
        Assert.Equal(limit, _rig.Wheel.MaxSpinCount);
    }

    [Fact]
    public void A_limit_of_one_ends_the_game_after_the_free_spin()
    {
        // The setting of 0 is read as a limit of one, so the free spin is also the last.
        _rig.Build(Uniform(RewardType.Coin, 10, maxSpins: 0));
        _rig.Enter();
        _rig.PressSpin();
        _rig.SpinOut();
        _rig.Leave();
        Assert.False(_rig.PanelShown);
        Assert.Equal(1, _rig.Saved.SpawnCount);
    }

    [Fact]
    public void A_video_spin_while_waiting_pays_but_keeps_the_table_and_the_wait_and_a_skipped_video_starts_nothing()
    {
        // An end time one hour ahead means the free spin is not due, so the panel offers the video
        // button in its place. SpawnCount 1 selects the second table, titled T1.
        _rig.Game.Save.Save(DailySpinController.DailySpinDataKey, new DailySpinData { SpawnCount = 1, TimerEndTime = ShopRig.WUnix + 3600 });
        _rig.Build(Uniform(RewardType.Coin, 10, maxSpins: 1));
        _rig.Enter();
        Assert.True(_rig.Shown(_rig.Wheel.UI.SpinRewardButton!));
        Assert.False(_rig.Shown(_rig.Wheel.UI.SpinButton!));
        Assert.True(_rig.Shown(_rig.Wheel.UI.CloseButton!));
        Assert.False(_rig.Stand.UI.TimerContent!.ActiveSelf);
        Assert.Equal(DailySpinGameController.SpinText, _rig.Wheel.UI.SpinRewardButtonText!.Value);

        _rig.Video.Outcome = RewardedOutcome.Skip;
        _rig.PressVideo();
        _rig.StepUntil(() => _rig.Video.IsShowing, 5);
        _rig.StepUntil(() => !_rig.Video.IsShowing, 40);
        // A further second of frames would show a spin that started late after the skipped video.
        _rig.StepSeconds(1);
        Assert.False(_rig.Wheel.IsSpinning);
        Assert.Equal(0, _rig.Wheel.SpinCount);
        Assert.True(_rig.PanelShown);

        _rig.Video.Outcome = RewardedOutcome.Watch;
        var coins = DataStore.PlayerData.Coin;
        _rig.PressVideo();
        _rig.SpinOut();
        _rig.Leave();
        Assert.Equal(coins + 10, DataStore.PlayerData.Coin);
        // Only a free game moves the stand to the next table and restarts the wait. A video spin
        // pays its prize and leaves both saved values as they were.
        Assert.Equal((1, ShopRig.WUnix + 3600), (_rig.Saved.SpawnCount, _rig.Saved.TimerEndTime));
        Assert.Equal("T1", _rig.Title);
        Assert.False(_rig.Wheel.RewardSpinMode);
        Assert.Equal(0, _rig.Wheel.SpinCount);
    }

    [Fact]
    public void Held_tickets_keep_the_video_buttons_ticket_labels()
    {
        // The tickets must be held before the panel is built and opened. The first video spin uses
        // one of the two, and the one left keeps the bonus button on its ticket label as well.
        DataStore.TicketData.VideoTicket = 2;
        _rig.Game.Save.Save(DailySpinController.DailySpinDataKey, new DailySpinData { TimerEndTime = ShopRig.WUnix + 3600 });
        _rig.Build(Uniform(RewardType.Coin, 10, maxSpins: 2));
        _rig.Enter();
        Assert.Equal(Pelloran.Services.UIRewardButton.FreeText, _rig.Wheel.UI.SpinRewardButtonText!.Value);
        _rig.PressVideo();
        _rig.SpinOut();
        _rig.StepUntil(() => _rig.PanelShown, 3);
        Assert.Equal(Pelloran.Services.UIRewardButton.FreeText, _rig.Wheel.UI.SpinAgainButtonText!.Value);
        Assert.Equal(1, DataStore.TicketData.VideoTicket);
    }

    [Fact]
    public void Closing_while_a_video_loads_cancels_it_and_nothing_spins_or_pays_later()
    {
        _rig.Game.Save.Save(DailySpinController.DailySpinDataKey, new DailySpinData { TimerEndTime = ShopRig.WUnix + 3600 });
        _rig.Build(Uniform(RewardType.Coin, 10, maxSpins: 3));
        // A video that never becomes ready holds the button in its loading state, which gives the
        // test time to close the panel in the middle of the request.
        _rig.Video.Readiness = RewardedReadiness.Never;
        _rig.Enter();
        var coins = DataStore.PlayerData.Coin;
        _rig.PressVideo();
        Assert.True(_rig.Wheel.UI.SpinRewardButton!.IsLoading);
        _rig.PressClose();
        _rig.Leave();
        _rig.Video.Readiness = RewardedReadiness.Always;
        // With videos ready again, a request that outlived the closing would show or spin within
        // these 300 frames, about five seconds.
        for (var i = 0; i < 300; i++)
        {
            _rig.Step();
            Assert.False(_rig.Video.IsShowing);
            Assert.False(_rig.Wheel.IsSpinning);
        }
        Assert.Equal(coins, DataStore.PlayerData.Coin);
        Assert.False(_rig.PanelShown);
        Assert.Equal(0, _rig.Wheel.SpinCount);

        // The next visit opens on its first spin.
        _rig.Enter();
        Assert.True(_rig.Shown(_rig.Wheel.UI.SpinRewardButton!));
        Assert.False(_rig.Shown(_rig.Wheel.UI.SpinAgainButton!));
    }

    [Fact]
    public void A_second_entry_during_a_visit_starts_no_second_game()
    {
        _rig.Build(Uniform(RewardType.Coin, 10, maxSpins: 1));
        var brain = PlayerCamera.Brain!;
        var switches = new List<string>();
        _rig.Enter();
        Assert.Equal(1, _rig.Stand.VisitCount);
        // Out and in again while held: a second entry event.
        var trigger = _rig.Stand.PopupArea!;
        var spot = _rig.Player.Transform.Position;
        // Warping leaves the area and returns although the player's movement is held. The visit
        // count and the active camera show that the second entry is ignored while the first visit
        // lasts.
        _rig.Player.Agent.Warp(spot + new Vector3(0, 0, -2.5f));
        _rig.Step(3);
        _rig.Player.Agent.Warp(spot);
        _rig.Step(3);
        Assert.Equal(1, _rig.Stand.VisitCount);
        Assert.Same(_rig.Wheel.VCam, brain.ActiveVirtualCamera);
        _rig.PressSpin();
        _rig.SpinOut();
        _rig.Leave();
        Assert.Same(PlayerCamera.Vcam!.Default, brain.ActiveVirtualCamera);
        Assert.False(_rig.Player.MoveStop);
        Assert.Equal(1, _rig.Stand.VisitCount);
        _ = trigger;
        _ = switches;
    }
}
