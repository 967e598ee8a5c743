/*
 * Checks the 3D and 2D ray queries against distances, points, normals and texture coordinates
 * worked out by hand. Solid shapes go through ShapeRaycast.Shape, with ShapeFor turning a case
 * name into the shape to hit; boxes, quads, meshes and the 2D shapes call RayIntersect directly,
 * because their uv, atlas or inside-start results need closer checks. Theory data supplies the
 * rays, and the AssertNear helpers compare vectors within a tolerance. The tests share just
 * immutable fixtures, so they can run in any order.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Colliders;

public class RayIntersectTests
{
    /// <summary>
    /// Half extents of 0.5 put the faces at ±0.5, so a face's uv is the in-plane coordinate,
    /// negated on some faces, plus 0.5.
    /// </summary>
    private static readonly BoxShape UnitBox = new(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));

    /// <summary>
    /// The name picks the shape in ShapeFor, so its wording matters. For the slanted cap, x = 0.3
    /// on a radius of 0.5 leaves sqrt(0.25 - 0.09) = 0.4 of height: the ray meets y = -1.4 after
    /// 3.6, with normal (0.6, -0.8, 0). The rotated box has its corner at x = -0.7071; the ray's z
    /// of 0.1 moves the hit off that edge onto one face, at x = -0.6071, so the normal is
    /// unambiguous.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> SolidHits => new()
    {
        // name, origin, direction, expected distance, expected normal
        { "sphere front", new(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "capsule side", new(-5, 0.5f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule top cap", new(0, 5, 0), -Vector3.UnitY, 3.5f, Vector3.UnitY },
        { "capsule bottom cap slanted", new(0.3f, -5, 0), Vector3.UnitY, 5f - 1f - MathF.Sqrt(0.25f - 0.09f), Vector3.Normalize(new Vector3(0.3f, -MathF.Sqrt(0.25f - 0.09f), 0)) },
        { "box top", new(0.2f, 3, 0.1f), -Vector3.UnitY, 2.5f, Vector3.UnitY },
        { "box rotated 45 near corner", new(-5, 0, 0.1f), Vector3.UnitX, 5f - (MathF.Sqrt(0.5f) - 0.1f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
    };

    /// <summary>
    /// Matches on parts of the name, first arm first. Names that match no earlier arm get the
    /// upright unit box, so a new shape needs its own arm or its cases will test that box.
    /// </summary>
    private static WorldShape ShapeFor(string name) => name switch
    {
        _ when name.StartsWith("sphere") => WorldShape.OfSphere(new SphereShape(Vector3.Zero, 1f)),
        // Vertical capsule: height 3, radius 0.5.
        _ when name.StartsWith("capsule") => WorldShape.OfCapsule(new CapsuleShape(new(0, -1, 0), new(0, 1, 0), 0.5f)),
        _ when name.Contains("rotated") => WorldShape.OfBox(new BoxShape(Vector3.Zero, Rotations.Euler(0, 45, 0), new Vector3(0.5f))),
        _ => WorldShape.OfBox(UnitBox),
    };

    [Theory]
    [MemberData(nameof(SolidHits))]
    public void Ray_hits_solid_at_expected_distance_and_normal(string name, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var shape = ShapeFor(name);
        Assert.True(ShapeRaycast.Shape(origin, dir, shape, 100f, out var hit), name);
        // The 4 is a number of decimal places, not a tolerance.
        Assert.Equal(distance, hit.Distance, 4);
        // Built from the expected distance, not the reported one, so the hit point is checked
        // independently of hit.Distance.
        AssertNear(origin + dir * distance, hit.Point);
        AssertNear(normal, hit.Normal);
        // The same ray stopped just short of the surface misses.
        Assert.False(ShapeRaycast.Shape(origin, dir, shape, distance - 0.01f, out _), name + " short");
    }

    /// <summary>
    /// The start (0.1, 0.1, 0) lies within all three solids. The ray does cross the surface on its
    /// way out, but an exit must not count as a hit. The 2D queries below differ: they report
    /// distance 0 from inside.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void Ray_starting_inside_a_solid_misses_it(string name)
    {
        Assert.False(ShapeRaycast.Shape(new Vector3(0.1f, 0.1f, 0), Vector3.UnitX, ShapeFor(name), 100f, out _));
    }

    /// <summary>
    /// The line through this ray does cross each shape, but behind the origin, so a solver that
    /// accepts negative distances would fail here.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void Ray_pointing_away_misses(string name)
    {
        Assert.False(ShapeRaycast.Shape(new Vector3(0, 0, -5), -Vector3.UnitZ, ShapeFor(name), 100f, out _));
    }

    // Each face seen from outside: u grows to the viewer's right, v upward; the point sits at face uv (0.25, 0.75).
    public static TheoryData<BoxFace, Vector3, Vector3> Faces => new()
    {
        { BoxFace.NegativeZ, new(-0.25f, 0.25f, -3), Vector3.UnitZ },
        { BoxFace.PositiveZ, new(0.25f, 0.25f, 3), -Vector3.UnitZ },
        { BoxFace.PositiveX, new(3, 0.25f, -0.25f), -Vector3.UnitX },
        { BoxFace.NegativeX, new(-3, 0.25f, 0.25f), Vector3.UnitX },
        { BoxFace.PositiveY, new(-0.25f, 3, 0.25f), -Vector3.UnitY },
        { BoxFace.NegativeY, new(-0.25f, -3, -0.25f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Box_faces_report_uv_from_their_bottom_left(BoxFace face, Vector3 origin, Vector3 dir)
    {
        // Without atlas rects the uv is the plain 0..1 position on the face.
        Assert.True(RayIntersect.Box(origin, dir, UnitBox, null, 10f, out var hit));
        AssertNear(new Vector2(0.25f, 0.75f), hit.TextureCoord);
        AssertNear(-dir, hit.Normal);

        // With an atlas, the face's 0..1 lands inside its own rect.
        var rects = new UvRect[6];
        // Six rects side by side in the upper half of the texture, each a sixth wide, indexed by
        // the face's enum value.
        for (int i = 0; i < 6; i++)
            rects[i] = new UvRect(i / 6f, 0.5f, 1 / 6f, 0.5f);
        Assert.True(RayIntersect.Box(origin, dir, UnitBox, rects, 10f, out var atlasHit));
        // The plain uv (0.25, 0.75) is scaled and shifted into the rect: for face value 2, u =
        // 2.25 / 6 = 0.375, and v = 0.5 + 0.375 = 0.875 for every face.
        AssertNear(new Vector2(((int)face + 0.25f) / 6f, 0.5f + 0.75f * 0.5f), atlasHit.TextureCoord);
    }

    [Fact]
    public void Box_uv_follows_rotation_and_size()
    {
        // Turned 90° about y: local +x runs along world -z and the local -z face looks along world -x.
        var box = new BoxShape(new Vector3(10, 0, 0), Rotations.Euler(0, 90, 0), new Vector3(2, 1, 0.5f));
        // The turn brings the local z half extent of 0.5 onto world x, so the near face stands at
        // 10 - 0.5 = 9.5.
        Assert.True(RayIntersect.Box(new Vector3(0, 0.5f, 1f), Vector3.UnitX, box, null, 100f, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);
        // local point: x = -1 (world z = 1), y = 0.5 -> u = (-1/2 + 1)/2 = 0.25, v = 0.75.
        AssertNear(new Vector2(0.25f, 0.75f), hit.TextureCoord);
    }

    [Fact]
    public void Quad_reports_uv_at_hit_point()
    {
        // A unit quad facing -z; the hit at uv (0.25, 0.75) is a quarter in from the left and three quarters up.
        var center = new Vector3(0, 1, 2);
        // The two vectors after the centre are half edges: the quad spans x from -0.5 to 0.5 and y
        // from 0.5 to 1.5.
        Assert.True(RayIntersect.Quad(new Vector3(-0.25f, 1.25f, -1), Vector3.UnitZ, center, new(0.5f, 0, 0), new(0, 0.5f, 0), 10f, out var hit));
        Assert.Equal(3f, hit.Distance, 5);
        AssertNear(new Vector2(0.25f, 0.75f), hit.TextureCoord);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        // x = 0.6 is 0.1 past the quad's edge, though still on its plane.
        Assert.False(RayIntersect.Quad(new Vector3(0.6f, 1, -1), Vector3.UnitZ, center, new(0.5f, 0, 0), new(0, 0.5f, 0), 10f, out _));
    }

    [Fact]
    public void Mesh_uv_is_barycentric_and_nearest_triangle_wins()
    {
        // A quad in two triangles, and a second copy behind it with different UVs.
        var verts = new Vector3[]
        {
            new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0),
            new(-0.5f, -0.5f, 1), new(-0.5f, 0.5f, 1), new(0.5f, 0.5f, 1), new(0.5f, -0.5f, 1),
        };
        var uv = new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(9, 9), new(9, 9), new(9, 9), new(9, 9) };
        // The far copy's triangles come first, so a search that stopped at its first hit would
        // return uv (9, 9) and fail.
        var tris = new[] { 4, 5, 6, 4, 6, 7, 0, 1, 2, 0, 2, 3 };
        // Scale applies before translation, so the copies land at z = 5 and z = 2 + 5 = 7, and x
        // and y run from -1 to 1.
        var mesh = MeshShape.FromLocal(verts, tris, uv, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0, 0, 5));

        // In local space the hit is (-0.25, 0.25), inside triangle 0, 1, 2 with weights 0.25, 0.5
        // and 0.25, which blend to uv (0.25, 0.75).
        Assert.True(RayIntersect.Mesh(new Vector3(-0.5f, 0.5f, 0), Vector3.UnitZ, mesh, 100f, out var hit));
        Assert.Equal(5f, hit.Distance, 4);
        AssertNear(new Vector2(0.25f, 0.75f), hit.TextureCoord);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        // From behind, the back copy is nearest and its normal faces the ray.
        Assert.True(RayIntersect.Mesh(new Vector3(0.2f, 0.2f, 20), -Vector3.UnitZ, mesh, 100f, out var back));
        // 20 - 7 = 13. The ray meets the diagonal shared by both back triangles, which agree on uv
        // and normal, so either may win.
        Assert.Equal(13f, back.Distance, 4);
        AssertNear(new Vector2(9, 9), back.TextureCoord);
        AssertNear(Vector3.UnitZ, back.Normal);
    }

    /// <summary>
    /// An expected value of -1 stands for a miss; zero or more is the hit distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]        // inside a circle at the origin: hit at the origin
    [InlineData(-5f, 0f, 1f, 0f, 4f)]       // outside: first contact
    [InlineData(-5f, 2f, 1f, 0f, -1f)]      // passes above: miss
    public void Circle2D_ray(float ox, float oy, float dx, float dy, float expected)
    {
        bool hit = RayIntersect.Circle2D(new(ox, oy), new(dx, dy), new CircleShape2D(Vector2.Zero, 1f), 100f, out float t, out _);
        Assert.Equal(expected >= 0, hit);
        if (hit)
            Assert.Equal(expected, t, 4);
    }

    /// <summary>
    /// The turned square reaches sqrt(2) = 1.41421 along each axis, so a ray at y = 1.5 passes
    /// above it, while one at y = 0 meets the corner.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.1f, 1f, 0f, 0f)]
    [InlineData(-5f, 0f, 1f, 0f, 5f - 1.41421f)]
    [InlineData(-5f, 1.5f, 1f, 0f, -1f)]
    public void Box2D_ray_on_a_turned_square(float ox, float oy, float dx, float dy, float expected)
    {
        // A unit-half square turned 45°, so its corner points at -x.
        var box = new BoxShape2D(Vector2.Zero, MathF.PI / 4, new Vector2(1f));
        bool hit = RayIntersect.Box2D(new(ox, oy), new(dx, dy), box, 100f, out float t, out var n);
        Assert.Equal(expected >= 0, hit);
        if (hit)
            Assert.Equal(expected, t, 3);
        // From inside there is no surface contact, so the normal is the reversed ray direction. It
        // is not checked for the corner hit, where two faces meet.
        if (hit && expected == 0)
            Assert.Equal(new Vector2(-1, 0), n);
    }

    /// <summary>
    /// Internal rather than private because SweepAndOverlapTests imports both overloads through a
    /// static using.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    internal static void AssertNear(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
