/*
 * Plays one repair lot from its lock to the finished car, with a test player standing in or
 * leaving its ring. Saved locks and repair records are put into DataStore.PlayerData before the
 * rig loads the lot, because they decide whether it starts locked or with a wreck. Zoomed is the
 * shortcut to a wreck that is ready for payment. From there the tests hand out coins or scrap,
 * step until a cost changes and check the live data, the save and the progress of the stages.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Pelloran.Player;
using State = Pelloran.Minigames.RepairDealAreaController.State;
using Progress = Pelloran.Minigames.RepairDealAreaController.RepairProgress;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>A lot's lock, its wreck and the stages, driven by a test player in the ring on the test clock.</summary>
public sealed class RepairDealAreaTests : IDisposable
{
    private readonly RepairLotRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private RepairDealAreaController Lot => _rig.Lot;

    private int LockCost => Lot.LockCost!.Value;

    private int RepairCost => Lot.RepairCost!.Value;

    /// <summary>Steps until the next physics step has paid, returning the (held, cost) pair after it.</summary>
    private void StepUntilChange(Func<int> read)
    {
        // The starting value is read once and the delegate again on each check, so the wait ends
        // at the first change of any size. The caller reads the new value itself.
        var before = read();
        _rig.RunUntil(() => read() != before, 2, "a payment");
    }

    [Fact]
    public void A_new_lot_saves_its_lock_at_the_full_price_and_shows_it()
    {
        _rig.Load(RepairLotRig.Settings(lockCost: 40));

        // Nothing has been paid yet, so the lot must have written this record while loading.
        Assert.Equal(40, _rig.SavedPlayer()!.Locks.Single(l => l.ID == "t_repair").Cost);
        Assert.Equal("40", Lot.LockCostText!.Value);
        Assert.True(Lot.LockCounter!.ActiveSelf);
        Assert.True(Lot.LockObstacle!.Enabled);
        Assert.NotNull(Lot.LockCircleArea);
        Assert.False(Lot.RepairCounter!.ActiveSelf);
        Assert.Null(_rig.Wreck);
    }

    /// <summary>
    /// The smaller of coins and cost holds the step down: 1001 pays 100, 901 and 101 pay 10, and 50
    /// coins against a cost of 5000 pay only 1.
    /// </summary>
    public static TheoryData<int, int, int, int> CoinSteps() => new()
    {
        // coins, lock cost, coins after one step, cost after it
        { 1500, 1001, 1400, 901 },
        { 1400, 901, 1390, 891 },
        { 50, 5000, 49, 4999 },
        { 101, 101, 91, 91 },
    };

    [Theory, MemberData(nameof(CoinSteps))]
    public void Each_physics_step_in_the_ring_pays_one_coin_step(int coins, int cost, int coinsAfter, int costAfter)
    {
        _rig.Load(RepairLotRig.Settings(lockCost: cost), coins: coins);
        _rig.StandInRing();

        StepUntilChange(() => LockCost);

        Assert.Equal(costAfter, LockCost);
        Assert.Equal(coinsAfter, DataStore.PlayerData.Coin);
        var saved = _rig.SavedPlayer()!;
        // Read straight after the step that paid, so the coins and the lock have to reach the save
        // together.
        Assert.Equal(coinsAfter, saved.Coin);
        Assert.Equal(costAfter, saved.Locks.Single(l => l.ID == "t_repair").Cost);
    }

    [Fact]
    public void The_step_that_opens_the_lock_brings_the_bare_wreck_and_its_record_and_zooming_starts_without_stepping_out()
    {
        _rig.Load(RepairLotRig.Settings(lockCost: 40, repairCost: 60), coins: 100);
        _rig.StandInRing();
        var steps = 0;
        while (LockCost > 0)
        {
            StepUntilChange(() => LockCost);
            steps++;
        }

        // With no more than 40 owed each step takes a single coin, so 40 steps leave 60 of the 100
        // coins.
        Assert.Equal(40, steps);
        Assert.Equal(60, DataStore.PlayerData.Coin);
        Assert.Equal(CarType.Car001, _rig.Wreck!.CarType);
        Assert.Equal(RepairDealAreaController.CarName, _rig.Wreck.GameObject.Name);
        Assert.Equal(0, _rig.ShownParts);
        Assert.Equal(60, DataStore.PlayerData.Repairs.Single().Cost);
        Assert.Null(Lot.LockCircleArea);
        Assert.NotNull(Lot.RepairCircleArea);
        Assert.False(Lot.LockCounter!.ActiveSelf);
        Assert.True(Lot.RepairCounter!.ActiveSelf);
        Assert.Equal("60", Lot.RepairCostText!.Value);
        Assert.Equal("50", Lot.RepairCoinText!.Value);
        // The lock, the coins and the wreck's record share the frame's one write.
        var saved = _rig.SavedPlayer()!;
        Assert.Equal(0, saved.Locks.Single().Cost);
        Assert.Equal(60, saved.Coin);
        Assert.Equal(60, saved.Repairs.Single().Cost);

        // The player has not moved since the lock opened, so the new repair circle must notice
        // someone already standing in it.
        _rig.RunUntil(() => Lot.ZoomedCamera, 3, "the zoom");
        Assert.False(_rig.Player.MoveStop);
    }

    [Fact]
    public void Standing_with_no_coins_pays_nothing_and_negative_coins_pay_nothing_either()
    {
        _rig.Load(RepairLotRig.Settings(lockCost: 40));
        _rig.StandInRing();
        // Half a second covers several physics steps, so an unchanged cost means that none of them
        // paid.
        _rig.StepSeconds(0.5);
        Assert.Equal(40, LockCost);

        DataStore.PlayerData.Coin = -5;
        _rig.StepSeconds(0.5);
        Assert.Equal(40, LockCost);
        // A negative balance stays as it is: it is neither spent nor raised to 0.
        Assert.Equal(-5, DataStore.PlayerData.Coin);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_lock_saved_as_paid_opens_the_lot_straight_to_a_wreck(int savedCost)
    {
        // The record must be there before Load, which is when the lot reads it. A cost below zero
        // counts as paid, just like 0.
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", savedCost);
        _rig.Load(RepairLotRig.Settings());

        Assert.NotNull(_rig.Wreck);
        Assert.False(Lot.LockCounter!.ActiveSelf);
        Assert.Null(Lot.LockCircleArea);
        Assert.NotNull(Lot.RepairCircleArea);
    }

    /// <summary>Opens the lot with a wreck owing <paramref name="cost"/> of <paramref name="full"/>, the player zoomed in.</summary>
    private void Zoomed(int cost, int full, int scrap)
    {
        // The paid lock takes the lot straight to its wreck, and the repair record sets what is
        // still owed. Callers pass 0 scrap when they need the cost untouched until they hand some
        // out.
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        DataStore.PlayerData.AddRepairData(new RepairData { City = CityType.City001, ID = "t_repair", Cost = cost });
        _rig.Load(RepairLotRig.Settings(repairCost: full), scrap: scrap);
        _rig.StandInRing();
        _rig.RunUntil(() => Lot.ZoomedCamera, 3, "the zoom");
    }

    /// <summary>
    /// Scrap goes in other steps than coins: 50 scrap against 60 pays 10, where 50 coins would pay
    /// 1. In the first row 10,000 goes at once and leaves 1.
    /// </summary>
    public static TheoryData<int, int, int, int> ScrapSteps() => new()
    {
        // scrap, repair cost, scrap after one step, cost after it
        { 10001, 10001, 1, 1 },
        { 1, 1, 0, 0 },
        { 150, 5, 149, 4 },
        { 50, 60, 40, 50 },
    };

    [Theory, MemberData(nameof(ScrapSteps))]
    public void Zoomed_in_each_physics_step_pays_one_scrap_step_with_an_auto_save(int scrap, int cost, int scrapAfter, int costAfter)
    {
        // The full price is at least 60 and never below the debt, so the wreck does not start out
        // owing more than it costs. With no scrap yet, nothing is paid during the zoom.
        Zoomed(cost, Math.Max(cost, 60), 0);
        // Counted before the scrap arrives, so the rise checked below comes from the payment.
        var pending = DataStore.PendingAutoSaves;
        DataStore.PlayerData.Scrap = scrap;

        StepUntilChange(() => RepairCost);

        Assert.Equal(costAfter, RepairCost);
        Assert.Equal(scrapAfter, DataStore.PlayerData.Scrap);
        // The last unit completes the car, whose record then goes.
        Assert.Equal(costAfter, DataStore.PlayerData.Repairs.SingleOrDefault()?.Cost ?? 0);
        Assert.True(DataStore.PendingAutoSaves > pending);
    }

    [Fact]
    public void Zoomed_in_with_no_scrap_or_negative_scrap_pays_nothing()
    {
        Zoomed(60, 60, 0);
        _rig.StepSeconds(0.5);
        Assert.Equal(60, RepairCost);
        DataStore.PlayerData.Scrap = -5;
        _rig.StepSeconds(0.5);
        Assert.Equal(60, RepairCost);
    }

    [Fact]
    public void Entering_holds_the_player_then_places_it_in_the_ring_facing_the_wreck_and_only_then_pays()
    {
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        _rig.Load(RepairLotRig.Settings(), scrap: 100);
        // Starts 0.9 off the centre, still inside the ring, so that the later placing has a
        // visible effect.
        _rig.Put(_rig.RingCentre + new Vector3(0.9f, 0, 0));
        // RepairEnter is set while the zoom-in is under way and null again once it is over.
        _rig.RunUntil(() => Lot.RepairEnter is not null, 1, "the zoom-in");
        Assert.True(_rig.Player.MoveStop);
        Assert.True(Lot.Vcam!.GameObject.ActiveSelf);

        _rig.RunUntil(() => Lot.ZoomedCamera, 3, "the zoom");
        var at = _rig.Player.Transform.Position;
        Assert.Equal(_rig.RingCentre.X, at.X, 3);
        Assert.Equal(_rig.RingCentre.Z, at.Z, 3);
        Assert.False(_rig.Player.MoveStop);
        // The player must face opposite to the car's own yaw. The remainder keeps its sign and can
        // land just short of a full turn, so 359.9 is accepted as well as 0.1.
        var turn = (Lot.Car!.Transform.EulerAngles.Y + 180f - _rig.Player.Rotator.EulerAngles.Y) % 360f;
        Assert.True(MathF.Abs(turn) < 0.5f || MathF.Abs(MathF.Abs(turn) - 360f) < 0.5f, $"turned {turn}");
        Assert.Null(Lot.RepairEnter);
    }

    [Fact]
    public void Walking_out_during_the_settle_wait_gives_the_camera_back_and_pays_nothing()
    {
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        _rig.Load(RepairLotRig.Settings(), scrap: 100);
        // The zoom-in sets MoveStop as it begins, so finding it clear while RepairEnter is still
        // set means that the placing is done.
        _rig.StandInRing();
        // The camera switch, then the placing; the settle wait follows.
        _rig.RunUntil(() => Lot.RepairEnter is not null && !_rig.Player.MoveStop, 3, "the placing");
        _rig.StandAway();
        // Long enough for an abandoned zoom-in to finish if it had not been stopped, and with 100
        // scrap at hand it would then have paid.
        _rig.StepSeconds(1.5);

        Assert.False(Lot.ZoomedCamera);
        Assert.Null(Lot.RepairEnter);
        Assert.Equal(60, RepairCost);
        Assert.Equal(100, DataStore.PlayerData.Scrap);
    }

    public static TheoryData<int> ZoomInPhases() => new() { 1, 3 };

    // Phase 1 is the camera wait (MoveStop set), phase 3 the move into the ring (agent off).
    [Theory, MemberData(nameof(ZoomInPhases))]
    public void Walking_out_part_way_through_the_zoom_in_never_leaves_the_player_frozen(int phase)
    {
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        _rig.Load(RepairLotRig.Settings(), scrap: 100);
        // Off the centre by 1.2, so the zoom-in has a real distance to move the player.
        _rig.Put(_rig.RingCentre + new Vector3(1.2f, 0, 0));
        _rig.RunUntil(() => Lot.RepairEnter is not null, 1, "the zoom-in");
        // The agent is switched off for the move, which makes it the sign that phase 3 has begun.
        if (phase == 3) _rig.RunUntil(() => !_rig.Player.Agent.Enabled, 3, "the move");
        Assert.True(_rig.Player.MoveStop);

        // The exit as the circle raises it.
        _rig.Map.InLoop(() => Lot.OnRepairAreaExit(_rig.Player));
        _rig.StandAway();
        _rig.StepSeconds(1.5);

        Assert.False(_rig.Player.MoveStop);
        // The move also switches the agent off, so clearing MoveStop alone would still leave the
        // player unable to walk.
        Assert.True(_rig.Player.Agent.Enabled);
        Assert.False(Lot.ZoomedCamera);
    }

    [Fact]
    public void Paying_down_to_exactly_70_40_and_10_of_100_starts_no_stage_and_the_next_unit_does()
    {
        // With 70 of 100 owed the paid share is exactly 0.3, which is not past the tire mark; 69
        // owed is. The same holds at 0.6 for the doors and 0.9 for the window.
        Zoomed(100, 100, 0);
        (int To, Progress Before, Progress After)[] marks = { (70, Progress.None, Progress.Tire), (40, Progress.Tire, Progress.Door), (10, Progress.Door, Progress.Window) };
        // The rows run in order on one lot, so the progress after one mark is the progress before
        // the next.
        foreach (var (to, before, after) in marks)
        {
            // Just enough scrap to stop on the mark: 30 for the first, then 29, because the extra
            // unit has already brought the cost from 70 to 69.
            DataStore.PlayerData.Scrap = RepairCost - to;
            _rig.RunUntil(() => RepairCost == to, 5, $"cost {to}");
            _rig.StepSeconds(0.1);
            Assert.Equal(before, Lot.AnimationProgress);
            DataStore.PlayerData.Scrap = 1;
            StepUntilChange(() => RepairCost);
            Assert.Equal(after, Lot.AnimationProgress);
            // Lets the stage play out before the next payments begin.
            _rig.StepSeconds(1.5);
        }
    }

    [Fact]
    public void One_payment_from_full_to_0_starts_every_stage_and_the_car_completes_after_three_animations_and_pauses()
    {
        Zoomed(60, 60, 0);
        var start = Time.Elapsed;
        // Setting the cost directly skips the payment steps, so the paid share jumps from 0 to 1
        // and passes each mark in a single change.
        _rig.Map.InLoop(() => Lot.RepairCost!.Value = 0);
        Assert.Equal(Progress.FixedAll, Lot.AnimationProgress);
        // AnimationProgress tells which stages have been started, IsRepairedTire whether that one
        // has finished, so the two differ here.
        Assert.False(Lot.IsRepairedTire);

        _rig.RunUntil(() => Lot.AnimationProgress == Progress.None, 5, "the completion");
        // The stages run one after another: 0.5 + 0.75 + 0.75 gives 2.0 s, and the range leaves
        // room for the frames in between.
        var took = Time.Elapsed - start;
        // Two slides of 0.25 s, three punches of 0.25 s and three pauses of 0.25 s.
        Assert.InRange(took, 1.9, 2.3);
    }

    [Fact]
    public void A_repair_cost_of_10_starts_the_window_and_the_completion_together_on_the_last_unit()
    {
        // One unit owed of 10 is exactly 0.9 paid, not yet past the window mark. The last unit
        // therefore passes that mark and completes the car together.
        Zoomed(1, 10, 1);
        _rig.RunUntil(() => RepairCost == 0, 2, "the last unit");
        Assert.Equal(Progress.FixedAll, Lot.AnimationProgress);
    }

    [Fact]
    public void A_wreck_restored_at_65_percent_shows_tires_and_doors_and_the_next_payment_past_90_starts_only_the_window()
    {
        // With 35 of 100 owed, 0.65 is paid: past 0.3 and 0.6 but not 0.9. The finished stages are
        // taken from the record, without playing them.
        Zoomed(35, 100, 0);
        Assert.True(Lot.IsRepairedTire);
        Assert.True(Lot.IsRepairedDoor);
        Assert.False(Lot.IsRepairedWindow);
        Assert.Equal(Progress.Door, Lot.AnimationProgress);
        // Four tires and two doors.
        Assert.Equal(6, _rig.ShownParts);

        // 30 scrap can bring the cost from 35 down to 5, which is 0.95 paid and so past the window
        // mark but short of completion.
        DataStore.PlayerData.Scrap = 30;
        _rig.RunUntil(() => RepairCost < 10, 3, "past 90 %");
        Assert.Equal(Progress.Window, Lot.AnimationProgress);
        _rig.StepSeconds(1);
        Assert.True(Lot.IsRepairedWindow);
    }

    /// <summary>
    /// A debt of 0 or less is replaced by the full cost of 60. A debt of 90 is kept although it
    /// exceeds 60; its paid share is then 1 - 90/60 = -0.5, which shows no parts.
    /// </summary>
    [Theory]
    [InlineData(-3, 60, 0)]
    [InlineData(0, 60, 0)]
    [InlineData(90, 90, 0)]
    public void A_saved_repair_record_that_is_spent_or_impossible_gives_way_to_a_full_cost_one(int saved, int used, int shown)
    {
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        DataStore.PlayerData.AddRepairData(new RepairData { City = CityType.City001, ID = "t_repair", Cost = saved });
        _rig.Load(RepairLotRig.Settings(repairCost: 60));

        Assert.Equal(used, RepairCost);
        Assert.Equal(used, DataStore.PlayerData.Repairs.Single(r => r.ID == "t_repair").Cost);
        Assert.Equal(shown, _rig.ShownParts);
    }

    [Fact]
    public void Of_duplicate_records_the_first_is_used_and_records_of_other_lots_stay_untouched()
    {
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        // Another lot's record comes first in the list, so taking the first record without
        // comparing ids would give 5 and not 20.
        DataStore.PlayerData.AddRepairData(new RepairData { City = CityType.City001, ID = "other", Cost = 5 });
        DataStore.PlayerData.AddRepairData(new RepairData { City = CityType.City001, ID = "t_repair", Cost = 20 });
        DataStore.PlayerData.AddRepairData(new RepairData { City = CityType.City001, ID = "t_repair", Cost = 50 });
        _rig.Load(RepairLotRig.Settings(repairCost: 60));

        Assert.Equal(20, RepairCost);
        Assert.Equal(5, DataStore.PlayerData.Repairs.Single(r => r.ID == "other").Cost);
    }

    [Fact]
    public void A_lot_starting_as_Fixed_repairs_instead_and_says_so()
    {
        // Fixed is not kept as a starting state: the lot brings a wreck as for a repair, and the
        // warning names both the lot and the state.
        _rig.Load(RepairLotRig.Settings(state: State.Fixed));
        Assert.NotNull(_rig.Wreck);
        Assert.Contains(_rig.Game.Warnings, w => w.Contains("t_repair", StringComparison.Ordinal) && w.Contains("Fixed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lot_starting_as_Reapir_brings_its_wreck_without_a_lock()
    {
        _rig.Load(RepairLotRig.Settings(state: State.Reapir));
        Assert.NotNull(_rig.Wreck);
        // A lot that starts at the repair has no lock to pay, so it must not write a lock record.
        Assert.Empty(DataStore.PlayerData.Locks);
    }

    /// <summary>
    /// The first column is the field the error must name, with a dot when a value inside the
    /// settings is bad. NaN has its own row because comparisons such as NaN &lt; 0 are false, so a
    /// plain range check would let it through.
    /// </summary>
    public static TheoryData<string, Action<RepairDealAreaController>> Spoilt() => new()
    {
        { "_settings.", l => l._settings = RepairLotRig.Settings(repairCost: 0) },
        { "_settings.", l => l._settings = RepairLotRig.Settings(lockCost: -1) },
        { "_settings.", l => l._settings = RepairLotRig.Settings(coin: -1) },
        { "_settings.", l => l._settings = RepairLotRig.Settings(respawn: float.NaN) },
        { "_settings.", l => l._settings = RepairLotRig.Settings(id: "") },
        { "_settings", l => l._settings = null },
        { "_carTemplate", l => l._carTemplate!._type = CarType.MortorCycle },
        { "_carTemplate", l => l._carTemplate = null },
        { "_vcam", l => l._vcam = null },
        { "_customerTemplate", l => l._customerTemplate = null },
    };

    [Theory, MemberData(nameof(Spoilt))]
    public void A_lot_with_a_bad_setting_or_part_logs_it_once_shows_only_its_pad_and_takes_nothing(string field, Action<RepairDealAreaController> spoil)
    {
        // The lot is spoilt during the load, before it first acts on its settings. The cached
        // result is cleared through reflection by the name _valid, so renaming that field makes
        // GetField return null and this throw.
        _rig.Load(RepairLotRig.Settings(), coins: 100, scrap: 100, spoil: l =>
        {
            spoil(l);
            // The content checked it at build already; the spoilt lot is checked afresh.
            typeof(RepairDealAreaController).GetField("_valid", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(l, null);
        });
        // Coins, scrap and a player in the ring are all there, so a lot that was still working
        // would take a payment within the second.
        _rig.StandInRing();
        _rig.StepSeconds(1);

        var errors = _rig.Game.Errors.Where(e => e.Contains("RepairDealAreaController", StringComparison.Ordinal)).ToList();
        // The lot was stepped for a whole second, so a check that logged on each frame would give
        // more than one error.
        Assert.Single(errors);
        Assert.Contains("Lot", errors[0], StringComparison.Ordinal);
        Assert.Contains(field, errors[0], StringComparison.Ordinal);
        Assert.True(Lot.IsInert);
        Assert.True(Lot.Parking!.ActiveSelf);
        Assert.False(Lot.AreaCircle!.GameObject.ActiveSelf);
        Assert.Null(_rig.Wreck);
        Assert.Equal(100, DataStore.PlayerData.Coin);
        Assert.Equal(100, DataStore.PlayerData.Scrap);
        Assert.Empty(DataStore.PlayerData.Locks);
    }
}
