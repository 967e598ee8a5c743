using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>
/// The scrap economy's part of the game scene: the drop pool, the yards the map placed and the buyer.
/// Runs after the map is built, inside the same scene build, so every area wakes with its block known.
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

    /// <summary>Adds the pool, fills every yard under <paramref name="map"/> and stands a buyer on each buyer cell.</summary>
    public static void Build(Scene scene, WorldMap? map)
    {
        _ = scene;
        DropPoolTemplates.Build();
        if (map is null) return;
        var anchors = CityAnchors.City001;
        foreach (var yard in map.GetComponentsInChildren<ScrapYardController>(includeInactive: true))
        {
            var linker = yard.BlockLinker ?? yard.GetComponent<BlockLinker>();
            if (linker is null) continue;
            var id = Find(anchors, AnchorKind.ScrapYard, linker)?.Id;
            RemovePlaceholder(yard.Transform);
            ScrapYardTemplates.Fill(yard, id is not null && YardGroups.TryGetValue(id, out var groups) ? groups : OtherYards);
            yard.Setup(linker);
            linker.SetUnlockEvent(yard.OnUnlockd);
        }
        foreach (var linker in map.GetComponentsInChildren<BlockLinker>(includeInactive: true))
        {
            if (Find(anchors, AnchorKind.ScrapBuyer, linker) is null) continue;
            RemovePlaceholder(linker.Transform);
            var buyer = ScrapBuyerTemplates.Build("ScrapBuyer", linker.Transform, Vector3.Zero, ScrapAssets.ScrapBuyer);
            buyer._blockLinker = linker;
            linker.SetUnlockEvent(buyer.OnUnloked);
        }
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

    private static MapAnchor? Find(IEnumerable<MapAnchor> anchors, AnchorKind kind, BlockLinker linker) =>
        anchors.FirstOrDefault(a => a.Kind == kind && a.X == linker.X && a.Y == linker.Y);

    // The map marks every area's cell with a labelled box until the area itself is built; its reveal is bound
    // to the cell's unlock and would grow the box in again.
    private static void RemovePlaceholder(Transform cell)
    {
        for (var i = cell.ChildCount - 1; i >= 0; i--)
        {
            var child = cell.GetChild(i);
            if (child.GetComponent<DecorationLinker>() is not { } placeholder) continue;
            placeholder.Linker?.Event.RemoveListener(placeholder.OnUnlocked);
            EngineObject.Destroy(child.GameObject);
        }
    }
}

/// <summary>Opens a yard that no block governs as soon as the scene starts.</summary>
public sealed class OpenAtStart : Behaviour
{
    internal ScrapYardController? _yard;

    protected override void Start() => _yard?.PlayMode();
}
