/*
 * Checks the shipped city map as data and then in play. Copies of the layout are broken one way at
 * a time to see that the validator names the cell at fault, and the intact map is loaded, forced
 * open, paid through and started from odd saves. A second class starts from a prepared save folder
 * and measures prices and payment speed, and a third loads the full game scene and lets the player
 * walk to the first lock. Most tests load the map and step once before reading blocks, because
 * locks settle in that first frame.
 */
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.CityMap;

public class DefaultMapTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private static IslandLayout Shipped() => IslandLayoutLoader.Load(CityType.City001) ?? throw new InvalidOperationException("no layout");

    [Fact]
    public void The_shipped_map_passes_the_validator() =>
        Assert.Empty(MapValidator.Validate(Shipped(), CityAnchors.City001));

    /// <summary>
    /// Searches all islands and throws unless exactly one block sits on the cell, so a changed map
    /// fails here instead of breaking the wrong row.
    /// </summary>
    private static IslandSettings.BlockData RowAt(IslandLayout layout, int x, int y) =>
        layout.Islands.SelectMany(i => i.Blocks).Single(b => b.BlockPlace.X == x && b.BlockPlace.Y == y);

    /// <summary>
    /// Changes the layout it is given and returns that same object, so callers may ignore the
    /// result.
    /// </summary>
    private static IslandLayout Without(IslandLayout layout, int x, int y)
    {
        foreach (var island in layout.Islands)
            island.Data.Blocks = island.Blocks.Where(b => b.BlockPlace.X != x || b.BlockPlace.Y != y).ToArray();
        return layout;
    }

    /// <summary>
    /// Each key must match a case in the switch below. A key without one leaves the layout valid,
    /// and the test then fails for want of its message.
    /// </summary>
    public static TheoryData<string, string> Mutations() => new()
    {
        { "duplicate", "(2,2): two blocks" },
        { "unreachable", "(4,5): never opens" },
        { "buyer open", "(3,0): the buyer's" },
        { "connect to connect", "(2,7): connect lock must link" },
        { "no station", "island 1: needs exactly one storage station" },
        { "stand on a road", "(3,3): a car stand keeps road" },
        { "stand without a road beside it", "(1,10): a car stand links to the road" },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_broken_copy_fails_naming_the_cell(string mutation, string message)
    {
        var layout = Shipped();
        // A separate list, so removing an anchor does not touch the shared one.
        var anchors = CityAnchors.City001.ToList();
        switch (mutation)
        {
            case "duplicate":
                var extra = layout.Islands[0].Blocks.ToList();
                extra.Add(MapFixture.Row(2, 2, cost: 9));
                layout.Islands[0].Data.Blocks = extra.ToArray();
                break;
            case "unreachable":
                // With (4,4) gone and a link only to (4,6), nothing is left that can open (4,5).
                Without(layout, 4, 4);
                RowAt(layout, 4, 5).Link.Add(new IslandSettings.PlaceData(4, 6));
                break;
            case "buyer open":
                RowAt(layout, 3, 0).LockType = BlockLockType.Unlock;
                break;
            case "connect to connect":
                // A new connect lock is added at (1,7) and (2,7) is pointed at it, so the target
                // exists and only its kind is wrong. The running map can open such chains, but the
                // validator refuses them in a layout.
                var cl = RowAt(layout, 2, 7);
                var island0 = layout.Islands[0].Blocks.ToList();
                island0.Add(MapFixture.Row(1, 7, BlockLockType.ConnectLock, connect: (2, 6)));
                layout.Islands[0].Data.Blocks = island0.ToArray();
                cl.ConnectLink = new IslandSettings.PlaceData(1, 7);
                break;
            case "no station":
                // Dropping this one anchor leaves island 1 without a storage station.
                anchors.RemoveAll(a => a.Id == "c1_storage_002");
                break;
            case "stand on a road":
                RowAt(layout, 3, 3).RoadType = "━";
                break;
            case "stand without a road beside it":
                RowAt(layout, 1, 10).Link[0] = new IslandSettings.PlaceData(1, 11);
                break;
        }
        var errors = MapValidator.Validate(layout, anchors);
        // One change may cause several errors, so it is enough that one of them contains the
        // expected text.
        Assert.Contains(errors, e => e.Contains(message));
    }

    [Fact]
    public void The_game_map_boots_with_its_47_blocks_and_the_start_cells_open()
    {
        _map.Load(Shipped(), CityAnchors.City001);
        _map.Step();
        Assert.Equal(47, _map.Map!.Blocks.Length);
        Assert.Same(_map.Map, WorldMapAccessor.Instance!.Map);
        Assert.Equal(new[] { (2, 0), (1, 0), (2, 1) }.OrderBy(p => p),
            _map.Map.Blocks.Where(b => b.LockType == BlockLockType.Unlock).Select(b => (b.X, b.Y)).OrderBy(p => p));
        // Only the buyer's lock takes coins at start: the starting 5 coins can't be sunk into a lock
        // that leaves no way to earn more.
        var payable = _map.Map.Blocks.Where(_map.IsPayable).Select(b => (b.X, b.Y)).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { (3, 0) }, payable);
        // A lock that cannot be paid yet must also be hidden, so the player sees a single price at
        // the start.
        Assert.All(_map.Map.Blocks.Where(b => !_map.IsPayable(b)), b => Assert.False(b.Locker!.ActiveSelf));
        Assert.Same(_map.Map.GetComponentInChildren<Pelloran.City.City>(), MapManager.Instance!.Cities.Single().City);

        // Only shown pieces are ground: the open start road is walkable, a closed or empty cell is not.
        Assert.True(NavMesh.SamplePosition(BlockTemplate.CellCentre(2, 0), 0.5f, out _));
        Assert.False(NavMesh.SamplePosition(BlockTemplate.CellCentre(0, 3), 0.5f, out _));
        Assert.False(NavMesh.SamplePosition(BlockTemplate.CellCentre(0, 0), 0.5f, out _));
    }

    [Fact]
    public void Unlocking_island_one_for_debug_opens_its_18_locks_unpaid_once()
    {
        _map.Load(Shipped(), CityAnchors.City001);
        _map.Step();
        // GetBlocks takes the island's number counted from zero, so 1 is the second island.
        var island = WorldMapAccessor.Instance!.GetBlocks(CityType.City001, 1)!;
        _map.InLoop(() => Block.UnlockAll(island));
        _map.StepSeconds(2);
        Assert.All(island, b => Assert.Equal(BlockLockType.Unlock, b.LockType));
        Assert.Equal((18, 18), (_map.PlayerData.LvCount, _map.PlayerData.UnlockBlockCount));
        Assert.Equal(18, _map.PlayerData.Locks.Count(l => l.Cost == 0 && l.ID.StartsWith("City001_1_", StringComparison.Ordinal)));
        var events = _map.Events("unlock_block");
        Assert.Equal(18, events.Count);
        Assert.All(events, e => Assert.Equal(1L, long.Parse(MapFixture.Param(e, "island")!)));
        // The starting 5 coins are untouched, which shows that this way of opening is free even
        // though levels, records and events are counted.
        Assert.Equal(5, _map.PlayerData.Coin);

        // Opening an island that is already open must add nothing, so the three totals stay at 18.
        _map.InLoop(() => Block.UnlockAll(island));
        _map.StepSeconds(2);
        Assert.Equal((18, 18, 18), (_map.PlayerData.LvCount, _map.PlayerData.UnlockBlockCount, _map.Events("unlock_block").Count));
    }

    [Fact]
    public void The_island_unlock_option_opens_the_chosen_island_and_does_nothing_without_a_map()
    {
        var options = Pelloran.App.AppDebugOptions.DebugOptions.Instance;
        options.IslandNumber = 0;
        // Pressed before any map is loaded: nothing happens, and the map loaded next still works.
        _map.InLoop(options.Unlock);
        Assert.Empty(_map.PlayerData.Locks);
        Assert.Empty(_map.Game.Errors);

        _map.Load(Shipped(), CityAnchors.City001);
        _map.Step();
        _map.InLoop(options.Unlock);
        _map.StepSeconds(2);
        // Loaded through the save service, not taken from the live player data, to show that the
        // forced unlocks were stored.
        var saved = _map.Game.Save.Load<PlayerData>("PlayerData", new());
        Assert.Equal(25, saved.Locks.Count(l => l.Cost == 0 && l.ID.StartsWith("City001_0_", StringComparison.Ordinal)));
        Assert.All(_map.Map!.Blocks.Where(b => b.IslandNo == 0), b => Assert.Equal(BlockLockType.Unlock, b.LockType));
        Assert.All(_map.Map.Blocks.Where(b => b.IslandNo == 1 && b.Y > 8), b => Assert.NotEqual(BlockLockType.Unlock, b.LockType));
    }

    [Fact]
    public void A_scripted_playthrough_opens_every_block()
    {
        _map.Load(Shipped(), CityAnchors.City001);
        _map.Step();
        // The limit is above the 47 blocks of the map, so a lock that never opens cannot keep the
        // test running for ever. The loop normally ends when nothing is payable.
        for (var n = 0; n < 60; n++)
        {
            // Blocks in mid-release and blocks behind a level lock are passed over, since standing
            // on them would take no coins.
            var next = _map.Map!.Blocks.FirstOrDefault(b => _map.IsPayable(b) && !b.Unlocking && !b.IsLvLocked);
            if (next is null) break;
            // Refilled for each block so that a price never stalls the run.
            _map.PlayerData.Coin = 10_000;
            _map.Stand(next.X, next.Y);
            _map.RunUntil(() => next.LockType == BlockLockType.Unlock);
            // The player leaves for two frames, which ends this visit before the next cell is
            // entered.
            _map.StandAway();
            _map.Step(2);
        }
        // Gives the last releases time to end, including that of a connect lock, which opens
        // without being visited.
        _map.StepSeconds(1.5);
        Assert.All(_map.Map!.Blocks, b => Assert.Equal(BlockLockType.Unlock, b.LockType));
        // Of the 47 blocks, 3 are open from the start and 1 is a connect lock, which counts for
        // nothing. That leaves 43.
        Assert.Equal((43, 43), (_map.PlayerData.LvCount, _map.PlayerData.UnlockBlockCount));
    }

    [Fact]
    public void Paying_the_buyer_opens_the_locks_around_the_start()
    {
        _map.Load(Shipped(), CityAnchors.City001);
        _map.Step();
        _map.PlayerData.Coin = 5;
        _map.Stand(3, 0);
        _map.StepSeconds(3);
        Assert.Equal(0, _map.PlayerData.Coin);
        Assert.Equal(BlockLockType.Unlock, _map.Block(3, 0).LockType);
        var payable = _map.Map!.Blocks.Where(_map.IsPayable).Select(b => (b.X, b.Y)).OrderBy(p => p).ToArray();
        // Cells (1,1) and (2,2) touch cells that were open from the start but were not payable
        // then, so they were waiting for the buyer's cell and not for a neighbour.
        Assert.Equal(new[] { (1, 1), (2, 2), (3, 1) }, payable);
    }

    [Fact]
    public void Odd_save_records_are_read_as_they_stand()
    {
        var data = _map.PlayerData;
        // The records cover a cell that the test never visits, two paid cells, a price of 400 and
        // two different prices for (1,1). They are added before loading because blocks take their
        // price from them.
        data.AddLockData(CityType.City001, "City001_0_9_9", 3);
        data.AddLockData(CityType.City001, "City001_0_3_0", 0);
        data.AddLockData(CityType.City001, "City001_0_2_2", 0);
        data.AddLockData(CityType.City001, "City001_0_3_1", 400);
        data.AddLockData(CityType.City001, "City001_0_1_1", 12);
        data.AddLockData(CityType.City001, "City001_0_1_1", 25);
        _map.Load(Shipped(), CityAnchors.City001);
        _map.Step();
        Assert.Equal(BlockLockType.Unlock, _map.Block(2, 2).LockType);
        Assert.Equal(400, _map.Block(3, 1).LockCost!.Value);
        Assert.Equal("400", _map.Block(3, 1).LockCostText!.Value);
        // The first of the two records gives the price. Cell (2,3) has no record and keeps its
        // authored 50.
        Assert.Equal(12, _map.Block(1, 1).LockCost!.Value);
        Assert.Equal(50, _map.Block(2, 3).LockCost!.Value);

        _map.PlayerData.Coin = 100;
        _map.Stand(1, 1);
        _map.StepSeconds(2);
        // Payment changes only the first record, from 12 to 0, and the second stays at 25.
        Assert.Equal(new[] { 0, 25 }, data.Locks.Where(l => l.ID == "City001_0_1_1").Select(l => l.Cost));
        Assert.Equal(3, data.Locks.Single(l => l.ID == "City001_0_9_9").Cost);
    }

    [Fact]
    public void A_new_player_sees_the_authored_costs()
    {
        // The unreadable save is written before the restart, so the new run has to fall back to a
        // new player's data.
        File.WriteAllText(_map.Game.SavePath, "{ not a save");
        _map.Game.Restart();
        _map.StartEventService();
        _map.Load(Shipped(), CityAnchors.City001);
        _map.Step();
        Assert.Equal(5, _map.PlayerData.Coin);
        Assert.Equal("5", _map.Block(3, 0).LockCostText!.Value);
        Assert.Equal(30, _map.Block(0, 1).LockCost!.Value);
    }
}

