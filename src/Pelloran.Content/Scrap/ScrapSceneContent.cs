using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>
/// The scrap economy's areas on the map's cells, built through <see cref="AreaBuilders"/> after the map, inside
/// the same scene build, so every area wakes with its block known.
/// </summary>
public static class ScrapSceneContent
{
    /// <summary>Which groups each lettered yard of the map holds; yards not listed take <see cref="OtherYards"/>.</summary>
    public static readonly IReadOnlyDictionary<string, ScrapGroupSettings[]> YardGroups = new Dictionary<string, ScrapGroupSettings[]>
    {
        ["A"] = new[] { ScrapAssets.ScrapGroupA },
        ["B"] = new[] { ScrapAssets.ScrapGroupA, ScrapAssets.ScrapGroupB },
    };

    public static readonly ScrapGroupSettings[] OtherYards = { ScrapAssets.ScrapGroupB };

    /// <summary>Fills the yard the map placed on the cell with its groups.</summary>
    public static Action? BuildYard(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        var yard = cell.GetComponent<ScrapYardController>() ?? cell.GameObject.AddComponent<ScrapYardController>();
        ScrapYardTemplates.Fill(yard, anchor.Id is not null && YardGroups.TryGetValue(anchor.Id, out var groups) ? groups : OtherYards);
        yard.Setup(cell);
        return yard.OnUnlockd;
    }

    /// <summary>Stands a buyer on the cell.</summary>
    public static Action? BuildBuyer(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        var buyer = ScrapBuyerTemplates.Build("ScrapBuyer", cell.Transform, Vector3.Zero, ScrapAssets.ScrapBuyer);
        buyer._blockLinker = cell;
        return buyer.OnUnloked;
    }

    /// <summary>
    /// A yard of one <see cref="ScrapAssets.ScrapGroupA"/> group facing -x, open from the start and with its own
    /// drop pool, for scenes without a map: its middle pile stands at <paramref name="pilePosition"/>.
    /// </summary>
    public static ScrapYardController StandInYard(Transform parent, Vector3 pilePosition)
    {
        DropPoolTemplates.Build();
        var rotation = Rotations.Euler(0, 90, 0);
        var pileOffset = Vector3.Transform(new Vector3(0, 0, ScrapYardTemplates.LoneGroupZ), rotation);
        var yard = ScrapYardTemplates.Yard("StandInYard", parent, Vector3.Zero, ScrapAssets.ScrapGroupA);
        yard.Transform.Position = pilePosition - pileOffset;
        yard.Transform.Rotation = rotation;
        yard.GameObject.AddComponent<OpenAtStart>()._yard = yard;
        return yard;
    }
}

/// <summary>Opens a yard that no block governs as soon as the scene starts.</summary>
public sealed class OpenAtStart : Behaviour
{
    internal ScrapYardController? _yard;

    protected override void Start() => _yard?.PlayMode();
}
