/*
 * Checks navigation agents from end to end: placement on the walkable grid, path queries, walking,
 * turning, warping and avoidance. The static helpers build a world of surfaces, obstacles and
 * agents. Most tests then Step once before giving the agent a destination, and step further to let
 * it walk. Surfaces come before agents, because an agent that finds no ground nearby stays
 * unplaced. Expected positions follow from the field's edges and the wall's faces, so changing a
 * helper's numbers changes many tests.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Navigation;

// Holds an allocation count; like the tween allocation test, such counts now and then pick up a few hundred
// bytes when other tests run alongside, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public class NavAgentTests
{
    // A 20 x 10 field with its top at y = 0, and a wall across x = 10 from z = 0 to z = 7.
    static NavSurface Ground(Vector3 center, Vector3 size, string name = "ground")
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var s = go.AddComponent<NavSurface>();
        // The box is one unit high and centred half a unit down, which puts its top at the
        // object's own y. The y of the size argument is ignored.
        s.Center = new Vector3(0, -0.5f, 0);
        s.Size = new Vector3(size.X, 1, size.Z);
        return s;
    }

    static NavSurface Field() => Ground(new Vector3(10, 0, 5), new Vector3(20, 1, 10), "field");

    static NavObstacle Box(Vector3 center, Vector3 size, string name = "wall")
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var o = go.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    /// <summary>
    /// Covers x 9.5 to 10.5 and leaves a gap from z = 7 to the field's edge at z = 10, the only way
    /// round.
    /// </summary>
    static NavObstacle Wall() => Box(new Vector3(10, 0.5f, 3.5f), new Vector3(1, 1, 7));

    static NavAgent Agent(Vector3 at, string name = "agent")
    {
        var go = new GameObject(name);
        // The object is moved before the agent is added, since AddComponent enables the agent at
        // once and it is placed from where the object stands.
        go.Transform.Position = at;
        return go.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Distance on the ground plane only, so a difference in height does not count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void A_path_bends_around_an_obstacle_and_toggling_it_reroutes()
    {
        using var h = new TestHost();
        Field();
        var wall = Wall();
        var agent = Agent(new Vector3(5, 0, 2));
        h.Step();

        Assert.True(agent.SetDestination(new Vector3(15, 0, 2)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The wall ends at z = 7, so a corner beyond 7.5 shows that the path goes round the end
        // with room to spare.
        Assert.True(agent.Path.Corners.Max(c => c.Z) > 7.5f);

        // No new SetDestination follows: the agent has to notice the changed obstacle and replan
        // during Step.
        wall.Enabled = false;
        h.Step();
        // Two corners are just start and end, a straight line, so the agent steers right at its
        // destination.
        Assert.Equal(2, agent.Path.CornerCount);
        Assert.Equal(new Vector3(15, 0, 2), agent.SteeringTarget);

        wall.Enabled = true;
        h.Step();
        Assert.True(agent.Path.Corners.Max(c => c.Z) > 7.5f, "back round the wall");

        // Queries see a move made in the same frame.
        wall.Transform.Position = new Vector3(10, 0.5f, 30);
        // The wall now spans z 26.5 to 33.5, beyond the field, so the straight line is free again.
        Assert.Equal(2, NavMesh.CalculatePath(new Vector3(5, 0, 2), new Vector3(15, 0, 2)).CornerCount);
    }

    [Fact]
    public void Walking_around_the_wall_never_enters_it_and_arrives()
    {
        using var h = new TestHost();
        Field();
        Wall();
        var agent = Agent(new Vector3(5, 0, 2));
        h.Step();
        agent.SetDestination(new Vector3(15, 0, 2));
        var grid = NavWorld.Get().Grid;
        // Capped at ten seconds of frames, so an agent that gets stuck fails the HasPath check
        // below instead of looping for ever.
        for (int i = 0; i < 60 * 10 && agent.HasPath; i++)
        {
            h.Step();
            var p = agent.Transform.Position;
            // Checked after every frame, because a corner cut on the way would not show in the
            // final position. The small slack absorbs rounding.
            Assert.True(grid.Clearance(grid.CellAt(p.X, p.Z)) >= agent.Radius - 1e-3f, $"too close to the wall at {p}");
        }
        Assert.False(agent.HasPath);
        Assert.Equal(0f, Flat(agent.Transform.Position, new Vector3(15, 0, 2)), 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_warp_into_the_obstacle_lands_on_its_edge_and_clears_the_path()
    {
        using var h = new TestHost();
        Field();
        Wall();
        var agent = Agent(new Vector3(5, 0, 2));
        h.Step();
        agent.SetDestination(new Vector3(15, 0, 2));

        // The point lies inside the wall, 0.3 from its east face and 0.7 from its west face. Warp
        // goes to the nearest walkable point without keeping the agent's radius clear, and takes
        // its height from the ground.
        Assert.True(agent.Warp(new Vector3(10.2f, 0.3f, 3)));
        var p = agent.Transform.Position;
        Assert.Equal(10.5f, p.X, 3);   // the nearer, east face
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(3f, p.Z, 3);
        Assert.Equal(p, agent.NextPosition);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_warp_5_u_off_the_grid_returns_false_and_changes_nothing()
    {
        using var h = new TestHost();
        Field();
        var agent = Agent(new Vector3(5, 0, 2));
        h.Step();
        agent.SetDestination(new Vector3(15, 0, 2));
        // Gets the agent moving, so that the velocity compared below is not simply zero.
        h.Step(10);
        var before = agent.Transform.Position;
        var velocity = agent.Velocity;

        // The field starts at x = 0, so this is 5 units outside, too far for Warp to snap back.
        Assert.False(agent.Warp(new Vector3(-5, 0, 2)));
        Assert.Equal(before, agent.Transform.Position);
        Assert.Equal(before, agent.NextPosition);
        Assert.True(agent.HasPath);
        Assert.Equal(velocity, agent.Velocity);
    }

    [Theory]
    [InlineData(9.3f, 0.5f, true, 9.0f)]    // 0.2 into the wall: back out to its west face, a radius clear of it
    [InlineData(8.9f, 0.5f, true, 8.9f)]    // already clear: stays where it aimed
    [InlineData(10.0f, 0.5f, false, 0f)]    // mid-wall: no clear point within reach, nothing moves
    public void WarpClear_keeps_the_radius_clear_within_its_own_reach(float x, float reach, bool found, float expectedX)
    {
        using var h = new TestHost();
        Field();
        Wall();
        var agent = Agent(new Vector3(5, 0, 2));
        agent.Radius = 0.5f;
        h.Step();
        var before = agent.Transform.Position;

        // The west face is at 9.5, so a radius of 0.5 needs x at 9.0 or less. From 9.3 that is 0.3
        // away and within reach; from 10.0 it is a full unit, twice the reach.
        Assert.Equal(found, agent.WarpClear(new Vector3(x, 0, 2), reach));

        var p = agent.Transform.Position;
        if (found) Assert.Equal(expectedX, p.X, 1);
        else Assert.Equal(before, p);
    }

    [Fact]
    public void Warp_on_a_disabled_agent_moves_its_object()
    {
        using var h = new TestHost();
        Field();
        var agent = Agent(new Vector3(5, 0, 2));
        agent.Enabled = false;
        // Works without a running agent or a single Step: the height of 1.5 drops to the ground,
        // but a disabled agent still does not count as being on the mesh.
        Assert.True(agent.Warp(new Vector3(8, 1.5f, 8)));
        Assert.Equal(new Vector3(8, 0, 8), agent.Transform.Position);
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void An_unreachable_target_gives_Partial_and_the_agent_stops_at_the_end()
    {
        using var h = new TestHost();
        Field();
        var target = new Vector3(15, 0, 5);
        // The four boxes overlap at their corners and form a closed ring around the target,
        // leaving no gap to slip through.
        Box(new Vector3(15, 0.5f, 6.75f), new Vector3(3.5f, 1, 0.5f), "n");
        Box(new Vector3(15, 0.5f, 3.25f), new Vector3(3.5f, 1, 0.5f), "s");
        Box(new Vector3(13.25f, 0.5f, 5), new Vector3(0.5f, 1, 3.5f), "w");
        Box(new Vector3(16.75f, 0.5f, 5), new Vector3(0.5f, 1, 3.5f), "e");
        var agent = Agent(new Vector3(3, 0, 5));
        h.Step();

        // True only says that a path was set; PathStatus tells that it falls short of the target.
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Read before walking, because the agent no longer has its path once it has arrived.
        var end = agent.Path.End;
        h.Step(60 * 8);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, Flat(agent.Transform.Position, end), 3);
        var rest = agent.Transform.Position;
        // Another half second shows that the agent rests there and does not keep trying for the
        // target.
        h.Step(30);
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void Speed_3_5_covers_about_3_5_u_in_a_second_once_up_to_speed()
    {
        using var h = new TestHost();
        Ground(new Vector3(20, 0, 2), new Vector3(40, 1, 4));
        var agent = Agent(new Vector3(1, 0, 2));
        h.Step();
        agent.SetDestination(new Vector3(39, 0, 2));

        // Acceleration 8 reaches 3.5 u/s in under half a second.
        h.Step(60);
        var a = agent.Transform.Position;
        h.Step(60);
        Assert.Equal(3.5f, Flat(agent.Transform.Position, a), 1);
        Assert.Equal(3.5f, agent.Velocity.Length(), 3);
        // Nothing stands on this strip, so the length of path left equals the straight distance.
        Assert.Equal(Flat(agent.Transform.Position, new Vector3(39, 0, 2)), agent.RemainingDistance, 3);
    }

    [Fact]
    public void The_agent_halts_at_its_stopping_distance()
    {
        using var h = new TestHost();
        Ground(new Vector3(20, 0, 2), new Vector3(40, 1, 4));
        var agent = Agent(new Vector3(1, 0, 2));
        agent.StoppingDistance = 1f;
        h.Step();
        agent.SetDestination(new Vector3(11, 0, 2));
        h.Step(60 * 6);
        // Reaching the stopping distance counts as arrival and ends the path, here at x = 10, one
        // unit short of 11.
        Assert.False(agent.HasPath);
        Assert.Equal(1f, Flat(agent.Transform.Position, new Vector3(11, 0, 2)), 2);
    }

    public static TheoryData<bool, float> TurnCases => new()
    {
        // 120 deg/s for a quarter second turns 30 degrees toward +x.
        { true, 30f },
        { false, 0f },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void The_agent_turns_at_its_angular_speed_only_when_it_updates_rotation(bool updateRotation, float expectedYaw)
    {
        using var h = new TestHost();
        Ground(new Vector3(20, 0, 20), new Vector3(40, 1, 40));
        var agent = Agent(new Vector3(10, 0, 10));
        agent.UpdateRotation = updateRotation;
        h.Step();
        agent.SetDestination(new Vector3(30, 0, 10));
        // The target lies due +x, a turn of 90 degrees, so after 15 frames (0.25 s) the agent is
        // still turning and its yaw shows the rate.
        h.Step(15);
        Assert.Equal(expectedYaw, agent.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void A_pathless_agent_never_moves_its_object_and_follows_code_moves()
    {
        using var h = new TestHost();
        Field();
        var agent = Agent(new Vector3(5, 0, 2));
        h.Step();
        // Without a path this velocity must not push the object, and it has to be back at zero by
        // the end.
        agent.Velocity = new Vector3(3, 0, 0);
        for (int i = 0; i < 30; i++)
        {
            // A tween-like move each frame, even onto a spot off the grid.
            var p = new Vector3(5 + i * 0.1f, 0.25f, -2 + i * 0.05f);
            // z runs from -2 to -0.55, outside the field throughout, so any snapping to the grid
            // would show as a changed position.
            agent.Transform.Position = p;
            h.Step();
            Assert.Equal(p, agent.Transform.Position);
            Assert.Equal(p, agent.NextPosition);
        }
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Without_UpdatePosition_the_agent_simulates_and_leaves_the_object()
    {
        using var h = new TestHost();
        Field();
        var agent = Agent(new Vector3(2, 0, 2));
        h.Step();
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(8, 0, 2));
        h.Step(30);
        // The object stays at its start while NextPosition carries the simulated walk.
        Assert.Equal(new Vector3(2, 0, 2), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > 3f);
    }

    /// <summary>
    /// The first spot is half a unit outside the x = 0 edge and half a unit up, close enough to be
    /// pulled on. The second is far from any ground.
    /// </summary>
    public static TheoryData<string, Vector3, bool, Vector3> EnableCases => new()
    {
        { "near the edge snaps on", new Vector3(-0.5f, 0.5f, 3), true, new Vector3(0, 0, 3) },
        { "far off stays put", new Vector3(40, 0, 40), false, new Vector3(40, 0, 40) },
    };

    [Theory]
    [MemberData(nameof(EnableCases))]
    public void An_agent_enabled_off_the_grid_snaps_on_or_stays_unplaced_with_one_warning(string name, Vector3 at, bool placed, Vector3 expected)
    {
        using var h = new TestHost();
        Field();
        var agent = Agent(at);
        h.Step(3);
        Assert.True(placed == agent.IsOnNavMesh, name);
        Assert.Equal(expected, agent.Transform.Position);
        // Still one warning after three frames, so a failed placement is not reported again each
        // frame.
        Assert.Equal(placed ? 0 : 1, h.LogSink.Lines.Count(l => l.Level == LogLevel.Warning));
        // An unplaced agent refuses a destination, and the count below shows that neither the
        // refusal nor further frames add a warning.
        Assert.Equal(placed, agent.SetDestination(new Vector3(5, 0, 5)));
        h.Step(3);
        Assert.Equal(placed ? 0 : 1, h.LogSink.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_hidden_surface_is_not_walkable()
    {
        using var h = new TestHost();
        Field();
        // Spans x 20 to 30 and touches the field's edge at x = 20, so a complete path has to cross
        // the seam.
        var block = Ground(new Vector3(25, 0, 5), new Vector3(10, 1, 10), "block");
        var onBlock = new Vector3(25, 0, 5);
        Assert.True(NavMesh.SamplePosition(onBlock, 0.1f, out _));
        Assert.Equal(NavPathStatus.Complete, NavMesh.CalculatePath(new Vector3(5, 0, 5), onBlock).Status);

        block.GameObject.SetActive(false);
        // No Step since the object was hidden, so the query itself has to pick up the change. The
        // nearest ground left is at x = 20, 5 units away.
        Assert.False(NavMesh.SamplePosition(onBlock, 0.5f, out _));
        Assert.Equal(NavPathStatus.Partial, NavMesh.CalculatePath(new Vector3(5, 0, 5), onBlock).Status);

        // A bake while it is hidden keeps it out too.
        NavMesh.Bake();
        Assert.False(NavMesh.SamplePosition(onBlock, 0.5f, out _));
        block.GameObject.SetActive(true);
        // Showing the surface again brings it back without a second Bake.
        Assert.True(NavMesh.SamplePosition(onBlock, 0.1f, out var hit));
        Assert.Equal(onBlock, hit.Position);
    }

    sealed class PlainCollider : Collider { }

    [Fact]
    public void Plain_colliders_never_block()
    {
        using var h = new TestHost();
        Field();
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(10, 0.5f, 2);
        go.AddComponent<PlainCollider>();
        // The crate stands right on this line, so a straight path of two corners shows that it was
        // ignored.
        Assert.Equal(2, NavMesh.CalculatePath(new Vector3(5, 0, 2), new Vector3(15, 0, 2)).CornerCount);
    }

    /// <summary>
    /// With None the walker may pass straight through the stander, which proves that the gap in the
    /// other case comes from avoidance.
    /// </summary>
    public static TheoryData<NavAvoidance, bool> AvoidanceCases => new()
    {
        { NavAvoidance.None, false },
        { NavAvoidance.Low, true },
    };

    [Theory]
    [MemberData(nameof(AvoidanceCases))]
    public void Low_avoidance_keeps_a_walker_off_a_standing_agent(NavAvoidance avoidance, bool keepsApart)
    {
        using var h = new TestHost();
        Field();
        var stander = Agent(new Vector3(10, 0, 5), "stander");
        var walker = Agent(new Vector3(4, 0, 5), "walker");
        walker.Avoidance = avoidance;
        h.Step();
        walker.SetDestination(new Vector3(16, 0, 5));
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 6; i++)
        {
            h.Step();
            // The smallest gap over the whole walk is kept, since the two are well apart again at
            // the end.
            closest = MathF.Min(closest, Flat(walker.Transform.Position, stander.Transform.Position));
        }
        // The standing agent has no path and must not be pushed aside.
        Assert.Equal(new Vector3(10, 0, 5), stander.Transform.Position);
        Assert.Equal(keepsApart, closest > 0.5f);
    }

    [Fact]
    public void Static_queries_and_warps_allocate_nothing_after_warm_up()
    {
        using var h = new TestHost();
        Field();
        Wall();
        var agent = Agent(new Vector3(5, 0, 2));
        h.Step();
        var path = new NavPath();
        var rng = new Random(5);
        // Points fall anywhere on the field, the wall included, so blocked starts, ends and warps
        // are exercised too.
        Vector3 Next() => new(rng.NextSingle() * 20, 0, rng.NextSingle() * 10);
        void Round()
        {
            // The caller's path object is passed in to take the result, so no new one is needed
            // per query.
            NavMesh.CalculatePath(Next(), Next(), 0.5f, path);
            NavMesh.SamplePosition(Next(), 1f, out _);
            agent.Warp(Next());
        }
        // Warm up on the very rounds that are measured, so every buffer has already grown to its size.
        for (int i = 0; i < 100; i++) Round();
        // Round reads this captured variable, so a new generator with the same seed replays
        // exactly the points of the warm-up.
        rng = new Random(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Placing_a_stopped_agent_while_disabled_lets_it_walk_after_enabling()
    {
        using var h = new TestHost();
        Field();
        var agent = Agent(new Vector3(2, 0, 2));
        h.Step();
        agent.Velocity = Vector3.Zero;
        agent.IsStopped = true;
        agent.UpdatePosition = false;
        agent.Enabled = false;
        // Moved by hand while the agent is off, so on enabling it has to take up this place and
        // not the one it last knew.
        agent.Transform.Position = new Vector3(4, 0.2f, 4);
        agent.UpdatePosition = true;
        agent.Enabled = true;

        Assert.True(agent.SetDestination(new Vector3(8, 0, 4)));
        // The path starts at the new place with its height brought to the ground, and that without
        // any Step after enabling.
        Assert.Equal(new Vector3(4, 0, 4), agent.Path.Corners[0]);
        h.Step(60 * 3);
        // No line here sets IsStopped back to false, so enabling or SetDestination must have done
        // so, or the agent would stand still.
        Assert.False(agent.IsStopped);
        Assert.Equal(0f, Flat(agent.Transform.Position, new Vector3(8, 0, 4)), 3);
    }
}
