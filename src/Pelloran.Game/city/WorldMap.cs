using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Services;

namespace Pelloran.City;

/// <summary>
/// The registry of the game scene: every block under it, and every area that files itself by island (the scrap
/// yards, the storage stations). It starts the blocks when it wakes and counts each unlock of a
/// <see cref="BlockLockType.Lock"/> block as a level.
/// </summary>
public sealed class WorldMap : Behaviour
{
    /// <summary>Row y, then column x. One grid for every city and island.</summary>
    public SortedDictionary<int, SortedDictionary<int, Block>> BlockMap { get; } = new();
    private readonly Dictionary<Type, object> _areas = new();

    /// <summary>Every block under the map, in scene order.</summary>
    public Block[] Blocks { get; private set; } = Array.Empty<Block>();

    protected override void Awake()
    {
        Blocks = GetComponentsInChildren<Block>(includeInactive: true);
        // Subscribed before anything else can be, so the level count runs first among a block's handlers.
        foreach (var b in Blocks)
            if (b.LockType == BlockLockType.Lock) b.OnUnlocked += OnUnlockBlock;
        if (DataStore.PlayerData.UnlockBlockCount == 0) AnalyticsManager.Instance.LogLevelStart(1);

        foreach (var b in Blocks)
        {
            if (!BlockMap.TryGetValue(b.Y, out var row)) BlockMap[b.Y] = row = new SortedDictionary<int, Block>();
            row[b.X] = b;
        }
        foreach (var b in Blocks) b.Init();
        foreach (var b in Blocks) b.ShowLock();

        foreach (var area in GetComponentsInChildren<IIslandArea>(includeInactive: true)) area.FileOn(this);
    }

    /// <summary>The areas of kind <typeparamref name="T"/> filed on this map; none until one files itself.</summary>
    public IslandAreas<T> Areas<T>() where T : class
    {
        if (_areas.TryGetValue(typeof(T), out var areas)) return (IslandAreas<T>)areas;
        var created = new IslandAreas<T>();
        _areas[typeof(T)] = created;
        return created;
    }

    /// <summary>
    /// Files <paramref name="area"/> under the city and island of <paramref name="block"/>; one without a block is
    /// logged with its <paramref name="kind"/> and only listed among all of its kind.
    /// </summary>
    public void File<T>(T area, Block? block, string kind) where T : Component
    {
        var areas = Areas<T>();
        areas.Add(area);
        if (block is null)
        {
            Log.Error($"{kind} '{area.GameObject.Transform.Path}' has no block; it is not filed.");
            return;
        }
        areas.File(area, block.City, block.IslandNo);
    }

    /// <summary>A <see cref="BlockLockType.Lock"/> block finished its unlock: one more level.</summary>
    public void OnUnlockBlock()
    {
        var player = DataStore.PlayerData;
        var n = player.UnlockBlockCount;
        player.UnlockBlockCount = n + 1;
        DataStore.Save();
        AnalyticsManager.Instance.LogLevelComplete(n + 1);
        AnalyticsManager.Instance.LogLevelStart(n + 2);
    }

    public Block? FindBlock(int x, int y) =>
        BlockMap.TryGetValue(y, out var row) && row.TryGetValue(x, out var b) ? b : null;

    /// <summary>The island's blocks by row, then column.</summary>
    public Block[] FindIslandBlocks(CityType city, int islandNo)
    {
        var list = new List<Block>();
        foreach (var row in BlockMap.Values)
            foreach (var b in row.Values)
                if (b.City == city && b.IslandNo == islandNo) list.Add(b);
        return list.ToArray();
    }
}
