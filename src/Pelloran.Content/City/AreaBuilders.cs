using Pelloran.City;
using Pelloran.Content.Scrap;
using Pelloran.Engine;

namespace Pelloran.Content.City;

/// <summary>
/// The areas that replace their cell's placeholder once their own code is built, keyed by anchor kind. Each
/// builder builds its area on the cell and returns the handler for the cell's unlock; anchors without an
/// entry keep their placeholder.
/// </summary>
public static class AreaBuilders
{
    /// <summary>Builds one area on <paramref name="cell"/>; returns its unlock handler, or null for none.</summary>
    public delegate Action? Builder(Scene scene, BlockLinker cell, MapAnchor anchor);

    // Each area's work adds its line here.
    private static readonly Dictionary<AnchorKind, Builder> s_table = new()
    {
        [AnchorKind.ScrapYard] = ScrapSceneContent.BuildYard,
        [AnchorKind.ScrapBuyer] = ScrapSceneContent.BuildBuyer,
        [AnchorKind.RewardScrapYard] = RewardScrapYardTemplates.BuildOnCell,
        [AnchorKind.Broker] = BrokerTemplates.BuildOnCell,
        [AnchorKind.Collector] = CollectorTemplates.BuildOnCell,
        [AnchorKind.AreaLock] = AreaLockTemplates.BuildOnCell,
        [AnchorKind.FerryTerminal] = FerryTerminalTemplates.BuildOnCell,
        [AnchorKind.Storage] = Upgrades.StorageTemplates.BuildOnCell,
        [AnchorKind.Blacksmith] = Upgrades.VisitorTemplates.BuildBlacksmith,
        [AnchorKind.Architect] = Upgrades.VisitorTemplates.BuildArchitect,
        [AnchorKind.Vip] = Upgrades.VisitorTemplates.BuildVip,
        [AnchorKind.ShopStand] = Meta.ShopStandTemplates.BuildOnCell,
        [AnchorKind.DailyTask] = Meta.DailyTaskTemplates.BuildOnCell,
        [AnchorKind.ChestBox] = Meta.ChestBoxTemplates.BuildOnCell,
        [AnchorKind.DailySpin] = Meta.DailySpinTemplates.BuildOnCell,
        [AnchorKind.RepairGroup] = Minigames.RepairGroupTemplates.BuildOnCell,
        [AnchorKind.CarWash] = Minigames.CarWashStandTemplates.BuildOnCell,
        [AnchorKind.WindowWash] = Minigames.WindowWashTemplates.BuildOnCell,
        [AnchorKind.TireTree] = Minigames.TireTreeTemplates.BuildOnCell,
        [AnchorKind.TireChange] = Minigames.TireChangeTemplates.BuildOnCell,
    };

    /// <summary>The registered builders.</summary>
    public static IReadOnlyDictionary<AnchorKind, Builder> Table => s_table;

    /// <summary>Builds every registered area on the cells of <paramref name="map"/> named in <paramref name="anchors"/>.</summary>
    public static void Build(Scene scene, WorldMap? map, IEnumerable<MapAnchor> anchors)
    {
        if (map is null) return;
        var linkers = map.GetComponentsInChildren<BlockLinker>(includeInactive: true);
        foreach (var anchor in anchors)
        {
            if (!s_table.TryGetValue(anchor.Kind, out var build)) continue;
            var cell = Find(linkers, anchor);
            if (cell is null) continue;
            RemovePlaceholder(cell.Transform);
            var handler = build(scene, cell, anchor);
            cell.SetUnlockEvent(handler);
        }
    }

    /// <summary>The City001 areas of the shipped map.</summary>
    public static void Build(Scene scene, WorldMap? map) => Build(scene, map, CityAnchors.City001);

    private static BlockLinker? Find(IEnumerable<BlockLinker> linkers, MapAnchor anchor)
    {
        var name = $"{anchor.Kind}_{anchor.X}_{anchor.Y}";
        foreach (var l in linkers)
            if (l.X == anchor.X && l.Y == anchor.Y && l.GameObject.Name == name) return l;
        return null;
    }

    // The map marks every area's cell with a labelled box until the area itself is built; its reveal is bound
    // to the cell's unlock and would grow the box in again.
    public static void RemovePlaceholder(Transform cell)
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
