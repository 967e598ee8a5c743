using Pelloran.Content.City;
using Pelloran.Core;

namespace Pelloran.Content.Minigames;

/// <summary>The repair yards' lots, two on each <c>RepairGroup</c> cell.</summary>
public static class RepairGroupTemplates
{
    /// <summary>The two lots of each group, by its anchor's id ("1" when it has none).</summary>
    public static readonly IReadOnlyDictionary<string, RepairLotTemplates.LotSpec[]> Groups = new Dictionary<string, RepairLotTemplates.LotSpec[]>
    {
        ["1"] = new RepairLotTemplates.LotSpec[]
        {
            new(RepairLotTemplates.Lots.A013, CarType.Car001, RepairLotTemplates.ShirtA),
            new(RepairLotTemplates.Lots.B013, CarType.Car002, RepairLotTemplates.ShirtB),
        },
        ["2"] = new RepairLotTemplates.LotSpec[]
        {
            new(RepairLotTemplates.Lots.A110, CarType.Car006, RepairLotTemplates.ShirtA),
            new(RepairLotTemplates.Lots.B110, CarType.Car009, RepairLotTemplates.ShirtB),
        },
    };

    public static string Key(MapAnchor anchor) => anchor.Id ?? "1";
}
