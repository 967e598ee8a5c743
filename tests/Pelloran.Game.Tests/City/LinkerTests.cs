/*
 * Tests how linkers find their block and what decorations do when it opens. Each test builds a
 * five-cell map through MapFixture: decorations come from anchors, bare linkers from the callbacks
 * that Load runs before and after the map is built. A linker made after the map resolves when it
 * wakes, one made earlier only when asked, and the order of resolving decides the order in which
 * they hear an unlock.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.CityMap;

public class LinkerTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private const BlockLockType U = BlockLockType.Unlock;

    /// <summary>
    /// (0,0) is open; (1,0), (2,0) and (0,1) are locks costing 5, as Row defaults to Lock; (3,0) is
    /// a connect lock tied to (2,0).
    /// </summary>
    private static readonly IslandSettings.BlockData[] Cells =
    {
        Row(0, 0, U), Row(1, 0, cost: 5), Row(2, 0, cost: 5), Row(3, 0, BlockLockType.ConnectLock, connect: (2, 0)), Row(0, 1, cost: 5),
    };

    /// <summary>
    /// Finds a decoration by its linker's cell, hidden ones included. Single throws if two
    /// decorations share the cell.
    /// </summary>
    private DecorationLinker Decoration(int x, int y) =>
        _map.Map!.GetComponentsInChildren<DecorationLinker>(includeInactive: true).Single(d => d.Linker!.X == x && d.Linker.Y == y);

    [Fact]
    public void A_decoration_shows_at_start_on_open_and_earlier_paid_blocks_only()
    {
        // The ID ends in island, x and y, so this marks (1,0) on island 0 as paid. It must be
        // stored before Load for the decoration to show from the start.
        _map.PlayerData.AddLockData(CityType.City001, "City001_0_1_0", 0);
        var anchors = new[] { (0, 0), (1, 0), (2, 0), (3, 0) }.Select(c => new MapAnchor(AnchorKind.Trees, c.Item1, c.Item2)).ToArray();
        _map.Load(Layout(Cells), anchors);
        _map.Step();
        Assert.True(Decoration(0, 0).GameObject.ActiveSelf);
        Assert.True(Decoration(1, 0).GameObject.ActiveSelf);
        Assert.False(Decoration(2, 0).GameObject.ActiveSelf);
        Assert.False(Decoration(3, 0).GameObject.ActiveSelf);
    }

    [Fact]
    public void On_unlock_a_copy_grows_in_over_a_quarter_second_then_the_decoration_shows()
    {
        _map.Load(Layout(Cells), new[] { new MapAnchor(AnchorKind.Trees, 0, 1) });
        _map.Step();
        var decoration = Decoration(0, 1);
        var authored = decoration.Transform.LocalScale;
        var block = _map.Block(0, 1);
        var raisedAt = -1.0;
        block.OnUnlocked += () => raisedAt = Time.Elapsed;
        _map.ForceUnlock(0, 1);
        _map.RunUntil(() => raisedAt >= 0);
        var parent = decoration.Transform.Parent!;
        // Searches again on each call for a living sibling of the decoration, so it returns null
        // once the copy is destroyed. It relies on the parent having no other children.
        Transform? Copy() => Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild)
            .FirstOrDefault(t => t != decoration.Transform && t.GameObject.IsAlive());

        Assert.NotNull(Copy());
        // A linker on the copy would tie a second object to the same block.
        Assert.Null(Copy()!.GetComponentInChildren<DecorationLinker>(includeInactive: true));
        Assert.Equal(Vector3.Zero, Copy()!.LocalScale);
        Assert.False(decoration.GameObject.ActiveSelf);
        _map.Step();
        _map.StepSeconds(0.12);
        // One frame plus 0.12 s is a little over half of the quarter second, so the wide band
        // around half size allows for frame rounding and easing.
        Assert.InRange(Copy()!.LocalScale.X, 0.3f * authored.X, 0.7f * authored.X);
        // Brings the total to about 0.3 s, past the end of the growth.
        _map.StepSeconds(0.16);
        Assert.True(decoration.GameObject.ActiveSelf);
        Assert.Null(Copy());
    }

    [Fact]
    public void Linkers_resolve_once_also_when_made_before_the_map_and_hear_in_resolve_order()
    {
        var heard = new List<string>();
        BlockLinker? early = null, second = null;
        _map.Load(Layout(Cells), before: _ =>
        {
            // Wakes before the accessor holds the map, so it finds nothing until asked.
            early = new GameObject("Early").AddComponent<BlockLinker>();
            early.SetPosition(0, 1);
            early.SetUnlockEvent(() => heard.Add("early"));
        }, extra: (_, _) =>
        {
            second = new GameObject("Second").AddComponent<BlockLinker>();
            second.SetPosition(0, 1);
            second.SetUnlockEvent(() => heard.Add("second"));
        });
        Assert.Null(early!.LinkBlock);
        Assert.Same(_map.Block(0, 1), second!.LinkBlock);
        // This first GetBlock call is what resolves the early linker. The second one already
        // resolved on waking, so it is heard first although it was created later.
        Assert.Same(_map.Block(0, 1), early.GetBlock());
        Assert.Same(early.GetBlock(), early.GetBlock());
        Assert.Same(early.GetBlock(), early.LinkBlock);
        _map.ForceUnlock(0, 1);
        _map.StepSeconds(1.2);
        Assert.Equal(new[] { "second", "early" }, heard);
    }

    [Fact]
    public void A_decoration_on_a_missing_block_says_so_with_its_linker()
    {
        // (7,7) lies outside the 5 by 5 island, so no block can match; the error names the
        // anchor's kind and cell.
        _map.Load(Layout(Cells), new[] { new MapAnchor(AnchorKind.Lamps, 7, 7) });
        _map.Step();
        Assert.Contains("Block not found.block=_Lamps_7_7", _map.Game.Errors);
    }
}
