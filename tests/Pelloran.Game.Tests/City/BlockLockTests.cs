/*
 * Checks the rules by which map cells become payable, open and wake the cells around them. Each
 * test describes a tiny layout, loads it through the fixture, steps time and then reads the
 * blocks' lock types, visible parts and the player's records. Cells open either by payment, with
 * the player standing on them, or by force through ForceOpen, which skips the price. Saved records
 * have to be added before the map is loaded, since they decide how a block starts.
 */
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.CityMap;

public class BlockLockTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no map, coins or records
    /// carry over between tests.
    /// </summary>
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private const BlockLockType U = BlockLockType.Unlock;
    private const BlockLockType CL = BlockLockType.ConnectLock;

    /// <summary>
    /// Opens a cell without payment and waits 1.1 seconds, so that its release has ended and its
    /// neighbours have reacted before the caller looks.
    /// </summary>
    private void ForceOpen(int x, int y)
    {
        _map.ForceUnlock(x, y);
        _map.StepSeconds(1.1);
    }

    [Fact]
    public void Any_one_opening_neighbour_makes_a_lock_payable_and_later_ones_change_nothing()
    {
        // The centre (2,2) is surrounded by four closed cells. The open cell (2,4) touches only
        // (2,3), so at first that one is payable and the centre is not.
        _map.Load(Layout(new[]
        {
            Row(2, 2, cost: 40), Row(2, 3, cost: 1), Row(2, 1, cost: 1), Row(3, 2, cost: 1), Row(1, 2, cost: 1), Row(2, 4, U),
        }));
        _map.Step();
        var centre = _map.Block(2, 2);
        Assert.False(_map.IsPayable(centre));
        Assert.False(centre.Locker!.ActiveSelf);
        Assert.True(_map.IsPayable(_map.Block(2, 3)));

        ForceOpen(2, 3);
        Assert.True(_map.IsPayable(centre));
        Assert.True(centre.Locker!.ActiveSelf);
        Assert.Equal("40", centre.LockCostText!.Value);

        // Opening the other three sides must neither hide the centre's lock nor open the centre
        // itself, so its model stays hidden.
        foreach (var (x, y) in new[] { (2, 1), (3, 2), (1, 2) }) ForceOpen(x, y);
        Assert.True(_map.IsPayable(centre));
        Assert.True(centre.Locker!.ActiveSelf);
        Assert.False(centre.Model!.ActiveSelf);
    }

    [Fact]
    public void Links_replace_the_neighbour_rule()
    {
        // Cell (1,1) touches the open cell (1,0), which would normally be enough. Its link to
        // (3,3) takes the place of that rule, so it waits for (3,3) alone.
        _map.Load(Layout(new[] { Row(1, 1, cost: 10, link: new[] { (3, 3) }), Row(1, 0, U), Row(3, 3, cost: 1), Row(3, 2, U) }));
        _map.Step();
        var linked = _map.Block(1, 1);
        Assert.False(_map.IsPayable(linked));
        ForceOpen(3, 3);
        Assert.True(_map.IsPayable(linked));
    }

    [Fact]
    public void A_neighbour_on_another_island_counts()
    {
        // The second array becomes island 1. Cells (2,4) and (2,5) touch on the shared grid
        // although they belong to different islands.
        _map.Load(Layout(new[] { Row(2, 4, U) }, new[] { Row(2, 5, cost: 10) }));
        _map.Step();
        var other = _map.Block(2, 5);
        Assert.Equal(1, other.IslandNo);
        Assert.True(_map.IsPayable(other));
    }

    [Fact]
    public void A_level_lock_shows_level_and_limit_takes_no_coins_and_turns_into_the_coin_lock_in_place()
    {
        // The shown level is one more than LvCount, so a count of 1 reads as level 2 against the
        // limit of 3.
        _map.PlayerData.LvCount = 1;
        _map.PlayerData.Coin = 100;
        _map.Load(Layout(new[] { Row(2, 0, U), Row(2, 1, cost: 10, limitLv: 3) }));
        _map.Step();
        var block = _map.Block(2, 1);
        Assert.True(block.LvLocker!.ActiveSelf);
        Assert.False(block.Locker!.ActiveSelf);
        Assert.Equal("2/3", block.LvLockCostText!.Value);
        Assert.True(block.Colliders[0]!.Enabled);

        // The block's collider is on while the level lock shows, so standing here tests that the
        // lock refuses coins, not that it fails to notice the player.
        _map.Stand(2, 1);
        _map.StepSeconds(1);
        Assert.Equal(100, _map.PlayerData.Coin);
        Assert.Equal(10, block.LockCost!.Value);

        // A count of 2 means level 3, which meets the limit. The player has not moved, so the coin
        // lock must start charging without a new entry: 100 - 10 = 90.
        _map.PlayerData.LvCount = 2;
        _map.Step(2);
        Assert.False(block.LvLocker!.ActiveSelf);
        Assert.True(block.Locker!.ActiveSelf);
        _map.StepSeconds(1.5);
        Assert.Equal(90, _map.PlayerData.Coin);
        Assert.Equal(BlockLockType.Unlock, block.LockType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_off_lock_is_open_at_start_with_no_animation_level_or_record(bool savedRecord)
    {
        // With a record, the saved 0 overrides the authored price of 50. Without one, the authored
        // price is already 0. Either way the block starts open, and the second case must not add a
        // record.
        if (savedRecord) _map.PlayerData.AddLockData(CityType.City001, "City001_0_2_1", 0);
        _map.Load(Layout(new[] { Row(2, 0, U), Row(2, 1, cost: savedRecord ? 50 : 0), Row(2, 2, cost: 5) }));
        _map.StepSeconds(1.5);
        var block = _map.Block(2, 1);
        Assert.Equal(BlockLockType.Unlock, block.LockType);
        Assert.True(block.Model!.ActiveSelf);
        Assert.False(block.ReleaseAnimation!.ModelRoot!.ActiveSelf);
        // A block that is open from the start earns no level and sends no event, yet it still
        // makes its neighbour (2,2) payable.
        Assert.Equal(0, _map.PlayerData.LvCount);
        Assert.Equal(0, _map.PlayerData.UnlockBlockCount);
        Assert.Empty(_map.Events("unlock_block"));
        Assert.Equal(savedRecord ? 1 : 0, _map.PlayerData.Locks.Count);
        Assert.True(_map.IsPayable(_map.Block(2, 2)));
    }

    /// <summary>
    /// Each array lists positions in island0. The order 4, 3, 2, 1, 0, for example, places (2,3)
    /// before (2,2) and (2,2) before (2,1), so each connect lock comes ahead of the cell it depends
    /// on.
    /// </summary>
    public static TheoryData<int[]> Orders() => new() { new[] { 0, 1, 2, 3, 4 }, new[] { 4, 3, 2, 1, 0 }, new[] { 2, 4, 0, 3, 1 }, new[] { 1, 0, 4, 2, 3 } };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Connect_lock_chains_paid_in_an_earlier_run_open_in_any_scene_order(int[] order)
    {
        // Lock (2,1) → CL (2,2) → CL (2,3) → lock (2,4) on island 1, and a lock (3,2) beside the first CL.
        _map.PlayerData.AddLockData(CityType.City001, "City001_0_2_1", 0);
        var island0 = new[]
        {
            Row(2, 0, U), Row(2, 1, cost: 5), Row(2, 2, CL, connect: (2, 1)), Row(2, 3, CL, connect: (2, 2)), Row(3, 2, cost: 7),
        };
        var rows = order.Select(i => island0[i]).ToArray();
        _map.Load(Layout(rows, new[] { Row(2, 4, cost: 9) }));
        // A single step has to settle the whole chain, however deep it is and whatever order the
        // rows came in.
        _map.Step();
        foreach (var (x, y) in new[] { (2, 1), (2, 2), (2, 3) }) Assert.Equal(BlockLockType.Unlock, _map.Block(x, y).LockType);
        Assert.True(_map.IsPayable(_map.Block(3, 2)));
        Assert.True(_map.IsPayable(_map.Block(2, 4)));
    }

    [Fact]
    public void Connect_locks_open_in_play_for_free_and_wake_their_neighbours()
    {
        _map.PlayerData.Coin = 3;
        _map.Load(Layout(new[] { Row(2, 0, U), Row(2, 1, cost: 5), Row(2, 2, CL, connect: (2, 1)) }, new[] { Row(2, 3, cost: 9) }));
        _map.Step();
        Assert.False(_map.Block(2, 2).Model!.ActiveSelf);
        ForceOpen(2, 1);
        // The connect lock starts its own release only after (2,1) has opened, so it needs a
        // second wait.
        _map.StepSeconds(1.1);
        Assert.Empty(_map.Game.Errors);
        Assert.Equal(BlockLockType.Unlock, _map.Block(2, 2).LockType);
        Assert.True(_map.IsPayable(_map.Block(2, 3)));
        Assert.Equal(3, _map.PlayerData.Coin);
        // Two cells opened, but only the forced one counts. The connect lock adds no level, event
        // or record and takes none of the 3 coins.
        Assert.Equal(1, _map.PlayerData.LvCount);
        Assert.Equal(1, _map.PlayerData.UnlockBlockCount);
        Assert.Single(_map.Events("unlock_block"));
        Assert.Single(_map.PlayerData.Locks);
    }

    [Fact]
    public void A_forced_unlock_of_a_level_locked_block_stays_open_and_a_neighbour_mid_release_shows_no_lock()
    {
        _map.Load(Layout(new[] { Row(2, 0, U), Row(2, 1, cost: 10, limitLv: 5), Row(3, 1, cost: 5), Row(3, 0, U) }));
        _map.Step();
        var levelLocked = _map.Block(2, 1);
        Assert.True(levelLocked.LvLocker!.ActiveSelf);
        _map.ForceUnlock(2, 1);
        _map.Step();
        Assert.False(levelLocked.LvLocker!.ActiveSelf);

        // This neighbour opens while (2,1) is still in its release. Being woken then must not
        // bring up the coin lock of (2,1).
        _map.ForceUnlock(3, 1);
        _map.StepSeconds(0.5);
        Assert.True(levelLocked.Unlocking);
        Assert.False(levelLocked.Locker!.ActiveSelf);
        _map.StepSeconds(1);
        // The level falls below the limit of 5 after the block has opened, which must not bring
        // the level lock back.
        _map.PlayerData.LvCount = 0;
        _map.Step(3);
        Assert.Equal(BlockLockType.Unlock, levelLocked.LockType);
        Assert.True(levelLocked.Model!.ActiveSelf);
        Assert.False(levelLocked.LvLocker!.ActiveSelf);
        Assert.False(levelLocked.Locker!.ActiveSelf);
        Assert.False(levelLocked.Colliders[0]!.Enabled);
    }

    [Fact]
    public void Entering_a_shown_block_tells_the_player_where_it_is_and_hidden_cells_never()
    {
        _map.Load(Layout(new[] { Row(2, 0, U), Row(3, 0, U, blockType: BlockType.Bridge, road: "━"), Row(2, 1, cost: 5) }, new[] { Row(1, 5, U) }));
        _map.Step();
        _map.Stand(1, 5);
        _map.Step(3);
        Assert.Equal((CityType.City001, 1, 1, 5), (_map.Player!.Place.City, _map.Player.Place.IslandNo, _map.Player.Place.X, _map.Player.Place.Y));
        // Into the middle of the hidden cell, off the walkable grid.
        _map.Player.Agent.Enabled = false;
        _map.Player.Transform.Position = Content.City.BlockTemplate.CellCentre(2, 1);
        _map.Step(3);
        // The hidden cell reports nothing, so the player's place is still the last shown cell.
        Assert.Equal((1, 5), (_map.Player.Place.X, _map.Player.Place.Y));
        _map.Player.Agent.Enabled = true;
        _map.Stand(3, 0);
        _map.Step(3);
        Assert.Equal((0, 3, 0), (_map.Player.Place.IslandNo, _map.Player.Place.X, _map.Player.Place.Y));
    }

    [Theory]
    [InlineData(BlockType.Bridge, "━", 90f)]
    [InlineData(BlockType.FerryBridge, "┃", 0f)]
    public void Bridge_rows_show_the_bridge_piece_with_no_road_of_their_own(BlockType kind, string road, float yaw)
    {
        _map.Load(Layout(new[] { Row(2, 0, U, blockType: kind, road: road) }));
        var block = _map.Block(2, 0);
        var models = block.BlockModelSetter!.Models;
        Assert.False(models[0]!.ActiveSelf);
        Assert.True(models[1]!.ActiveSelf);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared. A result near 1 means equal within rounding.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(Rotations.Euler(0, yaw, 0), models[1]!.Transform.LocalRotation)) > 0.9999f);
        Assert.Equal(RoadType.None, block.RoadType);
        Assert.Single(block.RoadModelSetter!.Roads, r => r!.ActiveSelf);
        Assert.True(NavMesh.SamplePosition(Content.City.BlockTemplate.CellCentre(2, 0), 0.5f, out _));
    }

    [Fact]
    public void A_none_cell_shows_nothing_and_is_not_walkable()
    {
        _map.Load(Layout(new[] { Row(2, 0, U), Row(2, 1, BlockLockType.None, road: "┃") }));
        _map.Step();
        var none = _map.Block(2, 1);
        Assert.False(none.Model!.ActiveSelf);
        Assert.False(none.Obstacle!.Enabled || none.ObstacleBridge!.Enabled);
        // Finding ground at the open cell proves that a walkable mesh exists, so the failed search
        // below cannot be put down to an empty one.
        Assert.True(NavMesh.SamplePosition(Content.City.BlockTemplate.CellCentre(2, 0), 0.5f, out _));
        Assert.False(NavMesh.SamplePosition(Content.City.BlockTemplate.CellCentre(2, 1) + new System.Numerics.Vector3(0, 0, 2), 0.5f, out _));
    }
}
