using Pelloran.City;
using Pelloran.Core;

namespace Pelloran.Upgrades;

/// <summary>The world map's storage stations; every lookup yields none while no map is held.</summary>
public static class WorldMapAccessorStations
{
    /// <summary>The island's station: of two on one island, the later in scene order.</summary>
    public static UpgradeAreaController? GetUpgrade(this WorldMapAccessor accessor, CityType city, int islandNo) =>
        accessor.Map?.Areas<UpgradeAreaController>().Find(city, islandNo) is [.., var last] ? last : null;

    /// <summary>Every station under the map, hidden ones and those without a block included.</summary>
    public static UpgradeAreaController[]? GetAllUpgradeAreaControllers(this WorldMapAccessor accessor) =>
        accessor.Map?.Areas<UpgradeAreaController>().All;
}
