/*
 * Lists what is placed on City001 by grid cell, with the look and name each kind gets.
 * CitySceneContent walks the table and builds one object per row at the cell's centre.
 * IsDecoration decides which rows become scenery; the others become a box that takes its colour
 * from ColourOf and its text from Label. The spawn point and the arrow targets are kept as cells
 * too, so they follow the same grid.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content.City;

/// <summary>The one table of what stands where on City001, and the fixed points later areas rely on.</summary>
public static class CityAnchors
{
    /// <summary>The player starts at the centre of (2,0), facing +z.</summary>
    public static readonly (int X, int Y) PlayerSpawnCell = (2, 0);

    /// <summary>
    /// Worked out from the cell on each read: (2, 0) gives (20, 0, 0). Move the player by changing
    /// the cell, not this.
    /// </summary>
    public static Vector3 PlayerSpawn => BlockTemplate.CellCentre(PlayerSpawnCell.X, PlayerSpawnCell.Y);

    /// <summary>
    /// No rotation leaves the player looking along +z, towards the higher rows of the grid.
    /// </summary>
    public static Quaternion PlayerSpawnRotation => Quaternion.Identity;

    /// <summary>Arrow-tutorial targets, by step: buyer, yard A, buyer, storage, tire tree.</summary>
    public static readonly (int X, int Y)[] ArrowTargets = { (3, 0), (1, 0), (3, 0), (0, 1), (3, 1) };

    /// <summary>
    /// Rows are built in this order, and a cell may hold several: (2, 5) has the ferry terminal and
    /// lamps. Object names are made from kind and cell, so the same kind twice on one cell would
    /// give two objects one name. ArrowTargets repeats the cells of the buyer, yard A, the first
    /// storage and the tire tree, so moving one of those rows means changing it as well.
    /// BuildAnchor places an object by its first pair of numbers only; the extra pair on some rows
    /// does not move it.
    /// </summary>
    public static readonly IReadOnlyList<MapAnchor> City001 = new MapAnchor[]
    {
        // Island 0
        new(AnchorKind.Architect, 0, 5),
        new(AnchorKind.WindowWash, 1, 5),
        new(AnchorKind.FerryTerminal, 2, 5),
        new(AnchorKind.Vip, 3, 5),
        new(AnchorKind.ScrapYard, 4, 5, "D"),
        new(AnchorKind.RewardScrapYard, 0, 4),
        new(AnchorKind.CarWash, 1, 4),
        new(AnchorKind.Collector, 3, 4),
        new(AnchorKind.ChestBox, 4, 4, "c1_chest_001"),
        new(AnchorKind.Blacksmith, 0, 3),
        new(AnchorKind.RepairGroup, 1, 3, null, 2, 3),
        new(AnchorKind.TireChange, 3, 3, null, 2, 3),
        new(AnchorKind.Broker, 4, 3),
        new(AnchorKind.ScrapYard, 0, 2, "C"),
        new(AnchorKind.DailySpin, 1, 2),
        new(AnchorKind.DailyTask, 3, 2),
        new(AnchorKind.ShopStand, 4, 2),
        new(AnchorKind.Storage, 0, 1, "c1_storage_001"),
        // Yard B sits on a lock that opens from the start cells, so the first sale pays for it.
        new(AnchorKind.ScrapYard, 1, 1, "B"),
        new(AnchorKind.TireTree, 3, 1),
        new(AnchorKind.ScrapYard, 1, 0, "A"),
        new(AnchorKind.Sign, 2, 0),
        new(AnchorKind.ScrapBuyer, 3, 0),
        new(AnchorKind.Lamps, 2, 2),
        new(AnchorKind.Lamps, 2, 3),
        new(AnchorKind.Lamps, 2, 4),
        new(AnchorKind.Lamps, 2, 5),
        // Island 1
        new(AnchorKind.Fountain, 1, 12),
        new(AnchorKind.Lamps, 2, 12),
        new(AnchorKind.Trees, 3, 12),
        new(AnchorKind.Park, 0, 11),
        new(AnchorKind.Trees, 1, 11),
        new(AnchorKind.Lamps, 2, 11),
        new(AnchorKind.Trees, 3, 11),
        new(AnchorKind.Trees, 0, 10),
        new(AnchorKind.RepairGroup, 1, 10, "2", 2, 10),
        new(AnchorKind.Lamps, 2, 10),
        new(AnchorKind.Trees, 3, 10),
        // The lighthouse's lock shares its cell with trees on the west half.
        new(AnchorKind.Trees, 4, 10, Decorations.WestHalf),
        new(AnchorKind.AreaLock, 4, 10, "c1_area_001"),
        new(AnchorKind.Storage, 1, 9, "c1_storage_002"),
        new(AnchorKind.Lamps, 2, 9),
        new(AnchorKind.ScrapYard, 3, 9, "F"),
        new(AnchorKind.ScrapYard, 1, 8, "E"),
        new(AnchorKind.Lamps, 2, 8),
        new(AnchorKind.ScrapBuyer, 3, 8, "2"),
    };

    /// <summary>True for scenery that is real in this build; the rest are labelled placeholders.</summary>
    public static bool IsDecoration(AnchorKind kind) =>
        kind is AnchorKind.Sign or AnchorKind.Lamps or AnchorKind.Trees or AnchorKind.Park or AnchorKind.Fountain;

    /// <summary>
    /// Ids that tell two places apart are shown, so the second buyer reads "Scrap buyer 2" and the
    /// first, with a null id, just "Scrap buyer". Storage and chest ids are left out, being keys
    /// rather than names. A kind without a case shows its enum name, for example "Blacksmith".
    /// </summary>
    public static string Label(MapAnchor a) => a.Kind switch
    {
        AnchorKind.ScrapYard => "Scrap yard " + a.Id,
        AnchorKind.RewardScrapYard => "Reward scrap yard",
        AnchorKind.ScrapBuyer => a.Id is null ? "Scrap buyer" : "Scrap buyer " + a.Id,
        AnchorKind.Storage => "Storage",
        AnchorKind.Vip => "VIP",
        AnchorKind.RepairGroup => a.Id is null ? "Repair group" : "Repair group " + a.Id,
        AnchorKind.TireChange => "Tire change",
        AnchorKind.TireTree => "Tire tree",
        AnchorKind.CarWash => "Car wash",
        AnchorKind.WindowWash => "Window wash",
        AnchorKind.DailySpin => "Daily spin",
        AnchorKind.DailyTask => "Daily task board",
        AnchorKind.ChestBox => "Chest box",
        AnchorKind.ShopStand => "Shop stand",
        AnchorKind.FerryTerminal => "Ferry terminal",
        _ => a.Kind.ToString(),
    };

    /// <summary>
    /// Kinds with related jobs share a colour. The last case gives pink to the rest, such as the
    /// daily spin and the shop stand, and to a new kind until it gets a case. Scenery does not come
    /// here through BuildAnchor, because only placeholders ask for a colour.
    /// </summary>
    public static Color ColourOf(AnchorKind kind) => kind switch
    {
        AnchorKind.ScrapYard or AnchorKind.RewardScrapYard => new Color(0.55f, 0.5f, 0.45f),
        AnchorKind.ScrapBuyer or AnchorKind.Broker or AnchorKind.Collector => new Color(0.95f, 0.75f, 0.2f),
        AnchorKind.Storage => new Color(0.75f, 0.35f, 0.25f),
        AnchorKind.Architect or AnchorKind.Blacksmith or AnchorKind.Vip => new Color(0.6f, 0.4f, 0.8f),
        AnchorKind.RepairGroup or AnchorKind.TireChange or AnchorKind.TireTree or AnchorKind.CarWash or AnchorKind.WindowWash
            => new Color(0.3f, 0.6f, 0.9f),
        AnchorKind.FerryTerminal => new Color(0.9f, 0.9f, 0.95f),
        _ => new Color(0.95f, 0.45f, 0.6f),
    };
}
