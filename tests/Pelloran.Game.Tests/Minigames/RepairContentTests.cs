/*
 * Runs the repair content validator over the shipped lots and over small made-up ones with a
 * single fault each. Check calls it inside the game loop and returns its error texts, and the
 * tests look for exactly one error that names the culprit. The shipped table is also compared
 * value by value, so a change of balance has to be made here too.
 */
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Minigames;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Game.Tests.Core;
using Pelloran.Minigames;
using static Pelloran.Game.Tests.CityMap.MapFixture;
using State = Pelloran.Minigames.RepairDealAreaController.State;
using Entry = Pelloran.Content.Minigames.RepairLotTemplates.LotEntry;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The shipped repair lots and groups pass the content check; each kind of fault fails it, naming the lot or cell.</summary>
public sealed class RepairContentTests : IDisposable
{
    private readonly GameTestHost _game = new();

    /// <summary>
    /// Runs before each test and after _game is set up, so the cars are registered by the time the
    /// validator looks at them.
    /// </summary>
    public RepairContentTests() => VehicleTemplates.RegisterCars();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A null layout with no anchors adds no errors of its own, which lets the lot tests do without
    /// a map.
    /// </summary>
    private IReadOnlyList<string> Check(IslandLayout? layout, IReadOnlyList<MapAnchor> anchors, IReadOnlyDictionary<string, Entry[]> groups) =>
        _game.InLoop(() => RepairContentValidator.Validate(layout, anchors, groups));

    [Fact]
    public void The_shipped_lots_and_their_cells_pass()
    {
        var errors = Check(IslandLayoutLoader.Load(CityType.City001), CityAnchors.City001, RepairGroupTemplates.Groups);
        Assert.Empty(errors);
        // Without this count, an empty error list could also mean that there were no groups on the
        // map to check.
        Assert.Equal(2, CityAnchors.City001.Count(a => a.Kind == AnchorKind.RepairGroup));
    }

    [Fact]
    public void The_shipped_table_holds_the_four_lots_as_authored()
    {
        // Groups are sorted by key so that the dictionary's order does not matter; within a group
        // the authored order is kept.
        var rows = RepairGroupTemplates.Groups.OrderBy(g => g.Key).SelectMany(g => g.Value)
            .Select(s => (s.Settings!.ID, s.Settings.State, s.Settings.LockCost, s.Settings.RepairCost, s.Settings.Coin, s.Car, s.Settings.RespawnTime)).ToArray();
        Assert.Equal(new[]
        {
            ("repair_0_1_3_a", State.Lock, 40, 60, 50, CarType.Car001, 3f),
            ("repair_0_1_3_b", State.Lock, 150, 150, 120, CarType.Car002, 3f),
            ("repair_1_1_10_a", State.Lock, 800, 600, 450, CarType.Car006, 3f),
            ("repair_1_1_10_b", State.Lock, 1500, 1200, 900, CarType.Car009, 3f),
        }, rows);
    }

    /// <summary>
    /// The defaults make a valid lot, so each bad row changes just the one value it is about.
    /// </summary>
    private static Entry Lot(string id = "lot_x", int lockCost = 10, int repairCost = 10, int coin = 10, CarType car = CarType.Car003) =>
        new(new RepairDealSettings(CityType.City001, id, State.Lock, lockCost, repairCost, coin), car, RepairLotTemplates.ShirtA);

    /// <summary>
    /// The first column is text the error must contain. The fault is in the second lot each time: a
    /// repeated id is blamed on the later lot, and a lot without settings has no id, so it is named
    /// by its place, "lot B".
    /// </summary>
    public static TheoryData<string, Entry, Entry> BadLots() => new()
    {
        { "lot B (lot_a)", Lot("lot_a"), Lot("lot_a") },               // the id twice
        { "City001_0_1_3", Lot("lot_a"), Lot("City001_0_1_3") },       // a block's id
        { "lot_b", Lot("lot_a"), Lot("lot_b", repairCost: 0) },
        { "lot_b", Lot("lot_a"), Lot("lot_b", lockCost: -1) },
        { "lot_b", Lot("lot_a"), Lot("lot_b", coin: -1) },
        { "lot_b", Lot("lot_a"), Lot("lot_b", car: CarType.MortorCycle) },
        { "lot B", Lot("lot_a"), new Entry(null, CarType.Car001, RepairLotTemplates.ShirtA) },
    };

    [Theory, MemberData(nameof(BadLots))]
    public void A_bad_lot_fails_naming_it(string named, Entry a, Entry b)
    {
        var groups = new Dictionary<string, Entry[]> { ["1"] = new[] { a, b } };
        var errors = Check(null, Array.Empty<MapAnchor>(), groups);
        // One fault must give one error, so the valid first lot stays silent and the fault sets
        // off no others.
        Assert.Single(errors);
        Assert.Contains(named, errors[0], StringComparison.Ordinal);
    }

    public static TheoryData<string, string> BadCells() => new()
    {
        { "┃", "┃" },   // the group's own block carries a road
        { "0", "0" },   // no road beside it
    };

    [Theory, MemberData(nameof(BadCells))]
    public void A_group_needs_road_0_on_its_block_and_a_road_east_of_it(string own, string east)
    {
        // The second block, at x = 1, is the eastern neighbour of the group's block at x = 0.
        var layout = Layout(new[] { Row(0, 0, BlockLockType.Unlock, road: own), Row(1, 0, BlockLockType.Unlock, road: east) });
        var groups = new Dictionary<string, Entry[]> { ["1"] = new[] { Lot("lot_a") } };
        var errors = Check(layout, new[] { new MapAnchor(AnchorKind.RepairGroup, 0, 0) }, groups);
        Assert.Single(errors);
        // The error names the group's own cell even when the missing road belongs to the neighbour
        // at (1,0).
        Assert.StartsWith("(0,0)", errors[0], StringComparison.Ordinal);
    }
}
