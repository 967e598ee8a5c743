/*
 * Checks the geometry that Mesh supplies to rendering and picking. Built-in primitives are
 * measured against a table of sizes and tested triangle by triangle for winding, and the box's
 * texture coordinates must agree with RayIntersect.FaceUv. A hand-built mesh then shows how
 * Version and Bounds react to edits.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Full sizes, not half extents. Quad is flat in z and Plane is flat in y.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Sizes => new()
    {
        { PrimitiveType.Box, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveType.Quad, new Vector3(1, 1, 0) },
        { PrimitiveType.Plane, new Vector3(10, 0, 10) },
        { PrimitiveType.Cone, new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Primitives_have_their_size_and_every_face_winds_toward_its_normals(PrimitiveType type, Vector3 size)
    {
        var m = Mesh.Primitive(type);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
        Assert.True(Vector3.Distance(size, m.Bounds.Size) < 1e-3f, $"{type} size {m.Bounds.Size}");
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        var t = m.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var v = m.Vertices;
            // The cross product of two edges points to the side the triangle winds toward. The
            // strict comparison with zero below also fails a triangle with no area, whose cross
            // product is zero.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{type} triangle {i / 3} winds inward");
        }
    }

    [Theory]
    [InlineData(BoxFace.PositiveX)]
    [InlineData(BoxFace.NegativeX)]
    [InlineData(BoxFace.PositiveY)]
    [InlineData(BoxFace.NegativeY)]
    [InlineData(BoxFace.PositiveZ)]
    [InlineData(BoxFace.NegativeZ)]
    public void Box_face_texture_coordinates_match_the_ray_hit_coordinates(BoxFace face)
    {
        // A texel painted at a hit's UV must be drawn where the ray hit.
        var m = Mesh.Primitive(PrimitiveType.Box);
        var normal = face switch
        {
            BoxFace.PositiveX => Vector3.UnitX, BoxFace.NegativeX => -Vector3.UnitX,
            BoxFace.PositiveY => Vector3.UnitY, BoxFace.NegativeY => -Vector3.UnitY,
            BoxFace.PositiveZ => Vector3.UnitZ, _ => -Vector3.UnitZ,
        };
        var checkedCorners = 0;
        for (var i = 0; i < m.VertexCount; i++)
        {
            if (m.Normals[i] != normal) continue;
            // The corner itself serves as the hit point; 0.5 is the half extent of the 1×1×1 box.
            var expected = RayIntersect.FaceUv(face, m.Vertices[i], new Vector3(0.5f));
            Assert.True(Vector2.Distance(expected, m.Uv[i]) < 1e-4f, $"{face} corner {m.Vertices[i]}: mesh {m.Uv[i]}, ray {expected}");
            checkedCorners++;
        }
        // Four matches mean the face has its own corner vertices, and that the loop did not pass
        // by matching nothing.
        Assert.Equal(4, checkedCorners);
    }

    [Fact]
    public void Each_change_raises_the_version_and_bounds_follow_the_vertices()
    {
        var m = new Mesh("custom") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0, 2, 0) } };
        var v0 = m.Version;
        m.Triangles = new[] { 0, 1, 2 };
        Assert.True(m.Version > v0);
        Assert.Equal(new Vector3(1, 2, 0), m.Bounds.Size);
        var v1 = m.Version;
        // Writing an array element goes past the Vertices setter, so MarkChanged has to announce
        // it; after that the height reads 4 instead of 2.
        m.Vertices[2] = new Vector3(0, 4, 0);
        m.MarkChanged();
        Assert.True(m.Version > v1);
        Assert.Equal(4f, m.Bounds.Size.Y);
        // Two indices do not make a whole triangle, so the setter rejects the array.
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });
    }
}
