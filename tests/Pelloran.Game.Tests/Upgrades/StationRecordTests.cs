/*
 * Gives the station tables and records that do not fit together and checks what it makes of them.
 * Saved records go in through the rig's Load callback, ahead of the scene, while the broken table
 * is swapped in afterwards and applied by a second Setup call.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>The station's table and saved records when they are odd.</summary>
public sealed class StationRecordTests : IDisposable
{
    private readonly StorageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_storage_table_without_a_first_level_gives_new_records_level_1_capacity_100_with_an_error()
    {
        _rig.Load(stationOpen: false);
        _rig.Station._settings = new BarnLvTableSettings(new[] { new BarnLvTableSettings.LvData() });
        // No record exists under this id, so Setup has to create one from the table, which has no
        // level 1 row to offer.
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
        // Two seconds of play give the manager time to touch the stranger's record, which must
        // keep its level and amount.
        _rig.StepSeconds(2);
        Assert.Equal((3, 9), (stranger.Grade, stranger.Amount));
    }

    [Fact]
    public void A_negative_load_unloads_nothing()
    {
        var data = StorageRig.Worker(-40, capacity: 100);
        _rig.Load(() =>
        {
            DataStore.PlayerData.Barns.Add(StorageRig.Barn(20));
            DataStore.PlayerData.ScrapYardWorkers.Add(data);
        }, yard: false);
        // The worker is placed in the trigger directly, where a positive load would be unloaded.
        _rig.Warp(_rig.Slot.Navigator!, _rig.TriggerCentre);
        _rig.StepSeconds(2);
        Assert.Equal(20, _rig.Station.Data.Amount);
        Assert.Equal(0, _rig.Pieces);
    }
}
