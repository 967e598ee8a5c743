/*
 * Checks the lot table first and the map's anchors second, collecting faults as text instead of
 * stopping at the first; an empty list means none was found. The first pass tests each lot's
 * settings, id and car, and CheckAssets builds the wreck and customer to see that they come out
 * whole. The second pass indexes the layout's blocks by cell, then looks up each repair anchor's
 * group, its own block and the road beside it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Content.Minigames;

/// <summary>Checks the repair groups' authored lots against the map without playing: every message names its lot or cell.</summary>
public static partial class RepairContentValidator
{
    /// <summary>
    /// A word and three numbers match, so "repair_0_1_3" would be taken for a block, while the
    /// final letter of "repair_0_1_3_a" keeps it out.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9]+_\d+_\d+_\d+$")]
    private static partial Regex BlockForm();

    /// <summary>The faults of <paramref name="groups"/> on <paramref name="layout"/>; building assets needs a running host.</summary>
    public static IReadOnlyList<string> Validate(IslandLayout? layout, IReadOnlyList<MapAnchor> anchors,
        IReadOnlyDictionary<string, RepairLotTemplates.LotEntry[]> groups)
    {
        var errors = new List<string>();
        // One set serves all groups, so an id repeated in another group is caught too; ids
        // differing only in case count as different.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, lots) in groups)
        {
            for (var i = 0; i < lots.Length; i++)
            {
                var entry = lots[i];
                var name = $"group {key} lot {(char)('A' + i)}";
                if (entry.Settings is not { } s)
                {
                    errors.Add($"{name}: no settings");
                    // Without settings there is no id to test, and the lot's car and assets are
                    // skipped as well.
                    continue;
                }
                name += $" ({s.ID})";
                if (s.Problem() is { } bad) errors.Add($"{name}: {bad}");
                if (!ids.Add(s.ID)) errors.Add($"{name}: the id is used twice");
                // Block ids share the lock list, so a lot named like a block would pay that block's lock.
                if (BlockForm().IsMatch(s.ID)) errors.Add($"{name}: the id has the block form city_island_x_y");
                if (entry.Car is < CarType.Car001 or > CarType.Car010) errors.Add($"{name}: car {entry.Car} is not Car001-Car010");
                else CheckAssets(name, entry, errors);
            }
        }

        // With no layout this stays empty, and each repair anchor is then reported as standing on
        // no block. If two blocks share a cell, the later one wins.
        var cells = new Dictionary<(int, int), IslandSettings.BlockData>();
        if (layout is not null)
            foreach (var island in layout.Islands)
                foreach (var row in island.Blocks) cells[(row.BlockPlace.X, row.BlockPlace.Y)] = row;
        foreach (var a in anchors.Where(a => a.Kind == AnchorKind.RepairGroup))
        {
            var key = RepairGroupTemplates.Key(a);
            if (!groups.ContainsKey(key)) errors.Add($"({a.X},{a.Y}): repair group {key} has no lots");
            if (!cells.TryGetValue((a.X, a.Y), out var cell))
            {
                errors.Add($"({a.X},{a.Y}): repair group {key} stands on no block");
                continue;
            }
            if (cell.RoadType != "0") errors.Add($"({a.X},{a.Y}): repair group {key} needs road \"0\" on its block, not \"{cell.RoadType}\"");
            // The customers' road must be the next cell in +x: an anchor at (1,3) needs one at
            // (2,3). A missing cell and a road type without a model count alike.
            if (!cells.TryGetValue((a.X + 1, a.Y), out var road) || RoadModelSetter.GetIndex(road.RoadType) == RoadType.None)
                errors.Add($"({a.X},{a.Y}): repair group {key} needs a road at ({a.X + 1},{a.Y})");
        }
        return errors;
    }

    private static void CheckAssets(string name, RepairLotTemplates.LotEntry entry, List<string> errors)
    {
        var path = string.Format(CultureInfo.InvariantCulture, VehicleDirector.CarPathFormat, entry.Car);
        // A failed load is only noted; the wreck below is built by CrashCarTemplate and does not
        // use this path.
        if (Resources.Load<Template>(path) is null) errors.Add($"{name}: \"{path}\" does not load");
        try
        {
            var wreck = EngineObject.Instantiate(CrashCarTemplate.For(entry.Car));
            if (wreck.GetComponent<CrashCar>() is not { Window: not null, DoorLeft: not null, TireRearRight: not null })
                errors.Add($"{name}: the wreck of {entry.Car} lacks its parts");
            EngineObject.Destroy(wreck);
            var customer = EngineObject.Instantiate(RepairLotTemplates.Customer(entry.Shirt));
            if (customer.GetComponent<CharacterNavigator>() is null) errors.Add($"{name}: the customer has no CharacterNavigator");
            EngineObject.Destroy(customer);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // These two exception types become one more fault in the list, so the remaining lots
            // are still checked; other types end the validation.
            errors.Add($"{name}: an asset does not build: {e.Message}");
        }
    }
}
