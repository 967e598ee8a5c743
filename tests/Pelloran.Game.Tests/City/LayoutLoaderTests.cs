/*
 * Checks how the layout loader turns JSON into island rows and what a map makes of the result.
 * Text without a usable structure gives null and an error, while a faulty row is logged and then
 * either dropped or kept with the bad values replaced. The parsing tests read the errors collected
 * by the test host; the map tests hand the parsed layout to MapFixture, which builds the map and
 * steps its clock.
 */
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Game.Tests.Core;

namespace Pelloran.Game.Tests.CityMap;

public class LayoutLoaderTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Wraps the rows in a single 5 by 8 island, so the first row given is always reported as
    /// island 0 row 0.
    /// </summary>
    private static string Layout(params string[] rows) =>
        "{\"City\":\"City001\",\"Islands\":[{\"Width\":5,\"Height\":8,\"Blocks\":[" + string.Join(",", rows) + "]}]}";

    /// <summary>
    /// Parses under the name test.json, which the error checks look for, and returns the rows the
    /// loader kept.
    /// </summary>
    private IslandSettings.BlockData[] Rows(params string[] rows)
    {
        var layout = IslandLayoutLoader.Parse(Layout(rows), "test.json");
        Assert.NotNull(layout);
        return Assert.Single(layout!.Islands).Blocks;
    }

    [Fact]
    public void Omitted_fields_take_the_row_defaults()
    {
        var row = Assert.Single(Rows("{\"BlockPlace\":{\"X\":3,\"Y\":4}}"));
        Assert.Equal(BlockType.Block, row.BlockType);
        Assert.Equal(BlockLockType.None, row.LockType);
        Assert.Equal("0", row.RoadType);
        Assert.Equal((0, 0), (row.Cost, row.LimitLv));
        Assert.Empty(row.Link);
        Assert.Null(row.ConnectLink);
    }

    /// <summary>
    /// A row with a bad block type, lock type or place is dropped (kept 0); any other fault keeps
    /// the row and replaces the value, so Cost -5 and LimitLv -2 both become 0. LockType "2" is
    /// listed because .NET enum parsing accepts numbers as text, and the loader must refuse them. A
    /// ConnectLink on a Lock block is removed, but its Cost of 9 survives.
    /// </summary>
    public static TheoryData<string, string, int, int, int> BadRows() => new()
    {
        // row, expected message part, rows kept, cost, limit
        { "{\"BlockType\":\"Tower\",\"BlockPlace\":{\"X\":1,\"Y\":1}}", "row 0: field BlockType", 0, 0, 0 },
        { "{\"LockType\":\"2\",\"BlockPlace\":{\"X\":1,\"Y\":1}}", "row 0: field LockType", 0, 0, 0 },
        { "{\"LockType\":\"Lock\"}", "row 0: field BlockPlace", 0, 0, 0 },
        { "{\"BlockPlace\":{\"X\":1,\"Y\":1},\"Cost\":-5,\"LimitLv\":-2}", "field Cost", 1, 0, 0 },
        { "{\"BlockPlace\":{\"X\":1,\"Y\":1},\"RoadType\":\"?\"}", "field RoadType", 1, 0, 0 },
        { "{\"LockType\":\"Lock\",\"BlockPlace\":{\"X\":1,\"Y\":1},\"Cost\":9,\"ConnectLink\":{\"X\":1,\"Y\":2}}", "field ConnectLink on a Lock block", 1, 9, 0 },
        { "{\"LockType\":\"ConnectLock\",\"BlockPlace\":{\"X\":1,\"Y\":1}}", "ConnectLink missing", 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_is_logged_with_file_island_row_and_field(string row, string message, int kept, int cost, int limit)
    {
        var rows = Rows(row);
        Assert.NotEmpty(_game.Errors);
        // Every error has to give the position, not only the one that matches the expected
        // message.
        Assert.All(_game.Errors, e => Assert.Contains("test.json: island 0 row 0", e));
        Assert.Contains(_game.Errors, e => e.Contains(message));
        Assert.Equal(kept, rows.Length);
        // With the row dropped, rows is empty and rows[0] below would throw.
        if (kept == 0) return;
        Assert.Equal((cost, limit), (rows[0].Cost, rows[0].LimitLv));
        Assert.Null(rows[0].ConnectLink);
        // The row stays usable after a bad road text, because what it holds now resolves to no
        // road.
        if (message == "field RoadType") Assert.Equal(RoadType.None, RoadModelSetter.GetIndex(rows[0].RoadType));
    }

    [Theory]
    [InlineData("{ not json", "is not JSON")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"City\":\"City001\"}", "field Islands")]
    public void An_unreadable_layout_builds_nothing_and_says_why(string text, string message)
    {
        // Covers three levels of failure: text that does not parse, valid JSON whose root is an
        // array, and an object that lacks Islands.
        Assert.Null(IslandLayoutLoader.Parse(text, "broken.json"));
        Assert.Contains(_game.Errors, e => e.Contains("broken.json") && e.Contains(message));
    }

    [Fact]
    public void A_missing_file_builds_nothing_and_is_logged()
    {
        // The path lies in the host's own folder, where this test writes no such file.
        Assert.Null(IslandLayoutLoader.LoadFile(Path.Combine(_game.Folder, "nope.json")));
        Assert.Contains(_game.Errors, e => e.Contains("nope.json"));
    }

    [Fact]
    public void The_shipped_layout_reads_without_a_complaint()
    {
        var layout = IslandLayoutLoader.Load(CityType.City001);
        Assert.NotNull(layout);
        Assert.Empty(_game.Errors);
        Assert.Equal(2, layout!.Islands.Count);
        // Taking the 25 and 18 Lock rows from 47 leaves 4 rows with another lock type, one of them
        // the connect lock checked below.
        Assert.Equal(47, layout.BlockCount);
        Assert.Equal(25, layout.Islands[0].Blocks.Count(b => b.LockType == BlockLockType.Lock));
        Assert.Equal(18, layout.Islands[1].Blocks.Count(b => b.LockType == BlockLockType.Lock));
        var connect = Assert.Single(layout.Islands[0].Blocks, b => b.LockType == BlockLockType.ConnectLock);
        Assert.Equal((2, 6), (connect.ConnectLink!.X, connect.ConnectLink.Y));
    }
}

