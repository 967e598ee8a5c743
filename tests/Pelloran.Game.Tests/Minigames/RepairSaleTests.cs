/*
 * Plays a repair lot up to the sale of its finished car and checks what the sale leaves behind:
 * the purse, the saved player, the day's count, the customer, the car and the next wreck. Most
 * tests get there through Finish, while the one without a player sets the lot's state by hand.
 * They then step the rig until a condition holds, and each wait starts from the moment the one
 * before it ended, so the order of the waits is itself checked. DataStore.PlayerData is static
 * state shared with the lot, and the rows the lot reads have to be there before _rig.Load.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Minigames;
using Pelloran.Player;
using Progress = Pelloran.Minigames.RepairDealAreaController.RepairProgress;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The sale of a finished car: customer, handshake, payment, camera back, optional ad break, drive-off, next wreck.</summary>
public sealed class RepairSaleTests : IDisposable
{
    private readonly RepairLotRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private RepairDealAreaController Lot => _rig.Lot;

    /// <summary>A lot whose wreck owes 5 scrap, the player zoomed in with scrap to finish it; steps to the completion.</summary>
    private void Finish(int coins = 10, bool adBreak = false, int coin = 50)
    {
        // Both rows go in before the load, so the lot comes up unlocked with 5 scrap still owed
        // instead of the 60 in its settings. The next wreck owes that full 60.
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        DataStore.PlayerData.AddRepairData(new RepairData { City = CityType.City001, ID = "t_repair", Cost = 5 });
        _rig.Load(RepairLotRig.Settings(repairCost: 60, coin: coin, respawn: 3f), coins: coins, scrap: 100, adBreak: adBreak);
        _rig.StandInRing();
        // The debt is awaited first and Progress.None only after it, so None is read as the end of
        // the completion and not as a repair that has yet to begin.
        _rig.RunUntil(() => Lot.RepairCost!.Value == 0, 5, "the last scrap");
        _rig.RunUntil(() => Lot.AnimationProgress == Progress.None, 5, "the completion");
    }

    [Fact]
    public void The_sale_runs_in_order_and_pays_once_then_a_new_full_cost_wreck_follows_the_drive_off()
    {
        Finish(coins: 10);
        var player = _rig.Player;
        var car = Lot.Car!;
        // Settling: the extra area opens, the player is held, the car sits on the ground.
        Assert.True(Lot.InterstitialArea!.GameObject.ActiveSelf);
        Assert.True(Lot.InterstitialArea.Enabled);
        Assert.True(player.MoveStop);
        Assert.Equal(0f, car.Transform.LocalPosition.Y);
        Assert.False(Lot.FixedColider!.Enabled);
        _rig.StepSeconds(0.3);
        Assert.True(Lot.FixedColider.Enabled);

        _rig.RunUntil(() => Lot.Customer is not null, 1, "the customer");
        var customer = Lot.Customer!;
        // The purse starts at 10 and the repair is paid in scrap, so the first rise above 10 is
        // the payment.
        _rig.RunUntil(() => DataStore.PlayerData.Coin > 10, 20, "the payment");
        // Paid at the handshake, before the customer reaches the car: coins saved, the day's count, the pending entry gone.
        Assert.Equal(60, DataStore.PlayerData.Coin);
        Assert.Equal(60, _rig.SavedPlayer()!.Coin);
        Assert.Equal(1, _rig.RepairCars);
        Assert.Null(_rig.SavedNode(RepairPendingSales.Key));
        Assert.True(car.IsAlive());
        Assert.False(customer.HasVehicle());
        var meeting = RepairLotRig.Waypoints[^1];
        // The meeting point is given in the cell's own space and turned into world space, so the
        // check holds wherever the cell lies on the map.
        Assert.True(Vector3.Distance(customer.Transform.Position, _rig.Cell.Transform.TransformPoint(RepairLotRig.LotRoot + new Vector3(1.2f, 0, 1.1f))) < 0.05f);
        Assert.Equal(270f, customer.Rotator.EulerAngles.Y, 1);
        _ = meeting;
        Assert.Contains(Lot.Transform.GetComponentsInChildren<SellPopupper>(), p => p.GameObject.ActiveSelf && p.Count!.Value == "+50");

        _rig.RunUntil(() => !car.IsAlive(), 10, "the customer in the car");
        Assert.True(customer.HasVehicle());
        Assert.Equal(CarType.Car001, customer.GetVehicle()!.CarType);
        _rig.RunUntil(() => !player.MoveStop, 3, "the player's release");
        Assert.False(Lot.ZoomedCamera);

        // The drive-off and the respawn wait start together; the car leaves after 2 s, the wreck comes at 3 s.
        var start = Time.Elapsed;
        _rig.RunUntil(() => !customer.IsAlive(), 3, "the drive-off");
        Assert.InRange(Time.Elapsed - start, 1.9, 2.2);
        Assert.Null(Lot.Car);
        _rig.RunUntil(() => Lot.Car is not null, 2, "the next wreck");
        // Measured from the same start as the drive-off, so the wreck comes about 1 s after the
        // car is gone, not 3 s after it.
        Assert.InRange(Time.Elapsed - start, 2.9, 3.2);
        Assert.Equal(60, Lot.RepairCost!.Value);
        Assert.Equal(60, DataStore.PlayerData.Repairs.Single().Cost);
        Assert.Equal(0, _rig.ShownParts);
        // Purse and count are read again after the respawn, so a second payment during the
        // drive-off would show here.
        Assert.Equal(60, DataStore.PlayerData.Coin);
        Assert.Equal(1, _rig.RepairCars);
        Assert.False(Lot.InterstitialArea.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_drive_off_follows_the_road_from_the_lot_s_block()
    {
        Finish();
        var path = Lot.CreatePath();
        Assert.Equal(new[] { (0, 1), (1, 1), (1, 0) }, path.Select(t => (t.GetComponent<Block>()!.X, t.GetComponent<Block>()!.Y)).ToArray());
        _rig.RunUntil(() => Lot.Customer is { } c && c.HasVehicle() && !_rig.Player.MoveStop, 20, "the customer in the car");
        var customer = Lot.Customer!;
        // Stops just short of the 2 s at which the customer is removed, so there is still a
        // position to compare with the end of the road. Height is left out of the distance.
        _rig.StepSeconds(1.95);
        var end = path[^1].Position;
        Assert.True(Vector2.Distance(new Vector2(customer.Transform.Position.X, customer.Transform.Position.Z), new Vector2(end.X, end.Z)) < 1.2f);
    }

    [Fact]
    public void With_a_break_due_the_customer_waits_in_the_car_until_the_break_ends()
    {
        Finish(adBreak: true);
        _rig.RunUntil(() => _rig.Break!.Opened == 1, 25, "the break");
        var customer = Lot.Customer!;
        Assert.True(customer.HasVehicle());
        var at = customer.Transform.Position;
        // 4 s is longer than both the 2 s drive-off and the 3 s respawn wait, so an unmoved
        // customer and an empty lot show that neither has started.
        _rig.StepSeconds(4);
        Assert.Equal(at, customer.Transform.Position);
        Assert.Null(Lot.Car);

        // Invoking the kept callback ends the break. Of the 3 s respawn wait that follows, 2.5 s
        // are stepped next, enough for the 2 s drive-off, and the wreck is due in the rest.
        _rig.Map.InLoop(() => _rig.Break!.Pending!.Invoke());
        _rig.StepSeconds(2.5);
        Assert.False(customer.IsAlive());
        _rig.RunUntil(() => Lot.Car is not null, 2, "the next wreck");
    }

    [Fact]
    public void Leaving_the_extra_area_closes_it_for_the_rest_of_the_sale_and_the_next_sale_opens_it_again()
    {
        Finish();
        _rig.RunUntil(() => !_rig.Player.MoveStop && Lot.Customer is { } c && c.HasVehicle(), 25, "the release");
        // Far enough from the cell's centre to take the player out of the extra area.
        _rig.Put(_rig.Cell.Transform.Position + new Vector3(4.5f, 0, 4.5f));
        _rig.StepSeconds(0.2);
        Assert.False(Lot.InterstitialArea!.GameObject.ActiveSelf);
        Assert.Null(Lot.FixedCircleArea);

        _rig.RunUntil(() => Lot.Car is not null, 5, "the next wreck");
        DataStore.PlayerData.Scrap = 1000;
        _rig.StandInRing();
        // FixedAll is caught while the completion is still playing, so the wait for the area after
        // it sees the second sale open it.
        _rig.RunUntil(() => Lot.AnimationProgress == Progress.FixedAll, 10, "the second repair");
        _rig.RunUntil(() => Lot.InterstitialArea.GameObject.ActiveSelf, 5, "the second sale");
        Assert.NotNull(Lot.FixedCircleArea);
    }

    [Fact]
    public void A_sale_near_the_top_of_the_purse_saturates()
    {
        // 50 more would pass the top of int by 40, and a plain addition would wrap to a negative
        // purse. The wait is on the day's count, which tells that the sale was paid whatever the
        // purse shows.
        Finish(coins: int.MaxValue - 10);
        _rig.RunUntil(() => _rig.RepairCars == 1, 25, "the payment");
        Assert.Equal(int.MaxValue, DataStore.PlayerData.Coin);
    }

    [Fact]
    public void A_sale_started_by_hand_with_no_player_pays_without_a_handshake()
    {
        DataStore.PlayerData.AddLockData(CityType.City001, "t_repair", 0);
        _rig.Load(RepairLotRig.Settings(coin: 50), coins: 0);
        _rig.Map.InLoop(() =>
        {
            // The player is cleared and the state set in one call inside the loop, so no frame
            // runs between the two. The property is static, hence the null target.
            typeof(PlayerAccsessor).GetProperty(nameof(PlayerAccsessor.Player))!.SetValue(null, null);
            Lot.NextState(RepairDealAreaController.State.Fixed);
        });
        _rig.RunUntil(() => _rig.RepairCars == 1, 25, "the payment");
        Assert.Equal(50, DataStore.PlayerData.Coin);
        Assert.DoesNotContain(_rig.Game.Errors, _ => true);
    }
}
