/*
 * Checks what happens to a player when a hidden pile is shown again on top of it or next to it.
 * Each test hides the second pile of the group, warps the player, shows the pile with new settings
 * and steps a frame before reading the position. A player caught inside must end up outside and
 * able to walk; one standing beside the pile must not move at all.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>A pile that comes back where a character stands.</summary>
public sealed class PileReturnTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static bool InsidePile(Pelloran.Scrap.Scrap pile, Vector3 p) => pile.Obstacles.Any(o =>
    {
        // In the obstacle's own space its rotation and scale drop out, so Size can be compared as
        // it is. Height is ignored, and a point exactly on a face counts as outside.
        var local = o!.Transform.InverseTransformPoint(p) - o.Center;
        return o.Enabled && MathF.Abs(local.X) < o.Size.X / 2 && MathF.Abs(local.Z) < o.Size.Z / 2;
    });

    public static TheoryData<float, float> Drags => new() { { 1, 0 }, { -1, 0 }, { 0, 1 }, { 0, -1 } };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_pile_shown_around_the_player_leaves_it_free_to_walk_any_way(float x, float y)
    {
        ScrapGroup? group = null;
        CharacterNavigator? player = null;
        _world.Load(() =>
        {
            group = ScrapWorld.Group(Vector3.Zero);
            player = ScrapWorld.Player(new Vector3(-20, 0, -20));
        });
        var pile = group!.Scraps[1]!;
        pile.Hide();
        _world.Step();
        var inside = pile.Transform.Position + new Vector3(0.2f, 0, 0.1f);
        // The warp has to succeed: a player left at its far starting point would pass the check
        // for being outside without testing anything.
        Assert.True(player!.Agent.Warp(inside));
        _world.Step();

        pile.Show(new ScrapSettings("P12/4", 4, 12));
        _world.Step();
        Assert.False(InsidePile(pile, player.Transform.Position), $"the player is shut in the pile at {player.Transform.Position}");

        var before = player.Transform.Position;
        for (var i = 0; i < 30; i++)
        {
            // The drag is sent again before each of the 30 frames; its y becomes movement along
            // world z.
            player.OnControllerMove(new Vector2(x, y), isDragging: true);
            _world.Step();
        }
        player.OnControllerMoveEnd();
        var moved = player.Transform.Position - before;
        // Toward the pile it stops at its face; every other way it walks off.
        var along = Vector3.Dot(moved, new Vector3(x, 0, y));
        // True when the pile's centre lies more than 0.3 ahead in the drag direction. With the
        // pile 1.2 away along +x, a drag of (1, 0) may stop short, while (-1, 0) gives -1.2 and
        // must cover more than 1 unit.
        var intoPile = Vector3.Dot(pile.Transform.Position - before, new Vector3(x, 0, y)) > 0.3f;
        Assert.True(intoPile || along > 1f, $"walked {moved} from {before} dragging ({x}, {y})");
        Assert.False(InsidePile(pile, player.Transform.Position));
    }

    [Fact]
    public void A_character_beside_the_returning_pile_is_left_where_it_stands()
    {
        ScrapGroup? group = null;
        CharacterNavigator? player = null;
        _world.Load(() =>
        {
            group = ScrapWorld.Group(Vector3.Zero);
            player = ScrapWorld.Player(new Vector3(-20, 0, -20));
        });
        var pile = group!.Scraps[1]!;
        pile.Hide();
        _world.Step();
        Assert.True(player!.Agent.Warp(pile.Transform.Position + new Vector3(0, 0, -1.5f)));
        _world.Step();
        var before = player.Transform.Position;

        pile.Show(new ScrapSettings("P12/4", 4, 12));
        _world.Step();

        // Exact equality, so even a slight push away from the pile fails.
        Assert.Equal(before, player.Transform.Position);
    }
}
