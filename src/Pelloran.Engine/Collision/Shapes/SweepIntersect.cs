/*
 * Finds the first contact of a moving sphere by tracing its centre as a ray against an enlarged
 * shape. Shape picks the test by kind, and 2D kinds end in NoHit. Each test checks for contact at
 * the start before casting; the order matters because the solid tests in RayIntersect refuse a ray
 * that starts inside. Afterwards the centre's position at impact is turned into a contact point on
 * the shape at its real size, while Distance stays the length the centre travelled.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>
/// A sphere of radius r swept along a unit direction against single shapes: a ray against the shape grown by r.
/// A sphere that already touches the shape hits at distance 0, at the shape's nearest point, facing back along the sweep.
/// </summary>
internal static class SweepIntersect
{
    public static bool Shape(Vector3 o, Vector3 d, float r, in WorldShape shape, float max, out ShapeHit hit) => shape.Kind switch
    {
        ShapeKind.Sphere => Sphere(o, d, r, shape.Sphere, max, out hit),
        ShapeKind.Capsule => Capsule(o, d, r, shape.Capsule, max, out hit),
        ShapeKind.Box => Box(o, d, r, shape.Box, shape.FaceRects, max, out hit),
        ShapeKind.Mesh => Mesh(o, d, r, shape.Mesh!, max, out hit),
        _ => NoHit(out hit),
    };

    public static bool Sphere(Vector3 o, Vector3 d, float r, in SphereShape s, float max, out ShapeHit hit)
    {
        hit = default;
        // With r = 0.5, a target radius of 1 and centres 5 apart head-on, the sum is 1.5 and the
        // centre travels 3.5.
        float sum = s.Radius + r;
        // If the two centres coincide there is no direction between them, so the contact point is
        // placed on the side facing the sweep.
        if ((o - s.Center).LengthSquared() <= sum * sum)
            return Touching(o, d, s.Center + RayIntersect.SafeNormal(o - s.Center, -d) * s.Radius, out hit);
        if (!RayIntersect.Sphere(o, d, s.Center, sum, max, out float t))
            return false;
        var c = o + d * t;
        hit.Normal = RayIntersect.SafeNormal(c - s.Center, -d);
        hit.Distance = t;
        // Uses the shape's own radius, not the sum, to put the contact on its real surface.
        hit.Point = s.Center + hit.Normal * s.Radius;
        return true;
    }

    public static bool Capsule(Vector3 o, Vector3 d, float r, in CapsuleShape cap, float max, out ShapeHit hit)
    {
        hit = default;
        float sum = cap.Radius + r;
        var axisPoint = Closest.OnSegment(o, cap.A, cap.B);
        if ((o - axisPoint).LengthSquared() <= sum * sum)
            return Touching(o, d, axisPoint + RayIntersect.SafeNormal(o - axisPoint, -d) * cap.Radius, out hit);
        if (!RayIntersect.Capsule(o, d, cap.A, cap.B, sum, max, out float t, out var n))
            return false;
        var c = o + d * t;
        // The centre at impact is a full sum away from the axis; stepping out from the axis by the
        // capsule's own radius gives the contact.
        var onAxis = Closest.OnSegment(c, cap.A, cap.B);
        hit.Normal = n;
        hit.Distance = t;
        hit.Point = onAxis + n * cap.Radius;
        return true;
    }

    public static bool Box(Vector3 o, Vector3 d, float r, in BoxShape box, UvRect[]? faceRects, float max, out ShapeHit hit)
    {
        hit = default;
        var near = box.ClosestPoint(o);
        if ((near - o).LengthSquared() <= r * r)
            return Touching(o, d, near, out hit);

        // The box grown by r is three boxes each grown along one axis, plus a capsule on every edge.
        var lo = box.ToLocal(o);
        var ld = box.ToLocalDirection(d);
        var h = box.HalfExtents;
        float best = float.MaxValue;
        // These cover contacts on the faces. Growing all three axes at once would leave square
        // corners that the rounded shape does not have, giving hits too early.
        for (int i = 0; i < 3; i++)
        {
            var grown = h;
            grown[i] += r;
            if (RayIntersect.LocalBox(lo, ld, grown, max, out float t, out _, out _) && t < best)
                best = t;
        }
        // i is the edge's direction and the signs of j and k choose one of four parallel edges, 12
        // in all. The capsules' round ends cover the corners.
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            for (int sj = -1; sj <= 1; sj += 2)
            {
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    var a = Vector3.Zero;
                    a[j] = sj * h[j];
                    a[k] = sk * h[k];
                    // Copied before a[i] is set, so both ends share the j and k offsets and differ
                    // only along i.
                    var b = a;
                    a[i] = -h[i];
                    b[i] = h[i];
                    // A capsule refuses a start inside it, but a centre within r of an edge was
                    // already answered as touching.
                    if (RayIntersect.Capsule(lo, ld, a, b, r, max, out float t, out _) && t < best)
                        best = t;
                }
            }
        }
        if (best > max)
            return false;
        // best was found in the box's frame and is applied to the world ray, as in
        // RayIntersect.Box.
        var center = o + d * best;
        var contact = box.ClosestPoint(center);
        hit.Distance = best;
        hit.Point = contact;
        // The parts above supply only a distance; the normal comes from the real contact to the
        // centre, so it turns smoothly around edges and corners.
        hit.Normal = RayIntersect.SafeNormal(center - contact, -d);
        var local = box.ToLocal(contact);
        var face = FaceOf(local, h);
        var uv = RayIntersect.FaceUv(face, local, h);
        hit.TextureCoord = faceRects is { Length: 6 } ? faceRects[(int)face].Map(uv) : uv;
        return true;
    }

    public static bool Mesh(Vector3 o, Vector3 d, float r, MeshShape mesh, float max, out ShapeHit hit)
    {
        hit = default;
        if (!mesh.Box.Bounds.Expanded(r).IntersectsRay(o, d, max))
            return false;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        float r2 = r * r;
        // One triangle within r proves contact, but it need not be the nearest, so OnMesh then
        // searches for the point to report.
        for (int i = 0; i < tris.Length; i += 3)
        {
            var q = Closest.OnTriangle(o, verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]], out _);
            if ((q - o).LengthSquared() <= r2)
            {
                var near = Closest.OnMesh(o, mesh, out var nearUv);
                Touching(o, d, near, out hit);
                // Must follow Touching, which replaces the whole hit.
                hit.TextureCoord = nearUv;
                return true;
            }
        }

        // Triangle grown by r: the triangle moved r to either side plus a capsule on each edge.
        float best = float.MaxValue;
        int bestTri = -1;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = verts[tris[i]], b = verts[tris[i + 1]], c = verts[tris[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            // Shrinks as hits are found, so later triangles are only tested up to the nearest
            // contact so far.
            float limit = MathF.Min(best, max);
            float t;
            bool any = false;
            // A triangle without area has no normal to offset along, and its edge capsules alone
            // represent it.
            if (len > 0f)
            {
                // The sphere can arrive from either side, so both shifted copies are tested.
                var off = n / len * r;
                if (RayIntersect.Triangle(o, d, a + off, b + off, c + off, limit, out t, out _, out _) && t < best) { best = t; any = true; }
                if (RayIntersect.Triangle(o, d, a - off, b - off, c - off, limit, out t, out _, out _) && t < best) { best = t; any = true; }
            }
            if (RayIntersect.Capsule(o, d, a, b, r, limit, out t, out _) && t < best) { best = t; any = true; }
            if (RayIntersect.Capsule(o, d, b, c, r, limit, out t, out _) && t < best) { best = t; any = true; }
            if (RayIntersect.Capsule(o, d, c, a, r, limit, out t, out _) && t < best) { best = t; any = true; }
            if (any)
                bestTri = i;
        }
        if (bestTri < 0 || best > max)
            return false;
        var center = o + d * best;
        // Finds the touched point on the winning triangle itself; w holds its corner weights, used
        // for the texture coordinate.
        var contact = Closest.OnTriangle(center, verts[tris[bestTri]], verts[tris[bestTri + 1]], verts[tris[bestTri + 2]], out var w);
        hit.Distance = best;
        hit.Point = contact;
        hit.Normal = RayIntersect.SafeNormal(center - contact, -d);
        if (mesh.Uv is { } uvs)
            hit.TextureCoord = uvs[tris[bestTri]] * w.X + uvs[tris[bestTri + 1]] * w.Y + uvs[tris[bestTri + 2]] * w.Z;
        return true;
    }

    /// <summary>
    /// Chooses the face whose plane is nearest to the point, the lower axis winning ties. For half
    /// extents of 1 and (0.2, -1, 0.5) the gaps are 0.8, 0 and 0.5, so axis 1 on the negative side
    /// gives 3.
    /// </summary>
    private static BoxFace FaceOf(Vector3 local, Vector3 half)
    {
        int axis = 0;
        float bestGap = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float gap = half[i] - MathF.Abs(local[i]);
            if (gap < bestGap)
            {
                bestGap = gap;
                axis = i;
            }
        }
        return (BoxFace)(axis * 2 + (local[axis] >= 0f ? 0 : 1));
    }

    /// <summary>
    /// Returns true so a caller can return it directly. The normal is the reversed sweep direction
    /// even if the surface faces elsewhere.
    /// </summary>
    private static bool Touching(Vector3 o, Vector3 d, Vector3 point, out ShapeHit hit)
    {
        hit = new ShapeHit { Distance = 0f, Point = point, Normal = -d };
        return true;
    }

    /// <summary>
    /// Lets the switch expression in Shape assign its out value within a single arm.
    /// </summary>
    private static bool NoHit(out ShapeHit hit)
    {
        hit = default;
        return false;
    }
}