public class PreparedSaveTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "island1-road");

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-city-" + Guid.NewGuid().ToString("N"));
    private readonly MapFixture _map;

    /// <summary>
    /// The prepared files are copied before the host is created, since it reads its save from this
    /// folder. Working on a copy keeps the fixture unchanged for later runs.
    /// </summary>
    public PreparedSaveTests()
    {
        Directory.CreateDirectory(_folder);
        foreach (var f in Directory.GetFiles(Fixture)) File.Copy(f, Path.Combine(_folder, Path.GetFileName(f)));
        _map = new MapFixture(new Pelloran.Game.Tests.Core.GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false));
    }

    public void Dispose()
    {
        _map.Dispose();
        // The fixture is closed first so that its files are released. A folder that still cannot
        // be deleted is left behind and does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Island_one_shows_its_next_prices_and_level_pad_and_the_first_pays_down_in_two_seconds()
    {
        _map.Load(IslandLayoutLoader.Load(CityType.City001), CityAnchors.City001);
        _map.Step();
        Assert.Equal(21, _map.PlayerData.Lv);
        Assert.Equal("1K", _map.Block(1, 11).LockCostText!.Value);
        Assert.Equal("1K", _map.Block(3, 11).LockCostText!.Value);
        Assert.Equal("1.5K", _map.Block(3, 12).LockCostText!.Value);
        Assert.True(_map.Block(1, 12).LvLocker!.ActiveSelf);
        Assert.Equal("21/25", _map.Block(1, 12).LvLockCostText!.Value);

        // The level pad is tried first: at level 21 of 25 it must take none of the 5000 coins.
        _map.Stand(1, 12);
        _map.StepSeconds(1);
        Assert.Equal(5000, _map.PlayerData.Coin);

        _map.StandAway();
        _map.Step(2);
        _map.Stand(1, 11);
        // The price of 1000 falls by about 500 a second, so roughly 750 is left after half a
        // second and 250 after one and a half. The ranges allow 20 either way.
        _map.StepSeconds(0.5);
        Assert.InRange(_map.Block(1, 11).LockCost!.Value, 730, 770);
        _map.StepSeconds(1);
        Assert.InRange(_map.Block(1, 11).LockCost!.Value, 230, 270);
        // Covers the last half second of payment and about 1.1 seconds of release.
        _map.StepSeconds(1.6);
        Assert.Equal(BlockLockType.Unlock, _map.Block(1, 11).LockType);
        Assert.Equal(4000, _map.PlayerData.Coin);
        _map.StepSeconds(0.5);
        // The scenery is found by the cell it is linked to, hidden pieces included, and must be
        // showing once the cell is open.
        Assert.True(_map.Map!.GetComponentsInChildren<DecorationLinker>(true).Single(d => d.Linker!.X == 1 && d.Linker.Y == 11).GameObject.ActiveSelf);
    }
}