/// <summary>What the map builds from the loader's bad-input results.</summary>
public sealed class BadLayoutMapTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    [Fact]
    public void An_unreadable_layout_gives_a_map_without_blocks_that_still_boots()
    {
        var layout = IslandLayoutLoader.Parse("{ not json", "broken.json");
        // The layout is null here, yet the full set of city anchors is passed, so the anchors have
        // no block to find.
        _map.Load(layout, CityAnchors.City001);
        _map.StepSeconds(0.5);
        Assert.Empty(_map.Map!.Blocks);
        Assert.Null(WorldMapAccessor.Instance!.GetBlock(2, 0));
        // A lookup of one block gives null, but the island query must give an empty collection, so
        // callers can loop over it.
        Assert.Empty(WorldMapAccessor.Instance.GetBlocks(CityType.City001, 0)!);
        // Every anchor says which block it missed, and nothing threw.
        Assert.Contains(_map.Game.Errors, e => e.Contains("Block not found.block=_"));
        Assert.DoesNotContain(_map.Game.Errors, e => e.Contains("Exception"));
    }

    [Fact]
    public void A_connect_lock_row_without_its_link_stays_hidden_when_its_neighbours_open()
    {
        // A column of three cells: (2,0) is open, (2,1) is a lock and (2,2) is a connect lock with
        // no ConnectLink, which the loader logs but keeps.
        var layout = IslandLayoutLoader.Parse(
            "{\"City\":\"City001\",\"Islands\":[{\"Width\":5,\"Height\":5,\"Blocks\":[" +
            "{\"LockType\":\"Unlock\",\"BlockPlace\":{\"X\":2,\"Y\":0}},{\"LockType\":\"Lock\",\"Cost\":1,\"BlockPlace\":{\"X\":2,\"Y\":1}}," +
            "{\"LockType\":\"ConnectLock\",\"BlockPlace\":{\"X\":2,\"Y\":2}}]}]}", "test.json");
        _map.Load(layout);
        _map.Step();
        var cl = _map.Block(2, 2);
        Assert.False(cl.Model!.ActiveSelf);
        _map.ForceUnlock(2, 1);
        _map.StepSeconds(2.5);
        // Checked first to show that the neighbour really finished opening; otherwise the hidden
        // cell below could simply mean the test looked too early.
        Assert.Equal(BlockLockType.Unlock, _map.Block(2, 1).LockType);
        Assert.Equal(BlockLockType.ConnectLock, cl.LockType);
        Assert.False(cl.Model.ActiveSelf);
        Assert.False(cl.Locker!.ActiveSelf);
    }
}
