/*
 * Checks RoadPathCreator.GetPath on small hand-made maps and on the shipped one. Cases pairs a
 * layout and a call with the route expected; the theory loads the layout without a player, steps
 * the game once and compares block coordinates in order. Two more tests cover a start with no
 * block, and real routes after blocks are forced open. Routes are asked for only after a step, and
 * the shared fixture is disposed after each test.
 */
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.CityMap;

public class RoadPathTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private const BlockLockType U = BlockLockType.Unlock;

    private static IslandSettings.BlockData Road(int x, int y) => Row(x, y, U, road: "┃");

    /// <summary>
    /// Reduces blocks to coordinates, so that order counts in a comparison and a failure prints the
    /// cells.
    /// </summary>
    private static (int, int)[] Route(List<Block> path) => path.Select(b => (b.X, b.Y)).ToArray();

    /// <summary>
    /// N counts steps, not blocks: from (0,3) a length of 2 gives three cells and 0 gives the start
    /// alone. With 6 the walks here end sooner, where no open road cell is left to enter.
    /// </summary>
    public static TheoryData<string, IslandSettings.BlockData[], (int X, int Y, int N), (int, int)[]> Cases() => new()
    {
        { "length 0", new[] { Road(0, 3), Road(0, 2), Road(0, 1), Road(0, 0) }, (0, 3, 0), new[] { (0, 3) } },
        { "length 2", new[] { Road(0, 3), Road(0, 2), Road(0, 1), Road(0, 0) }, (0, 3, 2), new[] { (0, 3), (0, 2), (0, 1) } },
        { "straight: a tie takes the left walk", new[] { Road(0, 3), Road(0, 2), Road(0, 1), Road(0, 0) }, (0, 3, 6),
            new[] { (0, 3), (0, 2), (0, 1), (0, 0) } },
        { "bend to the right", new[] { Road(1, 4), Road(1, 3), Road(1, 2), Road(2, 2), Road(2, 1), Road(2, 0) }, (1, 4, 6),
            new[] { (1, 4), (1, 3), (1, 2), (2, 2), (2, 1), (2, 0) } },
        { "a locked road block ends the walk", new[] { Road(0, 3), Row(0, 2, cost: 5, road: "┃"), Road(0, 1) }, (0, 3, 6), new[] { (0, 3) } },
        { "an open block without road ends the walk", new[] { Road(0, 3), Row(0, 2, U), Road(0, 1) }, (0, 3, 6), new[] { (0, 3) } },
        { "the start is not tested", new[] { Row(1, 1, cost: 5), Road(1, 0) }, (1, 1, 6), new[] { (1, 1), (1, 0) } },
        { "never to y + 1", new[] { Road(1, 2), Road(2, 2), Road(2, 3) }, (1, 2, 6), new[] { (1, 2), (2, 2) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_route_runs_down_the_open_road(string name, IslandSettings.BlockData[] rows, (int X, int Y, int N) call, (int, int)[] expected)
    {
        _map.Load(Layout(rows), withPlayer: false);
        _map.Step();
        Assert.True(expected.SequenceEqual(Route(RoadPathCreator.GetPath(call.X, call.Y, call.N))), name);
        Assert.DoesNotContain(_map.Game.Warnings, w => w.Contains("road path"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_start_block_gives_an_empty_route_and_one_warning(bool withMap)
    {
        if (withMap) _map.Load(Layout(new[] { Road(0, 1), Road(0, 0) }), withPlayer: false);
        _map.Step();
        // Neither setup has a block at (5,5): without a map there is none, and the small layout
        // fills only (0,1) and (0,0).
        Assert.Empty(RoadPathCreator.GetPath(5, 5, 6));
        Assert.Single(_map.Game.Warnings, w => w.Contains("no block at (5,5)"));
    }

    private static IslandLayout Shipped() => IslandLayoutLoader.Load(CityType.City001) ?? throw new InvalidOperationException("no layout");

    [Fact]
    public void On_the_shipped_map_routes_leave_the_stands_down_the_main_road_and_stop_at_the_bridge()
    {
        _map.Load(Shipped(), CityAnchors.City001, withPlayer: false);
        _map.Step();
        foreach (var (x, y) in new[] { (2, 2), (2, 3), (1, 3), (3, 3) }) _map.ForceUnlock(x, y);
        _map.StepSeconds(1);
        // Four steps of the six allowed: the side cell joins column 2 and follows it down to y 0.
        // The loop above does not open (2,1) and (2,0), so this relies on them being open after
        // the load.
        Assert.Equal(new[] { (1, 3), (2, 3), (2, 2), (2, 1), (2, 0) }, Route(RoadPathCreator.GetPath(1, 3, 6)));
        Assert.Equal(new[] { (3, 3), (2, 3), (2, 2), (2, 1), (2, 0) }, Route(RoadPathCreator.GetPath(3, 3, 6)));

        foreach (var b in _map.Map!.Blocks.Where(b => b.IslandNo == 0 || (b.X == 2 && b.Y >= 8)).ToArray()) _map.ForceUnlock(b.X, b.Y);
        _map.ForceUnlock(1, 10);
        _map.StepSeconds(2);
        // The bridge cell has no road piece, so the island 1 route ends before it.
        Assert.Equal(new[] { (1, 10), (2, 10), (2, 9), (2, 8) }, Route(RoadPathCreator.GetPath(1, 10, 6)));
    }
}
