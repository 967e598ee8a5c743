/*
 * Plays the tire change stand from the player's arrival to the next customer and checks what a
 * game leaves behind: coins, the mission count, events, the player's state and logged errors. A
 * rig holds the map, the player and the wrench; a test places the player on or off the pad, steps
 * the map until a condition holds, then reads the stand. Balances and missions come from the
 * static DataStore, so a rig is disposed before the next one is built. The later tests cover
 * refused settings and the route a customer drives.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The tire change stand's modes, its whole game, cancels, faults and the customer's route.</summary>
public sealed class TireChangeStandTests
{
    [Fact]
    public void A_whole_game_pays_once_counts_the_mission_and_the_customer_drives_off_then_a_new_car_comes()
    {
        using var rig = new TireChangeRig();
        var coins = DataStore.PlayerData.Coin;
        // Kept so that the same customer can be followed after the stand has let go of it, and
        // told apart from the next one by identity.
        var customer = rig.Stand.Customer!;
        Assert.True(rig.Stand.Root!.GameObject.ActiveSelf);
        rig.Place(TireChangeRig.OnPad);
        rig.Map.RunUntil(() => rig.Stand.IsGameStarted);
        Assert.False(rig.Player.GameObject.ActiveSelf);
        Assert.False(customer.GameObject.ActiveSelf);
        rig.WaitForWrench();
        var gauge = rig.Stand.UI.Gauge!;
        var values = new List<float>();
        // Wheel 04 is fitted before wheel 03. The 1.6 seconds after each drag let the stand take
        // the nut and the gauge settle, because the value is sampled straight afterwards.
        foreach (var nut in rig.NutsOf(rig.Car.NutGroup04)) { rig.DragOnto(nut); rig.Map.StepSeconds(1.6); values.Add(gauge.NormalizedValue); }
        foreach (var nut in rig.NutsOf(rig.Car.NutGroup03)) { rig.DragOnto(nut); rig.Map.StepSeconds(1.6); values.Add(gauge.NormalizedValue); }
        // Both groups together must give eight nuts, each worth an eighth of the gauge: 0.125,
        // 0.25 and so on up to 1. Those steps need no more than three decimals, so rounding
        // removes only float noise.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => i * 0.125f), values.Select(v => MathF.Round(v, 3)));
        Assert.All(rig.NutsOf(rig.Car.NutGroup04).Concat(rig.NutsOf(rig.Car.NutGroup03)),
            n => Assert.Same(n.FixedMaterial, n.MeshRenderer!.Material));

        // Waits for any change of balance, so that a wrong amount fails at the next check and a
        // missing payment fails here.
        rig.Map.RunUntil(() => DataStore.PlayerData.Coin != coins);
        Assert.Equal(coins + 50, DataStore.PlayerData.Coin);
        Assert.True(rig.Player.GameObject.ActiveSelf);
        Assert.False(rig.Player.MoveStop);
        Assert.Equal(1, DataStore.MissionData.Find(MissionType.TireChange)!.Count);
        Assert.Single(rig.Map.Events("minigame_completed"));
        Assert.Equal("TireChange", MapFixture.Param(rig.Map.Events("minigame_completed")[0], "minigame_name"));
        Assert.True(customer.IsAlive());
        Assert.True(customer.HasVehicle());
        // The customer is still alive with its vehicle when the coins arrive, so the payment does
        // not wait for the drive away; 2.1 seconds later it must be gone.
        rig.Map.StepSeconds(2.1);
        Assert.False(customer.IsAlive());
        Assert.False(rig.Stand.IsGameStarted);
        // The player leaves the pad first, so that the next customer does not arrive with someone
        // already standing there.
        rig.Place(TireChangeRig.Away);
        rig.Map.RunUntil(() => rig.Stand.Customer is not null);
        Assert.NotSame(customer, rig.Stand.Customer);
        Assert.All(rig.NutsOf(rig.Car.NutGroup04).Concat(rig.NutsOf(rig.Car.NutGroup03)), n => Assert.False(n.IsFixed));
        Assert.Empty(rig.Map.Game.Errors);
    }

    [Fact]
    public void A_cancel_in_the_first_blend_shows_no_new_wheels_and_skips_the_second_wheel()
    {
        using var rig = new TireChangeRig();
        rig.Place(TireChangeRig.OnPad);
        rig.Map.RunUntil(() => rig.Stand.IsGameStarted);
        rig.Map.Step(5);
        rig.Map.InLoop(rig.Stand.OnCancel);
        // Held before the game ends because the stand may destroy the wheel; the check below
        // accepts a destroyed wheel or a hidden one.
        var newTire = rig.Car.NewTire04!;
        rig.Map.RunUntil(() => !rig.Stand.IsGameStarted);
        Assert.False(newTire.IsAlive() && newTire.GameObject.ActiveSelf);
        Assert.Null(rig.Stand.Customer);
        Assert.True(rig.Player.GameObject.ActiveSelf);
        Assert.Equal(0, DataStore.MissionData.Find(MissionType.TireChange)!.Count);
        Assert.Empty(rig.Map.Events("minigame_completed"));
        // Respawn time, Clear's wait and the appearance's wait.
        rig.Place(TireChangeRig.Away);
        rig.Map.StepSeconds(5.9);
        Assert.NotNull(rig.Stand.Customer);
    }

    [Fact]
    public void A_throw_in_the_fitting_frees_the_player_logs_once_and_the_next_customer_still_comes()
    {
        using var rig = new TireChangeRig();
        // A slide of negative length makes the fitting throw.
        rig.Car._slideTime = -1f;
        rig.Place(TireChangeRig.OnPad);
        // Waiting for the error before waiting for the end proves that the game stopped through
        // the fault and not by finishing.
        rig.Map.RunUntil(() => rig.Map.Game.Errors.Any());
        rig.Map.RunUntil(() => !rig.Stand.IsGameStarted);
        // Checked after the game has ended, so a second report made during the clean-up would also
        // be caught.
        Assert.Single(rig.Map.Game.Errors);
        Assert.True(rig.Player.GameObject.ActiveSelf);
        Assert.False(rig.Player.MoveStop);
        Assert.False(rig.Stand.UI.Root!.GameObject.ActiveSelf);
        rig.Place(TireChangeRig.Away);
        rig.Map.StepSeconds(6.5);
        Assert.NotNull(rig.Stand.Customer);
    }

    [Fact]
    public void Coins_near_the_top_stop_at_the_largest_balance()
    {
        using var rig = new TireChangeRig();
        // Only 10 coins of room are left for a payment of 50. A plain int addition would wrap to a
        // negative balance, so the sum has to stop at the maximum and 40 coins are dropped.
        DataStore.PlayerData.Coin = int.MaxValue - 10;
        rig.PlayWhole();
        rig.Map.StepSeconds(6);
        Assert.Equal(int.MaxValue, DataStore.PlayerData.Coin);
    }

    [Fact]
    public void A_locked_stand_hides_its_root_and_ignores_entries_until_its_unlock_pops_it_in()
    {
        using var rig = new TireChangeRig(BlockLockType.Lock);
        Assert.False(rig.Stand.Root!.GameObject.ActiveSelf);
        Assert.Null(rig.Stand.Customer);
        rig.Map.ForceUnlock(3, 3);
        // The root does not have to appear in the frame of the unlock, but once it is active the
        // customer and the car must already be there.
        rig.Map.RunUntil(() => rig.Stand.Root.GameObject.ActiveSelf);
        Assert.NotNull(rig.Stand.Customer);
        Assert.NotNull(rig.Car.Car);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other two values acceptable, so the logged field name
    /// can come only from that rule.
    /// </summary>
    public static TheoryData<string, TireChangeSettings> BadSettings => new()
    {
        { "Car", new TireChangeSettings(CarType.MortorCycle, 50, 5) },
        { "Coin", new TireChangeSettings(CarType.Car003, -1, 5) },
        { "RespawnTime", new TireChangeSettings(CarType.Car003, 50, -1) },
    };

    [Theory, MemberData(nameof(BadSettings))]
    public void Bad_settings_are_logged_with_their_rule_and_the_stand_stays_shut(string field, TireChangeSettings settings)
    {
        using var rig = new TireChangeRig(settings: settings);
        Assert.Contains(rig.Map.Game.Errors, e => e.Contains(TireChangeSettings.AssetName) && e.Contains(field));
        Assert.False(rig.Stand.Root!.GameObject.ActiveSelf);
        // Standing on the pad for half a second would be an entry on an open stand; here it must
        // start nothing.
        rig.Place(TireChangeRig.OnPad);
        rig.Map.StepSeconds(0.5);
        Assert.False(rig.Stand.IsGameStarted);
    }

    [Fact]
    public void With_no_road_open_the_route_is_the_stands_block_and_with_the_road_open_it_runs_down_it()
    {
        // The block form of using ends the first rig before the second map is built.
        using (var rig = new TireChangeRig())
            Assert.Equal([(3, 3)], rig.Stand.CreatePath().Select(t => Cell(t.Position)));
        // Opens column 2 from row 3 down to row 0, each cell with a straight road piece, so the
        // route steps sideways from (3, 3) and then follows z down to the edge.
        var road = new[] { MapFixture.Row(2, 3, BlockLockType.Unlock, road: "┃"), MapFixture.Row(2, 2, BlockLockType.Unlock, road: "┃"),
            MapFixture.Row(2, 1, BlockLockType.Unlock, road: "┃"), MapFixture.Row(2, 0, BlockLockType.Unlock, road: "┃") };
        using (var rig = new TireChangeRig(more: road))
            Assert.Equal([(3, 3), (2, 3), (2, 2), (2, 1), (2, 0)], rig.Stand.CreatePath().Select(t => Cell(t.Position)));
    }

    /// <summary>
    /// Cells lie 10 units apart and rounding picks the nearest centre, so a point need not be
    /// exact: z 28.2 gives 2.82 and counts as row 3.
    /// </summary>
    private static (int, int) Cell(Vector3 p) => ((int)MathF.Round(p.X / 10f), (int)MathF.Round(p.Z / 10f));
}
