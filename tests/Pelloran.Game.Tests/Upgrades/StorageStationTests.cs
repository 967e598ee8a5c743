/*
 * Exercises one storage station on a StorageRig: its unlock, the hand-over to the player, unloads
 * by workers, the timer that opens the dialog, and the capacity gauge. A test puts its records
 * into the player data through Load's callback, moves the player or a worker into the trigger, and
 * lets game time pass in steps. It then compares the live record in DataStore with the one read
 * back from the save, since some operations change only the first. Time is passed in amounts just
 * short of a limit and then just past it, so these numbers pin the station's delays.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

public sealed class StorageStationTests : IDisposable
{
    private readonly StorageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Meant for Load's callback, so that the record is in the player data when the station comes
    /// up.
    /// </summary>
    private static void Stored(BarnData barn) => DataStore.PlayerData.Barns.Add(barn);

    [Fact]
    public void A_locked_station_hides_until_its_unlock_saves_the_record_once_pops_and_wires_the_trigger_once()
    {
        _rig.Load(stationOpen: false);
        var s = _rig.Station;
        Assert.False(s._shop!.ActiveSelf);
        Assert.False(s.UICapacity.Root!.ActiveSelf);
        Assert.False(s._colider!.Enabled || s._colider.GameObject.ActiveSelf);
        Assert.False(s._obstacle!.Enabled);
        Assert.Null(_rig.Saved());

        _rig.InLoop(s.OnUnlocked);
        // The repeated call must change nothing: one record and one popup component are expected
        // below.
        _rig.InLoop(s.OnUnlocked);
        _rig.Step();

        var saved = _rig.Saved()!;
        Assert.Equal((CityType.City001, "s1", 1, 100, 0), (saved.City, saved.ID, saved.Grade, saved.Capacity, saved.Amount));
        Assert.Single(DataStore.PlayerData.Barns);
        Assert.Same(DataStore.PlayerData.Barns[0], s.Data);
        Assert.True(s._shop.ActiveSelf && s._colider.Enabled && s._obstacle.Enabled);
        Assert.Single(s._colider.GameObject.GetComponents<UpgradeAreaController.UpgradePopupArea>());
        Assert.Equal(2, EngineObject.FindObjectsByType<VFXStarter>().Count(v => v.GameObject.Name.StartsWith("StoragePop", StringComparison.Ordinal)));
        // The gauge counts against OverallCapacity, which is half as much again as the record's
        // capacity: 100 gives 150.
        Assert.Equal("0/150", s.UICapacity.Label);
    }

    [Fact]
    public void A_station_open_at_start_saves_its_record_at_once()
    {
        _rig.Load();
        var saved = _rig.Saved();
        Assert.NotNull(saved);
        Assert.Same(DataStore.PlayerData.Barns.Single(), _rig.Station.Data);
    }

    /// <summary>
    /// Stored amount, then pieces in flight. A small store flies one piece per unit; 75 units fly
    /// as 30 pieces, which together still carry the whole 75.
    /// </summary>
    public static TheoryData<int, int> HandOvers => new() { { 12, 12 }, { 75, 30 } };

    [Theory, MemberData(nameof(HandOvers))]
    public void Walking_in_hands_the_store_over_as_pieces_then_credits_it_at_two_seconds(int stored, int pieces)
    {
        _rig.Load(() => Stored(StorageRig.Barn(stored)));
        _rig.Enter();
        Assert.Equal(pieces, _rig.Pieces);
        Assert.True(_rig.Player.MoveStop);
        _rig.StepSeconds(1.0);
        // The counter on the player runs ahead of the data: after one second it shows the full
        // amount while the credited scrap is still 0. The credit comes once two seconds have
        // passed, here at 2.05.
        Assert.Equal(stored, _rig.Player.ScrapCounter!.Num);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
        _rig.StepSeconds(1.05);

        Assert.Equal(stored, DataStore.PlayerData.Scrap);
        Assert.Equal(0, _rig.Saved()!.Amount);
        Assert.Equal(stored, _rig.Game.Save.Load(nameof(PlayerData), new PlayerData()).Scrap);
        Assert.False(_rig.Player.MoveStop);
        Assert.Equal("0/150", _rig.Station.UICapacity.Label);
        _rig.StepSeconds(1.0);
        Assert.Equal(0, _rig.Pieces);
        Assert.True(_rig.Plays("GetScrap") >= pieces);
    }

    [Fact]
    public void An_empty_store_flies_nothing_and_the_dialog_is_asked_on_the_first_stay_step()
    {
        _rig.Load();
        _rig.Enter();
        Assert.Equal(0, _rig.Pieces);
        // With nothing to hand over there is no two-second wait, so two frames are enough.
        _rig.Step(2);
        Assert.Equal(1, _rig.Station.DialogRequests);
        Assert.True(_rig.Station.Dialog!.IsShowing);
    }

    /// <summary>
    /// Progress before and after entering. Only 7 moves on; its neighbours 6 and 9 must stay as
    /// they are.
    /// </summary>
    public static TheoryData<int, int> Tutorial => new() { { 7, 8 }, { 6, 6 }, { 9, 9 } };

    [Theory, MemberData(nameof(Tutorial))]
    public void Entering_moves_the_arrow_tutorial_only_from_its_storage_step(int before, int after)
    {
        _rig.Load(() => DataStore.PlayerData.TutorialProgress = before);
        _rig.Enter();
        Assert.Equal(after, DataStore.PlayerData.TutorialProgress);
        Assert.Equal(after, _rig.Game.Save.Load(nameof(PlayerData), new PlayerData()).TutorialProgress);
    }

    [Fact]
    public void The_stay_counts_to_two_seconds_not_while_a_dialog_is_reserved_and_asks_once_per_visit()
    {
        _rig.Load(() => Stored(StorageRig.Barn(10)));
        // While this static flag is set the stay timer stands at 0, however long the player
        // remains. The two seconds start counting only when it is cleared.
        DialogController.Reservated = true;
        _rig.Enter();
        _rig.StepSeconds(6);
        Assert.Equal(0, _rig.Station.DialogRequests);
        Assert.Equal(0f, _rig.Station.Timer);

        DialogController.Reservated = false;
        // 1.9 s is just short of the limit and the next 0.2 s passes it, which pins the delay at
        // about two seconds.
        _rig.StepSeconds(1.9);
        Assert.Equal(0, _rig.Station.DialogRequests);
        _rig.StepSeconds(0.2);
        Assert.Equal(1, _rig.Station.DialogRequests);
        _rig.InLoop(() => _rig.Station.Dialog!.Close().Forget());
        _rig.StepSeconds(5);
        // Closing the dialog does not rearm the request; the player has to leave and enter again.
        Assert.Equal(1, _rig.Station.DialogRequests);

        _rig.Leave();
        Assert.Equal(0f, _rig.Station.Timer);
        // The store is empty now: the next visit asks on its first stay step, once.
        _rig.Enter();
        _rig.Step(2);
        Assert.Equal(2, _rig.Station.DialogRequests);
        _rig.StepSeconds(3);
        Assert.Equal(2, _rig.Station.DialogRequests);
    }

    /// <summary>
    /// Spawns the worker far from the trigger, so that a test decides by Warp when it enters. The
    /// record also joins the player data, where the save takes it from. Without the component the
    /// figure is an NPC that the station cannot identify as a worker.
    /// </summary>
    private CharacterNavigator SpawnWorker(ScrapYardWorkerData? data, bool withComponent = true)
    {
        CharacterNavigator? worker = null;
        _rig.InLoop(() =>
        {
            worker = EngineObject.Instantiate(PlayerTemplates.Worker, new Vector3(-50, 0, -50), Quaternion.Identity).GetComponent<CharacterNavigator>()!;
            if (withComponent) worker.GameObject.AddComponent<ScrapYardNPCSequencer>().WorkerData = data;
        });
        _rig.Step();
        if (data is not null) DataStore.PlayerData.ScrapYardWorkers.Add(data);
        return worker!;
    }

    [Fact]
    public void A_worker_unload_fills_up_to_the_overall_capacity_and_the_rest_is_lost()
    {
        // Capacity 200 allows 300 overall, so 250 stored leaves room for 50 of the worker's 80,
        // and the other 30 are dropped.
        _rig.Load(() => Stored(StorageRig.Barn(250, capacity: 200)));
        var data = StorageRig.Worker(80, capacity: 100);
        var worker = SpawnWorker(data);
        _rig.Warp(worker, _rig.TriggerCentre);
        _rig.Step();
        // This is the upper limit on flying pieces, not the 30 units that are lost.
        Assert.Equal(30, _rig.Pieces);
        _rig.StepSeconds(1.1);

        Assert.Equal(300, _rig.Saved()!.Amount);
        Assert.Equal(0, data.Amount);
        Assert.Equal(0, _rig.SavedWorker()!.Amount);
        // The amount is already saved; the extra time lets the gauge finish its animation before
        // its label is read.
        _rig.StepSeconds(0.3);
        Assert.Equal("Full", _rig.Station.UICapacity.Label);
        Assert.Equal(0, _rig.Plays("GetScrap") + _rig.Plays("PopScraps"));
    }

    [Fact]
    public void An_empty_worker_flies_nothing_and_an_npc_without_a_worker_is_ignored()
    {
        _rig.Load(() => Stored(StorageRig.Barn(20)));
        var empty = SpawnWorker(StorageRig.Worker(0));
        var stranger = SpawnWorker(null, withComponent: false);
        _rig.Warp(empty, _rig.TriggerCentre);
        _rig.Warp(stranger, _rig.TriggerCentre + new Vector3(0.5f, 0, 0));
        _rig.Step();
        Assert.Equal(0, _rig.Pieces);
        _rig.StepSeconds(1.2);
        Assert.Equal(20, _rig.Station.Data.Amount);
    }

    [Fact]
    public void Scrap_arriving_during_a_hand_over_stays_stored()
    {
        _rig.Load(() => Stored(StorageRig.Barn(40)));
        var data = StorageRig.Worker(25, capacity: 100);
        var worker = SpawnWorker(data);
        _rig.Enter();
        _rig.StepSeconds(0.5);
        _rig.Warp(worker, _rig.TriggerCentre + new Vector3(0.3f, 0, 0));
        _rig.StepSeconds(2.0);

        // The player gets the 40 that were there when he entered. The 25 that arrived half a
        // second later must survive, so the hand-over may take off only what it handed out and not
        // simply zero the store.
        Assert.Equal(40, DataStore.PlayerData.Scrap);
        Assert.Equal(40, _rig.Player.ScrapCounter!.Num);
        Assert.Equal(25, _rig.Saved()!.Amount);
    }

    [Fact]
    public void A_replaced_record_is_the_one_an_add_writes()
    {
        _rig.Load(() => Stored(StorageRig.Barn(40)));
        // This swaps the record object itself. A station that kept its old reference would add the
        // 10 to a record no longer in the player data, and the save would still show 40.
        DataStore.PlayerData.UpdateBarnData(new BarnData { City = CityType.City001, ID = "s1", Grade = 2, Capacity = 200, Amount = 40 });
        _rig.InLoop(() => _rig.Station.AddScrap(10));
        var saved = _rig.Saved()!;
        Assert.Equal((2, 200, 50), (saved.Grade, saved.Capacity, saved.Amount));
    }

    [Fact]
    public void Removing_all_supply_returns_it_redraws_at_once_and_saves_nothing()
    {
        _rig.Load(() => Stored(StorageRig.Barn(80)));
        // Puts 80 into the save first, so that the last check can tell a removal in memory from
        // one that was written. A caller of RemoveAllSupply has to save for itself.
        _rig.InLoop(DataStore.Save);
        var taken = 0;
        _rig.InLoop(() => taken = _rig.Station.RemoveAllSupply());
        Assert.Equal(80, taken);
        Assert.Equal("0/150", _rig.Station.UICapacity.Label);
        _rig.Step();
        Assert.Equal(80, _rig.Saved()!.Amount);
    }

    [Fact]
    public void The_gauge_says_full_at_capacity_and_animates_for_what_is_left_of_its_time()
    {
        _rig.Load(() => Stored(StorageRig.Barn(0)));
        var ui = _rig.Station.UICapacity;
        _rig.InLoop(() => ui.SetUI(StorageRig.Barn(160)));
        Assert.Equal("Full", ui.Label);
        _rig.InLoop(() => ui.SetUI(StorageRig.Barn(0)));
        // SetUI shows Full for any amount past the limit, but the animated update ends on the
        // number, 160/150. At exactly 150 it ends on Full as well.
        _rig.InLoop(() => ui.UpdateUI(StorageRig.Barn(160)));
        _rig.StepSeconds(0.2);
        Assert.Equal("160/150", ui.Label);
        _rig.InLoop(() => ui.UpdateUI(StorageRig.Barn(150)));
        _rig.StepSeconds(0.2);
        Assert.Equal("Full", ui.Label);

        // From empty the fill takes 0.1 s.
        _rig.InLoop(() => ui.SetUI(StorageRig.Barn(0)));
        _rig.InLoop(() => ui.UpdateUI(StorageRig.Barn(90)));
        _rig.StepSeconds(0.05);
        // The target is 90/150 = 0.6, so a value below 0.55 shows the fill still moving at half
        // its time.
        Assert.InRange(ui.Fill, 0.1f, 0.55f);
        _rig.StepSeconds(0.07);
        Assert.Equal("90/150", ui.Label);

        // The drain from half takes 0.25 s; from full it is at once.
        _rig.InLoop(() => ui.SetUI(StorageRig.Barn(75)));
        _rig.InLoop(() => ui.CountZero(StorageRig.Barn(75)));
        // 0.2 s is short of the drain's time and 0.28 s is past it.
        _rig.StepSeconds(0.2);
        Assert.NotEqual("0/150", ui.Label);
        _rig.StepSeconds(0.08);
        Assert.Equal("0/150", ui.Label);
        _rig.InLoop(() => ui.CountZero(StorageRig.Barn(150)));
        Assert.Equal("0/150", ui.Label);

        // A capacity of 0 gives no ratio to draw. The gauge then stays at Full with a fill of 1,
        // and neither animation may move it.
        _rig.InLoop(() => ui.SetUI(StorageRig.Barn(5, capacity: 0)));
        Assert.Equal(("Full", 1f), (ui.Label, ui.Fill));
        _rig.InLoop(() => ui.UpdateUI(StorageRig.Barn(5, capacity: 0)));
        _rig.InLoop(() => ui.CountZero(StorageRig.Barn(5, capacity: 0)));
        Assert.Equal(("Full", 1f), (ui.Label, ui.Fill));
    }

    [Fact]
    public void Bad_saved_amounts_read_as_empty_and_a_huge_capacity_holds_at_the_int_range()
    {
        // A negative amount is read as 0 and the warning quotes the value found.
        _rig.Load(() => Stored(StorageRig.Barn(-50)));
        Assert.Equal(0, _rig.Station.Data.Amount);
        Assert.Contains(_rig.Game.Warnings, w => w.Contains("-50", StringComparison.Ordinal));
        _rig.Enter();
        Assert.Equal(0, _rig.Pieces);
        // One and a half times this capacity is 3,000,000,000, more than an int can hold, so the
        // result stops at int.MaxValue instead of wrapping to a negative number.
        Assert.Equal(int.MaxValue, StorageRig.Barn(0, capacity: 2_000_000_000).OverallCapacity);
    }
}
