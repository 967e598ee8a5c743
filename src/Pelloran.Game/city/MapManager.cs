using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>The scene's list of cities.</summary>
public sealed class MapManager : Behaviour
{
    private static readonly RunLocal<Lazy<MapManager?>> s_holder = new("MapManager.Instance", NewHolder);

    private readonly List<CityContainer> _cities = new();

    /// <summary>Authored: keep the manager's object across scene loads.</summary>
    public bool dontDestroyOnLoad;

    public static MapManager? Instance => s_holder.Value.Value;

    public IReadOnlyList<CityContainer> Cities => _cities;

    /// <summary>Forgets the lookup, so the next <see cref="Instance"/> searches again.</summary>
    public static void Reload() => s_holder.Value = NewHolder();

    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        if (dontDestroyOnLoad) DontDestroyOnLoad(GameObject);
    }

    /// <summary>Replaces the entry of the same city, or appends one.</summary>
    public void Add(CityType cityType, City city)
    {
        for (var i = 0; i < _cities.Count; i++)
        {
            if (_cities[i].Type != cityType) continue;
            _cities[i] = new CityContainer(cityType, city);
            return;
        }
        _cities.Add(new CityContainer(cityType, city));
    }

    private static Lazy<MapManager?> NewHolder() => new(() =>
    {
        var found = FindFirstObjectByType<MapManager>();
        if (found is null) Log.Error("MapManager is nothing.");
        return found;
    }, LazyThreadSafetyMode.None);

    public readonly record struct CityContainer(CityType Type, City City);
}
