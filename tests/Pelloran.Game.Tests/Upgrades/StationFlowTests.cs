/*
 * Runs the station's panel from opening to closing and checks what is held back meanwhile. One
 * test starts ShowDialog itself and keeps the task, so it can tell the closing of the panel from
 * the end of the whole flow. The other goes through the trigger and counts how many times the
 * station asked for the panel.
 */
using Pelloran.Core;
using Pelloran.Player;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>The station holding the player while its panel is open, and what it picks up afterwards.</summary>
public sealed class StationFlowTests : IDisposable
{
    private readonly StorageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_panel_holds_the_player_and_hud_and_a_storage_level_shows_on_the_gauge_once_the_camera_is_back()
    {
        _rig.Load(() =>
        {
            DataStore.PlayerData.Coin = 5000;
            DataStore.PlayerData.Barns.Add(StorageRig.Barn(60));
            DataStore.PlayerData.ScrapYardWorkers.Add(StorageRig.Worker());
        });
        var station = _rig.Station;
        var dialog = station.Dialog!;
        // The record's capacity is 100, but the gauge prints 150 as its limit. After the upgrade
        // the limit reads 300.
        Assert.Equal("60/150", station.UICapacity.Label);
        Task flow = null!;
        _rig.InLoop(() => flow = station.ShowDialog(_rig.Player));
        _rig.Step(2);
        Assert.True(dialog.IsShowing);
        Assert.False(PlayerUI.ShopBtns!.IsShow);
        Assert.True(PlayerUI.HammerTimer!.IsStop);
        Assert.True(_rig.Player.MoveStop);

        _rig.InLoop(() => dialog.BarnRow.BtnUpgrade!.Click());
        Assert.Equal((2, 60), (DataStore.PlayerData.Barns.Single().Grade, DataStore.PlayerData.Barns.Single().Amount));
        // The gauge still reads the record it had: the panel replaced it.
        Assert.Equal("60/150", station.UICapacity.Label);
        _rig.Step(4);
        _rig.InLoop(() => dialog.CloseButton!.Click());
        // At 0.3 seconds the panel is gone but the flow is still running, so the player and the
        // shop buttons must still be held.
        _rig.StepSeconds(0.3);
        Assert.False(dialog.IsShowing);
        Assert.False(flow.IsCompleted);
        Assert.False(PlayerUI.ShopBtns.IsShow);
        Assert.True(_rig.Player.MoveStop);
        _rig.StepSeconds(0.8);
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal("60/300", station.UICapacity.Label);
        // The upgrade put a new record in the list, and the station must end up holding that same
        // object, or later deposits would go to the old one.
        Assert.Same(DataStore.PlayerData.Barns.Single(), station.Data);
        Assert.True(PlayerUI.ShopBtns.IsShow);
        Assert.False(PlayerUI.HammerTimer.IsStop);
        Assert.False(_rig.Player.MoveStop);
    }

    [Fact]
    public void Standing_on_after_the_panel_closed_does_not_open_it_again_and_coming_back_does()
    {
        _rig.Load(() => DataStore.PlayerData.ScrapYardWorkers.Add(StorageRig.Worker()));
        _rig.Enter();
        _rig.StepSeconds(2.2);
        Assert.True(_rig.Station.Dialog!.IsShowing);
        _rig.InLoop(() => _rig.Station.Dialog.CloseButton!.Click());
        // The player stays in the trigger for four seconds, and the request count must remain 1.
        // Leaving is what makes the next entry count.
        _rig.StepSeconds(4);
        Assert.False(_rig.Station.Dialog.IsShowing);
        Assert.Equal(1, _rig.Station.DialogRequests);
        _rig.Leave();
        _rig.Enter();
        _rig.StepSeconds(1.5);
        Assert.True(_rig.Station.Dialog.IsShowing);
        Assert.Equal(2, _rig.Station.DialogRequests);
    }
}
