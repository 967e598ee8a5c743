/*
 * Decides whether shapes overlap, comparing squared distances where a round shape is involved and
 * separating axes between boxes. Sphere answers for a query sphere and DistanceSquared gives a
 * sort key for a point, both by switching on the shape's kind. Pair takes two shapes, sends 2D
 * ones to Pair2D and puts 3D ones in a fixed order so each combination is written once. Nearest
 * points come from Closest, and no state is kept.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>
/// Overlap tests. Touching counts as overlapping. For pairs of shapes a mesh stands as its oriented bounding box;
/// a query sphere against a mesh is tested against its triangles.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Whether a query sphere touches the shape (3D shapes only).</summary>
    public static bool Sphere(Vector3 c, float r, in WorldShape s)
    {
        float r2 = r * r;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                // Adding the radii reduces two spheres to a point against one larger sphere; the
                // capsule case does the same from the nearest point on its axis.
                return WithinSq(c, s.Sphere.Center, r + s.Sphere.Radius);
            case ShapeKind.Capsule:
                return WithinSq(c, Closest.OnSegment(c, s.Capsule.A, s.Capsule.B), r + s.Capsule.Radius);
            case ShapeKind.Box:
                return Closest.PointBoxSquared(c, s.Box) <= r2;
            case ShapeKind.Mesh:
                // A cheap rejection before the triangles are searched: the centre, as a box of no
                // size, must lie in the bounds widened by r.
                if (!s.Box.Bounds.Expanded(r).Intersects(Aabb.FromCenterExtents(c, Vector3.Zero)))
                    return false;
                // Only the distance to the surface counts, so a sphere floating inside a closed
                // mesh without reaching a triangle does not overlap it.
                return (Closest.OnMesh(c, s.Mesh!, out _) - c).LengthSquared() <= r2;
            default:
                return false;
        }
    }

    /// <summary>Distance from a point to a 3D shape's surface or inside (0 inside solids); used to sort overlaps.</summary>
    public static float DistanceSquared(Vector3 p, in WorldShape s) => s.Kind switch
    {
        ShapeKind.Sphere => Sq(MathF.Max(0f, Vector3.Distance(p, s.Sphere.Center) - s.Sphere.Radius)),
        ShapeKind.Capsule => Sq(MathF.Max(0f, Vector3.Distance(p, Closest.OnSegment(p, s.Capsule.A, s.Capsule.B)) - s.Capsule.Radius)),
        ShapeKind.Box => Closest.PointBoxSquared(p, s.Box),
        ShapeKind.Mesh => (Closest.OnMesh(p, s.Mesh!, out _) - p).LengthSquared(),
        _ => float.MaxValue,
    };

    /// <summary>Whether two shapes overlap. 2D shapes only meet 2D shapes.</summary>
    public static bool Pair(in WorldShape a, in WorldShape b)
    {
        if (a.Is2D != b.Is2D)
            return false;
        if (a.Is2D)
            return Pair2D(a, b);
        // After this step only sphere, capsule and box remain, and a mesh is read through its Box
        // below.
        var ka = Solid(a.Kind);
        var kb = Solid(b.Kind);
        // Swapping puts the lower kind first, so box against sphere is handled as sphere against
        // box. The second call is already in order, so the recursion stops there.
        if (ka > kb)
            return Pair(b, a);
        // The discards in the sphere and capsule arms can only be a box, and the last arm is box
        // against box. The capsule arm checks bounds first to avoid the costlier segment distance.
        return (ka, kb) switch
        {
            (ShapeKind.Sphere, ShapeKind.Sphere) => WithinSq(a.Sphere.Center, b.Sphere.Center, a.Sphere.Radius + b.Sphere.Radius),
            (ShapeKind.Sphere, ShapeKind.Capsule) => WithinSq(a.Sphere.Center, Closest.OnSegment(a.Sphere.Center, b.Capsule.A, b.Capsule.B), a.Sphere.Radius + b.Capsule.Radius),
            (ShapeKind.Sphere, _) => Closest.PointBoxSquared(a.Sphere.Center, b.Box) <= a.Sphere.Radius * a.Sphere.Radius,
            (ShapeKind.Capsule, ShapeKind.Capsule) => Closest.SegmentSegment(a.Capsule.A, a.Capsule.B, b.Capsule.A, b.Capsule.B, out _, out _) <= Sq(a.Capsule.Radius + b.Capsule.Radius),
            (ShapeKind.Capsule, _) => a.Capsule.Bounds.Intersects(b.Box.Bounds) && Closest.SegmentBoxSquared(a.Capsule.A, a.Capsule.B, b.Box) <= Sq(a.Capsule.Radius),
            _ => Boxes(a.Box, b.Box),
        };
    }

    // Meshes pair as their boxes.
    private static ShapeKind Solid(ShapeKind k) => k == ShapeKind.Mesh ? ShapeKind.Box : k;

    /// <summary>Separating-axis test of two oriented boxes (the 15 axes).</summary>
    public static bool Boxes(in BoxShape a, in BoxShape b)
    {
        // Two nearly parallel edges have a cross product close to zero, where rounding alone could
        // appear to separate the boxes. This slack prevents that.
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Entry i * 3 + j is the cosine between axis i of a and axis j of b, so b can be
                // measured in a's frame.
                r[i * 3 + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        var dw = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(dw, a.AxisX), Vector3.Dot(dw, a.AxisY), Vector3.Dot(dw, a.AxisZ));
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        // Face axes of a: the boxes are apart if the centre offset exceeds both projected half
        // sizes. Aligned boxes with half extents of 1 and centres 2 apart compare 2 with slightly
        // over 2, so they touch.
        for (int i = 0; i < 3; i++)
        {
            float ra = ea[i];
            float rb = eb.X * absR[i * 3] + eb.Y * absR[i * 3 + 1] + eb.Z * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb)
                return false;
        }
        // Face axes of b, reading the matrix by column and projecting the offset onto b's axis.
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * absR[j] + ea.Y * absR[3 + j] + ea.Z * absR[6 + j];
            float rb = eb[j];
            float tj = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(tj) > ra + rb)
                return false;
        }
        // Cross products of an edge of a with an edge of b, needed for boxes that meet edge to
        // edge. The axes are not normalised, which is harmless because both sides of the
        // comparison scale alike.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                    return false;
            }
        }
        // Both boxes are convex, so with no separating axis among the 15 they must overlap.
        return true;
    }

    /// <summary>
    /// A mixed pair is passed to CircleBox with the circle first, whichever side it came from.
    /// </summary>
    private static bool Pair2D(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Circle2D && b.Kind == ShapeKind.Circle2D)
            return Vector2.DistanceSquared(a.Circle2D.Center, b.Circle2D.Center) <= Sq(a.Circle2D.Radius + b.Circle2D.Radius);
        if (a.Kind == ShapeKind.Circle2D)
            return CircleBox(a.Circle2D, b.Box2D);
        if (b.Kind == ShapeKind.Circle2D)
            return CircleBox(b.Circle2D, a.Box2D);
        return Boxes2D(a.Box2D, b.Box2D);
    }

    public static bool CircleBox(in CircleShape2D c, in BoxShape2D box) =>
        Vector2.DistanceSquared(box.ClosestPoint(c.Center), c.Center) <= c.Radius * c.Radius;

    /// <summary>
    /// In 2D the face directions of both rectangles are the only axes to check; no edge cross
    /// products are needed.
    /// </summary>
    public static bool Boxes2D(in BoxShape2D a, in BoxShape2D b)
    {
        var d = b.Center - a.Center;
        foreach (var axis in stackalloc[] { a.AxisX, a.AxisY, b.AxisX, b.AxisY })
        {
            float ra = a.HalfExtents.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfExtents.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
            float rb = b.HalfExtents.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfExtents.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
            // The small slack keeps touching rectangles overlapping despite rounding.
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + 1e-6f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Squaring loses the sign, so dist must not be negative.
    /// </summary>
    private static bool WithinSq(Vector3 a, Vector3 b, float dist) => (a - b).LengthSquared() <= dist * dist;

    private static float Sq(float x) => x * x;
}
