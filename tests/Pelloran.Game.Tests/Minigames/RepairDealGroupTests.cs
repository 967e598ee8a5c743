/*
 * Builds a small four-cell map with the repair yard at (0,1) and checks when its garage and two
 * lots appear. Load lays out the map in the wanted lock state, runs the area builder inside the
 * map's load callback, steps one frame and finds the group, so any saved record meant to affect
 * the start must be written before it. The tests then step game time and read active flags, scale
 * and live RepairPop effects. The last test goes round Load and builds the group on a cell that
 * has no block.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Minigames;
using Pelloran.Player;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The repair yard on its cell, built by the area-builder table: hidden, shown, or grown in with its lots popping.</summary>
public sealed class RepairDealGroupTests : IDisposable
{
    private readonly MapFixture _map = new();
    private RepairDealGroupController _group = null!;

    public void Dispose() => _map.Dispose();

    /// <summary>
    /// Points at (0,1), the same cell as the yard row in Load's layout; the two must agree for the
    /// group to land on the yard.
    /// </summary>
    private static readonly MapAnchor Anchor = new(AnchorKind.RepairGroup, 0, 1, null, 1, 1);

    private void Load(BlockLockType yard, MapAnchor? anchor = null)
    {
        var a = anchor ?? Anchor;
        var layout = Layout(new[]
        {
            Row(0, 0, BlockLockType.Unlock),
            Row(1, 0, BlockLockType.Unlock, road: "┃"),
            Row(1, 1, BlockLockType.Unlock, road: "┃"),
            Row(0, 1, yard, cost: 5, link: new[] { (1, 1) }),
        });
        _map.Load(layout, new[] { a }, extra: (scene, map) =>
        {
            RepairLotRig.SeedMission();
            AreaBuilders.Build(scene, map, new[] { a });
        });
        // One frame runs before the lookup, so the asserts see the group after it has started.
        _map.Step();
        _group = EngineObjectFind();
    }

    /// <summary>
    /// Inactive objects are searched too, since a locked yard's objects are hidden. Single also
    /// fails the test if the builder made no group or two.
    /// </summary>
    private static RepairDealGroupController EngineObjectFind() =>
        EngineObject.FindObjectsByType<RepairDealGroupController>(includeInactive: true).Single();

    private RepairDealAreaController LotA => _group.RepairDeals[0];
    private RepairDealAreaController LotB => _group.RepairDeals[1];

    /// <summary>
    /// Counts the effects alive at this moment, not the number ever started: one that has ended and
    /// gone inactive drops out.
    /// </summary>
    private int Pops => EngineObject.FindObjectsByType<VFXStarter>().Count(v => v.GameObject.Name == "RepairPop" && v.GameObject.ActiveSelf);

    [Fact]
    public void The_builder_replaces_the_placeholder_and_a_locked_yard_stays_hidden()
    {
        Load(BlockLockType.Lock);
        Assert.Equal(2, _group.RepairDeals.Count);
        Assert.False(_group.Shop!.ActiveSelf);
        Assert.False(LotA.GameObject.ActiveSelf);
        Assert.False(LotB.GameObject.ActiveSelf);
        // The id holds 1_3 although the yard stands at (0,1) here, so it does not follow the cell.
        // Saved lock and repair records are found under this id.
        Assert.Equal("repair_0_1_3_a", LotA.Settings!.ID);
        Assert.Null(_group.BlockLinker!.Transform.Find("Placeholder"));
        // The predicate accepts anything, so this asserts that no DecorationLinker is left under
        // the cell, hidden ones included.
        Assert.DoesNotContain(_group.BlockLinker.GetComponentsInChildren<DecorationLinker>(includeInactive: true), _ => true);
    }

    [Fact]
    public void An_open_yard_shows_garage_and_lots_at_once_with_no_effect()
    {
        Load(BlockLockType.Unlock);
        Assert.True(_group.Shop!.ActiveSelf);
        // Full scale after a single frame shows that the garage was not grown in; the show would
        // start it near 0.
        Assert.Equal(Vector3.One, _group.Shop.Transform.LocalScale);
        Assert.True(LotA.GameObject.ActiveSelf);
        Assert.True(LotB.GameObject.ActiveSelf);
        Assert.Equal("40", LotA.LockCostText!.Value);
        Assert.Equal("150", LotB.LockCostText!.Value);
        Assert.Equal(0, Pops);
    }

    [Fact]
    public void A_yard_whose_lock_was_paid_in_an_earlier_run_shows_at_start()
    {
        // A remaining cost of 0 under the block's key means paid. It is stored before Load because
        // the group must find it at start, and it wins over the layout's Lock state.
        DataStore.PlayerData.AddLockData(CityType.City001, "City001_0_0_1", 0);
        Load(BlockLockType.Lock);
        Assert.True(_group.IsPlayMode);
        Assert.True(LotA.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_opening_show_grows_the_garage_then_pops_each_lot_on_time_and_a_lot_not_yet_shown_takes_nothing()
    {
        Load(BlockLockType.Lock);
        // Enough for lot A's 40, so if nothing is paid while the lot is hidden, it is not for want
        // of coins.
        DataStore.PlayerData.Coin = 100;
        var player = _map.Player!;
        var ring = LotA.AreaCircle!.Transform.Position with { Y = 0 };
        // The agent and the transform are both moved, so the two agree on where the player stands
        // before the next frame.
        player.Agent.Warp(ring);
        player.Transform.Position = ring;

        _map.InLoop(() => _group.OnUnloked());
        (double At, Func<bool> Check, string What)[] marks =
        {
            (0.95, () => !_group.Shop!.ActiveSelf, "no garage before 1 s"),
            (1.05, () => _group.Shop!.ActiveSelf && _group.Shop.Transform.LocalScale.X < 0.3f, "the garage growing from 0"),
            (1.6, () => _group.Shop!.Transform.LocalScale.X > 1f, "the overshoot"),
            (2.05, () => _group.Shop!.Transform.LocalScale == Vector3.One && Pops == 1 && !LotA.GameObject.ActiveSelf, "lot A's effect, lot A still hidden"),
            (2.35, () => LotA.GameObject.ActiveSelf && !LotB.GameObject.ActiveSelf && Pops == 2, "lot A shown, lot B's effect"),
            (2.65, () => LotB.GameObject.ActiveSelf, "lot B shown"),
        };
        // The marks count from here, and each is checked on the first frame at or past its time.
        // They bracket the show: garage from 1 s, full size by about 2 s with lot A's effect, then
        // roughly 0.3 s from each lot's effect to the lot itself.
        var start = Time.Elapsed;
        foreach (var (at, check, what) in marks)
        {
            while (Time.Elapsed - start < at)
            {
                // Until lot A shows, standing in its ring pays nothing.
                if (!LotA.GameObject.ActiveSelf) Assert.False(DataStore.PlayerData.TryGetLockData(CityType.City001, "repair_0_1_3_a", out _));
                _map.Step();
            }
            Assert.True(check(), what);
        }
        // The player has stood in the ring throughout, so once lot A is shown its cost must begin
        // to fall from 40.
        _map.StepSeconds(0.5);
        Assert.True(LotA.LockCost!.Value < 40);
    }

    [Fact]
    public void The_block_s_unlock_starts_the_show()
    {
        Load(BlockLockType.Lock);
        // Goes through the block's own unlock instead of calling OnUnloked, which proves the two
        // are connected. Lot B is awaited because it is the last thing shown.
        _map.ForceUnlock(0, 1);
        _map.RunUntil(() => LotB.GameObject.ActiveSelf);
        Assert.True(_group.Shop!.ActiveSelf);
    }

    [Fact]
    public void A_yard_destroyed_part_way_through_its_show_ends_it_quietly()
    {
        Load(BlockLockType.Lock);
        _map.InLoop(() => _group.OnUnloked());
        // 1.5 s falls after the garage appears and before lot A's effect, so the yard is destroyed
        // while the garage is still growing.
        _map.StepSeconds(1.5);
        _map.InLoop(() => EngineObject.Destroy(_group.GameObject));
        // Runs to 3.5 s, past the last step of a full show at about 2.65 s, so a step that
        // outlived the yard would leave an error or an effect.
        _map.StepSeconds(2);
        Assert.Empty(_map.Game.Errors);
        Assert.Equal(0, Pops);
    }

    [Fact]
    public void Saved_repairs_and_pending_sales_of_no_lot_are_kept_and_named()
    {
        // Neither ghost id belongs to a lot on this map. Both records are stored first so that the
        // start has to deal with them: it warns by id and deletes nothing.
        DataStore.PlayerData.AddRepairData(new RepairData { City = CityType.City001, ID = "ghost_lot", Cost = 7 });
        _map.Game.Save.Save(RepairPendingSales.Key, new List<PendingSaleData> { new() { City = CityType.City001, ID = "ghost_sale", Coin = 9 } });
        Load(BlockLockType.Unlock);
        Assert.Contains(_map.Game.Warnings, w => w.Contains("ghost_lot", StringComparison.Ordinal));
        Assert.Contains(_map.Game.Warnings, w => w.Contains("ghost_sale", StringComparison.Ordinal));
        Assert.Equal(7, DataStore.PlayerData.Repairs.Single(r => r.ID == "ghost_lot").Cost);
        Assert.Equal("ghost_sale", _map.Game.InLoop(RepairPendingSales.Load).Single().ID);
    }

    [Fact]
    public void A_yard_on_no_block_stays_hidden_with_one_error()
    {
        _map.Load(Layout(new[] { Row(0, 0, BlockLockType.Unlock) }), extra: (_, _) =>
        {
            // The layout holds only (0,0), so a linker set to (3,3) has no block to follow.
            var cell = new GameObject("Cell_3_3").AddComponent<BlockLinker>();
            cell.SetPosition(3, 3);
            _group = RepairGroupTemplates.Build(cell.Transform, cell, RepairGroupTemplates.Groups["1"]);
        });
        // Half a second of frames shows that the error is raised once and not on each frame.
        _map.StepSeconds(0.5);
        Assert.False(_group.Shop!.ActiveSelf);
        Assert.False(_group.RepairDeals[0].GameObject.ActiveSelf);
        Assert.Single(_map.Game.Errors, e => e.Contains("RepairDealGroupController", StringComparison.Ordinal));
    }
}
