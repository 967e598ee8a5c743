/*
 * Loads the shipped scene in a test host and looks at the world map's cells. The first test
 * compares each non-decoration anchor with AreaBuilders.Table to decide whether its cell should
 * still have a Placeholder child. The second opens three blocks during play and expects the
 * broker, collector and reward yard to become active. Both find cells through Cell and end by
 * requiring that the host recorded no errors.
 */
using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.City;

/// <summary>The shipped scene's cells: areas with a builder stand in place of their placeholder, the rest keep it.</summary>
public sealed class AreaBuildersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private Transform Cell(MapAnchor a)
    {
        // Cells are found by name alone: the broker at (4, 3) is the map's child "Broker_4_3".
        // Changing that naming breaks the lookup.
        var map = GameObject.FindWithTag(Pelloran.City.WorldMapAccessor.TAG)!;
        return map.Transform.Find($"{a.Kind}_{a.X}_{a.Y}")!;
    }

    [Fact]
    public void Built_areas_replace_their_placeholder_and_the_others_keep_it()
    {
        _game.LoadScene(GameScene.Build, GameScene.Name);
        _game.Step(2);

        foreach (var anchor in CityAnchors.City001.Where(a => !CityAnchors.IsDecoration(a.Kind)))
        {
            var cell = Cell(anchor);
            var built = AreaBuilders.Table.ContainsKey(anchor.Kind);
            // Comparing the two booleans checks both directions: a built area with a placeholder
            // fails, and so does an unbuilt one without.
            Assert.True(built == (cell.Find("Placeholder") is null), $"{anchor}: placeholder {(built ? "left" : "gone")}");
        }
        foreach (var yard in CityAnchors.City001.Where(a => a.Kind == AnchorKind.ScrapYard))
            Assert.NotEmpty(Cell(yard).GetComponent<ScrapYardController>()!.ScrapGroups);
        foreach (var buyer in CityAnchors.City001.Where(a => a.Kind == AnchorKind.ScrapBuyer))
            Assert.NotNull(Cell(buyer).GetComponentInChildren<ScrapBuyerAreaController>(includeInactive: true));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Opening_the_broker_collector_and_reward_yard_cells_in_play_brings_each_area_in()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        _game.Step(2);
        var broker = EngineObject.FindObjectsByType<BrokerController>().Single();
        var collector = EngineObject.FindObjectsByType<CollectorController>().Single();
        var yard = EngineObject.FindObjectsByType<RewardScrapYardController>().Single();
        // All three must start inactive; otherwise the checks after the unlock would prove
        // nothing.
        Assert.False(broker.Content!.ActiveSelf || collector.Content!.ActiveSelf || yard.Ground.Ground!.ActiveSelf);

        var map = GameObject.FindWithTag(Pelloran.City.WorldMapAccessor.TAG)!.GetComponent<Pelloran.City.WorldMap>()!;
        _game.InLoop(() =>
        {
            // These are the cells of the broker, the collector and the reward yard, in that order;
            // the placeholder check below repeats the same coordinates and has to change with
            // them.
            foreach (var (x, y) in new[] { (4, 3), (3, 4), (0, 4) }) map.FindBlock(x, y)!.ForceUnlock();
            return 0;
        });
        _game.StepSeconds(8);

        Assert.True(broker.Content.ActiveSelf && broker.IsPlayMode);
        Assert.True(collector.Content!.ActiveSelf && collector.IsPlayMode);
        Assert.True(yard.Ground.Ground!.ActiveSelf);
        Assert.All(yard.ScrapGroups, g => Assert.True(g!.HasScrap));
        // The anchors are made by hand only to form the cell names.
        foreach (var (kind, x, y) in new[] { (AnchorKind.Broker, 4, 3), (AnchorKind.Collector, 3, 4), (AnchorKind.RewardScrapYard, 0, 4) })
            Assert.Null(Cell(new MapAnchor(kind, x, y)).Find("Placeholder"));
        Assert.Empty(_game.Errors);
    }
}
