/*
 * Checks the physics queries against colliders in a live host: 3D rays, thin sphere casts,
 * overlaps and 2D rays, with their filters, order, buffer limits and hit data. Tests that query
 * the scene open a TestHost first, place colliders mostly through Put and call the static Physics
 * methods. They seldom step in between, because a query has to see current transforms and play
 * state by itself. The layer test needs no host, as it works on LayerMask alone.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;
using static Pelloran.Engine.Tests.Colliders.RayIntersectTests;

namespace Pelloran.Engine.Tests.Colliders;

// Holds an allocation count; like the tween allocation test, such counts now and then pick up a few hundred
// bytes when other tests run alongside, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public class QueryTests
{
    /// <summary>
    /// Returns the collider rather than its object, so a test can go on to set its shape and still
    /// reach the object through it. Shapes start at their default size, and the expected distances
    /// rely on that: a sphere at z = 2 is hit at 1.5 and a box at z = 9 is hit at 8.5, half a unit
    /// before their centres.
    /// </summary>
    private static T Put<T>(string name, Vector3 position, string layer = "Default", bool trigger = false) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    [Fact]
    public void A_ray_on_a_quad_reports_the_uv_it_hits()
    {
        using var h = new TestHost();
        // A 4x2 quad standing 10 u ahead, turned to face the ray coming along -x.
        var quad = new GameObject("DirtyWindow");
        quad.Transform.Position = new Vector3(10, 1, 0);
        quad.Transform.Rotation = Rotations.Euler(0, 90, 0);
        quad.Transform.LocalScale = new Vector3(4, 2, 1);
        quad.AddComponent<MeshCollider>().SharedMesh = Mesh.Quad();

        // Turned 90° about y, the quad's right runs along world -z: uv (0.25, 0.75) sits at z = +1, y = 1.5.
        Assert.True(Physics.Raycast(new Vector3(0, 1.5f, 1f), Vector3.UnitX, out var hit, 20f));
        Assert.Equal("DirtyWindow", hit.GameObject.Name);
        Assert.Equal(10f, hit.Distance, 4);
        // The hit lies 1 u to the quad's left and 0.5 u above its centre. Divided by the 4 x 2
        // scale that is (-0.25, 0.25), and adding 0.5 to each gives the uv.
        AssertNear(new Vector2(0.25f, 0.75f), hit.TextureCoord);
        AssertNear(new Vector3(10, 1.5f, 1), hit.Point);
        AssertNear(-Vector3.UnitX, hit.Normal);
    }

    // The world keeps its list of colliders in play between changes; each kind of change must reach a query at once.
    public static TheoryData<string> PlayChanges => new() { "switched off", "object hidden", "parent hidden", "destroyed", "new one in front" };

    [Theory]
    [MemberData(nameof(PlayChanges))]
    public void A_query_sees_a_collider_leave_or_join_play_at_once(string change)
    {
        using var h = new TestHost();
        var parent = new GameObject("Parent");
        var box = Put<BoxCollider>("Box", new Vector3(10, 0, 0));
        box.Transform.SetParent(parent.Transform);
        // The step and the first query put the box into the world's list before the change, so an
        // outdated list would show up below.
        h.Step();
        bool Hit(out string name)
        {
            var ok = Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f);
            name = ok ? hit.GameObject.Name : "";
            return ok;
        }
        Assert.True(Hit(out _));
        switch (change)
        {
            case "switched off": box.Enabled = false; break;
            case "object hidden": box.GameObject.SetActive(false); break;
            case "parent hidden": parent.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(box.GameObject); break;
            case "new one in front": Put<SphereCollider>("Front", new Vector3(5, 0, 0)); break;
        }
        // This case ends early, since the box stays in play: the sphere at x = 5 must now be
        // reported instead of the box at 10.
        if (change == "new one in front")
        {
            Assert.True(Hit(out var name));
            Assert.Equal("Front", name);
            return;
        }
        // Asked before and after a step: the change must show at once, and the step must not bring
        // the collider back.
        Assert.False(Hit(out _));
        h.Step();
        Assert.False(Hit(out _));
        // A destroyed object cannot return, so only the other cases go on to check that the box
        // can be hit again.
        if (change == "destroyed") return;
        switch (change)
        {
            case "switched off": box.Enabled = true; break;
            case "object hidden": box.GameObject.SetActive(true); break;
            case "parent hidden": parent.SetActive(true); break;
        }
        Assert.True(Hit(out _));
    }

    [Fact]
    public void RaycastAll_is_sorted_and_filters_by_mask_triggers_and_distance()
    {
        using var h = new TestHost();
        // Created out of order along +z.
        Put<BoxCollider>("far", new Vector3(0, 0, 9));
        Put<SphereCollider>("near", new Vector3(0, 0, 2));
        Put<CapsuleCollider>("mid", new Vector3(0, 0, 5), trigger: true);
        Put<BoxCollider>("ignored", new Vector3(0, 0, 3), layer: "IgnoreRaycast");
        Put<BoxCollider>("beyond", new Vector3(0, 0, 30));
        var hidden = Put<BoxCollider>("hidden", new Vector3(0, 0, 4));
        hidden.GameObject.SetActive(false);
        var off = Put<BoxCollider>("off", new Vector3(0, 0, 6));
        off.Enabled = false;

        string Names(RaycastHit[] hits) => string.Join(" ", hits.Select(x => x.GameObject.Name));
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f);
        // Hits are ordered by distance, not by creation. The default mask leaves out "ignored",
        // the 20 u limit "beyond", the inactive object "hidden" and the disabled collider "off".
        // "mid" is a trigger and still appears, so triggers count unless the caller says
        // otherwise.
        Assert.Equal("near mid far", Names(all));
        Assert.Equal(new[] { 1.5f, 4.5f, 8.5f }, all.Select(x => MathF.Round(x.Distance, 3)));
        Assert.Equal("near far", Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, triggers: QueryTriggerInteraction.Ignore)));
        // All layers and a longer reach bring in "ignored" and "beyond", but no mask brings back
        // "hidden" or "off", which are out of play.
        Assert.Equal("near ignored mid far beyond", Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 1000f, LayerMask.AllLayers)));
        Assert.Equal("ignored", Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 1000f, LayerMask.GetMask("IgnoreRaycast"))));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 20f));
        Assert.Equal("near", first.GameObject.Name);
        var buffer = new RaycastHit[2];
        // Three colliders are in reach for two slots: the nearest two are kept in order, and the
        // result is the number written, not the number found.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer, 20f));
        Assert.Equal("near mid", Names(buffer));
    }

    [Fact]
    public void Queries_see_the_current_transforms_without_waiting_for_a_step()
    {
        using var h = new TestHost();
        var box = Put<BoxCollider>("MovableWasher", new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // The box now covers x 2.5..3.5, clear of the first ray at x = 0. No step runs before the
        // next queries, so they must pick up the move themselves.
        box.Transform.Position = new Vector3(3, 0, 5);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    [Fact]
    public void A_16_slot_thin_sphere_cast_keeps_the_nearest_sixteen_in_order()
    {
        using var h = new TestHost();
        // 20 small nuts on the path, created far to near, and one just beside the path that only the sphere's width reaches.
        for (int i = 19; i >= 0; i--)
            Put<SphereCollider>($"nut{i}", new Vector3(0, 0, 0.1f + i * 0.04f)).Radius = 0.01f;
        var beside = Put<BoxCollider>("beside", new Vector3(0.0105f, 0, 0.05f));
        // The near side is at x = 0.0105 - 0.01 = 0.0005, which the plain ray at x = 0 misses and
        // a sphere of radius 0.001 touches. The front is at z = 0.04, before nut0's at 0.09, so
        // this box must come first.
        beside.Size = new Vector3(0.02f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var buffer = new RaycastHit[16];

        int n = Physics.SphereCastNonAlloc(ray, 0.001f, buffer, 1f);
        Assert.Equal(16, n);
        Assert.Equal("beside", buffer[0].GameObject.Name);
        // 21 colliders lie on the path and 16 fit, so the farthest five, nut15 to nut19, must be
        // dropped. As the far ones were created first, filling the buffer in creation order would
        // fail here.
        Assert.Equal(new[] { "beside" }.Concat(Enumerable.Range(0, 15).Select(i => $"nut{i}")), buffer.Select(x => x.GameObject.Name));
        for (int i = 1; i < n; i++)
            Assert.True(buffer[i - 1].Distance <= buffer[i].Distance);
        // The distance is how far the sphere's centre travels until it touches: nut0's centre at
        // 0.1 less both radii.
        Assert.Equal(0.1f - 0.01f - 0.001f, buffer[1].Distance, 4);

        // The plain ray passes the side box by.
        Assert.Equal("nut0", Physics.RaycastAll(ray, 1f)[0].GameObject.Name);
        Assert.True(Physics.SphereCast(ray, 0.001f, out var first, 1f));
        Assert.Equal("beside", first.GameObject.Name);
    }

    [Fact]
    public void An_8_slot_overlap_keeps_the_nearest_including_triggers_on_every_layer()
    {
        using var h = new TestHost();
        var rng = new Random(5);
        // Distances 0.2 to 1.3 in a shuffled but repeatable order, so a sorted result cannot come
        // from the order of creation.
        var distances = Enumerable.Range(0, 12).Select(i => 0.2f + i * 0.1f).OrderBy(_ => rng.Next()).ToArray();
        foreach (var d in distances)
        {
            // The centre is placed one radius beyond d, so d is the distance from the origin to
            // the sphere's surface, and the name states it.
            var c = Put<SphereCollider>($"at{d:0.0}", new Vector3(d + 0.1f, 0, 0), trigger: d > 0.6f, layer: d > 0.9f ? "IgnoreRaycast" : "Default");
            c.Radius = 0.1f;
        }
        // The near face is at z = 2.1 - 0.5 = 1.6, just beyond the 1.5 reach.
        Put<BoxCollider>("outside", new Vector3(0, 0, 2.1f));
        var buffer = new Collider[8];

        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, buffer, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(8, n);
        // The eight kept are those at 0.2 to 0.9, which include the triggers from 0.7 on; the four
        // farther ones give way.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"at{0.2f + i * 0.1f:0.0}"), buffer.Select(c => c.GameObject.Name));
        // The array form has no slot limit, so all twelve spheres come back.
        Assert.Equal(12, Physics.OverlapSphere(Vector3.Zero, 1.5f, LayerMask.AllLayers).Length);
        // The default mask leaves out "IgnoreRaycast"; ignoring triggers leaves out the rest past 0.6.
        Assert.Equal(8, Physics.OverlapSphere(Vector3.Zero, 1.5f).Length);
        Assert.Equal(5, Physics.OverlapSphere(Vector3.Zero, 1.5f, triggers: QueryTriggerInteraction.Ignore).Length);
    }

    [Fact]
    public void A_2D_ray_from_inside_hits_at_its_origin_on_the_named_layer_only()
    {
        using var h = new TestHost();
        var surface = Put<BoxCollider2D>("TouchCollider", new Vector3(0, 0, 5), layer: "PlayerController");
        surface.Size = new Vector2(4, 2);
        // Nearer along the ray but on another layer.
        Put<CircleCollider2D>("other", new Vector3(0.6f, 0.3f, 0));
        // A 3D box is no 2D collider.
        Put<BoxCollider>("solid", new Vector3(0.5f, 0.3f, 0));

        // A 2D query looks only at x and y, so it finds the surface even though that stands at z =
        // 5.
        var inside = Physics.Raycast2D(new Vector2(0.5f, 0.3f), new Vector2(0, 0.01f), "PlayerController");
        Assert.True(inside);
        Assert.Same(surface, inside.Collider);
        Assert.Equal(new Vector2(0.5f, 0.3f), inside.Point);
        Assert.Equal(0f, inside.Distance);

        // A ray straight along z (a camera looking at the surface) has no xy direction and still finds it.
        var straight = Physics.Raycast2D(new Vector2(1.5f, -0.5f), Vector2.Zero, "PlayerController");
        Assert.Same(surface, straight.Collider);
        Assert.Equal(new Vector2(1.5f, -0.5f), straight.Point);
        // The surface is 4 wide about x = 0, so its edge is at 2 and this point lies outside.
        // Without a direction the query tests just the point.
        Assert.False(Physics.Raycast2D(new Vector2(2.5f, 0f), Vector2.Zero, "PlayerController"));

        var outside = Physics.Raycast2D(new Vector2(-5, 0.5f), Vector2.UnitX, "PlayerController");
        Assert.True(outside);
        // From x = -5 to the left edge at x = -2.
        Assert.Equal(3f, outside.Distance, 4);
        AssertNear(new Vector2(-2, 0.5f), outside.Point);
        Assert.Equal(new Vector2(-1, 0), outside.Normal);

        Assert.False(Physics.Raycast2D(new Vector2(-5, 3f), Vector2.UnitX, "PlayerController"));
        // This origin lies within the circle, the surface and the outline of the 3D box at once.
        // The mask leaves out the surface and the box is not 2D, so only the circle can answer.
        Assert.Equal("other", Physics.Raycast2D(new Vector2(0.6f, 0.3f), Vector2.UnitX, 10f, LayerMask.GetMask("Default")).Collider!.GameObject.Name);
    }

    [Fact]
    public void Collider_shapes_follow_scale_rotation_and_parents()
    {
        using var h = new TestHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;  // along z: 2 long, 0.5 radius, doubled by the parent's scale

        // The parent's scale doubles the child's offset too, so the capsule's centre is at (0, 2,
        // 10). It reaches 2 u each way along z, which puts its near end at z = 8.
        Assert.True(Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(8f, hit.Distance, 3);
        // The doubled radius is 1, so the top is at y = 3, 2 u below the start of this ray.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(2f, hit.Distance, 3);

        var box = Put<BoxCollider>("box", new Vector3(0, 0, -10));
        box.Center = new Vector3(0, 0, 2);
        box.Size = new Vector3(1, 1, 2);
        box.Transform.Rotation = Rotations.Euler(0, 180, 0);
        // Turned half round, the centre offset points to -z: the box spans z -13..-11.
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 20f));
        Assert.Equal(11f, hit.Distance, 3);
    }

    [Fact]
    public void Buffered_queries_allocate_nothing_once_warm()
    {
        using var h = new TestHost();
        for (int i = 0; i < 10; i++)
            Put<SphereCollider>($"s{i}", new Vector3(0, 0, i));
        var mesh = Put<MeshCollider>("m", new Vector3(0, 0, 12));
        mesh.SharedMesh = Mesh.Quad();
        var ray = new Ray(new Vector3(0, 0, -1), Vector3.UnitZ);
        var hits = new RaycastHit[16];
        var cols = new Collider[8];
        void Run()
        {
            Physics.RaycastNonAlloc(ray, hits, 20f);
            Physics.SphereCastNonAlloc(ray, 0.001f, hits, 20f);
            Physics.OverlapSphereNonAlloc(Vector3.Zero, 3f, cols);
            Physics.Raycast(ray, out _, 20f);
            // The scene holds no 2D collider, so this covers a 2D query that misses.
            Physics.Raycast2D(Vector2.Zero, Vector2.UnitX, "PlayerController");
        }
        // The first run lets whatever the queries keep grow to size; the measured run repeats the
        // same calls with the same arguments, so nothing should need to grow again.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten spheres and the quad, 13 u from the ray's start, are all in reach, which shows that
        // the measured ray queries had real hits to store.
        Assert.Equal(11, Physics.RaycastNonAlloc(ray, hits, 20f));
    }

    [Fact]
    public void Layer_masks_name_the_built_in_layers_and_add_new_ones()
    {
        Assert.Equal(LayerMask.DefaultRaycastLayers, ~LayerMask.GetMask(LayerMask.IgnoreRaycast));
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { "Default", "IgnoreRaycast", "UI", "PlayerController" }.Select(LayerMask.NameToLayer));
        // Asking for an unknown name adds a layer. It gets a number past the built-in 0 to 3 and
        // keeps it when asked for again.
        int fresh = LayerMask.NameToLayer("CarDirtLayerForTest");
        Assert.True(fresh > 3);
        Assert.Equal(fresh, LayerMask.NameToLayer("CarDirtLayerForTest"));
        Assert.Equal("CarDirtLayerForTest", LayerMask.LayerToName(fresh));
        // A mask holds one bit per layer, placed at the layer's number; UI is layer 2, hence 1 <<
        // 2.
        Assert.Equal((1 << 2) | (1 << fresh), LayerMask.GetMask("UI", "CarDirtLayerForTest"));
    }

    [Fact]
    public void A_mesh_collider_follows_moves_and_mesh_edits()
    {
        using var h = new TestHost();
        var quad = Put<MeshCollider>("CarDirt", new Vector3(0, 0, 5));
        var mesh = Mesh.Quad();
        quad.SharedMesh = mesh;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit, 20f));
        Assert.Equal(5f, hit.Distance, 4);

        quad.Transform.Position = new Vector3(0, 0, 7);
        Assert.True(Physics.Raycast(ray, out hit, 20f));
        Assert.Equal(7f, hit.Distance, 4);

        // Vertices pushed back 1 u in place; the collider sees it once told.
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i].Z += 1f;
        // Writing to the elements assigns no new array, so the mesh has to be told of the edit.
        // The hit then moves from 7 to 8.
        mesh.MarkChanged();
        Assert.True(Physics.Raycast(ray, out hit, 20f));
        Assert.Equal(8f, hit.Distance, 4);

        // Without a mesh the collider stays on its object but offers nothing to hit, and the query
        // must pass it by without failing.
        quad.SharedMesh = null;
        Assert.False(Physics.Raycast(ray, 20f));
    }
}
