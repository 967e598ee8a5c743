/*
 * Tests sphere casts, pairwise overlap, closest distances and the broad phase of the collision
 * code. Where an exact answer is hard to write down, a slower independent method supplies it:
 * small steps along a cast, dense samples on a segment, or a comparison of every pair of bounds.
 * Seeded random generators keep those runs repeatable. The remaining tests use hand-placed shapes
 * just inside or just outside contact. Make and PairFixture turn case names into shapes, and
 * AssertNear comes from RayIntersectTests.
 */
using System.Numerics;
using Pelloran.Engine;
using static Pelloran.Engine.Tests.Colliders.RayIntersectTests;

namespace Pelloran.Engine.Tests.Colliders;

public class SweepAndOverlapTests
{
    /// <summary>
    /// Corner at the origin and one vertex on each axis, before the matrix is applied. The
    /// triangles are wound so that their right-hand normals point outward; keep that order when
    /// editing the indices.
    /// </summary>
    private static MeshShape Tetrahedron(Matrix4x4 m) => MeshShape.FromLocal(
        new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1) },
        new[] { 0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3 },
        null, m);

    public static TheoryData<string> Shapes => new() { "sphere", "capsule", "box", "mesh" };

    /// <summary>
    /// The shapes sit off centre, and most are turned, so errors in local-to-world conversion show
    /// up. Any name without its own arm yields the mesh.
    /// </summary>
    private static WorldShape Make(string name) => name switch
    {
        "sphere" => WorldShape.OfSphere(new SphereShape(new Vector3(0.3f, -0.2f, 0.1f), 0.8f)),
        "capsule" => WorldShape.OfCapsule(new CapsuleShape(new(-0.5f, -1f, 0.2f), new(0.6f, 1.2f, -0.3f), 0.4f)),
        "box" => WorldShape.OfBox(new BoxShape(new Vector3(0.1f, 0, 0.2f), Rotations.Euler(20, 35, 10), new Vector3(0.7f, 0.4f, 1f))),
        _ => WorldShape.OfMesh(Tetrahedron(Matrix4x4.CreateFromQuaternion(Rotations.Euler(10, 30, 0)) * Matrix4x4.CreateTranslation(-0.3f, -0.3f, -0.3f))),
    };

    // The swept sphere first touches where the centre's distance to the shape equals the radius, and never before.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Sphere_cast_stops_at_first_touch(string name)
    {
        // Casts start 4 from the origin, clear of every shape even at the largest radius of 0.55,
        // and aim into a cube of ±1.5 so that some hit and some miss.
        var shape = Make(name);
        var rng = new Random(7);
        int hits = 0;
        for (int n = 0; n < 300; n++)
        {
            var o = RandomOnSphere(rng) * 4f;
            var target = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 3f;
            // Must be unit length, since h.Distance and the sampling steps below are both measured
            // along it.
            var d = Vector3.Normalize(target - o);
            float r = 0.05f + (float)rng.NextDouble() * 0.5f;
            bool hit = SweepIntersect.Shape(o, d, r, shape, 10f, out var h);
            // Walks the path in steps of 0.01 up to just before the reported hit, or the full 10
            // after a miss. This catches late hits and false misses; the 1e-3 margins absorb
            // rounding.
            for (float s = 0; s < (hit ? h.Distance - 1e-3f : 10f); s += 0.01f)
                Assert.True(MathF.Sqrt(ShapeOverlap.DistanceSquared(o + d * s, shape)) > r - 1e-3f, $"{name}: sphere touches at {s} before the reported hit");
            if (!hit)
                continue;
            hits++;
            var c = o + d * h.Distance;
            // At the reported distance the centre must be one radius from the surface, which
            // catches hits reported too early.
            Assert.Equal(r, MathF.Sqrt(ShapeOverlap.DistanceSquared(c, shape)), 2);
            // The contact lies on the shape, and the normal points from it to the sphere's centre.
            Assert.True(ShapeOverlap.DistanceSquared(h.Point, shape) < 1e-4f, $"{name}: contact {h.Point} is off the shape");
            AssertNear(Vector3.Normalize(c - h.Point), h.Normal, 1e-2f);
        }
        // Without this floor the test could pass with hardly any contacts checked.
        Assert.True(hits > 50, $"{name}: only {hits} casts hit; the fixture is too sparse to mean anything");
    }

    /// <summary>
    /// A radius of 3 about the origin already overlaps each of the shapes. With no first touch to
    /// take a normal from, the cast reports distance 0 and the reversed direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Sphere_cast_starting_in_contact_hits_at_zero(string name)
    {
        var shape = Make(name);
        var near = SweepIntersect.Shape(new Vector3(0, 0, 0), Vector3.UnitX, 3f, shape, 10f, out var h);
        Assert.True(near);
        Assert.Equal(0f, h.Distance);
        AssertNear(-Vector3.UnitX, h.Normal);
    }

    [Fact]
    public void Thin_sphere_cast_matches_the_ray()
    {
        var box = WorldShape.OfBox(new BoxShape(new Vector3(0, 0, 0.6f), Quaternion.Identity, new Vector3(0.05f)));
        Assert.True(SweepIntersect.Shape(Vector3.Zero, Vector3.UnitZ, 0.001f, box, 1f, out var h));
        // The near face is at 0.6 - 0.05 = 0.55, and the sphere's radius takes off another 0.001.
        // A limit of 0.5 therefore falls short.
        Assert.Equal(0.549f, h.Distance, 3);
        Assert.False(SweepIntersect.Shape(Vector3.Zero, Vector3.UnitZ, 0.001f, box, 0.5f, out _));
    }

    /// <summary>
    /// The names are keys into PairFixture. Most come as near twins, one case just touching and one
    /// just apart, so an error of a few hundredths flips a result.
    /// </summary>
    public static TheoryData<string, bool> Pairs => new()
    {
        // AABBs of the two turned boxes overlap, the boxes themselves do not.
        { "box45-box45 apart", false },
        { "box45-box45 touching", true },
        { "box-sphere corner gap", false },
        { "box-sphere corner touch", true },
        { "capsule-box crossing", true },
        { "capsule-box diagonal miss", false },
        { "capsule-capsule skew near", true },
        { "capsule-capsule skew far", false },
        { "capsule-sphere", true },
        { "mesh-sphere via box", true },
        { "circle-box2d corner gap", false },
        { "box2d-box2d turned overlap", true },
        { "box2d-box2d turned apart", false },
        { "circle-box 2d vs 3d never", false },
    };

    /// <summary>
    /// Both argument orders are tried, because a pair of different shape kinds must give the same
    /// answer whichever comes first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pair_overlap(string name, bool expected)
    {
        var (a, b) = PairFixture(name);
        Assert.Equal(expected, ShapeOverlap.Pair(a, b));
        Assert.Equal(expected, ShapeOverlap.Pair(b, a));
    }

    /// <summary>
    /// Gaps to compare with the radii: the box corner is 0.4 * sqrt(3) = 0.693 from the sphere's
    /// centre, between 0.65 and 0.7. The skew capsules' radii add up to 0.55, against axes 0.5 or
    /// 0.6 apart. The 2D corner gap is 0.4 * sqrt(2) = 0.566, over the radius of 0.5. The turned 2D
    /// square reaches 1.414 and its neighbour 1, so they part beyond 2.414, between 2.3 and 2.5.
    /// </summary>
    private static (WorldShape, WorldShape) PairFixture(string name)
    {
        var turned = Rotations.Euler(0, 45, 0);
        // Distance from the centre to a vertical edge of the turned box, 0.7071. Two such boxes
        // side by side on x meet edge to edge at 1.4142, so the offsets below leave a gap of 0.05
        // or an overlap of 0.01.
        float diag = MathF.Sqrt(2f) * 0.5f;
        // The mesh case expects contact although the sphere is 0.98 from the nearest triangle:
        // Pair treats the mesh as its bounding box, which contains the sphere's centre. The last
        // arm handles the 2D against 3D case, whose shapes share a centre and still must not
        // overlap. It also catches unknown names, so give each new case its own arm.
        return name switch
        {
            "box45-box45 apart" => (WorldShape.OfBox(new BoxShape(Vector3.Zero, turned, new Vector3(0.5f))),
                WorldShape.OfBox(new BoxShape(new Vector3(2 * diag + 0.05f, 0, 0), turned, new Vector3(0.5f)))),
            "box45-box45 touching" => (WorldShape.OfBox(new BoxShape(Vector3.Zero, turned, new Vector3(0.5f))),
                WorldShape.OfBox(new BoxShape(new Vector3(2 * diag - 0.01f, 0, 0), turned, new Vector3(0.5f)))),
            "box-sphere corner gap" => (WorldShape.OfBox(new BoxShape(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f))),
                WorldShape.OfSphere(new SphereShape(new Vector3(0.9f, 0.9f, 0.9f), 0.65f))),
            "box-sphere corner touch" => (WorldShape.OfBox(new BoxShape(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f))),
                WorldShape.OfSphere(new SphereShape(new Vector3(0.9f, 0.9f, 0.9f), 0.7f))),
            "capsule-box crossing" => (WorldShape.OfCapsule(new CapsuleShape(new(-3, 0, 0), new(3, 0, 0), 0.1f)),
                WorldShape.OfBox(new BoxShape(Vector3.Zero, turned, new Vector3(0.5f)))),
            // Passes 0.2 beyond the box's top edge along a diagonal.
            "capsule-box diagonal miss" => (WorldShape.OfCapsule(new CapsuleShape(new(-3, 0.7f, 3), new(3, 0.7f, -3), 0.15f)),
                WorldShape.OfBox(new BoxShape(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f)))),
            "capsule-capsule skew near" => (WorldShape.OfCapsule(new CapsuleShape(new(-1, 0, 0), new(1, 0, 0), 0.3f)),
                WorldShape.OfCapsule(new CapsuleShape(new(0, 0.5f, -1), new(0, 0.5f, 1), 0.25f))),
            "capsule-capsule skew far" => (WorldShape.OfCapsule(new CapsuleShape(new(-1, 0, 0), new(1, 0, 0), 0.3f)),
                WorldShape.OfCapsule(new CapsuleShape(new(0, 0.6f, -1), new(0, 0.6f, 1), 0.25f))),
            "capsule-sphere" => (WorldShape.OfCapsule(new CapsuleShape(new(0, -1, 0), new(0, 1, 0), 0.5f)),
                WorldShape.OfSphere(new SphereShape(new Vector3(0, 1.9f, 0), 0.5f))),
            "mesh-sphere via box" => (WorldShape.OfMesh(Tetrahedron(Matrix4x4.Identity)),
                WorldShape.OfSphere(new SphereShape(new Vector3(0.9f, 0.9f, 0.9f), 0.1f))),
            "circle-box2d corner gap" => (WorldShape.OfCircle2D(new CircleShape2D(new Vector2(1.4f, 1.4f), 0.5f)),
                WorldShape.OfBox2D(new BoxShape2D(Vector2.Zero, 0f, new Vector2(1f)))),
            "box2d-box2d turned overlap" => (WorldShape.OfBox2D(new BoxShape2D(Vector2.Zero, MathF.PI / 4, new Vector2(1f))),
                WorldShape.OfBox2D(new BoxShape2D(new Vector2(2.3f, 0), 0f, new Vector2(1f)))),
            "box2d-box2d turned apart" => (WorldShape.OfBox2D(new BoxShape2D(Vector2.Zero, MathF.PI / 4, new Vector2(1f))),
                WorldShape.OfBox2D(new BoxShape2D(new Vector2(2.5f, 0), 0f, new Vector2(1f)))),
            _ => (WorldShape.OfCircle2D(new CircleShape2D(Vector2.Zero, 1f)),
                WorldShape.OfBox(new BoxShape(Vector3.Zero, Quaternion.Identity, new Vector3(1f)))),
        };
    }

    /// <summary>
    /// The sampled minimum can be no smaller than the true one. Segments are at most 6 long, so
    /// 2000 steps put samples within 0.003 of each other, fine enough for two decimals.
    /// </summary>
    [Fact]
    public void Segment_box_distance_matches_sampling()
    {
        var rng = new Random(3);
        var box = new BoxShape(new Vector3(0.2f, 0.1f, 0), Rotations.Euler(30, 60, 15), new Vector3(0.6f, 0.3f, 0.9f));
        for (int n = 0; n < 200; n++)
        {
            var a = RandomOnSphere(rng) * 3f;
            var b = RandomOnSphere(rng) * 3f;
            float sampled = float.MaxValue;
            for (int i = 0; i <= 2000; i++)
                sampled = MathF.Min(sampled, Closest.PointBoxSquared(Vector3.Lerp(a, b, i / 2000f), box));
            // Both helpers return squared distances; the roots are compared so that the precision
            // applies to lengths.
            Assert.Equal(MathF.Sqrt(sampled), MathF.Sqrt(Closest.SegmentBoxSquared(a, b, box)), 2);
        }
    }

    [Fact]
    public void Query_sphere_against_mesh_uses_its_triangles()
    {
        // Near the tetrahedron's bounding-box corner but 0.98 from its slanted face.
        var mesh = WorldShape.OfMesh(Tetrahedron(Matrix4x4.Identity));
        // The centre lies inside the mesh's bounding box, so a test against the box would wrongly
        // report contact at 0.3. This query is stricter than ShapeOverlap.Pair, which does use the
        // box.
        Assert.False(ShapeOverlap.Sphere(new Vector3(0.9f, 0.9f, 0.9f), 0.3f, mesh));
        Assert.True(ShapeOverlap.Sphere(new Vector3(0.9f, 0.9f, 0.9f), 1.0f, mesh));
    }

    [Fact]
    public void Sweep_and_prune_finds_exactly_the_overlapping_bounds()
    {
        var rng = new Random(11);
        var bounds = new List<Aabb>();
        for (int i = 0; i < 120; i++)
        {
            var c = new Vector3((float)rng.NextDouble() * 20, (float)rng.NextDouble() * 5, (float)rng.NextDouble() * 20);
            var e = new Vector3(0.2f + (float)rng.NextDouble(), 0.2f + (float)rng.NextDouble(), 0.2f + (float)rng.NextDouble());
            bounds.Add(Aabb.FromCenterExtents(c, e));
        }
        // A thin bar crossing the whole x range, which a sweep along x has to keep open past all
        // the other boxes.
        bounds.Add(new Aabb(new Vector3(-100, 0, 0), new Vector3(100, 0.1f, 0.1f)));
        bounds.Add(Flat.Bounds(new Vector2(3, 3), new Vector2(4, 4)));
        // Brute-force reference: all pairs with i < j, so FindPairs must also report the lower
        // index first to match.
        var expected = new HashSet<(int, int)>();
        for (int i = 0; i < bounds.Count; i++)
            for (int j = i + 1; j < bounds.Count; j++)
                if (bounds[i].Intersects(bounds[j]))
                    expected.Add((i, j));
        // A list rather than a set, so a pair reported twice raises the count. SetEquals alone
        // would ignore duplicates.
        var found = new List<(int, int)>();
        var sap = new SweepAndPrune();
        sap.FindPairs(bounds, (i, j) => found.Add((i, j)));
        Assert.Equal(expected.Count, found.Count);
        Assert.True(expected.SetEquals(found));
        // Guards against bounds so sparse that two empty results would agree.
        Assert.NotEmpty(expected);
    }

    /// <summary>
    /// Returns a random unit vector. Points are drawn in a cube and those outside the unit ball are
    /// rejected, since normalizing them would favour the cube's corners. Points within 0.1 of the
    /// centre are dropped too, which keeps the division away from zero. The number of draws varies,
    /// so adding a call shifts all later values from the same generator.
    /// </summary>
    private static Vector3 RandomOnSphere(Random rng)
    {
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            float l = v.Length();
            if (l > 0.1f && l <= 1f)
                return v / l;
        }
    }
}
