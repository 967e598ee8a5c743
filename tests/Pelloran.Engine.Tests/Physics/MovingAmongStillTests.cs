using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Collision;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Colliders;

/// <summary>
/// Triggers that move through a field of still ones: each step must raise exactly what the geometry says,
/// while pairs of two still colliders keep their answer without being tested again.
/// </summary>
public class MovingAmongStillTests
{
    private const float Radius = 0.5f;

    private sealed record Body(string Name, GameObject Go, Func<int, Vector3> Path, bool Moves);

    /// <summary>A 6×6 field of still spheres 1.5 apart, two of them overlapping, and movers crossing it.</summary>
    private static List<Body> Field(int movers)
    {
        var bodies = new List<Body>();
        void Add(string name, Func<int, Vector3> path, bool moves = false)
        {
            var go = new GameObject(name);
            go.Transform.Position = path(0);
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.AddComponent<TriggerLog>().Id = name;
            bodies.Add(new Body(name, go, path, moves));
        }
        for (var x = 0; x < 6; x++)
            for (var z = 0; z < 6; z++)
            {
                var at = new Vector3(x * 1.5f, 0, z * 1.5f);
                Add($"S{x}{z}", _ => at);
            }
        Add("Twin", _ => new Vector3(0.3f, 0, 0.3f));   // touches S00 for good
        for (var m = 0; m < movers; m++)
        {
            // Movers run along and across the rows, some against others, so movers meet movers too.
            var lane = 0.31f + 0.61f * m;
            var dir = m % 2 == 0 ? 1 : -1;
            var start = dir > 0 ? -2f : 10f;
            var speed = 0.23f + 0.05f * m;
            Add($"M{m}", m % 3 == 2
                ? step => new Vector3(lane % 8, 0, start + dir * speed * step)
                : step => new Vector3(start + dir * speed * step, 0, lane % 8), moves: true);
        }
        return bodies;
    }

    /// <summary>The events a step must raise: exits, enters, stays, each by creation order, both sides.</summary>
    private static List<string> Expected(List<Body> bodies, HashSet<(int, int)> before, HashSet<(int, int)> now)
    {
        var events = new List<string>();
        void Emit(IEnumerable<(int, int)> pairs, string kind)
        {
            foreach (var (a, b) in pairs.OrderBy(p => p.Item1).ThenBy(p => p.Item2))
            {
                events.Add($"{bodies[a].Name}.{kind}({bodies[b].Name})");
                events.Add($"{bodies[b].Name}.{kind}({bodies[a].Name})");
            }
        }
        Emit(before.Where(p => !now.Contains(p)), "Exit");
        Emit(now.Where(p => !before.Contains(p)), "Enter");
        Emit(now.Where(before.Contains), "Stay");
        return events;
    }

    private static HashSet<(int, int)> Touching(List<Body> bodies, int step)
    {
        var set = new HashSet<(int, int)>();
        for (var a = 0; a < bodies.Count; a++)
            for (var b = a + 1; b < bodies.Count; b++)
            {
                var d = Vector3.Distance(bodies[a].Path(step), bodies[b].Path(step));
                // The field is laid out so that no pair sits on the edge, where float rounding would decide.
                Assert.True(MathF.Abs(d - 2 * Radius) > 1e-3f, $"{bodies[a].Name}/{bodies[b].Name} on the edge at step {step}");
                if (d < 2 * Radius) set.Add((a, b));
            }
        return set;
    }

    public static TheoryData<int> Movers => new() { 1, 2, 12 };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Movers_through_a_still_field_raise_exactly_what_the_geometry_says(int movers)
    {
        using var h = new TestHost(Time.FixedDeltaTime);
        TriggerLog.Journal.Clear();
        var bodies = Field(movers);
        var before = new HashSet<(int, int)>();
        var crossings = 0;
        var meetings = 0;
        for (var step = 0; step < 60; step++)
        {
            // Only the movers are touched: a still body must stay still for the world to know it.
            foreach (var b in bodies) if (b.Moves) b.Go.Transform.Position = b.Path(step);
            TriggerLog.Journal.Clear();
            h.Step();
            var now = Touching(bodies, step);
            var expected = Expected(bodies, before, now);
            Assert.True(expected.SequenceEqual(TriggerLog.Journal),
                $"step {step}: expected [{string.Join(" ", expected)}] got [{string.Join(" ", TriggerLog.Journal)}]");
            crossings += now.Count(p => !before.Contains(p));
            meetings += now.Count(p => bodies[p.Item1].Moves && bodies[p.Item2].Moves);
            before = now;
        }
        Assert.True(crossings > movers * 3, "the movers should enter many pairs on the way");
        if (movers > 1) Assert.True(meetings > 0, "movers should meet movers");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Still_pairs_are_not_tested_again_and_only_a_movers_pairs_are()
    {
        using var h = new TestHost(Time.FixedDeltaTime);
        TriggerLog.Journal.Clear();
        var bodies = Field(movers: 0);
        var world = PhysicsWorld.For(h.Host);
        h.Step(2);
        for (var i = 0; i < 3; i++)
        {
            TriggerLog.Journal.Clear();
            h.Step();
            Assert.Equal(0, world.ShapeTests);
            Assert.Equal(new[] { "S00.Stay(Twin)", "Twin.Stay(S00)" }, TriggerLog.Journal);
        }

        // The twin moves toward S10: only its two neighbours are tested, and it gains a partner.
        bodies.Single(b => b.Name == "Twin").Go.Transform.Position = new Vector3(0.9f, 0, 0.3f);
        TriggerLog.Journal.Clear();
        h.Step();
        Assert.Equal(2, world.ShapeTests);
        Assert.Equal(new[] { "S10.Enter(Twin)", "Twin.Enter(S10)", "S00.Stay(Twin)", "Twin.Stay(S00)" }, TriggerLog.Journal);
        TriggerLog.Journal.Clear();
        h.Step();
        Assert.Equal(0, world.ShapeTests);
    }

    [Fact]
    public void A_still_mesh_keeps_its_pairs_untested_until_its_mesh_changes()
    {
        using var h = new TestHost(Time.FixedDeltaTime);
        TriggerLog.Journal.Clear();
        var floor = new GameObject("Floor");
        var mesh = Mesh.Quad();
        floor.AddComponent<MeshCollider>().SharedMesh = mesh;
        floor.AddComponent<TriggerLog>().Id = "Floor";
        var probe = new GameObject("Probe");
        probe.AddComponent<SphereCollider>().IsTrigger = true;
        probe.AddComponent<TriggerLog>().Id = "Probe";
        var world = PhysicsWorld.For(h.Host);
        h.Step(2);
        TriggerLog.Journal.Clear();
        h.Step();
        Assert.Equal(0, world.ShapeTests);
        Assert.Equal(new[] { "Floor.Stay(Probe)", "Probe.Stay(Floor)" }, TriggerLog.Journal);

        // Same transform, new vertices far away: the mesh counts as moved and the pair ends.
        mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(0, 0, 30)).ToArray();
        TriggerLog.Journal.Clear();
        h.Step();
        Assert.Equal(new[] { "Floor.Exit(Probe)", "Probe.Exit(Floor)" }, TriggerLog.Journal);
    }
}
