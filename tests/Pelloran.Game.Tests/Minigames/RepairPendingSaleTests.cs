/*
 * Finishes a car, quits before the customer pays, and checks that the price arrives exactly once
 * after a restart. FinishCar brings the lot to the point where the sale is pending; Restart then
 * restarts the same host and loads a new rig over its save. The other tests write the pending list
 * by hand before loading, to cover overflow, entries of other lots and an unreadable value.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Progress = Pelloran.Minigames.RepairDealAreaController.RepairProgress;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>A car finished but not yet paid for survives a quit: its price is paid once at the next start.</summary>
public sealed class RepairPendingSaleTests : IDisposable
{
    private readonly RepairLotRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static RepairDealSettings Settings => RepairLotRig.Settings(repairCost: 60, coin: 50);

    /// <summary>
    /// The lock is stored as paid and the repair with 5 left, so a short stay in the ring completes
    /// the car. It returns once the animation is over, before the customer has paid.
    /// </summary>
    private void FinishCar(int coins)
    {
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        DataStore.PlayerData.AddRepairData(new RepairData { City = CityType.City001, ID = "t_repair", Cost = 5 });
        _rig.Load(Settings, coins: coins, scrap: 100);
        _rig.StandInRing();
        _rig.RunUntil(() => _rig.Lot.RepairCost!.Value == 0, 5, "the last scrap");
        _rig.RunUntil(() => _rig.Lot.AnimationProgress == Progress.None, 5, "the completion");
    }

    /// <summary>
    /// Null means that the key is gone from the file, which is how a settled list is told from one
    /// with entries.
    /// </summary>
    private List<PendingSaleData>? SavedPending() =>
        _rig.SavedNode(RepairPendingSales.Key) is { } node ? SavedForm.Read<List<PendingSaleData>>(node is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString()) : null;

    private RepairLotRig Restart()
    {
        _rig.Game.Restart();
        var next = new RepairLotRig(_rig.Game);
        // Null amounts keep the restored coins and scrap; numbers here would hide the payment
        // under test.
        next.Load(Settings, coins: null, scrap: null);
        return next;
    }

    [Fact]
    public void A_quit_between_completion_and_handshake_pays_the_car_once_at_the_next_start()
    {
        FinishCar(coins: 7);
        // Completion removed the record and wrote the pending sale in the same write.
        var pending = SavedPending()!;
        Assert.Equal(50, pending.Single(p => p.ID == "t_repair").Coin);
        Assert.Empty(_rig.SavedPlayer()!.Repairs);
        // Still the starting 7: finishing the car alone pays nothing.
        Assert.Equal(7, DataStore.PlayerData.Coin);

        var second = Restart();
        // 7 held plus the pending 50. The key is then removed, the new balance is in the file, and
        // a bare wreck stands at the full 60.
        Assert.Equal(57, DataStore.PlayerData.Coin);
        Assert.Equal(1, second.RepairCars);
        Assert.Null(SavedPending());
        Assert.Equal(57, second.SavedPlayer()!.Coin);
        Assert.Equal(60, second.Lot.RepairCost!.Value);
        Assert.Equal(0, second.ShownParts);
        Assert.Contains(second.Game.Infos, i => i.Contains(RepairPendingSales.Key, StringComparison.Ordinal) && i.Contains("t_repair", StringComparison.Ordinal));

        // With the list gone, another start has nothing to pay, so both the coins and the mission
        // count stay as they were.
        var third = Restart();
        Assert.Equal(57, DataStore.PlayerData.Coin);
        Assert.Equal(1, third.RepairCars);
    }

    [Fact]
    public void The_pending_payment_saturates_instead_of_wrapping()
    {
        _rig.Game.Save.Save(RepairPendingSales.Key, new List<PendingSaleData> { new() { City = CityType.City001, ID = "t_repair", Coin = 50 } });
        // Adding 50 to a balance 10 below the maximum would overflow by 40; the balance must stop
        // at the maximum.
        _rig.Load(Settings, coins: int.MaxValue - 10);
        Assert.Equal(int.MaxValue, DataStore.PlayerData.Coin);
    }

    [Fact]
    public void Entries_of_other_lots_stay_and_a_malformed_key_reads_empty_with_a_warning()
    {
        var other = new PendingSaleData { City = CityType.City001, ID = "elsewhere", Coin = 9 };
        _rig.Game.Save.Save(RepairPendingSales.Key, new List<PendingSaleData> { other });
        _rig.Load(Settings, coins: 3);
        // Only an entry with this lot's id is paid here, so the 9 coins for "elsewhere" are not
        // added and its entry remains.
        Assert.Equal(3, DataStore.PlayerData.Coin);
        Assert.Equal("elsewhere", SavedPending()!.Single().ID);

        // A string where a list is expected must not throw: Load returns an empty list and logs a
        // warning that names the key.
        _rig.Game.Save.Save(RepairPendingSales.Key, "not a list");
        Assert.Empty(_rig.Game.InLoop(RepairPendingSales.Load));
        Assert.Contains(_rig.Game.Warnings, w => w.Contains(RepairPendingSales.Key, StringComparison.Ordinal));
    }
}
