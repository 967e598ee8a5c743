/*
 * Finds where a ray first meets one shape, in 3D or 2D, and reports the distance t along it,
 * limited by max. The overloads that take a shape call a numeric core (Sphere, Capsule, LocalBox)
 * and then fill a ShapeHit with point, normal and, for boxes, a texture coordinate; Mesh does the
 * same over Triangle. SweepIntersect calls the same cores with enlarged radii and extents. Nothing
 * is stored between calls. Out values are meaningful only when the method returns true, because
 * some cores leave partial results behind on a miss.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>
/// Ray against single shapes. Directions are unit length; a 3D ray that starts inside a solid shape
/// does not hit it, as with any solid collider. Triangles and quads are hit from either side.
/// </summary>
internal static class RayIntersect
{
    /// <summary>
    /// Slab tests compare this with one direction component. Capsule compares it with a squared
    /// length, so there the part of the direction across the axis must be under about 3e-5 to count
    /// as parallel.
    /// </summary>
    private const float Parallel = 1e-9f;

    /// <summary>
    /// Puts o + d * t into the sphere equation, which for unit d gives t² + 2bt + c = 0. An origin
    /// 5 from the centre, aimed at it, with radius 1 gives b = -5, c = 24, disc = 1 and t = 4.
    /// </summary>
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 center, float radius, float max, out float t)
    {
        t = 0f;
        var m = o - center;
        float b = Vector3.Dot(m, d);
        float c = m.LengthSquared() - radius * radius;
        // c is zero on the surface and negative inside, so both kinds of start are refused.
        if (c <= 0f)
            return false;
        // The origin is outside and the centre lies behind it, so both roots would be negative.
        if (b > 0f)
            return false;
        float disc = b * b - c;
        if (disc < 0f)
            return false;
        // The smaller root is the entry point. It is positive because c > 0 keeps the square root
        // below -b.
        t = -b - MathF.Sqrt(disc);
        return t <= max;
    }

    public static bool Sphere(Vector3 o, Vector3 d, in SphereShape s, float max, out ShapeHit hit)
    {
        hit = default;
        if (!Sphere(o, d, s.Center, s.Radius, max, out float t))
            return false;
        hit.Distance = t;
        hit.Point = o + d * t;
        // With a zero radius the hit point can coincide with the centre, and the fallback then
        // supplies a direction.
        hit.Normal = SafeNormal(hit.Point - s.Center, -d);
        return true;
    }

    /// <summary>
    /// Tests the cylindrical side first and the two end spheres after it, keeping the smallest
    /// distance.
    /// </summary>
    public static bool Capsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, float max, out float t, out Vector3 normal)
    {
        // Starts at the largest value so the first accepted candidate wins the ts < t comparison
        // below.
        t = float.MaxValue;
        normal = default;
        // Rejects a start anywhere in the capsule, so the side and end tests below can assume the
        // origin is outside.
        var near = Closest.OnSegment(o, a, b);
        if ((o - near).LengthSquared() <= radius * radius)
            return false;
        var axis = b - a;
        float len = axis.Length();
        bool found = false;
        // When both ends coincide there is no axis to divide by, and the end spheres alone
        // describe the shape.
        if (len > 0f)
        {
            var u = axis / len;
            var m = o - a;
            // Removing the part along the axis leaves a circle problem in the plane across it. dd
            // is no longer unit length, so the quadratic keeps its leading coefficient qa.
            var dd = d - u * Vector3.Dot(d, u);
            var mm = m - u * Vector3.Dot(m, u);
            float qa = dd.LengthSquared();
            // A ray running along the axis can enter only through an end, and dividing by a tiny
            // qa would give a useless distance.
            if (qa > Parallel)
            {
                float qb = Vector3.Dot(dd, mm);
                float qc = mm.LengthSquared() - radius * radius;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // A negative tc also occurs when the origin is inside the endless cylinder but
                    // beyond an end; the spheres then decide.
                    if (tc >= 0f && tc <= max)
                    {
                        var p = o + d * tc;
                        // s is the distance along the axis from a. Outside 0..len the ray met the
                        // endless cylinder past the segment.
                        float s = Vector3.Dot(p - a, u);
                        if (s >= 0f && s <= len)
                        {
                            t = tc;
                            normal = SafeNormal(p - (a + u * s), -d);
                            found = true;
                        }
                    }
                }
            }
        }
        // Whole spheres are enough: where half of one is buried in the cylinder, the ray has
        // already entered the capsule elsewhere at a smaller t.
        foreach (var end in stackalloc[] { a, b })
        {
            if (Sphere(o, d, end, radius, max, out float ts) && ts < t)
            {
                t = ts;
                normal = SafeNormal(o + d * ts - end, -d);
                found = true;
            }
        }
        return found;
    }

    public static bool Capsule(Vector3 o, Vector3 d, in CapsuleShape c, float max, out ShapeHit hit)
    {
        hit = default;
        if (!Capsule(o, d, c.A, c.B, c.Radius, max, out float t, out var n))
            return false;
        hit.Distance = t;
        hit.Point = o + d * t;
        hit.Normal = n;
        return true;
    }

    /// <summary>Slab test against an axis-aligned box centred at the origin; reports the entry axis and its side.</summary>
    public static bool LocalBox(Vector3 o, Vector3 d, Vector3 half, float max, out float t, out int axis, out float side)
    {
        t = 0f;
        axis = -1;
        side = 0f;
        // tmin collects the latest entry and tmax the earliest exit over the three slabs; the ray
        // is in the box only between them.
        float tmin = float.MinValue, tmax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            // Without movement on this axis the ray is either outside the slab for good or not
            // limited by it, and dividing by di would be unstable.
            if (MathF.Abs(di) < Parallel)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            // From (-5, 0, 0) along +x with half extents of 1, t1 = 4 and t2 = 6; y and z are
            // skipped as parallel, giving t = 4, axis 0 and side -1.
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // A ray enters through the face that looks against its motion, hence the opposite
            // sign.
            float s = -MathF.Sign(di);
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // The strict comparison lets the lower axis win when the ray enters exactly at an edge
            // or corner.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                side = s;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
                return false;
        }
        // Starting inside (or behind an exit) is not a hit.
        if (axis < 0 || tmin < 0f || tmin > max)
            return false;
        t = tmin;
        return true;
    }

    /// <summary>
    /// Solves the hit in the box's own frame, then uses the same t on the world ray. That depends
    /// on ToLocalDirection keeping the direction's length.
    /// </summary>
    public static bool Box(Vector3 o, Vector3 d, in BoxShape box, UvRect[]? faceRects, float max, out ShapeHit hit)
    {
        hit = default;
        var lo = box.ToLocal(o);
        var ld = box.ToLocalDirection(d);
        if (!LocalBox(lo, ld, box.HalfExtents, max, out float t, out int axis, out float side))
            return false;
        var localNormal = Vector3.Zero;
        localNormal[axis] = side;
        var lp = lo + ld * t;
        // Two faces per axis, positive first: axis 1 with side -1 gives 3. BoxFace must keep this
        // order, as must the entries of faceRects.
        var face = (BoxFace)(axis * 2 + (side > 0 ? 0 : 1));
        var uv = FaceUv(face, lp, box.HalfExtents);
        // A null array or one without exactly six entries leaves the plain 0..1 coordinate.
        if (faceRects is { Length: 6 })
            uv = faceRects[(int)face].Map(uv);
        hit.Distance = t;
        hit.Point = o + d * t;
        hit.Normal = box.ToWorldDirection(localNormal);
        hit.TextureCoord = uv;
        return true;
    }

    /// <summary>0..1 coordinate on a box face, u right and v up as seen from outside.</summary>
    public static Vector2 FaceUv(BoxFace face, Vector3 p, Vector3 half)
    {
        // Maps -h..h to 0..1, so x = 0.5 with h = 1 gives 0.75. The clamp absorbs rounding at the
        // edges, and a flat extent yields the middle instead of dividing by zero.
        static float N(float x, float h) => h > 0f ? Math.Clamp((x / h + 1f) * 0.5f, 0f, 1f) : 0.5f;
        return face switch
        {
            BoxFace.PositiveX => new(N(p.Z, half.Z), N(p.Y, half.Y)),
            BoxFace.NegativeX => new(N(-p.Z, half.Z), N(p.Y, half.Y)),
            BoxFace.PositiveY => new(N(p.X, half.X), N(p.Z, half.Z)),
            BoxFace.NegativeY => new(N(p.X, half.X), N(-p.Z, half.Z)),
            BoxFace.PositiveZ => new(N(-p.X, half.X), N(p.Y, half.Y)),
            _ => new(N(p.X, half.X), N(p.Y, half.Y)),
        };
    }

    /// <summary>Möller–Trumbore, both sides; u and v weight the second and third corners.</summary>
    public static bool Triangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, float max, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // det nears zero when the ray runs along the triangle's plane or the triangle has no area.
        // Taking the absolute value is what admits hits from both sides.
        if (MathF.Abs(det) < 1e-12f)
            return false;
        float inv = 1f / det;
        var s = o - v0;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
            return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        // u + v above 1 lies beyond the edge opposite v0.
        if (v < 0f || u + v > 1f)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= max;
    }

    /// <summary>
    /// Culls by the world bounds, then walks the triangles for the nearest hit. A mesh is treated
    /// as a surface, so a start inside it can still hit.
    /// </summary>
    public static bool Mesh(Vector3 o, Vector3 d, MeshShape mesh, float max, out ShapeHit hit)
    {
        hit = default;
        if (!mesh.Box.Bounds.IntersectsRay(o, d, max))
            return false;
        float best = max;
        int bestTri = -1;
        float bu = 0f, bv = 0f;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // Passing best as the limit discards farther triangles early. The bestTri check lets a
            // first hit at exactly max through, and on equal distances the earlier triangle stays.
            if (Triangle(o, d, verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]], best, out float t, out float u, out float v)
                && (bestTri < 0 || t < best))
            {
                best = t;
                bestTri = i;
                bu = u;
                bv = v;
            }
        }
        if (bestTri < 0)
            return false;
        var a = verts[tris[bestTri]];
        var n = Vector3.Cross(verts[tris[bestTri + 1]] - a, verts[tris[bestTri + 2]] - a);
        // Winding may point the normal either way, so it is turned to face the ray's origin.
        if (Vector3.Dot(n, d) > 0f)
            n = -n;
        hit.Distance = best;
        hit.Point = o + d * best;
        hit.Normal = SafeNormal(n, -d);
        // Blends the corner coordinates with the weights from Triangle, the first corner taking
        // what u and v leave over.
        if (mesh.Uv is { } uv)
            hit.TextureCoord = uv[tris[bestTri]] * (1f - bu - bv) + uv[tris[bestTri + 1]] * bu + uv[tris[bestTri + 2]] * bv;
        return true;
    }

    /// <summary>A flat rectangle centred at <paramref name="center"/> with half-edge vectors to the right and up; UV 0..1 from its bottom-left.</summary>
    public static bool Quad(Vector3 o, Vector3 d, Vector3 center, Vector3 halfRight, Vector3 halfUp, float max, out ShapeHit hit)
    {
        hit = default;
        // With halfRight along +x and halfUp along +y this points along -z.
        var n = Vector3.Cross(halfUp, halfRight);
        float denom = Vector3.Dot(n, d);
        if (MathF.Abs(denom) < 1e-12f)
            return false;
        float t = Vector3.Dot(center - o, n) / denom;
        if (t < 0f || t > max)
            return false;
        var p = o + d * t;
        var rel = p - center;
        // Dividing by the squared length makes u run from -1 to 1 between the edges. A zero-length
        // edge never gets here, since its cross product makes denom zero.
        float u = Vector3.Dot(rel, halfRight) / halfRight.LengthSquared();
        float v = Vector3.Dot(rel, halfUp) / halfUp.LengthSquared();
        if (u < -1f || u > 1f || v < -1f || v > 1f)
            return false;
        hit.Distance = t;
        hit.Point = p;
        // A positive denom means the ray arrives from behind, so the normal is flipped towards it.
        hit.Normal = SafeNormal(denom > 0f ? -n : n, -d);
        hit.TextureCoord = new Vector2((u + 1f) * 0.5f, (v + 1f) * 0.5f);
        return true;
    }

    /// <summary>2D ray against a circle; a ray that starts inside hits at its origin.</summary>
    public static bool Circle2D(Vector2 o, Vector2 d, in CircleShape2D c, float max, out float t, out Vector2 normal)
    {
        t = 0f;
        var m = o - c.Center;
        float cc = m.LengthSquared() - c.Radius * c.Radius;
        // Unlike the 3D sphere, a start inside or on the rim is a hit at distance 0, with the
        // normal facing back along the ray.
        if (cc <= 0f)
        {
            normal = -d;
            return true;
        }
        normal = default;
        float b = Vector2.Dot(m, d);
        if (b > 0f)
            return false;
        float disc = b * b - cc;
        if (disc < 0f)
            return false;
        t = -b - MathF.Sqrt(disc);
        if (t > max)
            return false;
        var p = o + d * t - c.Center;
        normal = p.LengthSquared() > 0f ? Vector2.Normalize(p) : -d;
        return true;
    }

    /// <summary>2D ray against an oriented rectangle; a ray that starts inside hits at its origin.</summary>
    public static bool Box2D(Vector2 o, Vector2 d, in BoxShape2D box, float max, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = -d;
        var lo = box.ToLocal(o);
        var ld = box.ToLocalDirection(d);
        var h = box.HalfExtents;
        // t and normal already hold the answer for an inside start, so they must be set before
        // this return.
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y)
            return true;
        // The same slab walk as LocalBox on two axes. Inside starts are gone by now, so a negative
        // tmin means the box lies behind the ray.
        float tmin = float.MinValue, tmax = float.MaxValue;
        int axis = -1;
        float side = 0f;
        for (int i = 0; i < 2; i++)
        {
            float oi = lo[i], di = ld[i], hi = h[i];
            if (MathF.Abs(di) < Parallel)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                side = -MathF.Sign(di);
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
                return false;
        }
        if (axis < 0 || tmin < 0f || tmin > max)
            return false;
        t = tmin;
        // Turns the entry axis back into a world direction, signed to face the incoming ray.
        normal = (axis == 0 ? box.AxisX : box.AxisY) * side;
        return true;
    }

    /// <summary>
    /// Normalises v, or returns the fallback unchanged when v is too short to have a dependable
    /// direction. The fallback must therefore be unit length already.
    /// </summary>
    public static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : fallback;
    }
}
