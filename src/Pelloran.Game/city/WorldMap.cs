using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Scrap;
using Pelloran.Services;
using Pelloran.Upgrades;

namespace Pelloran.City;

/// <summary>
/// The registry of the game scene: every block, scrap yard and storage station under it. It starts the
/// blocks when it wakes and counts each unlock of a <see cref="BlockLockType.Lock"/> block as a level.
/// </summary>
public sealed class WorldMap : Behaviour
{
    /// <summary>Row y, then column x. One grid for every city and island.</summary>
    public SortedDictionary<int, SortedDictionary<int, Block>> BlockMap { get; } = new();
    public SortedDictionary<CityType, SortedDictionary<int, List<ScrapYardController>>> ScrapYardMap { get; } = new();
    public SortedDictionary<CityType, SortedDictionary<int, UpgradeAreaController>> UpgradeMap { get; } = new();
    public UpgradeAreaController[] AllUpgradeAreaControllers { get; private set; } = Array.Empty<UpgradeAreaController>();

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

        foreach (var yard in GetComponentsInChildren<ScrapYardController>(includeInactive: true))
        {
            var block = yard.LinkBlock;
            if (block is null)
            {
                Log.Error($"Scrap yard '{yard.GameObject.Transform.Path}' has no block; it is not filed.");
                continue;
            }
            if (!ScrapYardMap.TryGetValue(block.City, out var islands))
                ScrapYardMap[block.City] = islands = new SortedDictionary<int, List<ScrapYardController>>();
            if (!islands.TryGetValue(block.IslandNo, out var list)) islands[block.IslandNo] = list = new List<ScrapYardController>();
            list.Add(yard);
        }

        AllUpgradeAreaControllers = GetComponentsInChildren<UpgradeAreaController>(includeInactive: true);
        foreach (var station in AllUpgradeAreaControllers)
        {
            var block = station.LinkBlock;
            if (block is null)
            {
                Log.Error($"Storage station '{station.GameObject.Transform.Path}' has no block; it is not filed.");
                continue;
            }
            if (!UpgradeMap.TryGetValue(block.City, out var islands))
                UpgradeMap[block.City] = islands = new SortedDictionary<int, UpgradeAreaController>();
            islands[block.IslandNo] = station;
        }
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

    public List<ScrapYardController>? FindScrapYard(CityType city, int islandNo) =>
        ScrapYardMap.TryGetValue(city, out var islands) && islands.TryGetValue(islandNo, out var list) ? list : null;

    public UpgradeAreaController? FindUpgrade(CityType city, int islandNo) =>
        UpgradeMap.TryGetValue(city, out var islands) && islands.TryGetValue(islandNo, out var s) ? s : null;

    public int GetFirstIslandNoForScrapYard(CityType city) =>
        ScrapYardMap.TryGetValue(city, out var islands) && islands.Count > 0 ? islands.Keys.First() : -1;

    public int GetLastIslandNoForScrapYard(CityType city) =>
        ScrapYardMap.TryGetValue(city, out var islands) && islands.Count > 0 ? islands.Keys.Last() : -1;
}
