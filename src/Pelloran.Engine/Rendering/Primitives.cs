/*
 * Turns a primitive kind into a new mesh whose positions, normals and UVs are computed from
 * formulas. Build picks a shape method, which appends vertices to a Builder and joins them by the
 * indices it gets back, and ToMesh then copies the result out. Shape methods may list corners in
 * either rotation, because the Builder settles winding from the vertex normals. Nothing is kept
 * between calls; Mesh.Primitive does the caching and calls in under its lock.
 */
using System.Numerics;

namespace Pelloran.Engine.Rendering;

/// <summary>Builds the primitive meshes once, with smooth normals on curved sides and hard edges at caps.</summary>
internal static class Primitives
{
    /// <summary>
    /// Shared by the cylinder, the cone and their discs, so cap rims land on the side edges; 24
    /// gives 15° steps.
    /// </summary>
    private const int Segments = 24;
    // Spheres and capsules are the most repeated curved shapes (lamps, trees, heads): at the sizes they are seen,
    // a coarser grid looks the same and costs half the triangles.
    private const int SphereSegments = 16;
    /// <summary>
    /// Must stay even: Sphere takes Rings / 2 as the equator row, and an odd count would cut the
    /// capsule's halves off the equator.
    /// </summary>
    private const int Rings = 12;

