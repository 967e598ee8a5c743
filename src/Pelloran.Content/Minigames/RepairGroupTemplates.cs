using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Pelloran.Player;
using CityShapes = Pelloran.Content.City.Shapes;

namespace Pelloran.Content.Minigames;

/// <summary>
/// The repair yards: on each <c>RepairGroup</c> cell a garage at the back and two lots at the front, +x toward the
/// road at x + 1, where the customers wait.
/// </summary>
public static class RepairGroupTemplates
{
    /// <summary>The two lots of each group, by its anchor's id ("1" when it has none).</summary>
    public static readonly IReadOnlyDictionary<string, RepairLotTemplates.LotEntry[]> Groups = new Dictionary<string, RepairLotTemplates.LotEntry[]>
    {
        ["1"] = new RepairLotTemplates.LotEntry[]
        {
            new(RepairLotTemplates.Lots.A013, CarType.Car001, RepairLotTemplates.ShirtA),
            new(RepairLotTemplates.Lots.B013, CarType.Car002, RepairLotTemplates.ShirtB),
        },
        ["2"] = new RepairLotTemplates.LotEntry[]
        {
            new(RepairLotTemplates.Lots.A110, CarType.Car006, RepairLotTemplates.ShirtA),
            new(RepairLotTemplates.Lots.B110, CarType.Car009, RepairLotTemplates.ShirtB),
        },
    };

    // Lot A, the cheaper, stands by the road so a walker from it reaches A's ring first; B stands beyond it.
    // Both sit 0.8 north of the cell's front so their rings stay clear of the band in which a locked block to the
    // south takes coins, and the garage is a shallow front on the back edge, clear of the pads.
    public static readonly Vector3 ShopAt = new(0, 0, 4.7f);
    public static readonly Vector3 ShopSize = new(9, 2.8f, 0.6f);
    public static readonly Vector3 LotA = new(2.4f, 0, -3.6f);
    public static readonly Vector3 LotB = new(-2.4f, 0, -3.6f);
    public static readonly Vector3 CustomerStart = new(7.0f, 0, -4.0f);
    public static readonly Vector3[] PathA = { new(5.2f, 0, -4.3f), new(3.6f, 0, -3.3f) };
    public static readonly Vector3[] PathB = { new(5.2f, 0, -4.3f), new(0, 0, -4.3f), new(-1.2f, 0, -3.3f) };

    /// <summary>The garage's growth: an overshoot to 1.15, a dip to 0.95, then rest at 1.</summary>
    public static Curve Easing() => new(new CurveKey(0, 0), new CurveKey(0.55f, 1.15f), new CurveKey(0.8f, 0.95f), new CurveKey(1, 1));

    private static readonly Color Wall = new(0.82f, 0.83f, 0.85f);
    private static readonly Color Roof = new(0.15f, 0.22f, 0.45f);
    private static readonly Color Door = new(0.25f, 0.27f, 0.3f);
    private static readonly Color Slat = new(0.35f, 0.37f, 0.4f);

    public static string Key(MapAnchor anchor) => anchor.Id ?? "1";

    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        var lots = Groups.TryGetValue(Key(anchor), out var found) ? found : Array.Empty<RepairLotTemplates.LotEntry>();
        // Once a scene, with the first yard: saved repairs of no shipped lot are kept as they are, but named.
        if (Key(anchor) == "1") WarnUnknownRecords();
        return Build(cell.Transform, cell, lots).OnUnloked;
    }

    /// <summary>Warns of saved repair records and pending sales that name no lot of <see cref="Groups"/>; leaves them as they are.</summary>
    public static void WarnUnknownRecords()
    {
        var known = new HashSet<(CityType, string)>();
        foreach (var lots in Groups.Values)
            foreach (var lot in lots)
                if (lot.Settings is { } s) known.Add((s.City, s.ID));
        foreach (var r in DataStore.PlayerData.Repairs)
            if (r is not null && !known.Contains((r.City, r.ID)))
                Log.Warning($"PlayerData.Repairs: \"{r.City}/{r.ID}\" names no repair lot; it is kept as it is");
        foreach (var p in RepairPendingSales.Load())
            if (!known.Contains((p.City, p.ID)))
                Log.Warning($"{RepairPendingSales.Key}: \"{p.City}/{p.ID}\" names no repair lot; it is kept as it is");
    }

    /// <summary>The yard under <paramref name="parent"/>; its lots are placed A then B, in the order they pop in.</summary>
    public static RepairDealGroupController Build(Transform parent, BlockLinker? linker, IReadOnlyList<RepairLotTemplates.LotEntry> lots)
    {
        var root = CityShapes.Empty("RepairGroup", parent);
        var group = root.AddComponent<RepairDealGroupController>();
        group._shop = BuildShop(root.Transform);
        var deals = new List<RepairDealAreaController>();
        for (var i = 0; i < lots.Count && i < 2; i++)
        {
            var at = i == 0 ? LotA : LotB;
            deals.Add(RepairLotTemplates.Build("RepairLot" + (char)('A' + i), root.Transform, at, lots[i], CustomerStart, i == 0 ? PathA : PathB));
        }
        group._repairDeals = deals.ToArray();
        group._blockLinker = linker;
        group._customEasing = Easing();
        var pop = EngineObject.Instantiate(RepairEffects.Pop, root.Transform);
        group._popEffect = pop.GetComponent<VFXStarter>();
        return group;
    }

    private static GameObject BuildShop(Transform root)
    {
        var shop = CityShapes.Empty("Shop", root, ShopAt);
        var t = shop.Transform;
        CityShapes.Box("Building", t, new Vector3(0, ShopSize.Y / 2, 0), ShopSize, Wall);
        CityShapes.Box("Roof", t, new Vector3(0, ShopSize.Y + 0.1f, 0), new Vector3(9.4f, 0.2f, 1.0f), Roof);
        foreach (var x in new[] { -2.4f, 2.4f })
        {
            var door = CityShapes.Box("Door", t, new Vector3(x, 1.0f, -ShopSize.Z / 2 - 0.02f), new Vector3(2.4f, 2.0f, 0.04f), Door);
            for (var k = 0; k < 4; k++)
                CityShapes.Box("Slat", door.Transform.Parent!, new Vector3(x, 0.35f + k * 0.45f, -ShopSize.Z / 2 - 0.05f), new Vector3(2.3f, 0.04f, 0.02f), Slat);
        }
        CityShapes.Label("Sign", t, new Vector3(0, 2.35f, -ShopSize.Z / 2 - 0.06f), "REPAIR", 0.6f, new Color(1f, 0.85f, 0.2f));
        var obstacle = shop.AddComponent<NavObstacle>();
        obstacle.Size = ShopSize;
        obstacle.Center = new Vector3(0, ShopSize.Y / 2, 0);
        return shop;
    }
}
