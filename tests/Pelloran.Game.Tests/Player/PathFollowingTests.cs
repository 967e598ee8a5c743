/*
 * Checks how a character walks to points and waypoint lists, and how it is placed directly.
 * Navigate starts a walk, IsNavigating tells whether it is still running, and stepping the world
 * moves the agent along. A running walk blocks a new one until it arrives, is cancelled or the
 * character is deactivated.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class PathFollowingTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private CharacterNavigator Worker(Vector3 at)
    {
        CharacterNavigator? worker = null;
        _world.Field(() => worker = PlayerWorld.Spawn(PlayerTemplates.Worker, at));
        // One step lets the spawned worker start before a test gives it orders.
        _world.Step();
        return worker!;
    }

    private static Transform Waypoint(Vector3 at)
    {
        var go = new GameObject("Waypoint");
        go.Transform.Position = at;
        return go.Transform;
    }

    [Fact]
    public void A_point_within_reach_sets_the_destination_and_ends_at_once_without_turning()
    {
        var worker = Worker(Vector3.Zero);
        var before = worker.Rotator.LocalRotation;

        // A target 0.8 away already counts as reached. The destination is still written to the
        // agent, but the walk is over when the call returns and the model keeps its rotation.
        worker.Navigate(new Vector3(0.8f, 0, 0));

        Assert.False(worker.IsNavigating);
        Assert.Equal(new Vector3(0.8f, 0, 0), worker.Agent.Destination);
        Assert.Equal(before, worker.Rotator.LocalRotation);
    }

    [Fact]
    public void A_second_walk_is_ignored_until_the_first_is_cancelled()
    {
        var worker = Worker(Vector3.Zero);
        worker.Navigate(new Vector3(10, 0, 0));
        Assert.True(worker.IsNavigating);

        // The refused call must leave the first destination in place, not merely report that a
        // walk is running.
        worker.Navigate(new Vector3(-10, 0, 0));
        Assert.Equal(new Vector3(10, 0, 0), worker.Agent.Destination);

        worker.CancelNavigate();
        Assert.False(worker.IsNavigating);
        worker.Navigate(new Vector3(-10, 0, 0));
        Assert.True(worker.IsNavigating);
        Assert.Equal(new Vector3(-10, 0, 0), worker.Agent.Destination);
    }

    [Fact]
    public void Waypoints_are_walked_in_order_and_the_walk_turns_the_model_toward_each()
    {
        var worker = Worker(Vector3.Zero);
        Transform[] points = [Waypoint(new Vector3(5, 0, 0)), Waypoint(new Vector3(5, 0, 5))];
        var destinations = new List<Vector3>();

        worker.Navigate(points);
        // The limit of 600 frames ends the loop if the walk never arrives. A destination is
        // recorded only when it differs from the last one, so the list holds the order of the
        // waypoints and not one entry per frame.
        for (var i = 0; i < 600 && worker.IsNavigating; i++)
        {
            if (destinations.Count == 0 || destinations[^1] != worker.Agent.Destination) destinations.Add(worker.Agent.Destination);
            _world.Step();
        }

        Assert.False(worker.IsNavigating);
        Assert.Equal([new Vector3(5, 0, 0), new Vector3(5, 0, 5)], destinations);
        Assert.True(Vector3.Distance(worker.Transform.Position, new Vector3(5, 0, 5)) <= 1.0f);
        // Last heading was +z, toward the second waypoint.
        Assert.True(Vector3.Transform(Vector3.UnitZ, worker.Rotator.Rotation).Z > 0.7f);
    }

    [Fact]
    public void A_worker_deactivated_mid_walk_is_no_longer_walking_and_can_walk_again()
    {
        var worker = Worker(Vector3.Zero);
        worker.Navigate(new Vector3(10, 0, 0));
        _world.Step(10);

        // Deactivating has to clear the walking state as well, otherwise the later Navigate would
        // be ignored as a second walk.
        worker.GameObject.SetActive(false);
        Assert.False(worker.IsNavigating);
        worker.GameObject.SetActive(true);
        _world.Step();

        worker.Navigate(new Vector3(-10, 0, 0));
        Assert.True(worker.IsNavigating);
    }

    [Fact]
    public void Placing_moves_at_once_and_leaves_the_movement_gate_as_it_was()
    {
        CharacterNavigator? player = null;
        _world.Field(() => player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        _world.Step();
        // Closes the movement gate first, so that a placement which reopened it would be caught by
        // the MoveStop check. The agent itself must be enabled again or still enabled afterwards.
        player!.StopAgent();

        player.SetPosAndRot(new Vector3(3, 0, 4), new Vector3(0, 90, 0));

        Assert.Equal(new Vector3(3, 0, 4), player.Transform.Position);
        Assert.Equal(90f, player.Rotator.EulerAngles.Y, 2);
        Assert.True(player.MoveStop);
        Assert.True(player.Agent.Enabled);
    }

    [Fact]
    public void CanNavigate_is_true_only_for_a_complete_path()
    {
        var worker = Worker(Vector3.Zero);

        Assert.True(worker.CanNavigate(new Vector3(10, 0, 10)));
        // No complete path leads to x = 60, in contrast to the nearer point above.
        Assert.False(worker.CanNavigate(new Vector3(60, 0, 0)));
    }
}