    /// <summary>
    /// A new PrimitiveType member needs a case here, or its first use throws.
    /// </summary>
    public static Mesh Build(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Box: Box(b); break;
            case PrimitiveType.Sphere: Sphere(b, 0.5f, 0f); break;
            case PrimitiveType.Capsule: Sphere(b, 0.5f, 0.5f); break;
            case PrimitiveType.Cylinder: Cylinder(b); break;
            case PrimitiveType.Quad: Flat(b, Vector3.Zero, new Vector3(0, 0, -1), Vector3.UnitY, 1f); break;
            case PrimitiveType.Plane: Flat(b, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 10f); break;
            case PrimitiveType.Cone: Cone(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
        return b.ToMesh(type.ToString());
    }

    private static void Box(Builder b)
    {
        // Each face's right axis is normal × up, which matches the ray-hit UV of box faces.
        Flat(b, new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY, 1f);
        Flat(b, new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY, 1f);
        Flat(b, new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ, 1f);
        Flat(b, new Vector3(0, -0.5f, 0), -Vector3.UnitY, -Vector3.UnitZ, 1f);
        Flat(b, new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY, 1f);
        Flat(b, new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 1f);
    }

    /// <summary>
    /// Expects normal and up to be perpendicular unit vectors. For the quad, normal -z and up +y
    /// give right +x, so i0 is (-0.5, -0.5, 0). Faces share no vertices, which keeps a box's edges
    /// hard at the cost of 24 vertices.
    /// </summary>
    private static void Flat(Builder b, Vector3 center, Vector3 normal, Vector3 up, float size)
    {
        var right = Vector3.Cross(normal, up);
        var h = size * 0.5f;
        var i0 = b.Vertex(center - right * h - up * h, normal, new Vector2(0, 0));
        var i1 = b.Vertex(center - right * h + up * h, normal, new Vector2(0, 1));
        var i2 = b.Vertex(center + right * h + up * h, normal, new Vector2(1, 1));
        var i3 = b.Vertex(center + right * h - up * h, normal, new Vector2(1, 0));
        b.Quad(i0, i1, i2, i3);
    }

    /// <summary>A latitude-longitude sphere; a non-zero stretch splits it at the equator into a capsule.</summary>
    private static void Sphere(Builder b, float r, float stretch)
    {
        var rows = new List<(float Theta, float Offset)>();
        if (stretch == 0)
            for (var i = 0; i <= Rings; i++) rows.Add((MathF.PI * i / Rings, 0));
        else
        {
            // The equator is added twice, at +stretch and -stretch, so the strip joining those two
            // rows becomes the capsule's straight side. That makes 14 rows, against 13 for the
            // sphere.
            for (var i = 0; i <= Rings / 2; i++) rows.Add((MathF.PI * i / Rings, stretch));
            for (var i = Rings / 2; i <= Rings; i++) rows.Add((MathF.PI * i / Rings, -stretch));
        }
        var total = 2 * (r + stretch);
        var start = b.Count;
        for (var row = 0; row < rows.Count; row++)
        {
            var (theta, offset) = rows[row];
            // Runs one past the last segment: the seam column repeats the first position with u =
            // 1 instead of 0, so the texture doesn't run backwards across the final strip.
            for (var s = 0; s <= SphereSegments; s++)
            {
                var phi = 2 * MathF.PI * s / SphereSegments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * r + new Vector3(0, offset, 0);
                b.Vertex(p, n, new Vector2((float)s / SphereSegments, (p.Y + total / 2) / total));
            }
        }
        for (var row = 0; row < rows.Count - 1; row++)
            for (var s = 0; s < SphereSegments; s++)
            {
                // A row holds SphereSegments + 1 = 17 vertices, so c lies directly below a in the
                // next row.
                int a = start + row * (SphereSegments + 1) + s, c = a + SphereSegments + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
    }

    private static void Cylinder(Builder b)
    {
        // h is half the height, so the sides run from -1 to 1.
        const float r = 0.5f, h = 1f;
        var start = b.Count;
        for (var s = 0; s <= Segments; s++)
        {
            var phi = 2 * MathF.PI * s / Segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var u = (float)s / Segments;
            b.Vertex(n * r + new Vector3(0, -h, 0), n, new Vector2(u, 0));
            b.Vertex(n * r + new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (var s = 0; s < Segments; s++)
        {
            // Columns are stored as bottom, top pairs: a and a + 1 are this column, a + 2 and a +
            // 3 the next.
            var a = start + s * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        Disc(b, h, r, Vector3.UnitY);
        Disc(b, -h, r, -Vector3.UnitY);
    }

    private static void Cone(Builder b)
    {
        const float r = 0.5f;
        for (var s = 0; s < Segments; s++)
        {
            float p0 = 2 * MathF.PI * s / Segments, p1 = 2 * MathF.PI * (s + 1) / Segments, pm = (p0 + p1) / 2;
            // Side normals lean up by the slope: radius 0.5 over height 1.
            Vector3 N(float phi) => Vector3.Normalize(new Vector3(MathF.Cos(phi), r, MathF.Sin(phi)));
            var i0 = b.Vertex(new Vector3(MathF.Cos(p0) * r, -0.5f, MathF.Sin(p0) * r), N(p0), new Vector2((float)s / Segments, 0));
            var i1 = b.Vertex(new Vector3(MathF.Cos(p1) * r, -0.5f, MathF.Sin(p1) * r), N(p1), new Vector2((float)(s + 1) / Segments, 0));
            // The tip is repeated per segment, since each side needs its own normal and u there;
            // both come from the segment's middle, such as 7.5° for the first.
            var apex = b.Vertex(new Vector3(0, 0.5f, 0), N(pm), new Vector2((s + 0.5f) / Segments, 1));
            b.Triangle(i0, i1, apex);
        }
        Disc(b, -0.5f, r, -Vector3.UnitY);
    }

    /// <summary>
    /// Adds its own rim rather than reusing the side's, whose normals point outward instead of
    /// along the axis.
    /// </summary>
    private static void Disc(Builder b, float y, float r, Vector3 normal)
    {
        var center = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = b.Count;
        for (var s = 0; s <= Segments; s++)
        {
            var phi = 2 * MathF.PI * s / Segments;
            float c = MathF.Cos(phi), sn = MathF.Sin(phi);
            b.Vertex(new Vector3(c * r, y, sn * r), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (var s = 0; s < Segments; s++) b.Triangle(center, first + s, first + s + 1);
    }

    /// <summary>
    /// The position, normal and UV lists grow in step, so one index addresses all three; Count is
    /// therefore the index the next vertex will get.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _p.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p); _n.Add(n); _uv.Add(uv);
            return _p.Count - 1;
        }

        /// <summary>Adds a triangle wound as a front face toward its vertex normals; drops slivers at poles.</summary>
        public void Triangle(int a, int b, int c)
        {
            var g = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            // A small threshold rather than zero, because the sine of a float π is not exactly 0
            // and the bottom pole's points differ slightly.
            if (g.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(g, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        /// <summary>
        /// Corners go around the perimeter, split along a–c. Each half is tested separately, so a
        /// quad touching a pole keeps its one real triangle.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh ToMesh(string name)
        {
            // Assigning Vertices also computes the mesh's Bounds, which MeshRenderer uses for its
            // world bounds.
            var m = new Mesh(name) { Vertices = _p.ToArray() };
            m.Normals = _n.ToArray();
            m.Uv = _uv.ToArray();
            m.Triangles = _t.ToArray();
            return m;
        }
    }
}