public class GameSceneMapTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    [Fact]
    public void In_the_game_scene_the_player_walks_to_the_buyer_lock_and_pays_it_from_the_open_cell()
    {
        // Loads the real scene inside the frame loop, so the player, map and singletons come from
        // the game's own building code and not from the fixture.
        _map.InLoop(() => _map.Game.LoadScene(Pelloran.Content.GameScene.Build, Pelloran.Content.GameScene.Name));
        _map.Step();
        var map = WorldMapAccessor.Instance!.Map!;
        Assert.Equal(47, map.Blocks.Length);
        var player = Pelloran.Player.PlayerAccsessor.Player!;
        Assert.Equal(BlockTemplate.CellCentre(2, 0), player.Transform.Position);

        // Walking into the buyer's closed cell ends at its edge, inside its pay area.
        var buyer = map.FindBlock(3, 0)!;
        // The target lies in a closed cell that is not walkable, so the agent stops at the nearest
        // edge it can reach. The pay area has to extend that far, or the first lock could not be
        // paid on foot.
        player.Agent.SetDestination(BlockTemplate.CellCentre(3, 0));
        _map.StepSeconds(6);
        Assert.InRange(player.Transform.Position.X, 23.4f, 25.1f);
        Assert.Equal(0, DataStore.PlayerData.Coin);
        // The coins are already gone at this point, and the extra time lets the release finish
        // before the lock type is read.
        _map.StepSeconds(1.2);
        Assert.Equal(BlockLockType.Unlock, buyer.LockType);
        Assert.Equal((1, 1), (DataStore.PlayerData.LvCount, DataStore.PlayerData.UnlockBlockCount));
    }
}
