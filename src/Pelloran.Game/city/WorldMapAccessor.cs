using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>
/// The one way to the world map. The accessor outlives scene loads; the one in a reloaded scene hands the
/// new map to it and removes itself. The yards' and stations' lookups sit beside their own types
/// (<c>WorldMapAccessorYards</c>, <c>WorldMapAccessorStations</c>).
/// </summary>
public sealed class WorldMapAccessor : SingletonBehaviour<WorldMapAccessor>
{
    public const string TAG = "WorldMap";

    private WorldMap? _map;

    /// <summary>The held map, or null when none is held or it was destroyed.</summary>
    public WorldMap? Map
    {
        get => _map is not null && _map.IsAlive() ? _map : null;
        set => _map = value;
    }

    protected override void Awake()
    {
        var map = GameObject.FindWithTag(TAG)?.GetComponent<WorldMap>();
        var instance = Instance;
        if (!ReferenceEquals(instance, this))
        {
            if (instance is not null) instance.Map = map;
            Destroy(this);
            return;
        }
        Map = map;
        DontDestroyOnLoad(GameObject);
    }

    public Block? GetBlock(int x, int y) => Map?.FindBlock(x, y);

    public Block[]? GetBlocks(CityType city, int islandNo) => Map?.FindIslandBlocks(city, islandNo);
}
