/*
 * Takes the stand anchors of a map, finds the road block beside each and asks RoadPathCreator for
 * a route from it. StandFaults opens the blocks, steps the game and returns one text per failing
 * stand, so an empty list means success. One test runs it on the shipped map, the other on a small
 * map with a known fault, which shows that the check can fail.
 */
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.CityMap;

/// <summary>The customer cars of every repair and tire-change stand find a route on the fully opened map.</summary>
public class StandRouteTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    /// <summary>Each stand's problem: no road beside it, or a route of fewer than 2 blocks from that road.</summary>
    private List<string> StandFaults(IEnumerable<MapAnchor> anchors)
    {
        foreach (var b in _map.Map!.Blocks) if (b.LockType != BlockLockType.Unlock) _map.ForceUnlock(b.X, b.Y);
        _map.StepSeconds(3);
        var faults = new List<string>();
        foreach (var a in anchors.Where(a => a.Kind is AnchorKind.RepairGroup or AnchorKind.TireChange))
        {
            // The left neighbour is tried before the right. An anchor with a link accepts only the
            // linked cell, so a link that is not directly left or right counts as no road.
            var road = new[] { a.X - 1, a.X + 1 }.Select(x => _map.Map.FindBlock(x, a.Y))
                .FirstOrDefault(b => b is not null && b.RoadType != RoadType.None && (a.LinkX is null || (b.X == a.LinkX && b.Y == a.LinkY)));
            if (road is null) { faults.Add($"({a.X},{a.Y}): no road beside"); continue; }
            var route = RoadPathCreator.GetPath(road.X, road.Y, 6);
            if (route.Count < 2) faults.Add($"({a.X},{a.Y}): route of {route.Count}");
        }
        return faults;
    }

    [Fact]
    public void Every_stand_of_the_shipped_map_has_a_route()
    {
        _map.Load(IslandLayoutLoader.Load(CityType.City001), CityAnchors.City001, withPlayer: false);
        _map.Step();
        Assert.Empty(StandFaults(CityAnchors.City001));
    }

    [Fact]
    public void A_stand_with_no_road_beside_it_is_caught()
    {
        var rows = new[] { Row(0, 1, BlockLockType.Unlock, road: "┃"), Row(0, 0, BlockLockType.Unlock, road: "┃"), Row(1, 1, BlockLockType.Unlock), Row(2, 1, BlockLockType.Unlock) };
        // The first anchor links to (0,1), whose route is (0,1), (0,0): two blocks, enough to
        // pass. The second looks at (1,1), which has no road, and (3,1), which does not exist.
        var anchors = new[] { new MapAnchor(AnchorKind.TireChange, 1, 1, null, 0, 1), new MapAnchor(AnchorKind.RepairGroup, 2, 1) };
        _map.Load(Layout(rows), anchors, withPlayer: false);
        _map.Step();
        Assert.Equal(new[] { "(2,1): no road beside" }, StandFaults(anchors));
    }
}
