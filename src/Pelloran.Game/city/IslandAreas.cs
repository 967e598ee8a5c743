using Pelloran.Core;

namespace Pelloran.City;

/// <summary>The areas of one kind under a world map: all of them in scene order, and those with a block by city and island.</summary>
public sealed class IslandAreas<T> where T : class
{
    private readonly List<T> _all = new();
    private T[]? _allArray;

    /// <summary>Every area of the kind, in scene order, those left unfiled for want of a block included.</summary>
    public T[] All => _allArray ??= _all.ToArray();

    /// <summary>City, then island number, then the island's areas in scene order.</summary>
    public SortedDictionary<CityType, SortedDictionary<int, List<T>>> ByIsland { get; } = new();

    internal void Add(T area)
    {
        _all.Add(area);
        _allArray = null;
    }

    internal void File(T area, CityType city, int islandNo)
    {
        if (!ByIsland.TryGetValue(city, out var islands)) ByIsland[city] = islands = new SortedDictionary<int, List<T>>();
        if (!islands.TryGetValue(islandNo, out var list)) islands[islandNo] = list = new List<T>();
        list.Add(area);
    }

    /// <summary>The island's areas in scene order, or null when it has none.</summary>
    public List<T>? Find(CityType city, int islandNo) =>
        ByIsland.TryGetValue(city, out var islands) && islands.TryGetValue(islandNo, out var list) ? list : null;

    /// <summary>The lowest island number of the city with an area of the kind, or -1.</summary>
    public int FirstIslandNo(CityType city) =>
        ByIsland.TryGetValue(city, out var islands) && islands.Count > 0 ? islands.Keys.First() : -1;

    /// <summary>The highest island number of the city with an area of the kind, or -1.</summary>
    public int LastIslandNo(CityType city) =>
        ByIsland.TryGetValue(city, out var islands) && islands.Count > 0 ? islands.Keys.Last() : -1;
}
