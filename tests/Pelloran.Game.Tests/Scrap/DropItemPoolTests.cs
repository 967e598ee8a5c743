/*
 * Checks the piece pool, whose sets are reached through static properties while a DropItemPool is
 * enabled in the scene. A request takes the first piece whose Used flag is clear and sets the
 * flag; when none is free, the set grows by a copy. Clearing Used returns a piece, and a per-frame
 * pass hides it and puts it back. Load must run before a set is touched, because the pool comes
 * from the scene it builds. The last test covers the separate ItemRotator component.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Scrap;
using static Pelloran.Game.Tests.Scrap.ScrapFixtures;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Scrap;

public class DropItemPoolTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the pool while the scene loads and steps one frame before handing it out, so tests
    /// start from a running pool. The looks become the golden items, in the order given.
    /// </summary>
    private DropItemPool Load(int pieces, params (string, GoldenItemType)[] looks)
    {
        DropItemPool? pool = null;
        _game.LoadScene(_ => pool = BuildPool(pieces, looks));
        _game.Step();
        return pool!;
    }

    [Fact]
    public void Pieces_are_handed_out_in_list_order_marked_taken_and_scaled()
    {
        Load(2);
        var set = DropItemPool.Scrap!;
        var first = DropItemPool.GetScrap(0.3f)!;
        Assert.Same(set.Items[0], first);
        Assert.True(first.Used);
        Assert.Equal(new Vector3(0.3f), first.Self.LocalScale);
        // The first piece is still marked as taken, so the search moves on to the second.
        Assert.Same(set.Items[1], DropItemPool.GetScrap(1f));
    }

    [Fact]
    public void With_every_piece_taken_a_copy_of_the_first_joins_the_list_under_the_parent_and_is_reused()
    {
        Load(1);
        var set = DropItemPool.Scrap!;
        var first = DropItemPool.GetScrap(1f)!;
        first.Transform.Position = new Vector3(5, 2, 5);

        var copy = DropItemPool.GetScrap(1f)!;
        Assert.NotSame(first, copy);
        Assert.Equal(2, set.Items.Count);
        Assert.Same(copy, set.Items[1]);
        // The copy has to hang under the set's parent, since putting a piece back resets its local
        // position, which is relative to that parent.
        Assert.Same(set.Parent, copy.Transform.Parent);
        Assert.Equal(first.GameObject.Name, copy.GameObject.Name);
        Assert.NotNull(copy.Child);

        // Clearing the flag is all it takes to return a piece. The first one is still taken, so
        // the next request finds the copy at index 1 and the list stays at two.
        copy.Used = false;
        Assert.Same(copy, DropItemPool.GetScrap(1f));
        Assert.Equal(2, set.Items.Count);
    }

    [Fact]
    public void Each_frame_only_the_first_free_piece_is_hidden_and_put_back()
    {
        Load(2);
        var set = DropItemPool.Scrap!;
        // Leaves both pieces free but still shown and displaced, the state that the per-frame pass
        // has to tidy. They are marked as taken while being set up.
        foreach (var piece in set.Items)
        {
            piece.Used = true;
            piece.Show();
            piece.Transform.LocalPosition = new Vector3(3, 3, 3);
            piece.Used = false;
        }
        _game.Step();

        Assert.False(set.Items[0].Child!.ActiveSelf);
        Assert.Equal(Vector3.Zero, set.Items[0].Transform.LocalPosition);
        // One frame handles one piece: the search stops at the first free entry, so the second
        // keeps its place and stays visible.
        Assert.True(set.Items[1].Child!.ActiveSelf);
        Assert.Equal(new Vector3(3, 3, 3), set.Items[1].Transform.LocalPosition);
    }

    [Fact]
    public void A_golden_item_of_the_drawn_look_is_copied_when_all_of_that_look_are_taken()
    {
        Load(1, ("Ingot", GoldenItemType.Ingot), ("Trophy", GoldenItemType.Trophy));
        var set = DropItemPool.GoldenItem!;
        set.Items[0].Used = true;

        // The draw picks a list position. Position 0 is the taken ingot, so another ingot is
        // copied and appended as the third entry, and the free trophy is not used in its place.
        var item = set.TakeDrawn((_, _) => 0)!;
        Assert.Equal("Ingot", item.GameObject.Name);
        Assert.Equal(GoldenItemType.Ingot, item.Kind);
        Assert.Equal(3, set.Items.Count);
        Assert.False(set.Items[1].Used);

        item.Used = false;
        // Position 2 is the copy made above; being free again, it is returned itself.
        Assert.Same(item, set.TakeDrawn((_, _) => 2));
    }

    [Fact]
    public void Disabling_the_pool_withdraws_its_sets()
    {
        var pool = Load(1);
        // Takes effect at once, with no frame in between. While the pool is off a request gives
        // null and does not throw, so callers must handle null; enabling it publishes the sets
        // again.
        pool.Enabled = false;
        Assert.Null(DropItemPool.Scrap);
        Assert.Null(DropItemPool.GetScrap(1f));
        pool.Enabled = true;
        Assert.NotNull(DropItemPool.GetScrap(1f));
    }

    [Fact]
    public void An_empty_set_is_logged_when_the_scene_is_built_and_hands_out_nothing()
    {
        _game.LoadScene(_ =>
        {
            var pool = new GameObject("Pool").AddComponent<DropItemPool>();
            // The two golden sets get one piece each, which leaves the scrap set as the empty one
            // that the error names.
            pool._goldenHammer._items.Add(EngineObject.Instantiate(PieceTemplate("H")).GetComponent<DropItemAliveness>()!);
            pool._goldenItem._items.Add(EngineObject.Instantiate(CoinItemTemplate("I", GoldenItemType.Ingot)).GetComponent<DropCoinItemAliveness>()!);
        });
        _game.Step();
        Assert.Contains("Pool: the scrap set holds no piece", _game.Errors);
        Assert.Null(DropItemPool.GetScrap(1f));
    }

    [Fact]
    public void An_item_rotator_turns_by_its_speed_each_frame_and_rests_at_zero_when_disabled()
    {
        ItemRotator? rotator = null;
        _game.LoadScene(_ => rotator = new GameObject("Item").AddComponent<ItemRotator>());
        // Ten frames turn it by 10 degrees, so the starting speed is one degree a frame.
        _game.Step(10);
        Assert.Equal(10f, rotator!.Transform.LocalEulerAngles.Y, 3);
        rotator.Enabled = false;
        Assert.Equal(Vector3.Zero, rotator.Transform.LocalEulerAngles);
        Assert.False(rotator.EnableRotate);
    }
}
