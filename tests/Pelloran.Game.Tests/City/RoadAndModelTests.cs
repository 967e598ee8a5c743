/*
 * Checks how road glyphs become road types, how the setters show and turn block pieces, and how
 * island models convert to island data. RoadAndModelTests needs no map: Setters builds one bare
 * object carrying both setters, and the conversion tests work on plain models. DeadEndRoadTests
 * loads a real map cell instead, because it measures the geometry of the road object shown there.
 * Both kinds of test use RoadModelSetter.GetIndex as the link from glyph to road type.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.City.Editor;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;

namespace Pelloran.Game.Tests.CityMap;

public class RoadAndModelTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Besides the fifteen glyphs, the last rows cover text that must read as None: the "0" a
    /// default block carries, an empty string, a foreign letter, and a valid glyph doubled, which
    /// rules out matching on the first character alone.
    /// </summary>
    public static TheoryData<string, RoadType> Glyphs() => new()
    {
        { "┃", RoadType.Virtical }, { "━", RoadType.Horizontal }, { "╋", RoadType.Cross },
        { "┛", RoadType.TurnUpperLeft }, { "┗", RoadType.TurnUpperRight }, { "┓", RoadType.TurnBottomLeft },
        { "┏", RoadType.TurnBottomRight }, { "┻", RoadType.TRoadUpper }, { "┳", RoadType.TRoadBottom },
        { "┫", RoadType.TRoadLeft }, { "┣", RoadType.TRoadRight }, { "┯", RoadType.StopUpper },
        { "┷", RoadType.StopBottom }, { "┠", RoadType.StopLeft }, { "┨", RoadType.StopRight },
        { "0", RoadType.None }, { "", RoadType.None }, { "x", RoadType.None }, { "┃┃", RoadType.None },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void A_road_string_reads_its_piece_and_anything_else_reads_none(string text, RoadType expected) =>
        Assert.Equal(expected, RoadModelSetter.GetIndex(text));

    /// <summary>
    /// Compares code points because several box-drawing characters look nearly alike in an editor.
    /// The table has sixteen entries and the loop starts at index 1, so points[0], 0x2503, is
    /// expected at RuledLines[1].
    /// </summary>
    [Fact]
    public void The_glyph_table_is_the_box_drawing_code_points_in_value_order()
    {
        int[] points = { 0x2503, 0x2501, 0x254B, 0x251B, 0x2517, 0x2513, 0x250F, 0x253B, 0x2533, 0x252B, 0x2523, 0x252F, 0x2537, 0x2520, 0x2528 };
        Assert.Equal(16, RoadModelSetter.RuledLines.Length);
        for (var i = 0; i < points.Length; i++) Assert.Equal(((char)points[i]).ToString(), RoadModelSetter.RuledLines[i + 1]);
    }

    /// <summary>
    /// Puts both setters on one root, each with a main set and a copy set of objects. The order
    /// matters: index 0 is the ground and 1 the bridge. The locals are filled inside the scene
    /// callback, which has to run before LoadScene returns.
    /// </summary>
    private (BlockModelSetter Models, RoadModelSetter Roads, GameObject[] Pieces, GameObject[] Copies, GameObject[] RoadObjects) Setters()
    {
        BlockModelSetter? models = null;
        RoadModelSetter? roads = null;
        GameObject[] pieces = null!, copies = null!, roadObjects = null!, roadCopies = null!;
        _game.LoadScene(_ =>
        {
            var root = new GameObject("Block");
            models = root.AddComponent<BlockModelSetter>();
            roads = root.AddComponent<RoadModelSetter>();
            pieces = new[] { new GameObject("Ground", root.Transform), new GameObject("Bridge", root.Transform) };
            copies = new[] { new GameObject("GroundCopy", root.Transform), new GameObject("BridgeCopy", root.Transform) };
            roadObjects = Enumerable.Range(0, 16).Select(i => new GameObject("Road" + i, root.Transform)).ToArray();
            roadCopies = Enumerable.Range(0, 16).Select(i => new GameObject("RoadCopy" + i, root.Transform)).ToArray();
            models.Setup(pieces, copies);
            roads.Setup(roadObjects, roadCopies);
        });
        return (models!, roads!, pieces, copies, roadObjects);
    }

    [Theory]
    [InlineData("━", 90f)]
    [InlineData("┃", 0f)]
    public void Both_bridge_kinds_show_the_bridge_turned_across_a_horizontal_road(string road, float yaw)
    {
        var (models, _, pieces, copies, _) = Setters();
        models.SetBlockModel(1);
        // Starts the bridge at 45 degrees so that the vertical case, which expects 0, cannot pass
        // merely because nothing was turned.
        pieces[1].Transform.LocalRotation = Rotations.Euler(0, 45, 0);
        models.SetBridgeRotate(RoadModelSetter.GetIndex(road));
        Assert.False(pieces[0].ActiveSelf);
        Assert.True(pieces[1].ActiveSelf && copies[1].ActiveSelf);
        var expected = Rotations.Euler(0, yaw, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value. A piece
        // left at 45 degrees would give about 0.924 against the expected one and fail the 0.9999
        // limit.
        foreach (var piece in new[] { pieces[1], copies[1] })
            Assert.True(MathF.Abs(Quaternion.Dot(expected, piece.Transform.LocalRotation)) > 0.9999f, piece.Name);
    }

    [Fact]
    public void A_none_kind_hides_every_piece_and_no_shown_road_reads_none()
    {
        var (models, roads, pieces, copies, roadObjects) = Setters();
        models.SetBlockModel(BlockType.None);
        Assert.All(pieces.Concat(copies), p => Assert.False(p.ActiveSelf));

        roads.SetRoadModel(RoadType.TurnBottomRight);
        Assert.Equal(RoadType.TurnBottomRight, roads.GetRoadType());
        // GetRoadType follows what is visible, not the last type set: hiding the road objects
        // directly is enough to make it read None.
        foreach (var r in roadObjects) r.SetActive(false);
        Assert.Equal(RoadType.None, roads.GetRoadType());
    }

    [Fact]
    public void An_island_model_without_blocks_has_its_span_only_and_a_default_block_is_an_empty_none_row()
    {
        // A model without blocks converts to a null array, not an empty one, so users of the
        // island data must handle null.
        var bare = new IslandModel { width = 5, height = 8 }.ToIslandData();
        Assert.Equal((5, 8), (bare.Width, bare.Height));
        Assert.Null(bare.Blocks);

        // Pins the defaults an unset block gets. The road is the text "0", which GetIndex reads as
        // None, and the links are an empty collection that can be looped over without a null
        // check.
        var row = Assert.Single(new IslandModel { blocks = new[] { new BlockModel() } }.ToIslandData().Blocks!);
        Assert.Equal(BlockType.None, row.BlockType);
        Assert.Equal(BlockLockType.None, row.LockType);
        Assert.Equal("0", row.RoadType);
        Assert.Equal((0, 0), (row.BlockPlace.X, row.BlockPlace.Y));
        Assert.Empty(row.Link);
        Assert.Equal(0, row.LimitLv);
    }

    [Fact]
    public void An_island_model_keeps_its_rows_and_links_in_order()
    {
        // The link initializer adds to the list BlockModel already has and does not assign a new
        // one, so it would throw if that list were null.
        var model = new IslandModel
        {
            blocks = new[]
            {
                new BlockModel { blockType = BlockType.Bridge, lockType = BlockLockType.Lock, place = new PlaceModel { X = 2, Y = 6 }, road = "┃", cost = 300,
                    link = { new PlaceModel { X = 2, Y = 5 }, new PlaceModel { X = 1, Y = 6 } } },
                new BlockModel { blockType = BlockType.Block, place = new PlaceModel { X = 0, Y = 1 } },
            },
        };
        var rows = model.ToIslandData().Blocks!;
        Assert.Equal(2, rows.Length);
        Assert.Equal((BlockType.Bridge, BlockLockType.Lock, "┃", 300), (rows[0].BlockType, rows[0].LockType, rows[0].RoadType, rows[0].Cost));
        // Link order is compared as well as content; (2,5) before (1,6) is the order written, not
        // a sorted one.
        Assert.Equal(new[] { (2, 5), (1, 6) }, rows[0].Link.Select(l => (l.X, l.Y)));
        Assert.Equal((0, 1), (rows[1].BlockPlace.X, rows[1].BlockPlace.Y));
    }
}

public sealed class DeadEndRoadTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    // Glyph, and the edge its road comes from (x, z).
    public static TheoryData<string, int, int> DeadEnds() => new()
    {
        { "┯", 0, -1 }, { "┷", 0, 1 }, { "┠", 1, 0 }, { "┨", -1, 0 },
    };

    [Theory]
    [MemberData(nameof(DeadEnds))]
    public void A_dead_end_runs_from_its_edge_to_a_barrier_just_behind_the_centre(string glyph, int ox, int oz)
    {
        _map.Load(MapFixture.Layout(new[] { MapFixture.Row(2, 2, BlockLockType.Unlock, road: glyph) }), withPlayer: false);
        _map.Step();
        var block = _map.Block(2, 2);
        // Picks the visible road object by the type name in its own name. Single fails both when
        // the glyph shows nothing and when two matching roads are shown together.
        var road = block.GetComponentsInChildren<Transform>().Select(t => t.GameObject)
            .Single(g => g.ActiveInHierarchy && g.Name == "Road_" + RoadModelSetter.GetIndex(glyph));
        var open = new Vector3(ox, 0, oz);
        var centre = block.Transform.Position;
        var stub = road.Transform.Find("Stub")!;
        // Projects the stub onto the open direction, so one set of checks serves all four
        // orientations. along is the signed distance of its middle from the centre and half is
        // half its length. With along 2.25 and half 2.75, for instance, it runs from 5 at the edge
        // to -0.5 behind the centre.
        var along = Vector3.Dot(stub.Position - centre, open);
        var half = Vector3.Dot(stub.LossyScale, Vector3.Abs(open)) / 2;
        // Asphalt from the open edge (5 units out) back past the centre, where the spawn stands.
        Assert.Equal(5f, along + half, 3);
        Assert.InRange(along - half, -1f, -0.1f);
        // The barrier must sit exactly at the stub's inner end, so changing the stub's length or
        // position means moving the barrier with it.
        var barrier = Vector3.Dot(road.Transform.Find("Barrier")!.Position - centre, open);
        Assert.Equal(along - half, barrier, 3);
    }
}
