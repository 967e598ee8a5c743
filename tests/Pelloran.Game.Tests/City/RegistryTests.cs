/*
 * Checks the lookup of blocks, scrap yards and upgrade stations by city and island through
 * WorldMapAccessor.Instance. Tests describe islands as arrays of rows, load them through the
 * fixture with optional anchors, then query the accessor. Several cases separate an empty result
 * from a null one, and others cover destroyed maps, reloads, wake order and duplicate cells. The
 * accessor outlives a scene load while its map is replaced, so lookups must follow the map it
 * currently holds.
 */
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Scrap;
using Pelloran.Upgrades;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.CityMap;

public class RegistryTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private const BlockLockType U = BlockLockType.Unlock;

    /// <summary>
    /// The sort key is Y first and X second, so (2,0) comes before (1,1) although its X is larger.
    /// Both islands hold cells with Y 0 and 1, which shows that blocks are separated by island and
    /// not by position. A city with no cells gives an empty list, not null, while a map is loaded.
    /// </summary>
    [Fact]
    public void Island_blocks_come_by_row_then_column_even_where_islands_share_rows()
    {
        _map.Load(Layout(
            new[] { Row(3, 1, U), Row(0, 0, U), Row(1, 1, U), Row(2, 0, U) },
            new[] { Row(4, 1, U), Row(4, 0, U) }));
        var blocks = WorldMapAccessor.Instance!.GetBlocks(CityType.City001, 0)!;
        Assert.Equal(new[] { (0, 0), (2, 0), (1, 1), (3, 1) }, blocks.Select(b => (b.X, b.Y)));
        Assert.Equal(new[] { (4, 0), (4, 1) }, WorldMapAccessor.Instance.GetBlocks(CityType.City001, 1)!.Select(b => (b.X, b.Y)));
        Assert.Empty(WorldMapAccessor.Instance.GetBlocks(CityType.City002, 0)!);
    }

    /// <summary>
    /// Yards keep the order of the anchors, so (1,0) stays ahead of (0,0), unlike blocks, which are
    /// sorted. An anchor takes its island from the block at its cell; (9,9) has no block, so that
    /// yard is reported as an error and left out.
    /// </summary>
    [Fact]
    public void Yards_are_filed_per_island_in_order_and_one_station_per_island_the_later_winning()
    {
        var anchors = new[]
        {
            new MapAnchor(AnchorKind.ScrapYard, 1, 0, "A"), new MapAnchor(AnchorKind.ScrapYard, 0, 0, "B"),
            new MapAnchor(AnchorKind.ScrapYard, 0, 5, "C"), new MapAnchor(AnchorKind.ScrapYard, 9, 9, "lost"),
            new MapAnchor(AnchorKind.Storage, 0, 0, "first"), new MapAnchor(AnchorKind.Storage, 1, 0, "second"),
        };
        _map.Load(Layout(new[] { Row(0, 0, U), Row(1, 0, U) }, new[] { Row(0, 5, U) }), anchors);
        var accessor = WorldMapAccessor.Instance!;
        Assert.Equal(new[] { "ScrapYard_1_0", "ScrapYard_0_0" }, accessor.GetScrapYards(CityType.City001, 0)!.Select(y => y.Name));
        Assert.Single(accessor.GetScrapYards(CityType.City001, 1)!);
        Assert.Null(accessor.GetScrapYards(CityType.City001, 2));
        Assert.Equal("second", accessor.GetUpgrade(CityType.City001, 0)!.ID);
        Assert.Null(accessor.GetUpgrade(CityType.City001, 1));
        // Both stations remain in the full list even though the per-island lookup returns the
        // later one alone.
        Assert.Equal(2, accessor.GetAllUpgradeAreaControllers()!.Length);
        Assert.Equal((0, 1), (accessor.GetFirstIslandNoForScrapYard(CityType.City001), accessor.GetLastIslandNoForScrapYard(CityType.City001)));
        Assert.Equal(-1, accessor.GetFirstIslandNoForScrapYard(CityType.City002));
        Assert.Contains(_map.Game.Errors, e => e.Contains("ScrapYard_9_9") && e.Contains("not filed"));
        Assert.Contains(_map.Game.Errors, e => e.Contains("Block not found.block=_ScrapYard_9_9"));
    }

    /// <summary>
    /// The -1 fallbacks let a null accessor pass as an empty one, since a null-conditional call on
    /// an int method yields null. Here lists must be null, not empty: that is how having no map
    /// differs from a map without matches.
    /// </summary>
    private static void AssertEmpty(WorldMapAccessor? accessor)
    {
        Assert.Null(accessor?.GetBlock(0, 0));
        Assert.Null(accessor?.GetBlocks(CityType.City001, 0));
        Assert.Null(accessor?.GetScrapYards(CityType.City001, 0));
        Assert.Null(accessor?.GetUpgrade(CityType.City001, 0));
        Assert.Null(accessor?.GetAllUpgradeAreaControllers());
        Assert.Equal(-1, accessor?.GetFirstIslandNoForScrapYard(CityType.City001) ?? -1);
        Assert.Equal(-1, accessor?.GetLastIslandNoForScrapYard(CityType.City001) ?? -1);
        Assert.False(Block.TryGetBlock(0, 0, out _));
    }

    [Fact]
    public void Without_a_map_or_with_the_held_map_destroyed_every_lookup_is_empty()
    {
        // First case: an accessor that has had no map. The NotNull check matters because
        // AssertEmpty would also accept a missing accessor.
        _map.Game.LoadScene(_ => new GameObject("Accessor").AddComponent<WorldMapAccessor>());
        Assert.NotNull(WorldMapAccessor.Instance);
        AssertEmpty(WorldMapAccessor.Instance);

        // Second case: a map is loaded and seen to work, then destroyed. The block lookup before
        // the destruction proves that the empty results afterwards come from losing the map.
        _map.Game.LoadScene(_ => { }, "Other");
        _map.Load(Layout(new[] { Row(0, 0, U) }));
        Assert.NotNull(WorldMapAccessor.Instance!.GetBlock(0, 0));
        _map.InLoop(() => EngineObject.Destroy(_map.Map!.GameObject));
        _map.Step();
        AssertEmpty(WorldMapAccessor.Instance);
    }

    /// <summary>
    /// Reloading the scene creates another accessor beside the surviving one. The first must win
    /// and take over the new map; keeping the old reference would leave it pointing at destroyed
    /// blocks. Inactive objects are searched too, so a duplicate that was merely switched off would
    /// still be counted.
    /// </summary>
    [Fact]
    public void After_a_reload_the_surviving_accessor_holds_the_new_map_and_the_second_is_gone()
    {
        _map.Load(Layout(new[] { Row(0, 0, U) }));
        var first = WorldMapAccessor.Instance!;
        var oldMap = first.Map;
        _map.InLoop(() => _map.Game.Host.Scenes.LoadSceneNow("Test"));
        _map.Step();
        Assert.Same(first, WorldMapAccessor.Instance);
        Assert.NotNull(first.Map);
        Assert.NotSame(oldMap, first.Map);
        Assert.Single(EngineObject.FindObjectsByType<WorldMapAccessor>(includeInactive: true));
        Assert.NotNull(first.GetBlock(0, 0));
    }

    [Fact]
    public void The_map_wakes_after_the_accessor_and_before_the_areas_and_the_bake()
    {
        var order = new List<string>();
        // The journal is static because the probe is created inside the load callback, so it gets
        // a fresh list before each use.
        WakeProbe.Journal = order;
        _map.Load(Layout(new[] { Row(0, 0, U), Row(1, 0, cost: 5) }), new[] { new MapAnchor(AnchorKind.Lamps, 1, 0) },
            extra: (_, map) =>
            {
                // The tag is set after AddComponent, yet the expected Awake entry carries it, so
                // this also shows that Awake waits until the scene has been built.
                new GameObject("Probe").AddComponent<WakeProbe>().Tag = "after-map";
            });
        _map.Step();
        // The map has started every block before the areas under it woke, and they before the probe.
        var block = _map.Block(1, 0);
        Assert.True(_map.IsPayable(block));
        Assert.Equal(new[] { "after-map awake:map=True", "after-map start" }, order);
        // The lamps sit on the still locked cell (1,0), so their decoration has to be hidden; the
        // search must include inactive objects to find it at all.
        Assert.False(_map.Map!.GetComponentInChildren<DecorationLinker>(includeInactive: true)!.GameObject.ActiveSelf);
    }

    private sealed class WakeProbe : Behaviour
    {
        public static List<string> Journal = new();
        public new string Tag = "";

        /// <summary>
        /// Records whether the accessor already held its map at the moment this probe woke, which a
        /// check after loading could not tell.
        /// </summary>
        protected override void Awake() => Journal.Add($"{Tag} awake:map={WorldMapAccessor.Instance?.Map is not null}");

        protected override void Start() => Journal.Add($"{Tag} start");
    }

    /// <summary>
    /// Three rows yield two blocks: the row costing 9 replaces the one costing 7 at (1,0), and the
    /// clash is logged instead of stopping the load.
    /// </summary>
    [Fact]
    public void Of_two_rows_at_one_cell_the_later_is_the_block()
    {
        _map.Load(Layout(new[] { Row(0, 0, U), Row(1, 0, cost: 7), Row(1, 0, cost: 9) }));
        _map.Step();
        Assert.Equal(2, _map.Map!.Blocks.Length);
        Assert.Equal(9, _map.Block(1, 0).Cost);
        Assert.Contains(_map.Game.Errors, e => e.Contains("two rows at (1,0)"));
    }
}
