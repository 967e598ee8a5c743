/*
 * Drives the station's panel through hiring a worker, and feeds the station unusual tables and
 * records. The hire tests go through Open, which loads the map, gives the dialog its worker and
 * prices, and walks the player into the trigger. They then call the dialog's handlers inside the
 * game loop and compare coins, worker records and the panel's texts. The remaining tests load the
 * rig themselves, because their odd data must be in place before the station or the worker uses
 * it.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>The station's panel, its hire, and the station's table and saved records when they are odd.</summary>
public sealed class HirePanelTests : IDisposable
{
    private readonly StorageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private UpgradeDialog Open(int coins, int cost)
    {
        _rig.Load(() => DataStore.PlayerData.Coin = coins);
        var dialog = _rig.Station.Dialog!;
        // The worker and its table are set before the player enters, since entering is what opens
        // the panel. The first row holds the hire price, and the second holds what a level 1
        // worker gets: power 1.0 and capacity 10.
        dialog._workerId = StorageRig.WorkerId;
        dialog._workerTable = new WorkerLvTableSettings(new[]
        {
            new WorkerLvTableSettings.LvData(0, 0, 0, cost), new WorkerLvTableSettings.LvData(1, 1.0f, 10, 150),
        });
        _rig.Enter();
        _rig.Step(2);
        Assert.True(dialog.IsShowing);
        return dialog;
    }

    [Fact]
    public void A_free_hire_pops_the_worker_at_its_wait_point_and_saves_its_first_level()
    {
        var dialog = Open(coins: 0, cost: 0);
        Assert.Equal(("Storage Lv 1", "Worker: Free"), (dialog.Title!.Value, dialog.WorkerText!.Value));
        Assert.True(dialog.HireButton!.Interactable);

        _rig.InLoop(dialog.OnHire);
        var saved = _rig.SavedWorker()!;
        Assert.Equal((CityType.City001, "w1", 1, 10, 1.0f, 0), (saved.City, saved.ID, saved.Grade, saved.Capacity, saved.HammerPower, saved.Amount));
        Assert.True(_rig.Slot.GameObject.ActiveSelf);
        Assert.Equal("Worker: Hired", dialog.WorkerText.Value);
        Assert.False(dialog.HireButton.Interactable);
        // A second hire of the same worker must not add another record.
        _rig.InLoop(dialog.OnHire);
        Assert.Single(DataStore.PlayerData.ScrapYardWorkers);

        _rig.InLoop(dialog.Close);
        Assert.False(dialog.IsShowing);
        _rig.Step();
        Assert.False(_rig.Player.MoveStop);
    }

    [Fact]
    public void A_hire_costs_its_price_and_is_refused_without_the_coins()
    {
        // The player is one coin short of 1500. OnHire is called directly, past the disabled
        // button, so the refusal has to come from the handler itself.
        var dialog = Open(coins: 1499, cost: 1500);
        Assert.Equal("Worker: 1.5K", dialog.WorkerText!.Value);
        Assert.False(dialog.HireButton!.Interactable);
        _rig.InLoop(dialog.OnHire);
        Assert.Empty(DataStore.PlayerData.ScrapYardWorkers);
        Assert.Equal(1499, DataStore.PlayerData.Coin);

        // The coins change while the panel stays open, and the handler reads the new sum: 1600 -
        // 1500 = 100.
        DataStore.PlayerData.Coin = 1600;
        _rig.InLoop(dialog.OnHire);
        Assert.Equal(100, DataStore.PlayerData.Coin);
        Assert.NotNull(_rig.SavedWorker());
    }

    [Fact]
    public void A_hire_with_no_slot_charges_nothing()
    {
        var dialog = Open(coins: 500, cost: 150);
        // The id is swapped for one that no slot has. 500 coins would cover the price of 150, so a
        // missing slot is the sole reason to refuse.
        dialog._workerId = "nobody";
        _rig.InLoop(dialog.OnHire);
        Assert.Equal(500, DataStore.PlayerData.Coin);
        Assert.Empty(DataStore.PlayerData.ScrapYardWorkers);
    }

    [Fact]
    public void A_storage_table_without_a_first_level_gives_new_records_level_1_capacity_100_with_an_error()
    {
        _rig.Load(stationOpen: false);
        // The table's one row is a default one, so there is no level 1 to read, and the unused id
        // makes the station create a record.
        _rig.Station._settings = new BarnLvTableSettings(new[] { new BarnLvTableSettings.LvData() });
        _rig.Station.Setup("s_fresh", _rig.Station.BlockLinker!);
        var fresh = _rig.Station.Data;
        Assert.Equal((1, 100), (fresh.Grade, fresh.Capacity));
        Assert.Contains(_rig.Game.Errors, e => e.Contains("storage table", StringComparison.Ordinal));
    }

    [Fact]
    public void Of_two_saved_records_of_the_station_the_first_is_used_and_an_unknown_worker_is_left_alone()
    {
        var stranger = new ScrapYardWorkerData { City = CityType.City001, ID = "nobody", Grade = 3, Amount = 9 };
        _rig.Load(() =>
        {
            DataStore.PlayerData.Barns.Add(StorageRig.Barn(30));
            DataStore.PlayerData.Barns.Add(StorageRig.Barn(70));
            DataStore.PlayerData.ScrapYardWorkers.Add(stranger);
        });
        Assert.Equal(30, _rig.Station.Data.Amount);
        Assert.False(_rig.Slot.GameObject.ActiveSelf);
        _rig.StepSeconds(2);
        Assert.Equal((3, 9), (stranger.Grade, stranger.Amount));
    }

    [Fact]
    public void A_negative_load_unloads_nothing()
    {
        // The load is below zero, so unloading it by plain addition would turn the stored 20 into
        // -20.
        var data = StorageRig.Worker(-40, capacity: 100);
        _rig.Load(() =>
        {
            DataStore.PlayerData.Barns.Add(StorageRig.Barn(20));
            DataStore.PlayerData.ScrapYardWorkers.Add(data);
        }, yard: false);
        _rig.Warp(_rig.Slot.Navigator!, _rig.TriggerCentre);
        _rig.StepSeconds(2);
        Assert.Equal(20, _rig.Station.Data.Amount);
        Assert.Equal(0, _rig.Pieces);
    }
}
