using Pelloran.City;
using Pelloran.Core;

namespace Pelloran.Scrap;

/// <summary>The world map's scrap yards, by island; every lookup yields none or -1 while no map is held.</summary>
public static class WorldMapAccessorYards
{
    /// <summary>The island's yards in scene order, or null when it has none.</summary>
    public static List<ScrapYardController>? GetScrapYards(this WorldMapAccessor accessor, CityType city, int islandNo) =>
        accessor.Map?.Areas<ScrapYardController>().Find(city, islandNo);

    public static int GetFirstIslandNoForScrapYard(this WorldMapAccessor accessor, CityType city) =>
        accessor.Map?.Areas<ScrapYardController>().FirstIslandNo(city) ?? -1;

    public static int GetLastIslandNoForScrapYard(this WorldMapAccessor accessor, CityType city) =>
        accessor.Map?.Areas<ScrapYardController>().LastIslandNo(city) ?? -1;
}
