/*
 * Follows the scrap pieces that fly to a target, from the copies Item.Copy makes to the moment
 * they disappear. The tests launch them with the MoveToTarget overloads inside the game loop, step
 * frames, and then look at positions, living pieces and counts of played sounds. The rig is loaded
 * in the constructor, so each test starts with a finished scene.
 */
using System.Numerics;
using Pelloran.Content.Upgrades;
using Pelloran.Engine;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

public sealed class ItemTests : IDisposable
{
    private readonly StorageRig _rig = new();

    public ItemTests() => _rig.Load();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void No_pieces_still_pop_on_the_plain_launch_and_the_launch_around_a_character_is_silent()
    {
        Item[] none = null!;
        _rig.InLoop(() =>
        {
            none = Item.Copy(StorageTemplates.Piece, null, Vector3.Zero, 0);
            // The launch at a plain transform plays its pop even for an empty array. The launch
            // that also takes a character, on the next line, adds no sound, so the count stays at
            // 1.
            Item.MoveToTarget(_rig.Player.Transform, none);
            Item.MoveToTarget(_rig.Player, _rig.Station.Transform, Item.Copy(StorageTemplates.Piece, null, Vector3.Zero, 0));
        });
        Assert.Empty(none);
        Assert.Equal(1, _rig.Plays("PopScraps"));

        _rig.InLoop(() => Item.MoveToTarget(_rig.Player, _rig.Station.Transform, Item.Copy(StorageTemplates.Piece, null, new Vector3(0, 3, 0), 4)));
        _rig.StepSeconds(3);
        Assert.Equal(0, _rig.Pieces);
        Assert.Equal((1, 0), (_rig.Plays("PopScraps"), _rig.Plays("GetScrap")));
    }

    [Fact]
    public void Pieces_jump_around_the_target_then_follow_it_and_end_one_frame_after_they_reach_it()
    {
        var target = _rig.Player.Transform;
        var start = target.Position;
        Item[] items = null!;
        _rig.InLoop(() => items = Item.Copy(StorageTemplates.Piece, null, start + new Vector3(0, 2.5f, 0), 8));
        // Copies stay hidden until they are launched, which is why the child is checked on both
        // sides of the launch.
        Assert.All(items, i => Assert.False(i._child!.ActiveSelf));

        _rig.InLoop(() => Item.MoveToTarget(target, items));
        Assert.All(items, i => Assert.True(i._child!.ActiveSelf));
        _rig.StepSeconds(0.5);
        foreach (var item in items)
        {
            var p = item.Transform.Position;
            var flat = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z));
            // After half a second the pieces lie in a ring 2 to 4 units from the start point, with
            // 0.05 of slack, and about one unit above it.
            Assert.InRange(flat, 1.95f, 4.05f);
            Assert.Equal(start.Y + 1f, p.Y, 0.05f);
        }

        // The target walks off: the pieces go where it is now.
        var moved = start + new Vector3(6, 0, 0);
        _rig.Warp(_rig.Player, moved);
        var frames = 0;
        while (items.Any(i => i.IsAlive()) && frames++ < 600)
        {
            // A piece that is still moving must not sit exactly on the target, where the direction
            // to it would have no length.
            foreach (var i in items)
                if (i.IsAlive() && i.MoveTask)
                    Assert.True(Vector3.DistanceSquared(i.Transform.Position, target.Position) > 0f);
            _rig.Step();
        }
        Assert.True(frames < 600);
        Assert.Equal(8, _rig.Plays("GetScrap"));
    }

    [Fact]
    public void A_flight_ends_the_frame_after_its_piece_comes_within_reach()
    {
        var target = _rig.Player.Transform;
        Item item = null!;
        _rig.InLoop(() => item = Item.Copy(StorageTemplates.Piece, null, target.Position + new Vector3(0.2f, 0, 0), 1)[0]);
        _rig.InLoop(() => item.MoveToTarget(target, playSE: true));
        // Already within reach, it still takes its first move, then ends on the step after the wait.
        var frames = 0;
        while (item.IsAlive() && frames++ < 30) _rig.Step();
        // A piece that outlives the 30 steps leaves the counter at 31 and fails here, and 0 would
        // mean that it vanished before its first move.
        Assert.InRange(frames, 1, 14);
        Assert.Equal(1, _rig.Plays("GetScrap"));
    }
}
