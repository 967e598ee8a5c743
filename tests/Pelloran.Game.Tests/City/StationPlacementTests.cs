/*
 * Boots the Game scene from a save in which the map's locks are paid, then measures whether a
 * worker could use each upgrade station. BootAllOpen writes that save into a temporary folder
 * before the host is made on it. Problems checks walkability, paths and distances and returns
 * readable faults instead of asserting, so one test can demand an empty list and the other can
 * look for a fault it caused itself.
 */
using System.Numerics;
using System.Text.Json;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Scrap;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.CityMap;

/// <summary>
/// The built Game scene with every block open: workers reach each station's walk-in point, its wait point
/// and every pile group of their island's yards, where the groups' hit areas take them in.
/// </summary>
public sealed class StationPlacementTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-stations-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by BootAllOpen inside the test body, so Dispose allows for a boot that failed before the
    /// host was made.
    /// </summary>
    private GameTestHost _game = null!;

    public void Dispose()
    {
        _game?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void BootAllOpen()
    {
        Directory.CreateDirectory(_folder);
        var layout = IslandLayoutLoader.Load(CityType.City001)!;
        var data = new PlayerData();
        // A lock's ID carries the island index and the cell, such as City001_1_2_8 for cell (2,8)
        // of island 1; a cost of 0 leaves nothing to pay.
        for (var i = 0; i < layout.Islands.Count; i++)
            foreach (var b in layout.Islands[i].Blocks)
                data.Locks.Add(new LockData { City = CityType.City001, ID = $"City001_{i}_{b.BlockPlace.X}_{b.BlockPlace.Y}", Cost = 0 });
        File.WriteAllText(Path.Combine(_folder, "PelloranData.json"),
            JsonSerializer.Serialize(new Dictionary<string, PlayerData> { ["PlayerData"] = data }, SaveJson.Options));
        _game = new GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false);
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        _game.Step(3);
    }

    /// <summary>What keeps a worker of each station from its places, naming the station.</summary>
    public static List<string> Problems(IEnumerable<UpgradeAreaController> stations)
    {
        var problems = new List<string>();
        foreach (var station in stations)
        {
            var block = station.LinkBlock!;
            // Points are flattened to Y 0 so that heights do not enter the distances and paths
            // below.
            var circle = station.CircleArea.Position with { Y = 0 };
            var wait = circle + ScrapYardNPCSequencer.WaitOffset;
            var shop = station._shop!.Transform.Position;
            var half = station._obstacle!.Size / 2;
            // Compares X and Z with half the obstacle's size around the shop's position; the edge
            // itself counts as inside, and height is ignored.
            bool InObstacle(Vector3 p) => MathF.Abs(p.X - shop.X) <= half.X && MathF.Abs(p.Z - shop.Z) <= half.Z;
            // The small radius keeps a blocked point from passing on account of walkable ground
            // further away.
            bool Walkable(Vector3 p) => NavMesh.SamplePosition(p, 0.05f, out _);
            foreach (var (name, p) in new[] { ("walk-in point", circle), ("wait point", wait) })
            {
                if (InObstacle(p)) problems.Add($"{station.ID}: its {name} {p} is inside the barn");
                if (!Walkable(p)) problems.Add($"{station.ID}: its {name} {p} is not walkable");
            }
            if (Vector3.Distance(wait, station._colider!.Transform.Position with { Y = 0 }) < 2.5f)
                problems.Add($"{station.ID}: its wait point is within 2.5 of the trigger");
            // Anything but Complete is a problem, so a path that gets only part of the way is
            // reported too.
            if (NavMesh.CalculatePath(circle, wait).Status != NavPathStatus.Complete)
                problems.Add($"{station.ID}: no path from its walk-in point to its wait point");
            foreach (var yard in WorldMapAccessor.Instance!.GetScrapYards(block.City, block.IslandNo) ?? new())
            {
                foreach (var group in yard.ScrapGroups)
                {
                    if (group is null) continue;
                    var g = group.Transform.Position with { Y = 0 };
                    if (NavMesh.CalculatePath(circle, g).Status != NavPathStatus.Complete)
                        problems.Add($"{station.ID}: no path to {group.Transform.Path}");
                    var area = group.GetComponentInChildren<HammerAreaDetector>()!.GetComponent<BoxCollider>()!;
                    // Moves the group's position, raised by one unit, into the box's own space and
                    // measures it from the box centre. A rotated or scaled area is thus judged
                    // along its own axes; only X and Z are compared.
                    var local = area.Transform.InverseTransformPoint(group.Transform.Position + new Vector3(0, 1, 0)) - area.Center;
                    if (MathF.Abs(local.X) > area.Size.X / 2 || MathF.Abs(local.Z) > area.Size.Z / 2)
                        problems.Add($"{station.ID}: {group.Transform.Path} stands outside its hit area");
                }
            }
        }
        return problems;
    }

    private static UpgradeAreaController[] Stations => EngineObject.FindObjectsByType<UpgradeAreaController>(includeInactive: true);

    [Fact]
    public void Every_station_of_the_shipped_map_lets_its_worker_reach_its_places()
    {
        BootAllOpen();
        // Without this count a scene with no stations would give an empty problem list and pass.
        Assert.Equal(2, Stations.Length);
        Assert.All(Stations, s => Assert.True(s.IsPlayMode));
        Assert.Empty(Problems(Stations));
    }

    [Fact]
    public void A_walk_in_point_inside_the_barn_fails_naming_the_station()
    {
        BootAllOpen();
        var station = Stations.Single(s => s.ID == "c1_storage_002");
        // The shop's position is the centre of the obstacle test, so the moved point lies inside
        // whatever the barn's size. The other station must stay free of problems, which shows that
        // faults are named per station.
        station.CircleArea.Position = station._shop!.Transform.Position with { Y = 0 };
        var problems = Problems(Stations);
        Assert.Contains(problems, p => p.StartsWith("c1_storage_002: its walk-in point", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.StartsWith("c1_storage_001", StringComparison.Ordinal));
    }
}
