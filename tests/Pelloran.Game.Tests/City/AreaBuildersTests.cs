using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.City;

/// <summary>The shipped scene's cells: areas with a builder stand in place of their placeholder, the rest keep it.</summary>
public sealed class AreaBuildersTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private Transform Cell(MapAnchor a)
    {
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
            Assert.True(built == (cell.Find("Placeholder") is null), $"{anchor}: placeholder {(built ? "left" : "gone")}");
        }
        foreach (var yard in CityAnchors.City001.Where(a => a.Kind == AnchorKind.ScrapYard))
            Assert.NotEmpty(Cell(yard).GetComponent<ScrapYardController>()!.ScrapGroups);
        foreach (var buyer in CityAnchors.City001.Where(a => a.Kind == AnchorKind.ScrapBuyer))
            Assert.NotNull(Cell(buyer).GetComponentInChildren<ScrapBuyerAreaController>(includeInactive: true));
        Assert.Contains(AnchorKind.Architect, CityAnchors.City001.Select(a => a.Kind).Where(k => !AreaBuilders.Table.ContainsKey(k)));
        Assert.Empty(_game.Errors);
    }
}
